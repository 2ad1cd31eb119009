/*
 * Checks a WindowTween that resizes a panel one axis at a time and hands over to a ScaleTween on
 * the same object for the contents. The constructor builds a closed window with two hidden items
 * and a button image, then runs a frame. Tests call TriggerTransition or click a button, and step
 * real time with RunUntil until a condition such as Rests holds. Finish events are collected in
 * _finished, which shows who reported and in what state.
 */
using System.Numerics;
using Quarrin.Tween;
using Quarrin.UI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.UI;

/// <summary>A weapon window that grows in width, then height, then pops its contents in; and closes in reverse.</summary>
[Collection("Engine")]
public sealed class WindowOpeningTests : IDisposable
{
    private const double Step = 0.01;
    /// <summary>
    /// At the constructor's speed of 1000 units a second, the 360 units of width between these
    /// sizes take 0.36 s and the 260 of height take 0.26 s.
    /// </summary>
    private static readonly Vector2 Closed = new(40, 40);
    private static readonly Vector2 Open = new(400, 300);

    private readonly MenuFixture _menu = new();
    private readonly WindowTween _window;
    private readonly ScaleTween _contents;
    private readonly Image _button;
    private readonly Image _icon;
    /// <summary>
    /// Filled by the window's finish event and, under a "button " prefix, by that of a window
    /// button, so tests can tell which one fired.
    /// </summary>
    private readonly List<string> _finished = new();

    public WindowOpeningTests()
    {
        UIRect buttonRect = _menu.Box("Explosives button", 1000, 0, 80, 80);
        _button = buttonRect.SceneObject.GetBehaviour<Image>()!;
        _icon = _menu.Box("Icon", 10, 10, 60, 60, buttonRect.SceneObject).SceneObject.GetBehaviour<Image>()!;
        UIRect panel = _menu.Box("Explosives", 0, 0, Closed.X, Closed.Y);
        var items = new SceneObject[2];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = _menu.Box("Weapon " + i, 0, 0, 30, 30, panel.SceneObject).SceneObject;
            // The items start hidden, to match a contents tween that starts closed.
            items[i].AddBehaviour<UIGroup>(g => g.SetShown(false));
        }
        // The window is handed no reference to this tween; it has to find it on the object they
        // share.
        _contents = panel.SceneObject.AddBehaviour<ScaleTween>(t => t.objectsToTween = items);
        _window = panel.SceneObject.AddBehaviour<WindowTween>(w =>
        {
            w.rectSize = Open;
            w.tweenSpeed = 1000f;
            w.buttonImage = _button;
            w.iconImage = _icon;
            w.onFinishedEvent.Add(() => _finished.Add(w.IsOpen ? "opened" : "closed"));
        });
        _menu.Frames();
    }

    public void Dispose() => _menu.Dispose();

    private Vector2 Size => _window.SceneObject.GetBehaviour<UIRect>()!.Size;

    /// <summary>
    /// Tests the condition before each frame, so one that already holds returns 0. After 10 seconds
    /// it gives up without failing, and callers have to assert the end state themselves. Conditions
    /// may hold assertions of their own, which then run between frames.
    /// </summary>
    private double RunUntil(Func<bool> done)
    {
        double elapsed = 0;
        while (!done() && elapsed < 10)
        {
            _menu.Frames(1, Step);
            elapsed += Step;
            Assert.True(float.IsFinite(Size.X) && float.IsFinite(Size.Y));
        }
        return elapsed;
    }

    /// <summary>
    /// The window and its contents have separate tweens, so both must be idle before the whole can
    /// count as resting.
    /// </summary>
    private bool Rests() => _window.currentState == Tween.CurrentState.Idle && _contents.CheckIdle();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void The_window_grows_in_width_then_height_then_pops_its_contents_on_real_time(float timeScale)
    {
        _menu.Engine.Time.TimeScale = timeScale;

        _window.TriggerTransition(false);
        // The three waits follow one another, so each time covers one phase and starts where the
        // last ended. Overshoot in one phase shortens the next, which is why the later ranges are
        // wider.
        double widthDone = RunUntil(() =>
        {
            // Height waits for the width, and the contents wait for the whole window.
            if (Size.X < Open.X) Assert.Equal(Closed.Y, Size.Y);
            if (Size.Y < Open.Y) Assert.False(_contents.CheckOpen());
            return Size.X >= Open.X;
        });
        double heightDone = RunUntil(() => Size.Y >= Open.Y);
        double contentsDone = RunUntil(Rests);

        Assert.InRange(widthDone, 0.36 - Step, 0.36 + Step);
        Assert.InRange(heightDone, 0.26 - 2 * Step, 0.26 + 2 * Step);
        Assert.InRange(contentsDone, 1.0 / 6 - Step, 1.0 / 6 + 3 * Step);
        Assert.Equal(Open, Size);
        Assert.True(_contents.CheckOpen());
        Assert.All(_contents.objectsToTween, o => Assert.Equal(1f, o.GetBehaviour<UIGroup>()!.Alpha));
        Assert.Equal(["opened"], _finished);
    }

    [Fact]
    public void Closing_pops_the_contents_out_first_then_shrinks_height_then_width()
    {
        _window.TriggerTransition(false);
        RunUntil(Rests);
        // Drops the "opened" entry, so that the list checked below holds what the closing
        // reported.
        _finished.Clear();

        // False on an open window closes it.
        _window.TriggerTransition(false);
        RunUntil(() =>
        {
            // The window keeps its size until the contents are out, and its width until the height is down.
            if (_contents.CheckOpen() || !_contents.CheckIdle()) Assert.Equal(Open, Size);
            if (Size.Y > Closed.Y) Assert.Equal(Open.X, Size.X);
            return Rests();
        });

        Assert.Equal(Closed, Size);
        Assert.Equal(["closed"], _finished);
        Assert.All(_contents.objectsToTween, o => Assert.Equal(0f, o.GetBehaviour<UIGroup>()!.Alpha));
    }

    [Fact]
    public void The_window_button_and_its_icon_light_up_while_open()
    {
        _window.TriggerTransition(false);
        // Read straight after the trigger: the colours follow the request and do not wait for the
        // window to finish growing.
        Assert.Equal(MenuFixture.Selected, _button.Colour);
        Assert.Equal(MenuFixture.SelectedIcon, _icon.Colour);
        RunUntil(Rests);

        _window.TriggerTransition(false);

        Assert.Equal(MenuFixture.Default, _button.Colour);
        Assert.Equal(MenuFixture.DefaultIcon, _icon.Colour);
    }

    [Fact]
    public void A_trigger_while_the_contents_are_still_popping_in_is_ignored()
    {
        _window.TriggerTransition(false);
        // Stops at the first frame in which the contents move. The window already has its full
        // size by then, yet the closing request below must be dropped.
        RunUntil(() => !_contents.CheckIdle());

        _window.TriggerTransition(true);
        RunUntil(Rests);

        Assert.True(_window.IsOpen);
        Assert.Equal(Open, Size);
        Assert.True(_contents.CheckOpen());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_window_without_a_usable_speed_jumps_open_and_never_reads_not_a_number(float speed)
    {
        _window.tweenSpeed = speed;
        // With game time stopped, the jump and the pop of the contents still have to complete.
        _menu.Engine.Time.TimeScale = 0f;

        _window.TriggerTransition(false);
        double took = RunUntil(Rests);

        Assert.Equal(Open, Size);
        // The limit of about 0.197 s covers just the pop of the contents, leaving no time for the
        // window to grow.
        Assert.InRange(took, 0, 1.0 / 6 + 3 * Step);
    }

    /// <summary>
    /// Makes the window's button clickable and wires it to the window. The exit flag marks it as a
    /// closing button. Callers need to run a frame afterwards, before they click.
    /// </summary>
    private UIButtonTriggerTween WindowButton(bool exit)
    {
        Button button = _button.SceneObject.AddBehaviour<Button>();
        return button.SceneObject.AddBehaviour<UIButtonTriggerTween>(b =>
        {
            b.windowTween = _window;
            b.exitTween = exit;
            b.onFinishedTweenEvent.Add(() => _finished.Add("button " + (_window.IsOpen ? "opened" : "closed")));
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_button_opens_a_closed_window_even_when_it_is_the_closing_button(bool exit)
    {
        WindowButton(exit);
        int clicks = 0;
        // Kept in a variable so that the same delegate can be removed again.
        UIButton.UIButtonPressedHandler count = () => clicks++;
        UIButton.onUIButtonPressedE += count;
        try
        {
            _menu.Frames();
            _menu.Click(new Vector2(1040, 40));
            RunUntil(Rests);
        }
        finally
        {
            // The event is static and outlives the test. Without this removal, even after a
            // failure, later tests would go on calling the handler.
            UIButton.onUIButtonPressedE -= count;
        }

        Assert.True(_window.IsOpen);
        Assert.Equal(1, clicks);
        // The constructor's listener would have added "opened". Its absence shows that an opening
        // started by a button reports to the button's event instead.
        Assert.Equal(["button opened"], _finished);
    }

    [Fact]
    public void A_window_button_with_its_own_image_becomes_the_button_the_window_lights()
    {
        Image other = _menu.Box("Other button", 800, 0, 80, 80).SceneObject.GetBehaviour<Image>()!;
        other.SceneObject.AddBehaviour<Button>();
        other.SceneObject.AddBehaviour<UIButtonTriggerTweenImage>(b =>
        {
            b.windowTween = _window;
            // The window was set up with _button as its image. The click must swap in this one
            // before the window lights it.
            b.image = other;
        });
        _menu.Frames();

        _menu.Click(new Vector2(840, 40));

        Assert.Same(other, _window.buttonImage);
        Assert.Equal(MenuFixture.Selected, other.Colour);
    }

    [Fact]
    public void A_window_without_contents_is_reported_once_and_still_opens_and_closes()
    {
        UIRect bare = _menu.Box("Bare", 500, 500, 10, 10);
        WindowTween window = bare.SceneObject.AddBehaviour<WindowTween>(w => w.rectSize = new Vector2(100, 100));
        _menu.Frames();

        window.TriggerTransition(false);
        // Waits on this window alone, because Rests looks at the fixture's main window.
        RunUntil(() => window.currentState == Tween.CurrentState.Idle);
        window.TriggerTransition(false);
        RunUntil(() => window.currentState == Tween.CurrentState.Idle);

        Assert.Equal(new Vector2(10, 10), bare.Size);
        // Two full transitions ran, yet the message may appear once.
        Assert.Single(_menu.Logged, l => l.Contains("no ScaleTween"));
    }

    [Fact]
    public void A_long_frame_at_the_default_speed_lands_exactly_on_the_open_size_and_back()
    {
        // One frame of 0.25 s allows 1875 units of travel, far more than the 360 and 260 needed.
        // Both axes must finish in that frame and stop at the target without overshooting.
        _window.tweenSpeed = 7500f;

        _window.TriggerTransition(false);
        _menu.Frames(1, 0.25);
        Assert.Equal(Open, Size);
        RunUntil(Rests);
        _window.TriggerTransition(false);
        RunUntil(() => _contents.CheckIdle());
        // The contents went out in small steps above; these long frames are for the height and
        // then the width.
        _menu.Frames(2, 0.25);

        Assert.Equal(Closed, Size);
        Assert.True(Rests());
    }
}
