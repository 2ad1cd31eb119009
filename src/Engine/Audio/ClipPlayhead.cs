/*
 * Mixes one clip at a time into a caller's stereo buffer, adding to what is already there. Start
 * resets the state and opens a stream if the clip has one; each Render call then continues from
 * the position the last one left. Held clips are read straight from their sample array, while
 * streams go through a sliding window that Refill tops up by way of ReadSource and RestartSource.
 * Reaching the end calls Stop, which closes the stream, and the same object can be started again.
 * Exceptions thrown by a stream source are caught and logged, and end the clip rather than the
 * mix.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Audio;

/// <summary>
/// One playing copy of a clip: its read position and, for streams, a window of decoded frames
/// refilled a block at a time. Resamples to the mixer rate with 4-point Hermite interpolation.
/// </summary>
internal sealed class ClipPlayhead
{
    // Interpolation reads one frame before and two after the read point.
    private const int WindowFrames = AudioClip.StreamBlockFrames + 4;

    private AudioClip? _clip;
    /// <summary>
    /// In clip frames, with a fraction between two frames. A held clip wraps it at each loop,
    /// whereas a stream lets it run on across passes.
    /// </summary>
    private double _position;
    private float _volumeScale;

    private IAudioStreamSource? _source;
    private float[]? _window;
    /// <summary>
    /// Absolute stream frame held at index 0 of the window, on the same scale as _position;
    /// _windowCount frames from there are valid.
    /// </summary>
    private long _windowStart;
    private int _windowCount;
    private bool _streamEnded;
    private long _streamEndFrame;
    /// <summary>
    /// Frames read in the current pass; zero when a pass ends means the source gave nothing, which
    /// stops Refill from restarting it forever.
    /// </summary>
    private long _framesSinceRestart;
    private long _iterationStart;
    /// <summary>
    /// Absolute frame where the next pass begins, or -1 when none is pending. Refill decodes ahead
    /// of the read point, so the switch waits until playback gets there.
    /// </summary>
    private long _nextIterationStart;

    public bool IsActive { get; private set; }

    /// <summary>
    /// Read while rendering, so a change takes effect mid-play; a stream that has already been
    /// marked as ended does not resume.
    /// </summary>
    public bool Loop { get; set; }

    public AudioClip? Clip => IsActive ? _clip : null;

    /// <summary>Seconds into the clip (into the current pass when looping).</summary>
    public double TimeSeconds
    {
        get
        {
            if (!IsActive || _clip == null) return 0;
            // If the current pass began at frame 10000, position 10250 counts as 250 frames.
            double frames = _clip.IsStreaming ? _position - _iterationStart : _position;
            return Math.Max(0, frames) / _clip.SampleRate;
        }
    }

    public void Start(AudioClip clip, float volumeScale, bool loop)
    {
        // Must run before _clip is replaced: it closes the previous stream, and a failure to close
        // is logged under that clip's name.
        Stop();
        _clip = clip;
        _volumeScale = volumeScale;
        Loop = loop;
        _position = 0;
        // Only a length of exactly zero is refused, which also keeps the modulo by length in the
        // held paths from dividing by zero.
        IsActive = clip.LengthFrames != 0;
        if (!IsActive || !clip.IsStreaming) return;
        try
        {
            _source = clip.OpenStream();
        }
        catch (Exception e)
        {
            Log.Error($"Audio: clip '{clip.Name}' could not open its stream: {e.Message}");
            IsActive = false;
            return;
        }
        // Sized for two channels whatever the clip has, so one allocation serves every later
        // stream.
        _window ??= new float[WindowFrames * 2];
        _windowStart = 0;
        _windowCount = 0;
        _streamEnded = false;
        _streamEndFrame = long.MaxValue;
        _framesSinceRestart = 0;
        _iterationStart = 0;
        _nextIterationStart = -1;
    }

    public void Stop()
    {
        IsActive = false;
        CloseSource();
    }

    private void CloseSource()
    {
        if (_source is IDisposable disposable)
        {
            try { disposable.Dispose(); }
            catch (Exception e) { Log.Warning($"Audio: stream of clip '{_clip?.Name}' failed to close: {e.Message}"); }
        }
        _source = null;
    }

    /// <summary>Adds <paramref name="frames"/> frames to the stereo <paramref name="destination"/>; stops itself at the clip's end.</summary>
    public void Render(Span<float> destination, int frames, float pitch)
    {
        if (!IsActive || _clip == null) return;
        // Clip frames advanced per output frame: a clip at half the mixer's rate steps 0.5 at
        // pitch 1 and 1.0 at pitch 2.
        double step = _clip.SampleRate / (double)AudioMixer.SampleRate * pitch;
        if (_clip.IsStreaming) RenderStream(destination, frames, step);
        else RenderHeld(destination, frames, step);
    }

    private void RenderHeld(Span<float> destination, int frames, double step)
    {
        if (step == 1.0 && _position == Math.Floor(_position))
        {
            RenderHeldFrameForFrame(destination, frames);
            return;
        }
        AudioClip clip = _clip!;
        float[] samples = clip.Samples;
        long length = clip.LengthFrames;
        bool stereo = clip.Channels == 2;
        float scale = _volumeScale;
        double position = _position;
        for (int f = 0; f < frames; f++)
        {
            // Tested before a frame is read, so a clip that ends exactly with the chunk stays
            // active until the next Render.
            if (position >= length)
            {
                if (!Loop)
                {
                    Stop();
                    return;
                }
                // Modulo keeps the fraction, so a loop stays in phase: with length 100, position
                // 100.5 becomes 0.5.
                position %= length;
            }
            long i = (long)position;
            float t = (float)(position - i);
            if (stereo)
            {
                destination[2 * f] += scale * Interpolate(HeldFrame(samples, length, i - 1, 0, 2), HeldFrame(samples, length, i, 0, 2), HeldFrame(samples, length, i + 1, 0, 2), HeldFrame(samples, length, i + 2, 0, 2), t);
                destination[2 * f + 1] += scale * Interpolate(HeldFrame(samples, length, i - 1, 1, 2), HeldFrame(samples, length, i, 1, 2), HeldFrame(samples, length, i + 1, 1, 2), HeldFrame(samples, length, i + 2, 1, 2), t);
            }
            else
            {
                float v = scale * Interpolate(HeldFrame(samples, length, i - 1, 0, 1), HeldFrame(samples, length, i, 0, 1), HeldFrame(samples, length, i + 1, 0, 1), HeldFrame(samples, length, i + 2, 0, 1), t);
                destination[2 * f] += v;
                destination[2 * f + 1] += v;
            }
            position += step;
        }
        _position = position;
    }

    // Same rate, whole-frame position: every output frame is exactly one clip frame, no interpolation.
    private void RenderHeldFrameForFrame(Span<float> destination, int frames)
    {
        AudioClip clip = _clip!;
        float[] samples = clip.Samples;
        long length = clip.LengthFrames;
        float scale = _volumeScale;
        bool stereo = clip.Channels == 2;
        long i = (long)_position;
        int f = 0;
        // In runs up to the clip's end, so the inner loops carry no end test or channel test per frame.
        while (f < frames)
        {
            if (i >= length)
            {
                if (!Loop || length == 0)
                {
                    Stop();
                    return;
                }
                i %= length;
            }
            // With length 100, position 90 and 30 frames wanted, the first run is 10 frames, then
            // the position wraps to 0 and the second run is 20.
            int run = (int)Math.Min(frames - f, length - i);
            Span<float> target = destination.Slice(2 * f, 2 * run);
            if (stereo)
            {
                SampleMath.AddScaled(target, samples.AsSpan((int)(2 * i), 2 * run), scale);
            }
            else
            {
                ReadOnlySpan<float> source = samples.AsSpan((int)i, run);
                for (int k = 0; k < source.Length; k++)
                {
                    float v = scale * source[k];
                    target[2 * k] += v;
                    target[2 * k + 1] += v;
                }
            }
            f += run;
            i += run;
        }
        _position = i;
    }

    /// <summary>
    /// Supplies the neighbours interpolation needs past either end: silence for a single play, the
    /// clip's other end when looping, so the seam is smooth.
    /// </summary>
    private float HeldFrame(float[] samples, long length, long index, int channel, int channels)
    {
        if (index < 0 || index >= length)
        {
            if (!Loop) return 0f;
            index %= length;
            // The remainder of a negative index is negative in C#: with length 100, -1 stays -1
            // and becomes 99 here.
            if (index < 0) index += length;
        }
        return samples[index * channels + channel];
    }

    private void RenderStream(Span<float> destination, int frames, double step)
    {
        int channels = _clip!.Channels;
        float scale = _volumeScale;
        float[] window = _window!;
        for (int f = 0; f < frames; f++)
        {
            long i = (long)_position;
            while (!_streamEnded && i + 2 >= _windowStart + _windowCount) Refill(i);
            // Checked after refilling, because only Refill discovers where the stream ends; frames
            // decoded before that point still play.
            if (_streamEnded && i >= _streamEndFrame)
            {
                Stop();
                return;
            }
            if (_nextIterationStart >= 0 && i >= _nextIterationStart)
            {
                _iterationStart = _nextIterationStart;
                _nextIterationStart = -1;
            }
            float t = (float)(_position - i);
            long rel = i - _windowStart;
            if (channels == 2)
            {
                destination[2 * f] += scale * Interpolate(WindowFrame(window, rel - 1, 0, 2), WindowFrame(window, rel, 0, 2), WindowFrame(window, rel + 1, 0, 2), WindowFrame(window, rel + 2, 0, 2), t);
                destination[2 * f + 1] += scale * Interpolate(WindowFrame(window, rel - 1, 1, 2), WindowFrame(window, rel, 1, 2), WindowFrame(window, rel + 1, 1, 2), WindowFrame(window, rel + 2, 1, 2), t);
            }
            else
            {
                float v = scale * Interpolate(WindowFrame(window, rel - 1, 0, 1), WindowFrame(window, rel, 0, 1), WindowFrame(window, rel + 1, 0, 1), WindowFrame(window, rel + 2, 0, 1), t);
                destination[2 * f] += v;
                destination[2 * f + 1] += v;
            }
            _position += step;
        }
    }

    /// <summary>
    /// Needs no wrapping for loops, since Refill places the next pass directly behind the last;
    /// only the frames before the stream's start and after its end read as silence.
    /// </summary>
    private float WindowFrame(float[] window, long relative, int channel, int channels) =>
        relative < 0 || relative >= _windowCount ? 0f : window[relative * channels + channel];

    private void Refill(long readFrame)
    {
        int channels = _clip!.Channels;
        // Keeps the frame before the read point for interpolation. With 1000 frames from 0 and
        // read frame 998, 997 are dropped and 3 remain, so a whole block still fits.
        int drop = (int)Math.Clamp(readFrame - 1 - _windowStart, 0, _windowCount);
        if (drop > 0)
        {
            Array.Copy(_window!, drop * channels, _window!, 0, (_windowCount - drop) * channels);
            _windowStart += drop;
            _windowCount -= drop;
        }
        int want = Math.Min(AudioClip.StreamBlockFrames, WindowFrames - _windowCount);
        int filled = 0;
        while (filled < want)
        {
            int got = ReadSource(_window.AsSpan((_windowCount + filled) * channels, (want - filled) * channels), channels);
            filled += got;
            _framesSinceRestart += got;
            if (filled == want) break;
            // A short read counts as the end of a pass. The loop goes on filling the same block
            // from the restarted source, so no gap opens between passes.
            if (!Loop || _framesSinceRestart == 0 || !RestartSource())
            {
                _streamEnded = true;
                // _windowCount does not include the new frames yet, so filled is added to get the
                // absolute end.
                _streamEndFrame = _windowStart + _windowCount + filled;
                break;
            }
            _nextIterationStart = _windowStart + _windowCount + filled;
        }
        _windowCount += filled;
    }

    private int ReadSource(Span<float> block, int channels)
    {
        if (_source == null) return 0;
        int asked = block.Length / channels;
        int got;
        try
        {
            got = _source.Read(block);
        }
        catch (Exception e)
        {
            Log.Error($"Audio: stream of clip '{_clip!.Name}' failed: {e.Message}");
            CloseSource();
            return 0;
        }
        // The count is in frames, not samples, and is checked before the slice below, which would
        // throw on a bad one.
        if (got < 0 || got > asked)
        {
            Log.Warning($"Audio: stream of clip '{_clip!.Name}' reported {got} frames for a block of {asked}; treating the stream as ended.");
            CloseSource();
            return 0;
        }
        Span<float> written = block[..(got * channels)];
        // One NaN or infinity would spread through interpolation and every sum it is added to, so
        // it becomes silence here.
        for (int i = 0; i < written.Length; i++)
            if (!float.IsFinite(written[i])) written[i] = 0f;
        return got;
    }

    private bool RestartSource()
    {
        if (_source == null) return false;
        try
        {
            _source.Restart();
        }
        catch (Exception e)
        {
            Log.Error($"Audio: stream of clip '{_clip!.Name}' failed to restart: {e.Message}");
            CloseSource();
            return false;
        }
        // Cleared only after a successful restart, so the next short read judges the new pass
        // alone.
        _framesSinceRestart = 0;
        return true;
    }

    /// <summary>
    /// Cubic through at (t = 0) and next (t = 1), with slopes taken from the outer frames. It can
    /// overshoot: 0, 1, 1, 0 at t = 0.5 gives 1.125.
    /// </summary>
    private static float Interpolate(float before, float at, float next, float after, float t)
    {
        float c1 = 0.5f * (next - before);
        float c2 = before - 2.5f * at + 2f * next - 0.5f * after;
        float c3 = 0.5f * (after - before) + 1.5f * (at - next);
        return ((c3 * t + c2) * t + c1) * t + at;
    }
}
