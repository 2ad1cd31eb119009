using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;

/// <summary>
/// Turns the primary pointer into one of three things at a time: dragging the camera, pinch and
/// wheel zoom, or using the selected weapon where the pointer is. Nothing reaches the world while
/// the pointer is over the UI. Runs once per frame.
/// </summary>
public sealed partial class InputController : Singleton<InputController>
{
    /// <summary>The one-time zoom for a newly followed ship.</summary>
    public const float InitialFollowZoom = 25f;

    /// <summary>Pixels of pinch that change the wanted zoom by one world unit.</summary>
    public const float PinchPixelsPerZoomUnit = 15f;

    private const float ScrollZoomRate = -100f;

    // Pixels reach the world through the viewport and the aspect ratio, which rounds a stroke of exactly
    // the threshold a few millionths over it; this much slack keeps such a stroke a tap.
    private const float ThresholdRounding = 1e-4f;

    /// <summary>The one-time zoom to 25 for a newly followed ship has been applied.</summary>
    public static bool InitialFollowZoomReached;

    /// <summary>The wanted zoom: the orthographic half-height the camera eases towards.</summary>
    public float orthoSize;

    /// <summary>Drag threshold as a fraction of <see cref="orthoSize"/>.</summary>
    public float dragStart = 0.05f;

    private Vector2 previousPos;
    private Vector2 dragOrigin;
    private bool drag;
    private bool twoTouch;
    private bool _strokeSeen;
    private InputSystem? _input;

    /// <summary>The weapon controller, once it registers itself.</summary>
    public static IWeaponPlacement? WeaponPlacement { get; set; }

    /// <summary>The aiming arrows, once they register themselves.</summary>
    public static IAimingArrows? AimingArrows { get; set; }

    /// <summary>Told the wanted zoom after every zoom step (the sound effects' low-pass).</summary>
    public static IZoomListener? ZoomListener { get; set; }

    static InputController() => StaticState.Register(StaticScope.Scene, typeof(InputController), static () =>
    {
        InitialFollowZoomReached = false;
        WeaponPlacement = null;
        AimingArrows = null;
        ZoomListener = null;
        startMousePosition = Vector2.Zero;
        endMousePosition = Vector2.Zero;
        arrowStartMousePosition = Vector2.Zero;
        arrowEndMousePosition = Vector2.Zero;
        _aimDirectionProvided = false;
    }, nameof(InitialFollowZoomReached), nameof(WeaponPlacement), nameof(AimingArrows), nameof(ZoomListener),
        nameof(startMousePosition), nameof(endMousePosition), nameof(arrowStartMousePosition), nameof(arrowEndMousePosition),
        nameof(_aimDirectionProvided));

    /// <summary>Whether the pointer is over the UI by any of the event system's tests.</summary>
    public static bool IsPointerOverGameObject() => PointerOverUI.IsPointerOverGameObject(CurrentEngine);

    /// <summary>Whether a cast of the pointer against all UI elements hits one on the UI layer.</summary>
    public static bool IsPointerOverUIObject()
    {
        GameEngine? engine = CurrentEngine;
        InputState? state = engine?.GetSystem<InputSystem>()?.State;
        return state != null && PointerOverUI.IsPointerOverUIObject(engine, state.PrimaryPosition);
    }

    /// <summary>The zoom step: initial follow zoom, pinch, wheel, then clamp and ease through the camera.</summary>
    public void CameraZoom()
    {
        InputState? state = _input?.State;
        CameraControl? cameraControl = CameraControl.instanceExists ? CameraControl.instance : null;
        if (cameraControl != null && SceneObject.Exists(cameraControl.target) && cameraControl.follow && !InitialFollowZoomReached)
        {
            orthoSize = InitialFollowZoom;
            InitialFollowZoomReached = true;
            ApplyZoom();
            return;
        }
        if (state != null)
        {
            if (CheckTwoTouch(state) && !IsPointerOverGameObject()) Pinch(state);
            float scroll = state.GetAxis(InputState.ScrollWheelAxis);
            Camera? camera = LiveCamera;
            // Real time, so the wheel still zooms while the game is paused.
            if (scroll != 0f && camera != null) orthoSize += scroll * ScrollZoomRate * camera.OrthographicSize * Time.RealDeltaTime;
        }
        ApplyZoom();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        InitialFollowZoomReached = false;
        _input = Engine.GetSystem<InputSystem>();
        if (_input == null) Log.Warning($"InputController on \"{Name}\" found no input system; only the zoom is kept up.");
    }

    protected override void OnFirstFrame()
    {
        Camera? camera = LiveCamera;
        if (camera != null) orthoSize = camera.OrthographicSize;
    }

    protected override void OnFrame()
    {
        InputState? state = _input?.State;
        Camera? camera = LiveCamera;
        if (state == null || camera == null)
        {
            CameraZoom();
            return;
        }
        PressStep(state, camera);
        DragStep(state, camera);
        CameraZoom();
        if (_strokeSeen && !drag && !twoTouch)
        {
            WeaponPressStep(state, camera);
            WeaponHoldStep(state, camera);
            WeaponReleaseStep(state, camera);
        }
        if (state.PrimaryUp)
        {
            drag = false;
            _strokeSeen = false;
        }
    }

    protected override void OnDisabled()
    {
        // A stroke cut off here must not leave a weapon firing or arrows showing.
        if (_strokeSeen && !drag && !twoTouch)
        {
            OverUIStopUsingWeapon();
            Live(AimingArrows)?.HideArrows();
        }
        drag = false;
        twoTouch = false;
        _strokeSeen = false;
    }

    private void PressStep(InputState state, Camera camera)
    {
        if (!state.PrimaryDown) return;
        // A stroke counts from a press this controller saw, so one begun while it was disabled acts on nothing.
        _strokeSeen = true;
        Vector2 pointer = state.PrimaryPosition;
        dragOrigin = WorldPoint(camera, pointer);
        previousPos = ViewportPoint(camera, pointer);
    }

    private void DragStep(InputState state, Camera camera)
    {
        if (!state.PrimaryHeld || !_strokeSeen || CheckTwoTouch(state) || !CheckDrag(state, camera)) return;
        Vector2 v = ViewportPoint(camera, state.PrimaryPosition);
        float dx = (previousPos.X - v.X) * camera.Aspect * orthoSize * 2f;
        float dy = (previousPos.Y - v.Y) * orthoSize * 2f;
        CameraControl.DragCamera(new Vector2(dx, dy));
        previousPos = v;
    }

    private bool CheckTwoTouch(InputState state)
    {
        // Ended fingers stay listed for their last frame, so the frame a pinch lifts still counts as two.
        if (state.TouchCount >= 2)
        {
            twoTouch = true;
            return true;
        }
        if (twoTouch)
        {
            twoTouch = false;
            Camera? camera = LiveCamera;
            if (camera != null) previousPos = ViewportPoint(camera, state.PrimaryPosition);
        }
        return false;
    }

    private bool CheckDrag(InputState state, Camera camera)
    {
        if (drag) return true;
        IWeaponPlacement? weapons = Live(WeaponPlacement);
        if (weapons != null && weapons.HasSelectedWeapon && (weapons.SelectedWeaponIsTargettable || weapons.SelectedWeaponIsHoldToFire))
            return false;
        if (Vector2.Distance(dragOrigin, WorldPoint(camera, state.PrimaryPosition)) > dragStart * orthoSize * (1f + ThresholdRounding))
        {
            drag = true;
            return true;
        }
        return false;
    }

    private void Pinch(InputState state)
    {
        Touch first = state.GetTouch(0), second = state.GetTouch(1);
        float previousDistance = ((first.Position - first.DeltaPosition) - (second.Position - second.DeltaPosition)).Length();
        float currentDistance = (first.Position - second.Position).Length();
        orthoSize += (previousDistance - currentDistance) / PinchPixelsPerZoomUnit;
    }

    private void ApplyZoom()
    {
        orthoSize = CameraControl.ZoomCamera(orthoSize);
        Live(ZoomListener)?.UpdateLowPass(orthoSize);
    }

    private static Vector2 WorldPoint(Camera camera, Vector2 screen)
    {
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(world.X, world.Y);
    }

    private static Vector2 ViewportPoint(Camera camera, Vector2 screen)
    {
        Vector3 viewport = camera.ScreenToViewportPoint(new Vector3(screen, 0f));
        return new Vector2(viewport.X, viewport.Y);
    }

    // A hook whose behaviour has gone with its scene is treated as absent.
    private static T? Live<T>(T? hook) where T : class => hook is SceneBehaviour b && !SceneBehaviour.Exists(b) ? null : hook;

    private static Camera? LiveCamera =>
        SceneBehaviour.Exists(CameraControl._camera) && CameraControl._camera!.IsActiveAndEnabled ? CameraControl._camera : null;

    private static GameEngine? CurrentEngine => instanceExists ? instance!.Engine : GameEngine.Current;
}
