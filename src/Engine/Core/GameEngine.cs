using System.Diagnostics;

namespace Shatterfield.Engine.Core;

/// <summary>
/// Owns the scene and runs the frame: 1 poll input; 2 fixed steps (physics-step callbacks, physics,
/// contacts); 3 first-frame callbacks, per-frame callbacks, due sequences and named calls; 4 after-frame
/// callbacks; 5 end-of-frame waits, deferred destructions and scene loads; 6 render.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    private bool _disposed;

    public GameEngine()
    {
        Time = new GameTime();
        Sequences = new SequenceRunner(this);
        Scenes = new SceneLibrary();
        Current = this;
    }

    /// <summary>The engine most recently created and not yet disposed; static game code reaches the scene through it.</summary>
    [NotGameState("kept by the engines themselves: set when one is made, cleared when it is disposed, so a fixture's reset never leaves a live engine unreachable")]
    public static GameEngine? Current { get; private set; }

    public GameTime Time { get; }

    public SequenceRunner Sequences { get; }

    public SceneLibrary Scenes { get; }

    /// <summary>Set to end the run after the current frame (window close, quit button).</summary>
    public bool QuitRequested { get; private set; }

    public FrameTimings LastFrame { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs one whole frame, render included, for a real step in seconds.</summary>
    public void RunFrame(double realStepSeconds)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        Time.BeginFrame(realStepSeconds);

        for (int i = 0; i < _systems.Count; i++) _systems[i].OnPollInput();

        long physicsStart = Stopwatch.GetTimestamp();
        int steps = Time.TakeFixedSteps();
        float stepStartTime = Time.Time - Time.DeltaTime;
        for (int s = 0; s < steps; s++)
        {
            Time.SetFixedTime(stepStartTime + s * Time.FixedDeltaTime);
            RunStartQueue();
            RunList(_physicsList, BehaviourCallbacks.PhysicsStep);
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnFixedStep(Time.FixedDeltaTime);
        }
        double physicsMs = Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;

        RunStartQueue();
        RunList(_frameList, BehaviourCallbacks.Frame);
        Sequences.RunFrame();

        RunList(_afterFrameList, BehaviourCallbacks.AfterFrame);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAfterFrame();

        Sequences.RunEndOfFrame();
        CarryOutDestructions();
        CarryOutSceneLoad();
        double updateMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        long renderStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnRender();
        double renderMs = Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;

        LastFrame = new FrameTimings
        {
            UpdateMilliseconds = updateMs,
            PhysicsMilliseconds = physicsMs,
            RenderMilliseconds = renderMs,
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
            FixedSteps = steps,
        };
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ClearScene();
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            try
            {
                _systems[i].OnShutdown();
            }
            catch (Exception e)
            {
                Log.Error($"Shutting down {_systems[i].GetType().Name} failed: {e.Message}");
            }
        }
        if (Current == this) Current = null;
    }
}
