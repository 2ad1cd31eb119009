/*
 * Checks that a PathScanner behaviour keeps the path grid up to date with moving rocks by
 * rescanning it at an interval. Each test builds an ObstacleField, adds a world with a scanner and
 * then a rock the grid has not yet seen, runs frames of a quarter second, and asks the field
 * whether a point is open. The frame counts are chosen around the 2.5 second interval, so a change
 * to the interval or the frame length upsets them.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Game.Tests.AI;

namespace Shatterfield.Game.Tests.Voxel;

public sealed class PathScannerTests
{
    /// <summary>A world holding a scanner, and a rock outside it that arrives on the grid after the first frame.</summary>
    private static (SceneObject World, SceneObject Rock) WorldWithScanner(ObstacleField field)
    {
        var world = new SceneObject(field.engine, "Frozen world");
        world.AddBehaviour<PathScanner>();
        // This frame has to run before the rock exists, so that only a later scan can find it.
        field.Frames();
        var rock = new SceneObject(field.engine, "rock") { Layer = ObstacleField.ObstacleLayer, Position = new Vector3(5f, 5f, 0f) };
        rock.AddBehaviour<CircleCollider>(c => c.Radius = 2f);
        return (world, rock);
    }

    [Fact]
    public void The_scanner_blocks_ground_a_rock_has_moved_onto_within_two_and_a_half_seconds_and_keeps_at_it()
    {
        using var field = new ObstacleField();
        (_, SceneObject rock) = WorldWithScanner(field);

        // Quarter-second frames: the first scan comes 2.5 s after the first frame.
        field.Frames(8);
        // Eight frames are 2 s, still short of the first scan; the three after them reach 2.75 s.
        Assert.True(field.Open(new Vector2(5f, 5f)));
        field.Frames(3);
        Assert.False(field.Open(new Vector2(5f, 5f)));

        rock.Position = new Vector3(-12f, 4f, 0f);
        // Eleven frames again make 2.75 s, longer than one interval, so a second scan must have
        // begun.
        field.Frames(11);
        Assert.True(field.Open(new Vector2(5f, 5f)));
        Assert.False(field.Open(new Vector2(-12f, 4f)));
        Assert.Empty(field.problems);
    }

    [Fact]
    public void A_scan_longer_than_the_interval_is_left_to_finish_instead_of_starting_over()
    {
        using var field = new ObstacleField();
        // 3600 nodes at 100 a frame: each scan takes 36 quarter-second frames, nine seconds.
        field.finder!.ScanNodesPerFrame = 100;
        (_, SceneObject rock) = WorldWithScanner(field);
        rock.Position = new Vector3(25f, 25f, 0f);

        // Ten frames lead up to the scan and 36 carry it out, which leaves four to spare. Starting
        // over every ten frames would stop at 1000 of the 3600 nodes.
        field.Frames(10 + 40);

        Assert.False(field.Open(new Vector2(25f, 25f)));
    }

    [Fact]
    public void The_scanning_ends_with_its_world()
    {
        using var field = new ObstacleField();
        (SceneObject world, _) = WorldWithScanner(field);
        SceneObject.Destroy(world);
        // Five seconds would hold two scans, so the rock's ground stays open only if the scanner
        // stopped with its world.
        field.Frames(20);

        Assert.True(field.Open(new Vector2(5f, 5f)));
    }

    [Fact]
    public void Without_a_path_finder_the_scanner_quietly_does_nothing()
    {
        using var field = new ObstacleField(withPathFinder: false);
        (SceneObject world, _) = WorldWithScanner(field);
        field.Frames(20);

        Assert.Null(world.GetBehaviour<PathScanner>()!.firstGrid);
        Assert.Empty(field.problems);
    }
}
