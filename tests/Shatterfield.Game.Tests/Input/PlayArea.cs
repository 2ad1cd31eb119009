using System.Numerics;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Input;

/// <summary>
/// A "Game" scene with just the camera, its anchor, the camera and input managers and a placement
/// plane under the play area, on null backends with scripted input. The window is 1280 x 720 and the
/// camera starts at zoom 60, so one pixel is a sixth of a world unit and the screen centre is the origin.
/// </summary>
internal sealed class PlayArea : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    public const float StartZoom = 60f;
    public const float CentreX = Width / 2f;
    public const float CentreY = Height / 2f;
    public const double FrameStep = 1.0 / 60.0;

    private readonly bool _withUI;

    /// <summary>With <paramref name="withUI"/> the engine runs its UI system with a 300 x 200 palette in the bottom-left corner, and no stand-in answers for it.</summary>
    public PlayArea(string scene = CameraControl.GameSceneName, bool withUI = false)
    {
        _withUI = withUI;
        Log.WriteToStandardError = false;
        StaticState.ResetAll();
        Engine = new GameEngine();
        Input = new ScriptedInputBackend(Width, Height);
        Engine.AddSystem(new InputSystem(Input));
        if (withUI) Engine.AddSystem(new UISystem());
        Engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = Width, WindowHeight = Height }));
        Weapons.FrameSource = () => Engine.Time.FrameCount;
        Engine.Scenes.Register(CameraControl.GameSceneName, Build);
        Engine.Scenes.Register("Menu", Build);
        Engine.LoadSceneNow(scene);
        // The stand-ins go in once the scene is loaded: a load forgets the hooks the old scene set.
        InputController.WeaponPlacement = Weapons;
        InputController.AimingArrows = Arrows;
        InputController.ZoomListener = Zoom;
        PointerOverUI.Query = withUI ? null : UI;
        Frames(1);
    }

    public GameEngine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public FakeWeapons Weapons { get; } = new();

    public FakeArrows Arrows { get; } = new();

    public FakeZoomListener Zoom { get; } = new();

    public FakeUI UI { get; } = new();

    public Camera Camera { get; private set; } = null!;

    public SceneObject Anchor { get; private set; } = null!;

    public CameraControl CameraControl { get; private set; } = null!;

    public InputController Controller { get; private set; } = null!;

    public PlacementPlane Plane { get; private set; } = null!;

    /// <summary>The palette panel, when the UI system runs.</summary>
    public UIRect? Palette { get; private set; }

    /// <summary>The frame whose input the next <see cref="Frames"/> call polls first.</summary>
    public int Next => Engine.Time.FrameCount + 1;

    public Vector2 CameraXY => new(Camera.SceneObject.Position.X, Camera.SceneObject.Position.Y);

    public Vector2 AnchorXY => new(Anchor.Position.X, Anchor.Position.Y);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(FrameStep);
    }

    /// <summary>Window pixels (top-left origin, as scripts write them) of a world point while the camera sits at the origin at zoom 60.</summary>
    public static Vector2 WindowPixelsOf(float worldX, float worldY) => new(CentreX + worldX * 6f, CentreY - worldY * 6f);

    public void Dispose()
    {
        Engine.Dispose();
        StaticState.ResetAll();
    }

    private void Build(GameEngine engine)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = RenderSystem.MainCameraTag };
        cameraObject.Position = new Vector3(0, 0, -35);
        Camera = cameraObject.AddBehaviour<Camera>(c => c.OrthographicSize = StartZoom);
        var anchor = new SceneObject("Camera Target");
        anchor.AddBehaviour<CameraTarget>();
        Anchor = anchor;
        CameraControl = new SceneObject("Camera Control").AddBehaviour<CameraControl>();
        Controller = new SceneObject("Input").AddBehaviour<InputController>();
        var plane = new SceneObject("Placement Plane") { Position = new Vector3(0, 0, 1) };
        Plane = plane.AddBehaviour<PlacementPlane>(p => p.size = new Vector3(400, 400, 2));
        if (!_withUI) return;
        var canvas = new SceneObject("Canvas");
        canvas.AddBehaviour<UICanvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        Palette = UIRect.Create(canvas, "Palette", r => r.Place(Vector2.Zero, new Vector2(300, 200)));
        Palette.SceneObject.AddBehaviour<Image>();
    }
}
