/*
 * Presses a button in a headless stage and counts the mixer's playing voices just before and
 * after, first with the sound controller enabled and then disabled. The frame between setup and
 * the first press lets the new objects run once.
 */
using Quarrin.UI;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Audio;

[Collection("Engine")]
public class ButtonClickSoundTests
{
    [Fact]
    public void Every_button_press_clicks_while_the_sound_controller_is_enabled()
    {
        using var stage = new SoundStage();
        stage.AddCamera();
        AudioClip click = ClipBuilder.Sine("click", 0.05f, 2000f, 0.5f);
        var controller = stage.AddController(click);
        var buttonObject = new SceneObject(stage.Engine, "Button");
        var button = buttonObject.AddBehaviour<Button>();
        buttonObject.AddBehaviour<UIButton>();
        stage.Engine.RunFrame(SoundStage.FrameStep);

        int before = stage.Mixer.PlayingVoiceCount;
        button.Click();
        Assert.Equal(before + 1, stage.Mixer.PlayingVoiceCount);

        controller.Enabled = false;
        // This frame outlasts the 0.05-second click, so the first press no longer adds to the
        // count taken next.
        stage.Engine.RunFrame(0.2);
        int quiet = stage.Mixer.PlayingVoiceCount;
        button.Click();
        Assert.Equal(quiet, stage.Mixer.PlayingVoiceCount);
    }
}
