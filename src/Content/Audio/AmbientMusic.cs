/*
 * Holds four ambient track recipes and turns them, two for the menu and two for the game, into
 * streamed stereo clips. Each list is built on its first read and kept in a static field, so later
 * reads return the same array until the registered reset clears it. A clip holds only its style;
 * the samples are synthesised by a new AmbientTrack for each play.
 */
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Audio;

/// <summary>The play lists: ambient tracks for the menu and for the game, each minutes long and streamed as it plays.</summary>
public static class AmbientMusic
{
    /// <summary>
    /// The first chord's bass is degree -7, which AmbientTrack.StartNote turns into 0 semitones, so
    /// it sounds around RootHz, 55 Hz; the pad on degree 0 lies an octave up, around 110 Hz.
    /// </summary>
    [NotGameState("a track's fixed recipe, never written")]
    public static readonly AmbientTrackStyle QuietOrbit = new()
    {
        Name = "Quiet Orbit", Seed = 11, LengthSeconds = 300, RootHz = 55f, Mode = AmbientTrackStyle.Dorian,
        ShortestChordSeconds = 9f, LongestChordSeconds = 15f, ChordSwellSeconds = 5f, Brightness = 0.2f, WindLevel = 0.03f,
    };

    /// <summary>
    /// DetuneCents is scaled by 0.6 to 1.4 per note, so 9 spreads a pad's two oscillators by 5.4 to
    /// 12.6 cents.
    /// </summary>
    [NotGameState("a track's fixed recipe, never written")]
    public static readonly AmbientTrackStyle StarlightDrift = new()
    {
        Name = "Starlight Drift", Seed = 23, LengthSeconds = 270, RootHz = 49f, Mode = AmbientTrackStyle.Lydian,
        ShortestChordSeconds = 10f, LongestChordSeconds = 16f, ChordSwellSeconds = 6f, Brightness = 0.35f, WindLevel = 0.025f, DetuneCents = 9f,
    };

    [NotGameState("a track's fixed recipe, never written")]
    public static readonly AmbientTrackStyle DebrisField = new()
    {
        Name = "Debris Field", Seed = 37, LengthSeconds = 360, RootHz = 41.2f, Mode = AmbientTrackStyle.Phrygian,
        ShortestChordSeconds = 7f, LongestChordSeconds = 12f, ChordSwellSeconds = 3.5f, Brightness = 0.3f, WindLevel = 0.06f, BassLevel = 0.14f,
    };

    [NotGameState("a track's fixed recipe, never written")]
    public static readonly AmbientTrackStyle FarGates = new()
    {
        Name = "Far Gates", Seed = 53, LengthSeconds = 330, RootHz = 36.7f, Mode = AmbientTrackStyle.Aeolian,
        ShortestChordSeconds = 8f, LongestChordSeconds = 13f, ChordSwellSeconds = 4.5f, Brightness = 0.25f, WindLevel = 0.05f, DetuneCents = 5f,
    };

    private static AudioClip[]? _menuTracks, _gameTracks;

    /// <summary>
    /// An explicit static constructor runs before the first use of a static member, so the reset is
    /// registered before either list can be built.
    /// </summary>
    static AmbientMusic() => StaticState.Register(StaticScope.Run, typeof(AmbientMusic), static () =>
    {
        _menuTracks = null;
        _gameTracks = null;
    }, nameof(_menuTracks), nameof(_gameTracks));

    public static AudioClip[] MenuTracks => _menuTracks ??= new[] { Clip(QuietOrbit), Clip(StarlightDrift) };

    public static AudioClip[] GameTracks => _gameTracks ??= new[] { Clip(DebrisField), Clip(FarGates) };

    /// <summary>A stereo clip that opens a fresh copy of the track for every play.</summary>
    public static AudioClip Clip(AmbientTrackStyle style) =>
        AudioClip.FromStream(style.Name, 2, AmbientTrack.SampleRate, style.LengthSeconds, () => new AmbientTrack(style));
}
