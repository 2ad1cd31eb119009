/*
 * Plays the game scene and swaps its world by template, by key press and by reset, then checks
 * what is torn down, what is rebuilt and what is announced. WorldSwitchPlay drives the engine,
 * while the results are read from static state such as GameSceneController, CameraControl.instance
 * and the weapon lists. Tests therefore first disturb the scene, then switch, then compare with
 * values saved beforehand. Handlers put on the static events are taken off in a finally block,
 * because a leftover one would hear the switches of later tests.
 */
using System.Numerics;
using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Content.Planets;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Play;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the scene
/// under test is reached through static fields, which two tests running at once would overwrite for
/// each other.
/// </summary>
[Collection("Engine")]
public sealed class SwitchingWorldsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a run starts with its own
    /// scene and Dispose ends it before the next case.
    /// </summary>
    private readonly WorldSwitchPlay _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Templates are compared by reference, not by name, so a second template carrying the same
    /// world name would fail. The Single check on the roots fails both for no copy and for two.
    /// </summary>
    [Fact]
    public void The_game_scene_opens_its_default_world_as_the_one_live_copy_of_its_template()
    {
        Assert.Same(GameWorlds.Default.Template, GameSceneController.SelectedScene);
        SceneObject world = WorldSwitchPlay.World;
        Assert.Equal(StarSystem.WorldName, world.Name);
        Assert.Null(world.Parent);
        Assert.Single(_run.Engine.Roots, r => r.SourceTemplate == StarSystem.Template);
        Assert.Empty(_run.Problems);
    }

    /// <summary>
    /// Asking for the template already on show must not be taken as nothing to do: the old root has
    /// to be destroyed and another built in its place.
    /// </summary>
    [Fact]
    public void Switching_to_the_world_already_shown_rebuilds_it_with_whole_planets_and_no_weapons()
    {
        SceneObject before = WorldSwitchPlay.World;
        // Counted before the play damages the planet, since this number is the measure of a whole
        // planet for both later comparisons.
        int wholePlanet = StarSystemPlay.SolidCount(_run.Play.Planet);
        _run.PlayHard();
        // These two checks guard the test itself. Without real damage and live weapons, the checks
        // after the switch would pass even if nothing had been cleaned up.
        Assert.True(StarSystemPlay.SolidCount(_run.Play.Planet) < wholePlanet, "the play left the planet whole");
        Assert.NotEmpty(Weapon._weapons);

        _run.Switch(StarSystem.Template);

        Assert.True(before.IsDestroyed);
        Assert.NotSame(before, WorldSwitchPlay.World);
        Assert.Equal(StarSystem.WorldName, WorldSwitchPlay.World.Name);
        Assert.Equal(wholePlanet, StarSystemPlay.SolidCount(_run.Play.Planet));
        // Pairs spawners with pieces: a spawner with no piece left fails, and so does one with
        // two, as would happen if pieces of the old world stayed behind.
        Assert.All(WorldSwitchPlay.InWorld<VoxelSpawner>(), s => Assert.Single(_run.All<VoxelObject>(), p => p.spawner == s && !p.IsRemoved));
        Assert.Empty(Weapon._weapons);
        Assert.Empty(_run.All<Weapon>());
        // The controller's lists are checked apart from the scene objects, because a list can go
        // on holding a weapon whose object has already been destroyed.
        Assert.Empty(WeaponController.instance!._activeWeaponsInScene);
        Assert.Empty(WeaponController.instance._activeRemoteWeaponsInScene);
        Assert.Empty(_run.All<AsteroidShatter>());
        Assert.Empty(AsteroidShatter.Shatters);
    }

    public static TheoryData<Key, string> WorldKeys => new()
    {
        { Key.F1, StarSystem.WorldName },
        { Key.F2, FrostReach.WorldName },
        { Key.F3, EmberBinary.WorldName },
        { Key.F4, Machineworld.WorldName },
    };

    /// <summary>
    /// The F2 case starts from EmberBinary and the other three start from FrostReach, so the
    /// starting world never equals the one the key opens.
    /// </summary>
    [Theory]
    [MemberData(nameof(WorldKeys))]
    public void A_world_key_opens_that_world_with_its_own_bodies_colours_and_scenery(Key key, string name)
    {
        // From a different world each time, so the key really swaps.
        _run.Switch(WorldSwitchPlay.WorldNamed(name == FrostReach.WorldName ? EmberBinary.WorldName : FrostReach.WorldName));
        _run.Press(key);

        SceneObject world = WorldSwitchPlay.World;
        Assert.Equal(name, world.Name);
        // A world's root carries its SceneSettings, so a second root with that behaviour would
        // mean the previous world was still standing.
        Assert.Single(_run.Engine.Roots, r => r.GetBehaviour<SceneSettings>() != null);
        SceneSettings settings = world.GetBehaviour<SceneSettings>()!;
        Material background = CameraControl.instance!.backgroundPlane!.GetBehaviour<MeshRenderer>()!.Material!;
        Assert.Equal(settings.spaceColour1, background.GetColour(SceneSettings.SpaceColour1Property));
        Assert.Equal(settings.spaceColour2, background.GetColour(SceneSettings.SpaceColour2Property));
        Assert.Equal(settings.spaceColour3, background.GetColour(SceneSettings.SpaceColour3Property));
        // The offset has two components and fills X and Y of the shader vector; Z and W are
        // expected to be zero.
        Assert.Equal(new Vector4(settings.offset, 0f, 0f), background.GetVector(SceneSettings.SpaceOffsetProperty));
        Assert.Equal(settings.spaceColour1, CameraControl._camera!.BackgroundColour);

        List<VoxelSpawner> bodies = WorldSwitchPlay.InWorld<VoxelSpawner>();
        Assert.True(bodies.Count >= 3, $"{name} has only {bodies.Count} bodies");
        Assert.All(bodies, b => Assert.NotNull(b.grid));
        ScenerySpawner scenery = Assert.Single(WorldSwitchPlay.InWorld<ScenerySpawner>());
        // The expected count is worked out from the spawn picture itself, so editing a world's
        // scenery picture does not break this check.
        Assert.Equal(SceneryPictures.Places(scenery.spawnTexture!), scenery.SceneObject.Children.Count);
        Assert.Single(_run.All<Borders>());
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void The_worlds_differ_in_their_bodies_and_background()
    {
        var looks = new List<(string Bodies, Colour Colour)>();
        foreach (GameWorld world in GameWorlds.All)
        {
            _run.Switch(world.Template);
            // Describes a world as a sorted list of name@position entries. Sorting takes spawn
            // order out of the comparison, so two worlds with the same bodies made in another
            // order would still count as alike.
            string bodies = string.Join(",", WorldSwitchPlay.InWorld<VoxelSpawner>().Select(s => $"{s.BodyName}@{s.SceneObject.Position2D}").OrderBy(n => n, StringComparer.Ordinal));
            looks.Add((bodies, WorldSwitchPlay.World.GetBehaviour<SceneSettings>()!.spaceColour2));
        }
        // Distinct drops repeats, so equal counts mean no two worlds share a description. With
        // four worlds of which two matched, it would compare 4 with 3 and fail.
        Assert.Equal(looks.Count, looks.Select(l => l.Bodies).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Colour).Distinct().Count());
        Assert.Contains(looks, l => l.Bodies.Contains(PlanetBodies.DesertWorld.Name, StringComparison.Ordinal));
    }

    /// <summary>
    /// The false case covers an event this test has not subscribed to. A C# event with no handlers
    /// is null, and raising it unguarded would throw and cut the switch short.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_tells_every_subscriber_the_new_worlds_name_and_completes_without_any(bool subscribed)
    {
        var heard = new List<string>();
        GameSceneController.ChangeSceneHandler listener = heard.Add;
        if (subscribed) GameSceneController.OnChangeScene += listener;
        try
        {
            // Moves the anchor off centre so that its reset can be seen. The depth of 3 must
            // survive, as the reset is expected to clear X and Y alone.
            CameraControl.instance!.cameraTarget!.Position = new Vector3(12f, -7f, 3f);
            _run.Switch(FrostReach.Template);
        }
        finally
        {
            // Removing a handler that was never added does nothing, so this line serves both
            // cases.
            GameSceneController.OnChangeScene -= listener;
        }

        Assert.Equal(subscribed ? new[] { FrostReach.WorldName } : Array.Empty<string>(), heard);
        Assert.Equal(FrostReach.WorldName, WorldSwitchPlay.World.Name);
        // The steps after the notice ran too: the camera anchor is back at the centre.
        Assert.Equal(new Vector3(0f, 0f, 3f), CameraControl.instance.cameraTarget.Position);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void Switching_to_the_creation_world_names_it_PaintPlanet_and_has_a_paintable_planet_placed_in_it()
    {
        // A minimal world made of a root with creation settings. It has no spawner, so a planet
        // can come only through the custom planet event.
        var paintPlanet = new Template("PaintPlanet", root => root.AddBehaviour<SceneSettings>(s => s.uiType = SceneUIType.Creation));
        var heard = new List<string>();
        var planetsUnder = new List<SceneObject>();
        GameSceneController.ChangeSceneHandler listener = heard.Add;
        SceneSettings.SpawnCustomPlanetHandler creation = planetsUnder.Add;
        GameSceneController.OnChangeScene += listener;
        SceneSettings.onSpawnCustomPlanetE += creation;
        try
        {
            // Picks a weapon before the switch, so that finding the Terraformer selected
            // afterwards shows a real change.
            _run.Play.Choose("meteor");
            _run.Switch(paintPlanet);
        }
        finally
        {
            GameSceneController.OnChangeScene -= listener;
            SceneSettings.onSpawnCustomPlanetE -= creation;
        }

        Assert.Equal(["PaintPlanet"], heard);
        // The event hands over the object the planet should be placed under. It must be raised
        // once, and with the new world's root rather than the old one.
        Assert.Same(WorldSwitchPlay.World, Assert.Single(planetsUnder));
        // The palette's meteor is put down and the brush taken up.
        Assert.Equal("Terraformer", WeaponController._selectedWeapon?.Name);
        Assert.Empty(_run.All<VoxelSpawner>());
    }

    public static TheoryData<string, float> StartZooms => new()
    {
        { EmberBinary.WorldName, GameSceneController.WorldStartZoom },
        // The machine world's ring lies at radius 80: the usual zoom of 60 would leave it off screen.
        { Machineworld.WorldName, Machineworld.StartZoom },
    };

    [Theory]
    [MemberData(nameof(StartZooms))]
    public void A_switch_puts_the_camera_anchor_back_at_the_centre_and_the_wanted_zoom_at_the_worlds_own(string name, float zoom)
    {
        SceneObject anchor = CameraControl.instance!.cameraTarget!;
        // The wheel input is placed 14 after the start of the drag, so the run both moves the
        // anchor and changes the zoom.
        _run.Play.Input.Drag(_run.Play.Next, 300, 300, 700, 450, 12).Wheel(_run.Play.Next + 14, -3);
        _run.Frames(30);
        // Confirms that the input took effect; otherwise the checks after the switch could pass
        // with nothing having been reset.
        Assert.NotEqual(Vector2.Zero, anchor.Position2D);
        Assert.NotEqual(zoom, InputController.instance!.orthoSize);
        float depth = anchor.Position.Z;

        _run.Switch(WorldSwitchPlay.WorldNamed(name));

        Assert.Equal(new Vector3(0f, 0f, depth), anchor.Position);
        // The wanted zoom is right as soon as the switch is done, while the camera's own size is
        // given 120 frames to reach it and is compared to one decimal.
        Assert.Equal(zoom, InputController.instance.orthoSize);
        _run.Frames(120);
        Assert.Equal(zoom, CameraControl._camera!.OrthographicSize, 1);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_steps_after_it_are_skipped()
    {
        // Throws from inside the change notice, which comes after the world swap and before the
        // camera reset, so the test can tell the steps on either side apart.
        GameSceneController.ChangeSceneHandler failing = _ => throw new InvalidOperationException("overlay broke");
        using var log = new LogRecorder();
        GameSceneController.OnChangeScene += failing;
        try
        {
            // An off-centre anchor works as a marker: if it is still at (12, -7) after the switch,
            // the reset step did not run.
            CameraControl.instance!.cameraTarget!.Position = new Vector3(12f, -7f, 0f);
            _run.Switch(FrostReach.Template);
        }
        finally
        {
            GameSceneController.OnChangeScene -= failing;
        }

        string error = Assert.Single(log.Errors);
        Assert.Contains(FrostReach.WorldName, error, StringComparison.Ordinal);
        Assert.Contains("overlay broke", error, StringComparison.Ordinal);
        // The swap itself had happened; the camera reset after the notice never ran.
        Assert.Equal(FrostReach.WorldName, WorldSwitchPlay.World.Name);
        Assert.Equal(new Vector2(12f, -7f), CameraControl.instance.cameraTarget.Position2D);
        // Runs a few more frames to show that the engine keeps going after the failed step; an
        // exception from one of them would fail the test.
        _run.Frames(5);
    }

    [Fact]
    public void A_world_that_fails_to_build_is_logged_and_leaves_the_world_shown_before_it()
    {
        SceneObject before = WorldSwitchPlay.World;
        int bodies = WorldSwitchPlay.InWorld<VoxelSpawner>().Count;
        // Half the machine world is in place when its build breaks.
        var broken = new Template(Machineworld.WorldName, root =>
        {
            Machineworld.CreateShield(root.Engine, root);
            // Made without a parent, so destroying the half-built world's root would not take it
            // along. The clean-up must also find root objects created during the build.
            _ = new SceneObject(root.Engine, "Loose part");
            throw new InvalidOperationException("generator missing");
        });
        var heard = new List<string>();
        GameSceneController.ChangeSceneHandler listener = heard.Add;
        using var log = new LogRecorder();
        GameSceneController.OnChangeScene += listener;
        try
        {
            _run.Switch(broken);
        }
        finally
        {
            GameSceneController.OnChangeScene -= listener;
        }

        string error = Assert.Single(log.Errors);
        Assert.Contains(Machineworld.WorldName, error, StringComparison.Ordinal);
        Assert.Contains("generator missing", error, StringComparison.Ordinal);
        Assert.Same(before, WorldSwitchPlay.World);
        Assert.False(before.IsDestroyed);
        Assert.True(before.ActiveInHierarchy);
        // The selection must stay on the old template too, since that is the world a reset is
        // meant to rebuild.
        Assert.Same(StarSystem.Template, GameSceneController.SelectedScene);
        Assert.Empty(heard);
        Assert.Equal(bodies, WorldSwitchPlay.InWorld<VoxelSpawner>().Count);
        Assert.Empty(_run.All<MachineworldShield>());
        Assert.DoesNotContain(_run.Engine.Roots, r => r.Name == "Loose part" && !r.IsDestroyed);
        Assert.Single(_run.All<Borders>());
        Assert.NotEmpty(Borders.colliders);

        // And the world still plays and switches.
        _run.Frames(10);
        // F4 opens the real template with the same name as the broken one, so a failed build must
        // not block a later switch to that name.
        _run.Press(Key.F4);
        Assert.Equal(Machineworld.WorldName, WorldSwitchPlay.World.Name);
    }

    [Theory]
    [InlineData(Key.F2)]
    [InlineData(Key.R)]
    public void A_world_key_or_R_puts_the_clock_back_to_normal_before_the_world_opens(Key key)
    {
        _run.Press(Key.P);
        _run.Press(Key.LeftBracket);
        // Makes sure the clock really stands still first, or the return to normal speed would
        // prove nothing.
        Assert.Equal(0f, _run.Engine.Time.TimeScale);
        SceneObject before = WorldSwitchPlay.World;

        _run.Press(key);

        Assert.Equal(TimeControl.NormalSpeed, _run.Engine.Time.TimeScale);
        // TimeControl holds a speed of its own beside the engine's time scale. Both are checked,
        // because restoring just one would leave them out of step.
        Assert.Equal(TimeControl.NormalSpeed, TimeControl.instance!.Speed);
        Assert.True(before.IsDestroyed);
        Assert.Equal(key == Key.R ? StarSystem.WorldName : FrostReach.WorldName, WorldSwitchPlay.World.Name);
    }

    [Fact]
    public void A_reset_rebuilds_the_world_last_switched_to()
    {
        // Moves away from the default world first, so a reset that simply opened the default would
        // be caught by the name check.
        _run.Switch(EmberBinary.Template);
        SceneObject before = WorldSwitchPlay.World;
        var heard = new List<string>();
        GameSceneController.ChangeSceneHandler listener = heard.Add;
        GameSceneController.OnChangeScene += listener;
        try
        {
            GameSceneController.ResetScene();
            _run.Frames(1);
        }
        finally
        {
            GameSceneController.OnChangeScene -= listener;
        }

        Assert.True(before.IsDestroyed);
        Assert.Equal(EmberBinary.WorldName, WorldSwitchPlay.World.Name);
        Assert.Same(EmberBinary.Template, GameSceneController.SelectedScene);
        // The listener was added after the first switch, so this single entry comes from the
        // reset: a reset announces itself like an ordinary switch.
        Assert.Equal(new[] { EmberBinary.WorldName }, heard);
    }

    [Fact]
    public void The_path_grid_is_scanned_one_second_after_a_switch()
    {
        // The recorder has to be in place before the switch, because the rescan message is logged
        // while the switch runs.
        using var log = new LogRecorder();
        _run.Switch(FrostReach.Template);
        Assert.Contains("Path grid rescan in 1 s.", log.Infos);
        // Without a path finder in this scene the wait still ends, quietly.
        _run.Frames(70);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void Ships_and_worm_segments_anywhere_in_the_scene_go_with_the_old_world()
    {
        var pooled = new SceneObject(_run.Engine, "Pooled ship") { Tag = WeaponTags.Ship };
        // Parented to the pool and then switched off, this ship is neither under the world nor
        // active. A search limited to the world's children or to active objects would miss it.
        pooled.SetParent(ObjectPoolManager.instance!.SceneObject);
        pooled.SetActive(false);
        var flying = new SceneObject(_run.Engine, "Battleship") { Tag = WeaponTags.Battleship };
        var segment = new SceneObject(_run.Engine, "Worm segment");
        // The segment has no tag, so it must be recognised by its behaviour, unlike the two ships,
        // which carry tags.
        segment.AddBehaviour<WormSegment>();
        // Has neither a ship tag nor a worm behaviour and must survive, which shows that the sweep
        // is selective and does not clear the whole scene.
        var bystander = new SceneObject(_run.Engine, "Bystander");
        _run.Frames(1);

        _run.Switch(StarSystem.Template);

        Assert.True(pooled.IsDestroyed);
        Assert.True(flying.IsDestroyed);
        Assert.True(segment.IsDestroyed);
        Assert.False(bystander.IsDestroyed);
    }

    [Fact]
    public void A_blast_still_sounding_gives_its_source_back_before_the_sources_are_reset()
    {
        _run.PlayHard();
        SceneObject holder = new(_run.Engine, "Blast");
        holder.SetParent(WorldSwitchPlay.World);
        PlanetKillerBlast blast = holder.AddBehaviour<PlanetKillerBlast>(b => b.voxelBlastSmall = PlanetSounds.BlastSmall);
        blast.OnSpawn(100);
        Assert.True(blast.playing);
        // Saves the distances the source should return to. The next check makes sure the blast has
        // changed the near one, so that the restore can be seen.
        float near = blast.defaulMinDist, far = blast.defaultMaxDist;
        Assert.NotEqual(near, blast.source!.MinDistance);

        // Straight from the call, before the blast's own frame could notice its sound has stopped.
        GameSceneController.ChangeScene(StarSystem.Template);

        Assert.False(blast.playing);
        Assert.Equal((near, far), (blast.source.MinDistance, blast.source.MaxDistance));
        // The blast and its source are checked before this frame, and the destruction of the old
        // world's objects after it.
        _run.Frames(1);
        // The source was handed back to the sound pool, so it outlives the old world and the blast under it.
        Assert.True(holder.IsDestroyed);
        Assert.False(blast.source.IsDestroyed);
    }

    private sealed class WormSegment : SceneBehaviour, ISpacewormBodyHittable
    {
        public void BodyPartHit(float damage)
        {
        }
    }
}
