/*
 * Checks what the UI sends to the renderer: corners, colours, texture coordinates, textures and
 * upload counts. A recording backend takes the place of a real one, and each test builds elements,
 * runs a frame and inspects the recorded draws. Plain elements arrive merged in a mesh named
 * "Screen batch", while turned images and those with their own material arrive as a "UI quad".
 * Vertex positions are window pixels from the bottom-left.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public sealed class UIDrawingTests : IDisposable
{
    private readonly UIFixture _fx = new();
    /// <summary>
    /// Has the same size as the fixture's window, so expected corners can be worked out from the
    /// layout. Without RecordDraws there would be no draws to inspect.
    /// </summary>
    private readonly NullRenderBackend _backend = new() { WindowWidth = UIFixture.Width, WindowHeight = UIFixture.Height, RecordDraws = true };
    /// <summary>
    /// Two 32 x 32 cells side by side, so a sprite of one cell uses half the width and the full
    /// height.
    /// </summary>
    private readonly Texture2D _atlas = new(64, 32) { Name = "Atlas" };

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own engine,
    /// backend and atlas.
    /// </summary>
    public UIDrawingTests() => _fx.Engine.AddSystem(new RenderSystem(_backend));

    /// <summary>
    /// The engine goes first, so the atlas is still there while the systems that may draw it shut
    /// down.
    /// </summary>
    public void Dispose()
    {
        _fx.Dispose();
        _atlas.Dispose();
    }

    private void DrawFrame()
    {
        // Clearing first leaves only this frame's draws, so tests can count on exact numbers.
        _backend.Draws.Clear();
        _fx.Frames();
    }

    private List<NullDrawRecord> ScreenDraws() => _backend.Draws.Where(d => d.Mesh.Name == "Screen batch").ToList();

    /// <summary>
    /// Returns null when the draw set no main texture.
    /// </summary>
    private static Texture? TextureOf(NullDrawRecord draw) =>
        draw.Uniforms.TryGetValue(Material.MainTextureProperty, out ShaderProperty p) ? p.Texture : null;

    /// <summary>
    /// Finds the smallest upright rectangle round the corners, ignoring z. The limits start the
    /// wrong way round, so the first corner replaces both.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Extent(ReadOnlySpan<Vector3> corners)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return (min, max);
    }

    [Fact]
    public void Elements_draw_over_the_world_in_tree_order_with_their_groups_opacity()
    {
        UIRect back = _fx.Box("Back", 0, 0, 400, 300);
        back.SceneObject.GetBehaviour<Image>()!.Colour = new Colour(1, 0, 0, 1);
        UIRect faded = _fx.Box("Faded", 100, 100, 50, 50, back.SceneObject);
        faded.SceneObject.AddBehaviour<UIGroup>(g => g.Alpha = 0.5f);
        faded.SceneObject.GetBehaviour<Image>()!.Colour = new Colour(0, 0, 1, 0.8f);

        DrawFrame();

        // Both elements share one draw. Four vertices each make 8: the parent's come first at 0 to
        // 3, the child's at 4 to 7, and the later ones draw on top.
        NullDrawRecord draw = Assert.Single(ScreenDraws());
        ReadOnlySpan<Colour32> colours = draw.Mesh.Colours;
        Assert.Equal(8, colours.Length);
        Assert.Equal(new Colour32(255, 0, 0, 255), colours[0]);
        Assert.Equal(0, colours[4].R);
        Assert.Equal(255, colours[4].B);
        // Image alpha times group alpha is 0.8 * 0.5 = 0.4, and 0.4 * 255 = 102, with one either
        // way for rounding.
        Assert.InRange(colours[4].A, 101, 103);
        Assert.Equal((new Vector2(0, 0), new Vector2(400, 300)), Extent(draw.Mesh.Vertices[..4]));
        Assert.Equal((new Vector2(100, 100), new Vector2(150, 150)), Extent(draw.Mesh.Vertices[4..8]));
    }

    [Fact]
    public void A_hidden_group_draws_nothing()
    {
        UIRect panel = _fx.Box("Panel", 0, 0, 400, 300);
        _fx.Box("Icon", 10, 10, 50, 50, panel.SceneObject);
        // The group sits on the panel, so hiding it must also take out the icon below it.
        panel.SceneObject.AddBehaviour<UIGroup>().SetShown(false);

        DrawFrame();

        Assert.Empty(ScreenDraws());
    }

    [Fact]
    public void An_image_draws_its_sprites_part_of_the_texture_tinted_by_the_button_state()
    {
        UIRect icon = _fx.Box("Icon", 200, 200, 64, 64);
        Image image = icon.SceneObject.GetBehaviour<Image>()!;
        // The right-hand cell: x 32 to 64 of 64 gives u 0.5 to 1, and y 0 to 32 of 32 gives v 0 to
        // 1.
        image.Sprite = new Sprite(_atlas, new RectF(32, 0, 32, 32));
        icon.SceneObject.AddBehaviour<Button>(b =>
        {
            // Disabling the button puts its disabled tint on the image: 0.5 * 255 = 127.5, so
            // either neighbour is accepted.
            b.Interactable = false;
            b.DisabledTint = new Colour(1, 1, 1, 0.5f);
        });

        DrawFrame();

        NullDrawRecord draw = Assert.Single(ScreenDraws());
        Assert.Same(_atlas, TextureOf(draw));
        Assert.Equal(new Vector2(0.5f, 0f), draw.Mesh.UV[0]);
        Assert.Equal(new Vector2(1f, 1f), draw.Mesh.UV[2]);
        Assert.InRange(draw.Mesh.Colours[0].A, 127, 128);
    }

    [Fact]
    public void A_sprite_kept_in_proportion_is_centred_in_its_element()
    {
        UIRect icon = _fx.Box("Icon", 0, 0, 200, 100);
        Image image = icon.SceneObject.GetBehaviour<Image>()!;
        image.Sprite = new Sprite(_atlas, new RectF(0, 0, 32, 32));
        image.PreserveAspect = true;

        DrawFrame();

        // The square sprite fits the height of 100 and becomes 100 x 100. The 100 units left over
        // in width are split evenly, so it runs from x 50 to 150.
        Assert.Equal((new Vector2(50, 0), new Vector2(150, 100)), Extent(Assert.Single(ScreenDraws()).Mesh.Vertices));
    }

    [Fact]
    public void A_raw_image_shows_its_uv_rectangle_of_a_render_target()
    {
        using var target = new RenderTarget(128, 128);
        // Built by hand because the fixture's Box would add an Image as well.
        UIRect view = UIRect.Create(_fx.CanvasObject, "Preview", r => r.Place(Vector2.Zero, new Vector2(128, 128)));
        view.SceneObject.AddBehaviour<RawImage>(r =>
        {
            r.Texture = target;
            // The last two numbers are a size, not a corner, so the far corner is at 0.25 + 0.5 =
            // 0.75.
            r.UvRect = new RectF(0.25f, 0.25f, 0.5f, 0.5f);
        });

        DrawFrame();

        NullDrawRecord draw = Assert.Single(ScreenDraws());
        Assert.Same(target, TextureOf(draw));
        Assert.Equal(new Vector2(0.25f, 0.25f), draw.Mesh.UV[0]);
        Assert.Equal(new Vector2(0.75f, 0.75f), draw.Mesh.UV[2]);
    }

    [Fact]
    public void A_turned_image_is_drawn_with_turned_corners()
    {
        UIRect arrow = _fx.Box("Arrow", 0, 0, 100, 20);
        // Moves the box to the middle of the canvas, at (640, 360), replacing the corner placement
        // it was made with.
        arrow.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 20));
        arrow.SceneObject.LocalRotation = SceneObject.FromAngleZ(90f);

        DrawFrame();

        NullDrawRecord draw = Assert.Single(_backend.Draws, d => d.Mesh.Name == "UI quad");
        (Vector2 min, Vector2 max) = Extent(draw.Mesh.Vertices);
        // A quarter turn about the centre swaps the sides: 20 wide gives 640 - 10 to 640 + 10, and
        // 100 high gives 360 - 50 to 360 + 50.
        Assert.Equal(630f, min.X, 3);
        Assert.Equal(650f, max.X, 3);
        Assert.Equal(310f, min.Y, 3);
        Assert.Equal(410f, max.Y, 3);
    }

    [Fact]
    public void An_image_with_its_own_material_is_drawn_through_that_materials_shader()
    {
        UIRect cover = UIRect.Create(_fx.CanvasObject, "Transition", r => r.Stretch());
        var material = new Material("fallback") { Name = "Transition" };
        material.SetFloat("_TransitionAmount", 0.5f);
        cover.SceneObject.AddBehaviour<Image>(i => i.Material = material);

        DrawFrame();

        NullDrawRecord draw = Assert.Single(_backend.Draws, d => d.Mesh.Name == "UI quad");
        Assert.Equal("fallback", draw.ShaderName);
        Assert.Equal((Vector2.Zero, new Vector2(UIFixture.Width, UIFixture.Height)), Extent(draw.Mesh.Vertices));
        // The image must be drawn only through its own material, not a second time in the shared
        // batch.
        Assert.Empty(ScreenDraws());
    }

    /// <summary>
    /// The box runs from x 100 to 400. Start follows the reading direction, left edge or right
    /// edge, while Left and Right name the same edge in both directions.
    /// </summary>
    [Theory]
    [InlineData(false, TextAlignment.Start, 100f)]
    [InlineData(true, TextAlignment.Start, 400f)]
    [InlineData(false, TextAlignment.Right, 400f)]
    [InlineData(true, TextAlignment.Left, 100f)]
    public void Text_sits_at_the_edge_its_alignment_and_direction_name(bool rightToLeft, TextAlignment alignment, float edge)
    {
        UIRect box = UIRect.Create(_fx.CanvasObject, "Caption", r => r.Place(Vector2.Zero, new Vector2(300, 60), new Vector2(100, 100)));
        Label label = box.SceneObject.AddBehaviour<Label>(l =>
        {
            l.Text = rightToLeft ? "\u05E9\u05DC\u05D5\u05DD" : "Hello";
            l.RightToLeft = rightToLeft;
            l.Alignment = alignment;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
        });

        DrawFrame();

        // The label is found by its own texture, which also shows that the text is what was drawn.
        NullDrawRecord draw = Assert.Single(ScreenDraws(), d => TextureOf(d) == label.Texture);
        (Vector2 min, Vector2 max) = Extent(draw.Mesh.Vertices);
        // Only the edge under test is compared, because the other one depends on how wide the text
        // turns out.
        float near = edge == 100f ? min.X : max.X;
        Assert.InRange(near, edge - 1f, edge + 1f);
        // The box covers y 100 to 160, so its middle is 130.
        Assert.InRange((min.Y + max.Y) / 2f, 129f, 131f);
    }

    [Fact]
    public void An_idle_ui_uploads_no_texture_and_a_changed_label_uploads_once()
    {
        UIRect box = UIRect.Create(_fx.CanvasObject, "Score", r => r.Place(Vector2.Zero, new Vector2(300, 60)));
        Label label = box.SceneObject.AddBehaviour<Label>(l => l.Text = "Score 10");
        _fx.Box("Panel", 400, 0, 100, 100);
        // Lets the first uploads happen before the count is taken, so that only later ones are
        // measured.
        _fx.Frames(3);
        int uploads = _backend.TextureUploads;

        _fx.Frames(10);
        Assert.Equal(uploads, _backend.TextureUploads);

        label.Text = "Score 20";
        // Ten frames but one upload: the new text is sent once and then reused.
        _fx.Frames(10);
        Assert.Equal(uploads + 1, _backend.TextureUploads);
    }
}
