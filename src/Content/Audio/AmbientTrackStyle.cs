using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Audio;

/// <summary>
/// What makes one ambient track itself: its key and mode, how long its chords ring, how it is
/// voiced and how much wind (noise swell) blows under it. The seed picks its chord walk.
/// </summary>
public sealed record AmbientTrackStyle
{
    public required string Name { get; init; }

    public required int Seed { get; init; }

    public required double LengthSeconds { get; init; }

    /// <summary>Pitch of scale degree 0, in Hz; the pads sit one and two octaves above it.</summary>
    public required float RootHz { get; init; }

    /// <summary>Semitones of the mode's seven degrees above the root.</summary>
    public required int[] Mode { get; init; }

    public float ShortestChordSeconds { get; init; } = 8f;

    public float LongestChordSeconds { get; init; } = 14f;

    /// <summary>Seconds a chord takes to swell in; the previous one dies away over the same time.</summary>
    public float ChordSwellSeconds { get; init; } = 4f;

    /// <summary>How far apart (in cents) the two oscillators of a pad note beat.</summary>
    public float DetuneCents { get; init; } = 7f;

    /// <summary>Share (0..1) of the octave partial in a pad note: more is brighter.</summary>
    public float Brightness { get; init; } = 0.25f;

    public float PadLevel { get; init; } = 0.22f;

    public float BassLevel { get; init; } = 0.12f;

    public float WindLevel { get; init; } = 0.05f;

    [NotGameState("a musical scale, never written")]
    public static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    [NotGameState("a musical scale, never written")]
    public static readonly int[] Aeolian = { 0, 2, 3, 5, 7, 8, 10 };
    [NotGameState("a musical scale, never written")]
    public static readonly int[] Lydian = { 0, 2, 4, 6, 7, 9, 11 };
    [NotGameState("a musical scale, never written")]
    public static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };
    [NotGameState("a musical scale, never written")]
    public static readonly int[] Phrygian = { 0, 1, 3, 5, 7, 8, 10 };
}
