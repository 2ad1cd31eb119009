namespace Shatterfield.Engine.Physics;

/// <summary>Bit masks of physics layers 0 to 30, as the queries take them.</summary>
public static class LayerMask
{
    /// <summary>Number of physics layers.</summary>
    public const int LayerCount = 31;

    /// <summary>Every layer.</summary>
    public const int All = 0x7FFFFFFF;

    /// <summary>The layer that queries skip unless asked for it by mask.</summary>
    public const int IgnoreQueriesLayer = 2;

    /// <summary>Every layer but the ignore-queries layer.</summary>
    public const int DefaultQueryLayers = All & ~(1 << IgnoreQueriesLayer);

    public static int Bit(int layer) => IsValidLayer(layer) ? 1 << layer : 0;

    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers) mask |= Bit(layer);
        return mask;
    }

    public static bool Contains(int mask, int layer) => IsValidLayer(layer) && (mask & (1 << layer)) != 0;

    public static bool IsValidLayer(int layer) => layer >= 0 && layer < LayerCount;
}
