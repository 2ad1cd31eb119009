using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// Aether's dynamic-tree broad phase, except that it never offers a pair of fixtures on one body. A destructible
/// piece carries about a thousand circles; whenever it moves or turns far enough for them to leave their fat
/// boxes, each one would pair with every neighbour on its own body, and the stock broad phase sorts all those
/// pairs only for the contact manager to throw them away. Pairs of different bodies are offered in the same
/// order as before. It also leaves out a pair whose boxes already overlapped before the move, when the other
/// proxy stayed put: its contact was offered when the overlap began, so the contact manager would only walk the
/// body's whole contact list to find it again, which made a piece lying in a wide trigger cost milliseconds a
/// step. Proxies that are added or touched (filters changed) offer every pair, as in the stock broad phase.
/// Bodies of one collision group (<see cref="PhysicsBody.CollisionGroup"/>) are never paired either. While
/// pairing is held, Aether's own calls for pairs (it asks for them on every body it adds) wait for the step,
/// so a shatter that adds a dozen pieces pairs them once, not once per piece.
/// </summary>
internal sealed class BodyPairBroadPhase : IBroadPhase
{
    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _queryCallback;
    private int[] _moveBuffer = new int[16];
    private int _moveCount;
    // A pair is its lower proxy id in the high half and the higher one in the low half: sorting the numbers orders pairs as the stock broad phase does.
    private long[] _pairBuffer = new long[16];
    private int _pairCount;
    private int _queryProxyId;
    private Body? _queryBody;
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
        for (int j = 0; j < _moveCount; j++)
        {
            _queryProxyId = _moveBuffer[j];
            if (_queryProxyId < 0) continue;
            _buffered[_queryProxyId] = false;
            _queryBody = _tree.GetUserData(_queryProxyId).Fixture?.Body;
            _queryGroup = (_queryBody?.Tag as PhysicsBody)?.CollisionGroup;
            _queryHasBefore = _beforeRound[_queryProxyId] == _round;
            _queryBefore = _before[_queryProxyId];
            _tree.GetFatAABB(_queryProxyId, out AABB fatAABB);
            _tree.Query(_queryCallback, ref fatAABB);
        }
        _moveCount = 0;
        _queryBody = null;
        _queryGroup = null;
        _round++;

        // Sorted as the stock broad phase does, which also brings duplicates together.
        Array.Sort(_pairBuffer, 0, _pairCount);
        int i = 0;
        while (i < _pairCount)
        {
            long primary = _pairBuffer[i];
            callback((int)(primary >> 32), (int)primary);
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
        Body? other = _tree.GetUserData(proxyId).Fixture?.Body;
        if (_queryBody != null && ReferenceEquals(other, _queryBody)) return true;
        if (_queryGroup != null && other?.Tag is PhysicsBody otherOwner && ReferenceEquals(otherOwner.CollisionGroup, _queryGroup)) return true;
        if (_queryHasBefore && _movedRound[proxyId] != _round)
        {
            _tree.GetFatAABB(proxyId, out AABB otherBox);
            if (Overlap(in otherBox, in _queryBefore)) return true;
        }
        if (_pairCount == _pairBuffer.Length) Array.Resize(ref _pairBuffer, _pairBuffer.Length * 2);
        _pairBuffer[_pairCount++] = ((long)Math.Min(proxyId, _queryProxyId) << 32) | (uint)Math.Max(proxyId, _queryProxyId);
        return true;
    }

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
