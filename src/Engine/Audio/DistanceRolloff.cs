namespace Shatterfield.Engine.Audio;

/// <summary>How loud a positional voice is at a distance: full within the minimum, silent beyond the maximum.</summary>
public static class DistanceRolloff
{
    /// <summary>
    /// Inverse-distance fall-off (min / d, the natural loss of a point source) faded by
    /// 1 - ((d - min) / (max - min))² so it reaches exactly 0 at the maximum instead of lingering.
    /// </summary>
    public static float Gain(float distance, float minDistance, float maxDistance)
    {
        if (float.IsNaN(distance)) return 0f;
        float min = Math.Max(minDistance, 1e-3f);
        float max = Math.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        float t = (distance - min) / (max - min);
        return min / distance * (1f - t * t);
    }
}
