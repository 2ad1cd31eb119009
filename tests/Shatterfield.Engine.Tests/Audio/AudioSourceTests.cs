/*
 * Drives audio sources through whole engine frames and checks what reaches the output. Most tests
 * build an AudioEngine first, add a source with AddSource, run frames of 0.02 s and then compare
 * LastHeard with a level worked out from the clip, volume and distance. Constant clips make that
 * level independent of the moment it is read. The tests also follow the life of the voice behind a
 * source: when it is created, moved, stopped, copied and released.
 */
using System.Numerics;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Audio;

[Collection(AudioLogCollection.Name)]
public class AudioSourceTests
{
    /// <summary>Moves its object in the last behaviour phase, so only a follow done after it sees the final place.</summary>
    private sealed class Drifter : SceneBehaviour
    {
        /// <summary>
        /// Added once per frame whatever the frame time, so the distance travelled is the number of
        /// frames times this step.
        /// </summary>
        public Vector3 Step { get; set; }

        protected override void OnAfterFrame() => SceneObject.Position += Step;
    }

    /// <summary>
    /// Builds an object with a source that plays by default. The settings are made inside the
    /// AddBehaviour callback so that they are in place when the source starts, and configure runs
    /// last so that a test can override them, as the "radio" test does with PlayOnEnable.
    /// </summary>
    private static AudioSource AddSource(string name, AudioClip clip, Action<AudioSource>? configure = null)
    {
        var obj = new SceneObject(name);
        return obj.AddBehaviour<AudioSource>(s =>
        {
            s.Clip = clip;
            s.PlayOnEnable = true;
            configure?.Invoke(s);
        });
    }

    [Fact]
    public void A_source_that_plays_on_enable_is_heard_through_its_group_until_its_clip_ends()
    {
        using var audio = new AudioEngine();
        MixerGroup sfx = audio.Mixer.CreateGroup("SFX");
        // -6.0206 dB is a gain of 0.5, so the 0.5 clip is heard at 0.25.
        sfx.VolumeDb = -6.0206f;
        AudioSource source = AddSource("blast", MixedSound.Constant("blast", 0.2, 0.5f), s => s.Output = sfx);

        // Five frames are 0.1 s, halfway through the 0.2 s clip; the fifteen that follow bring the
        // total to 0.4 s, well past its end.
        audio.Frames(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, audio.LastHeard, 1e-4f);
        Assert.Same(sfx, source.Voice!.Output);

        audio.Frames(15);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, audio.LastHeard);
    }

    [Fact]
    public void Loop_volume_pitch_and_one_shots_set_before_the_first_frame_reach_the_sound()
    {
        using var audio = new AudioEngine();
        AudioSource source = AddSource("engine", MixedSound.Constant("engine", 0.1, 0.4f), s =>
        {
            s.Loop = true;
            s.Volume = 0.5f;
            s.Pitch = 2f;
            s.SpatialBlend = 0f;
        });

        // 0.4 s at pitch 2 uses 0.8 s of sound, eight passes of the 0.1 s clip, so only a looping
        // source is still playing. Its level is 0.4 * 0.5 = 0.2.
        audio.Frames(20);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, audio.LastHeard, 1e-4f);
        Assert.InRange(source.ClipTime, 0, 0.1);

        // The one-shot is scaled by its own 0.5 and by the source's volume of 0.5, so its 0.2 adds
        // 0.05 to the loop.
        source.PlayOneShot(MixedSound.Constant("shot", 1, 0.2f), 0.5f);
        audio.Frames(5);
        Assert.Equal(0.2f + 0.05f, audio.LastHeard, 1e-4f);
    }

    /// <summary>
    /// After twelve frames the ship is at x = 180, beyond the maximum distance of 100, so a
    /// listener left behind hears nothing. A listener on the ship stays 3 units from the source,
    /// inside the minimum of 10, and hears the full 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void The_voice_follows_the_objects_final_world_position_each_frame(bool listenerRidesAlong, float heardAtTheEnd)
    {
        using var audio = new AudioEngine();
        var ship = new SceneObject("ship");
        ship.AddBehaviour<Drifter>(d => d.Step = new Vector3(15, 0, 0));
        AudioSource source = AddSource("thruster", MixedSound.Constant("thruster", 5, 0.5f), s =>
        {
            s.Loop = true;
            s.MinDistance = 10f;
            s.MaxDistance = 100f;
        });
        source.SceneObject.SetParent(ship);
        source.SceneObject.LocalPosition = new Vector3(0, 3, 0);
        if (listenerRidesAlong)
        {
            var camera = new SceneObject("camera");
            camera.SetParent(ship);
            camera.AddBehaviour<AudioListener>();
        }

        for (int frame = 0; frame < 12; frame++)
        {
            audio.Frames(1);
            // Holds only if the voice is placed after Drifter has moved the ship in the same
            // frame; an earlier follow would lag by 15 units.
            Assert.Equal(source.SceneObject.Position, source.Voice!.Position);
        }

        Assert.Equal(new Vector3(180, 3, 0), source.Voice!.Position);
        audio.Frames(3);
        Assert.Equal(heardAtTheEnd, audio.LastHeard, 1e-4f);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_enabling_it_again_plays_it_afresh()
    {
        using var audio = new AudioEngine();
        AudioSource source = AddSource("hum", MixedSound.Constant("hum", 5, 0.5f));
        audio.Frames(10);

        source.SceneObject.SetActive(false);
        audio.Frames(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, audio.LastHeard);

        source.SceneObject.SetActive(true);
        audio.Frames(5);
        Assert.True(source.IsPlaying);
        // Five frames after the restart the clip is about 0.1 s in. Resuming from the 0.2 s
        // already played would give about 0.3 and fall outside the range.
        Assert.InRange(source.ClipTime, 0.05, 0.2);
        Assert.Equal(0.5f, audio.LastHeard, 1e-4f);
    }

    [Fact]
    public void Destroying_the_object_gives_its_voice_back_to_the_mixer()
    {
        using var audio = new AudioEngine();
        AudioSource source = AddSource("hum", MixedSound.Constant("hum", 5, 0.5f));
        audio.Frames(2);
        // Kept here because the source drops its reference when it is destroyed, and the test
        // still has to ask the voice whether it was released.
        AudioVoice voice = source.Voice!;

        SceneObject.Destroy(source.SceneObject);
        audio.Frames(5);

        Assert.True(voice.IsReleased);
        Assert.Null(source.Voice);
        Assert.Equal(0, audio.Mixer.VoiceCount);
        Assert.Equal(0f, audio.LastHeard);
    }

    [Fact]
    public void A_copied_source_plays_through_a_voice_of_its_own()
    {
        using var audio = new AudioEngine();
        AudioSource original = AddSource("hum", MixedSound.Constant("hum", 5, 0.25f), s => s.SpatialBlend = 0f);
        audio.Frames(2);

        AudioSource copy = original.SceneObject.Clone().GetBehaviour<AudioSource>()!;
        audio.Frames(5);
        Assert.NotSame(original.Voice, copy.Voice);
        Assert.Equal(2, audio.Mixer.VoiceCount);
        // Two voices at 0.25 add up to 0.5, so both the original and the copy must be sounding.
        // When the original is destroyed, only the copy's 0.25 may remain.
        Assert.Equal(0.5f, audio.LastHeard, 1e-4f);

        SceneObject.Destroy(original.SceneObject);
        audio.Frames(5);
        Assert.True(copy.IsPlaying);
        Assert.Equal(0.25f, audio.LastHeard, 1e-4f);
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_and_says_so()
    {
        using var audio = new AudioEngine();
        using var log = new LogRecorder();
        AudioSource source = AddSource("radio", MixedSound.Constant("radio", 5, 0.5f), s => s.PlayOnEnable = false);
        audio.Frames(1);
        source.Enabled = false;

        source.Play();
        source.PlayOneShot(MixedSound.Constant("beep", 1, 0.5f));
        audio.Frames(3);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Voice!.PlayingOneShots);
        // One warning for Play and one for PlayOneShot, each giving the object's name in double
        // quotes.
        Assert.Equal(2, log.Count(LogLevel.Warning, "\"radio\""));
        Assert.Equal(0f, audio.LastHeard);
    }

    [Fact]
    public void A_source_in_an_engine_without_audio_reports_the_missing_audio_system()
    {
        using var engine = new GameEngine();
        using var log = new LogRecorder();
        var obj = new SceneObject(engine, "mute");

        // The error must come from adding the source, since no frame is ever run here.
        obj.AddBehaviour<AudioSource>();

        Assert.Equal(1, log.Count(LogLevel.Error, "no audio system"));
    }
}
