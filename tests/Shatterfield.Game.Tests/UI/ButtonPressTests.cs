/*
 * Presses buttons by mouse, touch and Enter and checks two outcomes: how often the static event
 * UIButton.onUIButtonPressedE fires, and whether a button's own OnButtonPressed runs. The
 * constructor subscribes Count to the event and Dispose takes it off again, so _heard holds what
 * one test heard; xUnit makes a new instance for each test case. Tests build a widget through
 * MenuFixture, run a frame, then send input at window positions measured from the bottom-left.
 */
using System.Numerics;
using Quarrin.UI;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.UI;

[Collection("Engine")]
public sealed class ButtonPressTests : IDisposable
{
    /// <summary>
    /// Samples the listener count after the base call and before counting its own press, so a
    /// sample of 1 shows that the event had already been raised when the button's own action ran.
    /// </summary>
    private sealed class CountingButton : UIButton
    {
        public int Presses;
        /// <summary>
        /// Starts at -1, and returns to it when Heard is null, so "not sampled" cannot be mistaken
        /// for a real count of 0.
        /// </summary>
        public int HeardBeforeOwnAction = -1;
        public Func<int>? Heard;

        public override void OnButtonPressed()
        {
            base.OnButtonPressed();
            HeardBeforeOwnAction = Heard?.Invoke() ?? -1;
            Presses++;
        }
    }

    /// <summary>
    /// Throws only after the base call has returned, so the failure comes from the button's own
    /// action alone.
    /// </summary>
    private sealed class FailingButton : UIButton
    {
        public override void OnButtonPressed()
        {
            base.OnButtonPressed();
            throw new InvalidOperationException("broken action");
        }
    }

    private readonly MenuFixture _menu = new();
    private int _heard;

    /// <summary>
    /// The event is static and would keep this instance alive and counting in later tests, hence
    /// the matching removal in Dispose.
    /// </summary>
    public ButtonPressTests() => UIButton.onUIButtonPressedE += Count;

    public void Dispose()
    {
        UIButton.onUIButtonPressedE -= Count;
        _menu.Dispose();
    }

    private void Count() => _heard++;

    public enum Press
    {
        Mouse,
        Touch,
        Enter,
    }

    /// <summary>
    /// The position matters only to mouse and touch, and the button only to Enter, which acts on
    /// the selection instead of a place on screen.
    /// </summary>
    private void PressAt(Press how, Button button, Vector2 at)
    {
        switch (how)
        {
            case Press.Mouse:
                _menu.Click(at);
                break;
            case Press.Touch:
                _menu.Touch(3, at);
                break;
            default:
                // Selecting has to come first, because the key press carries no target of its own.
                button.Select();
                _menu.PressKey(Key.Enter);
                break;
        }
    }

    [Theory]
    [InlineData(Press.Mouse)]
    [InlineData(Press.Touch)]
    [InlineData(Press.Enter)]
    public void A_press_raises_the_button_event_once_and_runs_the_buttons_own_action_after_it(Press how)
    {
        Button button = _menu.Control<Button>("Play", 100, 100, 200, 80);
        // The lambda reads the field each time it is called, so it reports the count at the moment
        // of the press and not the 0 of this line.
        CountingButton play = button.SceneObject.AddBehaviour<CountingButton>(b => b.Heard = () => _heard);
        _menu.Frames();

        // The button spans x 100 to 300 and y 100 to 180, so (150, 130) lies inside it.
        PressAt(how, button, new Vector2(150, 130));

        Assert.Equal(1, _heard);
        Assert.Equal(1, play.Presses);
        Assert.Equal(1, play.HeardBeforeOwnAction);
    }

    [Fact]
    public void A_press_beside_the_button_raises_nothing()
    {
        Button button = _menu.Control<Button>("Play", 100, 100, 200, 80);
        button.SceneObject.AddBehaviour<UIButton>();
        _menu.Frames();

        _menu.Click(new Vector2(500, 500));
        _menu.Touch(2, new Vector2(50, 50));

        Assert.Equal(0, _heard);
    }

    [Fact]
    public void A_button_that_is_not_interactable_raises_nothing()
    {
        Button button = _menu.Control<Button>("Play", 100, 100, 200, 80);
        button.SceneObject.AddBehaviour<UIButton>();
        button.Interactable = false;
        _menu.Frames();

        _menu.Click(new Vector2(150, 130));

        Assert.Equal(0, _heard);
    }

    /// <summary>
    /// The two sides of a press come apart on a toggle: two clicks turn it on and off and raise the
    /// event twice, yet OnButtonPressed is not reached, so Presses stays 0.
    /// </summary>
    [Fact]
    public void Switching_a_toggle_that_carries_a_button_clicks_both_ways_without_pressing_the_button()
    {
        Toggle toggle = _menu.Control<Toggle>("Sound", 100, 100, 80, 80);
        CountingButton sound = toggle.SceneObject.AddBehaviour<CountingButton>();
        _menu.Frames();

        _menu.Click(new Vector2(140, 140));
        Assert.True(toggle.IsOn);
        _menu.Click(new Vector2(140, 140));

        Assert.False(toggle.IsOn);
        Assert.Equal(2, _heard);
        Assert.Equal(0, sound.Presses);
    }

    [Fact]
    public void A_failing_listener_neither_stops_the_press_nor_the_other_listeners()
    {
        UIButton.UIButtonPressedHandler failing = () => throw new InvalidOperationException("broken listener");
        UIButton.onUIButtonPressedE += failing;
        // The listeners now run as Count, failing, Count. Reaching 2 proves that the one behind
        // the exception was still called, which a plain multicast invoke would not do, as it stops
        // at the first throw.
        UIButton.onUIButtonPressedE += Count;
        try
        {
            Button button = _menu.Control<Button>("Play", 100, 100, 200, 80);
            CountingButton play = button.SceneObject.AddBehaviour<CountingButton>();
            _menu.Frames();

            _menu.Click(new Vector2(150, 130));

            Assert.Equal(2, _heard);
            Assert.Equal(1, play.Presses);
            Assert.Contains(_menu.Logged, l => l.Contains("broken listener"));
        }
        finally
        {
            // Runs even when an assertion fails, so the throwing listener cannot leak into other
            // tests. This removes one of the two Count entries and Dispose removes the other.
            UIButton.onUIButtonPressedE -= failing;
            UIButton.onUIButtonPressedE -= Count;
        }
    }

    [Fact]
    public void A_failing_press_action_is_reported_and_the_button_keeps_working()
    {
        Button button = _menu.Control<Button>("Reset", 100, 100, 200, 80);
        button.SceneObject.AddBehaviour<FailingButton>();
        _menu.Frames();

        _menu.Click(new Vector2(150, 130));
        // The second click shows that the first exception did not disable the button. Each failure
        // must log its own line, with both the exception text and the scene object's quoted name.
        _menu.Click(new Vector2(150, 130));

        Assert.Equal(2, _heard);
        Assert.Equal(2, _menu.Logged.Count(l => l.Contains("broken action") && l.Contains("\"Reset\"")));
    }

    [Fact]
    public void A_destroyed_button_no_longer_raises_the_event_through_its_widget()
    {
        Button button = _menu.Control<Button>("Play", 100, 100, 200, 80);
        UIButton play = button.SceneObject.AddBehaviour<UIButton>();
        _menu.Frames();
        // Only the UIButton goes; the engine's Button stays on the object, so Click below still
        // works on a live widget that must no longer lead to the event.
        play.DestroyBehaviour();
        _menu.Frames();

        button.Click();

        Assert.Equal(0, _heard);
    }
}
