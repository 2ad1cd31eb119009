/*
 * Checks what wears a gate down, what leaves it alone and what happens when it dies. Each test
 * places gates in a small engine, then either sends bodies at the frame and runs fixed steps of
 * 1/50 s or calls the gate directly. It then reads the health, which starts at 100, the gate list,
 * the wrecks or the portal's material.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Fleets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Voxel;

namespace Shatterfield.Game.Tests.AI;

public sealed class GateDamageTests : IDisposable
{
    private readonly GateField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>One gate at the origin, facing +x, so its frame arcs lie above and below it.</summary>
    private Gate OneGate()
    {
        // Gates are turned to face the world origin, so this one sits a hair to its left: the
        // angle to the origin is then 0, which is +x. Exactly at the origin there would be no
        // direction to take.
        GateManager manager = _field.Gates(new Vector2(-0.001f, 0f));
        _field.Frames(1);
        return Assert.Single(manager.gates);
    }

    [Fact]
    public void A_weapon_body_of_intensity_30_striking_the_frame_takes_30_points()
    {
        Gate gate = OneGate();
        var weapon = new SceneObject(_field.engine, "Weapon") { Position = new Vector3(0f, 14f, 0f) };
        weapon.AddBehaviour<PhysicsBody>(b => b.Velocity = new Vector2(0f, -20f));
        weapon.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
        weapon.AddBehaviour<FakeWeaponBody>(w => w.intensity = 30f);

        // 40 steps are 0.8 s, or 16 units at speed 20. That takes the weapon from y = 14 through
        // the upper arc and, even if nothing stops it, not as far as the lower one.
        _field.Frames(40);

        Assert.Equal(70f, gate.Health, 3);
    }

    // The fleets' shots name their shooter; their strays cost a gate a tenth, so they no longer tear a quiet world's gates down.
    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, 0.7f)]
    public void A_bolt_of_intensity_7_costs_the_gate_7_from_the_player_and_a_tenth_of_it_from_a_fleet_ship(bool firedByShip, float lost)
    {
        Gate gate = OneGate();
        // Has no body or collider and stands well above the bolt, so it matters only as the
        // shooter's identity.
        var shooter = new SceneObject(_field.engine, "Shooting ship") { Position = new Vector3(0f, 40f, 0f) };
        var bolt = new SceneObject(_field.engine, "Bolt") { Position = new Vector3(0f, 14f, 0f) };
        bolt.AddBehaviour<PhysicsBody>(b => b.Velocity = new Vector2(0f, -20f));
        bolt.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
        Weapons.FakeWeapon weapon = bolt.AddBehaviour<Weapons.FakeWeapon>();
        weapon.data.Intensity = 7f;
        // Null stands for the player's shot, which costs the full 7; a named shooter brings it
        // down to 0.7.
        weapon.firedBy = firedByShip ? shooter : null;

        _field.Frames(40);

        Assert.Equal(100f - lost, gate.Health, 3);
    }

    [Fact]
    public void A_ship_and_its_shield_fly_over_the_frame_untouched_and_leave_the_gate_whole()
    {
        Gate gate = OneGate();
        var ship = new SceneObject(_field.engine, "Ship") { Layer = Quarrin.Weapons.WeaponTags.ShipLayer, Position = new Vector3(0f, 14f, 0f) };
        PhysicsBody body = ship.AddBehaviour<PhysicsBody>(b => b.Velocity = new Vector2(0f, -20f));
        ship.AddBehaviour<CircleCollider>(c => c.Radius = 1f);
        var shield = new SceneObject(_field.engine, "Shield") { Layer = Quarrin.Weapons.WeaponTags.ShipShieldLayer };
        shield.SetParent(ship, keepWorldPlacement: false);
        shield.AddBehaviour<CircleCollider>(c => c.Radius = 3f);

        // 60 steps carry the ship 24 units, from y = 14 to y = -10, across both arcs of the frame.
        _field.Frames(60);

        Assert.Equal(100f, gate.Health);
        // An unchanged velocity rules out a collision that pushes the ship without costing the
        // gate health.
        Assert.Equal(new Vector2(0f, -20f), body.Velocity);
        Assert.True(ship.Position.Y < -GateArt.FrameInnerRadius - GateArt.FrameThickness, "the ship crossed the frame");
    }

    [Fact]
    public void A_slow_rock_grazing_the_frame_wears_it_down_by_at_least_the_least_damage_and_not_much_more()
    {
        Gate gate = OneGate();
        // At 0.5 units per second the rock moves only half a unit during the run, so this is a
        // touch rather than a blow.
        _field.Body(new Vector2(0f, 8.9f), mass: 5f, velocity: new Vector2(0f, -0.5f));

        _field.Frames(50);

        Assert.InRange(100f - gate.Health, Gate.MinimumDamage, 0.2f);
    }

    // Area weapons hand over a force per step; the frame step of 0.02 s turns it into damage, never below 0.05.
    [Theory]
    [InlineData(100f, 2f)]
    [InlineData(1f, 0.05f)]
    [InlineData(0f, 0.05f)]
    public void An_area_weapon_acting_on_the_gate_costs_its_force_times_the_frame_step_or_the_least_damage(float force, float lost)
    {
        Gate gate = OneGate();
        // Takes effect at once, without a frame. A force of 100 × 0.02 s costs 2; a force of 1
        // gives 0.02, which is raised to 0.05.
        gate.ImpactGate(force);
        Assert.Equal(100f - lost, gate.Health, 4);
    }

    [Fact]
    public void A_gate_worn_to_nothing_leaves_the_gate_list_once_and_leaves_one_wreck_in_its_place()
    {
        Gate gate = OneGate();
        GateManager manager = GateManager.gateManager!;
        // Read now, because the gate's object is gone by the time the wreck is compared with it.
        Vector3 where = gate.SceneObject.Position;

        gate.ImpactGate(5000f);
        // The first call costs 5000 × 0.02 = 100, the gate's whole health. The second hits the
        // dead gate before a frame has passed and must not leave another wreck.
        gate.ImpactGate(5000f);
        _field.Frames(1);

        Assert.Empty(manager.gates);
        Assert.False(SceneObject.Exists(gate.SceneObject));
        BrokenGate wreck = Assert.Single(BrokenGate.BrokenGates);
        Assert.Equal(where, wreck.SceneObject.Position);
    }

    [Fact]
    public void A_world_change_sweeps_every_wreck_away()
    {
        GateManager manager = _field.Gates(new Vector2(-40f, 0f), new Vector2(40f, 0f));
        _field.Frames(1);
        // Loops over a copy, since a destroyed gate leaves manager.gates.
        foreach (Gate gate in manager.gates.ToList()) gate.ImpactGate(5000f);
        _field.Frames(1);
        // Keeps the objects themselves, so their destruction can be checked after the static list
        // has been emptied.
        List<SceneObject> wrecks = BrokenGate.BrokenGates.Select(w => w.SceneObject).ToList();
        Assert.Equal(2, wrecks.Count);

        BrokenGate.DestroyGates();
        _field.Frames(1);

        Assert.Empty(BrokenGate.BrokenGates);
        Assert.All(wrecks, w => Assert.False(SceneObject.Exists(w)));
    }

    [Fact]
    public void The_blast_of_a_destroyed_gate_pushes_a_body_8_units_away_harder_than_one_2_units_away()
    {
        // The gate faces +x, so bodies along the x axis sit in its open passage, clear of the frame.
        Gate gate = OneGate();
        PhysicsBody near = _field.Body(new Vector2(2f, 0f), mass: 1f);
        PhysicsBody far = _field.Body(new Vector2(-8f, 0f), mass: 1f);
        _field.Frames(1);

        gate.ImpactGate(5000f);
        _field.Frames(2);

        Assert.True(near.Velocity.X > 0f, "the near body goes away from the gate");
        Assert.True(far.Velocity.X < 0f, "the far body goes away from the gate");
        // The push grows with distance here. Lengths are compared because the two bodies fly in
        // opposite directions.
        Assert.True(far.Velocity.Length() > near.Velocity.Length(), $"far {far.Velocity}, near {near.Velocity}");
    }

    [Fact]
    public void A_passage_flashes_only_this_gates_portal_at_the_passage_point_for_the_next_0_8_seconds()
    {
        GateManager manager = _field.Gates(new Vector2(-40f, 0f), new Vector2(40f, 0f));
        _field.Frames(10);
        Gate flashed = manager.gates[0], quiet = manager.gates[1];

        flashed.PlayGateEffect(new Vector3(3f, -1f, 0f));

        Material portal = flashed.portalRenderer!.Material!;
        // The material stores the time at which the flash ends, not the time it began.
        Assert.Equal(_field.engine.Time.Time + Gate.FlashSeconds, portal.GetFloat(Gate.ObjectTravelProperty), 4);
        Assert.Equal(new Vector4(3f, -1f, 0f, 0f), portal.GetVector(Gate.TravelPosProperty));
        // Still negative, so the two gates do not share one portal material.
        Assert.True(quiet.portalRenderer!.Material!.GetFloat(Gate.ObjectTravelProperty) < 0f);
    }
}
