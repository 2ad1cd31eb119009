using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.Core;

/// <summary>
/// The scene's UI palette, read by every menu item, toggle, window button, faction marker and aiming
/// arrow through the static colour properties, and the small UI utilities the menus share: showing or
/// hiding a group, fading it, and highlighting one image among many.
/// </summary>
public class ColourController : Singleton<ColourController>
{
    public Colour hoverAndSelectedBtnColour;
    public Colour hoverBtnColour;
    public Colour selectedColour;
    public Colour selectedIconColour;
    public Colour defaultColour;
    public Colour defaultIconColour;
    public Colour allyColour;
    public Colour neutralColour;
    public Colour enemyColour;
    public Colour visibleArrowColour;
    public Colour invisibleArrowColour;

    /// <summary>
    /// A palette file read once, when the controller is created (or first asked for a colour while its scene is
    /// built), over the colours set on it; none, or one that cannot be read, keeps them. They start as the
    /// built-in colours, so a missing or broken file never leaves the UI without colours.
    /// </summary>
    public string? paletteFile;

    private static bool _warnedMissing;
    private bool _paletteFileRead;

    public ColourController() => ApplyPalette(ColourPalette.BuiltIn());

    /// <summary>The image highlighted by <see cref="UISelectImage"/>, or null.</summary>
    public static Image? SelectedImage;

    static ColourController()
    {
        StaticState.Register(StaticScope.Scene, typeof(ColourController), static () => SelectedImage = null, nameof(SelectedImage));
        // The missing-palette warning is said once a run, not once a scene.
        StaticState.Register(StaticScope.Run, typeof(ColourController), static () => _warnedMissing = false, nameof(_warnedMissing));
    }

    public static Colour HoverAndSelectedBtnColour => Read(static c => c.hoverAndSelectedBtnColour);
    public static Colour HoverBtnColour => Read(static c => c.hoverBtnColour);
    public static Colour SelectedColour => Read(static c => c.selectedColour);
    public static Colour SelectedIconColour => Read(static c => c.selectedIconColour);
    public static Colour DefaultColour => Read(static c => c.defaultColour);
    public static Colour DefaultIconColour => Read(static c => c.defaultIconColour);
    public static Colour AllyColour => Read(static c => c.allyColour);
    public static Colour NeutralColour => Read(static c => c.neutralColour);
    public static Colour EnemyColour => Read(static c => c.enemyColour);
    public static Colour VisibleArrowColour => Read(static c => c.visibleArrowColour);
    public static Colour InvisibleArrowColour => Read(static c => c.invisibleArrowColour);

    /// <summary>Shows a group (visible, interactive, catching the pointer) or hides it (none of these).</summary>
    public static void SetCanvas(UIGroup? group, bool value)
    {
        if (instanceExists) instance!._SetCanvas(group, value);
        else ShowGroup(group, value);
    }

    /// <summary>Sets only the group's opacity.</summary>
    public static void SetCanvasAlpha(UIGroup? group, float value)
    {
        if (instanceExists) instance!._SetCanvasAlpha(group, value);
        else if (group != null && SceneBehaviour.Exists(group)) group.Alpha = value;
    }

    /// <summary>Highlights one image among many; a second call on the highlighted image un-highlights it.</summary>
    public static void UISelectImage(Image? value)
    {
        if (instanceExists) instance!._UISelectImage(value);
        else WarnMissing();
    }

    /// <summary>Un-highlights the image <see cref="UISelectImage"/> highlighted, if any.</summary>
    public static void ClearSelectedImage()
    {
        if (instanceExists) instance!._ClearSelectedImage();
        else SelectedImage = null;
    }

    /// <summary>Takes every colour of a palette.</summary>
    public void ApplyPalette(ColourPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        Colour[] c = palette.Colours;
        hoverAndSelectedBtnColour = c[0];
        hoverBtnColour = c[1];
        selectedColour = c[2];
        selectedIconColour = c[3];
        defaultColour = c[4];
        defaultIconColour = c[5];
        allyColour = c[6];
        neutralColour = c[7];
        enemyColour = c[8];
        visibleArrowColour = c[9];
        invisibleArrowColour = c[10];
    }

    /// <summary>Reads a palette file and takes its colours; a file that cannot be read is reported and changes nothing.</summary>
    public bool LoadPalette(string path)
    {
        if (!ColourPalette.TryLoad(path, out ColourPalette palette)) return false;
        ApplyPalette(palette);
        return true;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        _warnedMissing = false;
        ReadPaletteFile();
    }

    // Once per controller: every widget built beside it reads a colour, and a broken file is worth one message.
    private void ReadPaletteFile()
    {
        if (_paletteFileRead) return;
        _paletteFileRead = true;
        if (!string.IsNullOrEmpty(paletteFile)) LoadPalette(paletteFile);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) SelectedImage = null;
        base.OnDestroyed();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The live instance's twin of the static SetCanvas.")]
    private void _SetCanvas(UIGroup? group, bool value) => ShowGroup(group, value);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The live instance's twin of the static SetCanvasAlpha.")]
    private void _SetCanvasAlpha(UIGroup? group, float value)
    {
        if (group != null && Exists(group)) group.Alpha = value;
    }

    private void _UISelectImage(Image? value)
    {
        Image? current = SelectedImage != null && Exists(SelectedImage) ? SelectedImage : null;
        if (current != null) Paint(current, defaultColour, defaultIconColour);
        if (value == null || !Exists(value) || ReferenceEquals(value, current))
        {
            SelectedImage = null;
            return;
        }
        Paint(value, selectedColour, selectedIconColour);
        SelectedImage = value;
    }

    private void _ClearSelectedImage() => _UISelectImage(SelectedImage);

    private static void Paint(Image image, Colour colour, Colour iconColour)
    {
        image.Colour = colour;
        IReadOnlyList<SceneObject> children = image.SceneObject.Children;
        Image? icon = children.Count > 0 ? children[0].GetBehaviour<Image>() : null;
        if (icon != null) icon.Colour = iconColour;
    }

    private static void ShowGroup(UIGroup? group, bool value)
    {
        if (group != null && Exists(group)) group.SetShown(value);
    }

    private static Colour Read(Func<ColourController, Colour> field)
    {
        if (instanceExists) return field(instance!);
        // While a scene is being built its palette exists but has not registered yet: widgets built beside it
        // take its colours all the same.
        ColourController? building = GameEngine.Current is { IsBuilding: true } engine ? engine.FindBehaviour<ColourController>(includeInactive: true) : null;
        if (building != null && !building.IsDestroyed)
        {
            building.ReadPaletteFile();
            return field(building);
        }
        WarnMissing();
        return Colour.White;
    }

    // Without a palette the widgets stay white, which leaves their own look untouched; say so once.
    private static void WarnMissing()
    {
        if (_warnedMissing) return;
        _warnedMissing = true;
        Log.Warning("There is no ColourController in the scene; UI colours stay white until one is added.");
    }
}
