using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Shatterfield.Engine.Physics;

// The body sweep: a body with many moved proxies looks once for what lies around it, instead of once per proxy.
internal sealed partial class BodyPairBroadPhase
{
    /// <summary>
    /// Moved proxies a body needs before its pairs are found by one sweep of the box around them. The pieces of
    /// a fresh shatter bring four thousand new circles into the tree at once, and one query per circle walks
    /// the dense tree along every crack only to meet its own body's circles and its siblings', which are never
    /// paired: fifteen such queries cost more than the sweep of the whole piece. int.MaxValue turns it off.
    /// </summary>
    public int BodySweepMinimum { get; set; } = 32;

    /// <summary>Bodies whose pairs the last requests found by a sweep, since the broad phase was made.</summary>
    public long BodiesSwept { get; private set; }

    private readonly Dictionary<Body, int> _sweepSlotOf = new(ReferenceEqualityComparer.Instance);
    private Body[] _sweepBodies = new Body[8];
    private int[] _sweepFirst = new int[8];
    private int[] _sweepCounts = new int[8];
    private int _sweepSlots;
    // Per move-buffer entry: the next entry of the same body, or -1.
    private int[] _sweepNext = new int[16];
    private int[] _foreign = new int[16];
    private int _foreignCount;
    private int _foreignLimit;
    private bool _foreignOverflow;
    private Body? _sweepBody;
    private object? _sweepGroup;
    private Category _sweepCategories;
    private Category _sweepCollidesWith;
    private AABB _sweepBox;
    private int _sweepOther;
    private Fixture? _sweepOtherFixture;
    private BroadPhaseQueryCallback? _foreignCallback;
    private BroadPhaseQueryCallback? _reverseCallback;

    /// <summary>
    /// Finds the pairs of every body with at least <see cref="BodySweepMinimum"/> moved proxies and takes
    /// those proxies out of the move buffer. A body's pairs are all with proxies of other bodies (never its
    /// own, never its group's) whose boxes meet the box around its moved proxies; the few found there are
    /// each asked, inside that box, which of the body's moved proxies they meet, under the very rules a
    /// query from the moved proxy would apply. The pairs are the same; only the walks through the tree are
    /// fewer. A body crowded by others (more than a quarter as many as its moved proxies) keeps its queries.
    /// </summary>
    private void SweepCrowdedBodies()
    {
        if (_moveCount < BodySweepMinimum) return;
        GroupMovesByBody();
        for (int s = 0; s < _sweepSlots; s++)
        {
            if (_sweepCounts[s] >= BodySweepMinimum) SweepBody(s);
            _sweepBodies[s] = null!;
        }
        _sweepSlotOf.Clear();
        _sweepSlots = 0;
        _sweepBody = null;
        _sweepGroup = null;
        _sweepOtherFixture = null;
    }

    private void GroupMovesByBody()
    {
        if (_sweepNext.Length < _moveCount) Array.Resize(ref _sweepNext, Math.Max(_moveCount, _sweepNext.Length * 2));
        _sweepSlotOf.Clear();
        _sweepSlots = 0;
        // Walked backwards so that each body's list runs in buffer order.
        for (int j = _moveCount - 1; j >= 0; j--)
        {
            int proxyId = _moveBuffer[j];
            _sweepNext[j] = -1;
            if (proxyId < 0) continue;
            Body? body = _tree.GetUserData(proxyId).Fixture?.Body;
            if (body == null) continue;
            if (!_sweepSlotOf.TryGetValue(body, out int slot))
            {
                slot = _sweepSlots++;
                if (slot == _sweepBodies.Length)
                {
                    Array.Resize(ref _sweepBodies, slot * 2);
                    Array.Resize(ref _sweepFirst, slot * 2);
                    Array.Resize(ref _sweepCounts, slot * 2);
                }
                _sweepSlotOf.Add(body, slot);
                _sweepBodies[slot] = body;
                _sweepFirst[slot] = -1;
                _sweepCounts[slot] = 0;
            }
            _sweepNext[j] = _sweepFirst[slot];
            _sweepFirst[slot] = j;
            _sweepCounts[slot]++;
        }
    }

    private void SweepBody(int slot)
    {
        Body body = _sweepBodies[slot];
        _sweepBody = body;
        _sweepGroup = (body.Tag as PhysicsBody)?.CollisionGroup;
        _sweepCategories = Category.None;
        _sweepCollidesWith = Category.None;
        bool first = true;
        for (int j = _sweepFirst[slot]; j >= 0; j = _sweepNext[j])
        {
            int proxyId = _moveBuffer[j];
            _tree.GetFatAABB(proxyId, out AABB box);
            if (first) _sweepBox = box;
            else _sweepBox.Combine(ref box);
            first = false;
            Fixture fixture = _tree.GetUserData(proxyId).Fixture;
            _sweepCategories |= fixture.CollisionCategories;
            _sweepCollidesWith |= fixture.CollidesWith;
        }

        _foreignCount = 0;
        _foreignLimit = Math.Max(4, _sweepCounts[slot] / 4);
        _foreignOverflow = false;
        _foreignCallback ??= ForeignCallback;
        _tree.Query(_foreignCallback, ref _sweepBox);
        if (_foreignOverflow) return;

        _reverseCallback ??= ReverseCallback;
        for (int i = 0; i < _foreignCount; i++)
        {
            _sweepOther = _foreign[i];
            _sweepOtherFixture = _tree.GetUserData(_sweepOther).Fixture;
            _tree.GetFatAABB(_sweepOther, out AABB other);
            AABB within = Intersection(in other, in _sweepBox);
            _tree.Query(_reverseCallback, ref within);
        }

        for (int j = _sweepFirst[slot]; j >= 0; j = _sweepNext[j])
        {
            _buffered[_moveBuffer[j]] = false;
            _moveBuffer[j] = -1;
        }
        BodiesSwept++;
    }

    /// <summary>Collects the proxies around the swept body that some of its moved proxies could be paired with.</summary>
    private bool ForeignCallback(int proxyId)
    {
        Fixture? other = _tree.GetUserData(proxyId).Fixture;
        if (other != null)
        {
            if (ReferenceEquals(other.Body, _sweepBody)) return true;
            if (_sweepGroup != null && other.Body?.Tag is PhysicsBody owner && ReferenceEquals(owner.CollisionGroup, _sweepGroup)) return true;
            // Without a fixture group on the other side the filters come down to the category bits, so when none
            // of the body's fixtures passes them together, none passes them alone.
            if (other.CollisionGroup == 0 &&
                ((_sweepCollidesWith & other.CollisionCategories) == Category.None || (_sweepCategories & other.CollidesWith) == Category.None)) return true;
        }
        if (_foreignCount == _foreignLimit)
        {
            _foreignOverflow = true;
            return false;
        }
        if (_foreignCount == _foreign.Length) Array.Resize(ref _foreign, _foreign.Length * 2);
        _foreign[_foreignCount++] = proxyId;
        return true;
    }

    /// <summary>A moved proxy of the swept body met by a proxy around it: paired as the moved proxy's own query would pair it.</summary>
    private bool ReverseCallback(int proxyId)
    {
        if (!_buffered[proxyId]) return true;
        Fixture? moved = _tree.GetUserData(proxyId).Fixture;
        if (moved == null || !ReferenceEquals(moved.Body, _sweepBody)) return true;
        if (_sweepOtherFixture != null && !FiltersLetCollide(moved, _sweepOtherFixture)) return true;
        if (_beforeRound[proxyId] == _round && OverlappedAtLastPairing(_sweepOther, in _before[proxyId])) return true;
        if (_pairCount == _pairBuffer.Length) Array.Resize(ref _pairBuffer, _pairBuffer.Length * 2);
        _pairBuffer[_pairCount++] = PairOf(proxyId, _sweepOther);
        return true;
    }

    private static AABB Intersection(in AABB a, in AABB b)
    {
        AABB box = default;
        box.LowerBound.X = MathF.Max(a.LowerBound.X, b.LowerBound.X);
        box.LowerBound.Y = MathF.Max(a.LowerBound.Y, b.LowerBound.Y);
        box.UpperBound.X = MathF.Min(a.UpperBound.X, b.UpperBound.X);
        box.UpperBound.Y = MathF.Min(a.UpperBound.Y, b.UpperBound.Y);
        return box;
    }
}
