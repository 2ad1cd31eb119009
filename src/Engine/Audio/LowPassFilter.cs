namespace Shatterfield.Engine.Audio;

/// <summary>
/// Stereo 2-pole Butterworth low-pass (a biquad per channel). The cut-off glides toward its target
/// so sweeps do not click; coefficients are recomputed only while it moves.
/// </summary>
internal sealed class LowPassFilter
{
    /// <summary>Cut-offs from here up are treated as "no filter": the response is flat to the top of hearing.</summary>
    public const float BypassHz = AudioMixer.SampleRate * 0.475f;

    public const float MinCutoffHz = 10f;

    private const int GlideStepFrames = 64;
    private const double GlidePerStep = 0.15;
    private const float Q = 0.70710678f;

    private float _targetHz = float.PositiveInfinity;
    private float _currentHz = float.PositiveInfinity;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _leftZ1, _leftZ2, _rightZ1, _rightZ2;

    /// <summary>The cut-off asked for; positive infinity (the default) means no filter.</summary>
    public float CutoffHz
    {
        get => _targetHz;
        set => _targetHz = Sanitize(value);
    }

    public bool IsBypassed => _currentHz >= BypassHz && _targetHz >= BypassHz;

    /// <summary>Moves straight to the target with no glide (for a filter that has not played yet).</summary>
    public void Settle()
    {
        _currentHz = _targetHz;
        if (_currentHz < BypassHz) ComputeCoefficients(_currentHz);
    }

    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        if (IsBypassed)
        {
            ClearState();
            return;
        }
        int offset = 0;
        while (offset < frames)
        {
            int count = frames - offset;
            if (_currentHz != _targetHz)
            {
                count = Math.Min(count, GlideStepFrames);
                Glide();
            }
            if (_currentHz >= BypassHz) ClearState();
            else Run(interleaved.Slice(offset * 2, count * 2));
            offset += count;
        }
        FlushTinyState();
    }

    private void Glide()
    {
        float from = Math.Min(_currentHz, BypassHz);
        float to = Math.Min(_targetHz, BypassHz);
        double next = Math.Exp(Math.Log(from) + (Math.Log(to) - Math.Log(from)) * GlidePerStep);
        if (Math.Abs(next - to) <= to * 0.002) _currentHz = _targetHz >= BypassHz ? _targetHz : to;
        else _currentHz = (float)next;
        if (_currentHz < BypassHz) ComputeCoefficients(_currentHz);
    }

    private void ComputeCoefficients(float cutoffHz)
    {
        double w0 = 2.0 * Math.PI * cutoffHz / AudioMixer.SampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2.0 * Q);
        double a0 = 1.0 + alpha;
        _b0 = (float)((1.0 - cos) / 2.0 / a0);
        _b1 = (float)((1.0 - cos) / a0);
        _b2 = _b0;
        _a1 = (float)(-2.0 * cos / a0);
        _a2 = (float)((1.0 - alpha) / a0);
    }

    private void Run(Span<float> interleaved)
    {
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        float lz1 = _leftZ1, lz2 = _leftZ2, rz1 = _rightZ1, rz2 = _rightZ2;
        for (int i = 0; i < interleaved.Length; i += 2)
        {
            float x = interleaved[i];
            float y = b0 * x + lz1;
            lz1 = b1 * x - a1 * y + lz2;
            lz2 = b2 * x - a2 * y;
            interleaved[i] = y;

            x = interleaved[i + 1];
            y = b0 * x + rz1;
            rz1 = b1 * x - a1 * y + rz2;
            rz2 = b2 * x - a2 * y;
            interleaved[i + 1] = y;
        }
        _leftZ1 = lz1; _leftZ2 = lz2; _rightZ1 = rz1; _rightZ2 = rz2;
    }

    // Denormal states slow the filter to a crawl once the input falls silent, and a non-finite
    // state would never recover: both are reset to zero.
    private void FlushTinyState()
    {
        _leftZ1 = Flush(_leftZ1); _leftZ2 = Flush(_leftZ2);
        _rightZ1 = Flush(_rightZ1); _rightZ2 = Flush(_rightZ2);
    }

    private static float Flush(float z) => float.IsFinite(z) && MathF.Abs(z) >= 1e-20f ? z : 0f;

    private void ClearState() => _leftZ1 = _leftZ2 = _rightZ1 = _rightZ2 = 0f;

    private static float Sanitize(float hz)
    {
        if (float.IsNaN(hz) || hz >= BypassHz) return float.PositiveInfinity;
        return Math.Max(hz, MinCutoffHz);
    }
}
