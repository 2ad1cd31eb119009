using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;

/// <summary>
/// Watches the collider of a large world piece and asks the path finder to test again only the part of the
/// grid the piece left or entered: at most every <see cref="nodeScanTime"/> of real time, for moves or turns
/// beyond <see cref="updateError"/>, and never while an earlier report is still waiting to be applied.
/// </summary>
public class LocalisedGridObstacle : SceneBehaviour
{
    /// <summary>Kept for authored data; the obstacle itself always reports just its own box.</summary>
    public bool scanSurroundingNodes;

    /// <summary>Least real time in seconds between two checks.</summary>
    public float nodeScanTime = 0.2f;

    /// <summary>Movement in world units that makes a grid update necessary.</summary>
    public float updateError = 1f;

    public Collider2D? thisCollider;

    /// <summary>Box last reported to the grid.</summary>
    public Bounds2D prevBounds;

    public Quaternion prevRotation = Quaternion.Identity;

    public bool prevEnabled;

    /// <summary>Real time of the last check or update.</summary>
    public float lastCheckTime = -9999f;

    /// <summary>Reports handed to the path finder and not yet applied, oldest first.</summary>
    public readonly Queue<GridUpdateRequest> pendingGraphUpdates = new();

    /// <summary>
    /// The collider's world box. The grid is flat, so unlike a volume grid there is no depth to widen: the
    /// collider's own 2D bounds already cover every node it can block.
    /// </summary>
    public Bounds2D bounds => thisCollider != null ? thisCollider.Bounds : new Bounds2D(SceneObject.Position2D, SceneObject.Position2D);

    public bool colliderEnabled => thisCollider != null && thisCollider.Enabled;

    private float RealNow => (float)Time.RealTimeSinceStart;

    /// <summary>Area of a box: the flat grid's measure of how much a report costs.</summary>
    public static float BoundsVolume(Bounds2D box) => MathF.Abs(box.Size.X * box.Size.Y);

    protected override void OnCreated()
    {
        thisCollider = SceneObject.GetBehaviour<Collider2D>();
        prevBounds = bounds;
        prevRotation = SceneObject.Rotation;
    }

    /// <summary>Once per frame from the owning piece: drops finished reports and reports again when the piece changed.</summary>
    public virtual void ScanNodes()
    {
        while (pendingGraphUpdates.Count > 0 && !pendingGraphUpdates.Peek().IsPending) pendingGraphUpdates.Dequeue();
        PathFinder? finder = PathFinder.Of(Engine);
        if (finder == null || finder.IsScanning) return;
        // Behaviours only run while the engine runs frames, so there is no stopped game to wait for here.
        if (RealNow - lastCheckTime < nodeScanTime || pendingGraphUpdates.Count > 0) return;
        lastCheckTime = RealNow;

        if (!colliderEnabled)
        {
            if (prevEnabled) DoUpdateGraphs();
            return;
        }
        Bounds2D now = bounds;
        float limit = updateError * updateError;
        bool moved = Vector2.DistanceSquared(prevBounds.Min, now.Min) > limit
            || Vector2.DistanceSquared(prevBounds.Max, now.Max) > limit;
        if (moved || now.Extents.Length() * TurnSince(prevRotation) > updateError || !prevEnabled) DoUpdateGraphs();
    }

    /// <summary>Hands the grid the box the piece left and the box it now covers, merged when that is smaller.</summary>
    public void DoUpdateGraphs()
    {
        if (thisCollider == null) return;
        PathFinder? finder = PathFinder.Of(Engine);
        // Collider bounds are read from the physics body, which each physics step keeps in line with placement.
        if (colliderEnabled)
        {
            Bounds2D now = bounds;
            Bounds2D merged = now.Encapsulate(prevBounds);
            if (BoundsVolume(merged) < BoundsVolume(now) + BoundsVolume(prevBounds))
            {
                Report(finder, merged);
            }
            else
            {
                Report(finder, prevBounds);
                Report(finder, now);
            }
            prevBounds = now;
        }
        else
        {
            Report(finder, prevBounds);
        }
        prevEnabled = colliderEnabled;
        prevRotation = SceneObject.Rotation;
        lastCheckTime = RealNow;
    }

    protected override void OnDisabled()
    {
        PathFinder? finder = PathFinder.Of(Engine);
        if (finder != null)
        {
            Report(finder, prevBounds);
            prevEnabled = false;
        }
        pendingGraphUpdates.Clear();
    }

    private void Report(PathFinder? finder, Bounds2D box)
    {
        // Without a path finder nothing would ever take the request up, so none is queued.
        if (finder == null) return;
        pendingGraphUpdates.Enqueue(finder.UpdateRegion(box));
    }

    /// <summary>The turn between two rotations in radians; turns too small to measure count as none.</summary>
    private float TurnSince(Quaternion previous)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(previous, SceneObject.Rotation)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot);
    }
}
