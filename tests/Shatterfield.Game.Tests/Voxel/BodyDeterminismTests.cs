/*
 * Plays one fixed series of impacts and a final shatter on a voxel body twice, in a fresh world
 * each time, and compares text summaries of the outcome. The summary holds the pieces' names,
 * sizes and positions plus the sum of the grid's density.
 */
using System.Numerics;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public class BodyDeterminismTests
{
    private static string Run()
    {
        using var world = new VoxelWorld();
        VoxelSpawner rock = world.Body(VoxelWorld.Small(64), seed: 9, scale: 0.2f);
        world.Frames(2);
        for (int i = 0; i < 12; i++)
        {
            // The target is looked up again in every round, since an earlier impact may have split
            // the body and changed which piece is heaviest.
            VoxelObject target = VoxelWorld.Pieces(rock).OrderByDescending(p => p.totalDensity).First();
            target.ObjectImpact(new Vector3(MathF.Cos(i) * 5f, MathF.Sin(i * 1.7f) * 5f, 0f), 1.6f, 2.5f, true);
            world.Frames(7);
        }
        VoxelWorld.Pieces(rock).OrderByDescending(p => p.totalDensity).First().ShatterPlanet();
        world.Frames(300);
        // Sorting by index keeps the order in which pieces are listed out of the comparison.
        var pieces = VoxelWorld.Pieces(rock).OrderBy(p => p.objectIndex)
            .Select(p => $"{p.SceneObject.Name}:{p.totalDensity}:{p.SceneObject.Position2D.X:F4},{p.SceneObject.Position2D.Y:F4}");
        double densitySum = rock.density.Sum(d => (double)d);
        return string.Join("|", pieces) + $"#{densitySum:F6}";
    }

    [Fact]
    public void The_same_impacts_and_shatter_on_the_same_body_end_in_the_same_pieces_and_grid()
    {
        string first = Run();
        string second = Run();
        Assert.Equal(first, second);
        // At least four entries must remain, so two runs in which nothing broke cannot pass as
        // equal.
        Assert.True(first.Split('|').Length > 3, first);
    }
}
