/*
 * Plays the creation world from the first visit to a finished planet: help pages, painting, slot
 * menus and dropped pictures. The constructor opens that world with F5, and each test then queues
 * input for coming frames, runs enough of them to deliver it, and reads the result from the game's
 * static controllers and the canvas's density grid. Because those controllers are static, Dispose
 * resets them after the game and the log are gone.
 */
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Creation;

/// <summary>Creation mode played through the real game scene with scripted mouse and keys.</summary>
[Collection("Engine")]
public sealed class CreationModeTests : IDisposable
{
    private readonly LogRecorder _log = new();
    private readonly HeadlessGame _game = new(seed: 3, scene: GameScene.SceneName);

    public CreationModeTests()
    {
        _game.Frames(5);
        _game.Input.PressKey(Next, Key.F5);
        // Long enough for the camera to ease out to the creation world's zoom.
        _game.Frames(150);
    }

    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
        StaticState.ResetAll();
    }

    private int Next => _game.Engine.Time.FrameCount + 1;

    /// <summary>
    /// Fetched anew at each use, because the static changes as canvases come and go. Keep a
    /// reference to follow one canvas past Enter.
    /// </summary>
    private static PaintPlanet Canvas => CreationController.currentCustomPlanet!;

    [Fact]
    public void The_help_pages_come_up_on_the_first_visit_and_their_buttons_read_them_to_the_end_for_good()
    {
        QueuedOverlayController overlay = QueuedOverlayController.instance!;
        Assert.Equal(CreationToolsBuilderPages, overlay._queuedOverlay.Length);
        // Each page must be showing before its own Next is tapped; the tap on the last page closes
        // the overlay and marks the help as read.
        for (int page = 0; page < overlay._queuedOverlay.Length; page++)
        {
            Assert.True(overlay._queuedOverlay[page].ActiveInHierarchy);
            var next = overlay._queuedOverlay[page].Children.Single(c => c.Name == "Next").GetBehaviour<Shatterfield.Engine.UI.UIRect>()!.ScreenRect.Centre;
            // The rectangle's y counts up from the bottom and the script's y counts down from the
            // top, so it is taken from the window height of 720.
            _game.Input.Tap(Next, next.X, 720 - next.Y);
            _game.Frames(5);
        }
        Assert.False(overlay._ui!.ActiveInHierarchy);
        Assert.True(SaveGame.HasShownCustomPlanetHelper());
    }

    [Fact]
    public void Making_the_painting_a_planet_half_way_through_the_help_closes_it_and_the_next_visit_reads_from_page_0()
    {
        QueuedOverlayController overlay = QueuedOverlayController.instance!;
        // Moves one page on, so that a later return to page 0 is a real restart.
        overlay.NextOverlay();
        _game.Input.Drag(Next, 600, 360, 680, 360, 20);
        _game.Frames(30);

        _game.Input.PressKey(Next, Key.Enter);
        _game.Frames(5);
        Assert.Equal(GameUI.UIType.Destruction, GameUI.instance!.currentUI);
        Assert.False(overlay._ui!.ActiveInHierarchy, "the painting help still covers the planet made from the painting");
        // The help counts as seen only when read to the end, which is why the next visit shows it
        // again.
        Assert.False(SaveGame.HasShownCustomPlanetHelper());

        _game.Input.PressKey(Next, Key.F5);
        _game.Frames(60);
        Assert.True(overlay._ui!.ActiveInHierarchy);
        Assert.True(overlay._queuedOverlay[0].ActiveInHierarchy);
    }

    private static int CreationToolsBuilderPages => Shatterfield.Content.GameUI.CreationToolsBuilder.HelpPages.Length;

    [Fact]
    public void F5_opens_the_creation_world_with_the_canvas_in_view_and_the_brush_in_hand()
    {
        Assert.Equal(PaintPlanetWorld.WorldName, GameSceneController.ActiveScene!.Name);
        Assert.Equal(GameUI.UIType.Creation, GameUI.instance!.currentUI);
        Assert.True(CreationController.IsPainting);
        Assert.Equal("Terraformer", WeaponController._selectedWeapon!.Name);
        Camera camera = CameraControl._camera!;
        Assert.InRange(camera.OrthographicSize, PaintPlanetWorld.StartZoom - 2f, PaintPlanetWorld.StartZoom + 2f);
        // The orthographic size is half the view's height, so being above half the canvas means
        // its full height fits.
        Assert.True(camera.OrthographicSize > PaintPlanet.CanvasSize / 2f);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Dragging_paints_the_right_button_removes_and_enter_makes_it_a_planet_to_wreck()
    {
        _game.Input.Drag(Next, 560, 360, 720, 360, 40);
        _game.Frames(60);
        // Cell 128, 128 is the middle of the 256-square canvas, and the drag runs along the
        // window's middle row, y 360 of 720.
        Assert.Equal(1f, Canvas.GetDensity(128, 128));
        Assert.Equal(1f, Canvas.GetDensity(128 + 25, 128));
        Assert.True(Canvas.mesh!.TriangleCount > 100);

        _game.Input.Drag(Next, 700, 360, 730, 360, 30, PointerButton.Right);
        _game.Frames(50);
        // The right button takes a painted cell from 1 down to 0, while the middle, out of the
        // brush's reach, keeps its paint.
        Assert.Equal(0f, Canvas.GetDensity(128 + 27, 128));
        Assert.Equal(1f, Canvas.GetDensity(128, 128));

        _game.Input.PressKey(Next, Key.H);
        // Two frames after H, so each key gets its own press: H switches to painting heat, and
        // Equals widens the brush by one step.
        _game.Input.PressKey(Next + 2, Key.Equals);
        _game.Frames(5);
        Assert.True(CreationController.paintHeat);
        Assert.Equal(CreationController.DefaultRange + CreationKeys.RangeStep, CreationController.range);

        // Held here because the painting is destroyed by Enter and has to be checked afterwards.
        PaintPlanet painting = Canvas;
        _game.Input.PressKey(Next, Key.Enter);
        _game.Frames(5);

        Assert.True(painting.IsDestroyed);
        VoxelSpawner body = _game.Engine.FindBehaviour<VoxelSpawner>()!;
        // The new body hangs under the active world, so it belongs to that world and not to the
        // scene's root.
        Assert.Same(GameSceneController.ActiveScene, body.SceneObject.Parent);
        Assert.Equal(GameUI.UIType.Destruction, GameUI.instance!.currentUI);
        Assert.Null(WeaponController._selectedWeapon);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void S_then_1_saves_the_first_slot_with_its_preview_and_L_then_1_loads_it_back()
    {
        _game.Input.Drag(Next, 560, 360, 720, 360, 40);
        _game.Frames(60);
        // A copy, because later strokes may write into the same array and the comparison would
        // then be of the array with itself.
        float[] painted = (float[])Canvas.density.Clone();

        _game.Input.PressKey(Next, Key.S);
        _game.Frames(3);
        UISaveLoadMenus menus = _game.Engine.FindBehaviour<UISaveLoadMenus>()!;
        Assert.True(menus.SaveMenuOpen);
        // Digits count from 1 and slots from 0, so this key saves into slot 0.
        _game.Input.PressKey(Next, Key.Digit1);
        _game.Frames(3);

        Assert.False(UISaveLoadMenus.AnyOpen);
        StoredSettingsProbe settings = new(_game);
        Assert.NotEmpty(settings.Text(SaveGame.SlotKey(0)));
        Assert.NotEmpty(settings.Text(SaveGame.ScreenShotKey(0)));
        UISaveLoadPreviewController previews = UISaveLoadPreviewController.instance!;
        Assert.NotNull(previews._savePreviews[0].Shown);
        // Both menus show the very same preview object, and slot 1, never saved, shows none.
        Assert.Same(previews._savePreviews[0].Shown, previews._loadPreviews[0].Shown);
        Assert.Null(previews._loadPreviews[1].Shown);

        // Damages the canvas so that loading has something to restore; the next check proves that
        // it really changed.
        _game.Input.Drag(Next, 600, 300, 680, 300, 20, PointerButton.Right);
        _game.Frames(30);
        Assert.NotEqual(painted, Canvas.density);

        _game.Input.PressKey(Next, Key.L);
        _game.Frames(3);
        Assert.True(menus.LoadMenuOpen);
        _game.Input.PressKey(Next, Key.Digit2);
        _game.Frames(3);
        // An empty slot changes nothing and leaves the menu open for another pick.
        Assert.True(menus.LoadMenuOpen);
        _game.Input.PressKey(Next, Key.Digit1);
        _game.Frames(3);

        Assert.False(UISaveLoadMenus.AnyOpen);
        // Compared cell by cell with no tolerance, so saving and loading must lose nothing.
        Assert.Equal(painted, Canvas.density);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Escape_closes_a_slot_menu_and_goes_no_further_and_enter_waits_while_a_menu_is_open()
    {
        _game.Input.PressKey(Next, Key.L);
        _game.Frames(3);
        // Enter would turn the canvas into a planet, but with the load menu open the painting goes
        // on.
        _game.Input.PressKey(Next, Key.Enter);
        _game.Frames(3);
        Assert.True(CreationController.IsPainting);

        _game.Input.PressKey(Next, Key.Escape);
        // Ninety frames leave time for any scene change that Escape might have started to show
        // itself.
        _game.Frames(90);

        Assert.False(UISaveLoadMenus.AnyOpen);
        Assert.Equal(GameScene.SceneName, _game.Engine.ActiveSceneName);
        Assert.Equal(PaintPlanetWorld.WorldName, GameSceneController.ActiveScene!.Name);
    }

    [Fact]
    public void A_png_dropped_on_the_window_becomes_the_canvas_and_a_refused_one_changes_nothing()
    {
        using var folder = new TempFolder();
        string map = folder.File("ring.png");
        // A blue field with a red square over cells 100 to 159. The texture is closed before the
        // saved file is dropped.
        using (var picture = new Texture2D(256, 256, new Colour32(0, 0, 255, 255)))
        {
            for (int x = 100; x < 160; x++)
                for (int y = 100; y < 160; y++) picture.SetPixel(x, y, new Colour32(245, 0, 0, 255));
            Assert.True(picture.SavePng(map));
        }
        string junk = folder.Write("junk.png", "no picture");

        _game.Input.Enqueue(InputEvent.FileDrop(Next, junk));
        _game.Frames(2);
        // An untouched cell holds -1, so the refused file left the canvas as it was and only a
        // warning names it.
        Assert.Equal(-1f, Canvas.GetDensity(130, 130));
        Assert.Contains(_log.Warnings, w => w.Contains("junk.png", StringComparison.Ordinal));

        _game.Input.Enqueue(InputEvent.FileDrop(Next, map));
        _game.Frames(2);
        Assert.Equal(1f, Canvas.GetDensity(130, 130));
        // Cell 99 is one column outside the red square, so this pins its edge: red becomes 1, blue
        // becomes -1.
        Assert.Equal(-1f, Canvas.GetDensity(99, 130));
        Assert.Empty(_log.Errors);
    }
}

/// <summary>Reads the run's stored settings.</summary>
internal readonly struct StoredSettingsProbe(HeadlessGame game)
{
    /// <summary>
    /// Reads the running game's live settings, not the file, so a value shows before it has been
    /// written to disk.
    /// </summary>
    public string Text(string key) => game.Engine.GetSystem<Shatterfield.Engine.Storage.StorageSystem>()!.Settings.GetString(key);
}
