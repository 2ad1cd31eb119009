namespace Shatterfield.Engine.Audio;

/// <summary>
/// Fixed-size stereo float ring between the mixer (writes on the frame loop) and the output
/// (takes what the device played); it never grows.
/// </summary>
public sealed class AudioRingBuffer
{
    public const int Channels = 2;

    private readonly float[] _samples;
    private int _readFrame;

    public AudioRingBuffer(int capacityFrames)
    {
        if (capacityFrames <= 0) throw new ArgumentOutOfRangeException(nameof(capacityFrames), capacityFrames, "A ring buffer holds at least one frame.");
        CapacityFrames = capacityFrames;
        _samples = new float[capacityFrames * Channels];
    }

    public int CapacityFrames { get; }

    /// <summary>Frames written and not yet taken.</summary>
    public int CountFrames { get; private set; }

    public int FreeFrames => CapacityFrames - CountFrames;

    /// <summary>Appends whole frames up to the free space; returns the frames written.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        int frames = Math.Min(interleaved.Length / Channels, FreeFrames);
        int writeFrame = (_readFrame + CountFrames) % CapacityFrames;
        int first = Math.Min(frames, CapacityFrames - writeFrame);
        interleaved[..(first * Channels)].CopyTo(_samples.AsSpan(writeFrame * Channels));
        interleaved.Slice(first * Channels, (frames - first) * Channels).CopyTo(_samples);
        CountFrames += frames;
        return frames;
    }

    /// <summary>Takes up to <c>destination.Length / 2</c> frames, oldest first; returns the frames taken.</summary>
    public int Read(Span<float> destination)
    {
        int frames = Math.Min(destination.Length / Channels, CountFrames);
        int first = Math.Min(frames, CapacityFrames - _readFrame);
        _samples.AsSpan(_readFrame * Channels, first * Channels).CopyTo(destination);
        _samples.AsSpan(0, (frames - first) * Channels).CopyTo(destination[(first * Channels)..]);
        Advance(frames);
        return frames;
    }

    /// <summary>Drops up to <paramref name="frames"/> oldest frames (an output that only counts); returns the frames dropped.</summary>
    public int Skip(int frames)
    {
        frames = Math.Clamp(frames, 0, CountFrames);
        Advance(frames);
        return frames;
    }

    public void Clear()
    {
        _readFrame = 0;
        CountFrames = 0;
    }

    private void Advance(int frames)
    {
        _readFrame = (_readFrame + frames) % CapacityFrames;
        CountFrames -= frames;
    }
}
