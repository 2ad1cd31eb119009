using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

/// <summary>Renders the mixer offline and measures what came out.</summary>
internal static class MixedSound
{
    public const int Rate = AudioMixer.SampleRate;

    public static float[] Render(AudioMixer mixer, double seconds)
    {
        var samples = new float[(int)Math.Round(seconds * Rate) * 2];
        mixer.Render(samples);
        return samples;
    }

    public static double Rms(ReadOnlySpan<float> stereo, int channel)
    {
        double sum = 0;
        int count = 0;
        for (int i = channel; i < stereo.Length; i += 2)
        {
            sum += (double)stereo[i] * stereo[i];
            count++;
        }
        return count == 0 ? 0 : Math.Sqrt(sum / count);
    }

    public static double Db(double ratio) => 20 * Math.Log10(ratio);

    /// <summary>Index of the last frame whose left sample is louder than <paramref name="threshold"/>, or -1.</summary>
    public static int LastAudibleFrame(ReadOnlySpan<float> stereo, float threshold = 1e-4f)
    {
        for (int f = stereo.Length / 2 - 1; f >= 0; f--)
            if (MathF.Abs(stereo[2 * f]) > threshold) return f;
        return -1;
    }

    /// <summary>Rising zero crossings of the left channel (a tone's frequency times the seconds).</summary>
    public static int RisingCrossings(ReadOnlySpan<float> stereo)
    {
        int count = 0;
        for (int i = 2; i < stereo.Length; i += 2)
            if (stereo[i - 2] < 0f && stereo[i] >= 0f) count++;
        return count;
    }

    /// <summary>Largest jump between neighbouring samples of one channel: a click shows up here.</summary>
    public static float LargestStep(ReadOnlySpan<float> stereo, int channel)
    {
        float largest = 0;
        for (int i = channel + 2; i < stereo.Length; i += 2)
            largest = MathF.Max(largest, MathF.Abs(stereo[i] - stereo[i - 2]));
        return largest;
    }

    public static ReadOnlySpan<float> Seconds(float[] stereo, double from, double to) =>
        stereo.AsSpan((int)(from * Rate) * 2, (int)((to - from) * Rate) * 2);

    public static AudioClip Constant(string name, double seconds, float value, int sampleRate = Rate) =>
        ClipBuilder.Synthesize(name, seconds, _ => value, sampleRate);

    public static AudioVoice Play(AudioMixer mixer, AudioClip clip, MixerGroup? group = null, bool loop = false)
    {
        AudioVoice voice = mixer.CreateVoice(group);
        voice.Clip = clip;
        voice.Loop = loop;
        voice.Play();
        return voice;
    }
}
