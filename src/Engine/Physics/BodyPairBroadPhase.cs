using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// Aether's dynamic-tree broad phase, except that it never offers a pair of fixtures on one body. A destructible
/// piece carries about a thousand circles; whenever it moves or turns far enough for them to leave their fat
/// boxes, each one would pair with every neighbour on its own body, and the stock broad phase sorts all those
/// pairs only for the contact manager to throw them away. Pairs of different bodies are offered in the same
/// order as before, so contacts are made exactly as they were.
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

    public BodyPairBroadPhase() => _queryCallback = QueryCallback;

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int proxyId = _tree.AddProxy(ref aabb);
        ProxyCount++;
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
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int j = 0; j < _moveCount; j++)
        {
            _queryProxyId = _moveBuffer[j];
            if (_queryProxyId < 0) continue;
            _queryBody = _tree.GetUserData(_queryProxyId).Fixture?.Body;
            _tree.GetFatAABB(_queryProxyId, out AABB fatAABB);
            _tree.Query(_queryCallback, ref fatAABB);
        }
        _moveCount = 0;
        _queryBody = null;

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

    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == _queryProxyId) return true;
        if (_queryBody != null && ReferenceEquals(_tree.GetUserData(proxyId).Fixture?.Body, _queryBody)) return true;
        if (_pairCount == _pairBuffer.Length) Array.Resize(ref _pairBuffer, _pairBuffer.Length * 2);
        _pairBuffer[_pairCount++] = ((long)Math.Min(proxyId, _queryProxyId) << 32) | (uint)Math.Max(proxyId, _queryProxyId);
        return true;
    }

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moveBuffer.Length) Array.Resize(ref _moveBuffer, _moveBuffer.Length * 2);
        _moveBuffer[_moveCount++] = proxyId;
    }

    private void UnBufferMove(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = -1;
    }
}
