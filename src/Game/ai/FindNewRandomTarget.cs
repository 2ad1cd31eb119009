using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>Draws wander targets in open space: within a disc around the world origin, clear of obstacles and outside planets.</summary>
public sealed class FindNewRandomTarget : SceneBehaviour
{
    /// <summary>Draws tried before giving up on open space and taking the last accepted point.</summary>
    public const int MaximumDraws = 64;

    /// <summary>Clearance a target keeps from colliders on <see cref="unflyableLayerMask"/>.</summary>
    public const float Clearance = 5f;

    /// <summary>The last accepted target.</summary>
    public Vector2 position;

    public readonly Collider2D[] detectedColliders = new Collider2D[5];

    /// <summary>Layers a target must keep clear of.</summary>
    public int unflyableLayerMask;

    /// <summary>Layers of the world pieces a target must not lie inside.</summary>
    public int voxelLayer;

    /// <summary>Radius of the disc, centred on the world origin, in which targets are drawn.</summary>
    public float borderSize = 250f;

    /// <summary>The result of the last enclosure ray.</summary>
    public RaycastHit2D hit;

    /// <summary>
    /// A random point in open space within <see cref="borderSize"/> of the origin. A field so crowded that
    /// no draw comes out clear gives the last accepted point again (the origin before the first).
    /// </summary>
    public Vector2 ObtainNewTargetPosition()
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        for (int draw = 0; draw < MaximumDraws; draw++)
        {
            Vector2 p = borderSize * GameRandom.InsideUnitCircle;
            if (world != null)
            {
                int n = world.OverlapCircle(p, Clearance, detectedColliders, unflyableLayerMask);
                Array.Clear(detectedColliders, 0, n);
                if (n > 0) continue;
            }
            if (InVoxelVolume(p)) continue;
            position = p;
            return p;
        }
        return position;
    }

    /// <summary>Whether world pieces lie on all four sides of the point (it is inside a planet).</summary>
    public bool InVoxelVolume(Vector2 p)
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return false;
        ReadOnlySpan<Vector2> directions = [Vector2.UnitY, -Vector2.UnitY, Vector2.UnitX, -Vector2.UnitX];
        foreach (Vector2 direction in directions)
            if (!world.Raycast(p, direction, float.PositiveInfinity, out hit, voxelLayer)) return false;
        return true;
    }
}
