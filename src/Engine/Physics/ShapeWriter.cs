/*
 * Rewrites one collider's fixtures in a single pass: Begin sets the target, each Circle or Polygon
 * call fills the next slot, and End parks the leftovers and updates the body. The slot number
 * _index points into the collider's _fixtures list; a slot holding the same kind of shape is
 * reshaped, otherwise Place puts a new fixture there. Slots below _liveFixtures are in use, while
 * later ones stay on the body with no collision category and zero density. The calls must come in
 * that order, because the fields carry the pass's state and End clears the collider and body.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// Turns a collider's shapes, given in its object's local space, into fixtures on its body. Existing fixtures
/// of the same kind are reshaped in place and surplus ones parked, because Aether recomputes the body's mass on
/// every fixture it adds or removes, which makes replacing a large group one by one quadratic.
/// </summary>
internal sealed class ShapeWriter
{
    /// <summary>
    /// Size limits in physics units; a shape at or below its limit is skipped and reported by End.
    /// </summary>
    private const float SmallestRadius = 1e-4f;
    private const float SmallestArea = 1e-7f;
    private const int ParkedBeforeCompaction = 64;

    private readonly PhysicsWorld _world;
    private readonly Vertices _vertices = new(8);
    private Collider2D _collider = null!;
    private Body _body = null!;
    private Matrix3x2 _toBody;
    private float _radiusScale;
    private float _density;
    private int _index;
    private bool _reshaped;
    private bool _skipped;

    public ShapeWriter(PhysicsWorld world) => _world = world;

    /// <summary>Collider-local to body-local transform in world units.</summary>
    public Matrix3x2 ToBody => _toBody;

    public void Begin(Collider2D collider, Body body, Matrix3x2 toBody)
    {
        _collider = collider;
        _body = body;
        _toBody = toBody;
        // The lengths of the transformed x and y axes. A circle cannot become an ellipse, so the
        // larger scale wins: scales of 2 and 3 turn radius 1 into 3 before unit conversion.
        float sx = MathF.Sqrt(toBody.M11 * toBody.M11 + toBody.M12 * toBody.M12);
        float sy = MathF.Sqrt(toBody.M21 * toBody.M21 + toBody.M22 * toBody.M22);
        _radiusScale = MathF.Max(sx, sy);
        _density = MathF.Max(0f, collider.Density) * PhysicsUnits.DensityToPhysics;
        _index = 0;
        _reshaped = false;
        _skipped = false;
    }

    public void Circle(Vector2 localCentre, float localRadius)
    {
        AVector2 centre = PhysicsUnits.ToPhysics(Vector2.Transform(localCentre, _toBody));
        float radius = localRadius * _radiusScale * PhysicsUnits.PhysicsPerWorld;
        // Written as a negated comparison so that a NaN radius is rejected too. A skipped shape
        // does not advance _index, so the next one takes its slot.
        if (!(radius > SmallestRadius) || !float.IsFinite(radius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y))
        {
            _skipped = true;
            return;
        }
        List<Fixture> fixtures = _collider._fixtures;
        if (_index < fixtures.Count && fixtures[_index].Shape is CircleShape circle)
        {
            // Values are compared before writing so that an unchanged circle leaves _reshaped
            // false and does not make End wake the body.
            if (circle.Position != centre)
            {
                circle.Position = centre;
                _reshaped = true;
            }
            if (circle.Radius != radius)
            {
                circle.Radius = radius;
                _reshaped = true;
            }
            if (circle.Density != _density) circle.Density = _density;
            // This slot was parked, and End had cleared its collision categories, so the filter
            // has to be applied again.
            if (_index >= _collider._liveFixtures)
            {
                _world.ApplyFilter(_collider, fixtures[_index]);
                _reshaped = true;
            }
        }
        else
        {
            Place(new Fixture(new CircleShape(radius, 0f) { Position = centre }));
        }
        _index++;
    }

    /// <summary>A convex outline of at most 8 points.</summary>
    public void Polygon(ReadOnlySpan<Vector2> localPoints)
    {
        _vertices.Clear();
        foreach (Vector2 p in localPoints)
        {
            AVector2 v = PhysicsUnits.ToPhysics(Vector2.Transform(p, _toBody));
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            {
                // One non-finite point drops the whole outline, not just that point.
                _skipped = true;
                return;
            }
            _vertices.Add(v);
        }
        float area = _vertices.Count < 3 ? 0f : _vertices.GetSignedArea();
        if (MathF.Abs(area) <= SmallestArea)
        {
            _skipped = true;
            return;
        }
        // A mirrored object turns the winding round; Aether wants it counter-clockwise.
        if (area < 0f) _vertices.Reverse();
        List<Fixture> fixtures = _collider._fixtures;
        if (_index < fixtures.Count && fixtures[_index].Shape is PolygonShape polygon)
        {
            // Unlike circles, polygons are rewritten without comparison, so reusing one always
            // counts as a reshape.
            polygon.Vertices = _vertices;
            polygon.Density = _density;
            if (_index >= _collider._liveFixtures) _world.ApplyFilter(_collider, fixtures[_index]);
            _reshaped = true;
        }
        else
        {
            Place(new Fixture(new PolygonShape(_vertices, 0f)));
        }
        _index++;
    }

    /// <summary>Parks what was not reused, refreshes the broad phase and the mass. True when a shape had to be skipped.</summary>
    public bool End()
    {
        List<Fixture> fixtures = _collider._fixtures;
        // Only slots that were live before this pass need parking; those beyond are parked
        // already.
        for (int i = _index; i < _collider._liveFixtures; i++)
        {
            Fixture f = fixtures[i];
            f.CollisionCategories = Category.None;
            if (f.Shape.Density != 0f) f.Shape.Density = 0f;
        }
        _collider._liveFixtures = _index;
        int parked = fixtures.Count - _index;
        // Compacts only when parked fixtures exceed both 64 and the number in use. With 10 in use,
        // 64 parked ones stay and 65 are removed; with 100 in use it takes 101.
        if (parked > ParkedBeforeCompaction && parked > _index)
        {
            for (int i = fixtures.Count - 1; i >= _index; i--) _body.Remove(fixtures[i]);
            fixtures.RemoveRange(_index, parked);
        }
        if (_reshaped && _body.Enabled)
        {
            // Setting the same pose again makes the broad phase pick up the changed outlines.
            _body.SetTransform(_body.Position, _body.Rotation);
            // A static body does not wake itself, so the bodies resting on it are woken to react
            // to the new shape.
            if (_body.BodyType == BodyType.Static) PhysicsWorld.WakeTouching(_body);
            else _body.Awake = true;
        }
        _collider = null!;
        _body = null!;
        return _skipped;
    }

    /// <summary>
    /// Puts a new fixture in slot _index, first taking any fixture of another kind off the body, or
    /// appends it when the list has no such slot. The caller advances _index afterwards.
    /// </summary>
    private void Place(Fixture fixture)
    {
        List<Fixture> fixtures = _collider._fixtures;
        if (_index < fixtures.Count)
        {
            _body.Remove(fixtures[_index]);
            fixtures[_index] = fixture;
            if (_index >= _collider._liveFixtures) _reshaped = true;
        }
        else
        {
            fixtures.Add(fixture);
        }
        _body.Add(fixture);
        // The tag leads from a fixture back to its collider.
        fixture.Tag = _collider;
        fixture.Shape.Density = _density;
        _world.ApplyFilter(_collider, fixture);
    }
}
