/*
 * Feeds wheel turns and pinches into a running star system and checks the zoom that is asked for,
 * the size the camera reaches and the weapons placed. Each test queues input starting at the
 * play's next frame, then runs frames to have it read. The results come from static controller
 * instances, so the play has to exist before any of them is read.
 */
using Shatterfield.Engine.Input;
using Shatterfield.Game.Tests.Play;

namespace Shatterfield.Game.Tests.Input;

[Collection("Engine")]
public sealed class ZoomRangeInTheStarSystemTests : IDisposable
{
    private readonly StarSystemPlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Input changes this value directly, while the camera's own OrthographicSize only eases
    /// towards it over later frames.
    /// </summary>
    private static float Wanted => InputController.instance!.orthoSize;

    private static (int min, int max) Range => (CameraControl.instance!.zoomRange.x, CameraControl.instance.zoomRange.y);

    public static TheoryData<string, int, bool> Gestures => new()
    {
        // A gesture far larger than the range, so it would run past the limit if the limit were not held.
        { "wheel", 40, true },
        { "wheel", -40, false },
        { "pinch", 1, true },
        { "pinch", -1, false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Wheel_and_pinch_zoom_stop_at_the_ends_of_the_zoom_range(string gesture, int amount, bool zoomsIn)
    {
        float start = Wanted;
        for (int i = 0; i < 6; i++)
        {
            if (gesture == "wheel") _play.Input.Wheel(_play.Next, amount);
            // Fingers clear of the world buttons down the right edge.
            else if (amount > 0) _play.Input.Pinch(_play.Next, 600, 360, 40f, 1000f, frames: 8);
            else _play.Input.Pinch(_play.Next, 600, 360, 1000f, 40f, frames: 8);
            // Twelve frames outlast the eight of a pinch, so one gesture is over before the next
            // is queued.
            _play.Frames(12);
            Assert.InRange(Wanted, Range.min, Range.max);
        }
        // Zooming in lowers the size, so it ends at the minimum.
        Assert.Equal(zoomsIn ? Range.min : Range.max, Wanted);
        Assert.True(zoomsIn ? Wanted < start : Wanted > start);
        // The camera eases to the clamped zoom and never beyond it.
        _play.Frames(120);
        Assert.Equal(Wanted, StarSystemPlay.Camera.OrthographicSize, 0.05f);
    }

    [Fact]
    public void A_small_wheel_turn_zooms_a_little_and_leaves_the_camera_in_range()
    {
        float start = Wanted;
        _play.Input.Wheel(_play.Next, 1);
        _play.Frames(3);
        Assert.True(Wanted < start && Wanted > Range.min, $"one notch took the zoom from {start} to {Wanted}");
    }

    [Fact]
    public void A_pinch_zoom_places_no_weapon_even_with_one_selected()
    {
        // A weapon has to be selected first, or the empty list below would prove nothing.
        _play.Press(Key.Digit3);
        _play.Input.Pinch(_play.Next, 640, 360, 100f, 600f, frames: 8);
        _play.Frames(12);
        Assert.Empty(Quarrin.Weapons.Weapon._weapons);
    }
}
