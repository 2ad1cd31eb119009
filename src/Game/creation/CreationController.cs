using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

/// <summary>
/// Creation mode: places a fresh canvas when the creation world is switched on, hands the brush's dabs to it with
/// the current range, strength and heat setting, and turns a finished painting into a real destructible planet.
/// The brush settings, the shared planet map and the canvas live for the whole run; brush settings are not stored.
/// </summary>
public class CreationController : SceneBehaviour
{
    public const float DefaultRange = 10f;
    public const float DefaultIntensity = 1f;

    public Template? customPlanet;
    public Template? spawner;

    /// <summary>The brush the player paints with; selected whenever a fresh canvas is placed.</summary>
    public Template? terraformer;

    public static PaintPlanet? currentCustomPlanet;
    public static float range = DefaultRange;
    public static float intensity = DefaultIntensity;
    public static bool paintHeat;
    public static Texture2D? planetMap;

    public SceneObject? planetParentTransform;

    /// <summary>The creation world, opened when the game starts with a planet map to import.</summary>
    public Template? creationWorld;

    /// <summary>A planet map waiting for the next canvas (from the command line), canvas pixels bottom row first.</summary>
    public static Colour32[]? pendingImport;

    private bool _openedForImport;

    static CreationController() => StaticState.Register(StaticScope.Run, typeof(CreationController), static () =>
    {
        currentCustomPlanet = null;
        range = DefaultRange;
        intensity = DefaultIntensity;
        paintHeat = false;
        planetMap = null;
        pendingImport = null;
    }, nameof(currentCustomPlanet), nameof(range), nameof(intensity), nameof(paintHeat), nameof(planetMap), nameof(pendingImport));

    private readonly SceneSettings.SpawnCustomPlanetHandler _spawn;

    public CreationController() => _spawn = SpawnNewCustomPlanet;

    protected override void OnEnabled() => SceneSettings.onSpawnCustomPlanetE += _spawn;

    protected override void OnDisabled() => SceneSettings.onSpawnCustomPlanetE -= _spawn;

    /// <summary>True while a canvas is being painted.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(currentCustomPlanet))]
    public static bool IsPainting => currentCustomPlanet != null && !currentCustomPlanet.IsDestroyed && !currentCustomPlanet.SceneObject.IsDestroyPending;

    /// <summary>A fresh canvas under <paramref name="planetParent"/>; the shared map is cleared for it.</summary>
    public void SpawnNewCustomPlanet(SceneObject planetParent)
    {
        planetParentTransform = planetParent;
        if (planetMap == null)
            planetMap = new Texture2D(PaintPlanet.CanvasSize, PaintPlanet.CanvasSize) { Name = "Painted planet map", Wrap = TextureWrap.Clamp };
        planetMap.Fill(new Colour32(0, 0, 0, 255));
        planetMap.Apply();
        if (customPlanet == null)
        {
            Log.Error("Creation mode has no canvas template; nothing can be painted.");
            return;
        }
        SceneObject made = customPlanet.Instantiate(Vector3.Zero, Quaternion.Identity, planetParent);
        currentCustomPlanet = made.GetBehaviour<PaintPlanet>();
        if (currentCustomPlanet == null)
        {
            Log.Error("The canvas template has no PaintPlanet; nothing can be painted.");
            return;
        }
        currentCustomPlanet.Initialise();
        if (pendingImport != null)
        {
            currentCustomPlanet.ImportMap(pendingImport);
            pendingImport = null;
            Log.Info("The imported planet map is on the canvas.");
        }
        if (terraformer != null) WeaponController.SelectWeapon(terraformer);
    }

    /// <summary>Once the first world is up, a map waiting to be imported opens the creation world, where it is put on the canvas.</summary>
    protected override void OnFrame()
    {
        if (_openedForImport || pendingImport == null || GameSceneController.ActiveScene == null) return;
        _openedForImport = true;
        if (creationWorld == null) Log.Warning("A planet map waits to be imported, but this scene has no creation world.");
        else GameSceneController.ChangeScene(creationWorld);
    }

    /// <summary>Puts a picture file on the canvas as a planet map; a file that is refused is logged with why.</summary>
    public static bool ImportPlanetMap(string path)
    {
        if (!IsPainting) return false;
        if (!PlanetMapImport.TryReadFile(path, out Colour32[] map, out string reason))
        {
            Log.Warning($"The planet map \"{path}\" is not imported: {reason}.");
            return false;
        }
        currentCustomPlanet.ImportMap(map);
        Log.Info($"The planet map \"{path}\" is on the canvas.");
        return true;
    }

    /// <summary>Writes the painting's planet map as a PNG into the pictures folder; the path, or null when it could not be written.</summary>
    public static string? ExportPlanetMap(string folder, DateTime now)
    {
        if (!IsPainting) return null;
        PopulatePlanetMap();
        string path = Path.Combine(folder, "Planet map " + now.ToString("yyyy-MM-dd HH.mm.ss", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        if (!planetMap!.SavePng(path)) return null;
        Log.Info($"The planet map is exported to {path}.");
        return path;
    }

    /// <summary>One dab of the brush at a world position, with the current settings.</summary>
    public static void PaintCustomPlanet(Vector2 position) => PaintCustomPlanet(position, intensity);

    /// <summary>One dab with a strength of its own (the right button removes whatever the sign chosen).</summary>
    public static void PaintCustomPlanet(Vector2 position, float strength)
    {
        if (!IsPainting) return;
        currentCustomPlanet!.PaintTexture(position, range, strength, paintHeat);
    }

    /// <summary>A whole number: positive adds ground or heat, negative removes ground or cools.</summary>
    public static void SetIntensity(int intensityChange) => intensity = intensityChange;

    /// <summary>The brush radius in grid units; a value that is not above 0 is refused, since the fall-off divides by it.</summary>
    public static void SetRange(float value)
    {
        if (value > 0f && float.IsFinite(value)) range = value;
    }

    public static void SetHeat(bool state) => paintHeat = state;

    /// <summary>Writes the current painting into the shared planet map.</summary>
    public static void PopulatePlanetMap()
    {
        if (!IsPainting) return;
        planetMap ??= new Texture2D(PaintPlanet.CanvasSize, PaintPlanet.CanvasSize) { Name = "Painted planet map", Wrap = TextureWrap.Clamp };
        planetMap = currentCustomPlanet.RetrievePlanetMap(planetMap);
    }

    /// <summary>
    /// The painting becomes a destructible planet: the canvas goes, a body is made from the shared map, and the
    /// brush is put down so the next touch is a weapon's. Null when there is no painting or no body template.
    /// </summary>
    public VoxelSpawner? SpawnVoxelPlanet()
    {
        if (!IsPainting)
        {
            Log.Warning("There is no painting to make a planet of.");
            return null;
        }
        if (spawner == null)
        {
            Log.Error("Creation mode has no planet template; the painting stays a painting.");
            return null;
        }
        PopulatePlanetMap();
        SceneObject.Destroy(currentCustomPlanet.SceneObject);
        currentCustomPlanet = null;
        SceneObject made = spawner.Instantiate(Vector3.Zero, Quaternion.Identity, planetParentTransform);
        VoxelSpawner? body = made.GetBehaviour<VoxelSpawner>();
        if (body == null)
        {
            Log.Error("The planet template has no VoxelSpawner; the painting is lost.");
            SceneObject.Destroy(made);
            return null;
        }
        body.planetMap = planetMap;
        body.InitialiseSpawner();
        WeaponController.SelectWeapon(null);
        return body;
    }

    /// <summary>Saves the painting in the slot (0 to 2); false, logged, when there is none or it cannot be stored.</summary>
    public static bool SaveCustomPlanet(int slot)
    {
        if (!IsPainting)
        {
            Log.Warning("There is no painting to save.");
            return false;
        }
        if (!SaveGame.SaveCustomPlanet(slot, currentCustomPlanet.ToSaveData())) return false;
        if (!ScreenshotCamera.instanceExists) return true;
        ScreenshotCamera camera = ScreenshotCamera.instance!;
        camera.SceneObject.SetActive(true);
        Texture2D shot = camera.TakeScreenshot();
        camera.SceneObject.SetActive(false);
        SaveGame.SaveCustomPlayerScreenShot(slot, shot);
        if (UISaveLoadPreviewController.instanceExists) UISaveLoadPreviewController.instance!.UpdatePreview(slot, shot);
        return true;
    }

    /// <summary>
    /// Puts the painting kept in the slot on the canvas and refreshes the shared map. An empty or unreadable slot
    /// changes nothing (an unreadable one is logged).
    /// </summary>
    public static bool LoadCustomPlanet(int slot)
    {
        if (!IsPainting) return false;
        if (!SaveGame.LoadCustomPlanet(slot, out BaseSaveData? record) || record == null) return false;
        if (!currentCustomPlanet.LoadSaveData(record, out string reason))
        {
            Log.Error($"Failed to LoadCustomPlanet, reason: {reason}.");
            return false;
        }
        PopulatePlanetMap();
        return true;
    }

    /// <summary>
    /// "Make it a planet": the painting becomes a destructible planet, and the creation tools give way to the weapon
    /// palette and keys, so the new planet can be wrecked at once.
    /// </summary>
    public void MakePlanet()
    {
        if (SpawnVoxelPlanet() == null) return;
        GameUI.SetUI(GameUI.UIType.Destruction);
        // The help is about painting; over the planet to wreck it would only hide it.
        if (QueuedOverlayController.instanceExists) QueuedOverlayController.instance!.CloseOverlay();
    }
}
