using System.Diagnostics;
using System.Numerics;
using Shatterfield.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using static Shatterfield.Engine.Physics.PhysicsUnits;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// The 2D physics of one engine over Aether: no gravity, one step per engine fixed step. Before a step it
/// picks up objects that game code moved, colliders that changed, and fast bodies; after it, it writes bodies
/// back to their objects and dispatches the contacts the step produced. World units throughout; Aether's
/// own units stay inside this folder.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>World units per Aether unit: Aether caps a body at 2 of its units per step.</summary>
    public const float WorldUnitsPerPhysicsUnit = WorldPerPhysics;

    /// <summary>Fastest a body gets within one step without sub-steps, in world units per step.</summary>
    public const float MaxTravelPerStep = 2f * WorldPerPhysics;

    /// <summary>The physics library's code, for a warm-up that compiles it ahead (see <see cref="CodeWarmUp"/>).</summary>
    public static System.Reflection.Assembly LibraryAssembly => typeof(World).Assembly;

    private const int MaxSubSteps = 8;
    private const float LongestCast = 100000f;

    // One reference, swapped whole, so that engines on other threads (parallel tests) never see a torn pair.
    private static EngineWorld? _cached;

    static PhysicsWorld() => StaticState.Register(StaticScope.Run, typeof(PhysicsWorld), static () =>
    {
        _cached = null;
        _warnedEngine = null;
    }, nameof(_cached), nameof(_warnedEngine));

    private readonly World _world;
    private readonly BodyPairBroadPhase _broadPhase;
    private readonly Body _ground;
    private readonly List<BodyLink> _links = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _shapeQueue = new();
    private readonly List<Collider2D> _scratchColliders = new();
    private readonly ShapeWriter _writer;
    private SolverIterations _iterations;
    internal int _stepIndex;

    /// <summary>A world whose layer matrix comes from the content file <c>content/data/physics-layers.json</c>.</summary>
    public PhysicsWorld()
        : this(DefaultLayerFile)
    {
    }

    /// <summary>A world whose layer matrix comes from <paramref name="layerFile"/>; null keeps every layer colliding.</summary>
    public PhysicsWorld(string? layerFile)
    {
        LayerFile = layerFile;
        // Pairs are found inside the step only: Aether pairs every waiting proxy whenever a body is added,
        // and a shatter that adds its pieces one by one would pair the pieces already made once per new piece.
        _broadPhase = new BodyPairBroadPhase { PairingHeld = true };
        _world = new World(_broadPhase) { Gravity = AVector2.Zero };
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.ContactFilter = OnContactFilter;
        _world.JointRemoved = OnJointRemoved;
        _ground = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        _writer = new ShapeWriter(this);
        _iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = false,
        };
        _queryFixture = OnQueryFixture;
        _rayFixture = OnRayFixture;
        _sweepFixture = OnSweepFixture;
        ResetLayerMatrix();
    }

    /// <summary>Path of the layer matrix shipped with the game.</summary>
    public static string DefaultLayerFile => Path.Combine(AppContext.BaseDirectory, "content", "data", "physics-layers.json");

    public string? LayerFile { get; }

    /// <summary>Bodies faster than this (world units per second) get continuous collision against moving bodies too.</summary>
    public float AutoBulletSpeed { get; set; } = 50f;

    /// <summary>
    /// World units a body may travel in one step before continuous collision is needed that step.
    /// Aether's continuous pass allocates for every candidate contact, so a world of slow bodies skips it.
    /// </summary>
    public float ContinuousTravelPerStep { get; set; } = 0.25f;

    /// <summary>Whether the last step kept fast bodies from passing through thin shapes: by its own sweep of round ones, or Aether's continuous pass.</summary>
    public bool LastStepWasContinuous { get; private set; }

    private bool _anyBullet;

    /// <summary>Milliseconds the last fixed step spent in Aether, measured here.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Aether steps the last fixed step was cut into (more than 1 only for bodies beyond the per-step cap).</summary>
    public int LastSubSteps { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public int StepCount => _stepIndex;

    public int ColliderCount => _colliders.Count;

    /// <summary>Shapes in the broad phase: one per circle of a piece, per box, per convex part of a polygon.</summary>
    public int ShapeCount => _world.ProxyCount;

    /// <summary>Pairs of shapes whose boxes overlap, touching or not: the contacts Aether keeps and updates every step.</summary>
    public int PotentialContactCount => _world.ContactManager.ContactCount;

    /// <summary>Pairs of shapes the broad phase has handed to Aether's contact manager so far.</summary>
    internal long PairsOffered => _world.ContactManager.BroadPhase is BodyPairBroadPhase broadPhase ? broadPhase.PairsOffered : 0;

    /// <summary>Moved shapes a body needs before the broad phase sweeps it whole; int.MaxValue queries every shape on its own.</summary>
    internal int BodySweepMinimum
    {
        get => _broadPhase.BodySweepMinimum;
        set => _broadPhase.BodySweepMinimum = value;
    }

    /// <summary>Bodies the broad phase has paired by one sweep so far.</summary>
    internal long BodiesSwept => _broadPhase.BodiesSwept;

    private static GameEngine? _warnedEngine;

    /// <summary>The world of the engine a physics behaviour was enabled in; says once per engine when there is none.</summary>
    internal static PhysicsWorld? For(SceneBehaviour behaviour)
    {
        GameEngine engine = behaviour.Engine;
        PhysicsWorld? world = Of(engine);
        if (world == null && !ReferenceEquals(_warnedEngine, engine))
        {
            _warnedEngine = engine;
            Log.Warning($"{behaviour.GetType().Name} on \"{behaviour.SceneObject.Name}\" found no PhysicsWorld: add one with engine.AddSystem(new PhysicsWorld()). Physics stays off in this engine.");
        }
        return world;
    }

    /// <summary>The world of <paramref name="engine"/>, or null when it has none.</summary>
    public static PhysicsWorld? Of(GameEngine engine)
    {
        EngineWorld? cached = _cached;
        if (cached != null && ReferenceEquals(cached.Engine, engine)) return cached.World;
        PhysicsWorld? world = engine.GetSystem<PhysicsWorld>();
        if (world != null) _cached = new EngineWorld(engine, world);
        return world;
    }

    protected internal override void OnAttached()
    {
        _cached = new EngineWorld(Engine, this);
        if (LayerFile != null) LoadLayerMatrix(LayerFile);
    }

    protected internal override void OnFixedStep(float step)
    {
        if (!(step > 0f)) return;
        float fastest = PrepareStep(step, out float fastestUnswept);
        // Aether clamps a body to 2 of its units per step and slows it down for good; cut the step instead.
        int subSteps = Math.Clamp((int)MathF.Ceiling(fastest * step / (2f * 0.9f)), 1, MaxSubSteps);
        // Slower bodies cannot pass through anything in one step: spare them the continuous pass. Fast round
        // bodies are swept here before each step and do not need it either.
        bool continuous = _anyBullet || fastestUnswept * WorldPerPhysics * step / subSteps > ContinuousTravelPerStep;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
        LastStepWasContinuous = continuous || _sweptBodies.Count > 0;
        long start = Stopwatch.GetTimestamp();
        float subStep = step / subSteps;
        _broadPhase.PairingHeld = false;
        try
        {
            for (int i = 0; i < subSteps; i++)
            {
                if (_sweptBodies.Count > 0) SweepFastBodies(subStep);
                _world.Step(subStep, ref _iterations);
                // A body slowed by its sweep ends the step just inside what it struck. A step of no time (Aether
                // then only updates its contacts) reports the touch at once, where the body struck, as the
                // continuous pass would: a meteor craters where it lands, not where it bounced to a step later.
                if (_sweptBodies.Count > 0 && RestoreSweptSpeeds()) _world.Step(0f, ref _iterations);
            }
        }
        finally
        {
            _broadPhase.PairingHeld = true;
        }
        _world.ClearForces();
        LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastSubSteps = subSteps;
        WriteBack();
        GatherStays();
        ResolveSuspended();
        _stepIndex++;
        Dispatch();
    }

    protected internal override void OnSceneUnloaded() => ForgetContacts();

    protected internal override void OnShutdown()
    {
        _world.Clear();
        ForgetContacts();
        _links.Clear();
        _colliders.Clear();
        if (_cached?.World == this) _cached = null;
    }

    /// <summary>Simulated PhysicsBodies.</summary>
    public int ActiveBodyCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _links.Count; i++)
                if (_links[i].Owner != null && _links[i].Body.Enabled) count++;
            return count;
        }
    }

    /// <summary>Adds every simulated PhysicsBody to <paramref name="into"/>; returns how many.</summary>
    public int GetSimulatedBodies(List<PhysicsBody> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int count = 0;
        for (int i = 0; i < _links.Count; i++)
        {
            BodyLink link = _links[i];
            if (link.Owner == null || !link.Body.Enabled) continue;
            into.Add(link.Owner);
            count++;
        }
        return count;
    }

    /// <summary>Counts simulated PhysicsBodies per layer of their object into <paramref name="perLayer"/> (cleared first); returns the total.</summary>
    public int CountActiveBodiesPerLayer(Span<int> perLayer)
    {
        perLayer.Clear();
        int total = 0;
        for (int i = 0; i < _links.Count; i++)
        {
            BodyLink link = _links[i];
            if (link.Owner == null || !link.Body.Enabled) continue;
            total++;
            int layer = link.Object.Layer;
            if ((uint)layer < (uint)perLayer.Length) perLayer[layer]++;
        }
        return total;
    }

    /// <summary>As the span overload, into a dictionary keyed by layer; layers without bodies are left out.</summary>
    public int CountActiveBodiesPerLayer(Dictionary<int, int> perLayer)
    {
        ArgumentNullException.ThrowIfNull(perLayer);
        perLayer.Clear();
        int total = 0;
        for (int i = 0; i < _links.Count; i++)
        {
            BodyLink link = _links[i];
            if (link.Owner == null || !link.Body.Enabled) continue;
            total++;
            int layer = link.Object.Layer;
            perLayer[layer] = perLayer.TryGetValue(layer, out int n) ? n + 1 : 1;
        }
        return total;
    }

    private sealed record EngineWorld(GameEngine Engine, PhysicsWorld World);
}
