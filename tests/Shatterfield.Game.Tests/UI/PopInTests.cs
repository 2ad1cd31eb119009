/*
 * Checks how a ScaleTween pops a row of items in and out on real time. Panel builds a box with
 * child items and attaches the tween, and RunUntilIdle then steps fixed frames until the tween
 * rests and returns the time taken. The tests start a move with TriggerTransition: false flips a
 * resting panel between closed and open, while true asks only for closing. Results are read from
 * CheckOpen, the items' LocalScale, and their groups, buttons and active state.
 */
using Quarrin.Tween;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.UI;

/// <summary>The contents of a panel popping in one after another and out all together, on real time.</summary>
[Collection("Engine")]
public sealed class PopInTests : IDisposable
{
    /// <summary>
    /// Real seconds per frame. Timings are counted in whole steps, so the ranges below leave room
    /// for a step or two of rounding.
    /// </summary>
    private const double Step = 0.01;
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Items sit 100 apart and are 80 wide, so they do not overlap. Length is the time over which
    /// the item starts are spread: 0 starts them together. A group lets an item be hidden by alpha;
    /// without one the tween switches the whole object on and off.
    /// </summary>
    private ScaleTween Panel(int elements, float length, bool groups = false, bool buttons = false)
    {
        UIRect panel = _menu.Box("Weapons", 0, 0, 600, 100);
        var items = new SceneObject[elements];
        for (int i = 0; i < elements; i++)
        {
            UIRect item = _menu.Box("Weapon " + i, i * 100, 0, 80, 80, panel.SceneObject);
            if (groups) item.SceneObject.AddBehaviour<UIGroup>();
            if (buttons) item.SceneObject.AddBehaviour<Button>();
            items[i] = item.SceneObject;
        }
        return panel.SceneObject.AddBehaviour<ScaleTween>(t =>
        {
            t.length = length;
            t.objectsToTween = items;
        });
    }

    /// <summary>Runs frames until the tween rests (at most 10 real seconds); the real seconds it took.</summary>
    private double RunUntilIdle(Tween tween, Action? eachFrame = null)
    {
        // A tween that is already idle returns 0 without running a frame. One that never rests
        // comes back after about 10 seconds, so the caller's range check fails instead of the test
        // hanging.
        double elapsed = 0;
        while (!tween.CheckIdle() && elapsed < 10)
        {
            _menu.Frames(1, Step);
            elapsed += Step;
            eachFrame?.Invoke();
        }
        return elapsed;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(4f)]
    public void The_contents_pop_in_a_sixth_of_a_second_of_real_time_whatever_the_game_speed(float timeScale)
    {
        ScaleTween tween = Panel(3, 0f);
        _menu.Engine.Time.TimeScale = timeScale;

        // The time scale is set before the trigger, so the whole move runs under it. At a scale of
        // 0 the pop can finish only if it counts real time.
        tween.TriggerTransition(false);
        var scales = new List<float>();
        // The last item is sampled after every frame, so a NaN or infinity in mid-move is caught
        // even if the final scale is right.
        double took = RunUntilIdle(tween, () => scales.Add(tween.objectsToTween[2].LocalScale.X));

        // A sixth of a second is not a whole number of steps: 16 steps give 0.16 and 17 give 0.17.
        // The range from about 0.157 to 0.187 accepts either, and 18 as well.
        Assert.InRange(took, 1.0 / 6 - Step, 1.0 / 6 + 2 * Step);
        Assert.All(scales, s => Assert.True(float.IsFinite(s)));
        Assert.All(tween.objectsToTween, o => Assert.Equal(1f, o.LocalScale.X));
        Assert.True(tween.CheckOpen());
    }

    [Fact]
    public void Four_items_spread_over_four_tenths_start_a_tenth_apart()
    {
        // 0.4 s shared by 4 items gives starts at 0, 0.1, 0.2 and 0.3 s. The zero time scale below
        // shows that the stagger runs on real time too.
        ScaleTween tween = Panel(4, 0.4f);
        _menu.Engine.Time.TimeScale = 0f;
        var started = new double[4];
        // -1 marks an item not seen moving yet, because 0 is a valid start time.
        Array.Fill(started, -1);
        double now = 0;

        tween.TriggerTransition(false);
        RunUntilIdle(tween, () =>
        {
            for (int i = 0; i < 4; i++)
                if (started[i] < 0 && tween.transition[i] > 0f) started[i] = now;
            // The clock advances after the check, so the first frame counts as time 0. That offset
            // drops out, since the assertion compares differences from item 0.
            now += Step;
        });

        // Within one frame: the stagger clock adds up frame steps and may land a hair short of a whole item.
        for (int i = 1; i < 4; i++) Assert.InRange(started[i] - started[0], 0.1 * i - 1e-9, 0.1 * i + Step + 1e-9);
    }

    [Fact]
    public void Closing_shrinks_every_item_together_and_hides_them()
    {
        ScaleTween tween = Panel(4, 0.4f, groups: true);
        tween.TriggerTransition(false);
        RunUntilIdle(tween);

        tween.TriggerTransition(true);
        // After one frame of closing, equal scales show that no item waits for another.
        _menu.Frames(1, Step);
        float first = tween.objectsToTween[0].LocalScale.X;
        Assert.All(tween.objectsToTween, o => Assert.Equal(first, o.LocalScale.X));
        // Adds back the frame already run above. The total must be one pop of a sixth of a second;
        // with the opening's stagger the last item would start 0.3 s late and miss the range.
        double took = RunUntilIdle(tween) + Step;

        Assert.InRange(took, 1.0 / 6 - Step, 1.0 / 6 + 2 * Step);
        Assert.False(tween.CheckOpen());
        Assert.All(tween.objectsToTween, o =>
        {
            // An item with a group is hidden through it, and must also stop blocking the pointer
            // so that it does not swallow clicks while invisible.
            UIGroup group = o.GetBehaviour<UIGroup>()!;
            Assert.Equal(0f, group.Alpha);
            Assert.False(group.BlocksPointer);
        });
    }

    [Fact]
    public void Items_without_a_group_are_switched_on_to_open_and_off_once_closed()
    {
        ScaleTween tween = Panel(2, 0f);
        foreach (SceneObject o in tween.objectsToTween) o.SetActive(false);

        tween.TriggerTransition(false);
        // Checked before any frame runs: the trigger itself has to activate the items, or the
        // growth would not be visible.
        Assert.All(tween.objectsToTween, o => Assert.True(o.ActiveSelf));
        RunUntilIdle(tween);
        // False on an open panel closes it. The items go inactive by the time the tween rests.
        tween.TriggerTransition(false);
        RunUntilIdle(tween);

        Assert.All(tween.objectsToTween, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Buttons_are_off_while_their_items_shrink_and_back_on_once_open()
    {
        ScaleTween tween = Panel(2, 0f, groups: true, buttons: true);
        tween.TriggerTransition(false);
        RunUntilIdle(tween);
        Assert.All(tween.objectsToTween, o => Assert.True(o.GetBehaviour<Button>()!.Enabled));

        tween.TriggerTransition(true);
        // No frame has run yet, so the buttons must go off at the trigger and not when the
        // shrinking ends.
        Assert.All(tween.objectsToTween, o => Assert.False(o.GetBehaviour<Button>()!.Enabled));
        RunUntilIdle(tween);
        tween.TriggerTransition(false);
        RunUntilIdle(tween);

        Assert.All(tween.objectsToTween, o => Assert.True(o.GetBehaviour<Button>()!.Enabled));
    }

    [Fact]
    public void Asking_a_closed_panel_to_close_does_nothing_and_asking_twice_without_closing_opens_then_closes()
    {
        ScaleTween tween = Panel(2, 0f);

        // True on a closed panel must leave the tween idle, where false would have opened it.
        tween.TriggerTransition(true);
        Assert.True(tween.CheckIdle());
        Assert.False(tween.CheckOpen());

        tween.TriggerTransition(false);
        RunUntilIdle(tween);
        Assert.True(tween.CheckOpen());
        tween.TriggerTransition(false);
        RunUntilIdle(tween);
        Assert.False(tween.CheckOpen());
    }

    [Fact]
    public void A_trigger_while_the_items_are_moving_is_ignored()
    {
        ScaleTween tween = Panel(2, 0f);
        tween.TriggerTransition(false);
        // Two frames are 0.02 s of a move lasting about 0.167 s, so both triggers below arrive in
        // mid-move. If either were queued or obeyed, the panel would not end open.
        _menu.Frames(2, Step);

        tween.TriggerTransition(false);
        tween.TriggerTransition(true);
        RunUntilIdle(tween);

        Assert.True(tween.CheckOpen());
    }

    [Fact]
    public void A_start_delay_holds_back_only_the_first_opening_even_while_paused()
    {
        ScaleTween tween = Panel(1, 0f);
        // Expected times are 0.5 + 0.167 s for the first opening, then 0.167 s for the closing and
        // the same for the reopening, which shows that the delay is spent once.
        tween.delayTransition = 0.5f;
        _menu.Engine.Time.TimeScale = 0f;

        tween.TriggerTransition(false);
        double first = RunUntilIdle(tween);
        tween.TriggerTransition(false);
        double second = RunUntilIdle(tween);
        tween.TriggerTransition(false);
        double third = RunUntilIdle(tween);

        Assert.InRange(first, 0.5 + 1.0 / 6 - Step, 0.5 + 1.0 / 6 + 2 * Step);
        Assert.InRange(second, 1.0 / 6 - Step, 1.0 / 6 + 2 * Step);
        Assert.InRange(third, 1.0 / 6 - Step, 1.0 / 6 + 2 * Step);
    }

    [Fact]
    public void A_panel_without_items_finishes_at_once()
    {
        // With no items there is nothing to share the 0.4 s between, so the tween must neither
        // wait that long nor stall; one frame is enough to count as open.
        ScaleTween tween = Panel(0, 0.4f);

        tween.TriggerTransition(false);
        _menu.Frames(1, Step);

        Assert.True(tween.CheckIdle());
        Assert.True(tween.CheckOpen());
    }

    [Fact]
    public void The_items_follow_the_authored_curve()
    {
        ScaleTween tween = Panel(1, 0f);
        // The middle key overshoots to 1.2, a value that a plain ramp from 0 to 1 never reaches.
        tween.scaleInCurve = new Shatterfield.Engine.Rendering.Curve(
            new Shatterfield.Engine.Rendering.CurveKey(0f, 0f),
            new Shatterfield.Engine.Rendering.CurveKey(0.5f, 1.2f),
            new Shatterfield.Engine.Rendering.CurveKey(1f, 1f));

        tween.TriggerTransition(false);
        // One twelfth of a second is half of the sixth that a pop lasts, so this single frame
        // lands on the curve's key at 0.5.
        _menu.Frames(1, 1.0 / 12);

        Assert.Equal(1.2f, tween.objectsToTween[0].LocalScale.X, 3);
        RunUntilIdle(tween);
        Assert.Equal(1f, tween.objectsToTween[0].LocalScale.X);
    }
}
