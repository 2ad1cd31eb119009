using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Fleets;

/// <summary>
/// The battleship's hull, drawn in code: a long armoured wedge pointing along +x, with plated decks,
/// a raised bridge, engine bells at the stern and round turret rings where its guns are mounted.
/// </summary>
public static class BattleshipArt
{
    /// <summary>Hull length along x and beam along y, in world units.</summary>
    public const float Length = 16f;
    public const float Beam = 8f;

    public const int TextureWidth = 256;
    public const int TextureHeight = 128;

    /// <summary>The hull outline, ship-local, counter-clockwise from the bow.</summary>
    [NotGameState("a fixed outline, never written")]
    public static readonly Vector2[] Outline =
    {
        new(8f, 0f), new(4.5f, 1.7f), new(1f, 3.4f), new(-4f, 4f), new(-7f, 3f), new(-8f, 1.2f),
        new(-8f, -1.2f), new(-7f, -3f), new(-4f, -4f), new(1f, -3.4f), new(4.5f, -1.7f),
    };

    /// <summary>Ship-local points where turrets sit: one forward, two amidships, one aft.</summary>
    [NotGameState("a fixed outline, never written")]
    public static readonly Vector2[] TurretMounts = { new(3.5f, 0f), new(-1.5f, 2.1f), new(-1.5f, -2.1f), new(-5.2f, 0f) };

    /// <summary>Ship-local points of the engine trails, at the stern.</summary>
    [NotGameState("a fixed outline, never written")]
    public static readonly Vector2[] EnginePoints = { new(-8.2f, 2f), new(-8.2f, 0f), new(-8.2f, -2f) };

    public static readonly Colour Armour = Colour.FromHex("#6E7686");
    public static readonly Colour ArmourDark = Colour.FromHex("#2B303B");
    public static readonly Colour Glow = new(1.2f, 0.55f, 0.25f);

    private static Sprite? _hull;

    static BattleshipArt() => StaticState.Register(StaticScope.Run, typeof(BattleshipArt), static () => _hull = null, nameof(_hull));

    /// <summary>The hull sprite, <see cref="Length"/> by <see cref="Beam"/> world units, centred on the ship.</summary>
    public static Sprite Hull => _hull ??= Draw();

    private static Sprite Draw()
    {
        var texture = new Texture2D(TextureWidth, TextureHeight) { Name = "Battleship hull", Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        Span<Colour32> pixels = texture.EditPixels();
        for (int y = 0; y < TextureHeight; y++)
            for (int x = 0; x < TextureWidth; x++)
            {
                var p = new Vector2(((x + 0.5f) / TextureWidth - 0.5f) * Length, ((y + 0.5f) / TextureHeight - 0.5f) * Beam);
                pixels[y * TextureWidth + x] = Shade(p).ToColour32();
            }
        texture.Apply();
        return new Sprite(texture, pixelsPerUnit: TextureWidth / Length, name: "Battleship hull");
    }

    /// <summary>The hull's colour at a ship-local point; clear outside the outline.</summary>
    public static Colour Shade(Vector2 p)
    {
        float inside = EdgeDistance(p);
        if (inside <= 0f) return Colour.Clear;
        float edge = MathF.Min(1f, inside * 6f);
        // Deck plates in bands across the hull, each a shade apart, with dark seams between them.
        float band = MathF.Floor((p.X + 8f) / 1.6f);
        float plate = 0.82f + 0.08f * (band % 3f);
        float seam = MathF.Abs(((p.X + 8f) % 1.6f) - 0.8f) > 0.74f || MathF.Abs(p.Y) < 0.06f ? 0.6f : 1f;
        float bevel = MathF.Min(1f, inside * 1.3f);
        float light = Math.Clamp(0.45f + 0.55f * bevel + 0.12f * p.Y / 4f, 0f, 1.1f) * plate * seam;
        Colour colour = Colour.Lerp(ArmourDark, Armour, light);

        // The bridge: a raised block amidships, lit along its top edge.
        if (p.X > -3.6f && p.X < -0.4f && MathF.Abs(p.Y) < 1f)
            colour = Colour.Lerp(Armour, Colour.White, 0.25f + 0.2f * (p.Y + 1f) / 2f);
        if (p.X > -1.2f && p.X < -0.7f && MathF.Abs(p.Y) < 0.7f) colour = new Colour(0.5f, 0.85f, 1.2f);

        foreach (Vector2 mount in TurretMounts)
        {
            float d = Vector2.Distance(p, mount);
            if (d < 1.05f) colour = d > 0.85f ? ArmourDark : Colour.Lerp(ArmourDark, Armour, 0.5f);
        }
        foreach (Vector2 engine in EnginePoints)
        {
            float d = Vector2.Distance(p, engine + new Vector2(0.6f, 0f));
            if (d < 0.75f) colour = Colour.Lerp(Glow, ArmourDark, d / 0.75f);
        }
        return colour.WithAlpha(edge);
    }

    /// <summary>How far a point lies inside the outline (negative outside), in world units.</summary>
    public static float EdgeDistance(Vector2 p)
    {
        float nearest = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = Outline.Length - 1; i < Outline.Length; j = i++)
        {
            Vector2 a = Outline[j], b = Outline[i];
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + ab * t));
        }
        return inside ? nearest : -nearest;
    }
}
