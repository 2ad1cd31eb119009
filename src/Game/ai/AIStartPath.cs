using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>
/// Path following for a physics body: asks the grid path finder for paths toward <see cref="target"/>,
/// walks their waypoints and steers the body toward the current one, always flying forward along its
/// facing and turning to meet the waypoint.
/// </summary>
public class AIStartPath : SceneBehaviour
{
    /// <summary>The object's handle on the path finder.</summary>
    public PathRequester? seeker;

    /// <summary>The latest good path, claimed by this object.</summary>
    public PathResult? path;

    /// <summary>True while the waypoint steered for is the path's last.</summary>
    public bool reachedEndOfPath;

    /// <summary>A waypoint closer than this counts as reached.</summary>
    public float nextWaypointDistance = 12f;

    public int currentWaypoint;

    /// <summary>Game time of the last request made while navigating.</summary>
    public float lastRepath = float.NegativeInfinity;

    public PhysicsBody? rb;

    /// <summary>End point of path requests.</summary>
    public Vector2 target;

    /// <summary>Desired velocity of the last steering step.</summary>
    public Vector2 previousVelocity;

    /// <summary>The AI may act; a ship sets it when it starts and clears it while disabled by an EMP.</summary>
    public bool IsEnabled;

    /// <summary>Offset from the body to the waypoint it steered for last (not normalised).</summary>
    public Vector2 heading;

    // One delegate for every request, so asking for paths allocates nothing.
    [NotCloned] private Action<PathResult>? _onPathComplete;

    protected Action<PathResult> PathCompleteHandler => _onPathComplete ??= OnPathComplete;

    protected override void OnCreated()
    {
        seeker = new PathRequester(Engine);
        rb = SceneObject.GetBehaviour<PhysicsBody>();
    }

    /// <summary>Whether the way to the current waypoint is open; the base always says yes.</summary>
    public virtual bool IsPathClear() => true;

    /// <summary>One step of path following: re-request when due or blocked, pass reached waypoints, steer.</summary>
    public void NavigatePath(float movementSpeed, float rotationSpeed, float repathRate)
    {
        float now = Time.Time;
        if (!IsPathClear() || (now > lastRepath + repathRate && (seeker?.IsDone ?? true))) RequestPath(now);
        if (path == null) return;
        reachedEndOfPath = false;
        Vector2 position = SceneObject.Position2D;
        while (currentWaypoint < path.WaypointCount && Vector2.Distance(position, path[currentWaypoint]) < nextWaypointDistance)
        {
            if (currentWaypoint + 1 < path.WaypointCount)
            {
                currentWaypoint++;
                continue;
            }
            reachedEndOfPath = true;
            break;
        }
        Move(movementSpeed, rotationSpeed);
    }

    /// <summary>Steers the body toward the current waypoint: turn toward it, fly forward at cruise speed.</summary>
    public void Move(float movementSpeed, float rotationSpeed)
    {
        if (path == null || path.WaypointCount == 0) return;
        int index = Math.Clamp(currentWaypoint, 0, path.WaypointCount - 1);
        heading = path[index] - SceneObject.Position2D;
        Steer(heading, rotationSpeed, SceneObject.Facing * movementSpeed);
    }

    /// <summary>Takes a new path when it came back without an error; a failed one leaves the old path in place.</summary>
    public void OnPathComplete(PathResult p)
    {
        p.Claim(this);
        if (p.Error)
        {
            p.Release(this);
            return;
        }
        if (path != null && !ReferenceEquals(path, p)) path.Release(this);
        path = p;
        currentWaypoint = 0;
    }

    /// <summary>Asks for a path from the body to <see cref="target"/>.</summary>
    protected void RequestPath(float now)
    {
        lastRepath = now;
        seeker?.StartPath(SceneObject.Position2D, target, PathCompleteHandler);
    }

    /// <summary>
    /// Turns the body toward a direction with the steering gain, halving the old turn rate each step, and
    /// eases its velocity toward <paramref name="desiredVelocity"/>.
    /// </summary>
    protected void Steer(Vector2 direction, float rotationSpeed, Vector2 desiredVelocity)
    {
        if (rb == null) return;
        float length = direction.Length();
        Vector2 n = length > 0.00001f ? direction / length : Vector2.Zero;
        Vector2 f = SceneObject.Facing;
        rb.AngularVelocity = 0.5f * rb.AngularVelocity - 0.5f * rotationSpeed * (n.X * f.Y - n.Y * f.X);
        float k = Math.Clamp(Time.FixedDeltaTime, 0f, 1f);
        rb.Velocity += (desiredVelocity - rb.Velocity) * k;
        previousVelocity = desiredVelocity;
    }
}
