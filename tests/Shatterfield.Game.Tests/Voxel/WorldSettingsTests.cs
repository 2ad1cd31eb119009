/*
 * Checks what a world's settings do while the world is being instantiated: announce its UI mode,
 * keep or drop the selected weapon, and ask for a paintable planet in Creation mode. The
 * constructor subscribes to the static mode event and selects a weapon first. World then builds a
 * one-object world, and the tests read the recorded results without running a frame.
 */
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public sealed class WorldSettingsTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly List<SceneUIType> _modes = new();
    private readonly List<SceneObject> _planetsUnder = new();
    private readonly LogRecorder _log;

    public WorldSettingsTests()
    {
        _engine = new GameEngine();
        _log = new LogRecorder();
        SceneSettings.onSceneUITypeE += _modes.Add;
        WeaponController.SelectWeapon(new Template("Meteor", o => o.AddBehaviour<Weapons.FakeWeapon>()));
    }

    public void Dispose()
    {
        SceneSettings.onSceneUITypeE -= _modes.Add;
        // Only one test adds this handler; removing a handler that was not added does nothing, so
        // this is done after the others too.
        SceneSettings.onSpawnCustomPlanetE -= _planetsUnder.Add;
        _log.Dispose();
        _engine.Dispose();
        StaticState.ResetAll();
    }

    private SceneSettings World(SceneUIType type)
    {
        var template = new Template(type == SceneUIType.Creation ? "PaintPlanet" : "Star System", root => root.AddBehaviour<SceneSettings>(s => s.uiType = type));
        return template.Instantiate(_engine, null, null, null).GetBehaviour<SceneSettings>()!;
    }

    [Fact]
    public void A_destruction_world_asks_the_game_ui_for_its_mode_and_keeps_the_weapon_chosen()
    {
        World(SceneUIType.Destruction);

        Assert.Equal(new[] { SceneUIType.Destruction }, _modes);
        Assert.NotNull(WeaponController._selectedWeapon);
    }

    [Fact]
    public void A_creation_world_asks_for_the_painting_tools_drops_the_weapon_and_has_a_paintable_planet_placed_under_it()
    {
        // Subscribed before the world exists, because the request is raised during instantiation.
        SceneSettings.onSpawnCustomPlanetE += _planetsUnder.Add;

        SceneSettings settings = World(SceneUIType.Creation);

        Assert.Equal(new[] { SceneUIType.Creation }, _modes);
        Assert.Null(WeaponController._selectedWeapon);
        Assert.Same(settings.SceneObject, Assert.Single(_planetsUnder));
    }

    [Fact]
    public void A_creation_world_without_creation_tools_says_so()
    {
        // Nothing in this test subscribes to onSpawnCustomPlanetE, so the request goes unanswered
        // and is logged under the template's name.
        World(SceneUIType.Creation);

        Assert.Contains(_log.Problems, w => w.Contains("PaintPlanet", StringComparison.Ordinal) && w.Contains("no paintable planet", StringComparison.Ordinal));
    }
}
