/*
 * Checks the black hole in the running star system: its pull on loose bodies, its damage to ships,
 * its removal of mines, its pulse timing and the size of its vortex. Tests place their objects
 * around a fixed open spot, tap there to open the hole, and step frames until a given number of
 * pulses has passed. The hole's own pulse counter and age serve as the clock. Objects that must
 * feel the first pulse have to be placed before the frames up to it are run.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.Fleets;
using Shatterfield.Content.Ships;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Game.Tests.Play;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The black hole opened with key 6 and a tap in the real star system, away from its planets.</summary>
[Collection("Engine")]
public sealed class BlackholeInTheStarSystemTests : IDisposable
{
    // Open space below the planet, inside the border.
    private static readonly Vector2 Open = new(40f, -40f);

    private readonly StarSystemPlay _play = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _play.Dispose();
    }

    /// <summary>
    /// Gives null when no black hole is live and throws when there are two or more, so a tap that
    /// opened a second one would fail the test.
    /// </summary>
    private static Blackhole? Live() =>
        StarSystemPlay.LiveWeapons(BlackholeTemplates.Name).OfType<Blackhole>().SingleOrDefault();

    /// <summary>Opens the shipped black hole (radius 10, so a pulse reaches 15) at <see cref="Open"/>.</summary>
    private Blackhole Open_()
    {
        Assert.Equal(BlackholeTemplates.Name, _play.Choose(BlackholeTemplates.Kind).Name);
        _play.Tap(Open);
        return Live() ?? throw new InvalidOperationException("the tap opened no black hole");
    }

    /// <summary>
    /// The number is the total since the hole opened, not how many more to wait for. The loop stops
    /// after 600 frames so that a hole that has stopped pulsing fails the assertion instead of
    /// hanging the test.
    /// </summary>
    private void UntilPulse(Blackhole hole, int pulses)
    {
        for (int i = 0; i < 600 && hole.Pulses < pulses; i++) _play.Frames(1);
        Assert.Equal(pulses, hole.Pulses);
    }

    /// <summary>
    /// The body has no drag, so the speed given by a pulse is still there when it is read, and its
    /// known mass goes into the expected speed.
    /// </summary>
    private PhysicsBody LooseBody(Vector2 at, string tag = "Untagged")
    {
        var rock = new SceneObject(_play.Engine, "Loose rock " + tag) { Tag = tag, Position = new Vector3(at, 0f) };
        rock.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
        return rock.AddBehaviour<PhysicsBody>(b => { b.Mass = 10f; b.Drag = 0f; });
    }

    /// <summary>
    /// The reach is 15. Distances 6 and 14 are inside; 16 and about 15.6, for (-10, 12), are
    /// outside. Even with its collider radius of 0.5, the last body's nearest point is about 15.1
    /// away.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f, true)]
    [InlineData(0f, -14f, true)]
    [InlineData(16f, 0f, false)]
    [InlineData(-10f, 12f, false)]
    public void A_pulse_pulls_every_body_in_reach_toward_the_centre_and_none_beyond(float dx, float dy, bool pulled)
    {
        Vector2 offset = new(dx, dy);
        PhysicsBody body = LooseBody(Open + offset);
        Blackhole hole = Open_();
        Assert.Equal(0, hole.Pulses);
        // Opening the hole moves nothing; the pull comes only with the first pulse.
        Assert.Equal(Vector2.Zero, body.Velocity);

        UntilPulse(hole, 1);
        // A pulse applies a force, which turns into velocity only when physics steps, so two more
        // frames are run before reading it.
        _play.Frames(2);

        if (!pulled)
        {
            Assert.Equal(Vector2.Zero, body.Velocity);
            return;
        }
        // The offset points from the centre to the body, so its negated direction is the way the
        // body should move.
        Vector2 toward = -Vector2.Normalize(offset);
        Assert.True(Vector2.Dot(Vector2.Normalize(body.Velocity), toward) > 0.99f, $"the body moves along {body.Velocity}, not toward the centre");
        // The pull does not fall off: near or far, one pulse is the same force for one fixed step.
        float expected = hole.blackholePullForce / body.Mass * _play.Engine.Time.FixedDeltaTime;
        Assert.InRange(body.Velocity.Length(), expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void A_body_of_pure_energy_is_not_pulled_and_charges_the_black_hole()
    {
        PhysicsBody energy = LooseBody(Open + new Vector2(5f, 0f), Blackhole.EnergyTag);
        Blackhole hole = Open_();
        Assert.False(hole.charged);

        UntilPulse(hole, 1);
        _play.Frames(2);

        // The body lies 5 units from the centre, well within reach, so its zero velocity is due to
        // the energy tag.
        Assert.Equal(Vector2.Zero, energy.Velocity);
        Assert.True(hole.charged);
    }

    /// <summary>
    /// A battleship is instantiated from its template, while an ordinary ship is taken from the
    /// pool. The pooled one is not given a position when it is fetched, so the placement is set
    /// afterwards for both. The ship then joins the first faction, which the scene must already
    /// have loaded.
    /// </summary>
    private Ship PlaceShip(bool battleship, Vector2 at)
    {
        Faction side = AllegianceManager.allFactions[0];
        SceneObject placed = battleship
            ? BattleshipTemplates.Battleship.Instantiate(_play.Engine, null, new Vector3(at, 0f), SceneObject.FromAngleZ(0f))
            : Poolable.TryGetPoolable(ShipTemplates.Ship);
        placed.SetPlacement(new Vector3(at, 0f), SceneObject.FromAngleZ(0f));
        Ship ship = placed.GetBehaviour<Ship>()!;
        ship.InitialiseShip(null, side);
        return ship;
    }

    [Theory]
    [InlineData(false, Blackhole.ShipImpact)]
    [InlineData(true, Blackhole.BattleshipImpact)]
    public void Each_pulse_costs_a_ship_its_fixed_impact_from_the_shield_first_then_the_hull(bool battleship, float impact)
    {
        Ship ship = PlaceShip(battleship, Open + new Vector2(-6f, 0f));
        _play.Frames(2);
        // With no shield the loop below would be skipped and the shield-first rule would go
        // unchecked.
        Assert.True(ship.shield!.shieldHP > 0f, "the ship came without a shield");
        Blackhole hole = Open_();

        float shield = ship.shield.shieldHP, hull = ship.currentHealth;
        int pulses = 0;
        // Each pass waits for one more pulse and compares against the shield value before it. The
        // pulse that empties the shield must also leave the hull untouched, so damage does not
        // spill over.
        while (shield > 0f)
        {
            UntilPulse(hole, ++pulses);
            Assert.Equal(shield - impact, ship.shield.shieldHP, 3);
            Assert.Equal(hull, ship.currentHealth);
            shield = ship.shield.shieldHP;
        }
        // With the shield used up, the next pulse has to take the same fixed impact from the hull.
        UntilPulse(hole, ++pulses);
        Assert.Equal(hull - impact, ship.currentHealth, 3);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_mine_in_reach_leaves_play_at_the_next_pulse_and_one_beyond_stays()
    {
        _play.Choose("mine");
        _play.Tap(Open + new Vector2(8f, 4f));
        _play.Tap(Open + new Vector2(-22f, 0f));
        List<Weapon> mines = StarSystemPlay.LiveWeapons(ExplosiveTemplates.MineName);
        Assert.Equal(2, mines.Count);
        // The mines are about 8.9 and 22 units from the centre, on either side of the reach of 15.
        Weapon near = mines.Single(m => Vector2.Distance(m.SceneObject.Position2D, Open) < 15f);
        Weapon far = mines.Single(m => !ReferenceEquals(m, near));

        Blackhole hole = Open_();
        // Both mines are still there once the hole is open; only a pulse may remove one.
        Assert.Equal(2, StarSystemPlay.LiveWeapons(ExplosiveTemplates.MineName).Count);
        UntilPulse(hole, 1);
        // Lets the destruction requested during the pulse be carried out before the mine's
        // existence is checked.
        _play.Frames(1);

        Assert.False(SceneBehaviour.Exists(near));
        Assert.True(SceneBehaviour.Exists(far) && !far.SceneObject.IsDestroyPending);
        Assert.Same(far, Assert.Single(StarSystemPlay.LiveWeapons(ExplosiveTemplates.MineName)));
        Assert.True(SceneBehaviour.Exists(hole));
    }

    /// <summary>
    /// A pulse comes at the end of a wait, and a wait begun before the duration runs out is
    /// completed. With 0.5 seconds, pulses fall at about 0.2, 0.4 and 0.6, which makes three. With
    /// zero, no wait begins and there are no pulses.
    /// </summary>
    [Theory]
    [InlineData(1f, 6)]
    [InlineData(2f, 10)]
    [InlineData(0.5f, 3)]
    [InlineData(0f, 0)]
    public void It_pulses_five_times_a_second_for_its_duration_and_leaves_a_second_later(float duration, int pulses)
    {
        WeaponData data = new() { Radius = 10f, Duration = duration, Force = 0.6f };
        WeaponController.SelectWeapon(BlackholeTemplates.Blackhole(data));
        _play.Tap(Open);
        Blackhole hole = Live() ?? throw new InvalidOperationException("the tap opened no black hole");

        // The black hole counts its own age, so the times below run from when it opened.
        var pulseTimes = new List<float>();
        float gone = 0f;
        // The loop ends when the hole leaves play; the frame limit only keeps the test from
        // running forever.
        for (int frame = 0; frame < 60 * 30 && SceneBehaviour.Exists(hole) && !hole.SceneObject.IsDestroyPending; frame++)
        {
            int before = hole.Pulses;
            _play.Frames(1);
            // Stored after each frame, so the last value is the hole's age when it left.
            gone = hole.length;
            if (hole.Pulses > before) pulseTimes.Add(hole.length);
        }

        Assert.Equal(pulses, pulseTimes.Count);
        // A wait ends on the first frame at or past its time, so each gap may run up to one frame long.
        const float oneFrame = (float)Showcase.HeadlessGame.FrameStep;
        for (int i = 0; i < pulseTimes.Count; i++)
        {
            // The first gap is measured from the opening, at age zero, and the later ones from the
            // pulse before.
            float gap = pulseTimes[i] - (i == 0 ? 0f : pulseTimes[i - 1]);
            Assert.InRange(gap, Blackhole.forSeconds - 0.005f, Blackhole.forSeconds + oneFrame + 0.005f);
        }
        // The final wait counts from the last pulse, or from the opening when there was none.
        float lingered = gone - (pulses == 0 ? 0f : pulseTimes[^1]);
        Assert.InRange(lingered, Blackhole.oneSecond - 0.005f, Blackhole.oneSecond + oneFrame + 0.005f);
        Assert.Null(Live());
    }

    [Fact]
    public void The_vortex_grows_in_over_the_first_second_holds_and_shrinks_away_after_six()
    {
        // A duration of 8 seconds outlasts the 7 that this test runs, so the hole is still pulsing
        // at the last reading.
        WeaponData data = new() { Radius = 10f, Duration = 8f, Force = 0.6f };
        WeaponController.SelectWeapon(BlackholeTemplates.Blackhole(data));
        _play.Tap(Open);
        Blackhole hole = Live()!;
        SceneObject vortex = hole.vortexEffect!;

        float Scale() => vortex.LocalScale.X;
        float early = Scale();
        // At 60 frames a second, the readings fall at about 1, 5 and 7 seconds of age: after
        // growing in, while holding, and one second into shrinking.
        _play.Frames(60);
        float second = Scale();
        _play.Frames(60 * 4);
        float held = Scale();
        _play.Frames(60 * 2);
        float shrinking = Scale();

        Assert.True(early < 0.5f, $"the vortex opened at {early}");
        Assert.InRange(second, 2f, Blackhole.VortexScale);
        Assert.Equal(second, held, 3);
        Assert.True(shrinking < held - 1f, $"the vortex is {shrinking} after seven seconds, {held} at five");
    }
}
