using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Menu;

/// <summary>
/// The menu's icons, drawn in code: a speaker with sound waves, the same speaker crossed out, and
/// both faded and struck through for when no sound device plays.
/// </summary>
public static class MenuArt
{
    public const int IconSize = 64;

    private static Sprite? _speakerOn;
    private static Sprite? _speakerOff;
    private static Sprite? _speakerOnWithoutDevice;
    private static Sprite? _speakerOffWithoutDevice;

    static MenuArt() => StaticState.Register(StaticScope.Run, typeof(MenuArt), static () =>
    {
        _speakerOn = null;
        _speakerOff = null;
        _speakerOnWithoutDevice = null;
        _speakerOffWithoutDevice = null;
    }, nameof(_speakerOn), nameof(_speakerOff), nameof(_speakerOnWithoutDevice), nameof(_speakerOffWithoutDevice));

    public static Sprite SpeakerOn => _speakerOn ??= Speaker(withWaves: true, device: true);

    public static Sprite SpeakerOff => _speakerOff ??= Speaker(withWaves: false, device: true);

    public static Sprite SpeakerOnWithoutDevice => _speakerOnWithoutDevice ??= Speaker(withWaves: true, device: false);

    public static Sprite SpeakerOffWithoutDevice => _speakerOffWithoutDevice ??= Speaker(withWaves: false, device: false);

    // How much of the speaker shows behind the strike when no device plays.
    private const float Faded = 0.35f;

    private static Sprite Speaker(bool withWaves, bool device)
    {
        string name = (withWaves ? "Speaker on" : "Speaker off") + (device ? "" : ", no device");
        var texture = new Texture2D(IconSize, IconSize, new Colour32(0, 0, 0, 0)) { Name = name };
        for (int y = 0; y < IconSize; y++)
        {
            for (int x = 0; x < IconSize; x++)
            {
                // Pixel centres in 0..1 with y up, so the icon reads the right way on the UI.
                var p = new Vector2((x + 0.5f) / IconSize, (y + 0.5f) / IconSize);
                float coverage = MathF.Max(Body(p), withWaves ? Waves(p) : Cross(p));
                if (!device) coverage = MathF.Max(coverage * Faded, Strike(p));
                if (coverage > 0f) texture.SetPixel(x, y, new Colour(1f, 1f, 1f, coverage));
            }
        }
        texture.Apply();
        return new Sprite(texture, name: texture.Name);
    }

    // The box and the cone opening to the right.
    private static float Body(Vector2 p)
    {
        float dy = MathF.Abs(p.Y - 0.5f);
        if (p.X >= 0.14f && p.X <= 0.3f && dy <= 0.12f) return 1f;
        if (p.X > 0.3f && p.X <= 0.5f)
        {
            float halfHeight = 0.12f + (p.X - 0.3f) * 1.25f;
            return Soft(halfHeight - dy);
        }
        return 0f;
    }

    private static float Waves(Vector2 p)
    {
        Vector2 d = p - new Vector2(0.46f, 0.5f);
        if (d.X <= 0.04f || MathF.Abs(MathF.Atan2(d.Y, d.X)) > 0.8f) return 0f;
        float r = d.Length();
        float best = 0f;
        foreach (float radius in new[] { 0.16f, 0.28f, 0.4f })
            best = MathF.Max(best, Soft(0.035f - MathF.Abs(r - radius)));
        return best;
    }

    private static float Cross(Vector2 p)
    {
        Vector2 c = p - new Vector2(0.73f, 0.5f);
        if (MathF.Abs(c.X) > 0.15f || MathF.Abs(c.Y) > 0.15f) return 0f;
        float distance = MathF.Min(MathF.Abs(c.X - c.Y), MathF.Abs(c.X + c.Y)) * 0.7071f;
        return Soft(0.035f - distance);
    }

    // Corner to corner, top left to bottom right.
    private static float Strike(Vector2 p)
    {
        Vector2 a = new(0.1f, 0.9f), b = new(0.9f, 0.1f);
        Vector2 along = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, along) / along.LengthSquared(), 0f, 1f);
        return Soft(0.045f - Vector2.Distance(p, a + along * t));
    }

    // A pixel of anti-aliasing at the edge of a shape.
    private static float Soft(float inside) => Math.Clamp(inside * IconSize + 0.5f, 0f, 1f);
}
