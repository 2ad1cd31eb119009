using System.Numerics;
using Quarrin.Audio;
using Quarrin.Core;
using Quarrin.Localisation;
using Quarrin.SceneManagement;
using Quarrin.UI.Menu;
using Shatterfield.Content.Audio;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.Menu;

/// <summary>
/// The "Menu" scene: the title, Play (to the game, behind the shard cover), Settings (the graphics level,
/// the music and sound-effect volumes and the privacy page), Exit, and the sound switch in the top-right corner. Every control answers the mouse,
/// a finger and the keyboard (Tab or an arrow lands on Play, the arrows move between controls and along
/// a slider, Enter presses).
/// </summary>
public static class MenuScene
{
    public const string SceneName = "Menu";

    public const string PlayName = "Play";
    public const string ExitName = "Exit";
    public const string MusicSliderName = "Music volume";
    public const string EffectsSliderName = "Sound effects volume";
    public const string SoundSwitchName = "Sound";
    public const string TitleColumnName = "Title Column";

    /// <summary>The layout's window size; the menu scales with the real one.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    public static readonly Colour Backdrop = new(0.02f, 0.025f, 0.06f);
    public static readonly Colour CoverColour = new(0.05f, 0.07f, 0.14f);
    public static readonly Colour ButtonColour = new(0.12f, 0.15f, 0.24f, 0.92f);
    public static readonly Colour TrackColour = new(0.1f, 0.12f, 0.2f, 1f);
    public static readonly Colour FillColour = new(0.45f, 0.62f, 0.9f, 1f);
    public static readonly Colour TextColour = new(0.92f, 0.95f, 1f, 1f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // One white picture under every cover the menu ever builds, so a visit to the menu adds no texture.
    private static Sprite? s_coverSprite;

    // Drawn once a run, like the other art caches.
    static MenuScene() => StaticState.Register(StaticScope.Run, typeof(MenuScene), static () => s_coverSprite = null, nameof(s_coverSprite));

    public static void Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -10f) };
        camera.AddBehaviour<Camera>(c =>
        {
            c.OrthographicSize = 10f;
            c.BackgroundColour = Backdrop;
        });
        new SceneObject(engine, "Palette").AddBehaviour<ColourController>(c => c.paletteFile = ColourPalette.DefaultFile);
        // Before any text: every label finds the chosen language's table already read.
        AddLocalisation(engine);
        SceneAudio.Add(engine);
        AddSceneController(engine);
        SettingsScreen.AddRunControllers(engine);

        var canvasObject = new SceneObject(engine, "Menu Canvas");
        canvasObject.AddBehaviour<UICanvas>(c =>
        {
            c.ReferenceResolution = ReferenceResolution;
            c.MatchWidthOrHeight = 0.5f;
        });

        // The title and its buttons make way for the settings screen while it shows.
        SceneObject column = UIRect.Create(canvasObject, TitleColumnName, r => r.Stretch()).SceneObject;
        AddText(column, "Title", LocalisationKeys.MenuTitle, new Vector2(0f, 300f), new Vector2(1400f, 160f), 120f, bold: true);
        AddText(column, "Subtitle", LocalisationKeys.MenuSubtitle, new Vector2(0f, 200f), new Vector2(1200f, 60f), 34f, bold: false);

        UIMenuItem play = AddButton<UIButtonScene>(column, PlayName, LocalisationKeys.MenuPlay, new Vector2(0f, 60f), b => b.sceneName = SceneController.SceneName.Game);
        SettingsScreen.Build(canvasObject, column, new Vector2(0f, -70f));
        AddButton<UIButtonExit>(column, ExitName, LocalisationKeys.MenuExit, new Vector2(0f, -200f), null);
        AddSoundSwitch(canvasObject);

        canvasObject.AddBehaviour<TabKeyToSelectMenuItem>(t => t.onTabSelectMenuItem = play);
    }

    // Top right, away from the column the arrows walk: the same switch as the game's, so sound switched off there can come back here.
    private static void AddSoundSwitch(SceneObject parent)
    {
        var corner = new Vector2(1f, 1f);
        UIRect rect = UIRect.Create(parent, SoundSwitchName, r => r.Place(corner, new Vector2(300f, 80f), new Vector2(-24f, -24f), corner));
        Image background = rect.SceneObject.AddBehaviour<Image>(i => i.Colour = ButtonColour);
        rect.SceneObject.AddBehaviour<Button>();
        UIRect iconRect = UIRect.Create(rect.SceneObject, "Speaker", r => r.Place(new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(20f, 0f), new Vector2(0f, 0.5f)));
        Image icon = iconRect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = TextColour;
            i.PreserveAspect = true;
            i.CatchesPointer = false;
        });
        Label text = AddText(rect.SceneObject, "Text", "", new Vector2(36f, 0f), new Vector2(200f, 70f), 34f, bold: false);
        // Keyless: the switch puts its state's key in and refreshes it.
        UILocalisedText.Attach(text, "");
        rect.SceneObject.AddBehaviour<UIButtonAudio>(b =>
        {
            b.audioText = text;
            b.audioIcon = icon;
            b.audioOnSprite = MenuArt.SpeakerOn;
            b.audioOffSprite = MenuArt.SpeakerOff;
            b.audioOnNoDeviceSprite = MenuArt.SpeakerOnWithoutDevice;
            b.audioOffNoDeviceSprite = MenuArt.SpeakerOffWithoutDevice;
            b.audioNoDeviceText = "No device";
        });
        rect.SceneObject.AddBehaviour<UIMenuItem>(m => m.TextBackground = background);
    }

    /// <summary>The scene's localisation controller: it reads the chosen language before any text is built.</summary>
    public static LocalisationController AddLocalisation(GameEngine engine) =>
        new SceneObject(engine, "Localisation").AddBehaviour<LocalisationController>();

    /// <summary>The scene controller with its cover, on an object kept across scene loads.</summary>
    public static SceneController AddSceneController(GameEngine engine)
    {
        var holder = new SceneObject(engine, "Scene Controller");
        var coverCanvas = new SceneObject(engine, "Cover Canvas");
        coverCanvas.SetParent(holder, keepWorldPlacement: false);
        // Above every other canvas, so the cover hides the whole screen and catches every press while it shows.
        coverCanvas.AddBehaviour<UICanvas>(c =>
        {
            c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            c.SortOrder = 10000;
        });
        UIRect coverRect = UIRect.Create(coverCanvas, "Cover", r => r.Place(Centre, ReferenceResolution));
        Image cover = coverRect.SceneObject.AddBehaviour<Image>(i =>
        {
            // A sprite over the whole of a white texture hands the shader texture coordinates from 0 to 1 across the cover.
            i.Sprite = s_coverSprite ??= new Sprite(new Texture2D(2, 2, new Colour32(255, 255, 255, 255)) { Name = "Scene cover" }, name: "Scene cover");
            i.Colour = CoverColour;
            i.Material = new Material("scene-transition") { Name = "Scene cover" };
        });
        // Hidden until a change begins, so a duplicate arriving with a loaded scene never catches a press in its one frame.
        coverRect.SceneObject.SetActive(false);
        return holder.AddBehaviour<SceneController>(s =>
        {
            s.menuScene = SceneName;
            s.gameScene = GameScene.SceneName;
            s.transitionImage = cover;
            s.transitionInClip = TransitionSounds.Closing;
            s.transitionOutClip = TransitionSounds.Opening;
        });
    }

    /// <summary>A centred label showing <paramref name="key"/>'s text (none for an empty key).</summary>
    internal static Label AddText(SceneObject parent, string name, string key, Vector2 offset, Vector2 size, float fontSize, bool bold)
    {
        UIRect rect = UIRect.Create(parent, name, r => r.Place(Centre, size, offset, Centre));
        Label label = rect.SceneObject.AddBehaviour<Label>(l =>
        {
            l.FontSize = fontSize;
            l.Bold = bold;
            l.Colour = TextColour;
            l.Alignment = TextAlignment.Centre;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.Wrap = false;
        });
        if (key.Length > 0) UILocalisedText.Attach(label, key);
        return label;
    }

    internal static UIMenuItem AddButton<T>(SceneObject parent, string name, string key, Vector2 offset, Action<T>? configure)
        where T : Quarrin.UI.UIButton, new()
    {
        UIRect rect = UIRect.Create(parent, name, r => r.Place(Centre, new Vector2(420f, 96f), offset, Centre));
        Image background = rect.SceneObject.AddBehaviour<Image>(i => i.Colour = ButtonColour);
        rect.SceneObject.AddBehaviour<Button>();
        rect.SceneObject.AddBehaviour(configure);
        AddText(rect.SceneObject, "Text", key, Vector2.Zero, new Vector2(400f, 90f), 44f, bold: true);
        return rect.SceneObject.AddBehaviour<UIMenuItem>(m => m.TextBackground = background);
    }

    // A row: its name, the speaker icon (a mute button) and the slider with its track, fill and handle.
    internal static void AddVolumeRow<T>(SceneObject parent, string name, string key, Vector2 offset) where T : UISliderBase, new()
    {
        UIRect row = UIRect.Create(parent, name, r => r.Place(Centre, new Vector2(900f, 70f), offset, Centre));
        UIRect caption = UIRect.Create(row.SceneObject, "Caption", r => r.Place(new Vector2(0f, 0.5f), new Vector2(300f, 70f)));
        Label captionText = caption.SceneObject.AddBehaviour<Label>(l =>
        {
            l.FontSize = 34f;
            l.Colour = TextColour;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.Wrap = false;
        });
        UILocalisedText.Attach(captionText, key);

        UIRect track = UIRect.Create(row.SceneObject, "Slider", r => r.Place(new Vector2(1f, 0.5f), new Vector2(480f, 40f)));
        track.SceneObject.AddBehaviour<Image>(i => i.Colour = TrackColour);
        UIRect fillArea = UIRect.Create(track.SceneObject, "Fill Area", r => r.Stretch(6f));
        UIRect fill = UIRect.Create(fillArea.SceneObject, "Fill", r => r.Stretch());
        fill.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = FillColour;
            i.CatchesPointer = false;
        });
        UIRect handleArea = UIRect.Create(track.SceneObject, "Handle Area", r => r.Stretch(6f));
        UIRect handle = UIRect.Create(handleArea.SceneObject, "Handle", r => r.SizeDelta = new Vector2(28f, 56f));
        handle.SceneObject.AddBehaviour<Image>(i => i.Colour = TextColour);
        Slider slider = track.SceneObject.AddBehaviour<Slider>(s =>
        {
            s.MinValue = UISliderBase.MutedVolume;
            s.MaxValue = UISliderBase.FullVolume;
            s.FillRect = fill;
            s.HandleRect = handle;
        });
        // A drag writes the settings file once, when let go.
        track.SceneObject.AddBehaviour<SliderWritesOnRelease>();

        UIRect iconRect = UIRect.Create(row.SceneObject, "Speaker", r => r.Place(new Vector2(1f, 0.5f), new Vector2(64f, 64f), new Vector2(-500f, 0f)));
        Image icon = iconRect.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = TextColour;
            i.PreserveAspect = true;
        });
        iconRect.SceneObject.AddBehaviour<Button>();
        iconRect.SceneObject.AddBehaviour<T>(b =>
        {
            b._slider = slider;
            b._icon = icon;
            b._audioOn = MenuArt.SpeakerOn;
            b._audioOff = MenuArt.SpeakerOff;
        });
    }
}
