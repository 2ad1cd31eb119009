using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Shatterfield.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using static Shatterfield.Engine.Physics.PhysicsUnits;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// A rigid body that moves its object: velocities in world units and degrees per second, forces in mass times
/// world units per second squared. After every step the object is put where the body is; when game code moves
/// the object, the body is put there before the next step. Values set before the body joins the simulation
/// are kept and applied when it does.
/// </summary>
public sealed class PhysicsBody : SceneBehaviour
{
    internal PhysicsWorld? _world;
    internal BodyLink? _link;
    internal bool _removed;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass;
    private float _drag;
    private float _angularDrag;
    private bool _kinematic;
    private bool _freezeRotation;
    private bool _simulated = true;
    private bool _bullet;
    private Vector2 _pendingForce;
    private Vector2 _pendingImpulse;
    private float _pendingTorque;
    private float _pendingAngularImpulse;

    private Body? Live => _link?.Body;

    private object? _collisionGroup;

    /// <summary>
    /// Bodies that share a group never touch each other: the pieces of one broken body, which lie against each
    /// other along every crack. Their pairs are turned away before the physics engine sees them. Set it before
    /// the body's colliders get their shapes; a later change ends the group's current contacts at the next step.
    /// </summary>
    public object? CollisionGroup
    {
        get => _collisionGroup;
        set
        {
            if (ReferenceEquals(_collisionGroup, value)) return;
            _collisionGroup = value;
            if (_link != null) PhysicsWorld.RefilterBody(_link);
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Live is { } b ? ToWorld(b.LinearVelocity) : _velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = value;
            if (Live is { } b) b.LinearVelocity = ToPhysics(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Live is { } b ? b.AngularVelocity * DegreesPerRadian : _angularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            _angularVelocity = value;
            if (Live is { } b) b.AngularVelocity = value * RadiansPerDegree;
        }
    }

    /// <summary>The body's mass. Setting it overrides the mass its colliders' densities give; 0 or less goes back to those.</summary>
    public float Mass
    {
        get => Live is { } b ? b.Mass : _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 0f ? value : 0f;
            if (_link != null && _world != null) PhysicsWorld.RefreshMass(_link);
        }
    }

    /// <summary>Whether the mass was set directly.</summary>
    public bool HasMassOverride => _mass > 0f;

    internal float MassOverride => _mass;

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (Live is { } b) b.LinearDamping = _drag;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (Live is { } b) b.AngularDamping = _angularDrag;
        }
    }

    /// <summary>A kinematic body moves only by its velocity and by MovePosition; nothing pushes it.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Live is { } b)
            {
                b.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
                if (_world != null) PhysicsWorld.RefreshMass(_link!);
            }
        }
    }

    /// <summary>Keeps the body from turning.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Live is { } b)
            {
                b.FixedRotation = value;
                if (_world != null) PhysicsWorld.RefreshMass(_link!);
            }
        }
    }

    /// <summary>Off takes the body and its colliders out of the simulation and out of queries, keeping its state.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (_link != null && _world != null) PhysicsWorld.RefreshEnabled(this);
        }
    }

    /// <summary>Continuous collision against other moving bodies too (the world also does this for fast bodies by itself).</summary>
    public bool IsBullet
    {
        get => _bullet;
        set => _bullet = value;
    }

    /// <summary>Whether the body is in the simulation now.</summary>
    public bool IsSimulating => Live is { Enabled: true };

    /// <summary>Where the body is, in world units (its object's position after each step).</summary>
    public Vector2 Position => Live is { } b ? ToWorld(b.Position) : SceneObject.Position2D;

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation => Live is { } b ? b.Rotation * DegreesPerRadian : SceneObject.AngleZ;

    /// <summary>Centre of mass in world units.</summary>
    public Vector2 WorldCenterOfMass => Live is { } b ? ToWorld(b.WorldCenter) : SceneObject.Position2D;

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        Live is { } b ? ToWorld(b.GetLinearVelocityFromWorldPoint(ToPhysics(worldPoint))) : _velocity;

    public bool IsSleeping => Live is { Awake: false };

    public void WakeUp()
    {
        if (Live is { } b) b.Awake = true;
    }

    /// <summary>A force for this step at the centre of mass.</summary>
    public void AddForce(Vector2 force)
    {
        if (!IsFinite(force)) return;
        if (Live is { } b) b.ApplyForce(ToPhysics(force));
        else _pendingForce += force;
    }

    /// <summary>A force for this step at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint)) return;
        if (Live is { } b) b.ApplyForce(ToPhysics(force), ToPhysics(worldPoint));
        else _pendingForce += force;
    }

    /// <summary>An instant change of momentum at the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (!IsFinite(impulse)) return;
        if (Live is { } b) b.ApplyLinearImpulse(ToPhysics(impulse));
        else _pendingImpulse += impulse;
    }

    /// <summary>An instant change of momentum at a world point.</summary>
    public void AddImpulseAtPosition(Vector2 impulse, Vector2 worldPoint)
    {
        if (!IsFinite(impulse) || !IsFinite(worldPoint)) return;
        if (Live is { } b) b.ApplyLinearImpulse(ToPhysics(impulse), ToPhysics(worldPoint));
        else _pendingImpulse += impulse;
    }

    /// <summary>A torque for this step, mass times world units squared per second squared (radian measure).</summary>
    public void AddTorque(float torque)
    {
        if (!float.IsFinite(torque)) return;
        if (Live is { } b) b.ApplyTorque(torque * TorqueToPhysics);
        else _pendingTorque += torque;
    }

    /// <summary>An instant change of angular momentum.</summary>
    public void AddAngularImpulse(float impulse)
    {
        if (!float.IsFinite(impulse)) return;
        if (Live is { } b) b.ApplyAngularImpulse(impulse * TorqueToPhysics);
        else _pendingAngularImpulse += impulse;
    }

    /// <summary>Moves the body to a world position during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!IsFinite(position)) return;
        if (_link == null)
        {
            SceneObject.Position2D = position;
            return;
        }
        _link.HasMoveTarget = true;
        _link.MoveTarget = ToPhysics(position);
    }

    /// <summary>Turns the body to an angle in degrees during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        if (_link == null)
        {
            SceneObject.AngleZ = degrees;
            return;
        }
        _link.HasRotateTarget = true;
        _link.RotateTarget = degrees * RadiansPerDegree;
    }

    /// <summary>Copies the values kept so far onto a fresh Aether body.</summary>
    internal void ApplyTo(Body body)
    {
        body.BodyType = _kinematic ? BodyType.Kinematic : BodyType.Dynamic;
        body.FixedRotation = _freezeRotation;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.LinearVelocity = ToPhysics(_velocity);
        body.AngularVelocity = _angularVelocity * RadiansPerDegree;
    }

    internal bool HasPendingPushes => _pendingForce != Vector2.Zero || _pendingImpulse != Vector2.Zero || _pendingTorque != 0f || _pendingAngularImpulse != 0f;

    /// <summary>Pushes given before the body existed, applied at its first step, once its mass is known.</summary>
    internal void ApplyPendingPushes(Body body)
    {
        if (_pendingForce != Vector2.Zero) body.ApplyForce(ToPhysics(_pendingForce));
        if (_pendingImpulse != Vector2.Zero) body.ApplyLinearImpulse(ToPhysics(_pendingImpulse));
        if (_pendingTorque != 0f) body.ApplyTorque(_pendingTorque * TorqueToPhysics);
        if (_pendingAngularImpulse != 0f) body.ApplyAngularImpulse(_pendingAngularImpulse * TorqueToPhysics);
        _pendingForce = Vector2.Zero;
        _pendingImpulse = Vector2.Zero;
        _pendingTorque = 0f;
        _pendingAngularImpulse = 0f;
    }

    /// <summary>Keeps the last simulated values when the Aether body goes away.</summary>
    internal void KeepState(Body body)
    {
        _velocity = ToWorld(body.LinearVelocity);
        _angularVelocity = body.AngularVelocity * DegreesPerRadian;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    protected override void OnEnabled()
    {
        _world = PhysicsWorld.For(this);
        _world?.EnableBody(this);
    }

    protected override void OnDisabled()
    {
        if (_world != null) PhysicsWorld.RefreshEnabled(this);
    }

    protected override void OnDestroyed() => _world?.RemoveBody(this);
}
