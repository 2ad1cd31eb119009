/*
 * Runs a real engine stage through ShipStage and checks what a weapon hit does once it lands on a
 * ship. The theory hands a hit straight to the collision controller and reads shield and hull
 * afterwards. The meteor test lets a moving body collide by itself over half a second of frames,
 * then reads the shield and the faction opinion that changed as a result.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.AI;

/// <summary>The weapons' hit routing reaching real ships: by layer to the hull or the shield, and a meteor's body striking one.</summary>
[Collection("Engine")]
public sealed class WeaponHitsOnShipsTests
{
    /// <summary>
    /// The hull starts at 20. A hull hit of 6 against a shield of 10 leaves 4 and 20; with the
    /// shield at 0 it leaves the hull at 14. A hit on the shield never reaches the hull, even with
    /// the shield at 0.
    /// </summary>
    [Theory]
    [InlineData("hull", 10f, 6f, 4f, 20f)]
    [InlineData("hull", 0f, 6f, 0f, 14f)]
    [InlineData("shield", 10f, 6f, 4f, 20f)]
    [InlineData("shield", 0f, 6f, 0f, 20f)]
    public void A_routed_hit_on_the_hull_goes_through_the_shield_first_and_one_on_the_shield_stays_there(string part, float shield, float damage, float shieldAfter, float hullAfter)
    {
        using var stage = new ShipStage();
        Ship ship = ShipStage.Pin(stage.Ship(0, Vector2.Zero));
        stage.Frames(1);
        ship.shield!.shieldHP = shield;
        SceneObject hit = part == "hull" ? ship.SceneObject : ship.shield.SceneObject;

        CollisionController.CheckCollisionObject(hit, new Vector3(1f, 0f, 0f), damage);

        Assert.Equal(shieldAfter, ship.shield.shieldHP);
        Assert.Equal(hullAfter, ship.currentHealth);
    }

    [Fact]
    public void A_meteor_flying_into_a_ship_costs_its_shield_and_lowers_its_factions_opinion_of_the_player()
    {
        using var stage = new ShipStage();
        Ship ship = ShipStage.Pin(stage.Ship(1, Vector2.Zero));
        stage.Frames(1);
        var data = new WeaponData { Intensity = 3f, Radius = 1f, Speed = 1f };
        SceneObject rock = ExplosiveTemplates.Meteor(data).Instantiate(stage.engine, null, new Vector3(-12f, 0f, 0f), Quaternion.Identity);
        Meteor meteor = rock.GetBehaviour<Meteor>()!;
        meteor.isActive = true;
        stage.Frames(1);
        // From x = -12 at 60 units a second the meteor can cover 30 units in the half second
        // below, enough to reach the ship at the origin.
        meteor.rb!.Velocity = new Vector2(60f, 0f);

        stage.Seconds(0.5f);

        Assert.True(ship.shield!.shieldHP < ship.shield.maxHP);
        // Two steps for each of the ship's colliders the meteor touched: the shield's and perhaps the hull's.
        float opinion = AllegianceManager.CheckFactionOpinion(1, 0);
        Assert.True(opinion is -2f or -4f, $"opinion {opinion}");
        Assert.True(AllegianceManager.IsHostile(1, 0));
    }
}
