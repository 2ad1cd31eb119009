/*
 * Checks where interface elements land in the window and whether pointer hits agree with that.
 * Each test opens a UIFixture of a given window size, places UIRect elements under its canvas, and
 * compares ScreenRect with numbers worked out by hand. ScreenRect is in window pixels, counted
 * from the corner at anchor (0, 0), while positions and sizes given to an element are in canvas
 * units. Tests that click or cast a point run frames first, so that the fixture has processed the
 * layout.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class AnchoringTests
{
    /// <summary>
    /// The precision is a number of decimal places, not a tolerance, so scaled values with
    /// fractions can be compared.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual, int precision = 3)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }

    /// <summary>
    /// The canvas scale comes from the window size against 1920 by 1080: match 0 follows the width,
    /// 1 the height, and values between blend the two.
    /// </summary>
    private static void ScaleWithScreen(UIFixture fx, float match)
    {
        fx.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        fx.Canvas.ReferenceResolution = new Vector2(1920, 1080);
        fx.Canvas.MatchWidthOrHeight = match;
    }

    /// <summary>
    /// At 1280 by 1080 the width ratio is 2/3 and the height ratio 1, so match picks between those
    /// scales. At 3840 by 1080 the ratios are 2 and 1, and a match of 0.5 gives their geometric
    /// mean, the square root of 2.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1920 - 220, 1080 - 110, 200, 100)]
    [InlineData(960, 540, 0f, 960 - 110, 540 - 55, 100, 50)]
    [InlineData(3840, 2160, 0f, 3840 - 440, 2160 - 220, 400, 200)]
    [InlineData(1280, 1080, 0f, 1280 - 220 * 2f / 3f, 1080 - 110 * 2f / 3f, 200 * 2f / 3f, 100 * 2f / 3f)]
    [InlineData(1280, 1080, 1f, 1280 - 220, 1080 - 110, 200, 100)]
    [InlineData(3840, 1080, 0.5f, 3840 - 220 * 1.4142135f, 1080 - 110 * 1.4142135f, 200 * 1.4142135f, 100 * 1.4142135f)]
    public void A_corner_button_keeps_its_corner_and_scales_with_the_window(int width, int height, float match,
        float x, float y, float w, float h)
    {
        using var fx = new UIFixture(width, height);
        ScaleWithScreen(fx, match);
        // The far corner sits 20 and 10 units inside the window's far corner. At scale 1 the near
        // corner is thus 200 + 20 from one edge and 100 + 10 from the other.
        UIRect corner = UIRect.Create(fx.CanvasObject, "Exit", r => r.Place(Vector2.One, new Vector2(200, 100), new Vector2(-20, -10)));
        fx.Frames();

        AssertRect(new RectF(x, y, w, h), corner.ScreenRect);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(1280, 1080, 2f / 3f)]
    public void A_stretched_panel_covers_the_window_less_its_inset_at_any_size(int width, int height, float scale)
    {
        using var fx = new UIFixture(width, height);
        ScaleWithScreen(fx, 0f);
        UIRect panel = UIRect.Create(fx.CanvasObject, "Panel", r => r.Stretch(10f));
        UIRect centred = UIRect.Create(panel.SceneObject, "Title", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100)));
        fx.Frames();

        AssertRect(new RectF(10 * scale, 10 * scale, width - 20 * scale, height - 20 * scale), panel.ScreenRect);
        // The panel's inset is equal on all sides, so its centre, and the title's, is the window's
        // centre.
        Assert.Equal(new Vector2(width / 2f, height / 2f), centred.ScreenRect.Centre);
        Assert.Equal(300 * scale, centred.ScreenRect.Width, 3);
        // Canvas size is in canvas units: a 960 by 540 window at scale 0.5 has a canvas of 1920 by
        // 1080.
        Assert.Equal(fx.Canvas.Size * scale, new Vector2(width, height));
    }

    [Fact]
    public void A_constant_pixel_size_canvas_ignores_the_window_size()
    {
        using var fx = new UIFixture(3840, 2160);
        fx.Canvas.ScaleFactor = 2f;
        UIRect box = UIRect.Create(fx.CanvasObject, "Box", r => r.Place(Vector2.Zero, new Vector2(50, 20), new Vector2(5, 5)));

        // Both offset and size are doubled by the scale factor. No frame runs before this read, so
        // ScreenRect must already reflect the placement.
        AssertRect(new RectF(10, 10, 100, 40), box.ScreenRect);
    }

    [Fact]
    public void Resizing_the_window_lays_the_ui_out_again()
    {
        using var fx = new UIFixture(1920, 1080);
        ScaleWithScreen(fx, 1f);
        Button exit = fx.Control<Button>("Exit", 0, 0, 100, 100);
        exit.Rect.Place(Vector2.One, new Vector2(100, 100));
        int clicks = 0;
        exit.Clicked += () => clicks++;
        fx.Frames();

        // Half the window height halves the scale, so the 100 unit button becomes 50 pixels with
        // its near corner at (910, 490). The click at (930, 510) lies inside that but outside the
        // old place, which began at (1820, 980), so it counts only if hit testing was updated too.
        fx.Script.SetScreenSize(960, 540);
        fx.Frames();
        fx.Click(new Vector2(930, 510));

        Assert.Equal(1, clicks);
        AssertRect(new RectF(910, 490, 50, 50), exit.Rect.ScreenRect);
    }

    [Fact]
    public void Children_are_placed_in_their_parents_rectangle()
    {
        using var fx = new UIFixture();
        UIRect window = UIRect.Create(fx.CanvasObject, "Window", r => r.Place(Vector2.Zero, new Vector2(400, 300), new Vector2(100, 50)));
        // The anchors span the window's full width along its upper edge, so the size delta of -20
        // gives a width of 400 - 20 = 380, centred from x = 110. The top is at 50 + 300 - 5 = 345,
        // and 40 less is y = 305.
        UIRect header = UIRect.Create(window.SceneObject, "Header", r =>
        {
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(-20, 40);
            r.AnchoredPosition = new Vector2(0, -5);
        });
        // Four units in from the header's left edge gives x = 114. The header's middle is at y =
        // 325, and half the icon's height less is 315.
        UIRect icon = UIRect.Create(header.SceneObject, "Icon", r => r.Place(new Vector2(0, 0.5f), new Vector2(20, 20), new Vector2(4, 0), new Vector2(0, 0.5f)));

        AssertRect(new RectF(110, 305, 380, 40), header.ScreenRect);
        AssertRect(new RectF(114, 315, 20, 20), icon.ScreenRect);
        Assert.Equal(new Vector2(380, 40), header.Size);
    }

    [Fact]
    public void Setting_a_stretched_elements_size_keeps_its_anchors()
    {
        using var fx = new UIFixture();
        UIRect panel = UIRect.Create(fx.CanvasObject, "Panel", r => r.Place(Vector2.Zero, new Vector2(400, 200)));
        UIRect bar = UIRect.Create(panel.SceneObject, "Bar", r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1, 0);
            r.Pivot = Vector2.Zero;
        });

        bar.Size = new Vector2(300, 30);

        Assert.Equal(new Vector2(300, 30), bar.Size);
        // Across, the anchors already span 400, so a width of 300 is stored as -100. Along y they
        // coincide, so the height is stored as it is.
        Assert.Equal(new Vector2(-100, 30), bar.SizeDelta);
        Assert.Equal((Vector2.Zero, new Vector2(1, 0)), (bar.AnchorMin, bar.AnchorMax));
    }

    [Fact]
    public void An_objects_scale_shrinks_the_element_and_its_children_about_the_pivot()
    {
        using var fx = new UIFixture();
        Button item = fx.Control<Button>("Item", 0, 0, 200, 100);
        item.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        UIRect child = UIRect.Create(item.SceneObject, "Icon", r => r.Stretch());
        item.SceneObject.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        fx.Frames();

        // The fixture's default window has its centre at (640, 360). Halving 200 by 100 about that
        // point gives a rectangle starting at (590, 335), and the stretched child follows it.
        AssertRect(new RectF(590, 335, 100, 50), item.Rect.ScreenRect);
        AssertRect(new RectF(590, 335, 100, 50), child.ScreenRect);
        Assert.Same(item.SceneObject, fx.UI.CastTop(new Vector2(600, 340)));
        // This point is inside the unscaled element, which would reach from x = 540, so a hit
        // would mean that the scale was ignored.
        Assert.Null(fx.UI.CastTop(new Vector2(560, 340)));

        // With zero scale the element has no area, so even the point at its pivot must hit
        // nothing.
        item.SceneObject.LocalScale = Vector3.Zero;
        fx.Frames();
        Assert.Null(fx.UI.CastTop(new Vector2(640, 360)));
    }

    [Fact]
    public void A_turned_element_is_hit_where_it_lies_after_turning()
    {
        using var fx = new UIFixture();
        UIRect arrow = fx.Box("Arrow", 0, 0, 200, 20);
        arrow.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 20));
        arrow.SceneObject.LocalRotation = SceneObject.FromAngleZ(90f);
        fx.Frames();

        // A quarter turn about (640, 360) makes the bar 20 wide and 200 high, from y = 260 to 460.
        // The first point is inside only after turning; the second was inside only before it.
        Assert.Same(arrow.SceneObject, fx.UI.CastTop(new Vector2(640, 440)));
        Assert.Null(fx.UI.CastTop(new Vector2(720, 360)));
        AssertRect(new RectF(630, 260, 20, 200), arrow.ScreenRect);
    }

    [Fact]
    public void An_element_can_be_put_on_a_window_pixel_under_a_scaled_canvas()
    {
        using var fx = new UIFixture(960, 540);
        ScaleWithScreen(fx, 0f);
        UIRect marker = UIRect.Create(fx.CanvasObject, "Marker", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40)));
        fx.Frames();

        marker.SetScreenPosition(new Vector2(100, 50));

        Assert.Equal(new Vector2(100, 50), marker.ScreenPosition);
        // At scale 0.5 the pixel (100, 50) is canvas point (200, 100). The anchor is the canvas
        // centre, (960, 540), so the stored position is the difference.
        Assert.Equal(new Vector2(200 - 960, 100 - 540), marker.AnchoredPosition);
    }

    [Fact]
    public void A_plain_object_between_elements_passes_its_parents_rectangle_on()
    {
        using var fx = new UIFixture();
        UIRect panel = UIRect.Create(fx.CanvasObject, "Panel", r => r.Place(Vector2.Zero, new Vector2(400, 200), new Vector2(100, 100)));
        // The holder has no UIRect of its own. The inner element must still be measured from the
        // panel, which gives 100 + 10 on both axes.
        var holder = new SceneObject(fx.Engine, "Holder");
        holder.SetParent(panel.SceneObject, keepWorldPlacement: false);
        UIRect inner = fx.Box("Inner", 10, 10, 50, 50, holder);
        fx.Frames();

        AssertRect(new RectF(110, 110, 50, 50), inner.ScreenRect);
        Assert.Same(inner.SceneObject, fx.UI.CastTop(new Vector2(120, 120)));
    }

    /// <summary>
    /// Zero, NaN and a negative side are each refused even though the other side is valid, since
    /// the canvas scale is a ratio to these values.
    /// </summary>
    [Theory]
    [InlineData(0f, 1080f)]
    [InlineData(float.NaN, 1080f)]
    [InlineData(1920f, -1f)]
    public void A_canvas_refuses_a_reference_resolution_without_area(float width, float height)
    {
        using var fx = new UIFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => fx.Canvas.ReferenceResolution = new Vector2(width, height));
    }

    [Fact]
    public void A_rectangle_refuses_values_that_are_not_numbers()
    {
        using var fx = new UIFixture();
        UIRect rect = UIRect.Create(fx.CanvasObject, "Box");
        // One bad component is enough for refusal, and infinity is treated like NaN.
        Assert.Throws<ArgumentOutOfRangeException>(() => rect.AnchoredPosition = new Vector2(float.NaN, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => rect.SizeDelta = new Vector2(0, float.PositiveInfinity));
    }
}
