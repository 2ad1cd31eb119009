/*
 * Gives game code static access to the physics queries and pair ignoring of the running engine's
 * world. Each call goes through World, which looks up the current engine and its PhysicsWorld
 * anew, then passes the arguments on unchanged. Nothing is cached here, so after the current
 * engine changes the next call reaches the new one's world. A call made with no engine, or with an
 * engine that has no world, throws InvalidOperationException before any query starts.
 */
using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Physics;

/// <summary>The physics world of the running engine, for game code that has no engine at hand.</summary>
public static class Physics2D
{
    /// <summary>
    /// Has to be a compile-time constant, because the query methods use it as the default value of
    /// layerMask.
    /// </summary>
    public const int DefaultQueryLayers = LayerMask.DefaultQueryLayers;
    public const int AllLayers = LayerMask.All;
    public const int IgnoreQueriesLayer = LayerMask.IgnoreQueriesLayer;

    /// <summary>The current engine's world; throws when the engine has none.</summary>
    public static PhysicsWorld World
    {
        // The two failures throw separate messages, so a missing engine can be told from a missing
        // world.
        get
        {
            GameEngine engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
            return PhysicsWorld.Of(engine) ?? throw new InvalidOperationException("The engine has no PhysicsWorld: add one with engine.AddSystem(new PhysicsWorld()).");
        }
    }

    public static int OverlapCircle(Vector2 centre, float radius, Collider2D[] results, int layerMask = DefaultQueryLayers) =>
        World.OverlapCircle(centre, radius, results, layerMask);

    public static int OverlapPoint(Vector2 point, Collider2D[] results, int layerMask = DefaultQueryLayers) =>
        World.OverlapPoint(point, results, layerMask);

    public static int Raycast(Vector2 origin, Vector2 direction, float distance, RaycastHit2D[] results, int layerMask = DefaultQueryLayers) =>
        World.Raycast(origin, direction, distance, results, layerMask);

    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit, int layerMask = DefaultQueryLayers) =>
        World.Raycast(origin, direction, distance, out hit, layerMask);

    public static int Linecast(Vector2 start, Vector2 end, RaycastHit2D[] results, int layerMask = DefaultQueryLayers) =>
        World.Linecast(start, end, results, layerMask);

    public static int CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, RaycastHit2D[] results, int layerMask = DefaultQueryLayers) =>
        World.CircleCast(origin, radius, direction, distance, results, layerMask);

    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);
}
