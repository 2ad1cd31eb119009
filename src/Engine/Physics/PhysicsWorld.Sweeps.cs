using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Shatterfield.Engine.Physics;

// Fast round bodies (bolts, missiles, meteors) are swept here instead of in Aether's continuous pass, which
// allocates for every contact it looks at: a fight's bolts keep a few such contacts every step.
public sealed partial class PhysicsWorld
{
    /// <summary>Share of the circle's radius a swept body may go into what it strikes, at most.</summary>
    private const float SweepOverlap = 0.2f;

    /// <summary>
    /// How far, in Aether units, a swept body goes into what it strikes: within Aether's own slop, so its contact
    /// is seen without the body sinking in visibly.
    /// </summary>
    private static float SweepDepth(float radius) => MathF.Min(radius * SweepOverlap, 2f * nkast.Aether.Physics2D.Settings.LinearSlop);

    private readonly List<BodyLink> _sweptBodies = new();
    private readonly List<float> _sweptScales = new();
    private readonly QueryReportFixtureDelegate _sweepFixture;
    private Fixture? _sweepOwn;
    private AVector2 _sweepFrom;
    private AVector2 _sweepDirection;
    private float _sweepLength;
    private float _sweepRadius;
    private float _sweepNearest;

    /// <summary>
    /// The single solid circle a fast body is made of, which this world sweeps itself; null for any other body,
    /// which is left to Aether's continuous pass.
    /// </summary>
    private static Fixture? SweptCircle(BodyLink link)
    {
        List<Collider2D> colliders = link.Colliders;
        Fixture? found = null;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D c = colliders[i];
            if (c._parked || c._liveFixtures == 0) continue;
            if (found != null || c._liveFixtures > 1 || c._appliedTrigger || c._fixtures[0].Shape is not CircleShape) return null;
            found = c._fixtures[0];
        }
        return found;
    }

    /// <summary>
    /// Before each Aether step: a swept body that would strike something within the step is slowed for that step
    /// so that it ends a little inside what it strikes, where the contact update after the step finds the touch.
    /// </summary>
    private void SweepFastBodies(float subStep)
    {
        _sweptScales.Clear();
        for (int i = 0; i < _sweptBodies.Count; i++)
        {
            BodyLink link = _sweptBodies[i];
            Body body = link.Body;
            float scale = 1f;
            Fixture? circle = body.Enabled ? SweptCircle(link) : null;
            if (circle != null)
            {
                AVector2 motion = body.LinearVelocity * subStep;
                float length = motion.Length();
                var shape = (CircleShape)circle.Shape;
                if (length > shape.Radius * SweepOverlap)
                {
                    body.GetTransform(out Transform xf);
                    _sweepOwn = circle;
                    _sweepFrom = Transform.Multiply(shape.Position, ref xf);
                    _sweepDirection = motion / length;
                    _sweepLength = length;
                    _sweepRadius = shape.Radius;
                    _sweepNearest = float.MaxValue;
                    AVector2 to = _sweepFrom + motion;
                    var reach = new AVector2(_sweepRadius, _sweepRadius);
                    var box = new AABB(PhysicsUnits.Min(_sweepFrom, to) - reach, PhysicsUnits.Max(_sweepFrom, to) + reach);
                    _world.QueryAABB(_sweepFixture, ref box);
                    _sweepOwn = null;
                    float allowed = _sweepNearest + SweepDepth(_sweepRadius);
                    if (allowed < length)
                    {
                        scale = allowed / length;
                        link.SweptVelocity = body.LinearVelocity;
                        body.LinearVelocity *= scale;
                    }
                }
            }
            _sweptScales.Add(scale);
        }
    }

    /// <summary>
    /// After each Aether step: a body slowed for the step gets its speed back, unless a contact changed it meanwhile.
    /// True when some body was slowed, that is, struck something.
    /// </summary>
    private bool RestoreSweptSpeeds()
    {
        bool struck = false;
        for (int i = 0; i < _sweptScales.Count; i++)
        {
            float scale = _sweptScales[i];
            if (scale >= 1f) continue;
            struck = true;
            Body body = _sweptBodies[i].Body;
            AVector2 v = body.LinearVelocity;
            // The speed it was given is still the speed it has: nothing struck it within the step.
            AVector2 before = _sweptBodies[i].SweptVelocity;
            if ((v - before * scale).LengthSquared() <= 1e-8f * MathF.Max(1f, before.LengthSquared())) body.LinearVelocity = before;
        }
        _sweptScales.Clear();
        return struck;
    }

    private bool OnSweepFixture(Fixture fixture)
    {
        Fixture own = _sweepOwn!;
        if (fixture.Body == own.Body || fixture.IsSensor || fixture.CollisionCategories == Category.None) return true;
        if ((fixture.CollisionCategories & own.CollidesWith) == 0 || (own.CollisionCategories & fixture.CollidesWith) == 0) return true;
        if (!OnContactFilter(own, fixture)) return true;
        fixture.Body.GetTransform(out Transform xf);
        if (!ShapeGeometry.CircleCast(fixture.Shape, ref xf, _sweepFrom, _sweepDirection, _sweepLength, _sweepRadius, out float distance, out _, out _)) return true;
        // Already touching at the start: the step's own contact handles it.
        if (distance > 0f && distance < _sweepNearest) _sweepNearest = distance;
        return true;
    }
}
