/*
 * Builds sprite renderers in a test scene and inspects the mesh that GetMesh returns. Show spawns
 * each renderer, Extent reduces the mesh to its bounds, and AssertCounterClockwise checks its
 * winding. Together they cover size, pivot, flips, tint, texture coordinates, rebuilds and the
 * choice of material. Each test has its own scene and sheet, which Dispose releases after it.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class SpriteQuadTests : IDisposable
{
    private readonly EffectScene _scene = new();
    /// <summary>
    /// Power-of-two sides keep quotients such as 64 / 256 exact in float, and the tests compare UVs
    /// without a tolerance.
    /// </summary>
    private readonly Texture2D _sheet = new(256, 128);

    public void Dispose()
    {
        _sheet.Dispose();
        _scene.Dispose();
    }

    /// <summary>
    /// The sprite is set before configure runs, so a test can change the renderer further inside
    /// the same spawn callback.
    /// </summary>
    private SpriteRenderer Show(Sprite sprite, Action<SpriteRenderer>? configure = null) => _scene.Spawn<SpriteRenderer>(r =>
    {
        r.Sprite = sprite;
        configure?.Invoke(r);
    }, "Hull");

    private static (Vector2 Min, Vector2 Max) Extent(Mesh mesh)
    {
        // Starts from inverted extremes so that the first vertex replaces both. A mesh without
        // vertices would give back these inverted bounds.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in mesh.Vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        return (min, max);
    }

    /// <summary>Signed doubled area of each triangle; positive means counter-clockwise.</summary>
    private static void AssertCounterClockwise(Mesh mesh)
    {
        ReadOnlySpan<int> t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // This is the z part of the cross product of edges ab and ac. Strictly greater than
            // zero also rejects triangles that have collapsed to a line.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f);
        }
    }

    /// <summary>
    /// Size is pixels divided by pixels per unit, and the pivot's share of it lies on the negative
    /// side. In the last row 64 / 64 gives a width of 1 and 32 / 64 a height of 0.5. Pivot (1,
    /// 0.25) then puts x from -1 to 0 and y from -0.125 to 0.375.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> PivotCases => new()
    {
        // pivot x, pivot y, ppu | min x, min y, max x, max y ... of a 64 x 32 pixel cut
        { 0.5f, 0.5f, 32f, -1f, -0.5f, 1f, 0.5f },
        { 0f, 0f, 32f, 0f, 0f, 2f, 1f },
        { 1f, 0.25f, 64f, -1f, -0.125f, 0f, 0.375f },
    };

    [Theory]
    [MemberData(nameof(PivotCases))]
    public void Sprite_quad_takes_its_size_from_pixels_per_unit_around_the_pivot(float px, float py, float ppu, float minX, float minY, float maxX, float maxY)
    {
        SpriteRenderer renderer = Show(new Sprite(_sheet, new RectF(64f, 32f, 64f, 32f), new Vector2(px, py), ppu));

        Mesh mesh = renderer.GetMesh(out MeshSpace space)!;

        Assert.Equal(MeshSpace.Local, space);
        Assert.Equal(4, mesh.VertexCount);
        (Vector2 min, Vector2 max) = Extent(mesh);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
        AssertCounterClockwise(mesh);
    }

    [Fact]
    public void Sprite_quad_maps_its_pixel_rectangle_into_the_texture()
    {
        SpriteRenderer renderer = Show(new Sprite(_sheet, new RectF(64f, 32f, 64f, 32f), new Vector2(0f, 0f), 32f));

        Mesh mesh = renderer.GetMesh(out _)!;

        for (int i = 0; i < 4; i++)
        {
            Vector3 v = mesh.Vertices[i];
            // With the pivot at the cut's corner, a vertex times 32 is its pixel offset inside the
            // cut. Vertex (2, 1) gives (64 + 64) / 256 and (32 + 32) / 128, so its UV is (0.5,
            // 0.5).
            Vector2 expected = new((64f + v.X * 32f) / 256f, (32f + v.Y * 32f) / 128f);
            Assert.Equal(expected, mesh.UV[i]);
        }
        Assert.Same(_sheet, renderer.Material!.MainTexture);
    }

    [Theory]
    [InlineData(false, false, 0f, 0f, 2f, 1f)]
    [InlineData(true, false, -2f, 0f, 0f, 1f)]
    [InlineData(false, true, 0f, -1f, 2f, 0f)]
    [InlineData(true, true, -2f, -1f, 0f, 0f)]
    public void Flips_mirror_the_sprite_about_its_pivot(bool flipX, bool flipY, float minX, float minY, float maxX, float maxY)
    {
        SpriteRenderer renderer = Show(new Sprite(_sheet, new RectF(0f, 0f, 64f, 32f), Vector2.Zero, 32f), r =>
        {
            r.FlipX = flipX;
            r.FlipY = flipY;
        });

        Mesh mesh = renderer.GetMesh(out _)!;

        (Vector2 min, Vector2 max) = Extent(mesh);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
        // Mirroring one axis reverses the winding of a quad, so a single flip must also reorder
        // its vertices or triangles to pass here.
        AssertCounterClockwise(mesh);
        // The texture's right edge is drawn at the far side from the pivot in x.
        for (int i = 0; i < 4; i++)
            if (mesh.UV[i].X == 64f / 256f) Assert.Equal(flipX ? -2f : 2f, mesh.Vertices[i].X);
    }

    [Fact]
    public void Size_override_stretches_the_quad_and_tint_colours_its_vertices()
    {
        SpriteRenderer renderer = Show(new Sprite(_sheet, pixelsPerUnit: 128f), r =>
        {
            r.Size = new Vector2(6f, 3f);
            r.Colour = new Colour(1f, 0f, 0f, 0.5f);
        });

        Mesh mesh = renderer.GetMesh(out _)!;

        (Vector2 min, Vector2 max) = Extent(mesh);
        // At 128 pixels per unit the whole 256 x 128 sheet would measure 2 x 1, so 6 x 3 can come
        // only from the Size override.
        Assert.Equal(new Vector2(6f, 3f), max - min);
        // Half alpha is 127.5 of 255 and must round up to 128.
        foreach (Colour32 c in mesh.Colours) Assert.Equal(new Colour32(255, 0, 0, 128), c);
    }

    [Fact]
    public void Unchanged_sprite_is_not_rebuilt()
    {
        SpriteRenderer renderer = Show(new Sprite(_sheet));
        int version = renderer.GetMesh(out _)!.Version;

        _scene.Frames(5);
        // These assignments must not count as changes, so the version has to stay the same until
        // FlipX really turns over below.
        renderer.Colour = Colour.White;
        renderer.FlipX = false;
        Assert.Equal(version, renderer.GetMesh(out _)!.Version);

        renderer.FlipX = true;
        Assert.NotEqual(version, renderer.GetMesh(out _)!.Version);
    }

    [Fact]
    public void Sprite_from_another_texture_gets_a_material_of_its_own()
    {
        var shared = new Material { MainTexture = _sheet };
        using var other = new Texture2D(16, 16);
        SpriteRenderer first = Show(new Sprite(_sheet), r => r.Material = shared);
        SpriteRenderer second = Show(new Sprite(other), r => r.Material = shared);

        first.GetMesh(out _);
        second.GetMesh(out _);

        // The shared material already holds the first sprite's texture and is kept. Writing the
        // second texture into it would change what the first renderer draws, hence the separate
        // material.
        Assert.Same(shared, first.Material);
        Assert.NotSame(shared, second.Material);
        Assert.Same(other, second.Material!.MainTexture);
        Assert.Same(_sheet, shared.MainTexture);
    }

    [Fact]
    public void No_sprite_draws_nothing()
    {
        SpriteRenderer renderer = _scene.Spawn<SpriteRenderer>();
        Assert.Null(renderer.GetMesh(out _));
    }

    [Theory]
    [InlineData(-1f, 0f, 10f, 10f, 100f)]
    [InlineData(250f, 0f, 10f, 10f, 100f)]
    [InlineData(0f, 0f, 0f, 10f, 100f)]
    [InlineData(0f, 0f, 10f, 10f, 0f)]
    public void Sprite_outside_its_texture_or_without_density_is_refused(float x, float y, float w, float h, float ppu)
    {
        // The rows start left of the texture, run past its right edge (250 + 10 > 256), have no
        // width, and have zero pixels per unit.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(_sheet, new RectF(x, y, w, h), null, ppu));
    }
}
