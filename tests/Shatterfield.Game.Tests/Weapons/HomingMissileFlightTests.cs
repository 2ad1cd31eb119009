/*
 * Flies homing missiles over a ShotRange and checks their steering, speed, lifetime, strikes and
 * bursts. Each test fires through the range, advances simulated time, then reads the missile's
 * body, the static HitLog or the live particle effects. A missile is either given a target to
 * steer for or passed null to fly unguided. Angles are in degrees, with 0 along positive x and 90
 * straight up.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class HomingMissileFlightTests : IDisposable
{
    private ShotRange? _field;

    /// <summary>
    /// The range is built on first use, so a test that needs a different one must assign _field
    /// before anything reads this property.
    /// </summary>
    private ShotRange _range => _field ??= new ShotRange();

    public void Dispose() => _field?.Dispose();

    private static Template Missile(float speed = 40f, float intensity = 6f) => ProjectileTemplates.HomingMissile(ShotRange.MissileTuning(speed, intensity));

    /// <summary>
    /// Counts only burst effects still alive, so it has to be read soon after the strike.
    /// </summary>
    private int Bursts() => _range.Live<ParticleEffect>().Count(p => p.Name == ProjectileEffects.MissileBurst.Name);

    [Fact]
    public void A_missile_turns_after_a_target_crossing_its_path_strikes_it_and_bursts()
    {
        SceneObject ship = _range.Ship(new Vector2(40f, -20f));
        ship.GetBehaviour<PhysicsBody>()!.Velocity = new Vector2(0f, 12f);
        // Launched straight up: the ship starts off to its right and moves across.
        Homing_Missile missile = _range.FireMissile(Missile(), Vector2.Zero, 90f, ship);
        // The lifetime is raised before Fire is called again, so the missile has the new time to
        // chase; the unguided test shows that the tuned lifetime ends after about 2 seconds.
        missile.timeToWaitForRemoval = 6f;
        missile.Fire();

        float seconds = 0f;
        // Stepping one frame at a time stops the clock within a step of the strike, and the 6
        // second cap ends the loop if the missile never hits.
        while (!ShotRange.Gone(missile) && seconds < 6f)
        {
            _range.weapons.Frames(1);
            seconds += (float)WeaponField.Step;
        }

        Assert.True(seconds < 5f, $"the missile flew {seconds} s without striking");
        string hit = Assert.Single(HitLog.lines);
        Assert.StartsWith("ship (", hit);
        // The amount is the default intensity of 6 given by Missile().
        Assert.EndsWith(" 6", hit);
        Assert.Equal(1, Bursts());
    }

    [Fact]
    public void An_unguided_missile_flies_straight_and_bursts_where_its_lifetime_ends()
    {
        Homing_Missile missile = _range.FireMissile(Missile(speed: 20f), Vector2.Zero, 0f, null);
        // The checks at 1.9 and 2.1 seconds bracket the end of the lifetime. The position is saved
        // at the first, while the missile still exists; at speed 20 it covers about 2 units in a
        // further 0.1 seconds, which the 2.5 tolerance allows.
        _range.Seconds(1.9f);
        Assert.False(ShotRange.Gone(missile));
        Vector2 last = missile.SceneObject.Position2D;
        _range.Seconds(0.2f);

        Assert.True(ShotRange.Gone(missile));
        Assert.Equal(0f, last.Y, 2);
        Assert.True(last.X > 10f, $"only reached {last}");
        ParticleEffect burst = Assert.Single(_range.Live<ParticleEffect>(), p => p.Name == ProjectileEffects.MissileBurst.Name);
        Assert.InRange(Vector2.Distance(burst.SceneObject.Position2D, last), 0f, 2.5f);
        Assert.Empty(HitLog.lines);
    }

    [Fact]
    public void A_missile_starts_at_a_quarter_of_its_speed_and_speeds_up_along_its_facing()
    {
        Homing_Missile missile = _range.FireMissile(Missile(speed: 40f), Vector2.Zero, 0f, null);
        // A quarter of 40 is 10, all of it along x because the missile faces 0 degrees.
        Assert.Equal(new Vector2(10f, 0f), missile.rb!.Velocity);
        _range.Seconds(1f);
        float speed = missile.rb.Velocity.Length();

        Assert.InRange(speed, 20f, 40f);
    }

    /// <summary>
    /// The power starts at 200 and loses 20 a second: 180 after 1 second and 140 after 3. At 9.5
    /// seconds it reaches 10, and at 12 it would be -40 but is held at 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 180f)]
    [InlineData(3f, 140f)]
    [InlineData(9.5f, 10f)]
    [InlineData(12f, 10f)]
    public void The_turning_power_falls_by_a_tenth_of_its_start_each_second_to_a_floor_of_ten(float seconds, float power)
    {
        Homing_Missile missile = _range.FireMissile(Missile(speed: 0.5f), Vector2.Zero, 0f, null);
        // The longest row runs 12 seconds, so the lifetime is set beyond that. The low speed keeps
        // the missile near its start.
        missile.timeToWaitForRemoval = 20f;
        missile.Fire();
        _range.Seconds(seconds);

        Assert.Equal(power, missile.currentRotSpeed, 0);
    }

    [Fact]
    public void A_missile_whose_target_is_destroyed_stops_steering_and_its_turn_dies_away()
    {
        SceneObject ship = _range.Ship(new Vector2(0f, 60f));
        Homing_Missile missile = _range.FireMissile(Missile(speed: 5f), Vector2.Zero, 0f, ship);
        missile.timeToWaitForRemoval = 10f;
        missile.Fire();
        _range.Seconds(0.3f);
        // The ship is straight above a missile facing right, so steering turns it anticlockwise,
        // which is positive. This proves it was turning before the target is removed.
        Assert.True(missile.rb!.AngularVelocity > 20f);
        SceneObject.Destroy(ship);
        _range.Seconds(3f);

        Assert.True(MathF.Abs(missile.rb.AngularVelocity) < 2f, $"still turning at {missile.rb.AngularVelocity}");
    }

    [Fact]
    public void A_target_only_returned_to_its_pool_is_still_steered_for()
    {
        SceneObject ship = _range.Ship(new Vector2(0f, 60f));
        Homing_Missile missile = _range.FireMissile(Missile(speed: 5f), Vector2.Zero, 0f, ship);
        // Deactivating leaves the object in existence, unlike the destroyed target in the test
        // above, so the missile must go on turning towards it.
        ship.SetActive(false);
        _range.Seconds(0.5f);

        Assert.True(missile.rb!.AngularVelocity > 20f);
    }

    [Fact]
    public void A_missile_strikes_only_once_though_it_touches_two_things_together()
    {
        // Both ships have radius 1 and sit 0.9 either side of the flight line at the same x, so
        // they overlap across it and the missile meets them together.
        SceneObject a = _range.Ship(new Vector2(6f, 0.9f), radius: 1f);
        SceneObject b = _range.Ship(new Vector2(6f, -0.9f), radius: 1f);
        Homing_Missile missile = _range.FireMissile(Missile(speed: 30f), Vector2.Zero, 0f, null);
        _range.Seconds(1f);

        Assert.True(ShotRange.Gone(missile));
        Assert.Single(HitLog.lines);
        Assert.Equal(1, Bursts());
    }

    [Fact]
    public void Missiles_launched_from_one_point_never_blow_one_another_up()
    {
        Template template = Missile(speed: 10f);
        var salvo = new List<Homing_Missile>();
        // Six missiles leave the same point at 60 degree steps, so they begin on top of one
        // another, where a collision between them would show.
        for (int i = 0; i < 6; i++) salvo.Add(_range.FireMissile(template, Vector2.Zero, i * 60f, null));
        _range.Seconds(0.5f);

        Assert.All(salvo, m => Assert.False(ShotRange.Gone(m)));
    }

    [Fact]
    public void A_missile_on_a_planet_craters_it_where_it_strikes()
    {
        // Assigned before _range is first read; otherwise the property would build a range without
        // a planet.
        _field = new ShotRange(withPlanet: true);
        int before = _range.range.SolidSquaresWithin(new Vector2(25f, 0f), 4f);
        // Fired leftwards from x 45 at the surface near x 25. The crater shows as fewer solid
        // squares within 4 units of that point than were counted before the shot.
        _range.FireMissile(Missile(speed: 30f, intensity: 3f), new Vector2(45f, 0f), 180f, null);
        _range.Seconds(2f);

        Assert.True(_range.range.SolidSquaresWithin(new Vector2(25f, 0f), 4f) < before);
    }
}
