/*
 * Checks how weapons and the weapon controller decide that a spawn point is blocked, and how a
 * weapon backs out of a planet. Each test builds small voxel planets or discs in its own
 * WeaponField, runs a frame, then queries a probe weapon or the controller directly. Two kinds of
 * obstacle are covered: solid voxel mass through InVoxelVolume and colliders through
 * OverlappingCollider. The two askers have different thresholds, so several tests put the same
 * point to both. InVoxelVolume also remembers the piece it last worked with, which makes the order
 * of queries matter.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Voxel;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class SpawnClearanceTests : IDisposable
{
    private readonly WeaponField _field = new();

    public void Dispose() => _field.Dispose();

    private VoxelSpawner Planet(string name, Vector2 at, int size = 48) =>
        VoxelBodyTemplates.CreateBody(_field.engine, VoxelWorld.Small(size) with { Name = name }, 1, new Vector3(at, 0f), 1f)
            .GetBehaviour<VoxelSpawner>()!;

    /// <summary>
    /// Places a probe with its facing turned about Z, and sets its tuning inside the AddBehaviour
    /// callback. Only the radius differs from the WeaponData defaults.
    /// </summary>
    private FakeWeapon WeaponAt(Vector2 at, float facingDegrees = 0f, float radius = 0.5f)
    {
        var o = new SceneObject(_field.engine, "Probe");
        o.SetPlacement(new Vector3(at, 0f), SceneObject.FromAngleZ(facingDegrees));
        return o.AddBehaviour<FakeWeapon>(w => w.data = new WeaponData { Radius = radius });
    }

    /// <summary>
    /// The weapon variant makes a new probe for each call, so no remembered piece carries over
    /// between points. The controller variant asks the field's one controller every time.
    /// </summary>
    private bool Inside(bool controllerVariant, Vector3 p) =>
        controllerVariant ? _field.controller.InVoxelVolume(p) : WeaponAt(Vector2.Zero).InVoxelVolume(p);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_deep_in_a_planet_is_inside_it_and_one_in_open_space_is_not(bool controllerVariant)
    {
        Planet("Rock", Vector2.Zero);
        _field.Frames(1);
        Assert.True(Inside(controllerVariant, new Vector3(0f, 0f, 0f)));
        Assert.True(Inside(controllerVariant, new Vector3(-6f, 5f, 0f)));
        Assert.False(Inside(controllerVariant, new Vector3(90f, 0f, 0f)));
        Assert.False(Inside(controllerVariant, new Vector3(0f, -90f, 0f)));
    }

    [Fact]
    public void Solid_mass_of_exactly_one_half_at_the_point_is_inside_for_a_weapon_and_outside_for_a_ship()
    {
        VoxelSpawner rock = Planet("Rock", Vector2.Zero);
        _field.Frames(1);
        Vector3 point = new(-3f, 2f, 0f);
        VoxelObject piece = rock.SceneObject.GetBehaviourInChildren<VoxelObject>()!;
        // Both variants sample one unit up and right of the point; leave one half of solid in either window.
        Vector3 local = piece.SceneObject.InverseTransformPoint(point + new Vector3(1f, 1f, 0f));
        // The sample point is taken into the piece's local space, shifted by the spawner's offset
        // and floored to give the grid cell that holds it.
        int gx = (int)MathF.Floor(local.X + rock.offset3.X), gy = (int)MathF.Floor(local.Y + rock.offset3.Y);
        VoxelGrid grid = rock.grid!;
        // Clears a 7 by 7 block of cells around the sample, so that solid left nearby cannot add
        // to the half placed next.
        for (int x = gx - 3; x <= gx + 3; x++)
            for (int y = gy - 3; y <= gy + 3; y++)
                grid.density[grid.GetIndex(x, y)] = 0f;
        // One cell of 0.5 puts the mass right on the threshold: the weapon counts exactly one half
        // as inside, while the controller needs more than that.
        grid.density[grid.GetIndex(gx, gy)] = 0.5f;

        Assert.True(WeaponAt(Vector2.Zero).InVoxelVolume(point));
        Assert.False(_field.controller.InVoxelVolume(point));
    }

    [Fact]
    public void A_point_inside_a_second_planet_reads_outside_while_the_first_is_the_working_piece_and_inside_on_the_next_query()
    {
        Planet("Alpha", new Vector2(-80f, 0f));
        Planet("Beta", new Vector2(80f, 0f));
        _field.Frames(1);
        FakeWeapon probe = WeaponAt(Vector2.Zero);

        // The three queries depend on their order. The first makes Alpha the working piece. The
        // second asks about a point in Beta but is answered from Alpha, so it reads outside and
        // drops the piece. The third starts without a piece and finds Beta.
        Assert.True(probe.InVoxelVolume(new Vector3(-80f, 0f, 0f)));
        Assert.StartsWith("Alpha", probe.voxelVolume!.Name);
        Assert.False(probe.InVoxelVolume(new Vector3(80f, 0f, 0f)));
        Assert.Null(probe.voxelVolume);
        Assert.True(probe.InVoxelVolume(new Vector3(80f, 0f, 0f)));
        Assert.StartsWith("Beta", probe.voxelVolume!.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void A_spawn_point_inside_a_planet_steps_back_against_the_facing_five_units_at_a_time_to_the_first_clear_point(float facingDegrees)
    {
        Planet("Rock", Vector2.Zero);
        _field.Frames(1);
        FakeWeapon meteor = WeaponAt(new Vector2(3f, 2f), facingDegrees);
        Vector3 start = meteor.SceneObject.Position;
        Vector2 facing = meteor.SceneObject.Facing;

        Vector3 moved = meteor.MoveOutsideObstacle(start);

        // Projects the displacement onto the facing, so a move straight back gives a positive
        // length. With a step of 5, a length of 15 rounds to 3 steps.
        float back = Vector2.Dot(new Vector2(start.X - moved.X, start.Y - moved.Y), facing);
        int steps = (int)MathF.Round(back / SpawnClearance.StepBack);
        // More than one step is required, so the case proves that the search repeats and does not
        // just step back once.
        Assert.True(steps > 1);
        Assert.Equal(steps * SpawnClearance.StepBack, back, 0.01f);
        Assert.False(meteor.InVoxelVolume(moved) || meteor.OverlappingCollider(moved));
        // Going one step forward again must be blocked. Together with the clear result above, this
        // shows that the search stopped no later than it had to.
        Vector3 oneShort = moved + new Vector3(facing * SpawnClearance.StepBack, 0f);
        Assert.True(meteor.InVoxelVolume(oneShort) || meteor.OverlappingCollider(oneShort));
    }

    [Fact]
    public void A_clear_spawn_point_stays_where_it_is()
    {
        Planet("Rock", Vector2.Zero);
        _field.Frames(1);
        FakeWeapon meteor = WeaponAt(new Vector2(90f, 0f));
        Assert.Equal(new Vector3(90f, 0f, 0f), meteor.MoveOutsideObstacle(meteor.SceneObject.Position));
    }

    [Theory]
    [InlineData(1.5f, true, false)]
    [InlineData(0.5f, true, true)]
    [InlineData(3f, false, false)]
    public void A_body_near_the_spawn_point_blocks_a_weapon_within_two_units_and_a_ship_within_one(float distance, bool blocksWeapon, bool blocksShip)
    {
        // The disc's centre is pushed out by its own radius, so distance is measured to its near
        // edge. At 1.5 the centre lies at 1.7 and the edge at 1.5, within the weapon's reach of 2
        // but outside the ship's reach of 1.
        _field.Disc("Debris", new Vector2(distance + 0.2f, 0f), 0.2f);
        _field.Frames(1);
        Vector3 spawn = Vector3.Zero;
        // The probe itself stands 50 units away, because the test is made at the point passed in
        // and not at the weapon's position.
        Assert.Equal(blocksWeapon, WeaponAt(new Vector2(-50f, 0f)).OverlappingCollider(spawn));
        Assert.Equal(blocksShip, _field.controller.OverlappingCollider(spawn));
    }

    [Fact]
    public void The_weapons_own_collider_does_not_block_its_spawn_point()
    {
        FakeWeapon weapon = WeaponAt(Vector2.Zero);
        // The collider covers the queried point, so the result can only be clear if the weapon
        // leaves its own collider out of the overlap.
        weapon.SceneObject.AddBehaviour<Shatterfield.Engine.Physics.CircleCollider>(c => c.Radius = 1f);
        _field.Frames(1);
        Assert.False(weapon.OverlappingCollider(Vector3.Zero));
        Assert.Equal(Vector3.Zero, weapon.MoveOutsideObstacle(Vector3.Zero));
    }

    [Theory]
    [InlineData(2f, 4f, true)]
    [InlineData(12f, 4f, false)]
    [InlineData(-10f, 0.5f, true)]
    public void The_spawn_test_finds_a_planet_within_the_weapons_radius_of_it_or_around_it(float pastSurface, float radius, bool expected)
    {
        VoxelSpawner rock = Planet("Rock", Vector2.Zero);
        _field.Frames(1);
        float surface = RightEdge(rock);
        // A positive pastSurface lies outside the planet and a negative one inside. At 12 with
        // radius 4 a gap of 8 remains, so nothing is found; at -10 the probe is buried, and is
        // found even with a radius of 0.5.
        Assert.Equal(expected, WeaponAt(new Vector2(surface + pastSurface, 0f), radius: radius).DetectSpawnPosition());
    }

    /// <summary>Where the planet's collider ends along +x on its centre line.</summary>
    private float RightEdge(VoxelSpawner rock)
    {
        // Walks inwards from x = 200 in quarter units and returns the first point that hits a
        // voxel layer, so the result lies at most 0.25 inside the true edge. Reaching zero without
        // a hit throws, which stops a test from going on with a meaningless surface.
        for (float x = 200f; x > 0f; x -= 0.25f)
            if (_field.physics.OverlapPoint(new Vector2(x, 0f), CollisionController.VoxelLayers) != null) return x;
        throw new InvalidOperationException($"{rock.BodyName} has no edge");
    }
}
