namespace Shatterfield.Engine.Audio;

/// <summary>Conversions between decibels and linear gain, with the silence floor the mixer uses.</summary>
public static class Decibels
{
    /// <summary>At or below this a volume is exact silence.</summary>
    public const float SilenceDb = -80f;

    /// <summary>Loudest boost a group accepts; more would only clip.</summary>
    public const float MaxDb = 24f;

    /// <summary>What meters report for silence.</summary>
    public const double MeterFloorDbfs = -120.0;

    /// <summary>10^(dB/20); NaN, -infinity and anything at or below <see cref="SilenceDb"/> give exactly 0.</summary>
    public static float ToGain(float db)
    {
        if (float.IsNaN(db) || db <= SilenceDb) return 0f;
        if (db > MaxDb) db = MaxDb;
        return MathF.Pow(10f, db / 20f);
    }

    /// <summary>20·log10(gain), floored at <see cref="MeterFloorDbfs"/>.</summary>
    public static double ToDbfs(double amplitude)
    {
        if (!(amplitude > 0)) return MeterFloorDbfs;
        return Math.Max(MeterFloorDbfs, 20.0 * Math.Log10(amplitude));
    }
}
