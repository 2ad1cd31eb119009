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

    /// <summary>Whether the last step ran Aether's continuous-collision pass.</summary>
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
        float fastest = PrepareStep(step);
        // Aether clamps a body to 2 of its units per step and slows it down for good; cut the step instead.
        int subSteps = Math.Clamp((int)MathF.Ceiling(fastest * step / (2f * 0.9f)), 1, MaxSubSteps);
        // Slower bodies cannot pass through anything in one step: spare them the continuous pass.
        bool continuous = _anyBullet || fastest * WorldPerPhysics * step / subSteps > ContinuousTravelPerStep;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
        LastStepWasContinuous = continuous;
        long start = Stopwatch.GetTimestamp();
        float subStep = step / subSteps;
        _broadPhase.PairingHeld = false;
        try
        {
            for (int i = 0; i < subSteps; i++) _world.Step(subStep, ref _iterations);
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

    // ---- bodies ----

    internal static PhysicsBody? FindBody(SceneObject obj)
    {
        for (SceneObject? node = obj; node != null; node = node.Parent)
        {
            IReadOnlyList<SceneBehaviour> behaviours = node.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is PhysicsBody body && !body._removed && !body.IsDestroyed) return body;
        }
        return null;
    }

    private BodyLink LinkOf(PhysicsBody owner)
    {
        if (owner._link != null) return owner._link;
        SceneObject obj = owner.SceneObject;
        Body body = _world.CreateBody(ToPhysics(obj.Position2D), obj.AngleZ * RadiansPerDegree, BodyType.Dynamic);
        body.Enabled = false;
        body.Tag = owner;
        owner.ApplyTo(body);
        var link = new BodyLink(body, obj, owner);
        owner._link = link;
        AddLink(link);
        RefreshMass(link);
        return link;
    }

    private BodyLink CreateStaticLink(SceneObject obj)
    {
        Body body = _world.CreateBody(ToPhysics(obj.Position2D), obj.AngleZ * RadiansPerDegree, BodyType.Static);
        var link = new BodyLink(body, obj, null);
        AddLink(link);
        return link;
    }

    private void AddLink(BodyLink link)
    {
        link.Slot = _links.Count;
        _links.Add(link);
        link.SeenVersion = link.Object.PlacementVersion;
        link.WrittenPosition = link.Body.Position;
        link.WrittenAngle = link.Body.Rotation;
    }

    private void RemoveLink(BodyLink link)
    {
        if (link.Slot >= 0)
        {
            int last = _links.Count - 1;
            BodyLink moved = _links[last];
            _links[link.Slot] = moved;
            moved.Slot = link.Slot;
            _links.RemoveAt(last);
            link.Slot = -1;
        }
        if (link.Body.World == _world) _world.Remove(link.Body);
    }

    internal void EnableBody(PhysicsBody owner)
    {
        BodyLink link = LinkOf(owner);
        RefreshEnabled(owner);
        // Colliders below this body that sat on an ancestor's body or a static one move over to it.
        _scratchColliders.Clear();
        CollectColliders(owner.SceneObject, _scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider2D c = _scratchColliders[i];
            if (c._slot < 0 || c._parked || c._link == link || FindBody(c.SceneObject) != owner) continue;
            DetachCollider(c, bodyGone: false);
            AttachCollider(c);
        }
        _scratchColliders.Clear();
    }

    internal static void RefreshEnabled(PhysicsBody owner)
    {
        BodyLink? link = owner._link;
        if (link == null) return;
        bool on = owner.IsActiveAndEnabled && owner.Simulated && !owner._removed;
        Body body = link.Body;
        if (body.Enabled == on) return;
        if (on)
        {
            Teleport(link);
            body.Enabled = true;
            body.Awake = true;
        }
        else
        {
            body.Enabled = false;
        }
    }

    internal void RemoveBody(PhysicsBody owner)
    {
        owner._removed = true;
        BodyLink? link = owner._link;
        if (link == null) return;
        owner.KeepState(link.Body);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(link.Colliders);
        RemoveLink(link);
        owner._link = null;
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider2D c = _scratchColliders[i];
            c._fixtures.Clear();
            c._liveFixtures = 0;
            c._link = null;
        }
        link.Colliders.Clear();
        // Colliders that outlive their body fall back to an ancestor's body or a static one.
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider2D c = _scratchColliders[i];
            if (c._slot >= 0 && c.IsActiveAndEnabled) AttachCollider(c);
        }
        _scratchColliders.Clear();
    }

    internal static void RefreshMass(BodyLink link)
    {
        PhysicsBody? owner = link.Owner;
        Body body = link.Body;
        if (owner == null || body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        float wanted = owner.MassOverride;
        if (wanted <= 0f) return;
        float computed = body.Mass;
        AVector2 centre = body.LocalCenter;
        float centralInertia = body.Inertia - computed * PhysicsUnits.Dot(centre, centre);
        body.Mass = wanted;
        if (!owner.FreezeRotation && centralInertia > 0f && computed > 0f)
            body.Inertia = centralInertia * (wanted / computed) + wanted * PhysicsUnits.Dot(centre, centre);
    }

    private static void CollectColliders(SceneObject node, List<Collider2D> into)
    {
        IReadOnlyList<SceneBehaviour> behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Collider2D c) into.Add(c);
        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectColliders(children[i], into);
    }

    // ---- colliders ----

    internal void RegisterCollider(Collider2D c)
    {
        if (c._slot >= 0) return;
        c._slot = _colliders.Count;
        _colliders.Add(c);
        AttachCollider(c);
    }

    internal void EnableCollider(Collider2D c)
    {
        if (c._slot < 0)
        {
            RegisterCollider(c);
            return;
        }
        c._parked = false;
        BodyLink? link = c._link;
        if (link == null || c.SceneObject.Parent != c._knownParent || FindBody(c.SceneObject) != link.Owner)
        {
            DetachCollider(c, bodyGone: false);
            AttachCollider(c);
            return;
        }
        if (c._dirtyQueued)
        {
            BuildShapes(c);
            return;
        }
        float density = MathF.Max(0f, c.Density) * DensityToPhysics;
        for (int i = 0; i < c._liveFixtures; i++) c._fixtures[i].Shape.Density = density;
        ApplyFilters(c);
        RefreshMass(link);
    }

    internal static void DisableCollider(Collider2D c)
    {
        if (c._slot < 0 || c._parked) return;
        c._parked = true;
        BodyLink? link = c._link;
        if (link == null) return;
        for (int i = 0; i < c._liveFixtures; i++)
        {
            Fixture f = c._fixtures[i];
            f.CollisionCategories = Category.None;
            if (f.Shape.Density != 0f) f.Shape.Density = 0f;
        }
        RefreshMass(link);
    }

    internal void UnregisterCollider(Collider2D c)
    {
        if (c._slot < 0) return;
        DetachCollider(c, bodyGone: false);
        int last = _colliders.Count - 1;
        Collider2D moved = _colliders[last];
        _colliders[c._slot] = moved;
        moved._slot = c._slot;
        _colliders.RemoveAt(last);
        c._slot = -1;
        c._dirtyQueued = false;
        c._parked = false;
    }

    internal void ForgetCollider(Collider2D c)
    {
        UnregisterCollider(c);
        ForgetIgnoredPairs(c);
    }

    private void AttachCollider(Collider2D c)
    {
        SceneObject obj = c.SceneObject;
        PhysicsBody? owner = FindBody(obj);
        BodyLink link = owner != null ? LinkOf(owner) : CreateStaticLink(obj);
        c._link = link;
        link.Colliders.Add(c);
        c._lastBodyObject = link.Object;
        c._knownParent = obj.Parent;
        c._appliedLayer = CheckedLayer(c);
        c._appliedTrigger = c.IsTrigger;
        c._seenVersion = obj.PlacementVersion;
        c._toBody = BodyFrameOf(c, link);
        BuildShapes(c);
    }

    private void DetachCollider(Collider2D c, bool bodyGone)
    {
        BodyLink? link = c._link;
        if (link == null) return;
        c._shapeStamp = int.MinValue;
        link.Colliders.Remove(c);
        if (link.IsStatic) RemoveLink(link);
        else if (!bodyGone) RemoveFixtures(c, link);
        c._fixtures.Clear();
        c._liveFixtures = 0;
        c._link = null;
        if (!link.IsStatic && !bodyGone) RefreshMass(link);
    }

    private static void RemoveFixtures(Collider2D c, BodyLink link)
    {
        Body body = link.Body;
        List<Fixture> fixtures = c._fixtures;
        // Each removal recomputes a dynamic body's mass over all its fixtures; a kinematic body skips that.
        bool shortcut = fixtures.Count > 16 && link.Colliders.Count == 0 && body.BodyType == BodyType.Dynamic;
        if (shortcut) body.BodyType = BodyType.Kinematic;
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].Body == body) body.Remove(fixtures[i]);
        if (shortcut) body.BodyType = BodyType.Dynamic;
    }

    internal void QueueShapeRebuild(Collider2D c)
    {
        if (c._dirtyQueued || c._slot < 0) return;
        c._dirtyQueued = true;
        _shapeQueue.Add(c);
    }

    internal void RebuildShapesNow(Collider2D c)
    {
        // A parked collider rebuilds when it is enabled again.
        if (!c._dirtyQueued || c._parked) return;
        c._dirtyQueued = false;
        if (c._link != null) BuildShapes(c);
    }

    private void FlushShapeQueue()
    {
        if (_shapeQueue.Count == 0) return;
        for (int i = 0; i < _shapeQueue.Count; i++) RebuildShapesNow(_shapeQueue[i]);
        _shapeQueue.Clear();
    }

    private void BuildShapes(Collider2D c)
    {
        c._dirtyQueued = false;
        BodyLink link = c._link!;
        // A layer set after the collider was made but before its shapes: the new fixtures take it as they are
        // made, instead of being filtered once more at the next step.
        if (c.SceneObject.Layer != c._rawLayer)
        {
            c._appliedLayer = CheckedLayer(c);
            ApplyFilters(c);
        }
        // Contacts that drop while the shapes are replaced wait for the next step before they count as ended.
        c._shapeStamp = _stepIndex;
        _writer.Begin(c, link.Body, c._toBody);
        c.WriteShapes(_writer);
        _writer.End();
        RefreshMass(link);
    }

    private void RecreateFixtures(Collider2D c)
    {
        BodyLink link = c._link!;
        c._shapeStamp = int.MinValue;
        if (link.IsStatic)
        {
            for (int i = 0; i < c._fixtures.Count; i++) link.Body.Remove(c._fixtures[i]);
        }
        else
        {
            link.Colliders.Remove(c);
            RemoveFixtures(c, link);
            link.Colliders.Add(c);
        }
        c._fixtures.Clear();
        c._liveFixtures = 0;
        BuildShapes(c);
    }

    private static int CheckedLayer(Collider2D c)
    {
        int layer = c.SceneObject.Layer;
        c._rawLayer = layer;
        if (LayerMask.IsValidLayer(layer)) return layer;
        if (!c._warnedLayer)
        {
            c._warnedLayer = true;
            Log.Warning($"\"{c.SceneObject.Name}\" is on physics layer {layer}, outside 0 to 30: its colliders act as layer 0.");
        }
        return 0;
    }

    /// <summary>Collider-local to body-local, world units: everything between the collider and the body object, plus the body object's scale.</summary>
    private static Matrix3x2 BodyFrameOf(Collider2D c, BodyLink link)
    {
        SceneObject obj = c.SceneObject;
        Vector3 bodyScale = link.Object.LossyScale;
        if (obj == link.Object) return Matrix3x2.CreateScale(bodyScale.X, bodyScale.Y);
        Matrix3x2 m = Matrix3x2.Identity;
        for (SceneObject? node = obj; node != null && node != link.Object; node = node.Parent)
        {
            Vector3 s = node.LocalScale;
            Vector3 p = node.LocalPosition;
            m *= Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(node.LocalAngleZ * RadiansPerDegree) * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
        return m * Matrix3x2.CreateScale(bodyScale.X, bodyScale.Y);
    }

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e &&
               MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    // ---- joints ----

    internal void AddJoint(HingeJoint hinge)
    {
        if (hinge._joint != null) return;
        PhysicsBody? own = FindBody(hinge.SceneObject);
        if (own == null)
        {
            Log.Warning($"The hinge on \"{hinge.SceneObject.Name}\" has no PhysicsBody on its object or above it: it holds nothing.");
            return;
        }
        BodyLink a = LinkOf(own);
        Body other = _ground;
        PhysicsBody? connected = hinge.ConnectedBody;
        if (connected != null)
        {
            if (connected.IsDestroyed || connected._removed) return;
            BodyLink b = LinkOf(connected);
            SyncPlacement(b);
            other = b.Body;
        }
        if (other == a.Body) return;
        SyncPlacement(a);
        AVector2 pinA = ToPhysics(hinge.WorldPinA());
        AVector2 pinB = ToPhysics(hinge.WorldPinB());
        var joint = new RevoluteJoint(a.Body, other, a.Body.GetLocalPoint(pinA), other.GetLocalPoint(pinB), false) { Tag = hinge };
        _world.Add(joint);
        hinge._joint = joint;
        hinge.ApplySettings();
        a.Body.Awake = true;
        other.Awake = true;
    }

    internal void RemoveJoint(HingeJoint hinge)
    {
        RevoluteJoint? joint = hinge._joint;
        hinge._joint = null;
        if (joint != null && joint.World == _world)
        {
            _world.Remove(joint);
            OfferPairsAgain(joint.BodyA);
            OfferPairsAgain(joint.BodyB);
        }
    }

    /// <summary>
    /// Has the broad phase offer every pair of a body's fixtures at the next step, for a change it cannot see:
    /// bodies held apart by a joint may collide once it is gone.
    /// </summary>
    internal void OfferPairsAgain(Body? body)
    {
        if (body == null || body.World != _world) return;
        IBroadPhase broadPhase = _world.ContactManager.BroadPhase;
        foreach (Fixture fixture in body.FixtureList)
            for (int i = 0; i < fixture.ProxyCount; i++) broadPhase.TouchProxy(fixture.Proxies[i].ProxyId);
    }

    private void OnJointRemoved(World sender, Joint joint)
    {
        if (joint.Tag is HingeJoint hinge && hinge._joint == joint) hinge._joint = null;
    }

    // ---- the step ----

    /// <summary>Brings Aether in line with the scene; returns the fastest body's speed in Aether units.</summary>
    private float PrepareStep(float step)
    {
        FlushShapeQueue();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if (c._parked) continue;
            SceneObject obj = c.SceneObject;
            if (obj.Parent != c._knownParent)
            {
                DetachCollider(c, bodyGone: false);
                AttachCollider(c);
                continue;
            }
            if (c._link == null) continue;
            if (c.IsTrigger != c._appliedTrigger)
            {
                c._appliedTrigger = c.IsTrigger;
                RecreateFixtures(c);
            }
            if (obj.Layer != c._rawLayer)
            {
                c._appliedLayer = CheckedLayer(c);
                ApplyFilters(c);
            }
            if (obj.PlacementVersion != c._seenVersion)
            {
                c._seenVersion = obj.PlacementVersion;
                Matrix3x2 frame = BodyFrameOf(c, c._link);
                if (!Near(frame, c._toBody))
                {
                    c._toBody = frame;
                    BuildShapes(c);
                }
            }
        }

        float fastest = 0f;
        _anyBullet = false;
        float inverseStep = 1f / step;
        for (int i = 0; i < _links.Count; i++)
        {
            BodyLink link = _links[i];
            Body body = link.Body;
            SyncPlacement(link);
            if (link.IsStatic) continue;
            if (link.Owner!.HasPendingPushes && body.Enabled) link.Owner.ApplyPendingPushes(body);
            if (!body.Enabled)
            {
                link.HasMoveTarget = false;
                link.HasRotateTarget = false;
                continue;
            }
            if (link.HasMoveTarget || link.HasRotateTarget)
            {
                link.RestoreVelocity = true;
                link.VelocityBeforeMove = body.LinearVelocity;
                link.AngularVelocityBeforeMove = body.AngularVelocity;
                if (link.HasMoveTarget) body.LinearVelocity = (link.MoveTarget - body.Position) * inverseStep;
                if (link.HasRotateTarget) body.AngularVelocity = WrapAngle(link.RotateTarget - body.Rotation) * inverseStep;
                body.Awake = true;
                link.HasMoveTarget = false;
                link.HasRotateTarget = false;
            }
            float speed = body.LinearVelocity.Length();
            if (speed > fastest) fastest = speed;
            bool bullet = link.Owner!.IsBullet || speed * WorldPerPhysics > AutoBulletSpeed;
            if (body.IsBullet != bullet) body.IsBullet = bullet;
            if (bullet) _anyBullet = true;
        }
        return fastest;
    }

    private static void SyncPlacement(BodyLink link)
    {
        if (link.Object.PlacementVersion != link.SeenVersion) Teleport(link);
    }

    private static void Teleport(BodyLink link)
    {
        SceneObject obj = link.Object;
        Body body = link.Body;
        AVector2 position = ToPhysics(obj.Position2D);
        float current = body.Rotation;
        // Keep the body's angle continuous so hinge limits do not see a jump of a whole turn.
        float angle = current + WrapAngle(obj.AngleZ * RadiansPerDegree - current);
        if (position != body.Position || angle != current)
        {
            body.SetTransform(position, angle);
            if (!link.IsStatic) body.Awake = true;
            else WakeTouching(body);
        }
        link.SeenVersion = obj.PlacementVersion;
        link.WrittenPosition = body.Position;
        link.WrittenAngle = body.Rotation;
    }

    /// <summary>Aether leaves contacts between sleeping and static bodies alone; a moved static collider wakes what it meets.</summary>
    internal static void WakeTouching(Body body)
    {
        // Pairs wait for the step, and a sleeping body that a static one now overlaps has no contact yet that
        // would wake it: wake what lies in the moved fixtures' boxes too.
        IBroadPhase? broadPhase = body.World?.ContactManager.BroadPhase;
        if (broadPhase != null)
        {
            foreach (Fixture fixture in body.FixtureList)
            {
                for (int i = 0; i < fixture.ProxyCount; i++)
                {
                    broadPhase.GetFatAABB(fixture.Proxies[i].ProxyId, out AABB box);
                    broadPhase.Query(proxyId =>
                    {
                        Body other = broadPhase.GetProxy(proxyId).Fixture.Body;
                        if (other.BodyType != BodyType.Static && !other.Awake) other.Awake = true;
                        return true;
                    }, ref box);
                }
            }
        }
        for (ContactEdge? edge = body.ContactList; edge != null; edge = edge.Next)
            if (edge.Other.BodyType != BodyType.Static) edge.Other.Awake = true;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            BodyLink link = _links[i];
            if (link.IsStatic) continue;
            Body body = link.Body;
            if (link.RestoreVelocity)
            {
                link.RestoreVelocity = false;
                body.LinearVelocity = link.VelocityBeforeMove;
                body.AngularVelocity = link.AngularVelocityBeforeMove;
            }
            if (!body.Enabled) continue;
            AVector2 position = body.Position;
            float angle = body.Rotation;
            if (position == link.WrittenPosition && angle == link.WrittenAngle) continue;
            SceneObject obj = link.Object;
            if (obj.IsDestroyed) continue;
            float z = obj.Position.Z;
            if (angle != link.WrittenAngle) obj.AngleZ = angle * DegreesPerRadian;
            obj.Position = new Vector3(position.X * WorldPerPhysics, position.Y * WorldPerPhysics, z);
            link.WrittenPosition = position;
            link.WrittenAngle = angle;
            link.SeenVersion = obj.PlacementVersion;
            List<Collider2D> colliders = link.Colliders;
            for (int c = 0; c < colliders.Count; c++) colliders[c]._seenVersion = colliders[c].SceneObject.PlacementVersion;
        }
    }

    private static float WrapAngle(float radians)
    {
        radians %= 2f * MathF.PI;
        if (radians > MathF.PI) radians -= 2f * MathF.PI;
        else if (radians < -MathF.PI) radians += 2f * MathF.PI;
        return radians;
    }
}
