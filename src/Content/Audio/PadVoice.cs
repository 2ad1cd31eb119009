namespace Shatterfield.Content.Audio;

/// <summary>
/// One note of an ambient pad: two slightly detuned sine oscillators and their octave, kept as
/// rotating phasors (no sine call per sample), under a linear envelope that moves between chords.
/// </summary>
internal struct PadVoice
{
    private float _cosA, _sinA, _rotCosA, _rotSinA;
    private float _cosB, _sinB, _rotCosB, _rotSinB;
    private float _left, _right;
    private float _target;
    private float _step;

    public bool Active;

    public float Level;

    public void Start(double hzA, double hzB, float pan, float phase)
    {
        double a = 2 * Math.PI * hzA / AmbientTrack.SampleRate;
        double b = 2 * Math.PI * hzB / AmbientTrack.SampleRate;
        _rotCosA = (float)Math.Cos(a);
        _rotSinA = (float)Math.Sin(a);
        _rotCosB = (float)Math.Cos(b);
        _rotSinB = (float)Math.Sin(b);
        double start = 2 * Math.PI * phase;
        _cosA = (float)Math.Cos(start);
        _sinA = (float)Math.Sin(start);
        _cosB = 1f;
        _sinB = 0f;
        pan = Math.Clamp(pan, -1f, 1f);
        _left = MathF.Sqrt(0.5f * (1f - pan));
        _right = MathF.Sqrt(0.5f * (1f + pan));
        Level = 0f;
        _target = 0f;
        _step = 0f;
        Active = true;
    }

    /// <summary>Moves the level to <paramref name="target"/> over <paramref name="frames"/> frames; at 0 the voice ends.</summary>
    public void Fade(float target, long frames)
    {
        if (!Active) return;
        _target = target;
        _step = (target - Level) / Math.Max(1, frames);
    }

    public void Render(Span<float> block, int frames, float octave)
    {
        float level = Level;
        float cosA = _cosA, sinA = _sinA, cosB = _cosB, sinB = _sinB;
        float body = 1f - 0.5f * octave;
        for (int f = 0; f < frames; f++)
        {
            float nextCosA = cosA * _rotCosA - sinA * _rotSinA;
            sinA = sinA * _rotCosA + cosA * _rotSinA;
            cosA = nextCosA;
            float nextCosB = cosB * _rotCosB - sinB * _rotSinB;
            sinB = sinB * _rotCosB + cosB * _rotSinB;
            cosB = nextCosB;
            // sin 2x = 2 sin x cos x: the octave partial comes free from the phasor.
            float sample = body * (sinA + sinB) + octave * (sinA * cosA + sinB * cosB);
            level += _step;
            block[2 * f] += sample * level * _left;
            block[2 * f + 1] += sample * level * _right;
        }
        // Held at the target once per block: a block overshoots by a few hundred-thousandths at most.
        if (_step > 0f ? level > _target : level < _target)
        {
            level = _target;
            _step = 0f;
        }
        // Rounding slowly changes a phasor's length; bring it back to 1 once per block.
        float lengthA = 1f / MathF.Sqrt(cosA * cosA + sinA * sinA);
        float lengthB = 1f / MathF.Sqrt(cosB * cosB + sinB * sinB);
        _cosA = cosA * lengthA;
        _sinA = sinA * lengthA;
        _cosB = cosB * lengthB;
        _sinB = sinB * lengthB;
        Level = level;
        if (_target <= 0f && level <= 0f) Active = false;
    }
}
