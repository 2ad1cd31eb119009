using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The space worm's pictures, drawn in code and facing +x like every weapon: an armoured head with a
/// gaping mouth and glowing eyes, a hooked mandible (the lower one is the same picture flipped), a banded
/// body segment and a tapering, spined tail. Ochre plating over a dark violet hide, so it reads apart from
/// every faction's colour.
/// </summary>
public static class SpacewormArt
{
    /// <summary>Texture pixels per world unit.</summary>
    public const float PixelsPerUnit = 16f;

    /// <summary>World sizes of the pictures.</summary>
    public const float HeadLength = 6f;
    public const float HeadWidth = 5f;
    public const float JawLength = 3.2f;
    public const float JawWidth = 1.4f;
    public const float SegmentLength = 5.4f;
    public const float SegmentWidth = 4.6f;
    public const float TailLength = 5.6f;
    public const float TailWidth = 3.8f;

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour Plate = new(0.8f, 0.62f, 0.38f);

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour Hide = new(0.3f, 0.18f, 0.3f);

    [NotGameState("a fixed colour, never written")]
    private static readonly Colour Eye = new(1.7f, 0.95f, 0.3f);

    private static Sprite? _head, _jaw, _segment, _tail;

    static SpacewormArt() => StaticState.Register(StaticScope.Run, typeof(SpacewormArt), static () =>
    {
        _head = null;
        _jaw = null;
        _segment = null;
        _tail = null;
    }, nameof(_head), nameof(_jaw), nameof(_segment), nameof(_tail));

    public static Sprite Head => _head ??= Draw("Space worm head", HeadLength, HeadWidth, ShadeHead);

    public static Sprite Jaw => _jaw ??= Draw("Space worm jaw", JawLength, JawWidth, ShadeJaw);

    public static Sprite Segment => _segment ??= Draw("Space worm segment", SegmentLength, SegmentWidth, ShadeSegment);

    public static Sprite Tail => _tail ??= Draw("Space worm tail", TailLength, TailWidth, ShadeTail);

    private static Sprite Draw(string name, float length, float width, Func<float, float, Colour> shade) =>
        ProceduralSprite.Shade(name, (int)(length * PixelsPerUnit), (int)(width * PixelsPerUnit), PixelsPerUnit, shade);

    /// <summary>
    /// A blunt oval, broadest behind the middle, with three plates across its crown, a dark maw at the
    /// front where the jaws sit, and a pair of eyes either side of it.
    /// </summary>
    public static Colour ShadeHead(float u, float v)
    {
        // Narrower toward the front, so the head tapers into the jaws.
        float halfWidth = 0.95f - 0.25f * MathF.Max(u, 0f) * MathF.Max(u, 0f);
        float r = MathF.Sqrt(u * u + v * v / (halfWidth * halfWidth));
        if (r >= 1f) return Colour.Clear;
        float edge = Math.Clamp((1f - r) * 12f, 0f, 1f);
        if (u > 0.55f && MathF.Abs(v) < 0.3f * (1f - (u - 0.55f) * 0.5f)) return new Colour(0.08f, 0.02f, 0.06f, edge);
        float eye = MathF.Max(Spot(u - 0.38f, v - 0.42f, 0.11f), Spot(u - 0.38f, v + 0.42f, 0.11f));
        float plate = 0.5f + 0.5f * MathF.Cos((u + 0.2f) * 9.5f);
        float crown = 1f - MathF.Abs(v) / halfWidth;
        Colour shell = Colour.Lerp(Hide, Plate, Math.Clamp(0.35f + 0.65f * crown * (0.55f + 0.45f * plate), 0f, 1f));
        shell = shell * (0.75f + 0.35f * (1f - r));
        return Colour.Lerp(shell, Eye, eye).WithAlpha(edge);
    }

    /// <summary>A mandible: a thick base tapering to a hooked point that curls inward, toward the mouth.</summary>
    public static Colour ShadeJaw(float u, float v)
    {
        float along = (u + 1f) * 0.5f;
        float centre = -0.2f - 0.55f * along * along;
        float halfThickness = 0.75f * (1f - 0.85f * along);
        float off = MathF.Abs(v - centre);
        if (off >= halfThickness) return Colour.Clear;
        float edge = Math.Clamp((halfThickness - off) * 10f, 0f, 1f);
        float shine = 1f - off / halfThickness;
        Colour bone = Colour.Lerp(Plate * 0.7f, new Colour(1f, 0.92f, 0.75f), along * 0.7f + 0.3f * shine);
        return bone.WithAlpha(edge);
    }

    /// <summary>A round segment: a plated back crossed by bands, darker where it tucks under the piece in front.</summary>
    public static Colour ShadeSegment(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r >= 1f) return Colour.Clear;
        float edge = Math.Clamp((1f - r) * 10f, 0f, 1f);
        float band = 0.5f + 0.5f * MathF.Cos(u * 7f);
        float tucked = Math.Clamp((u + 1f) * 0.8f, 0f, 1f);
        Colour shell = Colour.Lerp(Hide, Plate, Math.Clamp((1f - r) * 1.4f * (0.6f + 0.4f * band), 0f, 1f));
        float ridge = Spot(0f, v, 0.12f) * 0.3f;
        return (shell * (0.55f + 0.45f * tucked) + new Colour(ridge, ridge * 0.8f, ridge * 0.5f)).WithAlpha(edge);
    }

    /// <summary>A teardrop tapering back to a point, with spines along its length.</summary>
    public static Colour ShadeTail(float u, float v)
    {
        float along = (u + 1f) * 0.5f;
        float halfWidth = MathF.Pow(along, 0.7f) * (along > 0.8f ? MathF.Sqrt(MathF.Max(1f - (along - 0.8f) * 5f, 0f)) : 1f);
        if (MathF.Abs(v) >= halfWidth || halfWidth <= 0f) return Colour.Clear;
        float edge = Math.Clamp((halfWidth - MathF.Abs(v)) * 10f, 0f, 1f);
        float crown = 1f - MathF.Abs(v) / halfWidth;
        float spines = MathF.Pow(0.5f + 0.5f * MathF.Cos(u * 16f), 6f) * Spot(0f, v, 0.2f);
        Colour shell = Colour.Lerp(Hide, Plate, Math.Clamp(crown * 1.2f, 0f, 1f)) * (0.6f + 0.4f * along);
        return Colour.Lerp(shell, new Colour(1f, 0.9f, 0.7f), spines).WithAlpha(edge);
    }

    // 1 at the centre of a soft spot of the given radius, 0 outside it.
    private static float Spot(float du, float dv, float radius)
    {
        float d = MathF.Sqrt(du * du + dv * dv) / radius;
        return d >= 1f ? 0f : 1f - d * d;
    }
}
