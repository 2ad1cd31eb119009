namespace Shatterfield.Engine.Core;

/// <summary>
/// The live behaviours of one callback: removal leaves a hole that is closed after the walk, so
/// behaviours can be enabled and disabled while the list is being walked.
/// </summary>
internal sealed class BehaviourList
{
    private readonly BehaviourCallbacks _kind;
    public SceneBehaviour?[] Items = new SceneBehaviour?[64];
    public int Count;
    public bool Walking;

    /// <summary>Count when the current walk began; behaviours added during it wait for the next walk.</summary>
    public int WalkEnd;

    /// <summary>Index the current walk has reached (the failing one, when a callback throws).</summary>
    public int Cursor;
    private int _holes;

    public BehaviourList(BehaviourCallbacks kind) => _kind = kind;

    public void Add(SceneBehaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot >= 0) return;
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        slot = Count;
        Items[Count++] = b;
    }

    public void Remove(SceneBehaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot < 0) return;
        Items[slot] = null;
        slot = -1;
        _holes++;
        if (!Walking) Compact();
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            SceneBehaviour? b = Items[read];
            if (b == null) continue;
            if (write != read)
            {
                Items[write] = b;
                SlotOf(b) = write;
            }
            write++;
        }
        Array.Clear(Items, write, Count - write);
        Count = write;
        _holes = 0;
    }

    private ref int SlotOf(SceneBehaviour b)
    {
        switch (_kind)
        {
            case BehaviourCallbacks.Frame: return ref b._frameSlot;
            case BehaviourCallbacks.PhysicsStep: return ref b._physicsSlot;
            default: return ref b._afterFrameSlot;
        }
    }
}
