using System.Numerics;
using System.Runtime.InteropServices;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Audio;

/// <summary>
/// The game's mixer: voices summed through a tree of groups and the master's peak limiter into a
/// ring buffer a few frames deep, refilled on the frame loop; the output only takes from that ring.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const int SampleRate = 48000;
    public const int Channels = AudioRingBuffer.Channels;
    public const double DefaultLatencySeconds = 0.06;
    public const string MasterGroupName = "Master";

    /// <summary>Frames mixed in one pass; voice gain ramps and group buffers are this long.</summary>
    internal const int ChunkFrames = 256;

    private readonly List<MixerGroup> _groups = new();
    private readonly List<AudioVoice> _voices = new();
    private readonly Dictionary<string, ExposedParameter> _parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedParameterNames = new(StringComparer.Ordinal);
    private readonly float[] _voiceScratch = new float[ChunkFrames * Channels];
    private readonly float[] _fillScratch = new float[ChunkFrames * Channels];
    private bool _primed;
    private float _peak;
    private float _unlimitedPeak;
    private double _sumOfSquares;
    private long _meteredSamples;
    private bool _disposed;

    public AudioMixer(IAudioOutput? output = null, double latencySeconds = DefaultLatencySeconds)
    {
        if (double.IsNaN(latencySeconds) || latencySeconds <= 0 || latencySeconds > 1)
            throw new ArgumentOutOfRangeException(nameof(latencySeconds), latencySeconds, "Mixer latency must lie in (0, 1] seconds.");
        Output = output ?? new NullAudioOutput();
        TargetBufferedFrames = Math.Max((int)Math.Round(latencySeconds * SampleRate), Output.MinimumBufferFrames);
        Buffer = new AudioRingBuffer(TargetBufferedFrames);
        Master = new MixerGroup(this, MasterGroupName, null);
        _groups.Add(Master);
    }

    public IAudioOutput Output { get; }

    /// <summary>The ring between mixing and the output; it holds at most <see cref="TargetBufferedFrames"/>.</summary>
    public AudioRingBuffer Buffer { get; }

    /// <summary>How full each update leaves the ring.</summary>
    public int TargetBufferedFrames { get; }

    public double LatencySeconds => TargetBufferedFrames / (double)SampleRate;

    public MixerGroup Master { get; }

    /// <summary>Every group, parents before their children.</summary>
    public IReadOnlyList<MixerGroup> Groups => _groups;

    /// <summary>Where positional voices are heard from (x and y count).</summary>
    public Vector3 ListenerPosition { get; set; }

    public int VoiceCount => _voices.Count;

    public int PlayingVoiceCount
    {
        get
        {
            int count = 0;
            foreach (AudioVoice voice in _voices)
                if (voice.IsPlaying || voice.PlayingOneShots > 0) count++;
            return count;
        }
    }

    /// <summary>Frames mixed since start (or since the meters were reset).</summary>
    public long FramesMixed => _meteredSamples / Channels;

    /// <summary>Loudest sample sent out since start (after the master's limiter), in dBFS (-120 for silence).</summary>
    public double PeakDbfs => Decibels.ToDbfs(_peak);

    /// <summary>Loudest sample of the master's sum before its limiter, in dBFS: how far the mix itself overshoots.</summary>
    public double UnlimitedPeakDbfs => Decibels.ToDbfs(_unlimitedPeak);

    /// <summary>Holds every sample sent out at or below -0.3 dBFS.</summary>
    public PeakLimiter Limiter { get; } = new();

    /// <summary>RMS of everything sent out since start, in dBFS (-120 for silence).</summary>
    public double RmsDbfs => _meteredSamples == 0 ? Decibels.MeterFloorDbfs : Decibels.ToDbfs(Math.Sqrt(_sumOfSquares / _meteredSamples));

    public IReadOnlyCollection<string> ExposedParameterNames => _parameters.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null); names are unique.</summary>
    public MixerGroup CreateGroup(string name, MixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindGroup(name) != null) throw new InvalidOperationException($"The mixer already has a group named '{name}'.");
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException($"Group '{parent.Name}' belongs to another mixer.", nameof(parent));
        var group = new MixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    public MixerGroup? FindGroup(string name)
    {
        foreach (MixerGroup group in _groups)
            if (string.Equals(group.Name, name, StringComparison.Ordinal)) return group;
        return null;
    }

    /// <summary>A new voice routed to <paramref name="output"/> (the master when null).</summary>
    public AudioVoice CreateVoice(MixerGroup? output = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new AudioVoice(this, Master);
        if (output != null) voice.Output = output;
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Stops the voice and stops mixing it; releasing twice does nothing.</summary>
    public void Release(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Mixer != this) throw new ArgumentException("The voice belongs to another mixer.", nameof(voice));
        if (voice.IsReleased) return;
        voice.MarkReleased();
        _voices.Remove(voice);
    }

    /// <summary>Exposes <paramref name="group"/>'s volume in decibels as the float parameter <paramref name="name"/>.</summary>
    public void ExposeVolume(string name, MixerGroup group) => Expose(name, group, ExposedParameterKind.VolumeDb);

    /// <summary>Exposes <paramref name="group"/>'s low-pass cut-off in Hz as the float parameter <paramref name="name"/>.</summary>
    public void ExposeLowPass(string name, MixerGroup group) => Expose(name, group, ExposedParameterKind.LowPassHz);

    /// <summary>Sets an exposed parameter; false (and one warning per name) when no parameter has that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!TryFindParameter(name, out ExposedParameter parameter)) return false;
        parameter.Set(value);
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and one warning per name) when no parameter has that name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (!TryFindParameter(name, out ExposedParameter parameter))
        {
            value = 0f;
            return false;
        }
        value = parameter.Get();
        return true;
    }

    /// <summary>
    /// Once per frame: the output takes what it played during <paramref name="realDeltaSeconds"/>,
    /// then the ring is mixed full again. A long hitch cannot overfill it.
    /// </summary>
    public void Update(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (double.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        if (!_primed)
        {
            FillBuffer();
            _primed = true;
        }
        Output.Consume(Buffer, realDeltaSeconds);
        FillBuffer();
    }

    /// <summary>Mixes straight into <paramref name="interleavedStereo"/> (offline rendering); the meters count it too.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / Channels;
        for (int offset = 0; offset < frames; offset += ChunkFrames)
        {
            int count = Math.Min(ChunkFrames, frames - offset);
            MixChunk(interleavedStereo.Slice(offset * Channels, count * Channels), count);
        }
    }

    public void ResetMeters()
    {
        _peak = 0;
        _unlimitedPeak = 0;
        Limiter.ResetMeters();
        _sumOfSquares = 0;
        _meteredSamples = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (AudioVoice voice in _voices) voice.MarkReleased();
        _voices.Clear();
        Output.Dispose();
    }

    private void FillBuffer()
    {
        while (Buffer.FreeFrames > 0)
        {
            int count = Math.Min(ChunkFrames, Buffer.FreeFrames);
            Span<float> chunk = _fillScratch.AsSpan(0, count * Channels);
            MixChunk(chunk, count);
            Buffer.Write(chunk);
        }
    }

    private void MixChunk(Span<float> destination, int frames)
    {
        foreach (MixerGroup group in _groups) group.Clear(frames);
        Vector3 listener = ListenerPosition;
        foreach (AudioVoice voice in _voices) voice.Mix(_voiceScratch, frames, listener);

        // Groups were added after their parents, so walking backwards finishes every child first.
        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            MixerGroup group = _groups[g];
            group.Process(frames);
            if (group.Parent == null) continue;
            Span<float> from = group.Buffer(frames);
            Span<float> into = group.Parent.Buffer(frames);
            for (int i = 0; i < from.Length; i++) into[i] += from[i];
        }

        Span<float> master = Master.Buffer(frames);
        _unlimitedPeak = MathF.Max(_unlimitedPeak, PeakLimiter.LargestMagnitude(master));
        Limiter.Process(master, destination);
        // Metered as heard: after the limiter.
        _peak = MathF.Max(_peak, PeakLimiter.LargestMagnitude(destination));
        _sumOfSquares += SumOfSquares(destination);
        _meteredSamples += master.Length;
    }

    private static double SumOfSquares(ReadOnlySpan<float> samples)
    {
        int k = 0;
        double sum = 0;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            ReadOnlySpan<Vector<float>> vectors = MemoryMarshal.Cast<float, Vector<float>>(samples);
            // Float lanes over one chunk at most, so the running total in double loses nothing that matters.
            Vector<float> squares = Vector<float>.Zero;
            for (int v = 0; v < vectors.Length; v++) squares += vectors[v] * vectors[v];
            sum = Vector.Sum(squares);
            k = vectors.Length * Vector<float>.Count;
        }
        for (; k < samples.Length; k++) sum += (double)samples[k] * samples[k];
        return sum;
    }

    private void Expose(string name, MixerGroup group, ExposedParameterKind kind)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this) throw new ArgumentException($"Group '{group.Name}' belongs to another mixer.", nameof(group));
        if (_parameters.ContainsKey(name)) throw new InvalidOperationException($"The mixer already exposes a parameter named '{name}'.");
        _parameters.Add(name, new ExposedParameter(group, kind));
    }

    private bool TryFindParameter(string name, out ExposedParameter parameter)
    {
        if (name != null && _parameters.TryGetValue(name, out parameter)) return true;
        parameter = default;
        string shown = name ?? "(null)";
        if (_warnedParameterNames.Add(shown)) Log.Warning($"Audio: the mixer exposes no parameter named '{shown}'.");
        return false;
    }
}
