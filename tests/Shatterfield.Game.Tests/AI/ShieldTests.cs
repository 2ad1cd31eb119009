/*
 * Covers a ship's Shield: its points, its collider, its way back after a knockdown and the glow of
 * hits on its mesh. Most tests get a stage, a ship and a ready shield from Shielded, then call
 * ImpactShield or SetShieldState and let time pass. Points change at once with a hit, while the
 * collider follows at a later frame, so the order of hit, frame and check matters. Points,
 * collider and the time since the last hit together decide when the shield is up.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.AI;

/// <summary>A ship's shield: it absorbs hits, drops when spent, comes back after a quiet period and recharges; hits glow on its mesh.</summary>
[Collection("Engine")]
public sealed class ShieldTests
{
    /// <summary>
    /// The caller owns the returned stage and must dispose of it. The maximum is set in the ship's
    /// data before InitialiseShield runs, so the shield starts from it.
    /// </summary>
    private static (ShipStage Stage, Ship Ship, Shield Shield) Shielded(float maxShield = 100f)
    {
        var stage = new ShipStage();
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero), d => d.maxShield = maxShield);
        ship.shield!.InitialiseShield(ship);
        stage.Frames(1);
        return (stage, ship, ship.shield);
    }

    [Fact]
    public void A_hit_beyond_the_points_leaves_them_below_zero_and_the_collider_goes_at_the_next_frame()
    {
        (ShipStage stage, _, Shield shield) = Shielded(20f);
        using (stage)
        {
            shield.ImpactShield(new Vector3(3f, 0f, 0f), 30f);
            // The points are not held at zero: 20 - 30 = -10.
            Assert.Equal(-10f, shield.shieldHP);
            Assert.True(shield.collider!.Enabled);

            stage.Frames(1);

            Assert.False(shield.collider.Enabled);
            Assert.True(shield.collider.IsTrigger);
        }
    }

    [Fact]
    public void A_knocked_down_shield_returns_at_a_quarter_ten_seconds_after_the_last_hit_and_recharges_to_full()
    {
        (ShipStage stage, _, Shield shield) = Shielded(100f);
        using (stage)
        {
            shield.ImpactShield(Vector3.Zero, 120f);
            stage.Seconds(6f);
            // A hit on a down shield costs nothing but starts the wait again.
            shield.ImpactShield(Vector3.Zero, 50f);
            Assert.Equal(-20f, shield.shieldHP);
            // This is 15.5 s after the first hit but only 9.5 s after the second, so the shield is
            // still down only because the wait began again.
            stage.Seconds(9.5f);
            Assert.False(shield.collider!.Enabled);
            Assert.True(shield.shieldHP <= 0f);

            Assert.True(stage.RunUntil(() => shield.collider.Enabled, 1f));
            // It returns with a quarter of 100; the small margin allows for recharge in the frame
            // of its return.
            Assert.InRange(shield.shieldHP, 25f, 25.1f);
            Assert.False(shield.collider.IsTrigger);
            stage.Seconds(10f);
            // Ten seconds add about ten points, a recharge of one a second.
            Assert.InRange(shield.shieldHP, 34.5f, 35.5f);
            stage.Seconds(70f);
            // Another 70 s would carry about 35 points past 100, so this also checks the upper
            // limit.
            Assert.Equal(100f, shield.shieldHP);
        }
    }

    [Fact]
    public void A_shield_switched_off_stays_down_and_switched_on_returns_ten_seconds_later()
    {
        (ShipStage stage, _, Shield shield) = Shielded(40f);
        using (stage)
        {
            shield.SetShieldState(false);
            // Three times the usual wait, to show that a shield switched off does not come back by
            // itself.
            stage.Seconds(30f);
            Assert.Equal(0f, shield.shieldHP);
            Assert.False(shield.collider!.Enabled);
            Assert.Equal(0f, shield.Activation);

            shield.SetShieldState(true);
            stage.Seconds(9.8f);
            Assert.False(shield.collider.Enabled);
            // Brings the wait to 10.2 s, just past the ten; a quarter of 40 is 10 points.
            stage.Seconds(0.4f);
            Assert.True(shield.collider.Enabled);
            Assert.InRange(shield.shieldHP, 10f, 10.5f);
        }
    }

    [Fact]
    public void A_hit_lights_the_vertices_near_it_for_up_to_two_seconds_and_leaves_far_ones_dark()
    {
        (ShipStage stage, _, Shield shield) = Shielded(1000f);
        using (stage)
        {
            // Hit on the rim vertex straight ahead: the one straight behind lies twice the radius away, beyond half the force.
            int near = shield.points.FindIndex(p => p.X > 3f && MathF.Abs(p.Y) < 0.01f);
            int far = shield.points.FindIndex(p => p.X < -3f && MathF.Abs(p.Y) < 0.01f);
            // The mesh points are local to the shield, while a hit is given in world space.
            Vector3 at = shield.SceneObject.TransformPoint(shield.points[near]);
            float now = stage.Now;

            shield.ImpactShield(at, 10f);

            // The X value is the time until which a vertex glows: one second ahead at the point of
            // impact, and no later than now at the far side.
            Assert.Equal(now + 1f, shield.colours[near].X, 4);
            Assert.Equal(now, shield.colours[far].X, 4);
            // Six hits at the same moment would add up to six seconds, so the limit must cut them
            // to LongestGlow.
            for (int i = 0; i < 5; i++) shield.ImpactShield(at, 10f);
            Assert.Equal(now + Shield.LongestGlow, shield.colours[near].X, 4);
            int centre = near;
            Assert.Equal(shield.colours[centre], shield.meshFilter!.UV2[centre]);
        }
    }

    /// <summary>
    /// The input is 1 at the impact and 0 at the edge of the glow. It falls evenly between them,
    /// and a negative input gives 0 and not a negative glow.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void The_glow_curve_is_full_at_the_impact_and_gone_at_half_the_force_away(float closeness, float strength) =>
        Assert.Equal(strength, new Shield().impactCurve.Evaluate(closeness), 4);

    [Fact]
    public void A_weapon_body_pressing_on_the_shield_drains_it_every_step_by_its_intensity()
    {
        (ShipStage stage, Ship ship, Shield shield) = Shielded(1000f);
        using (stage)
        {
            // With a radius of 1.5 the rock's near edge starts at x = 3, so it already reaches the
            // shield.
            var rock = new SceneObject(stage.engine, "Rock") { Position = new Vector3(4.5f, 0f, 0f) };
            rock.AddBehaviour<PhysicsBody>(b => b.Mass = 1000f);
            rock.AddBehaviour<CircleCollider>(c => c.Radius = 1.5f);
            rock.AddBehaviour<Shatterfield.Game.Tests.Weapons.FakeWeapon>(w => w.data.Intensity = 0.5f);
            stage.Frames(1);
            // The ship is held still against the rock, so the two keep pressing together.
            ship.rb!.IsKinematic = true;
            rock.GetBehaviour<PhysicsBody>()!.Velocity = new Vector2(-2f, 0f);
            stage.Seconds(0.5f);
            float after = shield.shieldHP;
            // A second stretch with the same contact: a loss here shows a steady drain and not a
            // single blow on touching.
            stage.Seconds(0.5f);

            Assert.True(after < 1000f);
            Assert.True(shield.shieldHP < after - 5f, $"{after} then {shield.shieldHP}");
            Assert.Equal(ship.data.maxHealth, ship.currentHealth);
        }
    }

    [Fact]
    public void A_ship_that_ended_with_its_shield_down_starts_its_next_life_with_it_up_at_full_strength()
    {
        (ShipStage stage, Ship ship, Shield shield) = Shielded(50f);
        using (stage)
        {
            shield.ImpactShield(Vector3.Zero, 80f);
            stage.Frames(1);
            Assert.False(shield.collider!.Enabled);
            ship.DestroyShip();
            stage.Frames(1);

            // The new ship is the same pooled object, so whatever the last life left in the shield
            // would show.
            Ship again = stage.Ship(0, new Vector2(30f, 0f));

            Assert.Same(ship, again);
            Assert.Equal(again.data.maxShield, shield.shieldHP);
            Assert.True(shield.collider.Enabled);
            // Longer than the ten-second wait, so a return left over from the old life would by
            // now have set the points to a quarter.
            stage.Seconds(12f);
            Assert.Equal(again.data.maxShield, shield.shieldHP);
        }
    }
}
