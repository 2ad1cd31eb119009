using System.Numerics;
using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>
/// Evading nearby obstacles: each physics step the ship steers away from what lies within its evasion
/// radius (and back toward the centre near the play area's edge), backing off from what is straight
/// ahead, until nothing is left and it wanders again.
/// </summary>
public sealed class AIStateEvasive : AIStateBase
{
    public const int MaximumObstacles = 128;

    /// <summary>Obstacles found in this physics step.</summary>
    public readonly List<Collider2D> evasiveColliders = new(MaximumObstacles);

    /// <summary>Distance from the world origin beyond which evasion also pulls back toward the centre.</summary>
    public float _playAreaRange = 225f;

    /// <summary>Layers that count as obstacles.</summary>
    public int avoidLayerMasks;

    /// <summary>The target the ship held when evasion began; it is given back when evasion ends.</summary>
    public SceneObject? _lastTargetedShip;

    /// <summary>Colliders already weighed in the current direction.</summary>
    public readonly HashSet<Collider2D> _processedObstacleShips = new();

    public override AIState GetStateId() => AIState.EvasiveManeuvers;

    public override void OnEnterState(AIStateBase? previousState)
    {
        base.OnEnterState(previousState);
        _lastTargetedShip = _ship?.targetDetectedInSensor;
    }

    public override void OnExitState(AIStateBase? pendingState)
    {
        if (_ship != null) _ship.targetDetectedInSensor = _lastTargetedShip;
    }

    public override void FixedUpdateAIState()
    {
        Ship? ship = _ship;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (ship == null || world == null || !ship.IsEnabled || ship.exitScene) return;
        evasiveColliders.Clear();
        Collider2D[] found = PhysicsPool.colliders2D;
        int n = GetAvoidObstaclesColliders(found);
        for (int i = 0; i < n; i++)
        {
            Collider2D? c = found[i];
            found[i] = null!;
            if (c != null && !IsSameShip(c) && evasiveColliders.Count < MaximumObstacles) evasiveColliders.Add(c);
        }
        if (evasiveColliders.Count == 0)
        {
            _aiStateManager?.SetState(AIState.Wander);
            return;
        }
        Vector2 direction = GetAvoidanceDirection();
        ship.ManualMove(direction, ObstacleAhead(world, ship), out bool reversing);
        evasiveColliders.Clear();
        if (reversing && !ship.HasTarget) ship.NavigatePath();
    }

    /// <summary>
    /// Obstacles within the ship's evasion radius, into <paramref name="buffer"/>. While the ship has a
    /// target, mines and the target itself (when close) are cleared from the results, which keep their count.
    /// </summary>
    public int GetAvoidObstaclesColliders(Collider2D[] buffer)
    {
        Ship? ship = _ship;
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (ship == null || world == null) return 0;
        int n = world.OverlapCircle(ship.SceneObject.Position2D, ship.data.EvasiveSphereRadius, buffer, avoidLayerMasks);
        if (ship.Target is not { } target) return n;
        for (int i = 0; i < n; i++)
        {
            Collider2D? c = buffer[i];
            if (c == null) continue;
            Sensor? marker = c.SceneObject.GetBehaviourInParent<Sensor>();
            if (marker == null) continue;
            if (c.SceneObject.GetBehaviour<Mine>() != null) buffer[i] = null!;
            if (!ReferenceEquals(marker.SceneObject, target)) continue;
            if (Vector2.Distance(target.Position2D, marker.SceneObject.Position2D) < ship.data.EvasiveTargetSphereRadius) buffer[i] = null!;
            break;
        }
        return n;
    }

    /// <summary>Whether the collider belongs to this ship: its hull, its shield or its sensor object.</summary>
    public bool IsSameShip(Collider2D collider)
    {
        Ship? ship = _ship;
        if (ship == null) return false;
        SceneObject obj = collider.SceneObject;
        return ReferenceEquals(obj, ship.SceneObject)
            || (ship.shield != null && ReferenceEquals(obj, ship.shield.SceneObject))
            || (ship.sensor != null && ReferenceEquals(obj, ship.sensor.SceneObject));
    }

    /// <summary>
    /// The way out: world pieces push by how deep their outline reaches into the repulsion radius, every
    /// other obstacle by one unit, and the play area's edge pulls back toward the centre.
    /// </summary>
    public Vector2 GetAvoidanceDirection()
    {
        Ship? ship = _ship;
        if (ship == null) return Vector2.Zero;
        _processedObstacleShips.Clear();
        Vector2 position = ship.SceneObject.Position2D;
        Vector2 sum = Vector2.Zero;
        if (position.Length() >= _playAreaRange) sum -= Vector2.Normalize(position);
        float radius = ship.data.EvasiveTargetSphereRadius;
        foreach (Collider2D c in evasiveColliders)
        {
            if (c == null || c.IsDestroyed || IsSameShip(c) || !_processedObstacleShips.Add(c)) continue;
            CircleGroupCollider? piece = c as CircleGroupCollider ?? c.SceneObject.GetBehaviourInParent<CircleGroupCollider>();
            if (piece != null)
            {
                sum += OutlinePush(piece, position, radius);
                continue;
            }
            Vector3 away = ship.SceneObject.Position - c.SceneObject.Position;
            Vector2 flat = new(away.X, away.Y);
            if (away.Length() >= 0.00001f && flat.LengthSquared() > 0f) sum += Vector2.Normalize(flat);
        }
        _processedObstacleShips.Clear();
        float length = sum.Length();
        return length > 0.00001f ? sum / length : Vector2.Zero;
    }

    /// <summary>
    /// A world piece's push: each of its circles counts by the point of its rim nearest the ship, weighted by
    /// how far that point reaches inside the repulsion radius.
    /// </summary>
    private static Vector2 OutlinePush(CircleGroupCollider piece, Vector2 position, float radius)
    {
        Vector2 sum = Vector2.Zero;
        SceneObject obj = piece.SceneObject;
        float scale = MathF.Max(MathF.Abs(obj.LossyScale.X), MathF.Abs(obj.LossyScale.Y));
        ReadOnlySpan<Vector2> centres = piece.Centres;
        ReadOnlySpan<float> radii = piece.Radii;
        // A planet piece holds hundreds of circles: its placement is read once, not per circle.
        Matrix4x4 toWorld = obj.LocalToWorld;
        for (int i = 0; i < centres.Length; i++)
        {
            Vector2 centre = Vector2.Transform(centres[i], toWorld);
            Vector2 fromCentre = position - centre;
            float toCentre = fromCentre.Length();
            float rim = radii[i] * scale;
            if (toCentre - rim > radius) continue;
            Vector2 outward = toCentre > 0.00001f ? fromCentre / toCentre : Vector2.Zero;
            // A ship already inside the circle is pushed out along the same line at full weight.
            float g = MathF.Max(toCentre - rim, 0f);
            if (g > radius) continue;
            sum += (radius - g) * outward;
        }
        return sum;
    }

    /// <summary>Whether something other than this ship or a mine lies straight ahead within the reversing distance.</summary>
    private bool ObstacleAhead(PhysicsWorld world, Ship ship)
    {
        RaycastHit2D[] hits = PhysicsPool.hits2D;
        int n = world.CircleCast(ship.SceneObject.Position2D, 1f, ship.SceneObject.Facing, ship.data.objectInFrontDistanceBeforeReverse, hits);
        bool ahead = false;
        for (int i = 0; i < n; i++)
        {
            Collider2D? c = hits[i].Collider;
            hits[i] = default;
            if (c != null && !IsSameShip(c) && c.SceneObject.GetBehaviour<Mine>() == null) ahead = true;
        }
        return ahead;
    }
}
