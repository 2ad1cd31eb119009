using System.Numerics;
using Quarrin.Localisation;
using Quarrin.AI;
using Quarrin.Audio;
using Quarrin.Core;
using Shatterfield.Content.Audio;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.GameUI;
using Shatterfield.Content.Menu;
using Shatterfield.Content.Planets;
using Shatterfield.Content.Ships;
using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The "Game" scene: the game-wide managers (pools, sound effects, camera, input with its placement
/// plane under the play area), the parallax space background the camera feeds, and the world switch
/// with its keys, which opens the first of <see cref="GameWorlds.All"/>.
/// </summary>
public static class GameScene
{
    public const string SceneName = CameraControl.GameSceneName;

    /// <summary>The zoom a world opens at: the orthographic half-height, in world units.</summary>
    public const float StartZoom = 60f;

    /// <summary>Edge length of the placement plane: far beyond the border, so every pointer inside the view lands on it.</summary>
    public const float PlacementPlaneSize = 2000f;

    public static void Build(GameEngine engine)
    {
        // The rules and the physics first: they run at the first strikes; the builders have mostly run by then.
        CodeWarmUp.StartForGame(typeof(Ship).Assembly, typeof(GameEngine).Assembly, PhysicsWorld.LibraryAssembly, typeof(GameScene).Assembly);
        // The managers first, so the world's behaviours find them when they come alive.
        var camera = new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -(StartZoom / 3f + 5f)) };
        camera.AddBehaviour<Camera>(c =>
        {
            c.OrthographicSize = StartZoom;
            c.BackgroundColour = StarSystem.SpaceColour1;
        });
        new SceneObject(engine, "Camera Target").AddBehaviour<CameraTarget>();
        SceneObject background = SpaceBackground.Create(engine);
        new SceneObject(engine, "Camera Control").AddBehaviour<CameraControl>(c => c.backgroundPlane = background);
        new SceneObject(engine, "Object Pools").AddBehaviour<ObjectPoolManager>();
        new SceneObject(engine, "Palette").AddBehaviour<ColourController>(c => c.paletteFile = ColourPalette.DefaultFile);
        MenuScene.AddLocalisation(engine);
        SceneAudio.Add(engine);
        // Kept from the menu when the game was reached through it; made here when the game opens first.
        MenuScene.AddSceneController(engine);
        SettingsScreen.AddRunControllers(engine);
        var input = new SceneObject(engine, "Input");
        input.AddBehaviour<InputController>();
        new SceneObject(engine, "Weapons").AddBehaviour<WeaponController>();
        // The border sits on the layer ordinary queries skip, so the weapons' border rays ask for it by name.
        new SceneObject(engine, "Collisions").AddBehaviour<CollisionController>(c => c.borders = LayerMask.Bit(PlayAreaBorder.BorderLayer));

        // Just behind the bodies (the camera looks along +z), so the pointer ray meets it at depth 0.
        var plane = new SceneObject(engine, "Placement Plane") { Position = new Vector3(0f, 0f, 1f) };
        plane.AddBehaviour<PlacementPlane>(p => p.size = new Vector3(PlacementPlaneSize, PlacementPlaneSize, 2f));

        AllegianceManager allegiance = AddFactions(engine);
        // The controller builds the first world on its first frame, once every manager above is alive.
        new SceneObject(engine, "Game Scene Controller").AddBehaviour<GameSceneController>(c => c.defaultScene = GameWorlds.Default.Template);
        new SceneObject(engine, "World Keys").AddBehaviour<WorldKeyShortcuts>(k => k.worlds.AddRange(GameWorlds.KeyBindings(GameWorlds.Offered)));
        var creationObject = new SceneObject(engine, "Creation");
        CreationController creation = creationObject.AddBehaviour<CreationController>(c =>
        {
            c.customPlanet = PaintedPlanetTemplates.Canvas;
            c.spawner = PaintedPlanetTemplates.Body;
            c.terraformer = PaintedPlanetTemplates.Brush;
            c.creationWorld = GameWorlds.Named(PaintPlanetWorld.WorldName)?.Template;
        });
        CreationKeys creationKeys = creationObject.AddBehaviour<CreationKeys>();
        // Frames the whole canvas for a slot's preview; inactive but for the moment of a capture.
        var previewCamera = new SceneObject(engine, "Screenshot Camera") { Position = new Vector3(0f, 0f, -(PaintPlanetWorld.StartZoom / 3f + 5f)) };
        previewCamera.AddBehaviour<Camera>(c =>
        {
            c.OrthographicSize = PaintPlanetWorld.StartZoom;
            c.BackgroundColour = PaintPlanetWorld.SpaceColour1;
        });
        previewCamera.AddBehaviour<ScreenshotCamera>();
        new SceneObject(engine, "Path Grid").AddBehaviour<PathGridScan>();
        // Until a fleet manager offers placement, F picks a faction and a tap places one of its ships.
        SceneObject placedShips = new SceneObject(engine, "Placed Ships");
        placedShips.AddBehaviour<PlacedShips>(p => p.shipTemplate = ShipTemplates.Ship);

        // The number keys choose the weapons beside the palette; a kind that failed to load leaves its key idle.
        Dictionary<string, Template> weapons = CreateWeaponTemplates(engine);
        WeaponKeyShortcuts keys = new SceneObject(engine, "Weapon Keys").AddBehaviour<WeaponKeyShortcuts>(k =>
        {
            // Beside the palette buttons in the bottom-left corner, not under them.
            k.cornerOffset = new Vector2(168f, 24f);
            k.BindStandardKeys(
                weapons.GetValueOrDefault("meteor"), weapons.GetValueOrDefault("c4"), weapons.GetValueOrDefault("mine"), weapons.GetValueOrDefault("energy-orb"),
                weapons.GetValueOrDefault(MissileClusterKind), weapons.GetValueOrDefault(BlackholeTemplates.Kind));
            k.Bind(Shatterfield.Engine.Input.Key.Digit7, weapons.GetValueOrDefault(PlanetKillerTemplates.Kind));
            k.Bind(Shatterfield.Engine.Input.Key.Digit9, weapons.GetValueOrDefault(FlownShipTemplates.ShipKind));
            k.Bind(Shatterfield.Engine.Input.Key.Digit8, weapons.GetValueOrDefault(SpacewormTemplates.Kind));
        });
        keys.SceneObject.AddBehaviour<UILocalisedText>();
        new SceneObject(engine, "Time Control").AddBehaviour<TimeControl>().SceneObject.AddBehaviour<UILocalisedText>();

        // The palette holds the same templates as the keys, so its highlight follows a key press too.
        var palette = new List<(string Name, Template Weapon)>();
        foreach (string kind in ShippedWeaponKinds.Palette)
            if (weapons.TryGetValue(kind, out Template? template)) palette.Add((template.Name, template));
        var worlds = new List<(string Name, Template World)>();
        foreach (GameWorld world in GameWorlds.Offered) worlds.Add((world.Name, world.Template));
        GameUIElements ui = GameUIBuilder.Create(engine, palette, worlds);
        CreationToolsBuilder.Create(ui.CreationTools, creation, creationKeys);
        // The grid lies on the background every world shares; its tools sit with the painting tools.
        GridToolsBuilder.Create(ui.CreationTools, background);
        CreationToolsBuilder.AddHelpPages(ui.Overlay);
        // The weapon and ship keys belong to destruction mode with the palette: painting takes no weapons or ships.
        SceneObject factionToggles = FactionToggles.Add(ui.Root, allegiance.factionAssets);
        // Built after the hide button, the toggles join its fade here: hiding the UI hides them too.
        ui.HideElements._objectsToFade = [.. ui.HideElements._objectsToFade, factionToggles.AddBehaviour<Shatterfield.Engine.UI.UIGroup>()];
        ui.Modes.destructionUI = [.. ui.Modes.destructionUI, keys.SceneObject, placedShips, factionToggles];
    }

    /// <summary>The data file of the palette's missile cluster.</summary>
    public const string MissileClusterKind = "missile-cluster";

    private static void AddMissileCluster(Dictionary<string, Template> templates, WeaponData data, Template? missile)
    {
        if (missile == null)
        {
            Log.Error($"The missile cluster is left out: its homing missile ('{WeaponDataFiles.PathOf("homing-missile")}') did not load.");
            return;
        }
        templates[MissileClusterKind] = ProjectileTemplates.MissileCluster(data, missile);
    }

    // The ship flies only with its bolt: a bolt file missing or wrong leaves weapon 9 out, as its own file would.
    private static void AddFlownShip(Dictionary<string, Template> templates, WeaponData data, ContentFiles content)
    {
        if (!WeaponDataFiles.TryLoad(content, FlownShipTemplates.BoltKind, out WeaponData bolt))
        {
            Log.Error($"The flown ship (weapon 9) is left out: its bolt ('{WeaponDataFiles.PathOf(FlownShipTemplates.BoltKind)}') did not load.");
            return;
        }
        templates[FlownShipTemplates.ShipKind] = FlownShipTemplates.Ship(data, bolt);
    }

    // The planet killer parks where a drag starts and fires along it, so its file must ask for a drag.
    private static void AddPlanetKiller(Dictionary<string, Template> templates, WeaponData data)
    {
        if (!data.IsTargettable)
        {
            Log.Error($"Weapon data file '{WeaponDataFiles.PathOf(PlanetKillerTemplates.Kind)}': field 'IsTargettable' must be true (the planet killer is aimed by a drag); the weapon '{PlanetKillerTemplates.Kind}' is left out.");
            return;
        }
        templates[PlanetKillerTemplates.Kind] = PlanetKillerTemplates.PlanetKiller(data);
    }

    /// <summary>
    /// The allegiance manager with every faction that loads and the star system's starting opinions; it
    /// fills the faction list and the opinion table when it comes alive.
    /// </summary>
    public static AllegianceManager AddFactions(GameEngine engine)
    {
        ContentFiles? content = engine.GetSystem<StorageSystem>()?.Content;
        List<Faction> factions = content != null ? ShipFactions.Load(content) : new List<Faction>();
        List<FactionOpinions> opinions = content != null ? FleetOpinions.Read(content, OpinionWorld, factions) : new List<FactionOpinions>();
        if (content == null) Log.Error("The game scene found no content files; no faction can be loaded.");
        return new SceneObject(engine, "Allegiance Manager").AddBehaviour<AllegianceManager>(m =>
        {
            m.factionAssets = factions;
            m.factionOpinions = opinions;
        });
    }

    /// <summary>The opinion file the star system starts from.</summary>
    public const string OpinionWorld = "star-system";

    /// <summary>The palette's weapons keyed by kind, from the scene's content files; none without them.</summary>
    public static Dictionary<string, Template> CreateWeaponTemplates(GameEngine engine)
    {
        ContentFiles? content = engine.GetSystem<StorageSystem>()?.Content;
        if (content != null) return CreateWeaponTemplates(content);
        Log.Error("The game scene found no content files; no weapon can be selected.");
        return new Dictionary<string, Template>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The palette's weapons keyed by kind (see <see cref="ShippedWeaponKinds.Palette"/>), each tuned by its data file.
    /// A kind whose file is missing or wrong is logged by the loader and left out; the rest still play.
    /// </summary>
    public static Dictionary<string, Template> CreateWeaponTemplates(ContentFiles content)
    {
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach ((string kind, WeaponData data) in WeaponDataFiles.LoadAll(content, ShippedWeaponKinds.Palette))
        {
            if (ExplosiveTemplates.ForKind(kind, data) is { } template) templates[kind] = template;
            else if (kind == BlackholeTemplates.Kind) templates[kind] = BlackholeTemplates.Blackhole(data);
            else if (kind == PlanetKillerTemplates.Kind) AddPlanetKiller(templates, data);
            else if (kind == MissileClusterKind) AddMissileCluster(templates, data, FiredWeapons.For(content).Missile);
            else if (kind == FlownShipTemplates.ShipKind) AddFlownShip(templates, data, content);
            else if (kind == SpacewormTemplates.Kind) templates[kind] = SpacewormTemplates.Spaceworm(data);
        }
        return templates;
    }
}
