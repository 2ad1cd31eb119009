/*
 * Checks how a slider turns pointer positions, arrow keys and assigned values into its value, and
 * how that value moves the fill and handle. Most tests use VolumeSlider, whose bar runs from x 100
 * to 500, so a press at x gives (x - 100) / 400 of the range. Expected values follow from that
 * sum.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>A volume slider: a 400 x 40 bar at (100, 100) with a fill and a 20-unit handle in a slide area of the same size.</summary>
    private static Slider VolumeSlider(UIFixture fx, Action<Slider>? configure = null)
    {
        Slider slider = fx.Control<Slider>("Volume", 100, 100, 400, 40);
        UIRect fill = UIRect.Create(slider.SceneObject, "Fill", r => r.Stretch());
        fill.SceneObject.AddBehaviour<Image>();
        UIRect area = UIRect.Create(slider.SceneObject, "Handle area", r => r.Stretch());
        // Both anchors sit at the left edge and span the full height, so SizeDelta makes the
        // handle 20 wide and adds nothing to its height. The slider later moves it by changing the
        // anchors' x.
        UIRect handle = UIRect.Create(area.SceneObject, "Handle", r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(0f, 1f);
            r.SizeDelta = new Vector2(20f, 0f);
        });
        handle.SceneObject.AddBehaviour<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Runs once the parts are attached and before the frame, so a value set here is already
        // shown by the handle when the method returns.
        configure?.Invoke(slider);
        fx.Frames();
        return slider;
    }

    [Fact]
    public void Dragging_along_the_slider_moves_its_value_with_the_pointer()
    {
        using var fx = new UIFixture();
        Slider slider = VolumeSlider(fx);
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        // Written to the script directly so the test can look at the value midway. Heights are
        // flipped by hand, and the end lies at y 300, above the bar's top at 140: only x counts
        // once the drag has begun.
        fx.Script.Drag(fx.NextFrame, 150, fx.ScreenHeight - 120, 400, fx.ScreenHeight - 300, 5);
        // Three frames and then four make seven, the same steps + 2 that the fixture's Drag runs.
        fx.Frames(3);
        float partWay = slider.Value;
        fx.Frames(4);

        Assert.InRange(partWay, 0.2f, 0.6f);
        // The drag ends at x 400, and (400 - 100) / 400 = 0.75.
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, heard[^1], 3);
        Assert.True(heard.Count >= 3, "every step of the drag reports the new value");
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X, 3);
        Assert.Equal(new Vector2(0.75f, 1f), slider.FillRect!.AnchorMax);
    }

    [Fact]
    public void Pressing_the_track_jumps_the_value_there_and_grabbing_the_handle_does_not()
    {
        using var fx = new UIFixture();
        Slider slider = VolumeSlider(fx);

        // (200 - 100) / 400 = 0.25.
        fx.Click(new Vector2(200, 120));
        Assert.Equal(0.25f, slider.Value, 3);

        // The handle's centre is at x 200 now; grabbing it 8 units right of centre keeps the value.
        fx.Press(new Vector2(208, 120));
        // The handle covers x 190 to 210, so 208 grabs it. A jump to the pointer would have given
        // 0.27.
        Assert.Equal(0.25f, slider.Value, 3);
        // The 8 units between pointer and handle centre are kept: the centre goes to 300, and (300
        // - 100) / 400 = 0.5.
        fx.MouseTo(new Vector2(308, 120));
        fx.Release(new Vector2(308, 120));
        Assert.Equal(0.5f, slider.Value, 3);
    }

    /// <summary>
    /// The slider covers 100 to 500 on both axes. A press at 200 is a quarter of the way along,
    /// which gives 0.25, or 1 - 0.25 = 0.75 when the direction is reversed. The other coordinate,
    /// 300, is the middle of the cross axis.
    /// </summary>
    public static TheoryData<SliderDirection, Vector2, float> Directions => new()
    {
        { SliderDirection.LeftToRight, new Vector2(200, 300), 0.25f },
        { SliderDirection.RightToLeft, new Vector2(200, 300), 0.75f },
        { SliderDirection.BottomToTop, new Vector2(300, 200), 0.25f },
        { SliderDirection.TopToBottom, new Vector2(300, 200), 0.75f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_press_sets_the_value_along_the_sliders_direction(SliderDirection direction, Vector2 at, float expected)
    {
        using var fx = new UIFixture();
        // This slider has no fill or handle, so a press must work without them.
        Slider slider = fx.Control<Slider>("Slider", 100, 100, 400, 400, configure: s => s.Direction = direction);
        fx.Frames();

        fx.Click(at);

        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void Whole_number_sliders_round_and_stay_within_their_range()
    {
        using var fx = new UIFixture();
        Slider slider = VolumeSlider(fx, s =>
        {
            s.MinValue = 0f;
            s.MaxValue = 10f;
            s.WholeNumbers = true;
        });

        // (213 - 100) / 400 * 10 = 2.825, which rounds to 3; cutting off the fraction would give
        // 2.
        fx.Click(new Vector2(213, 120));
        Assert.Equal(3f, slider.Value);

        // x 900 is far past the bar's end at 500, so the value has to stop at the maximum.
        fx.Drag(new Vector2(213, 120), new Vector2(900, 120), 3);
        Assert.Equal(10f, slider.Value);

        slider.Value = -4f;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void The_arrows_of_its_axis_move_a_selected_slider_and_the_others_leave_it()
    {
        using var fx = new UIFixture();
        Slider slider = VolumeSlider(fx, s => s.Value = 0.5f);
        // Lies directly under the bar, so Down has somewhere to go.
        Button below = fx.Control<Button>("Below", 100, 0, 400, 50);
        fx.Frames();
        slider.Select();

        fx.PressKey(Key.Right);
        Assert.Equal(0.6f, slider.Value, 3);
        // One step right and two left: 0.5, 0.6, 0.5, 0.4.
        fx.PressKey(Key.Left);
        fx.PressKey(Key.Left);
        Assert.Equal(0.4f, slider.Value, 3);
        Assert.Equal(slider.SceneObject, fx.UI.Selected);

        fx.PressKey(Key.Down);
        Assert.Equal(below.SceneObject, fx.UI.Selected);
    }

    [Fact]
    public void A_keyboard_step_of_zero_keeps_the_selection_on_the_slider_without_moving_it()
    {
        using var fx = new UIFixture();
        Slider slider = VolumeSlider(fx, s =>
        {
            s.Value = 0.5f;
            s.KeyboardStep = 0f;
        });
        // A neighbour level with the bar that Right could move to. The selection must stay because
        // the key belongs to the slider's axis, even when its step is zero.
        fx.Control<Button>("Right of it", 600, 100, 100, 40);
        fx.Frames();
        slider.Select();

        fx.PressKey(Key.Right);

        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(slider.SceneObject, fx.UI.Selected);
    }

    [Fact]
    public void Setting_the_value_without_notice_moves_the_handle_but_tells_no_listener()
    {
        using var fx = new UIFixture();
        Slider slider = VolumeSlider(fx);
        int heard = 0;
        slider.ValueChanged += _ => heard++;

        slider.SetValueWithoutNotify(0.01f);
        // Assigns the value already stored, so no event is due. Had the silent call not stored it,
        // this line would raise one.
        slider.Value = 0.01f;

        Assert.Equal(0, heard);
        Assert.Equal(0.01f, slider.HandleRect!.AnchorMin.X, 4);
        // A real change is heard once, which shows that the listener was attached all along.
        slider.Value = 1f;
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_slider_under_a_non_interactive_group_ignores_drags_and_keys()
    {
        using var fx = new UIFixture();
        Slider slider = VolumeSlider(fx, s => s.Value = 0.5f);
        slider.SceneObject.AddBehaviour<UIGroup>(g => g.Interactable = false);
        fx.Frames();

        // On a working slider this drag would end at (450 - 100) / 400 = 0.875.
        fx.Drag(new Vector2(150, 120), new Vector2(450, 120), 3);
        // Selects the slider by code so that the key press has a target, without relying on a
        // pointer press.
        fx.UI.SetSelected(slider.SceneObject);
        fx.PressKey(Key.Right);

        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void A_non_finite_value_is_refused()
    {
        using var fx = new UIFixture();
        Slider slider = VolumeSlider(fx, s => s.Value = 0.3f);

        // The setter must throw before it stores anything, so the old value is still there
        // afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = float.NaN);
        Assert.Equal(0.3f, slider.Value);
    }
}
