using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// Aether's dynamic-tree broad phase, except that it never offers a pair of fixtures on one body. A destructible
/// piece carries about a thousand circles; whenever it moves or turns far enough for them to leave their fat
/// boxes, each one would pair with every neighbour on its own body, and the stock broad phase sorts all those
/// pairs only for the contact manager to throw them away. Pairs of different bodies are offered in the same
/// order as before. It also leaves out a pair whose boxes already overlapped at the last pairing, whether the
/// other proxy stayed put or moved too: its contact was offered when the overlap began, so the contact manager
/// would only walk the body's whole contact list to find it again. That walk made a piece lying in a wide
/// trigger cost milliseconds a step, and two halves of a cracked planet drifting side by side (thousands of
/// circle pairs along the crack, every one re-offered each step) cost hundreds. Aether pairs after every move
/// (a placement, the solver's, a time-of-impact one) before it next tests the boxes of its contacts, so a
/// contact it keeps is one whose boxes met at the last pairing. For the same reason the broad phase leaves out
/// pairs the fixtures' filters keep apart. Proxies that are added or touched (filters changed) offer every
/// pair, as in the stock broad phase.
/// Bodies of one collision group (<see cref="PhysicsBody.CollisionGroup"/>) are never paired either. While
/// pairing is held, Aether's own calls for pairs (it asks for them on every body it adds) wait for the step,
/// so a shatter that adds a dozen pieces pairs them once, not once per piece. And a body with many moved
/// proxies (a fresh piece, a turning planet) finds its pairs by one sweep of the box around them rather than
/// by one query per proxy (<see cref="BodySweepMinimum"/>).
/// </summary>
internal sealed partial class BodyPairBroadPhase : IBroadPhase
{
    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _queryCallback;
    private int[] _moveBuffer = new int[16];
    private int _moveCount;
    // A pair is its lower proxy id in the high half and the higher one in the low half: sorting the numbers orders pairs as the stock broad phase does.
    private long[] _pairBuffer = new long[16];
    private int _pairCount;
    private int _queryProxyId;
    private Fixture? _queryFixture;
    private object? _queryGroup;
    private bool[] _buffered = new bool[16];
    private bool _queryHasBefore;
    private AABB _queryBefore;

    // Per proxy id: the fat box it had before its first move since the last pairing, valid while _beforeRound
    // equals _round; and the last round in which it was added, touched or moved.
    private AABB[] _before = new AABB[16];
    private int[] _beforeRound = new int[16];
    private int[] _movedRound = new int[16];
    private int _round = 1;

    public BodyPairBroadPhase() => _queryCallback = QueryCallback;

    public int ProxyCount { get; private set; }

    /// <summary>Pairs handed to the contact manager so far; each one costs it a walk of a body's contact list.</summary>
    public long PairsOffered { get; private set; }

    /// <summary>While true, requests for pairs keep the moved proxies for the next request made without it.</summary>
    public bool PairingHeld { get; set; }

    /// <summary>Both bodies belong to one collision group.</summary>
    public static bool SameGroup(Body? a, Body? b) =>
        a?.Tag is PhysicsBody pa && pa.CollisionGroup is { } group && b?.Tag is PhysicsBody pb && ReferenceEquals(group, pb.CollisionGroup);

    public int AddProxy(ref AABB aabb)
    {
        int proxyId = _tree.AddProxy(ref aabb);
        ProxyCount++;
        Reserve(proxyId);
        ForgetBefore(proxyId);
        BufferMove(proxyId);
        return proxyId;
    }

    public void RemoveProxy(int proxyId)
    {
        UnBufferMove(proxyId);
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        _tree.GetFatAABB(proxyId, out AABB before);
        if (!_tree.MoveProxy(proxyId, ref aabb, displacement)) return;
        // A proxy added or touched since the last pairing offers every pair; a second move keeps the first box.
        if (_movedRound[proxyId] != _round)
        {
            _before[proxyId] = before;
            _beforeRound[proxyId] = _round;
            _movedRound[proxyId] = _round;
        }
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId)
    {
        ForgetBefore(proxyId);
        BufferMove(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        if (PairingHeld) return;
        _pairCount = 0;
        SweepCrowdedBodies();
        for (int j = 0; j < _moveCount; j++)
        {
            _queryProxyId = _moveBuffer[j];
            if (_queryProxyId < 0) continue;
            _buffered[_queryProxyId] = false;
            _queryFixture = _tree.GetUserData(_queryProxyId).Fixture;
            _queryGroup = (_queryFixture?.Body?.Tag as PhysicsBody)?.CollisionGroup;
            _queryHasBefore = _beforeRound[_queryProxyId] == _round;
            _queryBefore = _before[_queryProxyId];
            _tree.GetFatAABB(_queryProxyId, out AABB fatAABB);
            _tree.Query(_queryCallback, ref fatAABB);
        }
        _moveCount = 0;
        _queryFixture = null;
        _queryGroup = null;
        _round++;

        // Sorted as the stock broad phase does, which also brings duplicates together.
        Array.Sort(_pairBuffer, 0, _pairCount);
        int i = 0;
        while (i < _pairCount)
        {
            long primary = _pairBuffer[i];
            callback((int)(primary >> 32), (int)primary);
            PairsOffered++;
            i++;
            while (i < _pairCount && _pairBuffer[i] == primary) i++;
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin)
    {
        _tree.ShiftOrigin(newOrigin);
        Array.Clear(_beforeRound);
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == _queryProxyId) return true;
        Fixture? other = _tree.GetUserData(proxyId).Fixture;
        if (_queryFixture != null && other != null && (ReferenceEquals(other.Body, _queryFixture.Body) || !FiltersLetCollide(_queryFixture, other))) return true;
        if (_queryGroup != null && other?.Body?.Tag is PhysicsBody otherOwner && ReferenceEquals(otherOwner.CollisionGroup, _queryGroup)) return true;
        long pair = PairOf(proxyId, _queryProxyId);
        if (_queryHasBefore && OverlappedAtLastPairing(proxyId, in _queryBefore)) return true;
        if (_pairCount == _pairBuffer.Length) Array.Resize(ref _pairBuffer, _pairBuffer.Length * 2);
        _pairBuffer[_pairCount++] = pair;
        return true;
    }

    /// <summary>Whether the other proxy's box at the last pairing (where it is now if it stayed put, its first box if it moved) met <paramref name="before"/>.</summary>
    private bool OverlappedAtLastPairing(int proxyId, in AABB before)
    {
        if (_movedRound[proxyId] != _round)
        {
            _tree.GetFatAABB(proxyId, out AABB other);
            return Overlap(in other, in before);
        }
        return _beforeRound[proxyId] == _round && Overlap(in _before[proxyId], in before);
    }

    /// <summary>
    /// The contact manager's own filter test, asked here first: it walks a body's whole contact list before it
    /// looks at the filters, and a planet piece's box overlaps hundreds of circles on layers it never meets.
    /// A filter that changes touches the proxies, so their pairs come round again.
    /// </summary>
    private static bool FiltersLetCollide(Fixture a, Fixture b)
    {
        if (a.CollisionGroup == b.CollisionGroup && a.CollisionGroup != 0) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != Category.None && (a.CollisionCategories & b.CollidesWith) != Category.None;
    }

    private static long PairOf(int a, int b) => ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);

    private static bool Overlap(in AABB a, in AABB b) =>
        a.LowerBound.X <= b.UpperBound.X && b.LowerBound.X <= a.UpperBound.X &&
        a.LowerBound.Y <= b.UpperBound.Y && b.LowerBound.Y <= a.UpperBound.Y;

    private void ForgetBefore(int proxyId)
    {
        Reserve(proxyId);
        _beforeRound[proxyId] = 0;
        // Keeps a later move in this round from recording a box: the proxy offers every pair.
        _movedRound[proxyId] = _round;
    }

    private void Reserve(int proxyId)
    {
        if (proxyId < _before.Length) return;
        int size = Math.Max(proxyId + 1, _before.Length * 2);
        Array.Resize(ref _before, size);
        Array.Resize(ref _beforeRound, size);
        Array.Resize(ref _movedRound, size);
        Array.Resize(ref _buffered, size);
    }

    private void BufferMove(int proxyId)
    {
        // A new fixture is touched again as each of its filters is set: one query finds its pairs.
        Reserve(proxyId);
        if (_buffered[proxyId]) return;
        _buffered[proxyId] = true;
        if (_moveCount == _moveBuffer.Length) Array.Resize(ref _moveBuffer, _moveBuffer.Length * 2);
        _moveBuffer[_moveCount++] = proxyId;
    }

    private void UnBufferMove(int proxyId)
    {
        if (!_buffered[proxyId]) return;
        _buffered[proxyId] = false;
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = -1;
    }
}
