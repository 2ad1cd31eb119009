/*
 * Drives the grid tools by screen position and compares three places that must agree: the shader
 * globals, the live settings and a fresh read of the settings file. Find and ScriptPoint turn an
 * element's name into a point for the mouse, and Tap and OpenPanel queue the input and run the
 * frames that deliver it. The constructor leaves the game in the creation world with the grid
 * panel closed, so a test opens the panel before it touches anything inside. Other tests switch
 * worlds or reload the scene to check that the grid survives.
 */
using System.Numerics;
using Shatterfield.Content.GameUI;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Creation;

/// <summary>
/// The background grid and its tools in the creation world, played through the real game scene: G opens the panel,
/// the picker and the intensity slider are pressed and dragged with the scripted mouse, and what the worlds' background
/// is drawn with and what reaches the settings file are read back.
/// </summary>
[Collection("Engine")]
public sealed class BackgroundGridTests : IDisposable
{
    /// <summary>The headless window's height in pixels; the script counts y down from its top.</summary>
    private const float WindowHeight = Shatterfield.Content.GameHostOptions.HeadlessHeight;

    /// <summary>
    /// Created before the game, so messages from its start-up are recorded too.
    /// </summary>
    private readonly LogRecorder _log = new();
    private readonly HeadlessGame _game = new(seed: 3, scene: GameScene.SceneName);

    public BackgroundGridTests()
    {
        // The game scene gets a few frames to settle before F5 opens the creation world, which has
        // thirty frames to come up.
        _game.Frames(5);
        _game.Input.PressKey(Next, Key.F5);
        _game.Frames(30);
    }

    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
        // The grid colour, the brush range and the active scene live in statics that outlast the
        // game, so they are reset for the next test.
        StaticState.ResetAll();
    }

    /// <summary>
    /// Input is scripted by frame number, and the coming frame is the earliest that can still
    /// receive it. Read it again after running frames.
    /// </summary>
    private int Next => _game.Engine.Time.FrameCount + 1;

    private StoredSettings Settings => _game.Engine.GetSystem<StorageSystem>()!.Settings;

    /// <summary>What a fresh run would read from settings.json now.</summary>
    private StoredSettings OnDisk => new(Settings.Folder);

    /// <summary>
    /// Destroyed objects are skipped, since one may still be listed after a world switch or reload.
    /// Throws unless exactly one live object has the name.
    /// </summary>
    private SceneObject Find(string name) => _game.Engine.Objects.Single(o => o.Name == name && !o.IsDestroyed);

    private ColourPicker Picker => _game.Engine.FindBehaviour<ColourPicker>()!;

    private static Colour GridColour => ShaderGlobals.GetColour(SetGrid.GridColourProperty);

    private static float GridIntensity => ShaderGlobals.GetFloat(SetGrid.GridIntensityProperty);

    /// <summary>A point of an element as a share of its width and height, in the script's window pixels (y down).</summary>
    private Vector2 ScriptPoint(string name, float across = 0.5f, float up = 0.5f)
    {
        RectF screen = Find(name).GetBehaviour<UIRect>()!.ScreenRect;
        // ScreenRect counts y up from the bottom, hence the subtraction: a rectangle at y 100 with
        // height 40 has its middle at WindowHeight - 120. Shares outside 0 to 1 give points beyond
        // the element, which the corner drag uses.
        return new Vector2(screen.X + screen.Width * across, WindowHeight - (screen.Y + screen.Height * up));
    }

    private void OpenPanel()
    {
        // G toggles the panel, so calling this while it is open would close it and fail the
        // assertion.
        _game.Input.PressKey(Next, Key.G);
        _game.Frames(3);
        Assert.True(Find("Grid Panel").ActiveInHierarchy);
    }

    private void Tap(string name, float across = 0.5f, float up = 0.5f)
    {
        Vector2 at = ScriptPoint(name, across, up);
        _game.Input.Tap(Next, at.X, at.Y);
        _game.Frames(3);
    }

    private static void AssertColour(Colour expected, Colour actual, float within = 0.002f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= within && MathF.Abs(expected.G - actual.G) <= within
            && MathF.Abs(expected.B - actual.B) <= within && MathF.Abs(expected.A - actual.A) <= within,
            $"Expected {expected}, found {actual}.");
    }

    /// <summary>
    /// The fallback of -1 is no valid channel value, so a missing key cannot pass for black.
    /// </summary>
    private static Colour Stored(StoredSettings settings) => new(
        settings.GetFloat(SetGrid.GridColourRKey, -1f), settings.GetFloat(SetGrid.GridColourGKey, -1f),
        settings.GetFloat(SetGrid.GridColourBKey, -1f), settings.GetFloat(SetGrid.GridColourAKey, -1f));

    [Fact]
    public void G_opens_the_grid_panel_and_a_preset_swatch_sets_the_grid_and_reaches_the_file_at_once()
    {
        Assert.False(Find("Grid Panel").ActiveInHierarchy);
        OpenPanel();
        // Taken from the swatch itself, so the test holds for whatever colour the preset has.
        Colour amber = Find("Preset 4").GetBehaviour<Image>()!.Colour;

        Tap("Preset 4");

        AssertColour(amber, GridColour);
        AssertColour(amber, Find("Grid Colour").GetBehaviour<Image>()!.Colour);
        // Three frames after the press: well inside the second the ordinary flush would wait.
        AssertColour(amber, Stored(OnDisk));
        // GridAlphaKey holds the intensity, apart from the colour's own alpha under
        // GridColourAKey. It is in the file although only a swatch was pressed.
        Assert.Equal(GridToolsBuilder.DefaultIntensity, OnDisk.GetFloat(SetGrid.GridAlphaKey, -1f));
        _game.Input.PressKey(Next, Key.G);
        _game.Frames(3);
        Assert.False(Find("Grid Panel").ActiveInHierarchy);
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void Dragging_the_hue_and_past_the_square_s_corner_holds_saturation_and_value_at_full_with_the_marker_on_the_edge()
    {
        OpenPanel();
        // The hue strip runs from 0 to 1 across, so a press a quarter of the way along gives a hue
        // near 0.25.
        Tap("Hue", across: 0.25f);
        Assert.InRange(Picker.HSV.X, 0.24f, 0.26f);
        // The square is tinted with the pure hue, at full saturation and value.
        AssertColour(ColourPicker.FromHsv(Picker.HSV.X, 1f, 1f), Find("Saturation and Value").GetBehaviour<Image>()!.Colour);

        Vector2 from = ScriptPoint("Saturation and Value", 0.3f, 0.3f);
        Vector2 beyond = ScriptPoint("Saturation and Value", 1.4f, 1.3f);
        // Ends outside the square on both axes, so both saturation and value have to be clamped to
        // 1.
        _game.Input.Drag(Next, from.X, from.Y, beyond.X, beyond.Y, 20);
        _game.Frames(10);
        // Half-way the colour already follows the pointer, inside the square.
        Assert.InRange(Picker.HSV.Y, 0.4f, 0.95f);
        _game.Frames(15);

        Assert.Equal(new Vector3(Picker.HSV.X, 1f, 1f), Picker.HSV);
        float half = ColourPicker.PickerSize / 2f;
        // The marker's position counts from the square's centre, so half the size on both axes is
        // the top right corner.
        Assert.Equal(new Vector2(half, half), Find("Saturation and Value").FindChild("Marker")!.GetBehaviour<UIRect>()!.AnchoredPosition);
        Colour picked = ColourPicker.FromHsv(Picker.HSV.X, 1f, 1f);
        AssertColour(picked, GridColour);
        AssertColour(picked, Stored(OnDisk));
        Assert.Empty(_log.Problems);
    }

    [Theory]
    [InlineData("Grid Intensity", true)]
    [InlineData("Brush Range", false)]
    public void A_drag_on_a_creation_slider_holds_the_settings_file_until_it_is_let_go(string sliderName, bool inGridPanel)
    {
        // The brush range slider is reachable without the grid panel, so only the intensity case
        // opens it.
        if (inGridPanel) OpenPanel();
        Slider slider = Find(sliderName).GetBehaviour<Slider>()!;
        float before = OnDisk.GetFloat(SaveGame.SfxVolumeKey, -1f);
        Vector2 from = ScriptPoint(sliderName, 0.1f), to = ScriptPoint(sliderName, 0.9f);
        // The drag lasts 120 frames. The checks after 20 + 80 frames fall while the button is
        // still down, and the further 23 pass the release.
        _game.Input.Drag(Next, from.X, from.Y, to.X, to.Y, 120);
        _game.Frames(20);
        // Something else changed mid-drag waits with the slider: the file is written once, at the release.
        SaveGame.SetSfxVolume(0.3f);
        _game.Frames(80);
        Assert.Equal(before, OnDisk.GetFloat(SaveGame.SfxVolumeKey, -1f));
        // Only the file waits: the shader already gets the slider's present value during the drag.
        if (inGridPanel) Assert.Equal(slider.Value, GridIntensity);

        _game.Frames(23);

        // The drag ends 0.9 of the way along the slider's rectangle; the margin allows for the
        // handle and rounding.
        Assert.InRange(slider.NormalizedValue, 0.85f, 0.95f);
        Assert.Equal(0.3f, OnDisk.GetFloat(SaveGame.SfxVolumeKey, -1f));
        if (inGridPanel) Assert.Equal(slider.Value, OnDisk.GetFloat(SetGrid.GridAlphaKey, -1f));
        else Assert.Equal(slider.Value, CreationController.range);
        Assert.False(Settings.HasUnsavedChanges);
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void The_grid_reaches_the_background_of_every_world_after_each_switch()
    {
        OpenPanel();
        Tap("Preset 5");
        Colour picked = GridColour;
        var backend = (NullRenderBackend)_game.Host.Render.Backend;
        foreach (GameWorld world in GameWorlds.Offered)
        {
            GameSceneController.ChangeScene(world.Template);
            _game.Frames(30);
            Assert.Equal(world.Name, GameSceneController.ActiveScene!.Name);
            // Clears the earlier draws, then records a single frame, so the background must be
            // drawn exactly once in it.
            backend.ResetCounters();
            backend.RecordDraws = true;
            _game.Frames(1);
            backend.RecordDraws = false;

            NullDrawRecord background = Assert.Single(backend.Draws, d => d.ShaderName == SpaceBackground.ShaderName);
            // Read from the draw call itself, which shows that the values reached the renderer and
            // not just the globals.
            Vector4 colour = background.Uniforms[SetGrid.GridColourProperty].Value;
            AssertColour(picked, new Colour(colour.X, colour.Y, colour.Z, colour.W));
            Assert.Equal(GridToolsBuilder.DefaultIntensity, background.Uniforms[SetGrid.GridIntensityProperty].Value.X);
        }
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void Default_puts_the_authored_grid_back_and_the_game_scene_opened_again_keeps_it()
    {
        OpenPanel();
        Tap("Preset 2");
        // Moves the intensity off its default first; otherwise Default would have nothing to
        // restore there.
        Tap("Grid Intensity", across: 0.95f);
        Assert.NotEqual(GridToolsBuilder.DefaultIntensity, GridIntensity);

        Tap("Default");

        AssertColour(GridToolsBuilder.DefaultColour, GridColour);
        Assert.Equal(GridToolsBuilder.DefaultIntensity, GridIntensity);
        Assert.Equal(GridToolsBuilder.DefaultIntensity, Find("Grid Intensity").GetBehaviour<Slider>()!.Value);
        Assert.Equal(ColourPicker.ToHsv(GridToolsBuilder.DefaultColour), Picker.HSV);
        // A fresh read of the file follows, so the ordinary flush gets time to write.
        _game.Frames(70);
        AssertColour(GridToolsBuilder.DefaultColour, Stored(OnDisk));

        // Whatever the last run left in the globals, a scene that opens reads the grid from the store.
        ShaderGlobals.SetColour(SetGrid.GridColourProperty, Colour.Black);
        ShaderGlobals.SetFloat(SetGrid.GridIntensityProperty, 0f);
        Assert.True(_game.Engine.LoadSceneNow(GameScene.SceneName));
        _game.Frames(3);
        AssertColour(GridToolsBuilder.DefaultColour, GridColour);
        Assert.Equal(GridToolsBuilder.DefaultIntensity, GridIntensity);
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void A_picked_grid_comes_back_from_the_store_when_the_game_scene_opens_again()
    {
        OpenPanel();
        Tap("Hue", across: 0.7f);
        Tap("Saturation and Value", 0.8f, 0.6f);
        Tap("Grid Intensity", across: 0.3f);
        Colour picked = GridColour;
        float intensity = GridIntensity;

        // With the globals gone, the right values after the reload can only have come from the
        // store.
        ShaderGlobals.Remove(SetGrid.GridColourProperty);
        ShaderGlobals.Remove(SetGrid.GridIntensityProperty);
        Assert.True(_game.Engine.LoadSceneNow(GameScene.SceneName));
        _game.Frames(3);

        AssertColour(picked, GridColour, within: 1e-6f);
        Assert.Equal(intensity, GridIntensity);
        // The panel's swatch shows the colour opaque, so the expected alpha is set to 1 whatever
        // the grid's own alpha is.
        AssertColour(picked.WithAlpha(1f), Find("Grid Colour").GetBehaviour<Image>()!.Colour, within: 1e-6f);
        Assert.Empty(_log.Problems);
    }
}
