namespace Shatterfield.Engine.Audio;

/// <summary>
/// A bus of the mixer: the voices routed to it and its child groups are summed, low-passed,
/// scaled by its volume in decibels and passed to its parent.
/// </summary>
public sealed class MixerGroup
{
    // Volume changes ramp over 10 ms so a slider never clicks.
    private const int GainRampFrames = AudioMixer.SampleRate / 100;

    private readonly List<MixerGroup> _children = new();
    private readonly LowPassFilter _lowPass = new();
    private readonly float[] _buffer = new float[AudioMixer.ChunkFrames * AudioRingBuffer.Channels];
    private float _volumeDb;
    private float _targetGain = 1f;
    private float _gain = 1f;
    private float _gainStep;
    private int _rampFramesLeft;
    private bool _started;

    internal MixerGroup(AudioMixer mixer, string name, MixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        parent?._children.Add(this);
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Null only for the master group.</summary>
    public MixerGroup? Parent { get; }

    public IReadOnlyList<MixerGroup> Children => _children;

    /// <summary>
    /// Volume in decibels (0 = unchanged). NaN, -infinity and anything at or below -80 dB are exact
    /// silence; above +24 dB is held at +24.
    /// </summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            _volumeDb = float.IsNaN(value) ? float.NegativeInfinity : value;
            float gain = Decibels.ToGain(_volumeDb);
            if (gain == _targetGain) return;
            _targetGain = gain;
            if (!_started)
            {
                _gain = gain;
                _rampFramesLeft = 0;
                return;
            }
            _rampFramesLeft = GainRampFrames;
            _gainStep = (_targetGain - _gain) / GainRampFrames;
        }
    }

    /// <summary>The linear gain the volume stands for.</summary>
    public float Gain => _targetGain;

    /// <summary>Low-pass cut-off in Hz; positive infinity (the default), NaN or anything near the top of hearing means no filter.</summary>
    public float LowPassHz
    {
        get => _lowPass.CutoffHz;
        set
        {
            _lowPass.CutoffHz = value;
            if (!_started) _lowPass.Settle();
        }
    }

    /// <summary>Whether this group is <paramref name="other"/> or lies below it.</summary>
    public bool IsWithin(MixerGroup other)
    {
        for (MixerGroup? g = this; g != null; g = g.Parent)
            if (g == other) return true;
        return false;
    }

    public override string ToString() => Name;

    internal Span<float> Buffer(int frames) => _buffer.AsSpan(0, frames * AudioRingBuffer.Channels);

    internal void Clear(int frames) => Buffer(frames).Clear();

    /// <summary>Filters and scales what was summed into this group; the mixer then hands it to the parent.</summary>
    internal void Process(int frames)
    {
        _started = true;
        Span<float> samples = Buffer(frames);
        _lowPass.Process(samples);
        ApplyGain(samples);
    }

    private void ApplyGain(Span<float> samples)
    {
        int i = 0;
        while (_rampFramesLeft > 0 && i < samples.Length)
        {
            _gain += _gainStep;
            _rampFramesLeft--;
            if (_rampFramesLeft == 0) _gain = _targetGain;
            samples[i] *= _gain;
            samples[i + 1] *= _gain;
            i += 2;
        }
        if (i >= samples.Length) return;
        Span<float> rest = samples[i..];
        if (_gain == 1f) return;
        if (_gain == 0f)
        {
            rest.Clear();
            return;
        }
        for (int j = 0; j < rest.Length; j++) rest[j] *= _gain;
    }
}
