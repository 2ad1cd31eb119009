/*
 * Checks how the pause key and the speed brackets act on the engine's time scale and what the
 * on-screen text says about them. The constructor puts one TimeControl on a KeyboardField, which
 * feeds in key presses and runs frames. Pause and speed are kept apart: the engine's scale is 0
 * during a pause, while Speed holds the value to resume at. Further tests restore normal time,
 * remove the control and add a second one.
 */
using System.Numerics;
using Quarrin.SceneManagement;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Shatterfield.Game.Tests.Scenes;

public sealed class TimeControlTests : IDisposable
{
    private readonly KeyboardField _field = new();
    private readonly TimeControl _time;

    public TimeControlTests()
    {
        _time = new SceneObject(_field.engine, "Time").AddBehaviour<TimeControl>();
        // Lets the control start before a test presses its first key.
        _field.Frames(1);
    }

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Read from the engine and not from the control, so the tests see the effect on the world
    /// itself.
    /// </summary>
    private float Scale => _field.engine.Time.TimeScale;

    /// <summary>
    /// Turns each character into one key press, in order. An empty string gives no keys, and an
    /// unknown character throws, so a typing slip in the test data cannot pass unnoticed.
    /// </summary>
    private static Key[] Keys(string typed) => typed.Select(c => c switch
    {
        'P' => Key.P,
        '[' => Key.LeftBracket,
        ']' => Key.RightBracket,
        _ => throw new ArgumentException($"no key for '{c}'"),
    }).ToArray();

    [Fact]
    public void P_stops_the_world_and_P_again_resumes_it_at_the_speed_it_had()
    {
        // Slowed first, so that a resume at normal speed instead of the old one would show.
        _field.Press(Key.LeftBracket);
        Assert.Equal(0.5f, Scale);

        _field.Press(Key.P);
        Assert.Equal(0f, Scale);
        Assert.True(_time.IsPaused);
        float frozenAt = _field.engine.Time.Time;
        // Real time has to run on while game time stands still.
        double realBefore = _field.engine.Time.RealTimeSinceStart;
        _field.Frames(10);
        Assert.Equal(frozenAt, _field.engine.Time.Time);
        Assert.True(_field.engine.Time.RealTimeSinceStart > realBefore);

        _field.Press(Key.P);
        Assert.Equal(0.5f, Scale);
        Assert.False(_time.IsPaused);
    }

    /// <summary>
    /// Presses beyond a limit are not saved up: "[[[[]" goes 0.5, 0.25, 0.125, 0.125 and then 0.25.
    /// </summary>
    [Theory]
    [InlineData("[", 0.5f)]
    [InlineData("[[", 0.25f)]
    [InlineData("[[[", 0.125f)]
    [InlineData("[[[[[", 0.125f)]
    [InlineData("]", 1f)]
    [InlineData("[[[[]", 0.25f)]
    [InlineData("[[]]]]", 1f)]
    public void Brackets_halve_and_double_the_speed_between_an_eighth_and_normal(string typed, float expected)
    {
        _field.Press(Keys(typed));
        Assert.Equal(expected, Scale);
        Assert.Equal(expected, _time.Speed);
    }

    /// <summary>
    /// In "[P[[[" the speed goes from 0.5 to 0.25, 0.125 and stays at 0.125, all while the scale
    /// remains 0.
    /// </summary>
    [Theory]
    [InlineData("P[", 0.5f)]
    [InlineData("[P[[[", 0.125f)]
    [InlineData("[[P]", 0.5f)]
    public void Brackets_while_paused_stay_paused_and_set_the_speed_it_resumes_at(string typed, float resumesAt)
    {
        _field.Press(Keys(typed));
        Assert.Equal(0f, Scale);
        Assert.Equal(resumesAt, _time.Speed);
        _field.Press(Key.P);
        Assert.Equal(resumesAt, Scale);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("[", "Time × 1/2")]
    [InlineData("[[[", "Time × 1/8")]
    [InlineData("[]", "")]
    [InlineData("P", "Paused")]
    [InlineData("[[P", "Paused · Time × 1/4")]
    [InlineData("PP", "")]
    public void The_display_names_the_pause_and_the_speed_and_shows_nothing_at_normal_speed(string typed, string shown)
    {
        _field.Press(Keys(typed));
        Assert.Equal(shown, _time.Display!.Text);
    }

    [Fact]
    public void The_display_follows_keys_pressed_while_the_world_stands_still()
    {
        // The scale is 0 from here on, so the text cannot depend on game time passing.
        _field.Press(Key.P);
        Assert.Equal("Paused", _time.Display!.Text);
        _field.Press(Key.LeftBracket);
        Assert.Equal("Paused · Time × 1/2", _time.Display.Text);
        _field.Press(Key.RightBracket);
        Assert.Equal("Paused", _time.Display.Text);
    }

    [Fact]
    public void The_display_follows_a_scale_set_elsewhere()
    {
        _field.engine.Time.TimeScale = 0.25f;
        // The control was not told of the new scale; it finds it in the next frame.
        _field.Frames(1);
        Assert.Equal("Time × 1/4", _time.Display!.Text);
    }

    [Fact]
    public void The_display_sits_at_the_top_centre_of_the_window()
    {
        // Screen y counts up from the bottom, so the margin is taken off the height. The pivot is
        // the text's top centre, which makes it hang down from this point.
        Assert.Equal(new Vector2(KeyboardField.Width / 2f, KeyboardField.Height - _time.topMargin), _time.Display!.ScreenPosition);
        Assert.Equal(new Vector2(0.5f, 1f), _time.Display.Pivot);
    }

    [Fact]
    public void Restoring_normal_time_unpauses_at_full_speed_and_a_later_pause_resumes_at_full_speed()
    {
        _field.Press(Keys("[[P"));
        TimeControl.RestoreNormalTime();
        Assert.Equal(1f, Scale);
        // No frame has run since the call, so restoring must refresh the text itself.
        Assert.Equal("", _time.Display!.Text);

        // Pausing and resuming would bring back 1/4 if only the scale, and not the remembered
        // speed, had been reset.
        _field.Press(Keys("PP"));
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void Restoring_normal_time_without_a_time_control_sets_the_engines_scale_back()
    {
        SceneObject.Destroy(_time.SceneObject);
        _field.Frames(1);
        // Set after the control is gone, so only the static call below can bring the scale back.
        _field.engine.Time.TimeScale = 0f;
        TimeControl.RestoreNormalTime();
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void Leaving_the_scene_while_paused_leaves_the_next_one_at_normal_speed()
    {
        _field.Press(Key.P);
        SceneObject.Destroy(_time.SceneObject);
        _field.Frames(1);
        Assert.Equal(1f, Scale);
    }

    [Fact]
    public void A_second_time_control_leaves_and_the_first_keeps_the_keys()
    {
        var second = new SceneObject(_field.engine, "Time again");
        second.AddBehaviour<TimeControl>();
        _field.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(_time, TimeControl.instance);

        _field.Press(Key.LeftBracket);
        // One press gives one halving; if both controls took the key, the scale would be 0.25.
        Assert.Equal(0.5f, Scale);
    }

    /// <summary>
    /// 0.3 is no halving of 1 and 2 lies above it, so both read as plain numbers.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "1/2")]
    [InlineData(0.125f, "1/8")]
    [InlineData(0.3f, "0.3")]
    [InlineData(2f, "2")]
    public void Speeds_read_as_fractions_when_they_are_halvings(float speed, string name)
    {
        Assert.Equal(name, TimeControl.SpeedName(speed));
    }
}
