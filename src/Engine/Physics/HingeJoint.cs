using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Shatterfield.Engine.Core;
using static Shatterfield.Engine.Physics.PhysicsUnits;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// Pins this object's body to a connected body, or to a point in the world, so that the two turn about a
/// shared anchor. Angles in degrees; the joint is made when the behaviour is enabled and dropped when it is
/// disabled, destroyed, or when either body leaves the world.
/// </summary>
public sealed class HingeJoint : SceneBehaviour
{
    internal PhysicsWorld? _world;
    internal RevoluteJoint? _joint;
    private PhysicsBody? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConnectedAnchor = true;
    private bool _enableCollision;
    private bool _useLimits;
    private float _lowerAngle;
    private float _upperAngle;
    private bool _useMotor;
    private float _motorSpeed;
    private float _maxMotorTorque;

    /// <summary>The other body; null pins this body to the world.</summary>
    public PhysicsBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>The pin in this object's local space.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>The pin on the connected body in its object's local space (a world point without one); used when not automatic.</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            Rebuild();
        }
    }

    /// <summary>Puts the connected pin where this object's pin is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConnectedAnchor;
        set
        {
            _autoConnectedAnchor = value;
            Rebuild();
        }
    }

    /// <summary>Whether the two hinged bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            if (_joint == null) return;
            _joint.CollideConnected = value;
            _world?.OfferPairsAgain(_joint.BodyA);
            _world?.OfferPairsAgain(_joint.BodyB);
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            ApplySettings();
        }
    }

    /// <summary>Lowest joint angle in degrees.</summary>
    public float LowerAngle
    {
        get => _lowerAngle;
        set
        {
            _lowerAngle = value;
            ApplySettings();
        }
    }

    /// <summary>Highest joint angle in degrees.</summary>
    public float UpperAngle
    {
        get => _upperAngle;
        set
        {
            _upperAngle = value;
            ApplySettings();
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            ApplySettings();
        }
    }

    /// <summary>Motor speed in degrees per second.</summary>
    public float MotorSpeed
    {
        get => _motorSpeed;
        set
        {
            _motorSpeed = value;
            ApplySettings();
        }
    }

    /// <summary>Largest torque the motor applies (world units, as AddTorque).</summary>
    public float MaxMotorTorque
    {
        get => _maxMotorTorque;
        set
        {
            _maxMotorTorque = MathF.Max(0f, value);
            ApplySettings();
        }
    }

    /// <summary>Whether the joint is in the world now.</summary>
    public bool IsConnected => _joint != null;

    /// <summary>Angle of the connected body relative to this one since the joint was made, degrees.</summary>
    public float JointAngle => _joint != null ? _joint.JointAngle * DegreesPerRadian : 0f;

    /// <summary>Degrees per second.</summary>
    public float JointSpeed => _joint != null ? _joint.JointSpeed * DegreesPerRadian : 0f;

    /// <summary>The pin in world space.</summary>
    public Vector2 WorldAnchor => _joint != null ? ToWorld(_joint.WorldAnchorA) : Project(SceneObject.TransformPoint(new Vector3(_anchor, 0f)));

    internal void ApplySettings()
    {
        if (_joint == null) return;
        _joint.CollideConnected = _enableCollision;
        float lower = MathF.Min(_lowerAngle, _upperAngle) * RadiansPerDegree;
        float upper = MathF.Max(_lowerAngle, _upperAngle) * RadiansPerDegree;
        _joint.SetLimits(lower, upper);
        _joint.LimitEnabled = _useLimits;
        _joint.MotorSpeed = _motorSpeed * RadiansPerDegree;
        _joint.MaxMotorTorque = _maxMotorTorque * TorqueToPhysics;
        _joint.MotorEnabled = _useMotor;
    }

    internal Vector2 WorldPinA() => Project(SceneObject.TransformPoint(new Vector3(_anchor, 0f)));

    internal Vector2 WorldPinB()
    {
        if (_autoConnectedAnchor) return WorldPinA();
        if (_connectedBody != null && !_connectedBody.IsDestroyed)
            return Project(_connectedBody.SceneObject.TransformPoint(new Vector3(_connectedAnchor, 0f)));
        return _connectedAnchor;
    }

    private static Vector2 Project(Vector3 v) => new(v.X, v.Y);

    private void Rebuild()
    {
        if (_world == null || !IsActiveAndEnabled) return;
        _world.RemoveJoint(this);
        _world.AddJoint(this);
    }

    protected override void OnEnabled()
    {
        _world = PhysicsWorld.For(this);
        _world?.AddJoint(this);
    }

    protected override void OnDisabled() => _world?.RemoveJoint(this);
}
