/*
 * Draws four weapon sprites in code, one shading function for each. A property's first read passes
 * its function to Make and keeps the sprite in a static field, so later reads share it until the
 * reset registered with StaticState clears the field. The shading functions keep no state and lay
 * their shapes out about (0, 0), within -1 to 1 on both axes, returning Colour.Clear outside the
 * outline.
 */
using System.Numerics;
using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>The explosive weapons' pictures, drawn in code: a pitted rock, a strapped charge, a spiked mine and a glowing orb.</summary>
public static class WeaponArt
{
    public const int Side = 64;

    private static Sprite? _rock, _charge, _mine, _orb;

    static WeaponArt() => StaticState.Register(StaticScope.Run, typeof(WeaponArt), static () =>
    {
        _rock = null;
        _charge = null;
        _mine = null;
        _orb = null;
    }, nameof(_rock), nameof(_charge), nameof(_mine), nameof(_orb));

    public static Sprite Rock => _rock ??= Make("Meteor rock", ShadeRock);

    public static Sprite Charge => _charge ??= Make("Charge", ShadeCharge);

    public static Sprite Mine => _mine ??= Make("Mine", ShadeMine);

    public static Sprite Orb => _orb ??= Make("Energy orb", ShadeOrb);

    /// <summary>
    /// Side / 2f pixels to the unit makes each picture 2 world units across, whatever Side is.
    /// </summary>
    private static Sprite Make(string name, Func<float, float, Colour> shade) => ProceduralSprite.Shade(name, Side, Side, Side / 2f, shade);

    private static float Hash(float x, float y)
    {
        // The fraction of a hugely scaled sine: repeatable grain, so a redrawn rock looks the
        // same.
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.547f;
        return h - MathF.Floor(h);
    }

    private static Colour ShadeRock(float u, float v)
    {
        // Whole multiples of the angle let the outline join up where Atan2 jumps from pi to -pi;
        // the edge stays between 0.69 and 0.95.
        float angle = MathF.Atan2(v, u);
        // A lumpy outline: the radius wobbles with a few low harmonics of the angle.
        float edge = 0.82f + 0.08f * MathF.Sin(3f * angle + 0.7f) + 0.05f * MathF.Sin(7f * angle);
        float r = MathF.Sqrt(u * u + v * v);
        if (r > edge) return Colour.Clear;
        float pits = 0f;
        // X and Y are a crater's centre, Z its radius.
        ReadOnlySpan<Vector3> craters = [new(-0.3f, 0.2f, 0.22f), new(0.35f, -0.15f, 0.16f), new(0.05f, -0.45f, 0.12f), new(0.3f, 0.42f, 0.1f)];
        foreach (Vector3 c in craters)
        {
            float d = MathF.Sqrt((u - c.X) * (u - c.X) + (v - c.Y) * (v - c.Y));
            // Depth runs from 1 at the centre to 0 at the rim: 0.11 out in the 0.22 crater gives
            // 0.5.
            if (d < c.Z) pits = MathF.Max(pits, 1f - d / c.Z);
        }
        float light = 0.55f + 0.35f * (-u * 0.6f + v * 0.8f) - 0.35f * pits + 0.08f * Hash(u, v);
        float rim = MathF.Min(1f, (edge - r) * 20f);
        return new Colour(0.45f * light, 0.36f * light, 0.3f * light, rim);
    }

    private static Colour ShadeCharge(float u, float v)
    {
        if (MathF.Abs(u) > 0.85f || MathF.Abs(v) > 0.55f) return Colour.Clear;
        bool strap = MathF.Abs(u - 0.4f) < 0.07f || MathF.Abs(u + 0.4f) < 0.07f;
        if (strap) return new Colour(0.15f, 0.15f, 0.17f);
        float lamp = MathF.Sqrt(u * u + (v - 0.25f) * (v - 0.25f));
        if (lamp < 0.12f) return new Colour(1.4f, 0.15f, 0.1f);
        float stripe = (MathF.Floor((u + 1f) * 6f) % 2f) * 0.05f;
        return new Colour(0.72f + stripe, 0.62f + stripe, 0.38f);
    }

    private static Colour ShadeMine(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        // Max drops the cosine's negative lobes, which the even power would otherwise turn into
        // four more spikes.
        float spike = MathF.Pow(MathF.Max(0f, MathF.Cos(4f * angle)), 12f) * 0.3f;
        if (r > 0.62f + spike) return Colour.Clear;
        // Only a spike can get past the test above at this radius.
        if (r > 0.62f) return new Colour(0.5f, 0.52f, 0.55f);
        if (r < 0.16f) return new Colour(1.3f, 0.25f, 0.15f);
        float light = 0.45f + 0.3f * (v - u) * 0.7f;
        return new Colour(0.3f * light + 0.1f, 0.32f * light + 0.1f, 0.36f * light + 0.1f);
    }

    private static Colour ShadeOrb(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r >= 1f) return Colour.Clear;
        float core = MathF.Exp(-r * r * 18f);
        // Falls to 0 at r = 1, so the orb fades out without a hard edge.
        float glow = MathF.Pow(1f - r, 2f);
        return new Colour(0.4f * glow + 1.2f * core, 0.8f * glow + 1.1f * core, 1.3f * glow + core, MathF.Min(1f, glow * 1.6f + core));
    }
}
