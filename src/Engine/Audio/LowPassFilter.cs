namespace Shatterfield.Engine.Audio;

/// <summary>
/// Stereo 2-pole Butterworth low-pass, built as a trapezoidal state-variable filter so its cut-off
/// can move while sound plays without the bursts a direct-form biquad gives. The cut-off glides
/// toward its target and coefficients are recomputed only while it moves; entering and leaving
/// "no filter" crossfades over a few samples.
/// </summary>
internal sealed class LowPassFilter
{
    /// <summary>Cut-offs from here up are treated as "no filter": the response is flat to the top of hearing.</summary>
    public const float BypassHz = AudioMixer.SampleRate * 0.475f;

    public const float MinCutoffHz = 10f;

    private const int GlideStepFrames = 16;
    private const double GlidePerStep = 0.03;
    private const float CrossfadePerFrame = 1f / 64f;
    private const double Damping = 1.41421356;

    private float _targetHz = float.PositiveInfinity;
    private float _currentHz = BypassHz;
    private float _wet;
    private float _a1, _a2, _a3;
    private float _left1, _left2, _right1, _right2;

    public LowPassFilter() => ComputeCoefficients(BypassHz);

    /// <summary>The cut-off asked for; positive infinity (the default) means no filter.</summary>
    public float CutoffHz
    {
        get => _targetHz;
        set => _targetHz = Sanitize(value);
    }

    private bool WantsFilter => _targetHz < BypassHz;

    /// <summary>Moves straight to the target with no glide (for a filter that has not played yet).</summary>
    public void Settle()
    {
        _currentHz = Math.Min(_targetHz, BypassHz);
        _wet = WantsFilter ? 1f : 0f;
        ComputeCoefficients(_currentHz);
    }

    public void Process(Span<float> interleaved)
    {
        if (!WantsFilter && _wet == 0f && _currentHz >= BypassHz)
        {
            _left1 = _left2 = _right1 = _right2 = 0f;
            return;
        }
        int frames = interleaved.Length / 2;
        for (int offset = 0; offset < frames; offset += GlideStepFrames)
        {
            Glide();
            int count = Math.Min(GlideStepFrames, frames - offset);
            Run(interleaved.Slice(offset * 2, count * 2));
        }
        FlushTinyState();
    }

    private void Glide()
    {
        float to = Math.Min(_targetHz, BypassHz);
        if (_currentHz == to) return;
        double next = Math.Exp(Math.Log(_currentHz) + (Math.Log(to) - Math.Log(_currentHz)) * GlidePerStep);
        _currentHz = Math.Abs(next - to) <= to * 0.002 ? to : (float)next;
        ComputeCoefficients(_currentHz);
    }

    private void ComputeCoefficients(float cutoffHz)
    {
        double g = Math.Tan(Math.PI * cutoffHz / AudioMixer.SampleRate);
        double a1 = 1.0 / (1.0 + g * (g + Damping));
        _a1 = (float)a1;
        _a2 = (float)(g * a1);
        _a3 = (float)(g * g * a1);
    }

    private void Run(Span<float> interleaved)
    {
        float a1 = _a1, a2 = _a2, a3 = _a3;
        float l1 = _left1, l2 = _left2, r1 = _right1, r2 = _right2;
        float wet = _wet;
        float wetTarget = WantsFilter || _currentHz < BypassHz ? 1f : 0f;
        for (int i = 0; i < interleaved.Length; i += 2)
        {
            if (wet != wetTarget) wet = wetTarget > wet ? Math.Min(wetTarget, wet + CrossfadePerFrame) : Math.Max(wetTarget, wet - CrossfadePerFrame);

            float x = interleaved[i];
            float v3 = x - l2;
            float v1 = a1 * l1 + a2 * v3;
            float v2 = l2 + a2 * l1 + a3 * v3;
            l1 = 2f * v1 - l1;
            l2 = 2f * v2 - l2;
            interleaved[i] = x + wet * (v2 - x);

            x = interleaved[i + 1];
            v3 = x - r2;
            v1 = a1 * r1 + a2 * v3;
            v2 = r2 + a2 * r1 + a3 * v3;
            r1 = 2f * v1 - r1;
            r2 = 2f * v2 - r2;
            interleaved[i + 1] = x + wet * (v2 - x);
        }
        _left1 = l1; _left2 = l2; _right1 = r1; _right2 = r2;
        _wet = wet;
    }

    // Denormal states slow the filter to a crawl once the input falls silent, and a non-finite
    // state would never recover: both are reset to zero.
    private void FlushTinyState()
    {
        _left1 = Flush(_left1); _left2 = Flush(_left2);
        _right1 = Flush(_right1); _right2 = Flush(_right2);
    }

    private static float Flush(float z) => float.IsFinite(z) && MathF.Abs(z) >= 1e-20f ? z : 0f;

    private static float Sanitize(float hz)
    {
        if (float.IsNaN(hz) || hz >= BypassHz) return float.PositiveInfinity;
        return Math.Max(hz, MinCutoffHz);
    }
}
