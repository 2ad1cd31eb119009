/*
 * Runs the sound button and the sound controller on a headless SoundStage and judges the outcome
 * mostly by the mixer's peak meter, where silence means exactly the meter floor. A test stores the
 * switch before the controller and button are added, or presses the button afterwards, then plays
 * a tone through PeakWhilePlaying. AddButton fills _text and _icon, so it must run before they are
 * read. xUnit makes a new instance, and with it a new stage, for each test case and disposes it
 * afterwards.
 */
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Audio;

/// <summary>The sound button and the stored "enableSound" switch: everything the game plays goes quiet while it is off.</summary>
[Collection("Engine")]
public sealed class SoundSwitchTests : IDisposable
{
    private readonly SoundStage _stage = new();
    private readonly Sprite _on = new(new Texture2D(2, 2), name: "on");
    private readonly Sprite _off = new(new Texture2D(2, 2), name: "off");
    private readonly AudioClip _tone = ClipBuilder.Sine("tone", 0.5f, 440f, 0.5f);
    private Label _text = null!;
    private Image _icon = null!;

    /// <summary>
    /// The test tone is played at the origin, where this camera also stands, so distance plays no
    /// part in the measured peak.
    /// </summary>
    public SoundSwitchTests() => _stage.AddCamera();

    public void Dispose() => _stage.Dispose();

    private (UIButtonAudio Audio, Button Button) AddButton()
    {
        var holder = new SceneObject(_stage.Engine, "Sound");
        _text = new SceneObject(_stage.Engine, "Text").AddBehaviour<Label>();
        _icon = new SceneObject(_stage.Engine, "Icon").AddBehaviour<Image>();
        Button button = holder.AddBehaviour<Button>();
        UIButtonAudio audio = holder.AddBehaviour<UIButtonAudio>(b =>
        {
            b.audioText = _text;
            b.audioIcon = _icon;
            b.audioOnSprite = _on;
            b.audioOffSprite = _off;
        });
        return (audio, button);
    }

    /// <summary>
    /// The two frames up front let a fresh controller or a button press take effect, and the meter
    /// reset drops whatever was heard before. The peak then covers just the ten frames, 0.2 s,
    /// after the tone starts.
    /// </summary>
    private double PeakWhilePlaying()
    {
        _stage.Frames(2);
        _stage.Mixer.ResetMeters();
        AudioController.PlaySound3D(_tone, Vector3.Zero);
        _stage.Frames(10);
        return _stage.Mixer.PeakDbfs;
    }

    /// <summary>
    /// Of the whole numbers tried, 1 means on while 0 and 7 mean off; a missing value or a text
    /// counts as on.
    /// </summary>
    public static TheoryData<Action<StoredSettings>, bool> StoredStates => new()
    {
        { _ => { }, true },
        { s => s.SetInt(SaveGame.EnableSoundKey, 1), true },
        { s => s.SetInt(SaveGame.EnableSoundKey, 0), false },
        { s => s.SetInt(SaveGame.EnableSoundKey, 7), false },
        // Not a whole number: the switch was never set by the game, so sound stays on.
        { s => s.SetString(SaveGame.EnableSoundKey, "off"), true },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void The_stored_switch_decides_what_the_button_shows_and_whether_anything_is_heard(Action<StoredSettings> store, bool heard)
    {
        // Stored before the controller and button exist, so what they show and play comes from the
        // settings and not from a press.
        store(_stage.Settings);
        _stage.AddController();
        AddButton();

        double peak = PeakWhilePlaying();

        Assert.Equal(heard, SaveGame.IsSoundEnabled());
        Assert.Equal(heard ? "Sound on" : "Sound off", _text.Text);
        Assert.Same(heard ? _on : _off, _icon.Sprite);
        // A heard tone need only land in a wide band, but a muted one must read the floor exactly,
        // so even a faint leak fails.
        if (heard) Assert.InRange(peak, -30.0, 0.0);
        else Assert.Equal(Decibels.MeterFloorDbfs, peak);
    }

    [Fact]
    public void A_press_switches_sound_off_and_the_next_back_on_keeping_the_volumes_and_the_choice_on_disk()
    {
        // Half volume differs from the full volume used when nothing is stored, so a press that
        // reset the volume would be noticed.
        _stage.Settings.SetFloat(SaveGame.SfxVolumeKey, 0.5f);
        AudioController controller = _stage.AddController();
        (UIButtonAudio audio, Button button) = AddButton();
        _stage.Frames(2);
        float effects = _stage.Parameter(SoundMixerLayout.SfxVolume);

        button.Click();
        Assert.False(audio.ShowsSoundOn);
        // A second StoredSettings on the same folder sees only what is on disk, so the press
        // itself must have saved; -1 would mean the key is missing.
        Assert.Equal(0, new StoredSettings(_stage.Folder).GetInt(SaveGame.EnableSoundKey, -1));
        Assert.Equal(Decibels.MeterFloorDbfs, PeakWhilePlaying());
        Assert.Equal(effects, _stage.Parameter(SoundMixerLayout.SfxVolume));
        Assert.Equal(0.5f, SaveGame.GetSfxVolume());

        button.Click();
        Assert.True(audio.ShowsSoundOn);
        Assert.Equal(1, new StoredSettings(_stage.Folder).GetInt(SaveGame.EnableSoundKey, -1));
        // The stored half volume takes about 6 dB off the tone, hence a lower bound than in the
        // stored-state test.
        Assert.True(PeakWhilePlaying() > -40.0, "sound comes back when switched on");
        Assert.Same(controller, AudioController.instance);
    }

    [Fact]
    public void Sound_switched_off_stays_off_for_the_next_scenes_sound_controller()
    {
        _stage.AddController();
        (_, Button button) = AddButton();
        _stage.Frames(2);
        button.Click();

        // The mixer outlives the scene; the next scene's controller starts from the stored switch.
        _stage.Mixer.Master.VolumeDb = 0f;
        // With the master opened by hand above, silence at the end shows that the new controller
        // applied the stored switch itself.
        SceneObject.Destroy(AudioController.instance!.SceneObject);
        _stage.Frames(1);
        _stage.AddController();

        Assert.Equal(Decibels.MeterFloorDbfs, PeakWhilePlaying());
    }

    [Fact]
    public void Switching_sound_back_on_is_heard_as_its_click()
    {
        _stage.Settings.SetInt(SaveGame.EnableSoundKey, 0);
        _stage.AddController(ClipBuilder.Sine("click", 0.1f, 1500f, 0.5f));
        (_, Button button) = AddButton();
        _stage.Frames(3);
        _stage.Mixer.ResetMeters();

        // The press must lift the mute in time for its own click, or the meter, reset just before,
        // would stay at the floor.
        button.Click();
        _stage.Frames(5);

        Assert.InRange(_stage.Mixer.PeakDbfs, -20.0, 0.0);
    }

    [Fact]
    public void Every_press_clicks_and_announces_itself_once()
    {
        int clicks = 0, announced = 0;
        // Kept in a variable so that the finally block can remove the same delegate: the event is
        // static and outlives this test.
        Quarrin.UI.UIButton.UIButtonPressedHandler click = () => clicks++;
        UIButtonAudio.onButtonPressedE += () => announced++;
        Quarrin.UI.UIButton.onUIButtonPressedE += click;
        try
        {
            (_, Button button) = AddButton();
            _stage.Frames(1);
            button.Click();
            button.Click();
        }
        finally
        {
            Quarrin.UI.UIButton.onUIButtonPressedE -= click;
        }
        Assert.Equal(2, clicks);
        Assert.Equal(2, announced);
        // With nothing stored sound starts on, so two presses go off and on again.
        Assert.True(SaveGame.IsSoundEnabled());
    }
}
