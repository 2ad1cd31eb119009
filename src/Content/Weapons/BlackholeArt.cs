using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>The black hole's pictures, drawn in code: glowing spiral arms winding inward, and the dark core ringed by light.</summary>
public static class BlackholeArt
{
    public const int Side = 128;

    /// <summary>How many arms the vortex has, and how tightly they wind (turns of angle per halving of the radius).</summary>
    public const int ArmCount = 3;
    public const float Winding = 2.2f;

    private static Sprite? _arms, _core;

    static BlackholeArt() => StaticState.Register(StaticScope.Run, typeof(BlackholeArt), static () =>
    {
        _arms = null;
        _core = null;
    }, nameof(_arms), nameof(_core));

    public static Sprite Arms => _arms ??= ProceduralSprite.Shade("Black hole arms", Side, Side, Side / 2f, ShadeArms);

    public static Sprite Core => _core ??= ProceduralSprite.Shade("Black hole core", Side / 2, Side / 2, Side / 4f, ShadeCore);

    /// <summary>
    /// Logarithmic spiral arms: along an arm the angle grows with the log of the radius, so as the vortex
    /// turns the arms seem to wind inward. Hot violet near the centre, cooling to a dusky red at the rim.
    /// </summary>
    public static Colour ShadeArms(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r >= 1f || r < 0.0001f) return Colour.Clear;
        float angle = MathF.Atan2(v, u);
        float phase = ArmCount * (angle + Winding * MathF.Log(r));
        float arm = MathF.Pow(0.5f + 0.5f * MathF.Cos(phase), 3f);
        float rim = MathF.Min(1f, (1f - r) * 4f);
        float hot = 1f - r;
        float glow = 0.25f * hot * hot;
        float alpha = Math.Clamp((arm * 0.85f + glow) * rim, 0f, 1f);
        return new Colour(0.7f + 0.9f * hot, 0.25f + 0.5f * hot * hot, 0.6f + 0.9f * hot, alpha);
    }

    /// <summary>The event horizon: black inside, a thin bright ring at its edge fading outward.</summary>
    public static Colour ShadeCore(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r >= 1f) return Colour.Clear;
        const float horizon = 0.55f;
        if (r < horizon) return new Colour(0f, 0f, 0.01f, 1f);
        float ring = MathF.Exp(-MathF.Pow((r - horizon) * 14f, 2f));
        float fade = 1f - (r - horizon) / (1f - horizon);
        return new Colour(1.4f * ring + 0.1f, 1.1f * ring + 0.05f, 1.6f * ring + 0.15f, Math.Clamp(ring + 0.5f * fade * fade, 0f, 1f));
    }
}
