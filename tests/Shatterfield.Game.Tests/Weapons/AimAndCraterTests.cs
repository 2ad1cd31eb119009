/*
 * Checks where an aimed weapon launches from, how fast it flies, and how much rock explosions and
 * direct hits take out of a planet. The tests place weapons and small planets in a shared
 * WeaponField, act on them directly or through physics frames, and compare the planet's summed
 * density before and after. The cratering tests run one frame after placing the planets, before
 * they measure or probe them.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Voxel;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class AimAndCraterTests : IDisposable
{
    private readonly WeaponField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Makes a bare weapon carrying the given data. Pass body as true where the test reads rb or
    /// needs a real collision; without it the object has neither a physics body nor a collider.
    /// </summary>
    private FakeWeapon Weapon(Vector2 at, WeaponData data, bool body = false)
    {
        var o = new SceneObject(_field.engine, "Shot");
        o.Position = new Vector3(at, 0f);
        if (body)
        {
            o.AddBehaviour<PhysicsBody>();
            o.AddBehaviour<CircleCollider>(c => c.Radius = 0.5f);
        }
        return o.AddBehaviour<FakeWeapon>(w => w.data = data);
    }

    private VoxelSpawner Planet(Vector2 at, string name = "Rock") =>
        VoxelBodyTemplates.CreateBody(_field.engine, VoxelWorld.Small(32) with { Name = name }, 1, new Vector3(at, 0f), 1f).GetBehaviour<VoxelSpawner>()!;

    /// <summary>
    /// Sums the positive densities only, so empty cells at or below zero do not offset the rock. A
    /// crater shows as a drop in this sum.
    /// </summary>
    private static float Solid(VoxelSpawner body) => body.grid!.density.Where(d => d > 0f).Sum();

    /// <summary>Where a planet's outline lies from its centre along ±x, found from outside so gaps inside do not count.</summary>
    private static float Edge(WeaponField field, Vector2 centre, float side)
    {
        // Starts 100 units out and steps inward by 0.25, so the result lies at most one step
        // inside the outline. If no collider is met, the walk ends at the centre.
        float x = centre.X + 100f * side;
        while ((x - centre.X) * side > 0f && field.physics.OverlapPoint(new Vector2(x, centre.Y), CollisionController.VoxelLayers) == null) x -= 0.25f * side;
        return x;
    }

    /// <summary>
    /// The launch point lies behind the start by the camera's half height plus 50. With a half
    /// height of 60 and a drag to the right from (0,0), that is 110 back, at (-110,0); with 20 and
    /// an upward drag from (5,5), it is 70 down, at (5,-65). A drag of no length has no direction,
    /// so the launch point is the start itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 60f, -110f, 0f)]
    [InlineData(5f, 5f, 5f, 15f, 20f, 5f, -65f)]
    [InlineData(3f, 4f, 3f, 4f, 60f, 3f, 4f)]
    public void An_aimed_weapon_launches_from_off_screen_behind_the_drags_start(
        float sx, float sy, float ex, float ey, float halfHeight, float x, float y)
    {
        var eye = new SceneObject(_field.engine, "Camera");
        CameraControl._camera = eye.AddBehaviour<Camera>(c => c.OrthographicSize = halfHeight);
        InputController.startMousePosition = new Vector2(sx, sy);
        InputController.endMousePosition = new Vector2(ex, ey);
        Vector2 launch = Weapon(Vector2.Zero, new WeaponData()).GetAimPosition();
        Assert.Equal(x, launch.X, 0.001f);
        Assert.Equal(y, launch.Y, 0.001f);
    }

    [Fact]
    public void An_aimed_launch_flies_toward_the_drags_end_faster_the_farther_it_is()
    {
        InputController.endMousePosition = new Vector2(10f, 0f);
        FakeWeapon meteor = Weapon(new Vector2(-110f, 0f), new WeaponData { Speed = 2f }, body: true);
        meteor.AimRotateMove();
        // The end is 120 units from the weapon and Speed is 2, which gives 240 units per second
        // along +x.
        Assert.Equal(new Vector2(240f, 0f), meteor.rb!.Velocity);
        Assert.Equal(1f, meteor.SceneObject.Facing.X, 0.001f);
    }

    [Theory]
    [InlineData(6f, 0.2f, true)]
    [InlineData(0.2f, 6f, false)]
    public void An_explosion_craters_with_the_weapons_force_and_a_direct_hit_with_its_intensity(float force, float intensity, bool explosionDeeper)
    {
        VoxelSpawner rock = Planet(Vector2.Zero);
        _field.Frames(1);
        // The two strikes go 3 units inside opposite edges, so that each begins in rock the other
        // was not aimed at.
        float right = Edge(_field, Vector2.Zero, 1f) - 3f;
        float left = Edge(_field, Vector2.Zero, -1f) + 3f;
        var data = new WeaponData { Radius = 8f, Force = force, Intensity = intensity };
        // There is a single planet in the field, so the first voxel object found belongs to it.
        VoxelObject piece = _field.engine.Objects.Select(o => o.GetBehaviour<VoxelObject>()).First(p => p != null)!;

        float before = Solid(rock);
        Weapon(new Vector2(right, 0f), data).VoxelExplode(new Vector2(right, 0f), false);
        float byExplosion = before - Solid(rock);
        // Measured again, so that the rock lost to the explosion is not counted for the direct
        // hit.
        before = Solid(rock);
        // The weapon stands at the origin while the hit point is at the left edge: the crater's
        // place comes from the argument.
        Weapon(Vector2.Zero, data).ImpactVoxelObject(piece, new Vector3(left, 0f, 0f), false);
        float byHit = before - Solid(rock);

        Assert.True(explosionDeeper ? byExplosion > 3f * byHit : byHit > 3f * byExplosion, $"explosion took {byExplosion}, direct hit {byHit}");
    }

    [Fact]
    public void An_explosion_touching_two_planets_craters_both_and_one_in_open_space_craters_nothing()
    {
        VoxelSpawner left = Planet(new Vector2(-20f, 0f), "Left");
        VoxelSpawner right = Planet(new Vector2(20f, 0f), "Right");
        _field.Frames(1);
        var data = new WeaponData { Radius = 25f, Force = 5f };
        float leftBefore = Solid(left), rightBefore = Solid(right);

        // This blast is about 82 units from both planet centres with a radius of 25, so both sums
        // must stay exactly equal.
        Weapon(new Vector2(0f, 80f), data).VoxelExplode(new Vector2(0f, 80f), false);
        Assert.Equal(leftBefore, Solid(left));
        Assert.Equal(rightBefore, Solid(right));

        Weapon(Vector2.Zero, data).VoxelExplode(Vector2.Zero, false);
        Assert.True(Solid(left) < leftBefore);
        Assert.True(Solid(right) < rightBefore);
    }

    [Fact]
    public void A_weapon_body_that_strikes_a_planet_craters_it_where_it_hits()
    {
        VoxelSpawner rock = Planet(Vector2.Zero);
        _field.Frames(1);
        float edge = Edge(_field, Vector2.Zero, 1f);
        FakeWeapon shot = Weapon(new Vector2(edge + 6f, 0f), new WeaponData { Radius = 3f, Intensity = 2f }, body: true);
        // The shot starts 6 units outside the edge and closes at 40 units per second, so it
        // arrives in about 0.14 seconds, and the crater comes from the collision, with no direct
        // call.
        shot.rb!.Velocity = new Vector2(-40f, 0f);
        float before = Solid(rock);
        _field.Frames(20);
        Assert.True(Solid(rock) < before);
    }
}
