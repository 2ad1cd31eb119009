namespace Shatterfield.Engine.Audio;

/// <summary>A sound: either samples held in memory or a stream made in blocks as it plays.</summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 384000;

    /// <summary>Largest block a streaming source is ever asked for, in frames.</summary>
    public const int StreamBlockFrames = 1024;

    private readonly float[]? _samples;
    private readonly Func<IAudioStreamSource>? _openStream;

    private AudioClip(string name, int channels, int sampleRate, long lengthFrames, float[]? samples, Func<IAudioStreamSource>? openStream)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        LengthFrames = lengthFrames;
        _samples = samples;
        _openStream = openStream;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left-right).</summary>
    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Length in frames; -1 for a stream with no known end.</summary>
    public long LengthFrames { get; }

    /// <summary>Length in seconds; positive infinity for a stream with no known end.</summary>
    public double LengthSeconds => LengthFrames < 0 ? double.PositiveInfinity : LengthFrames / (double)SampleRate;

    public bool IsStreaming => _openStream != null;

    internal float[] Samples => _samples ?? throw new InvalidOperationException($"Clip '{Name}' streams; it holds no samples.");

    /// <summary>
    /// A clip holding a copy of <paramref name="interleaved"/>; samples that are not finite become 0
    /// so a bad sample can never poison a filter.
    /// </summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Validate(name, channels, sampleRate);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        var copy = new float[interleaved.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            float s = interleaved[i];
            copy[i] = float.IsFinite(s) ? s : 0f;
        }
        return new AudioClip(name, channels, sampleRate, copy.Length / channels, copy, null);
    }

    /// <summary>
    /// A clip that opens a fresh <see cref="IAudioStreamSource"/> for every play, so two copies
    /// can play at once. <paramref name="lengthSeconds"/> is what the source is expected to last
    /// (positive infinity when it never ends); the source's own end is what stops playback.
    /// </summary>
    public static AudioClip FromStream(string name, int channels, int sampleRate, double lengthSeconds, Func<IAudioStreamSource> openStream)
    {
        Validate(name, channels, sampleRate);
        ArgumentNullException.ThrowIfNull(openStream);
        if (double.IsNaN(lengthSeconds) || lengthSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, $"Clip '{name}': length must be 0 or more seconds.");
        long frames = double.IsPositiveInfinity(lengthSeconds) ? -1 : (long)Math.Round(lengthSeconds * sampleRate);
        return new AudioClip(name, channels, sampleRate, frames, null, openStream);
    }

    internal IAudioStreamSource OpenStream() =>
        (_openStream ?? throw new InvalidOperationException($"Clip '{Name}' holds samples; it has no stream."))()
        ?? throw new InvalidOperationException($"Clip '{Name}': its stream factory returned null.");

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {LengthSeconds:0.###} s{(IsStreaming ? ", streaming" : "")})";

    private static void Validate(string name, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': channels must be 1 or 2.");
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': sample rate must lie in {MinSampleRate}..{MaxSampleRate} Hz.");
    }
}
