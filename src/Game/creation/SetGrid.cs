using System.Globalization;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;

/// <summary>
/// The background grid of every world, on the space background's object. Its colour and intensity are global shader
/// values ("_Grid_Colour", "_Grid_Intensity"), so every world's background shows them; they are read from the stored
/// settings when the game scene opens and put back at every world switch. The creation tools edit them live (the
/// colour picker and the intensity slider), and <see cref="SetGridPreferences"/> stores them when the player lets go.
/// </summary>
public sealed class SetGrid : SceneBehaviour
{
    public const string GridColourProperty = "_Grid_Colour";
    public const string GridIntensityProperty = "_Grid_Intensity";

    public const string GridColourRKey = "GridColourR";
    public const string GridColourGKey = "GridColourG";
    public const string GridColourBKey = "GridColourB";
    public const string GridColourAKey = "GridColourA";
    public const string GridAlphaKey = "GridAlpha";

    /// <summary>Shows the grid colour in the creation tools.</summary>
    public Image? gridColourElement;

    /// <summary>The grid colour a player who never chose one sees.</summary>
    public Colour gridColour = new(0.45f, 0.65f, 1f, 1f);

    /// <summary>The grid intensity a player who never chose one sees.</summary>
    public float gridAlpha = 1f;

    /// <summary>Put back to the defaults by <see cref="SetDefaults"/>; the first is the grid-intensity slider.</summary>
    public Slider[] slidersToReset = [];

    /// <summary>The picker whose marks follow the colour when it is put back to the default.</summary>
    public ColourPicker? colourPicker;

    /// <summary>The grid's visual: the space background's quad.</summary>
    public MeshRenderer? renderer;

    private readonly GameSceneController.ChangeSceneHandler _onWorldChanged;

    public SetGrid() => _onWorldChanged = _ => ApplyToWorld();

    public MeshRenderer? GetRenderer() => renderer;

    protected override void OnCreated()
    {
        Colour stored = StoredColour();
        ShowColour(stored);
        ShaderGlobals.SetColour(GridColourProperty, stored);
        ShaderGlobals.SetFloat(GridIntensityProperty, StoredIntensity());
        renderer = SceneObject.GetBehaviour<MeshRenderer>();
    }

    protected override void OnEnabled() => GameSceneController.OnChangeScene += _onWorldChanged;

    protected override void OnDisabled() => GameSceneController.OnChangeScene -= _onWorldChanged;

    /// <summary>The authored colour and intensity again, shown, set and stored.</summary>
    public void SetDefaults()
    {
        ShaderGlobals.SetFloat(GridIntensityProperty, gridAlpha);
        ShaderGlobals.SetColour(GridColourProperty, gridColour);
        if (slidersToReset.Length > 0 && slidersToReset[0] != null && Exists(slidersToReset[0])) slidersToReset[0].Value = gridAlpha;
        if (colourPicker != null && Exists(colourPicker)) colourPicker.SetHSV(gridColour);
        SetGridPreferences();
    }

    /// <summary>Shows the grid colour now in use and stores it with the intensity.</summary>
    public void SetGridPreferences()
    {
        Colour c = ShaderGlobals.GetColour(GridColourProperty);
        ShowColour(c);
        StoredSettings? settings = Settings();
        if (settings == null)
        {
            Log.Warning("The grid colour is not kept: this run has no stored settings.");
            return;
        }
        settings.SetFloat(GridColourRKey, c.R);
        settings.SetFloat(GridColourGKey, c.G);
        settings.SetFloat(GridColourBKey, c.B);
        settings.SetFloat(GridColourAKey, c.A);
        settings.SetFloat(GridAlphaKey, ShaderGlobals.GetFloat(GridIntensityProperty));
    }

    /// <summary>The stored grid colour; a component that is missing or bad takes the default's.</summary>
    public Colour StoredColour() => new(
        StoredUnit(GridColourRKey, gridColour.R),
        StoredUnit(GridColourGKey, gridColour.G),
        StoredUnit(GridColourBKey, gridColour.B),
        StoredUnit(GridColourAKey, gridColour.A));

    /// <summary>The stored grid intensity, or the default when it is missing or bad.</summary>
    public float StoredIntensity() => StoredUnit(GridAlphaKey, gridAlpha);

    // A world that comes alive sees the grid as the player left it; a value gone from the globals comes back from the store.
    private void ApplyToWorld()
    {
        ShaderGlobals.SetColour(GridColourProperty, ShaderGlobals.Has(GridColourProperty) ? ShaderGlobals.GetColour(GridColourProperty) : StoredColour());
        ShaderGlobals.SetFloat(GridIntensityProperty, ShaderGlobals.Has(GridIntensityProperty) ? ShaderGlobals.GetFloat(GridIntensityProperty) : StoredIntensity());
    }

    private void ShowColour(Colour c)
    {
        if (gridColourElement != null && Exists(gridColourElement)) gridColourElement.Colour = c.WithAlpha(1f);
    }

    /// <summary>
    /// A stored value from 0 to 1. One edited by hand into something else (a text, NaN, a number outside that
    /// range) is warned about and the default is used: a grid the player cannot see, or one that burns white, would
    /// not be what anyone chose.
    /// </summary>
    private static float StoredUnit(string key, float fallback)
    {
        StoredSettings? settings = Settings();
        if (settings == null || !settings.HasKey(key)) return fallback;
        // A key holds one kind of value, and reading it as another gives the default: two defaults tell the kinds apart.
        float value = settings.GetFloat(key, 0f);
        if (BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(settings.GetFloat(key, 1f)))
        {
            int whole = settings.GetInt(key, 0);
            if (whole != settings.GetInt(key, 1))
            {
                Log.Warning($"The stored grid setting \"{key}\" is not a number; {Text(fallback)} is used instead.");
                return fallback;
            }
            value = whole;
        }
        if (value is >= 0f and <= 1f) return value;
        Log.Warning($"The stored grid setting \"{key}\" ({Text(value)}) {(float.IsNaN(value) ? "is not a number" : "is outside 0 to 1")}; {Text(fallback)} is used instead.");
        return fallback;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static StoredSettings? Settings() => GameEngine.Current?.GetSystem<StorageSystem>()?.Settings;
}
