using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

/// <summary>
/// Owns the game camera: it eases towards the drag anchor (held inside a circle around the origin)
/// or towards a followed object, eases its zoom towards the wanted size, and feeds the parallax
/// background. Easing runs on real time, so a paused or slowed game can still be looked around.
/// </summary>
public sealed class CameraControl : Singleton<CameraControl>
{
    /// <summary>The scene in which the camera moves; elsewhere it only feeds the background.</summary>
    public const string GameSceneName = "Game";

    public const string MoveAmountProperty = "_MoveAmount";
    public const string ZoomScaleProperty = "_ZoomScale";

    private const float ZoomEasing = 5f;
    private const float AnchorEasing = 10f;
    private const float FollowEasing = 7f;
    private const float CatchUpSeconds = 0.5f;

    /// <summary>The camera every gesture, weapon and sound measures against.</summary>
    public static Camera? _camera;

    /// <summary>Seconds left of the catch-up flight towards a newly set <see cref="target"/>.</summary>
    public static float moveToTarget = CatchUpSeconds;

    /// <summary>The depth the camera eases to; it pulls back as the zoom grows.</summary>
    public static float cameraPositionZ;

    static CameraControl() => StaticState.Register(StaticScope.Scene, typeof(CameraControl), static () =>
    {
        _camera = null;
        moveToTarget = CatchUpSeconds;
        cameraPositionZ = 0f;
    }, nameof(_camera), nameof(moveToTarget), nameof(cameraPositionZ));

    /// <summary>The background quad, scaled with the zoom; optional.</summary>
    public SceneObject? backgroundPlane;

    /// <summary>The drag anchor; found by its <see cref="CameraTarget"/> marker when not authored.</summary>
    public SceneObject? cameraTarget;

    /// <summary>Smallest (x) and largest (y) orthographic half-height.</summary>
    public IntegerVector2 zoomRange = new(8, 200);

    /// <summary>Largest distance of the anchor from the world origin.</summary>
    public int moveRange = 25;

    /// <summary>The object the camera follows or last flew to.</summary>
    public SceneObject? target;

    public bool follow;

    /// <summary>Moves the anchor by a world offset, unless the pointer is over the UI.</summary>
    public static void DragCamera(Vector2 newPos)
    {
        if (instanceExists) instance!._DragCamera(newPos);
    }

    /// <summary>Clamps the wanted half-height to the zoom range, eases the camera one frame towards it and returns the clamped value.</summary>
    public static float ZoomCamera(float orthoSize) => instanceExists ? instance!._ZoomCamera(orthoSize) : orthoSize;

    /// <summary>Starts following <paramref name="ship"/> (or stops, with null); the anchor takes over from where the camera is.</summary>
    public static void SetShip(SceneObject? ship, bool follow)
    {
        if (instanceExists) instance!._SetShip(ship, follow);
    }

    /// <summary>Whether a cast of the pointer's screen position hits a UI element on the UI layer.</summary>
    public static bool IsPointerOverUIObject()
    {
        GameEngine? engine = instanceExists ? instance!.Engine : GameEngine.Current;
        InputState? state = engine?.GetSystem<InputSystem>()?.State;
        return state != null && PointerOverUI.IsPointerOverUIObject(engine, state.PrimaryPosition);
    }

    /// <summary>How far point c lies along a→b, as a fraction of a→b (not clamped); 0 when a and b coincide.</summary>
    public static float GetPercentageAlongVector3(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a;
        float lengthSquared = Vector3.Dot(ab, ab);
        return lengthSquared > 0f ? Vector3.Dot(ab, c - a) / lengthSquared : 0f;
    }

    /// <summary>Where c lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float GetPercentageAlongFloat(float a, float b, float c) =>
        a == b ? 0f : Math.Clamp((c - a) / (b - a), 0f, 1f);

    protected override void OnCreated()
    {
        base.OnCreated();
        cameraTarget ??= Engine.FindBehaviour<CameraTarget>()?.SceneObject;
        FindCamera(warnWhenMissing: false);
    }

    protected override void OnFirstFrame()
    {
        // The camera may have been enabled after this behaviour was created.
        if (!SceneBehaviour.Exists(_camera)) FindCamera(warnWhenMissing: true);
    }


    protected override void OnAfterFrame()
    {
        Camera? camera = LiveCamera;
        if (camera == null) return;
        if (Engine.ActiveSceneName == GameSceneName)
        {
            bool hasTarget = SceneObject.Exists(target);
            // Followed every frame, not every fixed step: at 60 frames a second against 50 steps the view
            // would stand still one frame in six.
            if (follow && hasTarget) EaseTowards(camera, FollowPoint(target!), Time.DeltaTime * FollowEasing);
            if (!follow && !hasTarget && SceneObject.Exists(cameraTarget))
            {
                EaseTowards(camera, cameraTarget!.Position, Time.RealDeltaTime * AnchorEasing);
            }
            else if (moveToTarget > 0f && hasTarget)
            {
                EaseTowards(camera, target!.Position, Time.FixedDeltaTime * FollowEasing);
                moveToTarget -= Time.RealDeltaTime;
            }
        }
        FeedBackground(camera);
    }

    private void _DragCamera(Vector2 newPos)
    {
        if (IsPointerOverUIObject() || !SceneObject.Exists(cameraTarget)) return;
        if (!float.IsFinite(newPos.X) || !float.IsFinite(newPos.Y)) return;
        SceneObject anchor = cameraTarget!;
        Vector3 moved = anchor.Position + anchor.TransformDirection(new Vector3(newPos, 0f));
        var flat = new Vector2(moved.X, moved.Y);
        float range = Math.Max(moveRange, 0);
        float distance = flat.Length();
        if (distance > range) flat *= range / distance;
        anchor.Position = new Vector3(flat, moved.Z);
    }

    private float _ZoomCamera(float orthoSize)
    {
        Camera? camera = LiveCamera;
        if (float.IsNaN(orthoSize)) orthoSize = camera?.OrthographicSize ?? zoomRange.y;
        float clamped = orthoSize;
        if (clamped > zoomRange.y) clamped = zoomRange.y;
        else if (clamped < zoomRange.x) clamped = zoomRange.x;
        if (camera != null)
        {
            float current = camera.OrthographicSize;
            camera.OrthographicSize = current + (clamped - current) * Math.Clamp(Time.RealDeltaTime * ZoomEasing, 0f, 1f);
        }
        cameraPositionZ = -(clamped / 3f + 5f);
        return clamped;
    }

    private void _SetShip(SceneObject? ship, bool follow)
    {
        target = ship;
        this.follow = follow;
        Camera? camera = LiveCamera;
        if (camera != null && SceneObject.Exists(cameraTarget)) cameraTarget!.Position = camera.SceneObject.Position;
        moveToTarget = CatchUpSeconds;
    }

    /// <summary>Where a followed body is now: its last stepped place carried on by its velocity over the time not yet stepped.</summary>
    private Vector3 FollowPoint(SceneObject followed)
    {
        Vector3 at = followed.Position;
        if (followed.GetBehaviour<PhysicsBody>() is { } body) at += new Vector3(body.Velocity * Time.FixedStepLag, 0f);
        return at;
    }

    private static void EaseTowards(Camera camera, Vector3 goal, float rate)
    {
        Vector3 p = camera.SceneObject.Position;
        var g = new Vector3(goal.X, goal.Y, cameraPositionZ);
        camera.SceneObject.Position = p + (g - p) * Math.Clamp(rate, 0f, 1f);
    }

    private void FeedBackground(Camera camera)
    {
        Vector3 p = camera.SceneObject.Position;
        float size = camera.OrthographicSize;
        ShaderGlobals.SetVector(MoveAmountProperty, new Vector4(p, 0f));
        ShaderGlobals.SetFloat(ZoomScaleProperty, size);
        if (SceneObject.Exists(backgroundPlane)) backgroundPlane!.LocalScale = Vector3.One * (size * 0.5f);
    }

    private void FindCamera(bool warnWhenMissing)
    {
        Camera? camera = Engine.GetSystem<RenderSystem>()?.MainCamera ?? SceneObject.GetBehaviour<Camera>();
        if (camera == null)
        {
            if (warnWhenMissing) Log.Warning($"CameraControl on \"{Name}\" found no main camera; the view stays still.");
            return;
        }
        _camera = camera;
        cameraPositionZ = -(camera.OrthographicSize * 0.5f + 5f);
    }

    private static Camera? LiveCamera => SceneBehaviour.Exists(_camera) && _camera!.IsActiveAndEnabled ? _camera : null;
}
