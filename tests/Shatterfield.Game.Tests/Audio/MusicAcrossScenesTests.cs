/*
 * Follows the music through scene loads, fades and track changes on a SoundStage whose game clock
 * stands still. Both scenes are built by Build from the lists in _menu and _game, so a test that
 * wants other tracks replaces the list before it loads the scene. Tests then run real time forward
 * with Seconds and read the mixer's music volume, the current clip and the samples kept by the
 * output. Fades last one second, which is why many checks fall half a second into one.
 */
using Quarrin.Audio;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Audio;

[Collection("Engine")]
public sealed class MusicAcrossScenesTests : IDisposable
{
    /// <summary>
    /// Six seconds leaves room for a fade in, a stretch at full volume and a fade out.
    /// </summary>
    private static readonly AudioClip MenuA = ClipBuilder.Sine("menu A", 6.0, 220f, 0.3f);
    private static readonly AudioClip MenuB = ClipBuilder.Sine("menu B", 6.0, 247f, 0.3f);
    private static readonly AudioClip GameA = ClipBuilder.Sine("game A", 6.0, 330f, 0.3f);
    private static readonly AudioClip GameB = ClipBuilder.Sine("game B", 6.0, 370f, 0.3f);

    /// <summary>
    /// LoudestOfLast reads the samples, so the output has to keep them.
    /// </summary>
    private readonly SoundStage _stage = new(keepSamples: true);
    private AudioClip[] _menu = { MenuA, MenuB };
    private AudioClip[] _game = { GameA, GameB };

    public MusicAcrossScenesTests()
    {
        _stage.Engine.Scenes.Register(MusicController.MenuSceneName, Build);
        _stage.Engine.Scenes.Register(MusicController.GameSceneName, Build);
        // With the time scale at 0 only real time moves, so a fade or track change that waited on
        // game time would never get anywhere in these tests.
        _stage.Engine.Time.TimeScale = 0f;
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Runs at each scene load, not at registration, and reads the lists at that moment.
    /// </summary>
    private void Build(GameEngine engine)
    {
        var audio = new SceneObject(engine, "Audio");
        audio.AddBehaviour<AudioController>();
        audio.AddBehaviour<MusicController>(m =>
        {
            m._mainMenuMusics = _menu;
            m._gameMusics = _game;
        });
    }

    private float MusicDb => _stage.Parameter(SoundMixerLayout.MusicVolume);

    private static AudioSource Music => AudioController.instance!.musicAudioSource!;

    /// <summary>
    /// Two samples a frame for stereo. When less than the asked time has been kept, the whole
    /// recording is searched.
    /// </summary>
    private float LoudestOfLast(double seconds)
    {
        IReadOnlyList<float> kept = _stage.Output.KeptSamples;
        int count = (int)(seconds * AudioMixer.SampleRate * 2);
        return kept.Skip(Math.Max(0, kept.Count - count)).Max(MathF.Abs);
    }

    /// <summary>Half way between silence and the stored 0.5, give or take the one frame a fade takes at once when it starts.</summary>
    private void AssertHalfWay() => Assert.InRange(VolumeDecibels.ToLinear(MusicDb), 0.235f, 0.265f);

    [Fact]
    public void With_the_game_paused_the_music_fades_out_on_a_scene_change_and_the_new_scene_fades_its_list_in_on_real_time()
    {
        _stage.Engine.LoadSceneNow(MusicController.MenuSceneName);
        Assert.Contains(Music.Clip, _menu);
        _stage.Seconds(0.5);
        // Half way from silence (0.0001) to the stored 0.5: a linear 0.25.
        AssertHalfWay();
        // 1.1 seconds after the load the fade is over. The stored volume of 0.5 is 20 · log10(0.5)
        // = -6.02 decibels.
        _stage.Seconds(0.6);
        Assert.Equal(-6.02f, MusicDb, 1);
        Assert.True(LoudestOfLast(0.3) > 0.1f);

        // Only announces the change; the old scene stays loaded until LoadSceneNow below, which
        // leaves time to watch it fade.
        SceneChangeEvents.RaiseLoading(MusicController.GameSceneName);
        _stage.Seconds(0.5);
        AssertHalfWay();
        _stage.Seconds(1.0);
        Assert.Equal(-80f, MusicDb);
        Assert.True(Music.IsPlaying, "the track plays on, silent, until the scene goes");
        // The fade ended half a second before this point, so the last 0.3 seconds hold nothing but
        // silence.
        Assert.Equal(0f, LoudestOfLast(0.3));

        _stage.Engine.LoadSceneNow(MusicController.GameSceneName);
        Assert.Contains(Music.Clip, _game);
        _stage.Seconds(0.5);
        AssertHalfWay();
        _stage.Seconds(0.6);
        Assert.Equal(-6.02f, MusicDb, 1);
        Assert.True(LoudestOfLast(0.3) > 0.1f);
        // Proves that the game clock did not move through all of the above.
        Assert.Equal(0f, _stage.Engine.Time.Time);
        Assert.Empty(_stage.problems);
    }

    [Fact]
    public void Each_track_fades_out_over_its_last_second_and_the_next_one_follows_when_it_ends()
    {
        _stage.Engine.LoadSceneNow(MusicController.MenuSceneName);
        AudioClip first = Music.Clip!;
        // The fade out starts at second 5 of the 6-second track, so 5.5 is its middle. The 0.6
        // seconds that follow pass the end and reach the next track.
        _stage.Seconds(5.5);
        AssertHalfWay();
        Assert.Same(first, Music.Clip);
        _stage.Seconds(0.6);
        Assert.NotSame(first, Music.Clip);
        Assert.Contains(Music.Clip, _menu);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void A_list_of_one_track_plays_it_again_and_again_each_time_with_its_fades()
    {
        _menu = new[] { ClipBuilder.Sine("only", 3.0, 220f, 0.3f) };
        _stage.Engine.LoadSceneNow(MusicController.MenuSceneName);
        // Each pass lasts exactly the track's 3 seconds: 0.5 is the middle of the fade in, 2.5 the
        // middle of the fade out, and 3.0 the end, where the same clip must be current again.
        for (int pass = 0; pass < 3; pass++)
        {
            _stage.Seconds(0.5);
            AssertHalfWay();
            Assert.True(Music.IsPlaying);
            _stage.Seconds(2.0);
            AssertHalfWay();
            _stage.Seconds(0.5);
            Assert.Same(_menu[0], Music.Clip);
        }
    }

    [Fact]
    public void A_scene_change_in_the_last_second_of_a_track_never_starts_the_next_track_of_the_old_scene()
    {
        _stage.Engine.LoadSceneNow(MusicController.MenuSceneName);
        AudioClip first = Music.Clip!;
        // The scene change arrives while the track is already fading out. The 1.5 seconds after it
        // run to second 7, past the track's end at 6, where the next track would normally have
        // started.
        _stage.Seconds(5.5);
        SceneChangeEvents.RaiseLoading(MusicController.GameSceneName);
        _stage.Seconds(1.5);
        Assert.Same(first, Music.Clip);
        Assert.False(Music.IsPlaying);
        Assert.Equal(-80f, MusicDb);
    }

    [Fact]
    public void A_stored_music_volume_of_zero_fades_in_to_silence_at_minus_80_decibels()
    {
        // Stored before the scene loads, so that the first fade in already aims at zero.
        _stage.Settings.SetFloat(SaveGame.MusicVolumeKey, 0f);
        _stage.Engine.LoadSceneNow(MusicController.MenuSceneName);
        _stage.Seconds(1.5);
        Assert.Equal(-80f, MusicDb);
        Assert.Equal(0f, LoudestOfLast(0.5));
    }

    [Fact]
    public void A_scene_without_tracks_stays_silent_and_says_so_once()
    {
        _game = Array.Empty<AudioClip>();
        // Records only lines that mention this text, so Single below means the message came once
        // in a whole second of frames.
        using var noTracks = new LogRecorder(mentioning: "no tracks");
        _stage.Engine.LoadSceneNow(MusicController.GameSceneName);
        _stage.Seconds(1.0);
        _stage.Engine.Scenes.Register("Other", Build);
        Assert.False(Music.IsPlaying);
        Assert.Single(noTracks.Lines);
        Assert.Empty(_stage.problems);
    }

    [Fact]
    public void A_track_shorter_than_a_fade_fades_out_at_once_and_hands_over_when_it_ends()
    {
        // At half a second these clips are shorter than the one-second fade. After 0.6 seconds the
        // first has ended and the second still has about 0.4 to play.
        _menu = new[] { ClipBuilder.Sine("blip A", 0.5, 220f, 0.3f), ClipBuilder.Sine("blip B", 0.5, 330f, 0.3f) };
        _stage.Engine.LoadSceneNow(MusicController.MenuSceneName);
        AudioClip first = Music.Clip!;
        _stage.Seconds(0.6);
        Assert.NotSame(first, Music.Clip);
        Assert.True(Music.IsPlaying);
        Assert.Empty(_stage.problems);
    }

    /// <summary>Each shuffle reseeds the shared generator from the clock the game reads, so a headless run repeats whatever was drawn before.</summary>
    [Fact]
    public void The_shuffle_is_a_fresh_order_of_the_whole_list_that_repeats_with_the_same_clock()
    {
        // Thirty-second clips keep the first track current while the order is read.
        _menu = Enumerable.Range(0, 6).Select(i => ClipBuilder.Sine("track " + i, 30.0, 200f + 20f * i, 0.1f)).ToArray();
        List<AudioClip> Order(int drawsBefore)
        {
            _stage.Engine.ClearScene();
            // Moves the shared generator on by a different amount for each call. The two orders
            // can then agree only if the shuffle reseeds it.
            for (int i = 0; i < drawsBefore; i++) GameRandom.NextUInt();
            _stage.Engine.LoadSceneNow(MusicController.MenuSceneName);
            MusicController music = _stage.Engine.FindBehaviour<MusicController>()!;
            // The track already playing is put before those still waiting in PlayList, which gives
            // the full order.
            return new[] { Music.Clip! }.Concat(music.PlayList).ToList();
        }

        List<AudioClip> first = Order(0);
        List<AudioClip> second = Order(17);
        // Sorting both sides by name shows that each track is present once, whatever the order.
        Assert.Equal(_menu.OrderBy(c => c.Name), first.OrderBy(c => c.Name));
        Assert.Equal(first, second);
    }
}
