/*
 * Selects a faction, releases touches on the field and checks which ships the controller hands to
 * the FakeShipPlacement. The constructor sets up a ship template, an empty warp effect and the
 * faction, so a release places a ship unless a test selects a weapon or removes the provider or
 * template. Results are read from _ships.started, which records each ship with its faction, and
 * from the warp object found by name in the engine.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Game.Tests.Voxel;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class ShipPlacementTests : IDisposable
{
    private readonly WeaponField _field = new();
    private readonly FakeShipPlacement _ships = new();
    private readonly FakeFaction _faction = new("Vanguard");

    public ShipPlacementTests()
    {
        _ships.ShipTemplate = new Template("AI Ship", o =>
        {
            o.AddBehaviour<PhysicsBody>(b => b.IsKinematic = true);
            o.AddBehaviour<CircleCollider>(c => c.Radius = 0.8f);
        });
        // The effect needs no behaviours, as the tests only look for an object with this name and
        // its position.
        _field.controller.warpEffect = new Template("Warp", _ => { });
        WeaponController.ShipPlacement = _ships;
        WeaponController.SelectFaction(_faction);
    }

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Gives null when there is no warp, and throws when there is more than one, so it only suits
    /// tests that place a single ship.
    /// </summary>
    private SceneObject? Warp() => _field.engine.Objects.SingleOrDefault(o => o.Name == "Warp");

    /// <summary>
    /// Facing is the direction from the touch back to the origin: from (0, -20) that is straight
    /// up, 90 degrees, and from (-10, -10) it is 45.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 180f)]
    [InlineData(0f, -20f, 90f)]
    [InlineData(-10f, -10f, 45f)]
    public void A_placed_ship_arrives_at_the_touch_facing_the_world_origin_with_the_warp_effect(float x, float y, float facing)
    {
        WeaponField.Release(x, y);

        var (ship, faction) = Assert.Single(_ships.started);
        Assert.Same(_faction, faction);
        Assert.Equal(new Vector3(x, y, 0f), ship.Position);
        // The remainder keeps the sign of the angle in C#, so -180 becomes 180 only after adding a
        // full turn and taking the remainder again.
        float angle = (ship.AngleZ % 360f + 360f) % 360f;
        Assert.Equal(facing, angle, 0.01f);
        Assert.Equal(ship.Position, Warp()!.Position);
    }

    [Fact]
    public void A_ship_placed_inside_a_planet_arrives_outside_it_straight_back_from_the_origin()
    {
        VoxelBodyTemplates.CreateBody(_field.engine, VoxelWorld.Small(40), 1, new Vector3(60f, 0f, 0f), 1f);
        _field.Frames(1);
        WeaponField.Release(60f, 0f);

        SceneObject ship = Assert.Single(_ships.started).ship;
        Assert.Equal(0f, ship.Position.Y, 0.001f);
        // Walks in from x = 200 in quarter units until a point touches the voxel layers, which
        // finds the planet's outer edge on the side the ship should come out.
        float edge = 200f;
        while (edge > 60f && _field.physics.OverlapPoint(new Vector2(edge, 0f), CollisionController.VoxelLayers) == null) edge -= 0.25f;
        Assert.True(ship.Position.X > edge, $"ship at {ship.Position}, planet edge at {edge}");
        // The ship moved from the touched x = 60 by a whole number of steps.
        Assert.Equal(0f, (ship.Position.X - 60f) % SpawnClearance.StepBack, 0.01f);
        Assert.False(_field.controller.InVoxelVolume(ship.Position) || _field.controller.OverlappingCollider(ship.Position, ship));
        // One step nearer the planet must still be blocked, which proves the ship stopped at the
        // first clear spot.
        Vector3 oneShort = ship.Position - new Vector3(SpawnClearance.StepBack, 0f, 0f);
        Assert.True(_field.controller.InVoxelVolume(oneShort) || _field.controller.OverlappingCollider(oneShort, ship));
        Assert.Equal(ship.Position, Warp()!.Position);
    }

    [Fact]
    public void Every_release_places_another_ship_with_no_limit()
    {
        for (int i = 0; i < 4; i++) WeaponField.Release(20f + 10f * i, 5f);
        Assert.Equal(4, _ships.started.Count);
        Assert.Equal(4, _ships.started.Select(s => s.ship).Distinct().Count());
    }

    [Fact]
    public void A_selected_weapon_takes_the_release_before_the_faction()
    {
        // The faction from the constructor is still selected, so both could claim this release.
        WeaponField.Select(_field.Kind("Rock", WeaponType.DEFAULT));
        WeaponField.Release(20f, 0f);
        Assert.Empty(_ships.started);
        Assert.Single(_field.Live("Rock"));
    }

    [Fact]
    public void Without_a_ship_provider_or_template_a_release_places_nothing()
    {
        _ships.ShipTemplate = null;
        WeaponField.Release(20f, 0f);
        // The first release has a provider without a template, the second has no provider.
        WeaponController.ShipPlacement = null;
        WeaponField.Release(20f, 0f);
        Assert.Empty(_ships.started);
        Assert.Null(Warp());
    }
}
