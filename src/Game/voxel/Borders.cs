using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

/// <summary>
/// The play-area border: trigger colliders around the play area. A loose body that stays inside
/// one is pushed back toward the world origin every physics step; active weapons are never pushed.
/// Bodies on <see cref="radialLayers"/> (world pieces and ships) never touch the triggers: the physics
/// engine allocates for every trigger contact it tests, every step, and a world piece of a thousand circles
/// keeps a contact per circle and sector. Instead each step measures how far their colliders reach from the
/// origin against the ring from <see cref="radius"/> to <see cref="radius"/> + <see cref="thickness"/>,
/// and pushes those that reach into it the same way.
/// </summary>
public sealed class Borders : SceneBehaviour, Quarrin.Weapons.IPlayAreaBorder
{
    /// <summary>From this mass up a body gets the bare offset as force; lighter ones get it times their mass.</summary>
    public const float HeavyMass = 10f;

    /// <summary>Every collider of the live border, which some weapons tell the physics engine to ignore.</summary>
    public static readonly List<Collider2D> colliders = new();

    // Each world brings its own border, whose creation replaces the list anyway.
    static Borders() => StaticState.Register(StaticScope.World, typeof(Borders), static () => colliders.Clear(), nameof(colliders));

    /// <summary>Inner radius of the ring, round the world origin; 0 for a border of triggers alone.</summary>
    public float radius;

    /// <summary>Width of the ring outward from <see cref="radius"/>.</summary>
    public float thickness;

    /// <summary>Layers the border's triggers leave out and the radial test pushes instead.</summary>
    public int radialLayers;

    private readonly List<Collider2D> _own = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider2D> _colliders = new();

    /// <summary>The force the border gives a body of <paramref name="mass"/> at <paramref name="position"/>.</summary>
    public static Vector2 PushForce(Vector2 position, float mass) =>
        mass >= HeavyMass ? -position : mass * -position;

    protected override void OnCreated()
    {
        _own.Clear();
        SceneObject.GetBehavioursInChildren(_own, includeInactive: true);
        // One border per world: a new world's border replaces the old one's colliders.
        colliders.Clear();
        colliders.AddRange(_own);
    }

    // A world that is switched back on, after a switch away from it failed, takes its border back.
    protected override void OnEnabled()
    {
        for (int i = 0; i < _own.Count; i++)
            if (!colliders.Contains(_own[i])) colliders.Add(_own[i]);
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < _own.Count; i++) colliders.Remove(_own[i]);
    }

    protected override void OnPhysicsStep()
    {
        if (radialLayers == 0 || !(radius > 0f) || PhysicsWorld.Of(Engine) is not { } world) return;
        _bodies.Clear();
        world.GetSimulatedBodies(_bodies);
        for (int i = 0; i < _bodies.Count; i++)
        {
            SceneObject obj = _bodies[i].SceneObject;
            if (LayerMask.Contains(radialLayers, obj.Layer) && ReachesRing(obj)) Push(obj);
        }
        _bodies.Clear();
    }

    /// <summary>Whether a collider on the body's own object lies partly in the ring, as the triggers would have found.</summary>
    public bool ReachesRing(SceneObject obj)
    {
        _colliders.Clear();
        obj.GetBehaviours(_colliders);
        bool reaches = false;
        for (int i = 0; i < _colliders.Count && !reaches; i++)
        {
            Collider2D c = _colliders[i];
            if (!c.IsSimulated) continue;
            reaches = c is CircleGroupCollider circles ? ReachesRing(obj, circles) : BoundsReachRing(c.Bounds);
        }
        _colliders.Clear();
        return reaches;
    }

    private bool BoundsReachRing(Bounds2D box)
    {
        Vector2 nearest = Vector2.Clamp(Vector2.Zero, box.Min, box.Max);
        Vector2 farthest = new(MathF.Max(MathF.Abs(box.Min.X), MathF.Abs(box.Max.X)), MathF.Max(MathF.Abs(box.Min.Y), MathF.Abs(box.Max.Y)));
        return farthest.Length() > radius && nearest.Length() < radius + thickness;
    }

    /// <summary>Whether some circle of the group lies partly in the ring; a bounding circle settles most pieces at once.</summary>
    public bool ReachesRing(SceneObject obj, CircleGroupCollider circles)
    {
        if (circles.CircleCount == 0) return false;
        float outer = radius + thickness;
        circles.GetLocalBoundingCircle(out Vector2 localCentre, out float localReach);
        Vector3 scale = obj.LossyScale;
        float scaleBy = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        Matrix4x4 toWorld = obj.LocalToWorld;
        float centre = Flat(Vector3.Transform(new Vector3(localCentre, 0f), toWorld)).Length();
        float reach = localReach * scaleBy;
        if (centre + reach <= radius || centre - reach >= outer) return false;
        ReadOnlySpan<Vector2> centres = circles.Centres;
        ReadOnlySpan<float> radii = circles.Radii;
        for (int i = 0; i < centres.Length; i++)
        {
            float d = Flat(Vector3.Transform(new Vector3(centres[i], 0f), toWorld)).Length();
            float r = radii[i] * scaleBy;
            if (d + r > radius && d - r < outer) return true;
        }
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    protected override void OnTriggerStay(Collider2D other) => Push(other.SceneObject);

    private static void Push(SceneObject obj)
    {
        // Only a body on the collider's own object: a ship's shield or a turret is a child collider of the
        // ship's body, and pushing through each of them would push the ship once per collider.
        PhysicsBody? body = obj.GetBehaviour<PhysicsBody>();
        if (body == null || !body.IsSimulating) return;
        IWeaponBody? weapon = obj.GetBehaviour<IWeaponBody>();
        if (weapon != null && !weapon.IsPushedByBorders) return;
        body.AddForce(PushForce(body.Position, body.Mass));
    }
}
