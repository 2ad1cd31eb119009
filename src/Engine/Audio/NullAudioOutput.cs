namespace Shatterfield.Engine.Audio;

/// <summary>
/// An output with no device: takes exactly realDelta × rate frames per update, as a device would
/// have played them, and can keep them for tests to read.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private const int ScratchFrames = 1024;

    private readonly float[]? _scratch;
    private readonly List<float>? _kept;
    private double _owedFrames;

    public NullAudioOutput(bool keepSamples = false)
    {
        if (!keepSamples) return;
        _scratch = new float[ScratchFrames * AudioRingBuffer.Channels];
        _kept = new List<float>();
    }

    public bool IsDevice => false;

    public int MinimumBufferFrames => 0;

    public long FramesConsumed { get; private set; }

    public long UnderrunFrames { get; private set; }

    public bool KeepsSamples => _kept != null;

    /// <summary>Everything "played" so far, stereo interleaved, silence included where the ring ran dry.</summary>
    public IReadOnlyList<float> KeptSamples => _kept ?? (IReadOnlyList<float>)Array.Empty<float>();

    public void Consume(AudioRingBuffer buffer, double realDeltaSeconds)
    {
        if (!(realDeltaSeconds > 0) || double.IsInfinity(realDeltaSeconds)) return;
        _owedFrames += realDeltaSeconds * AudioMixer.SampleRate;
        long frames = (long)_owedFrames;
        _owedFrames -= frames;
        long taken = _kept == null ? buffer.Skip((int)Math.Min(frames, buffer.CountFrames)) : TakeAndKeep(buffer, frames);
        FramesConsumed += taken;
        long missing = frames - taken;
        UnderrunFrames += missing;
        if (_kept != null)
            for (long i = 0; i < missing * AudioRingBuffer.Channels; i++) _kept.Add(0f);
    }

    /// <summary>Forgets the kept samples (long tests read in pieces).</summary>
    public void ClearKeptSamples() => _kept?.Clear();

    public void Dispose() { }

    private long TakeAndKeep(AudioRingBuffer buffer, long frames)
    {
        long taken = 0;
        while (taken < frames && buffer.CountFrames > 0)
        {
            int want = (int)Math.Min(ScratchFrames, frames - taken);
            int got = buffer.Read(_scratch.AsSpan(0, want * AudioRingBuffer.Channels));
            for (int i = 0; i < got * AudioRingBuffer.Channels; i++) _kept!.Add(_scratch![i]);
            taken += got;
        }
        return taken;
    }
}
