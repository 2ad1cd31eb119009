/*
 * Answers overlap, ray and circle-cast queries against the world's colliders. Each query checks
 * its input, converts it to physics units and leaves it in the _query fields, which OnQueryFixture
 * and OnRayFixture read as Aether hands them fixtures. Overlaps fill the caller's array directly,
 * while casts collect raw hits in _hits, which FinishCast sorts and cuts to one per collider. As
 * these fields and buffers are shared, one query must finish before the next starts, and queries
 * must not run on several threads at once.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using static Shatterfield.Engine.Physics.PhysicsUnits;

namespace Shatterfield.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but layer 2, which queries skip unless a mask names it.</summary>
    public const int DefaultQueryLayers = LayerMask.DefaultQueryLayers;

    /// <summary>
    /// Tells OnQueryFixture which test to make. RayStart covers only the point where a ray begins;
    /// the ray itself goes through OnRayFixture.
    /// </summary>
    private enum QueryKind
    {
        Circle,
        Point,
        RayStart,
        CircleCast,
    }

    /// <summary>
    /// Kept in fields so that a query need not allocate a new delegate.
    /// </summary>
    private readonly QueryReportFixtureDelegate _queryFixture;
    private readonly RayCastReportFixtureDelegate _rayFixture;
    /// <summary>
    /// One-slot buffer for the overloads that return a single hit. FinishCast sorts before it fills
    /// the results, so the slot gets the nearest.
    /// </summary>
    private readonly RaycastHit2D[] _single = new RaycastHit2D[1];
    private RaycastHit2D[] _hits = new RaycastHit2D[64];
    private int _hitCount;
    private QueryKind _queryKind;
    private int _queryMask;
    private AVector2 _queryPoint;
    private AVector2 _queryDirection;
    private float _queryRadius;
    /// <summary>
    /// The cast's length in physics units; _queryWorldDistance holds the same length in world
    /// units, for Fraction.
    /// </summary>
    private float _queryDistance;
    private float _queryWorldDistance;
    private Collider2D[]? _queryResults;
    private int _queryCount;
    /// <summary>
    /// Raised for each pass. A collider carrying the current number has already been reported, so
    /// no set of seen colliders has to be kept or cleared.
    /// </summary>
    private int _queryStamp;
    private bool _querySolidOnly;

    /// <summary>Colliders overlapping a circle (triggers too), each once, at most the buffer's length; returns the count.</summary>
    public int OverlapCircle(Vector2 centre, float radius, Collider2D[] results, int layerMask = DefaultQueryLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Written as !(radius >= 0f) so that NaN is refused too; radius < 0f would let it through.
        if (results.Length == 0 || !IsFinite(centre) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        FlushShapeQueue();
        AVector2 p = ToPhysics(centre);
        float r = radius * PhysicsPerWorld;
        return RunOverlap(QueryKind.Circle, p, r, results, layerMask);
    }

    /// <summary>
    /// Whether some solid collider (not a trigger) overlaps a circle, or contains the point when the radius is 0.
    /// It stops at the first one: the path grid asks this of every node it tests, and a node beside a shattered
    /// planet has dozens of the pieces' circles in its box.
    /// </summary>
    public bool OverlapsSolid(Vector2 centre, float radius, int layerMask = DefaultQueryLayers)
    {
        if (!IsFinite(centre) || !(radius >= 0f) || !float.IsFinite(radius)) return false;
        FlushShapeQueue();
        _querySolidOnly = true;
        try
        {
            // No results array is needed, because in solid-only mode OnQueryFixture sets the count
            // to 1 and stops before it would write one.
            return RunOverlap(radius > 0f ? QueryKind.Circle : QueryKind.Point, ToPhysics(centre), radius * PhysicsPerWorld, null, layerMask) > 0;
        }
        finally
        {
            // Reset even on an exception, or later overlap queries would go on skipping triggers.
            _querySolidOnly = false;
        }
    }

    /// <summary>Colliders containing a point, each once, at most the buffer's length; returns the count.</summary>
    public int OverlapPoint(Vector2 point, Collider2D[] results, int layerMask = DefaultQueryLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !IsFinite(point)) return 0;
        FlushShapeQueue();
        return RunOverlap(QueryKind.Point, ToPhysics(point), 0f, results, layerMask);
    }

    /// <summary>The first collider containing a point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultQueryLayers)
    {
        Collider2D[] one = _oneCollider;
        int n = OverlapPoint(point, one, layerMask);
        Collider2D? found = n > 0 ? one[0] : null;
        // Empties the shared slot so that it does not keep the collider alive.
        one[0] = null!;
        return found;
    }

    private readonly Collider2D[] _oneCollider = new Collider2D[1];

    /// <summary>
    /// Colliders along a ray, nearest first, one hit per collider, at most the buffer's length. A collider the ray
    /// starts inside is hit at distance 0. Distances beyond 100000 units are cut there.
    /// </summary>
    public int Raycast(Vector2 origin, Vector2 direction, float distance, RaycastHit2D[] results, int layerMask = DefaultQueryLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !IsFinite(origin) || !IsFinite(direction) || float.IsNaN(distance)) return 0;
        FlushShapeQueue();
        Vector2 d = Unit(direction, out bool hasDirection);
        // A negative distance becomes 0 and an infinite one becomes LongestCast. With no direction
        // the length is 0, and only the starting point is tested.
        float length = hasDirection ? Math.Clamp(distance, 0f, LongestCast) : 0f;
        _hitCount = 0;
        _queryMask = layerMask;
        _queryWorldDistance = length;
        _queryDistance = length * PhysicsPerWorld;
        _queryDirection = Raw(d);
        AVector2 o = ToPhysics(origin);
        // Finds the colliders that contain the origin, which Aether's ray test does not report,
        // and adds them at distance 0. The direction and distances must be set before this, since
        // AddHit uses them.
        RunOverlap(QueryKind.RayStart, o, 0f, null, layerMask);
        // Aether's ray needs a length above zero, so a zero-length cast stops at the start test.
        if (_queryDistance > 0f) _world.RayCast(_rayFixture, o, o + _queryDirection * _queryDistance);
        return FinishCast(results);
    }

    /// <summary>The nearest hit along a ray.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit, int layerMask = DefaultQueryLayers) =>
        Single(Raycast(origin, direction, distance, _single, layerMask), out hit);

    /// <summary>Colliders on the segment from <paramref name="start"/> to <paramref name="end"/>, nearest first.</summary>
    public int Linecast(Vector2 start, Vector2 end, RaycastHit2D[] results, int layerMask = DefaultQueryLayers) =>
        Raycast(start, end - start, Vector2.Distance(start, end), results, layerMask);

    /// <summary>
    /// When start and end are the same point there is no direction, so this reports a collider
    /// containing that point, if any.
    /// </summary>
    public bool Linecast(Vector2 start, Vector2 end, out RaycastHit2D hit, int layerMask = DefaultQueryLayers) =>
        Single(Linecast(start, end, _single, layerMask), out hit);

    /// <summary>
    /// Colliders met by a circle swept along a direction, nearest first, one hit per collider. Colliders the circle
    /// overlaps at the start are hit at distance 0.
    /// </summary>
    public int CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, RaycastHit2D[] results, int layerMask = DefaultQueryLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !IsFinite(origin) || !IsFinite(direction) || float.IsNaN(distance) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        FlushShapeQueue();
        Vector2 d = Unit(direction, out bool hasDirection);
        float length = hasDirection ? Math.Clamp(distance, 0f, LongestCast) : 0f;
        _hitCount = 0;
        _queryKind = QueryKind.CircleCast;
        _queryMask = layerMask;
        _queryWorldDistance = length;
        _queryDistance = length * PhysicsPerWorld;
        _queryDirection = Raw(d);
        _queryRadius = radius * PhysicsPerWorld;
        _queryPoint = ToPhysics(origin);
        AVector2 end = _queryPoint + _queryDirection * _queryDistance;
        var r = new AVector2(_queryRadius, _queryRadius);
        // The box covers the circle at both ends and all between: from (0, 0) to (10, 0) with
        // radius 1 it runs from (-1, -1) to (11, 1). It only picks candidates; OnQueryFixture
        // makes the exact test.
        var box = new AABB(PhysicsUnits.Min(_queryPoint, end) - r, PhysicsUnits.Max(_queryPoint, end) + r);
        _world.QueryAABB(_queryFixture, ref box);
        return FinishCast(results);
    }

    public bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit2D hit, int layerMask = DefaultQueryLayers) =>
        Single(CircleCast(origin, radius, direction, distance, _single, layerMask), out hit);

    /// <summary>
    /// Sets up the shared state and runs one box query. The return value counts colliders for
    /// Circle and Point; RayStart leaves it at 0 and reports through AddHit instead.
    /// </summary>
    private int RunOverlap(QueryKind kind, AVector2 point, float radius, Collider2D[]? results, int layerMask)
    {
        _queryKind = kind;
        _queryPoint = point;
        _queryRadius = radius;
        _queryMask = layerMask;
        _queryResults = results;
        _queryCount = 0;
        _queryStamp++;
        // A point has no size, so the box is given a small one to find candidates with; the exact
        // test still uses the point itself.
        float reach = MathF.Max(radius, 1e-4f);
        var box = new AABB(new AVector2(point.X - reach, point.Y - reach), new AVector2(point.X + reach, point.Y + reach));
        _world.QueryAABB(_queryFixture, ref box);
        _queryResults = null;
        return _queryCount;
    }

    /// <summary>
    /// Filters by the object's current layer, with a layer out of range counted as layer 0. A
    /// fixture with no collision category is never found by a query.
    /// </summary>
    private bool Accept(Fixture fixture, out Collider2D collider)
    {
        collider = null!;
        if (fixture.Tag is not Collider2D c || fixture.CollisionCategories == Category.None) return false;
        int layer = c.SceneObject.Layer;
        if (!LayerMask.IsValidLayer(layer)) layer = 0;
        if ((_queryMask & (1 << layer)) == 0) return false;
        collider = c;
        return true;
    }

    /// <summary>
    /// Called for each fixture whose box meets the query's box. Returning true asks Aether for the
    /// next one, false ends the query.
    /// </summary>
    private bool OnQueryFixture(Fixture fixture)
    {
        if (!Accept(fixture, out Collider2D c)) return true;
        if (_queryKind == QueryKind.CircleCast)
        {
            fixture.Body.GetTransform(out Transform xf);
            // Colliders are not stamped here: another fixture of the same one may be hit sooner,
            // so all hits are kept for FinishCast to choose from.
            if (ShapeGeometry.CircleCast(fixture.Shape, ref xf, _queryPoint, _queryDirection, _queryDistance, _queryRadius,
                    out float t, out AVector2 point, out AVector2 normal))
                AddHit(c, point, normal, t);
            return true;
        }
        if (c._queryStamp == _queryStamp) return true;
        if (_querySolidOnly && c.IsTrigger) return true;
        bool hit;
        if (_queryKind == QueryKind.Circle)
        {
            fixture.Body.GetTransform(out Transform xf);
            // A circle that just touches the shape counts as overlapping.
            hit = ShapeGeometry.ClosestPoint(fixture.Shape, ref xf, _queryPoint, out _) <= _queryRadius;
        }
        else
        {
            hit = fixture.TestPoint(ref _queryPoint);
        }
        if (!hit) return true;
        // Stamped only after a real hit, so a miss on one fixture still lets the collider's other
        // fixtures be tested.
        c._queryStamp = _queryStamp;
        if (_querySolidOnly)
        {
            _queryCount = 1;
            return false;
        }
        if (_queryKind == QueryKind.RayStart)
        {
            // There is no surface to take a normal from at the start, so it points back along the
            // ray.
            AddHit(c, _queryPoint, -_queryDirection, 0f);
            return true;
        }
        _queryResults![_queryCount++] = c;
        // Stops as soon as the buffer is full. Callers refuse an empty buffer, so there is room
        // for the first write.
        return _queryCount < _queryResults.Length;
    }

    private float OnRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (Accept(fixture, out Collider2D c)) AddHit(c, point, normal, fraction * _queryDistance);
        // Returning 1 keeps the ray at full length, so farther fixtures are reported as well;
        // returning the fraction would cut it at this hit.
        return 1f;
    }

    private void AddHit(Collider2D c, AVector2 point, AVector2 normal, float physicsDistance)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        ref RaycastHit2D hit = ref _hits[_hitCount++];
        hit.Collider = c;
        hit.Point = ToWorld(point);
        hit.Normal = Raw(normal);
        hit.Distance = physicsDistance * WorldPerPhysics;
        // Share of the whole cast: a hit at 25 on a cast of 100 gives 0.25. A cast of length 0
        // gives 0 rather than dividing by zero.
        hit.Fraction = _queryWorldDistance > 0f ? Math.Clamp(hit.Distance / _queryWorldDistance, 0f, 1f) : 0f;
    }

    private int FinishCast(RaycastHit2D[] results)
    {
        Span<RaycastHit2D> hits = _hits.AsSpan(0, _hitCount);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        // A new stamp is needed because the RayStart pass has already marked colliders with the
        // current one.
        int stamp = ++_queryStamp;
        int count = 0;
        for (int i = 0; i < hits.Length && count < results.Length; i++)
        {
            Collider2D c = hits[i].Collider!;
            // Hits are in order of distance, so the first one seen for a collider is its nearest.
            // Hits A at 0, A at 3 and B at 5 give A at 0 and B at 5.
            if (c._queryStamp == stamp) continue;
            c._queryStamp = stamp;
            results[count++] = hits[i];
        }
        // Clears the used entries so that the buffer, kept for the next cast, holds no colliders.
        hits.Clear();
        _hitCount = 0;
        return count;
    }

    private bool Single(int count, out RaycastHit2D hit)
    {
        hit = count > 0 ? _single[0] : default;
        // The slot is emptied after copying, for otherwise it would keep the collider referenced.
        _single[0] = default;
        return count > 0;
    }

    /// <summary>
    /// Scales a vector to length 1, so (3, 4) gives (0.6, 0.8). One too short to have a direction
    /// gives the X axis with ok false, and the casts then use a length of 0.
    /// </summary>
    private static Vector2 Unit(Vector2 v, out bool ok)
    {
        float length = v.Length();
        ok = length > 1e-12f;
        return ok ? v / length : Vector2.UnitX;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
