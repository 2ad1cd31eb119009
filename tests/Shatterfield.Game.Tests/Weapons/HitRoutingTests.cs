/*
 * Checks which object takes a hit and with what numbers, along two routes.
 * CollisionController.CheckCollisionObject chooses by layer and behaviour, while a weapon's
 * FindImpact chooses by the tag of the collider it touched. The fake targets record hits in the
 * static HitLog.lines as kind, point and amount, for example "ship (3,4) 5", so each test builds
 * targets, sends a hit and compares lines.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class HitRoutingTests : IDisposable
{
    private readonly WeaponField _field = new();

    /// <summary>
    /// The hit log is static, so it is emptied before and after each test; lines left by another
    /// test would break the exact comparisons.
    /// </summary>
    public HitRoutingTests() => HitLog.lines.Clear();

    public void Dispose()
    {
        _field.Dispose();
        HitLog.lines.Clear();
    }

    /// <summary>
    /// Takes behaviour words separated by spaces and adds them in that order. An empty string gives
    /// a bare object, and an unknown word throws, so a mistyped row fails instead of quietly
    /// testing nothing.
    /// </summary>
    private SceneObject Target(int layer, string behaviours, string tag = "Untagged")
    {
        var o = new SceneObject(_field.engine, "Target") { Layer = layer, Tag = tag };
        foreach (string b in behaviours.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (b)
            {
                case "ship": o.AddBehaviour<FakeShip>(); break;
                case "shield": o.AddBehaviour<FakeShield>(); break;
                case "gate": o.AddBehaviour<FakeGate>(); break;
                case "asteroid": o.AddBehaviour<FakeAsteroid>(); break;
                case "player": o.AddBehaviour<FakeControllableShip>(); break;
                case "killer": o.AddBehaviour<FakePlanetKiller>(); break;
                case "segment": o.AddBehaviour<FakeWormSegment>(); break;
                case "head": o.AddBehaviour<FakeWormHead>(); break;
                case "machineshield": o.AddBehaviour<FakeMachineShield>(); break;
                case "generator": o.AddBehaviour<FakeGenerator>(); break;
                default: throw new ArgumentException(b);
            }
        }
        return o;
    }

    /// <summary>
    /// Layer and behaviour decide together: a ship is hit on layer 8 but not on 0, while a gate is
    /// hit on 0, 3, 8 and 15. Where two kinds match, one takes the hit, so "ship player" on layer 8
    /// logs the ship alone. On layer 16 a head that also carries a gate logs nothing.
    /// </summary>
    [Theory]
    [InlineData(15, "shield", "shield (3,4) 5")]
    [InlineData(15, "gate", "gate 5")]
    [InlineData(8, "ship", "ship (3,4) 5")]
    [InlineData(8, "player", "player (3,4) 5")]
    [InlineData(8, "killer", "killer (3,4) 5")]
    [InlineData(8, "ship player", "ship (3,4) 5")]
    [InlineData(8, "gate", "gate 5")]
    [InlineData(0, "ship", "")]
    [InlineData(0, "shield", "")]
    [InlineData(16, "segment", "segment 5")]
    [InlineData(16, "head gate", "")]
    [InlineData(0, "gate", "gate 5")]
    [InlineData(7, "asteroid", "asteroid destroyed at 0")]
    [InlineData(0, "asteroid", "")]
    [InlineData(0, "machineshield", "machine shield (3,4) 5")]
    [InlineData(0, "generator", "generator 5")]
    [InlineData(0, "machineshield generator", "machine shield (3,4) 5")]
    [InlineData(3, "gate", "gate 5")]
    [InlineData(0, "", "")]
    public void A_routed_hit_goes_to_the_first_kind_the_object_is_by_layer_and_behaviour(int layer, string behaviours, string expected)
    {
        SceneObject target = Target(layer, behaviours);
        CollisionController.CheckCollisionObject(target, new Vector3(3f, 4f, -1f), 5f);
        // An empty expected string means no lines at all, not one blank line. The hit's z of -1
        // does not appear in the logged point.
        Assert.Equal(expected.Length == 0 ? [] : [expected], HitLog.lines);
    }

    [Fact]
    public void An_asteroid_is_destroyed_only_once_its_health_is_used_up()
    {
        SceneObject rock = Target(7, "asteroid");
        // From 12, a hit of 5 leaves 7 and logs nothing; the second hit of 7 brings health to
        // exactly 0, which is enough to destroy it.
        rock.GetBehaviour<FakeAsteroid>()!.Health = 12f;
        CollisionController.CheckCollisionObject(rock, Vector3.Zero, 5f);
        Assert.Empty(HitLog.lines);
        Assert.Equal(7f, rock.GetBehaviour<FakeAsteroid>()!.Health);
        CollisionController.CheckCollisionObject(rock, Vector3.Zero, 7f);
        Assert.Equal(["asteroid destroyed at 0"], HitLog.lines);
    }

    [Fact]
    public void A_routed_hit_on_a_destroyed_or_missing_object_does_nothing()
    {
        SceneObject gate = Target(0, "gate");
        SceneObject.Destroy(gate);
        // A frame runs between the destruction and the hit, so the router is handed a reference to
        // an object that is already gone.
        _field.Frames(1);
        CollisionController.CheckCollisionObject(gate, Vector3.Zero, 5f);
        CollisionController.CheckCollisionObject(null, Vector3.Zero, 5f);
        Assert.Empty(HitLog.lines);
    }

    [Fact]
    public void The_router_registers_itself_on_its_first_frame_and_its_masks_reach_the_weapons()
    {
        Assert.Same(_field.router, CollisionController.instance);
        // The mask is changed on the instance and read through the static property, which shows
        // that the property follows the registered router's current value.
        _field.router.voxels = LayerMask.Of(20);
        Assert.Equal(LayerMask.Of(20), CollisionController.VoxelLayers);
    }

    /// <summary>
    /// Force, intensity and machine-world shield intensity get different values, so the amount in
    /// the log tells which one was passed on.
    /// </summary>
    private FakeWeapon Weapon(float force = 10f, float intensity = 3f)
    {
        var o = new SceneObject(_field.engine, "Projectile");
        o.Position = new Vector3(1f, 1f, 0f);
        return o.AddBehaviour<FakeWeapon>(w => w.data = new WeaponData { Force = force, Intensity = intensity, MachineWorldShieldIntensity = 7f });
    }

    /// <summary>
    /// Reuses a circle collider already on the object and adds one otherwise. The same collider
    /// fills both sides of the contact, as these tests depend only on what was touched and the
    /// single contact point.
    /// </summary>
    private static Contact2D ContactWith(SceneObject other, Vector2 point)
    {
        var collider = other.GetBehaviour<CircleCollider>() ?? other.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
        return new Contact2D { Collider = collider, OwnCollider = collider, PointCount = 1, Point0 = point };
    }

    [Theory]
    [InlineData("Ship", "ship (6,2) 3")]
    [InlineData("Battleship", "ship (6,2) 3")]
    [InlineData("Player", "player (6,2) 3")]
    [InlineData("Untagged", "")]
    public void A_projectiles_contact_is_routed_by_the_tag_of_what_it_touched(string tag, string expected)
    {
        // The target carries both behaviours on layer 8, so only the tag varies between rows.
        // Routing by layer would give the ship every time, so the Player row shows that the tag
        // decides here.
        SceneObject other = Target(8, "ship player", tag);
        Weapon().FindImpact(ContactWith(other, new Vector2(6f, 2f)));
        Assert.Equal(expected.Length == 0 ? [] : [expected], HitLog.lines);
    }

    [Fact]
    public void A_projectile_hitting_a_ships_shield_damages_the_ship_at_the_contact_point()
    {
        SceneObject ship = Target(8, "ship", "Ship");
        SceneObject shield = Target(15, "shield", "ShipShield");
        // The shield is made a child of the ship, which is how the hit can reach the ship. The
        // single logged line names the ship, so the shield itself takes nothing.
        shield.SetParent(ship);
        Weapon().FindImpact(ContactWith(shield, new Vector2(-2f, 5f)));
        Assert.Equal(["ship (-2,5) 3"], HitLog.lines);
    }

    [Fact]
    public void A_ship_tag_without_a_ship_takes_nothing()
    {
        // The decoy has the ship's layer and tag but no ship behaviour.
        SceneObject decoy = Target(8, "", "Ship");
        Weapon().FindImpact(ContactWith(decoy, Vector2.Zero));
        Assert.Empty(HitLog.lines);
    }

    [Fact]
    public void The_weapons_own_hit_routines_pass_its_tuning_on()
    {
        FakeWeapon weapon = Weapon(force: 10f, intensity: 3f);
        weapon.ImpactGate(Target(0, "gate").GetBehaviour<FakeGate>()!);
        weapon.ImpactShield(Target(15, "shield").GetBehaviour<FakeShield>()!, new Vector2(2f, 2f));
        weapon.ImpactShip(Target(8, "ship").GetBehaviour<FakeShip>()!, new Vector2(1f, 0f));
        weapon.DisableShip(Target(8, "ship").GetBehaviour<FakeShip>()!);
        weapon.ImpactMachineworldShield(Target(0, "machineshield").GetBehaviour<FakeMachineShield>()!, new Vector2(0f, 1f));
        // With force 10 and intensity 3, the gate takes 20, the shield the force, the ship the
        // intensity, and the machine-world shield its own 7. Disabling a ship logs neither point
        // nor amount.
        Assert.Equal(["gate 20", "shield (2,2) 10", "ship (1,0) 3", "ship emp", "machine shield (0,1) 7"], HitLog.lines);
    }
}
