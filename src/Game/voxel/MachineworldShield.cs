using System.Numerics;
using Quarrin.Audio;
using Quarrin.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

/// <summary>
/// The machine world's ring of force around its generator. It soaks up hits, glowing where each lands and
/// turning colour as it weakens; with its points gone it lets everything through and, <see cref="ResetDelay"/>
/// seconds later, snaps back at full strength, sawing a trench into every world piece across its rim and
/// destroying whatever else it catches there. Ships path around it, so it keeps the path grid told whether
/// the ring blocks, the way a large world piece does.
/// </summary>
public sealed class MachineworldShield : LocalisedGridObstacle, IMachineworldShieldHittable
{
    public const string ShieldTag = "MachineworldShield";

    /// <summary>The ring's own physics layer, which the path grid counts as an obstacle.</summary>
    public const int ShieldLayer = 18;
    public const string ActivationProperty = "_Activation";
    public const string ShieldColourProperty = "_ShieldColour";

    public const float ResetDelay = 10f;

    /// <summary>Radius and half-width of the trench the ring saws into world pieces when it comes back.</summary>
    public const float ChopRadius = 80f;
    public const float ChopWidth = 6f;

    /// <summary>Damage the returning ring does to ships, gates, asteroids and the rest it catches: enough to end any of them.</summary>
    public const float CatchDamage = 100000f;

    /// <summary>Seconds a vertex glows after the hardest hit at it; weaker or farther hits glow for less.</summary>
    public const float LongestGlow = 2f;

    /// <summary>Glow strength by closeness to a hit: 1 at the hit point, 0 at its reach.</summary>
    public Curve impactCurve = new(new CurveKey(0f, 0f), new CurveKey(0.6f, 0.35f), new CurveKey(1f, 1f));

    /// <summary>Shield colour by remaining strength: 0 spent, 1 full.</summary>
    public Gradient shieldColour = new(new Colour(1f, 0.25f, 0.15f, 0.9f), new Colour(0.3f, 0.85f, 1f, 0.8f));

    /// <summary>Current points; the authored value is the full strength.</summary>
    public float shieldHP = 500f;

    /// <summary>The solid ring; a trigger while the shield is down.</summary>
    public Collider2D? shieldCollider;

    /// <summary>Played where the shield comes back.</summary>
    public ParticleEffect? activateParticles;

    /// <summary>Heard where the shield comes back.</summary>
    public AudioClip? activateSound;

    public float maxHPShield;

    public MeshRenderer? renderer;

    public Mesh? meshFilter;

    /// <summary>Seconds until a downed shield comes back.</summary>
    public float waitToReset = ResetDelay;

    /// <summary>The mesh's vertices, shield-local.</summary>
    public Vector3[] vertices = [];

    /// <summary>Each vertex's glow (x): the game time until which it glows. Kept as floats, since a time does not fit a byte.</summary>
    public Vector2[] vertColours = [];

    /// <summary>What the ring caught when it last came back.</summary>
    public readonly List<Collider2D> colliders = new();

    private readonly Collider2D[] _caught = new Collider2D[64];
    private float _activation;
    private bool _reportedBlocking;

    /// <summary>Whether the ring is solid: up, and so blocking ships, paths and shots.</summary>
    public bool IsUp => shieldHP > 0f;

    public float Activation => _activation;

    protected override void OnCreated()
    {
        base.OnCreated();
        shieldCollider ??= thisCollider;
        renderer = SceneObject.GetBehaviour<MeshRenderer>();
        meshFilter = renderer?.Mesh;
        if (meshFilter != null)
        {
            vertices = meshFilter.Vertices.ToArray();
            ReadOnlySpan<Vector2> glow = meshFilter.UV2;
            vertColours = new Vector2[vertices.Length];
            for (int i = 0; i < vertColours.Length && i < glow.Length; i++) vertColours[i] = glow[i];
        }
        prevEnabled = false;
    }

    protected override void OnFirstFrame()
    {
        maxHPShield = shieldHP;
        SetColour(1f);
    }

    /// <summary>A hit of <paramref name="intensity"/> at a world point: lights the ring around it and costs it the intensity, up or down.</summary>
    public void AddImpact(Vector2 point, float intensity)
    {
        Vector3 local = SceneObject.InverseTransformPoint(new Vector3(point, 0f));
        float now = Time.Time;
        bool glowed = false;
        for (int i = 0; i < vertices.Length; i++)
        {
            float d = Vector2.Distance(new Vector2(vertices[i].X, vertices[i].Y), new Vector2(local.X, local.Y));
            if (!(d < intensity)) continue;
            float g = impactCurve.Evaluate(1f - d / intensity);
            float until = now + LongestGlow * g;
            if (until > vertColours[i].X) vertColours[i] = new Vector2(until, vertColours[i].Y);
            glowed = true;
        }
        if (glowed) meshFilter?.SetUV2(vertColours);
        shieldHP -= intensity;
        if (shieldHP <= 0f)
        {
            // Open before the grid hears of it: the grid tests the collider at the next frame's start.
            if (shieldCollider != null && !shieldCollider.IsTrigger) shieldCollider.IsTrigger = true;
            ScanNodes();
        }
        SetColour(maxHPShield > 0f ? shieldHP / maxHPShield : 0f);
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (shieldHP <= 0f || contact.PointCount == 0) return;
        Weapon? weapon = contact.OtherObject.GetBehaviour<Weapon>();
        float intensity = weapon != null ? weapon.data.Intensity : contact.RelativeVelocity.Length();
        AddImpact(contact.Point0, intensity);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (shieldHP > 0f)
        {
            SetActivation(MathF.Max(_activation - dt, 0f));
            return;
        }
        SetActivation(MathF.Min(_activation + dt, 1f));
        if (shieldCollider != null && !shieldCollider.IsTrigger) shieldCollider.IsTrigger = true;
        waitToReset -= dt;
        if (waitToReset > 0f) return;
        // Up and solid before the cut, so the grid update that ends it already sees the ring closed.
        if (shieldCollider != null) shieldCollider.IsTrigger = false;
        waitToReset = ResetDelay;
        shieldHP = maxHPShield;
        ShieldActivate();
        SetColour(1f);
        activateParticles?.Play();
        if (activateSound != null) AudioController.PlaySound3D(activateSound, SceneObject.Position);
    }

    protected override void OnPhysicsStep()
    {
        if (scanSurroundingNodes) ScanNodes();
    }

    /// <summary>
    /// The ring comes back: every world piece across it loses a trench, everything else across it takes a
    /// deadly hit, and the path grid learns the ring blocks again.
    /// </summary>
    public void ShieldActivate()
    {
        CollectCaught();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D caught = colliders[i];
            if (!SceneBehaviour.Exists(caught) || caught.SceneObject.IsDestroyPending) continue;
            SceneObject obj = caught.SceneObject;
            if (obj.Layer == VoxelSpawner.VoxelLayer || obj.Layer == VoxelSpawner.ShatterVoxelLayer)
            {
                if (obj.GetBehaviourInParent<VoxelObject>() is { } piece) piece.ShieldActivateChop(SceneObject, ChopRadius, ChopWidth);
                continue;
            }
            CollisionController.CheckCollisionObject(obj, SceneObject.Position, CatchDamage);
        }
        colliders.Clear();
        ScanNodes();
    }

    /// <summary>
    /// Reports the ring's box whenever it starts or stops blocking, at once: a ship must not plan a path
    /// through a ring that has just closed. Moves are left to the obstacle's own throttled check.
    /// </summary>
    public override void ScanNodes()
    {
        bool blocking = IsUp && colliderEnabled;
        if (blocking != _reportedBlocking)
        {
            _reportedBlocking = blocking;
            PathFinder? finder = PathFinder.Of(Engine);
            if (finder != null) pendingGraphUpdates.Enqueue(finder.UpdateRegion(bounds));
            prevBounds = bounds;
            prevEnabled = colliderEnabled;
            return;
        }
        base.ScanNodes();
    }

    /// <summary>Every collider touching one of the ring's circles (triggers too), each once.</summary>
    private void CollectCaught()
    {
        colliders.Clear();
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return;
        if (shieldCollider is CircleGroupCollider ring)
        {
            ReadOnlySpan<Vector2> centres = ring.Centres;
            ReadOnlySpan<float> radii = ring.Radii;
            for (int c = 0; c < centres.Length; c++)
            {
                Vector3 w = ring.SceneObject.TransformPoint(new Vector3(centres[c], 0f));
                Collect(world, new Vector2(w.X, w.Y), radii[c]);
            }
            return;
        }
        Collect(world, SceneObject.Position2D, ChopRadius + ChopWidth);
    }

    private void Collect(PhysicsWorld world, Vector2 centre, float radius)
    {
        int n = world.OverlapCircle(centre, radius, _caught, ~0);
        for (int i = 0; i < n; i++)
        {
            Collider2D c = _caught[i];
            _caught[i] = null!;
            if (c == shieldCollider || c.SceneObject == SceneObject || colliders.Contains(c)) continue;
            colliders.Add(c);
        }
    }

    private void SetColour(float strength) =>
        renderer?.OwnMaterial?.SetColour(ShieldColourProperty, shieldColour.Evaluate(Math.Clamp(strength, 0f, 1f)));

    private void SetActivation(float value)
    {
        if (value == _activation && renderer?.Material?.HasOwnValue(ActivationProperty) == true) return;
        _activation = value;
        renderer?.OwnMaterial?.SetFloat(ActivationProperty, value);
    }
}
