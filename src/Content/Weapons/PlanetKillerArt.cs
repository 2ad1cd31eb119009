using System.Numerics;
using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The planet killer's pictures, drawn in code: a dark, plated hull with swept-back prongs and glowing
/// vents, the scimitar blades of its rotor, and the hub they turn about, with its burning eye.
/// </summary>
public static class PlanetKillerArt
{
    /// <summary>The hull's picture spans this many units along and across the ship (x forward).</summary>
    public const float HullLength = 16f;
    public const float HullWidth = 10.4f;

    /// <summary>One blade's picture, from the hub outward, and the hub's diameter.</summary>
    public const float BladeLength = 6.5f;
    public const float BladeWidth = 1.6f;
    public const float HubSize = 3.6f;

    /// <summary>The hull's outline in ship-local units: the collider and the picture share it.</summary>
    [NotGameState("a fixed outline, never written")]
    public static readonly IReadOnlyList<Vector2> Outline =
    [
        new(6f, 0f), new(3f, 2.2f), new(-1f, 4.8f), new(-7.5f, 5f), new(-5f, 2f), new(-8f, 1.2f),
        new(-8f, -1.2f), new(-5f, -2f), new(-7.5f, -5f), new(-1f, -4.8f), new(3f, -2.2f),
    ];

    private static Sprite? _hull, _blade, _hub;

    static PlanetKillerArt() => StaticState.Register(StaticScope.Run, typeof(PlanetKillerArt), static () =>
    {
        _hull = null;
        _blade = null;
        _hub = null;
    }, nameof(_hull), nameof(_blade), nameof(_hub));

    public static Sprite Hull => _hull ??= ProceduralSprite.Shade("Planet killer hull", 256, 166, 16f, ShadeHull);

    public static Sprite Blade => _blade ??= ProceduralSprite.Shade("Planet killer blade", 128, 32, 20f, ShadeBlade);

    public static Sprite Hub => _hub ??= ProceduralSprite.Shade("Planet killer hub", 64, 64, 18f, ShadeHub);

    /// <summary>
    /// Gunmetal plates inside the outline, darker seams between them, a lit rim, and ember-red vents along
    /// the spine that glow brighter toward the bow.
    /// </summary>
    public static Colour ShadeHull(float u, float v)
    {
        var p = new Vector2(u * HullLength / 2f, v * HullWidth / 2f);
        if (!Inside(p, Outline)) return Colour.Clear;
        float edge = DistanceToOutline(p, Outline);
        float rim = MathF.Exp(-edge * 3f);
        float seamX = MathF.Abs(MathF.Sin(p.X * 1.3f + MathF.Abs(p.Y) * 0.6f));
        float seamY = MathF.Abs(MathF.Sin(p.Y * 1.9f));
        float seam = MathF.Min(1f, MathF.Min(seamX, seamY) * 6f);
        float plate = 0.16f + 0.05f * Hash(MathF.Floor(p.X * 0.8f), MathF.Floor(p.Y * 1.1f));
        float shade = plate * (0.6f + 0.4f * seam) + 0.35f * rim;
        var colour = new Colour(shade * 0.95f, shade * 0.92f, shade * 1.08f, 1f);
        // Vents: a row of slots along the spine, hot at the bow.
        float spine = MathF.Exp(-MathF.Pow(p.Y * 2.2f, 2f));
        float slots = MathF.Pow(0.5f + 0.5f * MathF.Cos(p.X * 2.6f), 6f);
        float heat = spine * slots * Math.Clamp((p.X + 8f) / 12f, 0.2f, 1f) * (edge > 0.6f ? 1f : 0f);
        return new Colour(colour.R + 1.4f * heat, colour.G + 0.35f * heat, colour.B + 0.1f * heat, 1f);
    }

    /// <summary>A curved blade, broad at the root and sharp at the tip, its cutting edge white-hot.</summary>
    public static Colour ShadeBlade(float u, float v)
    {
        float along = (u + 1f) / 2f;
        float curve = 0.35f * along * along;
        float half = 0.85f * (1f - along * along * 0.9f) * MathF.Min(1f, along * 8f);
        float across = v - curve;
        if (MathF.Abs(across) > half) return Colour.Clear;
        float side = across / MathF.Max(half, 0.001f);
        float edge = MathF.Pow(Math.Clamp((side + 0.4f) / 1.4f, 0f, 1f), 6f);
        float metal = 0.22f + 0.12f * (1f - MathF.Abs(side));
        float alpha = Math.Clamp((half - MathF.Abs(across)) * 12f, 0f, 1f);
        return new Colour(metal + 1.6f * edge, metal + 0.7f * edge, metal + 0.4f * edge, alpha);
    }

    /// <summary>The rotor's hub: a dark ring of plates about a burning eye.</summary>
    public static Colour ShadeHub(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r >= 1f) return Colour.Clear;
        float eye = MathF.Exp(-r * r * 14f);
        float ring = MathF.Exp(-MathF.Pow((r - 0.72f) * 9f, 2f));
        float angle = MathF.Atan2(v, u);
        float bolts = MathF.Pow(0.5f + 0.5f * MathF.Cos(angle * 8f), 8f) * ring;
        float metal = 0.2f + 0.1f * ring + 0.25f * bolts;
        float alpha = Math.Clamp((1f - r) * 10f, 0f, 1f);
        return new Colour(metal + 2.2f * eye, metal + 0.8f * eye, metal + 0.3f * eye, alpha);
    }

    /// <summary>Even-odd test of a point against a closed outline.</summary>
    public static bool Inside(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            Vector2 a = outline[i], b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float DistanceToOutline(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        float best = float.MaxValue;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            Vector2 a = outline[j], ab = outline[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.547f;
        return h - MathF.Floor(h);
    }
}
