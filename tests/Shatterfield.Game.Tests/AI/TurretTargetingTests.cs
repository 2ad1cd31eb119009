/*
 * Checks what a turret chooses to aim at, how it turns, and when it holds its fire. TurretRange
 * supplies a carrier of faction 1 with a turret and hulls of other allegiances; results are read
 * from turret.target, the turret's angle, the recorded shots and the hit log. Opinions and hulls
 * are set up before time is stepped, because the first scan already acts on them. Where a test
 * needs a single scan, it uses a very long ScanRate so that the turret keeps its first choice.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.ShipGear;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Weapons;

namespace Shatterfield.Game.Tests.AI;

public sealed class TurretTargetingTests : IDisposable
{
    private readonly TurretRange _range = new();

    public void Dispose() => _range.Dispose();

    /// <summary>
    /// The opinion is the one set between the carrier's faction 1 and the given faction. Anything
    /// below zero is hostile, even -0.5, but the carrier's own faction is spared at -50, and a ship
    /// without allegiance is fair game.
    /// </summary>
    public static TheoryData<string, int?, float, bool> Relations => new()
    {
        { "a hostile faction", 2, -30f, true },
        { "a faction barely hostile", 2, -0.5f, true },
        { "a neutral faction", 3, 0f, false },
        { "a friendly faction", 4, 40f, false },
        { "its own faction, even at odds with itself", TurretRange.CarrierFaction, -50f, false },
        { "a ship of no allegiance", null, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Relations))]
    public void A_turret_fires_beams_at_a_ship_of_a_hostile_faction_and_never_at_a_friendly_or_neutral_one(string who, int? faction, float opinion, bool fired)
    {
        // A zero opinion is not written, so the neutral row tests the state in which no opinion
        // was ever given.
        if (faction is int id && opinion != 0f) TurretRange.Opinion(id, opinion);
        SceneObject other = _range.Hull("other", new Vector2(25f, 10f), faction);
        Turret turret = _range.Carrier(ProjectileTemplates.Beam(ShotRange.BeamTuning(3f)));
        _range.Seconds(2f);

        // The target must be the other ship exactly when the row expects fire, so a turret that
        // merely aims at a friend fails too.
        Assert.True(fired == ReferenceEquals(turret.target, other), who);
        // NamedShip logs its name and the force of the hit, so a beam tuned to 3 writes "other 3".
        if (fired) Assert.Contains("other 3", HitLog.lines);
        else Assert.Empty(HitLog.lines);
    }

    [Fact]
    public void A_hostile_ship_is_chosen_over_a_nearer_asteroid_and_a_turret_that_only_attacks_ships_ignores_lone_asteroids()
    {
        TurretRange.Opinion(2, -10f);
        _range.shots.Target<FakeAsteroid>("rock", new Vector2(8f, 0f), 1f, WeaponTags.AsteroidLayer);
        SceneObject hostile = _range.Hull("hostile", new Vector2(0f, 40f), 2);
        Turret picky = _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 0f, OnlyAttackShips = true });
        // From here the rock is 48 units away and the hostile about 57; from the origin they are 8
        // and 40. The rock is nearer for both turrets, yet both must pick the ship.
        Turret any = _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 0f }, at: new Vector2(-40f, 0f));
        _range.Frames(2);
        Assert.Same(hostile, picky.target);
        Assert.Same(hostile, any.target);

        SceneObject.Destroy(hostile);
        // Gives both turrets time to scan again once the hostile is gone.
        _range.Seconds(1f);
        Assert.Null(picky.target);
        Assert.Equal("rock", any.target?.Name);
    }

    [Fact]
    public void A_turret_ignores_its_carrier_and_its_carriers_parts_and_its_own_sides_shots()
    {
        Turret turret = _range.Carrier(TurretRange.Recorder());
        var part = new SceneObject(_range.engine, "wing") { Layer = 0 };
        // Parented to the carrier, the wing counts as one of its parts although it has its own
        // collider and lies outside the 4-unit hull.
        part.SetParent(turret.Carrier, keepWorldPlacement: false);
        part.LocalPosition = new Vector3(5f, 0f, 0f);
        part.AddBehaviour<Shatterfield.Engine.Physics.BoxCollider>();
        SceneObject ownShot = TurretRange.Recorder().Instantiate(_range.engine, null, new Vector3(10f, 0f, 0f), null);
        // The shot is marked with the carrier's faction; that mark is what should keep the turret
        // from choosing it.
        ownShot.GetBehaviour<RecordedShot>()!.weaponFaction = TurretRange.CarrierFaction;
        _range.Seconds(1f);

        Assert.Null(turret.target);
        Assert.Empty(RecordedShot.fired);
    }

    [Fact]
    public void A_turret_turns_to_face_its_target()
    {
        _range.Hull("other", new Vector2(-20f, 20f), null);
        Turret turret = _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 0f, RotationSpeed = 6f });
        _range.Seconds(2f);

        // The target at (-20, 20) lies up and to the left, which is 135 degrees counter-clockwise
        // from the x axis.
        Assert.Equal(135f, turret.SceneObject.AngleZ, 0);
        Assert.True(turret.IsTargetInSights());
    }

    [Fact]
    public void A_target_beyond_the_scan_radius_is_turned_toward_but_not_fired_at()
    {
        SceneObject other = _range.Hull("other", new Vector2(0f, 30f), null);
        // With a ScanRate of 1000 the first scan is the only one in this test, so the target is
        // kept after it moves out of range.
        Turret turret = _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 0f, ScanRadius = 40f, ScanRate = 1000f });
        _range.Frames(1);
        Assert.Same(other, turret.target);
        // 45 units exceeds the scan radius of 40, and the opposite side forces a visible turn from
        // 90 to -90 degrees.
        other.Position = new Vector3(0f, -45f, 0f);
        // Drops what was fired while the target was still in range, so that only later shots
        // count.
        RecordedShot.fired.Clear();
        _range.Seconds(2f);

        Assert.Empty(RecordedShot.fired);
        Assert.Equal(-90f, turret.SceneObject.AngleZ, 0);
    }

    [Fact]
    public void A_turret_waits_out_its_activation_time_before_it_scans_or_fires()
    {
        _range.Hull("other", new Vector2(20f, 0f), null);
        Turret turret = _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 5f });
        // Stops 0.2 seconds short of the activation time; the half second added below carries the
        // clock to 5.3.
        _range.Seconds(4.8f);
        Assert.False(turret.TurretActivated);
        Assert.Empty(RecordedShot.fired);
        _range.Seconds(0.5f);

        Assert.True(turret.TurretActivated);
        Assert.NotEmpty(RecordedShot.fired);
    }

    [Fact]
    public void A_turret_without_muzzles_aims_but_never_fires()
    {
        _range.Hull("other", new Vector2(20f, 0f), null);
        // No muzzles means no points to fire from, while scanning and aiming go on as usual.
        Turret turret = _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 0f, Muzzles = [] });
        _range.Seconds(1f);

        Assert.NotNull(turret.target);
        Assert.Empty(RecordedShot.fired);
    }

    [Fact]
    public void A_destroyed_target_is_no_target_until_the_next_scan()
    {
        SceneObject other = _range.Hull("other", new Vector2(20f, 0f), null);
        // The next scan is far off, so the turret is left holding a destroyed target and must not
        // fire at it.
        Turret turret = _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 0f, ScanRate = 1000f });
        _range.Frames(1);
        SceneObject.Destroy(other);
        RecordedShot.fired.Clear();
        _range.Seconds(1f);

        Assert.Empty(RecordedShot.fired);
    }

    /// <summary>
    /// The four targets lie at 0, about 37, about 60 and 0 degrees, the first three at 20 to 25
    /// units. The 60-degree one is outside the fire angle, and the last is hidden by a rock
    /// halfway.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, false, true)]
    [InlineData(20f, 15f, false, true)]
    [InlineData(10f, 17.3f, false, false)]
    [InlineData(20f, 0f, true, false)]
    public void A_target_is_in_the_turrets_sights_when_nothing_but_the_carrier_lies_between_and_it_is_within_the_fire_angle(float x, float y, bool rockBetween, bool inSights)
    {
        _range.Hull("other", new Vector2(x, y), null, radius: 1f);
        if (rockBetween) _range.shots.Target<FakeAsteroid>("rock", new Vector2(x * 0.5f, y * 0.5f), 1f, WeaponTags.AsteroidLayer);
        // A RotationSpeed of 0 keeps the turret from turning its target into view, and
        // OnlyAttackShips keeps the rock from becoming the target itself.
        Turret turret = _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 0f, RotationSpeed = 0f, OnlyAttackShips = true, Muzzles = [] });
        // Before the first scan there is no target, so nothing can be in sight.
        Assert.False(turret.IsTargetInSights());
        _range.Frames(1);

        Assert.Equal("other", turret.target?.Name);
        Assert.Equal(inSights, turret.IsTargetInSights());
    }
}
