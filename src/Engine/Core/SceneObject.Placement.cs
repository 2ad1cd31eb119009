/*
 * Stores a scene object's placement as local position, rotation and scale, and works out the world
 * matrix and rotation only when they are read. Changes go through MarkPlacementDirty, which flags
 * the object and its descendants; the next world read lets EnsureWorld rebuild from the parent's
 * world values. World setters convert their value into the parent's space and store it as local.
 * Vectors multiply from the left in System.Numerics, so matrix products read from local to world.
 */
using System.Numerics;

namespace Shatterfield.Engine.Core;

public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While true, _localToWorld and _worldRotation are stale and must be read through EnsureWorld.
    /// It starts true so that the first read computes them.
    /// </summary>
    private bool _worldDirty = true;

    /// <summary>Increments whenever the world placement may have changed (own or an ancestor's move).</summary>
    public int PlacementVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            ThrowIfDestroyed();
            _localPosition = value;
            MarkPlacementDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            ThrowIfDestroyed();
            _localRotation = Quaternion.Normalize(value);
            MarkPlacementDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            ThrowIfDestroyed();
            _localScale = value;
            MarkPlacementDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            ThrowIfDestroyed();
            return LocalToWorld.Translation;
        }
        set
        {
            ThrowIfDestroyed();
            if (_parent == null) _localPosition = value;
            else
            {
                // Undoes the parent's whole transform. With an unrotated parent at x = 10 and
                // scale 2, a world x of 14 becomes a local x of (14 - 10) / 2 = 2.
                Matrix4x4.Invert(_parent.LocalToWorld, out Matrix4x4 inverse);
                _localPosition = Vector3.Transform(value, inverse);
            }
            MarkPlacementDirty();
        }
    }

    /// <summary>World position in the plane (x, y).</summary>
    public Vector2 Position2D
    {
        get
        {
            Vector3 p = Position;
            return new Vector2(p.X, p.Y);
        }
        // The current world z is read back and kept, so moving in the plane does not change depth.
        set => Position = new Vector3(value.X, value.Y, Position.Z);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            ThrowIfDestroyed();
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            ThrowIfDestroyed();
            value = Quaternion.Normalize(value);
            // EnsureWorld applies the local rotation and then the parent's, so the parent's
            // inverse comes second here. For turns about z, a world angle of 90 under a parent at
            // 30 gives a local 60.
            _localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation)));
            MarkPlacementDirty();
        }
    }

    /// <summary>World rotation about z in degrees, counter-clockwise from the x axis.</summary>
    public float AngleZ
    {
        get => AngleOf(Rotation);
        set => Rotation = FromAngleZ(value);
    }

    /// <summary>Local rotation about z in degrees.</summary>
    public float LocalAngleZ
    {
        get => AngleOf(_localRotation);
        set => LocalRotation = FromAngleZ(value);
    }

    /// <summary>The object's facing: its local x axis in world space.</summary>
    public Vector2 Facing
    {
        get
        {
            Vector3 x = Vector3.Transform(Vector3.UnitX, Rotation);
            return new Vector2(x.X, x.Y);
        }
    }

    /// <summary>The local y axis in world space.</summary>
    public Vector2 Up
    {
        get
        {
            Vector3 y = Vector3.Transform(Vector3.UnitY, Rotation);
            return new Vector2(y.X, y.Y);
        }
    }

    /// <summary>World scale as far as a scale vector can describe it.</summary>
    public Vector3 LossyScale
    {
        get
        {
            ThrowIfDestroyed();
            Vector3 scale = _localScale;
            // Multiplies the scales axis by axis and ignores rotations between the levels, so it
            // can differ from the matrix when a rotated object has an unevenly scaled ancestor.
            for (SceneObject? p = _parent; p != null; p = p._parent) scale *= p._localScale;
            return scale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse);
            return inverse;
        }
    }

    /// <summary>
    /// Applies scale, rotation and translation, unlike TransformDirection, which only rotates and
    /// so keeps the vector's length.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPlacement(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public static Quaternion FromAngleZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    /// <summary>
    /// Measures where the rotated x axis points in the plane, so the result lies between -180 and
    /// 180: an angle set as 270 reads back as about -90.
    /// </summary>
    public static float AngleOf(Quaternion rotation)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }

    /// <summary>
    /// Divides out the ancestors' scales: a world scale of 6 under scales 2 and 3 stores 1. An axis
    /// whose ancestor product is zero takes the world value undivided. It does not mark the
    /// placement dirty; SetParent does that afterwards.
    /// </summary>
    private void SetLossyScale(Vector3 world)
    {
        Vector3 parentScale = Vector3.One;
        for (SceneObject? p = _parent; p != null; p = p._parent) parentScale *= p._localScale;
        _localScale = new Vector3(
            parentScale.X != 0 ? world.X / parentScale.X : world.X,
            parentScale.Y != 0 ? world.Y / parentScale.Y : world.Y,
            parentScale.Z != 0 ? world.Z / parentScale.Z : world.Z);
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        // Scale comes first and translation last; in another order the object's own scale or
        // rotation would also act on its position.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes any stale ancestors first. The rotation is
            // combined separately, so scale never enters it.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        }
        _worldDirty = false;
    }

    /// <summary>
    /// Descendants are visited even when already dirty, because PlacementVersion must rise for each
    /// change and not just for the first one after a read.
    /// </summary>
    private void MarkPlacementDirty()
    {
        _worldDirty = true;
        PlacementVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkPlacementDirty();
    }
}
