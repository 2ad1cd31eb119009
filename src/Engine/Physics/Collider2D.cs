using System.Numerics;
using Shatterfield.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// Base of every 2D collider: a shape on a scene object, solid or a trigger. It sits on the nearest
/// PhysicsBody of its object or an ancestor, or else on a static body that follows its object; its layer
/// is its object's layer. Shapes are given in the object's local space and scale with it.
/// </summary>
public abstract class Collider2D : SceneBehaviour
{
    [NotGameState("ids only have to differ; counting again from 0 could hand out an id a living collider holds")]
    private static int _lastId;

    /// <summary>A trigger reports overlaps but never pushes.</summary>
    public bool IsTrigger { get; set; }

    internal readonly int _id = Interlocked.Increment(ref _lastId);
    internal readonly List<Fixture> _fixtures = new();
    internal int _liveFixtures;
    internal PhysicsWorld? _world;
    internal BodyLink? _link;
    internal int _slot = -1;
    internal bool _dirtyQueued;
    internal bool _parked;
    internal int _appliedLayer;
    internal int _rawLayer;
    internal bool _warnedLayer;
    internal bool _appliedTrigger;
    internal SceneObject? _knownParent;
    internal int _seenVersion;
    internal Matrix3x2 _toBody;
    internal int _shapeStamp = int.MinValue;
    internal int _queryStamp;
    internal SceneObject? _lastBodyObject;
    internal List<Collider2D>? _ignored;
    internal int _pairCount;
    internal bool _contactsEnding;
    private int _excludedLayers;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>
    /// Layers this collider never meets, whatever the layer matrix says: no contact, no trigger, not even a
    /// pair for the physics engine to test each step. Queries still see it.
    /// </summary>
    public int ExcludedLayers
    {
        get => _excludedLayers;
        set
        {
            if (_excludedLayers == value) return;
            _excludedLayers = value;
            _world?.ApplyFilters(this);
        }
    }

    /// <summary>Mass per square world unit; the body's mass is the sum over its colliders unless set directly.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (_density == value) return;
            _density = value;
            MarkShapeChanged();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            for (int i = 0; i < _liveFixtures; i++) _fixtures[i].Friction = value;
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            for (int i = 0; i < _liveFixtures; i++) _fixtures[i].Restitution = value;
        }
    }

    /// <summary>The body this collider moves with, or null when it sits on its object's implicit static body.</summary>
    public PhysicsBody? AttachedBody => _link != null ? _link.Owner : PhysicsWorld.FindBody(SceneObject);

    /// <summary>Whether the collider currently takes part in the simulation and in queries.</summary>
    public bool IsSimulated => _link != null && !_parked && _link.Body.Enabled && _liveFixtures > 0;

    /// <summary>Number of convex pieces and circles the collider is made of right now.</summary>
    public int ShapeCount
    {
        get
        {
            FlushShape();
            return _liveFixtures;
        }
    }

    /// <summary>World-space box around the collider's shapes; an empty box at the object when it has none.</summary>
    public Bounds2D Bounds
    {
        get
        {
            FlushShape();
            if (_link == null || _liveFixtures == 0)
            {
                Vector2 at = SceneObject.Position2D;
                return new Bounds2D(at, at);
            }
            _link.Body.GetTransform(out Transform xf);
            AABB total = default;
            for (int i = 0; i < _liveFixtures; i++)
            {
                AABB box;
                if (_fixtures[i].Shape is PolygonShape polygon)
                {
                    // Aether's box includes its collision skin; report the outline the game set.
                    Vertices vertices = polygon.Vertices;
                    AVector2 first = Transform.Multiply(vertices[0], ref xf);
                    box = new AABB(first, first);
                    for (int v = 1; v < vertices.Count; v++)
                    {
                        AVector2 p = Transform.Multiply(vertices[v], ref xf);
                        box.LowerBound = PhysicsUnits.Min(box.LowerBound, p);
                        box.UpperBound = PhysicsUnits.Max(box.UpperBound, p);
                    }
                }
                else
                {
                    _fixtures[i].Shape.ComputeAABB(out box, ref xf, 0);
                }
                if (i == 0) total = box;
                else total.Combine(ref box);
            }
            return new Bounds2D(PhysicsUnits.ToWorld(total.LowerBound), PhysicsUnits.ToWorld(total.UpperBound));
        }
    }

    /// <summary>Whether a world point lies inside one of the collider's shapes.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        FlushShape();
        AVector2 p = PhysicsUnits.ToPhysics(point);
        for (int i = 0; i < _liveFixtures; i++)
            if (_fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>The point of the collider nearest a world point: the point itself when inside.</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        FlushShape();
        if (_link == null || _liveFixtures == 0) return SceneObject.Position2D;
        _link.Body.GetTransform(out Transform xf);
        AVector2 p = PhysicsUnits.ToPhysics(point);
        float best = float.MaxValue;
        AVector2 bestPoint = p;
        for (int i = 0; i < _liveFixtures; i++)
        {
            float d = ShapeGeometry.ClosestPoint(_fixtures[i].Shape, ref xf, p, out AVector2 c);
            if (d < best)
            {
                best = d;
                bestPoint = c;
                if (d <= 0f) break;
            }
        }
        return PhysicsUnits.ToWorld(bestPoint);
    }

    /// <summary>Writes the shapes in the object's local space.</summary>
    internal abstract void WriteShapes(ShapeWriter writer);

    /// <summary>Asks for the shapes to be rebuilt before the next step or query.</summary>
    protected void MarkShapeChanged()
    {
        if (_link != null) _world?.QueueShapeRebuild(this);
    }

    private void FlushShape()
    {
        if (_dirtyQueued) _world?.RebuildShapesNow(this);
    }

    protected override void OnEnabled()
    {
        _world = PhysicsWorld.For(this);
        _world?.EnableCollider(this);
    }

    /// <summary>A disabled collider keeps its shapes parked on its body, so switching it off and on (for a query) costs no rebuild and no contact events.</summary>
    protected override void OnDisabled()
    {
        if (_world != null) PhysicsWorld.DisableCollider(this);
    }

    protected override void OnDestroyed() => _world?.ForgetCollider(this);
}
