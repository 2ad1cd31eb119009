namespace Shatterfield.Engine.Core;

/// <summary>How long the phases of the last frame took, and what it allocated.</summary>
public struct FrameTimings
{
    /// <summary>Everything but drawing: input, fixed steps, updates, after-frame work, end of frame.</summary>
    public double UpdateMilliseconds;

    /// <summary>The fixed steps: physics-step callbacks, the physics world, contact callbacks.</summary>
    public double PhysicsMilliseconds;

    public double RenderMilliseconds;

    /// <summary>Bytes allocated on the game thread during the frame.</summary>
    public long AllocatedBytes;

    public int FixedSteps;
}
