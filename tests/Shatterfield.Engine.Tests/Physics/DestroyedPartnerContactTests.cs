using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Physics;

/// <summary>
/// A contact whose other side is destroyed: the partner that stays hears the end once, while the other side
/// can still be read (its object, its behaviours), and never a destroyed object afterwards.
/// </summary>
public sealed class DestroyedPartnerContactTests
{
    /// <summary>Counts overlaps and reads the other side in every callback, the way the game's handlers do.</summary>
    private sealed class OverlapCounter : SceneBehaviour
    {
        public readonly List<string> Calls = new();
        public int Overlaps;
        public Action<Collider2D>? OnBegin;

        protected internal override void OnTriggerBegin(Collider2D other) => Begin(other);

        protected internal override void OnTriggerEnd(Collider2D other) => End(other);

        protected internal override void OnContactBegin(Contact2D contact) => Begin(contact.Collider);

        protected internal override void OnContactEnd(Contact2D contact) => End(contact.Collider);

        private void Begin(Collider2D other)
        {
            Overlaps++;
            Calls.Add("begin " + Read(other));
            OnBegin?.Invoke(other);
        }

        private void End(Collider2D other)
        {
            Overlaps--;
            Calls.Add("end " + Read(other));
        }

        // GetBehaviour and Position raise on a destroyed object, so a call that got one never reaches Calls.
        private static string Read(Collider2D other) =>
            $"{other.SceneObject.GetBehaviour<Label>()?.Text} at {other.SceneObject.Position2D.X:0}";
    }

    private sealed class Label : SceneBehaviour
    {
        public string Text = "";
    }

    /// <summary>Destroys its own object when it first touches anything.</summary>
    private sealed class SelfDestructOnTouch : SceneBehaviour
    {
        protected internal override void OnTriggerBegin(Collider2D other) => SceneObject.Destroy(SceneObject);

        protected internal override void OnContactBegin(Contact2D contact) => SceneObject.Destroy(SceneObject);
    }

    private sealed class Fixture : IDisposable
    {
        private readonly LogRecorder _log = new(nameof(OverlapCounter));

        public Fixture(bool trigger)
        {
            // A still mine inside the probe's zone, or a ball thrown at the probe's wall.
            Partner = trigger ? Scene.Ball("partner", new Vector2(2f, 0f), 0.5f) : Scene.Ball("partner", Vector2.Zero, 0.5f, new Vector2(20f, 0f));
            Partner.SceneObject.AddBehaviour<Label>(l => l.Text = "mine");
            BoxCollider zone = Scene.Wall("probe", new Vector2(trigger ? 2f : 1.5f, 0f), trigger ? new Vector2(4f, 4f) : new Vector2(1f, 4f));
            zone.IsTrigger = trigger;
            Probe = zone.SceneObject.AddBehaviour<OverlapCounter>();
        }

        public PhysicsScene Scene { get; } = new();

        public PhysicsBody Partner { get; }

        public OverlapCounter Probe { get; }

        public IReadOnlyList<string> Errors => _log.Errors;

        public void Dispose()
        {
            _log.Dispose();
            Scene.Dispose();
        }
    }

    public enum Destruction
    {
        BetweenSteps,
        ByTheProbesBeginCallback,
        ByItsOwnBeginCallbackInTheSameDispatch,
        OnlyItsColliderRemoved,
    }

    [Theory]
    [InlineData(Destruction.BetweenSteps, true)]
    [InlineData(Destruction.BetweenSteps, false)]
    [InlineData(Destruction.ByTheProbesBeginCallback, true)]
    [InlineData(Destruction.ByTheProbesBeginCallback, false)]
    [InlineData(Destruction.ByItsOwnBeginCallbackInTheSameDispatch, true)]
    [InlineData(Destruction.ByItsOwnBeginCallbackInTheSameDispatch, false)]
    [InlineData(Destruction.OnlyItsColliderRemoved, true)]
    [InlineData(Destruction.OnlyItsColliderRemoved, false)]
    public void The_partner_hears_the_end_once_while_the_other_side_is_still_whole(Destruction how, bool trigger)
    {
        using var f = new Fixture(trigger);
        SceneObject partner = f.Partner.SceneObject;
        if (how == Destruction.ByTheProbesBeginCallback) f.Probe.OnBegin = other => SceneObject.Destroy(other.SceneObject);
        if (how == Destruction.ByItsOwnBeginCallbackInTheSameDispatch) partner.AddBehaviour<SelfDestructOnTouch>();
        var partnerEars = partner.AddBehaviour<OverlapCounter>();

        f.Scene.Run(6);
        Assert.StartsWith("begin mine", f.Probe.Calls[0]);

        if (how == Destruction.BetweenSteps) SceneObject.Destroy(partner);
        if (how == Destruction.OnlyItsColliderRemoved) partner.GetBehaviour<CircleCollider>()!.DestroyBehaviour();
        // The end comes at the end of the frame the destruction was asked in, not a step later.
        f.Scene.Run(1);
        Assert.Equal(2, f.Probe.Calls.Count);
        f.Scene.Run(5);

        Assert.Equal(2, f.Probe.Calls.Count);
        Assert.StartsWith("end mine", f.Probe.Calls[1]);
        Assert.Equal(0, f.Probe.Overlaps);
        Assert.Empty(f.Errors);
        Assert.Equal(0, f.Scene.World.ContactCount);
        Assert.Equal(how != Destruction.OnlyItsColliderRemoved, partner.IsDestroyed);
        // An object that goes hears nothing more; one that only loses its collider hears that its contact ended.
        Assert.Equal(how == Destruction.OnlyItsColliderRemoved ? 0 : 1, partnerEars.Overlaps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_both_sides_are_destroyed_in_the_same_frame_neither_hears_the_end(bool trigger)
    {
        using var f = new Fixture(trigger);
        var partnerEars = f.Partner.SceneObject.AddBehaviour<OverlapCounter>();
        f.Scene.Run(6);

        SceneObject.Destroy(f.Partner.SceneObject);
        SceneObject.Destroy(f.Probe.SceneObject);
        f.Scene.Run(3);

        Assert.Equal(["begin"], f.Probe.Calls.Select(c => c.Split(' ')[0]));
        Assert.Equal(["begin"], partnerEars.Calls.Select(c => c.Split(' ')[0]));
        Assert.Empty(f.Errors);
        Assert.Equal(0, f.Scene.World.ContactCount);
    }

    [Fact]
    public void A_contact_with_a_destroyed_objects_child_ends_with_the_whole_tree_still_readable_and_the_child_hears_nothing_more()
    {
        using var f = new Fixture(trigger: true);
        SceneObject carrier = f.Scene.Object("carrier", new Vector2(2f, 0f));
        carrier.AddBehaviour<Label>(l => l.Text = "carrier");
        f.Partner.SceneObject.SetParent(carrier);
        var childEars = f.Partner.SceneObject.AddBehaviour<OverlapCounter>();
        string? parentLabel = null;
        f.Scene.Run(6);

        SceneObject.Destroy(carrier);
        var reader = f.Probe.SceneObject.AddBehaviour<ParentReader>();
        reader.Seen = label => parentLabel = label;
        f.Scene.Run(2);

        Assert.Equal("carrier", parentLabel);
        Assert.Equal(0, f.Probe.Overlaps);
        // The child goes with its parent, so it hears no more than the parent would.
        Assert.Equal(1, childEars.Overlaps);
        Assert.Empty(f.Errors);
    }

    private sealed class ParentReader : SceneBehaviour
    {
        public Action<string?>? Seen;

        protected internal override void OnTriggerEnd(Collider2D other) =>
            Seen?.Invoke(other.SceneObject.Parent?.GetBehaviour<Label>()?.Text);
    }
}
