/*
 * Checks the firing side of a turret: the rhythm of a volley, what is handed to each shot, and
 * that a missile launched from inside the carrier spares it. Most tests fire RecordedShot
 * instances, which note their firing time in a shared list that TurretRange clears at both ends.
 * The missile test uses a real projectile and reads HitLog instead.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.ShipGear;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Weapons;

namespace Shatterfield.Game.Tests.AI;

public sealed class TurretVolleyTests : IDisposable
{
    private readonly TurretRange _range = new();

    public void Dispose() => _range.Dispose();

    /// <summary>
    /// The muzzles differ in y alone, so the y of a shot tells which one fired it.
    /// </summary>
    private static readonly Vector2[] ThreeMuzzles = [new(1f, 0.5f), new(1f, 0f), new(1f, -0.5f)];

    [Fact]
    public void A_volley_fires_every_muzzle_in_turn_then_waits_the_weapons_fire_rate_and_the_turrets_own_pause()
    {
        _range.Hull("other", new Vector2(20f, 0f), null);
        Turret turret = _range.Carrier(TurretRange.Recorder(fireRate: 0.5f), new TurretSettings
        {
            ActivationTime = 0f,
            ScanRate = 0.05f,
            Muzzles = ThreeMuzzles,
            SecondaryFireRate = 0.2f,
            FireRate = 0.3f,
        });
        // Ideally the shots fall at 0, 0.2, 0.4, 1.2, 1.4 and 1.6 seconds after the first, so the
        // six needed fit with room for waits that end late.
        _range.Seconds(2.05f);

        float[] times = RecordedShot.fired.Select(s => s.firedAt).ToArray();
        Assert.True(times.Length >= 6, $"only {times.Length} shots: {string.Join(", ", times)}");
        // Between shots of a volley 0.2 s; after its last shot 0.5 + 0.3 s. A frame is 0.02 s, and each wait ends on
        // the first frame past it.
        float[] gaps = [0.2f, 0.2f, 0.8f, 0.2f, 0.2f];
        // The upper bound allows two frames of 0.02 s beyond the nominal gap, the lower one just
        // rounding.
        for (int i = 0; i < gaps.Length; i++) Assert.InRange(times[i + 1] - times[i], gaps[i] - 0.001f, gaps[i] + 0.041f);
        Vector3[] muzzles = RecordedShot.fired.Take(4).Select(s => s.SceneObject.Position).ToArray();
        Assert.Equal(turret.shootPoints[0].Position.Y, muzzles[0].Y, 2);
        Assert.Equal(turret.shootPoints[1].Position.Y, muzzles[1].Y, 2);
        Assert.Equal(turret.shootPoints[2].Position.Y, muzzles[2].Y, 2);
        // The fourth shot opens the second volley, so it must come from the first muzzle again.
        Assert.Equal(turret.shootPoints[0].Position.Y, muzzles[3].Y, 2);
    }

    [Fact]
    public void Each_shot_carries_the_carriers_faction_the_target_and_the_turret_as_its_shooter_and_faces_the_target()
    {
        TurretRange.Opinion(2, -5f);
        SceneObject hostile = _range.Hull("hostile", new Vector2(0f, -30f), 2);
        // With its muzzle at the turret's centre, the shot's line to a target straight below is
        // exactly -90 degrees.
        Turret turret = _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 0f, Muzzles = [new(0f, 0f)] });
        // Two frames are enough to scan and fire but end before the next shot is due, so
        // Assert.Single holds.
        _range.Frames(2);

        RecordedShot shot = Assert.Single(RecordedShot.fired);
        Assert.Equal(TurretRange.CarrierFaction, shot.weaponFaction);
        Assert.Same(hostile, shot.TargetT);
        Assert.Same(turret.SceneObject, shot.firedBy);
        Assert.Equal(-90f, shot.SceneObject.AngleZ, 1);
        Assert.False(shot.randomDir);
    }

    [Fact]
    public void A_turret_set_to_random_directions_leaves_the_direction_to_its_shot()
    {
        _range.Hull("other", new Vector2(20f, 0f), null);
        _range.Carrier(TurretRange.Recorder(), new TurretSettings { ActivationTime = 0f, RandomDirection = true, Muzzles = [new(0f, 0f)] });
        _range.Frames(2);

        Assert.True(Assert.Single(RecordedShot.fired).randomDir);
    }

    [Fact]
    public void A_missile_turret_inside_its_carriers_hull_strikes_the_hostile_and_never_its_carrier()
    {
        TurretRange.Opinion(2, -20f);
        _range.Hull("hostile", new Vector2(30f, 12f), 2);
        Turret turret = _range.Carrier(ProjectileTemplates.HomingMissile(ShotRange.MissileTuning(speed: 30f, intensity: 5f)),
            new TurretSettings { ActivationTime = 0f, Muzzles = [new(0.5f, 0f)] }, carrierRadius: 4f);
        // The hostile is about 32 units away, a little over a second at speed 30, so this leaves
        // time for the missile to steer.
        _range.Seconds(2.5f);

        Assert.Contains("hostile 5", HitLog.lines);
        Assert.DoesNotContain(HitLog.lines, l => l.StartsWith("carrier"));
        Assert.Equal(TurretRange.CarrierFaction, turret.FactionID);
    }
}
