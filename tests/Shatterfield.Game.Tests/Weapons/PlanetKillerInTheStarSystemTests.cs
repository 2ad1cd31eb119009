/*
 * Plays the planet killer's whole visit in the real star system: warping in, braking, opening its
 * blades, shooting, turning and leaving, or being destroyed on the way. SendIn chooses the weapon
 * and performs the drag, Until steps the game frame by frame until a stage or effect is reached,
 * and the tests then read the weapon, its beam, shield and marker. Time limits are counted in
 * frames, with 60 to the second. Several tests also require that no error was logged during the
 * visit.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.Planets;
using Shatterfield.Content.Ships;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Play;
using Shatterfield.Testing;
using Xunit.Abstractions;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The planet killer sent in with key 7 and a drag in the real star system, at the rocky planet in its middle.</summary>
[Collection("Engine")]
public sealed class PlanetKillerInTheStarSystemTests : IDisposable
{
    // Left of the planet, dragged toward it: the planet killer parks at the start and fires along the drag.
    private static readonly Vector2 Park = new(-72f, 0f);
    /// <summary>
    /// The aim point lies 32 units to the right of the start on the same height, so the facing
    /// along the drag is the positive X direction.
    /// </summary>
    private static readonly Vector2 Toward = new(-40f, 0f);

    private const float OneFrame = (float)Showcase.HeadlessGame.FrameStep;

    private readonly StarSystemPlay _play = new();
    private readonly LogRecorder _log = new();
    private readonly ITestOutputHelper _output;

    public PlanetKillerInTheStarSystemTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Released in the reverse order of creation, the log recorder before the game it listens to.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _play.Dispose();
    }

    /// <summary>
    /// Finds the planet killer now in play, or null if there is none. SingleOrDefault throws if
    /// there are two, so one drag that sent in a pair would fail the test here.
    /// </summary>
    private static Planet_Killer? Live() =>
        StarSystemPlay.LiveWeapons(PlanetKillerTemplates.Name).OfType<Planet_Killer>().SingleOrDefault();

    /// <summary>
    /// Chooses the weapon, checks that the choice produced the planet killer's template, and drags.
    /// The weapon must be live as soon as the drag returns; otherwise this throws, so callers can
    /// use the result without a null check.
    /// </summary>
    private Planet_Killer SendIn(Vector2 from, Vector2 to)
    {
        Assert.Equal(PlanetKillerTemplates.Name, _play.Choose(PlanetKillerTemplates.Kind).Name);
        _play.Drag(from, to);
        return Live() ?? throw new InvalidOperationException("the drag sent in no planet killer");
    }

    /// <summary>
    /// Counts the voxel bodies that came from the rocky planet and are not removed. Tests compare
    /// it with an earlier count, since the planet itself is included and a bare number would say
    /// little.
    /// </summary>
    private int RockyPieces()
    {
        var pieces = new List<VoxelObject>();
        _play.Engine.FindBehaviours(pieces);
        return pieces.Count(p => p.spawner?.BodyName == PlanetBodies.RockyPlanet.Name && !p.IsRemoved);
    }

    /// <summary>
    /// Tests the condition before each frame, so a condition that already holds costs no time, and
    /// once more after the last one. The condition runs several times and should therefore change
    /// nothing.
    /// </summary>
    private void Until(Func<bool> done, int frames, string what)
    {
        for (int i = 0; i < frames && !done(); i++) _play.Frames(1);
        Assert.True(done(), $"{what} did not happen within {frames} frames");
    }

    /// <summary>
    /// An object waiting to be destroyed counts as gone. The existence test comes first so that a
    /// destroyed weapon's scene object is not touched.
    /// </summary>
    private static bool Gone(Weapon w) => !SceneBehaviour.Exists(w) || w.SceneObject.IsDestroyPending;

    [Fact]
    public void It_warps_in_to_the_drag_fires_its_beam_shatters_the_planet_and_leaves()
    {
        Planet_Killer killer = SendIn(Park, Toward);
        Planet_Killer_Beam beam = killer.shootEffect!.SceneObject.GetBehaviour<Planet_Killer_Beam>()!;
        Material hull = killer.rend!.Material!;
        Assert.Equal(PlanetKillerStage.Arriving, killer.Stage);
        // It starts off screen, behind the drag's start, warped away, facing along the drag.
        Assert.True(killer.SceneObject.Position.X < Park.X - 60f, $"it started at {killer.SceneObject.Position}");
        Assert.True(killer.SceneObject.Facing.X > 0.99f);
        // It parks one unit behind the start of the drag, here at -73 and not at -72.
        Assert.Equal(Park.X - 1f, killer.movePos.X, 2);
        Assert.True(hull.GetFloat(Planet_Killer.WarpProperty) > 0.5f);
        // Taken before the beam fires, as the base for judging later whether the planet broke up.
        int whole = RockyPieces();

        Until(() => killer.reachedDestination, 90, "the arrival");
        Assert.Equal(killer.movePos.X, killer.SceneObject.Position.X, 2);
        Assert.Equal(0f, hull.GetFloat(Planet_Killer.WarpProperty));
        Assert.True(killer.rb!.Simulated, "the body was not simulated after the arrival");

        Until(() => killer.Stage == PlanetKillerStage.Shooting, 60 * 3, "the first shot");
        Assert.True(killer.animator!.GetBool(Planet_Killer.OpenBladesParameter));
        Assert.True(killer.shootEffect.IsEmitting);
        Assert.True(killer.shield!.shieldHP > 0f, "the shield was down before the spin broke it");

        // The beam reaches the planet, craters it four times a second, and the ninth damaging hit orders the shatter.
        Until(() => beam._hit, 60 * 5, "the shatter order");
        // The order comes on the hit after the allowed number, so the count is read at the moment
        // the flag turns true, before later impacts can raise it.
        Assert.Equal(Planet_Killer_Beam.HitsBeforeShatter + 1, beam._impacts);
        // The remaining time counts down from the full shooting time, so the difference is how
        // long it has been firing. Hits are spaced by the damage interval, hence the lower limit
        // of nine intervals with 0.1 s of slack.
        float shooting = Planet_Killer.ShootingSeconds - killer.remainingTimeA;
        Assert.InRange(shooting, 9 * Planet_Killer_Beam.DamageInterval - 0.1f, 5f);

        Until(() => RockyPieces() > whole + 5, 60 * 7, "the planet breaking into pieces");
        _output.WriteLine($"shattered into {RockyPieces()} pieces after {beam.LineCasts} line casts and {beam.Collisions} strikes");

        // From 6.5 s into the shooting the spin has knocked the shield down, and keeps it down.
        Until(() => Planet_Killer.ShootingSeconds - killer.remainingTimeA > 7f, 60 * 7, "seven seconds of shooting");
        Assert.True(killer.shield.shieldHP <= 0f, $"the shield holds {killer.shield.shieldHP} points late in the shooting");

        // Read while still shooting, because the turn is judged against the heading it fired
        // along.
        float facingBefore = killer.SceneObject.AngleZ;
        Until(() => killer.Stage == PlanetKillerStage.Turning, 60 * 6, "the end of the shooting");
        Assert.False(killer.animator.GetBool(Planet_Killer.OpenBladesParameter));
        _play.Frames(30);
        Assert.True(killer.shield.shieldHP > 0f, "the shield did not come back in the turn");
        Until(() => killer.Stage == PlanetKillerStage.Leaving, 60 * 5, "the turn and the pause");
        // Brings both angles into the range from 0 to 360 before comparing. The remainder keeps
        // the sign in C#, so -90 becomes 270 only after 360 is added and the remainder taken
        // again.
        Assert.Equal(((facingBefore + 180f) % 360f + 360f) % 360f, (killer.SceneObject.AngleZ % 360f + 360f) % 360f, 1);

        Until(() => Gone(killer), 60 * 3, "the departure");
        Assert.Null(Live());
        // Leaving by itself must not count as being destroyed, although the object disappears in
        // both cases.
        Assert.False(killer.WasDestroyed);
        Assert.DoesNotContain(StarSystemPlay.LiveWeapons(PlanetKillerTemplates.Name), w => ReferenceEquals(w, killer));
        Assert.True(RockyPieces() > whole + 5);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Hits_wear_its_shield_first_and_once_the_spin_has_dropped_it_the_hull_until_it_is_destroyed()
    {
        Planet_Killer killer = SendIn(Park, Toward);
        Until(() => killer.Stage == PlanetKillerStage.Shooting, 60 * 4, "the first shot");
        Shield shield = killer.shield!;
        SceneObject hull = killer.SceneObject;
        Vector3 at = hull.Position + new Vector3(3f, 0f, 0f);

        // Its marker is an enemy's, with its own faction's badge, and its bars show the shield and the hull.
        ObjectIndicator marker = killer.indicator!;
        Assert.True(marker.forceEnemy);
        Assert.Same(PlanetKillerTemplates.Faction.icon, marker.indicatorIcon!.faction!.Sprite);
        // A bar shows its value by its X scale, so 1 is full and 0 is empty.
        float Bar(Shatterfield.Engine.UI.Image? bar) => bar!.SceneObject.LocalScale.X;

        // Routed as a ship's beam routes its hits: the hull object on the ship layer takes them.
        float shieldBefore = shield.shieldHP;
        // While the shield holds, it takes the whole 20 points and the hull loses nothing.
        CollisionController.CheckCollisionObject(hull, at, 20f);
        Assert.Equal(shieldBefore - 20f, shield.shieldHP, 3);
        Assert.Equal(killer.maxHealth, killer.currentHealth);
        // The marker's bars are compared after a frame has run, as they follow the shield and hull
        // values and are not read straight after the hit.
        _play.Frames(1);
        Assert.Equal(shield.shieldHP / shield.maxHP, Bar(marker.shields), 2);
        Assert.Equal(1f, Bar(marker.health), 3);

        Until(() => shield.shieldHP <= 0f, 60 * 8, "the spin knocking the shield down");
        // Counted beforehand so that only an increase proves a new wreck, whatever objects of that
        // name exist already.
        int wrecksBefore = _play.Engine.Objects.Count(o => o.Name == PlanetKillerTemplates.Wreck.Name);
        CollisionController.CheckCollisionObject(hull, at, 40f);
        Assert.Equal(killer.maxHealth - 40f, killer.currentHealth, 3);
        _play.Frames(1);
        Assert.Equal(0f, Bar(marker.shields));
        // A bar at 0.6 after losing 40 points means a full hull of 100. The next hit leaves 20, so
        // the weapon must survive it, and the third takes it below zero and destroys it.
        Assert.Equal(0.6f, Bar(marker.health), 3);
        CollisionController.CheckCollisionObject(hull, at, 40f);
        Assert.False(Gone(killer));
        CollisionController.CheckCollisionObject(hull, at, 40f);

        Assert.True(killer.WasDestroyed);
        Assert.Equal(PlanetKillerStage.Gone, killer.Stage);
        _play.Frames(1);
        Assert.True(Gone(killer));
        Assert.Null(Live());
        Assert.True(_play.Engine.Objects.Count(o => o.Name == PlanetKillerTemplates.Wreck.Name) > wrecksBefore, "no wreck where it was destroyed");
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_body_ramming_the_bare_hull_costs_it_the_speed_of_the_impact()
    {
        Planet_Killer killer = SendIn(Park, Toward);
        Until(() => killer.Stage == PlanetKillerStage.Shooting, 60 * 4, "the first shot");
        // With the shield still up the ram would not test the bare hull, so the wait goes on until
        // the spin has worn it to zero.
        Until(() => killer.shield!.shieldHP <= 0f, 60 * 8, "the spin knocking the shield down");
        _play.Frames(2);

        var rock = new SceneObject(_play.Engine, "Rammer") { Position = new Vector3(killer.SceneObject.Position2D + new Vector2(0f, 14f), 0f) };
        rock.AddBehaviour<Shatterfield.Engine.Physics.CircleCollider>(c => c.Radius = 0.8f);
        var body = rock.AddBehaviour<Shatterfield.Engine.Physics.PhysicsBody>(b => { b.Mass = 5f; b.Drag = 0f; });
        // From 14 units above at 30 units a second the rock arrives in less than half a second,
        // inside the 60 frames allowed. Zero drag keeps it from slowing on the way.
        body.Velocity = new Vector2(0f, -30f);
        Until(() => killer.currentHealth < killer.maxHealth, 60, "the ram");
        // The relative speed at the contact: about the rock's 30 units a second.
        Assert.InRange(killer.maxHealth - killer.currentHealth, 15f, 45f);
    }

    [Fact]
    public void A_drag_that_starts_inside_the_planet_parks_it_stepped_back_out_along_its_facing()
    {
        Vector2 centre = _play.Planet.SceneObject.Position2D;
        // The drag begins at the planet's centre and points right, so stepping back along the
        // facing moves the parking place to the left.
        Planet_Killer killer = SendIn(centre, centre + new Vector2(30f, 0f));
        Vector2 edge = _play.PlanetEdge(new Vector2(-1f, 0f));

        // Back in steps of 5 from the centre until clear, then one unit more.
        float stepped = killer.movePos.X + 1f;
        Assert.Equal(0f, (centre.X - stepped) % 5f, 2);
        Assert.True(killer.movePos.X < edge.X, $"it parks at {killer.movePos.X}, inside the planet's edge at {edge.X}");
        // Limits how far out it may stop: the planet's radius on that side, one step of overshoot,
        // the last unit, and 2.5 units of allowance. With the edge 22 units out, that is less than
        // 30.5.
        Assert.True(centre.X - killer.movePos.X < (centre.X - edge.X) + 5f + 1f + 2.5f);
        Until(() => killer.Stage == PlanetKillerStage.Opening, 60 * 3, "the blades opening");
    }

    [Fact]
    public void Ships_of_every_fleet_take_it_for_an_enemy()
    {
        Planet_Killer killer = SendIn(Park, Toward);
        Until(() => killer.Stage == PlanetKillerStage.Braking, 90, "the arrival");
        Faction own = killer.SceneObject.GetBehaviour<Allegiance>()!.faction!;
        // Guards the loop below, which would pass without checking anything if the list of
        // factions were empty.
        Assert.NotEmpty(AllegianceManager.allFactions);
        foreach (Faction fleet in AllegianceManager.allFactions) Assert.True(AllegianceManager.IsHostile(own.ID, fleet.ID), $"{fleet} is not hostile to it");

        SceneObject placed = Poolable.TryGetPoolable(ShipTemplates.Ship);
        // The ship appears 25 units above the killer and is placed before it is initialised. Its
        // target is not set by the test, so it has to come from the ship's own search.
        placed.SetPlacement(new Vector3(killer.SceneObject.Position2D + new Vector2(0f, 25f), 0f), SceneObject.FromAngleZ(-90f));
        Ship ship = placed.GetBehaviour<Ship>()!;
        ship.InitialiseShip(null, AllegianceManager.allFactions[^1]);
        Until(() => ReferenceEquals(ship.Target, killer.SceneObject), 60 * 4, "the ship's sensor picking it as its target");
    }

    [Fact]
    public void On_the_machine_world_every_particle_that_strikes_the_ring_wears_it_down_without_the_damage_delay()
    {
        _play.Press(Shatterfield.Engine.Input.Key.F4);
        _play.Frames(30);
        MachineworldShield ring = _play.Engine.FindBehaviour<MachineworldShield>() ?? throw new InvalidOperationException("F4 opened no machine world");
        // The ring's strength before the planet killer is sent in, so that the whole loss can be
        // set against the strikes.
        float whole = ring.shieldHP;
        // Outside the ring, 80 units out, firing at it.
        Planet_Killer killer = SendIn(new Vector2(-104f, 0f), new Vector2(-60f, 0f));
        Planet_Killer_Beam beam = killer.shootEffect!.SceneObject.GetBehaviour<Planet_Killer_Beam>()!;
        Until(() => killer.Stage == PlanetKillerStage.Shooting, 60 * 4, "the first shot");
        _play.Frames(20);

        long struck = beam.Collisions;
        Assert.True(struck > 10, $"only {struck} particles struck in the first third of a second");
        // The loss must equal the strikes times the intensity per strike: 12 strikes at 0.5 would
        // cost 6 points. If a delay between hits made the ring ignore some strikes, the loss would
        // be smaller than the product.
        Assert.Equal(struck * killer.data.MachineWorldShieldIntensity, whole - ring.shieldHP, 2);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("warp")]
    [InlineData("beam")]
    [InlineData("destroyed")]
    public void Each_of_its_sounds_beside_the_camera_peaks_at_about_minus_six_dbfs_and_no_louder(string sound)
    {
        // Maps the case name to its clip; the last arm also catches any name not listed, so a new
        // case needs an arm of its own.
        AudioClip clip = sound switch
        {
            "warp" => PlanetKillerSounds.Warp,
            "beam" => PlanetKillerSounds.Sequence,
            _ => PlanetKillerSounds.Destroyed,
        };
        AudioMixer mixer = AudioSystem.Of(_play.Engine).Mixer;
        // Lets the scene run before the meters are cleared, so sounds from the start do not count.
        // The next 60 frames then give the level of the scene alone.
        _play.Frames(30);
        mixer.ResetMeters();
        _play.Frames(60);
        double background = mixer.UnlimitedPeakDbfs;
        // Cleared again, or the peak read later could belong to the background measurement.
        mixer.ResetMeters();

        Vector3 camera = StarSystemPlay.Camera.SceneObject.Position;
        // Plays at the camera's X and Y but on the plane where Z is 0, the nearest point of that
        // plane to the camera.
        Quarrin.Audio.AudioController.PlaySound3D(clip, camera with { Z = 0f });
        // Runs for the clip's full length plus 10 frames, so a peak near its end is still
        // measured; a clip of 2.5 seconds gives 160 frames.
        _play.Frames((int)(clip.LengthSeconds * 60) + 10);

        double peak = mixer.UnlimitedPeakDbfs;
        _output.WriteLine($"{sound}: {peak:0.00} dBFS before the limiter; the scene alone {background:0.00}");
        // The sound has to stand more than 3 dB above the scene; otherwise the measured peak might
        // be the scene's own and the range check below would say nothing about the clip.
        Assert.True(peak > background + 3, $"the {sound} was not heard: {peak:0.0} dBFS against the scene's {background:0.0}");
        Assert.InRange(peak, -18.0, PlanetKillerSounds.PeakDbfs);
    }
}
