using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// Pictures of the game UI painted once a run by name and kept: every build of the game scene shows the same
/// ones, so their textures (and GPU copies) belong here. Painted afresh for each build, a picture left its GPU
/// copy behind each time the scene went, one set more for every trip to the menu and back.
/// </summary>
internal static class KeptPictures
{
    private static readonly Dictionary<string, Sprite> s_painted = new(StringComparer.Ordinal);

    static KeptPictures() => StaticState.Register(StaticScope.Run, typeof(KeptPictures), static () =>
    {
        lock (s_painted) s_painted.Clear();
    }, nameof(s_painted));

    /// <summary>The picture named <paramref name="name"/>, painted by <paramref name="paint"/> on a square canvas the first time it is asked for.</summary>
    public static Sprite Get(string name, int size, Action<IconCanvas> paint)
    {
        if (TryGet(name, out Sprite? kept)) return kept;
        var canvas = new IconCanvas(size);
        paint(canvas);
        return Keep(canvas, name);
    }

    /// <summary>The picture kept under <paramref name="key"/>, if one was painted this run.</summary>
    public static bool TryGet(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? kept)
    {
        lock (s_painted) return s_painted.TryGetValue(key, out kept);
    }

    /// <summary>Makes <paramref name="canvas"/> a picture named <paramref name="name"/> and keeps it under <paramref name="key"/> (the name when none is given).</summary>
    public static Sprite Keep(IconCanvas canvas, string name, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var sprite = new Sprite(canvas.ToTexture(name), name: name);
        lock (s_painted) s_painted[key ?? name] = sprite;
        return sprite;
    }
}
