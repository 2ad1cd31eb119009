/*
 * Checks how the scripted backend orders and plays its events, and which input it refuses. Events
 * may be pushed in any frame order and even after their frame has passed; each poll applies what
 * is due. The playing tests go through ScriptedPlayer, the refusal tests build the backend
 * directly.
 */
using System.Numerics;
using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.Tests.Input;

public class ScriptedInputQueueTests
{
    [Fact]
    public void Events_pushed_for_a_frame_apply_after_those_already_queued_for_it()
    {
        var player = new ScriptedPlayer();
        // Frame 1 is pushed between two events for frame 2 and still plays first. Within frame 2
        // push order holds, so the later move to (20, 20) wins.
        player.Script.PointerMove(2, 10, 10).PointerMove(1, 5, 5).PointerMove(2, 20, 20);

        Assert.Equal(new Vector2(5, ScriptedPlayer.Height - 5), player.At(1).PointerPosition);
        Assert.Equal(new Vector2(20, ScriptedPlayer.Height - 20), player.At(2).PointerPosition);
    }

    [Fact]
    public void An_event_pushed_for_a_frame_already_played_applies_at_the_next_poll()
    {
        var player = new ScriptedPlayer();
        // Frames up to 4 are now played, so the event pushed below for frame 1 is late and shows
        // up in frame 5.
        player.At(4);

        player.Script.KeyDown(1, Key.Q);

        Assert.True(player.At(5).GetKeyDown(Key.Q));
    }

    [Fact]
    public void A_loaded_script_plays_from_the_first_frame_and_reports_when_it_is_done()
    {
        var player = ScriptedPlayer.FromJson("""
            [{"frame": 0, "type": "key_down", "key": "1"}, {"frame": 2, "type": "key_up", "key": "1"}]
            """);

        Assert.True(player.At(0).GetKeyDown(Key.Digit1));
        // The key_up at frame 2 is still waiting, so the script is not finished yet.
        Assert.False(player.Script.Finished);
        Assert.True(player.At(2).GetKeyUp(Key.Digit1));
        Assert.True(player.Script.Finished);
        Assert.Equal(2, player.Script.LastFrame);
    }

    [Fact]
    public void Events_for_a_negative_frame_are_refused()
    {
        var backend = new ScriptedInputBackend(10, 10);

        Assert.Throws<ArgumentOutOfRangeException>(() => backend.Enqueue(InputEvent.Wheel(-1, 1)));
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -1)]
    public void A_screen_without_area_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScriptedInputBackend(width, height));
    }
}
