namespace Quarrin.Audio;

/// <summary>
/// Linear volume factors to and from the mixer's decibels. A volume of 0 (or anything at or below
/// 0.0001) is -80 dB, which the mixer plays as exact silence, so no logarithm of 0 ever reaches it.
/// </summary>
public static class VolumeDecibels
{
    public const float SilentVolume = 0.0001f;
    public const float SilentDb = -80f;

    /// <summary>20 × log10(volume), with volumes held within [0.0001, 1] (NaN counts as 0).</summary>
    public static float FromLinear(float volume)
    {
        float held = HeldVolume(volume);
        return held <= SilentVolume ? SilentDb : 20f * MathF.Log10(held);
    }

    /// <summary>10 to the power (dB ÷ 20); -80 dB and below read back as 0.0001.</summary>
    public static float ToLinear(float db)
    {
        if (float.IsNaN(db) || db <= SilentDb) return SilentVolume;
        return MathF.Pow(10f, Math.Min(db, 0f) / 20f);
    }

    /// <summary>A volume the sliders and stored settings may hold: within [0, 1], NaN as 0.</summary>
    public static float Clamp01(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private static float HeldVolume(float volume) => Math.Max(Clamp01(volume), SilentVolume);
}
