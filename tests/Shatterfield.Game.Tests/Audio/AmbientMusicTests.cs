/*
 * Checks the generated ambient music at three levels. The tests on AmbientTrack read blocks of
 * samples directly and measure loudness, stereo width, length and chord order. One test plays a
 * track through the mixer into a null output that keeps its samples, and the last loads whole
 * scenes on a SoundStage to see which list the music comes from. The track names in Tracks link
 * the theory to the styles that Style looks up.
 */
using Quarrin.Audio;
using Shatterfield.Content.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Audio;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the log switch
/// and the AudioController instance are static.
/// </summary>
[Collection("Engine")]
public class AmbientMusicTests
{
    public static TheoryData<string> Tracks => new() { "Quiet Orbit", "Starlight Drift", "Debris Field", "Far Gates" };

    /// <summary>
    /// Single throws when a name matches no style or more than one, so a track renamed in the
    /// content fails here until Tracks is changed as well.
    /// </summary>
    private static AmbientTrackStyle Style(string name) =>
        new[] { AmbientMusic.QuietOrbit, AmbientMusic.StarlightDrift, AmbientMusic.DebrisField, AmbientMusic.FarGates }.Single(s => s.Name == name);

    [Fact]
    public void Each_scene_has_at_least_two_stereo_tracks_minutes_long_that_stream_as_they_play()
    {
        foreach (AudioClip[] list in new[] { AmbientMusic.MenuTracks, AmbientMusic.GameTracks })
        {
            Assert.True(list.Length >= 2);
            Assert.Equal(list.Length, list.Select(c => c.Name).Distinct().Count());
            Assert.All(list, clip =>
            {
                Assert.True(clip.IsStreaming, $"{clip.Name} streams");
                Assert.Equal(2, clip.Channels);
                Assert.True(clip.LengthSeconds >= 180, $"{clip.Name} lasts {clip.LengthSeconds} s");
            });
        }
        // The two lists must not share a clip, since the scene test further down tells the scenes
        // apart by the list that holds the playing clip.
        Assert.Empty(AmbientMusic.MenuTracks.Intersect(AmbientMusic.GameTracks));
    }

    /// <summary>
    /// The whole track, read a block at a time as the mixer would: it sounds from start to end without a
    /// hole, never clips, is wide in stereo, ends exactly at its length, and its chord walk never plays the
    /// same run of six chords twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_sounds_throughout_without_clipping_or_repeating_its_chords(string name)
    {
        AmbientTrackStyle style = Style(name);
        var track = new AmbientTrack(style);
        // Samples are interleaved left, right, so a block needs two floats a frame, while Read
        // returns its count in frames.
        var block = new float[AudioClip.StreamBlockFrames * 2];
        long expected = (long)Math.Round(style.LengthSeconds * AmbientTrack.SampleRate);
        long frames = 0;
        int second = 0;
        double sumSquares = 0, sideSquares = 0;
        float peak = 0f;
        var quietSeconds = new List<int>();
        var chords = new List<int>();
        int seenChords = 0;
        double secondSquares = 0;
        long secondFrames = 0;
        while (true)
        {
            int got = track.Read(block);
            Assert.InRange(got, 0, AudioClip.StreamBlockFrames);
            if (got == 0) break;
            // The counter tells a new chord from a held one even when the degree stays the same.
            // It is looked at once a block, so a chord is recorded in the first block that ends
            // after its start.
            if (track.ChordsStarted != seenChords)
            {
                seenChords = track.ChordsStarted;
                chords.Add(track.CurrentDegree);
            }
            for (int f = 0; f < got; f++)
            {
                float l = block[2 * f], r = block[2 * f + 1];
                peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
                sumSquares += l * l + r * r;
                // The difference of the channels is zero for a mono signal, so its energy measures
                // how far the sound spreads across left and right.
                sideSquares += (l - r) * (l - r);
                secondSquares += l * l + r * r;
                // Seconds are counted in frames, not blocks, so a second may begin and end in the
                // middle of a block. Its loudness is the root mean square over two samples a
                // frame, and anything below 0.003 counts as a hole.
                if (++secondFrames == AmbientTrack.SampleRate)
                {
                    // The first and last seconds fade; everything between must be heard.
                    if (second > 1 && second < style.LengthSeconds - 2 && Math.Sqrt(secondSquares / (2 * secondFrames)) < 0.003) quietSeconds.Add(second);
                    second++;
                    secondSquares = 0;
                    secondFrames = 0;
                }
            }
            frames += got;
        }

        // A track that stops early or runs on past its rounded length fails here, because frames
        // adds up what Read returned until it gave 0.
        Assert.Equal(expected, frames);
        Assert.Empty(quietSeconds);
        Assert.InRange(peak, 0.05f, 0.99f);
        Assert.True(sideSquares > 0.01 * sumSquares, "the pads and the wind spread across left and right");
        // If every chord lasted as long as the longest allowed, the track would hold length
        // divided by that duration, so fewer chords than this means some were held too long.
        Assert.True(chords.Count >= style.LengthSeconds / style.LongestChordSeconds);
        var runs = new HashSet<string>();
        // Overlapping windows of six are compared: eight chords give the runs starting at 0, 1 and
        // 2. Add returns false for a run already in the set.
        for (int i = 0; i + 6 <= chords.Count; i++)
            Assert.True(runs.Add(string.Join(",", chords.Skip(i).Take(6))), $"chords {i}..{i + 5} repeat an earlier run");
    }

    [Fact]
    public void A_track_played_again_from_the_start_sounds_the_same_and_two_tracks_differ()
    {
        var track = new AmbientTrack(AmbientMusic.QuietOrbit);
        var first = new float[4096];
        var again = new float[4096];
        // Each read overwrites the buffer, so only the hundredth block is kept. At 2048 stereo
        // frames a block that lies well into the track, where any drift after the restart would
        // have had time to show.
        for (int i = 0; i < 100; i++) track.Read(first);
        track.Restart();
        for (int i = 0; i < 100; i++) track.Read(again);
        Assert.Equal(first, again);

        var other = new AmbientTrack(AmbientMusic.StarlightDrift);
        // Reuses the second buffer; first still holds the block of Quiet Orbit to compare with.
        for (int i = 0; i < 100; i++) other.Read(again);
        Assert.NotEqual(first, again);
    }

    [Fact]
    public void Played_through_the_mixer_a_track_is_heard_at_once_and_keeps_streaming()
    {
        Log.WriteToStandardError = false;
        var output = new NullAudioOutput(keepSamples: true);
        using var engine = new GameEngine();
        engine.AddSystem(new AudioSystem(new AudioMixer(output)));
        AudioSource source = new SceneObject(engine, "Music").AddBehaviour<AudioSource>(s => s.SpatialBlend = 0f);
        source.Clip = AmbientMusic.GameTracks[0];
        source.Play();
        // 250 frames of 0.02 s make 5 seconds, hence the range of half a second either way for the
        // clip time.
        for (int i = 0; i < 250; i++) engine.RunFrame(0.02);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.ClipTime, 4.5, 5.5);
        // The kept samples are stereo, so the last second is twice the sample rate. Looking only
        // there shows that sound still arrives after the first blocks have been used up.
        float loudestLastSecond = output.KeptSamples.Skip(output.KeptSamples.Count - 2 * AudioMixer.SampleRate).Max(MathF.Abs);
        Assert.True(loudestLastSecond > 0.01f, $"loudest {loudestLastSecond}");
    }

    [Theory]
    [InlineData(MusicController.MenuSceneName)]
    [InlineData(MusicController.GameSceneName)]
    public void A_scene_with_its_audio_starts_one_of_its_own_ambient_tracks_and_clicks_on_request(string scene)
    {
        using var stage = new SoundStage();
        stage.Engine.Scenes.Register(scene, engine => SceneAudio.Add(engine));
        stage.Engine.LoadSceneNow(scene);
        stage.Frames(5);

        AudioSource music = AudioController.instance!.musicAudioSource!;
        AudioClip[] list = scene == MusicController.MenuSceneName ? AmbientMusic.MenuTracks : AmbientMusic.GameTracks;
        Assert.Contains(music.Clip, list);
        Assert.True(music.IsPlaying);
        AudioController.instance.PlayButtonSound();
        // The click is looked for on an object of its own, named "Button audio", apart from the
        // music source.
        Assert.Contains(stage.Engine.Objects, o => o.Name == "Button audio" && o.GetBehaviour<AudioSource>()!.Clip == UIClickSound.Click && o.GetBehaviour<AudioSource>()!.IsPlaying);
        Assert.Empty(stage.problems);
    }
}
