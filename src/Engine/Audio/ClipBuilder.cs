namespace Shatterfield.Engine.Audio;

/// <summary>Makes clips from code: a function of time rendered up front, or streamed as it plays.</summary>
public static class ClipBuilder
{
    /// <summary>A held mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="sampleAt"/>(t).</summary>
    public static AudioClip Synthesize(string name, double seconds, Func<float, float> sampleAt, int sampleRate = AudioMixer.SampleRate) =>
        AudioClip.FromSamples(name, Render(name, seconds, sampleAt, sampleRate), 1, sampleRate);

    /// <summary>
    /// As <see cref="Synthesize"/>, scaled so the loudest sample sits at <paramref name="peakDbfs"/>:
    /// the loudness the mix is planned around, whatever the synthesis happens to sum to.
    /// </summary>
    public static AudioClip SynthesizeAtPeak(string name, double seconds, float peakDbfs, Func<float, float> sampleAt, int sampleRate = AudioMixer.SampleRate)
    {
        if (!float.IsFinite(peakDbfs) || peakDbfs > 0f)
            throw new ArgumentOutOfRangeException(nameof(peakDbfs), peakDbfs, $"Clip '{name}': a peak lies at or below 0 dBFS.");
        float[] samples = Render(name, seconds, sampleAt, sampleRate);
        float loudest = PeakLimiter.LargestMagnitude(samples);
        if (loudest > 0f && float.IsFinite(loudest))
        {
            float scale = MathF.Pow(10f, peakDbfs / 20f) / loudest;
            for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return AudioClip.FromSamples(name, samples, 1, sampleRate);
    }

    private static float[] Render(string name, double seconds, Func<float, float> sampleAt, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(sampleAt);
        if (double.IsNaN(seconds) || seconds < 0 || seconds > 600)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Clip '{name}': a held clip lasts 0 to 600 s; stream longer sounds.");
        if (sampleRate < AudioClip.MinSampleRate || sampleRate > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': sample rate must lie in {AudioClip.MinSampleRate}..{AudioClip.MaxSampleRate} Hz.");
        var samples = new float[(int)Math.Round(seconds * sampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = sampleAt((float)(i / (double)sampleRate));
        return samples;
    }

    /// <summary>A mono clip made block by block as it plays; <paramref name="seconds"/> may be positive infinity.</summary>
    public static AudioClip Stream(string name, double seconds, Func<double, float> sampleAt, int sampleRate = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(sampleAt);
        long frames = double.IsPositiveInfinity(seconds) ? -1 : (long)Math.Round(seconds * sampleRate);
        return AudioClip.FromStream(name, 1, sampleRate, seconds, () => new FunctionStreamSource(sampleAt, sampleRate, frames));
    }

    /// <summary>A sine tone of <paramref name="amplitude"/> (handy for meters and tests of the mix).</summary>
    public static AudioClip Sine(string name, double seconds, float frequencyHz, float amplitude = 1f, int sampleRate = AudioMixer.SampleRate)
    {
        // Phase is kept in double: float time loses a visible fraction of a cycle after a few seconds.
        double radiansPerFrame = 2.0 * Math.PI * frequencyHz / sampleRate;
        var samples = new float[(int)Math.Round(Math.Max(0, seconds) * sampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = amplitude * (float)Math.Sin(radiansPerFrame * i);
        return AudioClip.FromSamples(name, samples, 1, sampleRate);
    }
}
