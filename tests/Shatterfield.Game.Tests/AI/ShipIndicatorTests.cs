/*
 * Checks the marker that follows an object: an icon while it is on screen, an arrow near the
 * screen edge once it is off. The constructor gives each test case a new play area and canvas and
 * hands the widget parents and templates to static GameUI fields; Marked then adds an indicator
 * and runs a frame so its widgets are ready to inspect. Two theories skip the scene objects and
 * call the static geometry and colour helpers directly.
 */
using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Input;

namespace Shatterfield.Game.Tests.AI;

/// <summary>A marked object in the 1280 x 720 play area (camera at the origin, zoom 60: 6 pixels a unit), with the game's icon and arrow widgets.</summary>
[Collection("Engine")]
public sealed class ShipIndicatorTests : IDisposable
{
    private readonly PlayArea _area = new(withUI: true);
    private readonly SceneObject _icons;
    private readonly SceneObject _arrows;

    /// <summary>
    /// The play area comes from a field initialiser, so it exists before this body runs. GameUI
    /// must be filled before Marked adds an indicator that needs the templates.
    /// </summary>
    public ShipIndicatorTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddBehaviour<UICanvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        _arrows = UIRect.Create(canvas, "Ship Indicators", r => r.Stretch()).SceneObject;
        _icons = UIRect.Create(_arrows, "Ship Indicator Icons", r => r.Stretch()).SceneObject;
        GameUI.IndicatorParentT = _arrows;
        GameUI.IconParentT = _icons;
        GameUI.IndicatorT = ShipIndicatorTemplates.Arrow;
        GameUI.IndicatorIconT = ShipIndicatorTemplates.Icon;
        _area.Frames(1);
    }

    public void Dispose() => _area.Dispose();

    private ObjectIndicator Marked(float x, float y)
    {
        var o = new SceneObject("Marked") { Position = new Vector3(x, y, 0f) };
        ObjectIndicator indicator = o.AddBehaviour<ObjectIndicator>();
        _area.Frames(1);
        return indicator;
    }

    /// <summary>
    /// Nine tenths of the half-size (640, 360) is (576, 324), so the limits are x 1216 and y 36 to
    /// 684. For (700, 1000) the offset (60, 640) shrinks to (30.375, 324), giving x 670.375. Angles
    /// are the offset's direction less 90 degrees, so straight up is 0. With negative depth the
    /// point is negated before the centre is subtracted: (-2280, -1720) shrinks to (-429.49, -324),
    /// which gives (210.51, 36).
    /// </summary>
    [Theory]
    [InlineData(640f, 2000f, 1f, 640f, 684f, 0f)]
    [InlineData(640f, -2000f, 1f, 640f, 36f, -180f)]
    [InlineData(3000f, 360f, 1f, 1216f, 360f, -90f)]
    [InlineData(1640f, 1360f, 1f, 964f, 684f, -45f)]
    [InlineData(700f, 1000f, 1f, 670.375f, 684f, -5.3558f)]
    [InlineData(1640f, 1360f, -1f, 210.5116f, 36f, -232.9696f)]
    public void The_edge_arrow_sits_where_the_line_from_the_centre_leaves_nine_tenths_of_the_screen(float sx, float sy, float depth, float x, float y, float angle)
    {
        Vector2 at = ObjectIndicator.EdgePoint(new Vector3(sx, sy, depth), new Vector3(640f, 360f, 0f), out float theta);
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
        Assert.Equal(angle, theta, 2);
    }

    [Fact]
    public void The_icon_shows_on_screen_and_the_arrow_takes_over_as_the_ship_leaves_it()
    {
        ObjectIndicator indicator = Marked(20f, 10f);
        Assert.True(indicator.IconShown);
        Assert.True(indicator.indicatorIconT!.SceneObject.ActiveSelf);
        Assert.False(indicator.indicatorT!.SceneObject.ActiveSelf);
        // At 6 pixels a unit, (20, 10) lies (120, 60) from the centre (640, 360), with y counted
        // upward.
        Assert.Equal(new Vector2(640 + 120, 360 + 60 + ObjectIndicator.IconLift), indicator.indicatorIconT.ScreenPosition);

        // 300 units is 1800 pixels right of centre, far past the 640 to the edge, so the arrow
        // stops at 1216.
        indicator.SceneObject.Position = new Vector3(300f, 0f, 0f);
        _area.Frames(1);
        Assert.False(indicator.IconShown);
        Assert.False(indicator.indicatorIconT.SceneObject.ActiveSelf);
        Assert.True(indicator.indicatorT.SceneObject.ActiveSelf);
        Assert.Equal(1216f, indicator.indicatorT.ScreenPosition.X, 1);
    }

    [Fact]
    public void Zooming_out_past_seventy_fades_the_outline_and_bars_into_the_faction_symbol()
    {
        ObjectIndicator indicator = Marked(5f, 5f);
        IndicatorIcon icon = indicator.indicatorIcon!;
        Assert.Equal(0f, icon.faction!.Colour.A);
        Assert.Equal(1f, icon.outline!.Colour.A);

        _area.Camera.OrthographicSize = 80f;
        _area.Frames(1);
        Assert.True(indicator.transitionIndicator > 0f);
        // The fade must have started after one frame without jumping to its end.
        Assert.InRange(icon.faction.Colour.A, 0.01f, 0.2f);
        // The camera's own zoom easing pulls back toward its wanted size; hold the zoom out as a wheel would.
        for (int i = 0; i < 40; i++)
        {
            _area.Camera.OrthographicSize = 80f;
            _area.Frames(1);
        }
        Assert.False(indicator.zoomedIndicator);
        Assert.Equal(1f, icon.faction.Colour.A, 3);
        Assert.Equal(0f, icon.outline.Colour.A, 3);
        Assert.Equal(0f, icon.health!.Colour.A, 3);
    }

    [Fact]
    public void The_widgets_go_with_the_ship_so_world_changes_leave_none_behind()
    {
        ObjectIndicator first = Marked(0f, 0f);
        Marked(10f, 0f);
        Assert.Equal(2, _icons.Children.Count);

        SceneObject.Destroy(first.SceneObject);
        _area.Frames(1);
        Assert.Single(_icons.Children);
        // The icon layer is itself a child of the arrow layer, so it is left out of the count.
        Assert.Equal(1, _arrows.Children.Count(c => c != _icons));
    }

    [Theory]
    [InlineData(50f, "neutral")]
    [InlineData(50.5f, "ally")]
    [InlineData(-0.5f, "enemy")]
    [InlineData(0f, "neutral")]
    public void Standing_picks_the_marker_colour(float opinion, string standing)
    {
        // Both ends of the neutral band, 0 and 50, count as neutral; an ally needs more than 50,
        // an enemy less than 0.
        var expected = standing switch
        {
            "ally" => Quarrin.Core.ColourController.AllyColour,
            "enemy" => Quarrin.Core.ColourController.EnemyColour,
            _ => Quarrin.Core.ColourController.NeutralColour,
        };
        Assert.Equal(expected, ObjectIndicator.StandingColour(opinion));
    }
}
