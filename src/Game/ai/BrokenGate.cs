using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>Marks the wreck a destroyed gate leaves, so a world change can sweep every wreck away at once.</summary>
public sealed class BrokenGate : SceneBehaviour
{
    /// <summary>Every live gate wreck.</summary>
    public static readonly List<BrokenGate> BrokenGates = new();

    static BrokenGate() => StaticState.Register(StaticScope.World, typeof(BrokenGate), DestroyGates, nameof(BrokenGates));

    /// <summary>Destroys every listed wreck (at the end of the frame) and empties the list.</summary>
    public static void DestroyGates()
    {
        for (int i = 0; i < BrokenGates.Count; i++)
        {
            BrokenGate wreck = BrokenGates[i];
            if (Exists(wreck)) SceneObject.Destroy(wreck.SceneObject);
        }
        BrokenGates.Clear();
    }

    protected override void OnCreated() => BrokenGates.Add(this);

    protected override void OnDestroyed() => BrokenGates.Remove(this);
}
