using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield;

/// <summary>
/// A headless run's progress in the log: every five minutes of play at 60 frames a second, what the world holds
/// and the worst frames since the last line, so the log of a long run shows when it slowed and what had grown.
/// </summary>
public sealed class HeadlessProgress
{
    public const int FramesPerLine = 18000;

    private double _worstFrame;
    private double _worstPhysics;

    /// <summary>Takes the frame just run (counted from 1) and writes a line when a period ends.</summary>
    public void Record(int frames, GameEngine engine, PhysicsWorld physics)
    {
        FrameTimings last = engine.LastFrame;
        _worstFrame = Math.Max(_worstFrame, last.UpdateMilliseconds + last.RenderMilliseconds);
        _worstPhysics = Math.Max(_worstPhysics, last.PhysicsMilliseconds);
        if (frames % FramesPerLine != 0) return;
        Log.Info(
            $"Frame {frames} ({engine.Time.Time:F0} s of game time): {engine.Objects.Count} objects, {physics.ActiveBodyCount} bodies, " +
            $"{physics.ColliderCount} colliders of {physics.ShapeCount} shapes, {physics.ContactCount} contacts, {physics.PotentialContactCount} pairs of shapes close enough to test; " +
            $"since the last count the worst frame took {_worstFrame:F1} ms, its physics {_worstPhysics:F1} ms.");
        _worstFrame = 0;
        _worstPhysics = 0;
    }
}
