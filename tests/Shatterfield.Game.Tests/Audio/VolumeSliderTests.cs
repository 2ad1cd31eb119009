/*
 * Checks the two volume sliders and their icon buttons against a headless sound stage. The
 * constructor puts a canvas and an audio controller on the stage, and AddSlider then builds a
 * slider and a speaker icon and wires them to the behaviour under test. Tests drive it through the
 * slider's value, the icon's button or scripted keys, then read the mixer parameters, the stored
 * settings, the icon's sprite and the click source. Stored volumes must be set before AddSlider,
 * since the behaviour takes its starting value from them.
 */
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Audio;

[Collection("Engine")]
public sealed class VolumeSliderTests : IDisposable
{
    private static readonly Sprite On = new(new Texture2D(4, 4), name: "speaker on");
    private static readonly Sprite Off = new(new Texture2D(4, 4), name: "speaker off");

    private readonly SoundStage _stage = new();
    private readonly SceneObject _canvas;

    public VolumeSliderTests()
    {
        _canvas = new SceneObject(_stage.Engine, "Canvas");
        _canvas.AddBehaviour<UICanvas>();
        _stage.AddController(ClipBuilder.Sine("click", 0.2, 1000f, 0.5f));
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The type's name goes into both object names, so a music and an effects slider can share the
    /// canvas in one test.
    /// </summary>
    private T AddSlider<T>() where T : UISliderBase, new()
    {
        UIRect sliderRect = UIRect.Create(_canvas, typeof(T).Name, r => r.SizeDelta = new System.Numerics.Vector2(300f, 30f));
        // The range starts at 0.01, not zero: that is the muted value, and a logarithm of it stays
        // finite.
        Slider slider = sliderRect.SceneObject.AddBehaviour<Slider>(s =>
        {
            s.MinValue = 0.01f;
            s.MaxValue = 1f;
        });
        UIRect iconRect = UIRect.Create(_canvas, typeof(T).Name + " icon", r => r.SizeDelta = new System.Numerics.Vector2(30f, 30f));
        Image icon = iconRect.SceneObject.AddBehaviour<Image>();
        iconRect.SceneObject.AddBehaviour<Button>();
        T behaviour = iconRect.SceneObject.AddBehaviour<T>(b =>
        {
            b._slider = slider;
            b._icon = icon;
            b._audioOn = On;
            b._audioOff = Off;
        });
        // One frame passes with everything wired up before a test touches the slider.
        _stage.Frames(1);
        return behaviour;
    }

    /// <summary>
    /// Looked up afresh at each use; Single throws unless exactly one object has this name.
    /// </summary>
    private AudioSource Click => _stage.Engine.Objects.Single(o => o.Name == "Button audio").GetBehaviour<AudioSource>()!;

    private static void Press(UISliderBase slider) => slider.SceneObject.GetBehaviour<Button>()!.Click();

    [Fact]
    public void The_sliders_start_at_the_stored_volumes()
    {
        // The two stored values differ, so a slider reading the other one's key would fail.
        _stage.Settings.SetFloat(SaveGame.MusicVolumeKey, 0.3f);
        _stage.Settings.SetFloat(SaveGame.SfxVolumeKey, 0.7f);
        Assert.Equal(0.3f, AddSlider<UISliderMusic>()._slider!.Value);
        Assert.Equal(0.7f, AddSlider<UISliderSoundEffect>()._slider!.Value);
    }

    [Fact]
    public void Moving_a_slider_applies_its_volume_at_once_and_stores_it()
    {
        UISliderMusic music = AddSlider<UISliderMusic>();
        UISliderSoundEffect effects = AddSlider<UISliderSoundEffect>();
        music._slider!.Value = 0.25f;
        effects._slider!.Value = 0.5f;

        // The mixer works in decibels, 20 × log10(volume): 0.25 gives -12.04 and 0.5 gives -6.02.
        Assert.Equal(-12.04f, _stage.Parameter(SoundMixerLayout.MusicVolume), 2);
        Assert.Equal(-6.02f, _stage.Parameter(SoundMixerLayout.SfxVolume), 2);
        Assert.Equal(0.25f, _stage.Settings.GetFloat(SaveGame.MusicVolumeKey));
        Assert.Equal(0.5f, _stage.Settings.GetFloat(SaveGame.SfxVolumeKey));
    }

    [Theory]
    [InlineData(0.6f, 0.01f)]
    [InlineData(1f, 0.01f)]
    [InlineData(0.011f, 0.01f)]
    [InlineData(0.01f, 1f)]
    public void Pressing_the_icon_mutes_to_a_hundredth_or_restores_full_volume_never_the_volume_before(float before, float after)
    {
        // The press depends only on whether the value is above 0.01. From 0.6 it drops to 0.01,
        // and from 0.01 it jumps to 1, so an earlier 0.6 is not remembered.
        UISliderMusic music = AddSlider<UISliderMusic>();
        music._slider!.Value = before;
        Press(music);
        Assert.Equal(after, music._slider.Value);
        Assert.Equal(after, _stage.Settings.GetFloat(SaveGame.MusicVolumeKey));
        Assert.Same(after > 0.01f ? On : Off, music._icon!.Sprite);
    }

    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.01f, true)]
    public void Muting_the_effects_is_silent_and_unmuting_them_clicks(float before, bool clicks)
    {
        UISliderSoundEffect effects = AddSlider<UISliderSoundEffect>();
        effects._slider!.Value = before;
        Press(effects);
        // From 0.8 the press mutes, so no click plays; from 0.01 it restores the volume and the
        // click is heard.
        Assert.Equal(clicks, Click.IsPlaying);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(0.01f)]
    public void The_music_icon_clicks_both_ways(float before)
    {
        UISliderMusic music = AddSlider<UISliderMusic>();
        music._slider!.Value = before;
        Press(music);
        Assert.True(Click.IsPlaying);
    }

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.0101f, true)]
    [InlineData(0.5f, true)]
    public void The_icon_shows_the_speaker_off_at_a_hundredth_and_below(float value, bool on)
    {
        // The boundary belongs to the off side: exactly 0.01 shows the speaker off, while 0.0101
        // already shows it on.
        UISliderSoundEffect effects = AddSlider<UISliderSoundEffect>();
        effects._slider!.Value = value;
        Assert.Same(on ? On : Off, effects._icon!.Sprite);
    }

    [Theory]
    [InlineData(Key.Right, 0.5f, 0.6f)]
    [InlineData(Key.D, 0.5f, 0.6f)]
    [InlineData(Key.Left, 0.5f, 0.4f)]
    [InlineData(Key.A, 0.5f, 0.4f)]
    [InlineData(Key.Right, 0.95f, 1f)]
    [InlineData(Key.Left, 0.05f, 0.01f)]
    public void Holding_a_key_on_the_selected_slider_moves_it_a_hundredth_per_frame_within_its_range(Key key, float start, float end)
    {
        UISliderSoundEffect effects = AddSlider<UISliderSoundEffect>();
        effects._slider!.Value = start;
        // Selection goes to the slider's own object, not to the icon that carries the behaviour.
        _stage.UI.SetSelected(effects._slider.SceneObject);
        // The key is down for ten frames at 0.01 each, so 0.5 ends at 0.6. From 0.95 the sum would
        // be 1.05 and stops at 1; from 0.05 it stops at 0.01. Twelve frames take in the release as
        // well.
        int first = _stage.Engine.Time.FrameCount + 1;
        _stage.Script.KeyDown(first, key).KeyUp(first + 10, key);
        _stage.Frames(12);

        Assert.Equal(end, effects._slider.Value, 3);
        Assert.Equal(end, _stage.Settings.GetFloat(SaveGame.SfxVolumeKey), 3);
    }

    [Fact]
    public void A_held_key_leaves_a_slider_alone_while_it_is_not_selected()
    {
        UISliderSoundEffect effects = AddSlider<UISliderSoundEffect>();
        effects._slider!.Value = 0.5f;
        // Clearing the selection is the only difference from the held-key test above, so the
        // unchanged value comes from that alone.
        _stage.UI.SetSelected(null);
        int first = _stage.Engine.Time.FrameCount + 1;
        _stage.Script.KeyDown(first, Key.Right).KeyUp(first + 10, Key.Right);
        _stage.Frames(12);
        Assert.Equal(0.5f, effects._slider.Value);
    }
}
