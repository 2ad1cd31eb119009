using Shatterfield.Engine.Audio;

namespace Shatterfield.Content.Audio;

/// <summary>
/// One playing copy of an ambient track, made block by block: chords picked by a seeded random walk
/// over the mode swell in and die away as detuned pads over a bass note, with filtered wind that
/// rises and falls on its own slow, irregular cycle. Nothing repeats, so there is no loop to hear.
/// </summary>
public sealed class AmbientTrack : IAudioStreamSource
{
    /// <summary>
    /// A third of the mixer's rate: the highest pad partial lies near 1 kHz and the wind is filtered far
    /// below 8 kHz, and the mixer resamples every stream anyway, so the synthesis costs a third.
    /// </summary>
    public const int SampleRate = AudioMixer.SampleRate / 3;

    /// <summary>Frames between updates of the envelopes and chord clock.</summary>
    private const int ControlFrames = 32;

    private const int VoiceSlots = 12;

    /// <summary>Seconds over which the track opens at its start and closes at its end.</summary>
    private const float EdgeFadeSeconds = 3f;

    private readonly AmbientTrackStyle _style;
    private readonly long _lengthFrames;
    private readonly PadVoice[] _voices = new PadVoice[VoiceSlots];
    private long _frame;
    private uint _random;
    private int _degree;
    private long _framesToNextChord;
    private uint _noise;
    private float _windLeft, _windRight, _windLeftSmooth, _windRightSmooth;
    private double _swellPhase;
    private double _swellStep;
    private double _brightnessPhase;

    public AmbientTrack(AmbientTrackStyle style)
    {
        _style = style ?? throw new ArgumentNullException(nameof(style));
        if (style.Mode.Length != 7) throw new ArgumentException($"Track '{style.Name}': a mode has seven degrees.", nameof(style));
        _lengthFrames = (long)Math.Round(style.LengthSeconds * SampleRate);
        Restart();
    }

    /// <summary>The scale degree of the chord now sounding (its root), for checks of the walk.</summary>
    public int CurrentDegree => _degree;

    /// <summary>Chords begun so far.</summary>
    public int ChordsStarted { get; private set; }

    public void Restart()
    {
        _frame = 0;
        _random = 0x6D2B79F5u ^ (uint)_style.Seed * 0x9E3779B9u;
        if (_random == 0) _random = 1;
        _noise = _random ^ 0xA5A5A5A5u;
        if (_noise == 0) _noise = 1;
        for (int i = 0; i < _voices.Length; i++) _voices[i] = default;
        _degree = 0;
        _framesToNextChord = 0;
        ChordsStarted = 0;
        _windLeft = _windRight = _windLeftSmooth = _windRightSmooth = 0f;
        _swellPhase = 0;
        _swellStep = NextSwellStep();
        _brightnessPhase = 0;
    }

    public int Read(Span<float> interleaved)
    {
        int frames = (int)Math.Min(interleaved.Length / 2, Math.Max(0, _lengthFrames - _frame));
        int done = 0;
        while (done < frames)
        {
            if (_framesToNextChord <= 0) NextChord();
            int count = (int)Math.Min(Math.Min(ControlFrames, frames - done), _framesToNextChord);
            RenderControlBlock(interleaved.Slice(done * 2, count * 2), count);
            done += count;
            _frame += count;
            _framesToNextChord -= count;
        }
        return frames;
    }

    private void RenderControlBlock(Span<float> block, int frames)
    {
        block.Clear();
        _brightnessPhase += frames * (2 * Math.PI / (SampleRate * 53.0));
        float octave = _style.Brightness * (0.6f + 0.4f * (float)Math.Sin(_brightnessPhase));
        for (int v = 0; v < _voices.Length; v++)
        {
            if (_voices[v].Active) _voices[v].Render(block, frames, octave);
        }
        RenderWind(block, frames);
        float edge = EdgeGain(_frame, frames, out float edgeStep);
        for (int f = 0; f < frames; f++)
        {
            block[2 * f] *= edge;
            block[2 * f + 1] *= edge;
            edge += edgeStep;
        }
    }

    // Two channels of white noise, each smoothed twice so only a soft rush is left, breathing on a slow swell.
    private void RenderWind(Span<float> block, int frames)
    {
        double phaseStart = _swellPhase;
        _swellPhase += _swellStep * frames;
        if (_swellPhase >= 1.0)
        {
            _swellPhase -= 1.0;
            _swellStep = NextSwellStep();
        }
        float swell = 0.5f - 0.5f * (float)Math.Cos(2 * Math.PI * phaseStart);
        float level = _style.WindLevel * swell * swell * 6f;
        float opening = 0.04f + 0.12f * swell;
        for (int f = 0; f < frames; f++)
        {
            _windLeft += (WhiteNoise() - _windLeft) * opening;
            _windRight += (WhiteNoise() - _windRight) * opening;
            _windLeftSmooth += (_windLeft - _windLeftSmooth) * opening;
            _windRightSmooth += (_windRight - _windRightSmooth) * opening;
            block[2 * f] += level * _windLeftSmooth;
            block[2 * f + 1] += level * _windRightSmooth;
        }
    }

    private float EdgeGain(long frame, int frames, out float step)
    {
        float fadeFrames = EdgeFadeSeconds * SampleRate;
        float start = Math.Min(1f, Math.Min(frame / fadeFrames, (_lengthFrames - frame) / fadeFrames));
        float end = Math.Min(1f, Math.Min((frame + frames) / fadeFrames, (_lengthFrames - frame - frames) / fadeFrames));
        start = Math.Max(0f, start);
        end = Math.Max(0f, end);
        step = (end - start) / frames;
        return start;
    }

    private void NextChord()
    {
        if (ChordsStarted > 0) _degree = WalkedDegree();
        ChordsStarted++;
        float seconds = _style.ShortestChordSeconds + NextFloat() * (_style.LongestChordSeconds - _style.ShortestChordSeconds);
        _framesToNextChord = Math.Max(ControlFrames, (long)(seconds * SampleRate));
        long swellFrames = Math.Max(ControlFrames, (long)(_style.ChordSwellSeconds * SampleRate));
        for (int v = 0; v < _voices.Length; v++) _voices[v].Fade(0f, swellFrames);

        // Triad on the degree, then now a seventh, now an added ninth, now the bare octave on top.
        int colour = (int)(NextFloat() * 3f);
        int top = colour == 0 ? 6 : colour == 1 ? 8 : 7;
        StartNote(_degree - 7, _style.BassLevel, 0f, swellFrames);
        StartNote(_degree, _style.PadLevel * 0.3f, -0.45f + 0.2f * NextFloat(), swellFrames);
        StartNote(_degree + 2, _style.PadLevel * 0.26f, 0.25f + 0.2f * NextFloat(), swellFrames);
        StartNote(_degree + 4, _style.PadLevel * 0.24f, -0.1f + 0.2f * NextFloat(), swellFrames);
        StartNote(_degree + top, _style.PadLevel * 0.16f, 0.6f * (NextFloat() * 2f - 1f), swellFrames);
    }

    // Mostly small steps, sometimes a leap; the walk is held between a fifth below and an octave above the root.
    private int WalkedDegree()
    {
        float roll = NextFloat();
        int step = roll < 0.3f ? 1 : roll < 0.6f ? -1 : roll < 0.75f ? 2 : roll < 0.9f ? -2 : roll < 0.95f ? 3 : -3;
        int next = _degree + step;
        if (next > 7 || next < -4) next = _degree - step;
        return next;
    }

    private void StartNote(int degree, float level, float pan, long swellFrames)
    {
        int slot = FreeSlot();
        int octave = (int)Math.Floor(degree / 7.0);
        int index = degree - octave * 7;
        double semitones = _style.Mode[index] + 12 * octave + 12;
        double hz = _style.RootHz * Math.Pow(2.0, semitones / 12.0);
        double beat = Math.Pow(2.0, _style.DetuneCents * (0.6 + 0.8 * NextFloat()) / 1200.0);
        _voices[slot].Start(hz / Math.Sqrt(beat), hz * Math.Sqrt(beat), pan, NextFloat());
        _voices[slot].Fade(level * (0.85f + 0.3f * NextFloat()), swellFrames);
    }

    private int FreeSlot()
    {
        int quietest = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            if (!_voices[v].Active) return v;
            if (_voices[v].Level < _voices[quietest].Level) quietest = v;
        }
        return quietest;
    }

    private double NextSwellStep() => 1.0 / ((14.0 + 26.0 * NextFloat()) * SampleRate);

    private float NextFloat()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }

    private float WhiteNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise >> 8) * (2f / 16777216f) - 1f;
    }
}
