/*
 * Checks the scroll wheel axis, which turns wheel notches into a value of 0.1 per notch and falls
 * back to zero in the next frame.
 */
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.Tests.Input;

public class ScrollWheelTests
{
    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(-1f, -0.1f)]
    [InlineData(3f, 0.3f)]
    [InlineData(0.5f, 0.05f)]
    [InlineData(-2.5f, -0.25f)]
    public void The_scroll_axis_reads_a_tenth_per_notch_for_that_frame_only(float notches, float axis)
    {
        var player = new ScriptedPlayer();
        player.Script.Wheel(1, notches);

        Assert.Equal(0f, player.At(0).GetAxis(InputState.ScrollWheelAxis));
        Assert.Equal(axis, player.At(1).GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(0f, player.At(2).GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void Wheel_turns_within_one_frame_add_up()
    {
        var player = ScriptedPlayer.FromJson("""
            [{"frame": 0, "type": "wheel", "delta": 2}, {"frame": 0, "type": "wheel", "delta": -0.5}]
            """);

        // The turns are summed before they are read: 2 - 0.5 = 1.5 notches, or 0.15. Comparing to
        // 5 decimals allows for float rounding.
        Assert.Equal(0.15f, player.At(0).GetAxis("Mouse ScrollWheel"), 5);
    }

    /// <summary>
    /// Names must match exactly, including case, and the error has to tell the caller the name that
    /// works.
    /// </summary>
    [Theory]
    [InlineData("Mouse X")]
    [InlineData("mouse scrollwheel")]
    [InlineData("")]
    public void An_unknown_axis_name_is_refused(string name)
    {
        var state = new InputState();

        var error = Assert.Throws<ArgumentException>(() => state.GetAxis(name));

        Assert.Contains("Mouse ScrollWheel", error.Message);
    }
}
