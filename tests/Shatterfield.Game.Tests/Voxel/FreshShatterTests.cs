using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// The first steps after a body cracks: its pieces come into the physics world together, each with hundreds of
/// circles along the cracks, and each is paired with what lies around it in one sweep of its box. They must still
/// fly apart without catching on each other, and meet whatever else comes their way.
/// </summary>
[Collection("Engine")]
public sealed class FreshShatterTests : IDisposable
{
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<VoxelObject> Crack(VoxelSpawner body)
    {
        _world.Frames(2);
        VoxelWorld.Pieces(body)[0].ShatterPlanet();
        for (int frame = 0; frame < 400 && VoxelWorld.Pieces(body).Count < 2; frame++) _world.Frames(1);
        List<VoxelObject> pieces = VoxelWorld.Pieces(body);
        Assert.True(pieces.Count >= 4, $"the body cracked into {pieces.Count} pieces");
        return pieces;
    }

    private static float Spread(List<VoxelObject> pieces)
    {
        Vector2 middle = pieces.Aggregate(Vector2.Zero, (sum, p) => sum + p.WorldCentreOfSquares()) / pieces.Count;
        return pieces.Average(p => Vector2.Distance(p.WorldCentreOfSquares(), middle));
    }

    [Fact]
    public void The_pieces_of_a_fresh_shatter_fly_apart_and_a_rock_thrown_at_one_bounces_off_it()
    {
        VoxelSpawner body = _world.Body(VoxelWorld.Small(128));
        List<VoxelObject> pieces = Crack(body);
        VoxelObject target = pieces.OrderByDescending(p => p.totalDensity).First();
        Vector2 aim = target.WorldCentreOfSquares();
        Vector2 from = aim + new Vector2(0f, 90f);
        SceneObject rock = new(_world.engine, "thrown rock") { Layer = 7 };
        rock.Position = new Vector3(from, 0f);
        PhysicsBody rockBody = rock.AddBehaviour<PhysicsBody>(b =>
        {
            b.Velocity = new Vector2(0f, -60f);
            b.Mass = 5f;
        });
        rock.AddBehaviour<CircleCollider>(c => c.Radius = 1.5f);
        float spreadAtCrack = Spread(pieces);

        bool bounced = false;
        for (int frame = 0; frame < 120 && !bounced; frame++)
        {
            _world.Frames(1);
            bounced = rockBody.Velocity.Y > -30f;
        }
        _world.Frames(30);

        Assert.True(bounced, $"the rock flew on at {rockBody.Velocity} past the piece it was thrown at");
        Assert.True(rock.Position.Y > target.WorldCentreOfSquares().Y, "the rock went through the piece");
        Assert.True(Spread(pieces) > spreadAtCrack + 2f, $"the pieces spread from {spreadAtCrack} to only {Spread(pieces)}");
        Assert.Empty(_world.errors);
    }
}
