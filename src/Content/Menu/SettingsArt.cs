using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Menu;

/// <summary>The settings screen's pips, drawn in code: a lit dot for a level reached and a ring for one above it.</summary>
public static class SettingsArt
{
    public const int PipSize = 32;

    private static Sprite? _pipOn;
    private static Sprite? _pipOff;

    // Drawn once a run, like the menu's other art.
    static SettingsArt() => StaticState.Register(StaticScope.Run, typeof(SettingsArt), static () =>
    {
        _pipOn = null;
        _pipOff = null;
    }, nameof(_pipOn), nameof(_pipOff));

    public static Sprite PipOn => _pipOn ??= Pip(lit: true);

    public static Sprite PipOff => _pipOff ??= Pip(lit: false);

    private static Sprite Pip(bool lit)
    {
        string name = lit ? "Graphics pip on" : "Graphics pip off";
        var texture = new Texture2D(PipSize, PipSize, new Colour32(0, 0, 0, 0)) { Name = name };
        var centre = new Vector2(PipSize / 2f, PipSize / 2f);
        float outer = PipSize * 0.42f;
        for (int y = 0; y < PipSize; y++)
        {
            for (int x = 0; x < PipSize; x++)
            {
                float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                // A pixel of soft edge outside; a ring two pixels wide when unlit.
                float coverage = Math.Clamp(outer - r + 0.5f, 0f, 1f);
                if (!lit) coverage = MathF.Min(coverage, Math.Clamp(r - (outer - 2.5f) + 0.5f, 0f, 1f));
                if (coverage > 0f) texture.SetPixel(x, y, new Colour(1f, 1f, 1f, coverage));
            }
        }
        texture.Apply();
        return new Sprite(texture, name: name);
    }
}
