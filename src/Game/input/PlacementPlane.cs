using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

/// <summary>
/// The authored box under the play area that the pointer's placement ray lands on. The box is
/// <see cref="center"/> and <see cref="size"/> in the object's local space, so it moves, turns and
/// scales with its object; its object's layer decides which rays see it.
/// </summary>
public sealed class PlacementPlane : SceneBehaviour
{
    private const float ParallelEpsilon = 1e-9f;

    private static readonly List<PlacementPlane> _live = new();

    static PlacementPlane() => StaticState.Register(StaticScope.Scene, typeof(PlacementPlane), static () => _live.Clear(), nameof(_live));

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 center;

    /// <summary>Edge lengths of the box in local space; a zero depth makes a flat plane.</summary>
    public Vector3 size = new(1000f, 1000f, 1f);

    /// <summary>
    /// The nearest enabled plane of <paramref name="engine"/> that the ray enters, on the layers of
    /// <paramref name="layerMask"/>. A ray that starts inside a box does not hit that box. Misses
    /// give an empty record.
    /// </summary>
    public static bool Raycast(GameEngine engine, in Ray ray, out PlacementHit hit, int layerMask = LayerMask.DefaultQueryLayers)
    {
        hit = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _live.Count; i++)
        {
            PlacementPlane plane = _live[i];
            if (plane.Engine != engine || !LayerMask.Contains(layerMask, plane.SceneObject.Layer)) continue;
            if (!plane.Intersect(ray, out float distance, out Vector3 normal) || distance >= best) continue;
            best = distance;
            hit = new PlacementHit(ray.GetPoint(distance), normal, distance, plane);
        }
        return hit.IsHit;
    }

    /// <summary>Where the ray enters this box: the distance along it and the outward normal of the face it crosses.</summary>
    public bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // A box scaled flat to nothing has no inside to hit.
        if (!Matrix4x4.Invert(SceneObject.LocalToWorld, out Matrix4x4 worldToLocal)) return false;
        // The local direction is left unnormalised so one parameter measures world distance in both spaces.
        Vector3 origin = Vector3.Transform(ray.Origin, worldToLocal);
        Vector3 direction = Vector3.TransformNormal(ray.Direction, worldToLocal);
        Vector3 half = Vector3.Abs(size) * 0.5f;
        Vector3 min = center - half, max = center + half;

        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Component(origin, axis), d = Component(direction, axis);
            float lo = Component(min, axis), hi = Component(max, axis);
            if (MathF.Abs(d) < ParallelEpsilon)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            float sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }
            if (t0 > enter)
            {
                enter = t0;
                enterAxis = axis;
                enterSign = sign;
            }
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        if (enterAxis < 0 || enter < 0f || !float.IsFinite(enter)) return false;

        distance = enter;
        Vector3 localNormal = enterAxis switch
        {
            0 => new Vector3(enterSign, 0, 0),
            1 => new Vector3(0, enterSign, 0),
            _ => new Vector3(0, 0, enterSign),
        };
        // Normals go through the inverse transpose so a stretched box still reports faces square to them.
        Vector3 worldNormal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        float length = worldNormal.Length();
        normal = length > 0f ? worldNormal / length : localNormal;
        return true;
    }

    protected override void OnEnabled() => _live.Add(this);

    protected override void OnDisabled() => _live.Remove(this);

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
