/*
 * Keeps a running record of the physics callbacks that reach its scene object, for tests to read
 * afterwards. Contact callbacks go through Note, which adds one entry to each list; trigger
 * callbacks add only a line of text to Calls.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Tests.Physics;

/// <summary>Writes down every contact and trigger callback its object gets, with what the contact said.</summary>
internal sealed class ContactRecorder : SceneBehaviour
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// This list and the four below grow together, one entry per contact callback. Their indices
    /// match those of Calls only as long as no trigger callback has come in.
    /// </summary>
    public readonly List<Vector2> RelativeVelocities = new();
    public readonly List<Vector2> Points = new();
    public readonly List<Vector2> Normals = new();
    public readonly List<int> PointCounts = new();
    public readonly List<Vector2> OwnPositionsAtCall = new();
    public Action<Contact2D>? OnBegin;

    protected internal override void OnContactBegin(Contact2D contact)
    {
        Note("begin", contact);
        // Runs after the entry is written, so the call stays on record even if the handler throws
        // or destroys objects.
        OnBegin?.Invoke(contact);
    }

    protected internal override void OnContactStay(Contact2D contact) => Note("stay", contact);

    protected internal override void OnContactEnd(Contact2D contact) => Note("end", contact);

    protected internal override void OnTriggerBegin(Collider2D other) => Calls.Add("trigger begin " + other.Name);

    protected internal override void OnTriggerStay(Collider2D other) => Calls.Add("trigger stay " + other.Name);

    protected internal override void OnTriggerEnd(Collider2D other) => Calls.Add("trigger end " + other.Name);

    /// <summary>
    /// Drops only entries equal to the one just before: begin, stay, stay, end, begin becomes
    /// begin, stay, end, begin.
    /// </summary>
    public IEnumerable<string> Distinct() => Calls.Where((c, i) => i == 0 || Calls[i - 1] != c);

    private void Note(string what, Contact2D contact)
    {
        Calls.Add(what + " " + contact.Collider.Name);
        RelativeVelocities.Add(contact.RelativeVelocity);
        Points.Add(contact.Point0);
        Normals.Add(contact.Normal);
        PointCounts.Add(contact.PointCount);
        // Read at the time of the call, which lets a test see whether the step had already moved
        // the object.
        OwnPositionsAtCall.Add(SceneObject.Position2D);
    }
}
