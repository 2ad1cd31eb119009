using System.Numerics;
using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Ships;

/// <summary>
/// Hull pictures drawn in code from each ship type's collider outline, in its faction's colour: a bright
/// rim, darker plating with panel lines toward the stern, a pale cockpit near the bow and glowing engines at
/// the trail points, so a faction reads at a glance by its colour and a type by its shape.
/// </summary>
public static class ShipArt
{
    /// <summary>Texture pixels per world unit of hull.</summary>
    public const float PixelsPerUnit = 20f;

    // Each picture is drawn once for what it shows and kept: the factions are read again with every build of
    // the game scene, and their art (with its GPU copy) then stays the same pictures instead of piling up.
    private static readonly Dictionary<string, Sprite> s_drawn = new(StringComparer.Ordinal);

    // Drawn once a run, like the other art caches.
    static ShipArt() => StaticState.Register(StaticScope.Run, typeof(ShipArt), static () =>
    {
        lock (s_drawn) s_drawn.Clear();
    }, nameof(s_drawn));

    /// <summary>The hull picture of a ship type; its centre is the ship's centre, so it sits on the collider exactly.</summary>
    public static Sprite Hull(string name, IReadOnlyList<Vector2> outline, Colour colour, IReadOnlyList<Vector2> engines) =>
        Drawn($"hull {name} {colour} {string.Join(' ', outline)} {string.Join(' ', engines)}", () => DrawHull(name, outline, colour, engines));

    /// <summary>A small round badge in the faction's colour for its icon.</summary>
    public static Sprite Badge(string name, Colour colour) => Drawn($"badge {name} {colour}", () => DrawBadge(name, colour));

    /// <summary>A soft, elongated glow for an energy bolt, white at its core.</summary>
    public static Sprite Bolt(string name, Colour colour) => Drawn($"bolt {name} {colour}", () => DrawBolt(name, colour));

    private static Sprite Drawn(string key, Func<Sprite> draw)
    {
        lock (s_drawn)
        {
            if (!s_drawn.TryGetValue(key, out Sprite? sprite)) s_drawn[key] = sprite = draw();
            return sprite;
        }
    }

    private static Sprite DrawHull(string name, IReadOnlyList<Vector2> outline, Colour colour, IReadOnlyList<Vector2> engines)
    {
        float extent = 0.5f;
        foreach (Vector2 p in outline) extent = MathF.Max(extent, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        int side = Math.Clamp((int)MathF.Ceiling((extent + 0.3f) * 2f * PixelsPerUnit), 8, 512);
        float half = side / (2f * PixelsPerUnit);
        float bow = float.NegativeInfinity, stern = float.PositiveInfinity;
        foreach (Vector2 p in outline)
        {
            bow = MathF.Max(bow, p.X);
            stern = MathF.Min(stern, p.X);
        }
        var texture = new Texture2D(side, side) { Name = name, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        Span<Colour32> pixels = texture.EditPixels();
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                var p = new Vector2((x + 0.5f) / PixelsPerUnit - half, (y + 0.5f) / PixelsPerUnit - half);
                pixels[y * side + x] = Shade(p, outline, colour, engines, bow, stern).ToColour32();
            }
        texture.Apply();
        return new Sprite(texture, pixelsPerUnit: PixelsPerUnit, name: name);
    }

    private static Sprite DrawBadge(string name, Colour colour) =>
        ProceduralSprite.Shade(name, 32, 32, 16f, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v);
            float a = Math.Clamp((0.95f - r) * 16f, 0f, 1f);
            float ring = r > 0.7f ? 1.2f : 0.8f;
            // A chevron pointing right, the way ships face.
            bool chevron = MathF.Abs(MathF.Abs(v) - (0.45f - u * 0.9f)) < 0.12f && u > -0.4f && u < 0.5f;
            Colour c = chevron ? Colour.White : colour * ring;
            return c.WithAlpha(a);
        });

    private static Sprite DrawBolt(string name, Colour colour) =>
        ProceduralSprite.Shade(name, 32, 12, 32 / 1.6f, (u, v) =>
        {
            float d = MathF.Sqrt(u * u + v * v * 1.2f);
            float glow = MathF.Max(0f, 1f - d);
            float core = MathF.Pow(glow, 3f);
            Colour c = Colour.Lerp(colour, Colour.White, core) * (0.6f + 0.8f * glow);
            return c.WithAlpha(MathF.Min(1f, glow * 1.6f));
        });

    private static Colour Shade(Vector2 p, IReadOnlyList<Vector2> outline, Colour colour, IReadOnlyList<Vector2> engines, float bow, float stern)
    {
        float edge = SignedDistance(p, outline);
        float engineGlow = 0f;
        foreach (Vector2 e in engines)
        {
            float d = Vector2.Distance(p, e + new Vector2(-0.15f, 0f));
            engineGlow = MathF.Max(engineGlow, MathF.Max(0f, 1f - d / 0.45f));
        }
        if (edge > 0f)
        {
            // Outside the hull only the engines' glow shows, fading out behind them.
            return engineGlow > 0f ? new Colour(1.4f, 1.2f, 1f) * colour * engineGlow : Colour.Clear;
        }
        float depth = -edge;
        float along = (p.X - stern) / MathF.Max(bow - stern, 0.01f);
        float light = 0.55f + 0.35f * along + 0.1f * MathF.Sign(p.Y) * 0.5f;
        Colour body = colour * light;
        // Panel seams cross the hull every half unit toward the stern.
        float seam = MathF.Abs(p.X * 2f - MathF.Round(p.X * 2f));
        if (seam < 0.05f && along < 0.7f) body = body * 0.7f;
        if (MathF.Abs(p.Y) < 0.06f && along < 0.8f) body = body * 0.75f;
        float cockpit = Vector2.Distance(p, new Vector2(stern + (bow - stern) * 0.72f, 0f));
        if (cockpit < 0.32f) body = Colour.Lerp(new Colour(0.85f, 0.95f, 1f), body, cockpit / 0.32f);
        float rim = depth < 0.12f ? 1f - depth / 0.12f : 0f;
        body = Colour.Lerp(body, Colour.Lerp(colour, Colour.White, 0.55f), rim);
        body = Colour.Lerp(body, new Colour(1.3f, 1.15f, 0.9f) * colour, engineGlow * 0.8f);
        float alpha = Math.Clamp(depth * PixelsPerUnit + 0.5f, 0f, 1f);
        return body.WithAlpha(alpha);
    }

    /// <summary>Distance from a point to the outline: negative inside, positive outside.</summary>
    private static float SignedDistance(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        float best = float.PositiveInfinity;
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            Vector2 a = outline[j], b = outline[i];
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
            Vector2 ab = b - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return inside ? -best : best;
    }
}
