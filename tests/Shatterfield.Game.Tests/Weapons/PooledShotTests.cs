/*
 * Fires a beam or a missile twice through a range with pools and checks that the second shot is
 * the same instance with its per-flight state reset. Each test fires, runs time until the shot
 * leaves play, fires again from another placement and compares what the second flight does with
 * what a new shot would do. Hits are read from the static HitLog, which the range clears when it
 * is built.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>Beams and missiles drawn from the pools go back to them when they leave play and fly again as new.</summary>
public sealed class PooledShotTests : IDisposable
{
    private readonly ShotRange _range = new(withPools: true);

    public void Dispose() => _range.Dispose();

    [Fact]
    public void A_beam_back_from_its_pool_aims_and_damages_afresh()
    {
        Template template = ProjectileTemplates.Beam(ShotRange.BeamTuning(2f));
        _range.Ship(new Vector2(20f, 0f));
        SceneObject shooter = _range.Shooter(Vector2.Zero);
        BeamWeapon first = _range.FireBeam(template, shooter);
        _range.Seconds(0.5f);
        // A pooled shot still exists but is inactive, which tells it apart from a destroyed one.
        Assert.True(SceneBehaviour.Exists(first) && !first.SceneObject.ActiveInHierarchy);

        shooter.Rotation = SceneObject.FromAngleZ(90f);
        _range.Ship(new Vector2(0f, 30f));
        BeamWeapon second = _range.FireBeam(template, shooter);
        Assert.Same(first, second);
        // Checked before any time runs, so points left over from the first beam would show here.
        Assert.All(Enumerable.Range(0, second.lineRenderer!.PositionCount), i => Assert.Equal(Vector3.Zero, second.lineRenderer.GetPosition(i)));
        _range.Seconds(0.5f);

        // Each ship has radius 2, so the beam meets the one at x = 20 at 18 and the one at y = 30
        // at 28.
        Assert.Equal(["ship (18,0) 2", "ship (0,28) 2"], HitLog.lines);
        Assert.Contains(first, Weapon._weapons);
    }

    [Fact]
    public void A_missile_back_from_its_pool_flies_its_full_lifetime_again_with_its_full_turning_power()
    {
        Template template = ProjectileTemplates.HomingMissile(ShotRange.MissileTuning(speed: 10f));
        Homing_Missile first = _range.FireMissile(template, Vector2.Zero, 0f, null);
        _range.Seconds(2.2f);
        Assert.True(ShotRange.Gone(first) && SceneBehaviour.Exists(first));

        Homing_Missile second = _range.FireMissile(template, new Vector2(0f, 50f), 90f, null);
        Assert.Same(first, second);
        Assert.True(second.alive);
        Assert.Equal(second.rotationSpeed, second.currentRotSpeed);
        // Turned to 90 degrees, the launch velocity points along y, at a quarter of the tuned
        // speed of 10.
        Assert.Equal(new Vector2(0f, 2.5f), second.rb!.Velocity.Round());
        _range.Seconds(1.5f);

        Assert.False(ShotRange.Gone(second));
        Assert.True(second.SceneObject.Position.Y > 55f);
    }
}

internal static class VectorRounding
{
    /// <summary>
    /// Three decimals absorb the tiny x component that rotating by 90 degrees can leave in floating
    /// point.
    /// </summary>
    public static Vector2 Round(this Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
