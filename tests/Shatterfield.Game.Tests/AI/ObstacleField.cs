using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.AI;

/// <summary>
/// An engine with physics and a path finder over a 60 x 60 grid of unit nodes centred on the origin, blocked by
/// layer 3; frames are a quarter second long, so every frame passes the obstacle's check interval.
/// </summary>
internal sealed class ObstacleField : IDisposable
{
    public const int ObstacleLayer = 3;
    public const double Frame = 0.25;

    public readonly GameEngine engine;
    public readonly PathFinder? finder;
    private readonly LogRecorder _log;

    public ObstacleField(bool withPathFinder = true)
    {
        engine = new GameEngine();
        engine.AddSystem(new PhysicsWorld());
        if (withPathFinder)
            finder = engine.AddSystem(new PathFinder(new PathGrid(new Vector2(-30f, -30f), 1f, 60, 60, LayerMask.Of(ObstacleLayer))));
        _log = new LogRecorder();
    }

    /// <summary>The warnings and errors logged since the field was made.</summary>
    public IReadOnlyList<string> problems => _log.Problems;

    /// <summary>A round piece of radius 2 at <paramref name="at"/> with an obstacle watching it.</summary>
    public LocalisedGridObstacle Piece(Vector2 at)
    {
        var obj = new SceneObject(engine, "piece") { Layer = ObstacleLayer, Position = new Vector3(at, 0f) };
        obj.AddBehaviour<CircleCollider>(c => c.Radius = 2f);
        engine.RunFrame(Frame);
        return obj.AddBehaviour<LocalisedGridObstacle>();
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(Frame);
    }

    /// <summary>Places the piece and runs a frame so the physics body has followed.</summary>
    public void Place(LocalisedGridObstacle obstacle, Vector2 at, float angle = 0f)
    {
        obstacle.SceneObject.Position = new Vector3(at, 0f);
        obstacle.SceneObject.AngleZ = angle;
        Frames();
    }

    public bool Open(Vector2 at) => finder!.Grid.IsWalkableAt(at);

    public void Dispose()
    {
        _log.Dispose();
        engine.Dispose();
    }
}
