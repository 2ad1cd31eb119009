namespace Shatterfield.Engine.Core;

/// <summary>The clocks of one engine: game time (scaled, pauses at scale 0) and real time (never pauses).</summary>
public sealed class GameTime
{
    /// <summary>Longest frame step the game ever sees; a longer hitch is dropped rather than simulated.</summary>
    public const float MaximumFrameStep = 0.25f;

    /// <summary>Fixed steps run per frame at most; the rest of the debt is dropped instead of spiralling.</summary>
    public const int MaximumFixedStepsPerFrame = 8;

    private float _timeScale = 1f;

    /// <summary>Game seconds since start; frozen while the time scale is 0.</summary>
    public float Time { get; private set; }

    /// <summary>Game seconds of the current frame (real step times the scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds of one physics step; 0.02 by default.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the start of the fixed step being run (or the last one).</summary>
    public float FixedTime { get; private set; }

    /// <summary>Multiplier from real to game time; 0 pauses the game, never the menus.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Frames begun since start; the first frame is 0.</summary>
    public int FrameCount { get; private set; } = -1;

    /// <summary>Wall-clock time the game reads; headless runs advance it with the frame step.</summary>
    public DateTime Now => StartInstant.AddSeconds(RealTimeSinceStart);

    /// <summary>Wall-clock instant of frame 0.</summary>
    public DateTime StartInstant { get; set; } = DateTime.UtcNow;

    private double _fixedDebt;

    internal void BeginFrame(double realStep)
    {
        if (!double.IsFinite(realStep) || realStep < 0) realStep = 0;
        FrameCount++;
        RealTimeSinceStart += realStep;
        float clamped = (float)Math.Min(realStep, MaximumFrameStep);
        RealDeltaTime = clamped;
        DeltaTime = clamped * _timeScale;
        Time += DeltaTime;
    }

    /// <summary>Fixed steps owed for this frame, capped; the debt beyond the cap is dropped.</summary>
    /// <summary>
    /// Game seconds not yet simulated by a fixed step: bodies stand this far behind the frame's time, so
    /// whatever follows one smoothly looks ahead along its velocity by it.
    /// </summary>
    public float FixedStepLag => (float)_fixedDebt;

    internal int TakeFixedSteps()
    {
        _fixedDebt += DeltaTime;
        int steps = (int)Math.Floor(_fixedDebt / FixedDeltaTime + 1e-6);
        if (steps > MaximumFixedStepsPerFrame)
        {
            steps = MaximumFixedStepsPerFrame;
            _fixedDebt = 0;
            return steps;
        }
        _fixedDebt -= steps * FixedDeltaTime;
        if (_fixedDebt < 0) _fixedDebt = 0;
        return steps;
    }

    internal void SetFixedTime(float time) => FixedTime = time;
}
