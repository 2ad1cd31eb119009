using Quarrin.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Audio;

/// <summary>The sound switch with and without a sound device to play on.</summary>
[Collection("Engine")]
public sealed class SoundSwitchDeviceTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls Stage, hence the null check in Dispose.
    /// </summary>
    private SoundStage? _stage;
    private Label _text = null!;
    private Image _icon = null!;

    public void Dispose()
    {
        _stage?.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Keeps the stage in the field so that Dispose takes it down even when the test fails half
    /// way.
    /// </summary>
    private SoundStage Stage(StandInDevice device) => _stage = new SoundStage(device: device);

    /// <summary>
    /// Columns are attached, stored choice, icon key, text and the reason shown on failure. The
    /// text is "No device" for both choices without a device, so there only the icon tells on from
    /// off.
    /// </summary>
    public static TheoryData<bool, int, string, string, string> DeviceLooks => new()
    {
        { true, 1, "on", "Sound on", "with a device, the plain icons and the stored state" },
        { true, 0, "off", "Sound off", "with a device, the plain icons and the stored state" },
        { false, 1, "on, no device", "No device", "without one, the icon says so and still tells on from off" },
        { false, 0, "off, no device", "No device", "without one, the icon says so and still tells on from off" },
    };

    [Theory]
    [MemberData(nameof(DeviceLooks))]
    public void The_switch_shows_whether_a_sound_device_plays(bool attached, int stored, string icon, string text, string why)
    {
        var stage = Stage(new StandInDevice { Attached = attached });
        // Stored before the button exists, so its first look already has to follow the setting.
        stage.Settings.SetInt(SaveGame.EnableSoundKey, stored);
        UIButtonAudio audio = AddDeviceAwareButton(stage);

        stage.Frames(2);

        Assert.True(_sprites[icon] == _icon.Sprite, $"{why}: shows {_icon.Sprite?.Name}, not {icon}");
        Assert.Equal(text, _text.Text);
        Assert.Equal(!attached, audio.ShowsNoDevice);
    }

    [Fact]
    public void Without_a_device_a_press_still_switches_and_stores_the_choice_and_the_look_follows_a_device_that_goes()
    {
        var device = new StandInDevice();
        var stage = Stage(device);
        UIButtonAudio audio = AddDeviceAwareButton(stage);
        Button button = audio.SceneObject.GetBehaviour<Button>()!;
        stage.Frames(2);
        Assert.Same(_sprites["on"], _icon.Sprite);

        device.Attached = false;
        // No press happens here; a frame alone must make the button notice that the device has
        // gone.
        stage.Frames(1);
        Assert.Same(_sprites["on, no device"], _icon.Sprite);

        button.Click();
        // Checked without running a frame, so the press itself has to update the icon.
        Assert.Same(_sprites["off, no device"], _icon.Sprite);
        // A second settings object reads the same folder, which shows the choice was written out
        // and not just held in memory. The default of -1 would reveal a missing entry.
        Assert.Equal(0, new StoredSettings(stage.Folder).GetInt(SaveGame.EnableSoundKey, -1));

        // Once the device is back, the choice made without it still holds and the plain "off" icon
        // appears.
        device.Attached = true;
        stage.Frames(1);
        Assert.Same(_sprites["off"], _icon.Sprite);
        Assert.Equal("Sound off", _text.Text);
        Assert.False(audio.ShowsNoDevice);
    }

    /// <summary>
    /// The keys are the icon names used in DeviceLooks, and each sprite carries its key as its name
    /// for the failure message.
    /// </summary>
    private readonly Dictionary<string, Sprite> _sprites = new[] { "on", "off", "on, no device", "off, no device" }
        .ToDictionary(name => name, name => new Sprite(new Texture2D(2, 2), name: name));

    private UIButtonAudio AddDeviceAwareButton(SoundStage stage)
    {
        var holder = new SceneObject(stage.Engine, "Sound");
        _text = new SceneObject(stage.Engine, "Text").AddBehaviour<Label>();
        _icon = new SceneObject(stage.Engine, "Icon").AddBehaviour<Image>();
        holder.AddBehaviour<Button>();
        return holder.AddBehaviour<UIButtonAudio>(b =>
        {
            b.audioText = _text;
            b.audioIcon = _icon;
            b.audioOnSprite = _sprites["on"];
            b.audioOffSprite = _sprites["off"];
            b.audioOnNoDeviceSprite = _sprites["on, no device"];
            b.audioOffNoDeviceSprite = _sprites["off, no device"];
            b.audioNoDeviceText = "No device";
        });
    }
}
