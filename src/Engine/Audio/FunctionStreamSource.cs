namespace Shatterfield.Engine.Audio;

/// <summary>A mono stream that asks a function of time (seconds) for each sample, block by block.</summary>
public sealed class FunctionStreamSource : IAudioStreamSource
{
    private readonly Func<double, float> _sampleAt;
    private readonly int _sampleRate;
    private readonly long _lengthFrames;
    private long _frame;

    /// <param name="lengthFrames">Frames before the stream ends; -1 for a stream that never ends.</param>
    public FunctionStreamSource(Func<double, float> sampleAt, int sampleRate, long lengthFrames = -1)
    {
        _sampleAt = sampleAt ?? throw new ArgumentNullException(nameof(sampleAt));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        _sampleRate = sampleRate;
        _lengthFrames = lengthFrames;
    }

    public int Read(Span<float> interleaved)
    {
        int frames = interleaved.Length;
        if (_lengthFrames >= 0) frames = (int)Math.Min(frames, _lengthFrames - _frame);
        for (int i = 0; i < frames; i++) interleaved[i] = _sampleAt((_frame + i) / (double)_sampleRate);
        _frame += frames;
        return frames;
    }

    public void Restart() => _frame = 0;
}
