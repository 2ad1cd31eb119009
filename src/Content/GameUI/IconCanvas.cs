using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// A square of pixels the game UI's icons are painted on: shapes given in shares of the side (0..1, y up),
/// edges smoothed over one pixel, each shape laid over what is already there.
/// </summary>
internal sealed class IconCanvas
{
    private readonly Colour[] _pixels;

    public IconCanvas(int size)
    {
        if (size < 4) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon needs at least 4 pixels a side.");
        Size = size;
        _pixels = new Colour[size * size];
    }

    public int Size { get; }

    public void Disc(Vector2 centre, float radius, Colour colour) =>
        Shape(colour, p => Vector2.Distance(p, centre) - radius);

    public void Ring(Vector2 centre, float radius, float thickness, Colour colour) =>
        Shape(colour, p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f);

    /// <summary>A bar from <paramref name="a"/> to <paramref name="b"/> with rounded ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Colour colour) =>
        Shape(colour, p => SegmentDistance(p, a, b) - thickness * 0.5f);

    /// <summary>An upright rectangle with rounded corners.</summary>
    public void Box(Vector2 min, Vector2 max, float corner, Colour colour)
    {
        Vector2 centre = (min + max) * 0.5f, half = (max - min) * 0.5f - new Vector2(corner);
        Shape(colour, p =>
        {
            Vector2 q = Vector2.Abs(p - centre) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        });
    }

    /// <summary>A convex polygon, its corners counter-clockwise.</summary>
    public void Polygon(ReadOnlySpan<Vector2> corners, Colour colour)
    {
        Vector2[] points = corners.ToArray();
        Shape(colour, p =>
        {
            float inside = float.NegativeInfinity;
            for (int i = 0; i < points.Length; i++)
            {
                Vector2 a = points[i], b = points[(i + 1) % points.Length];
                Vector2 edge = Vector2.Normalize(b - a);
                // Distance to the edge's line, positive outside (right of a counter-clockwise edge); the largest is the polygon's.
                inside = MathF.Max(inside, edge.Y * (p.X - a.X) - edge.X * (p.Y - a.Y));
            }
            return inside;
        });
    }

    /// <summary>The picture as a texture, row 0 at the bottom.</summary>
    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Size, Size) { Name = name, Filter = TextureFilter.Bilinear };
        Span<Colour32> target = texture.EditPixels();
        for (int i = 0; i < _pixels.Length; i++) target[i] = _pixels[i].ToColour32();
        texture.Apply();
        return texture;
    }

    // Lays a shape given by its signed distance (in shares of the side, negative inside) over the picture.
    private void Shape(Colour colour, Func<Vector2, float> distance)
    {
        float pixel = 1f / Size;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float coverage = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
                if (coverage <= 0f) continue;
                ref Colour under = ref _pixels[y * Size + x];
                float a = colour.A * coverage;
                float outA = a + under.A * (1f - a);
                if (outA <= 0f) continue;
                under = new Colour(
                    (colour.R * a + under.R * under.A * (1f - a)) / outA,
                    (colour.G * a + under.G * under.A * (1f - a)) / outA,
                    (colour.B * a + under.B * under.A * (1f - a)) / outA,
                    outA);
            }
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
