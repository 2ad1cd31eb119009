/*
 * Produces samples by calling a function with the frame number and counts reads, restarts and
 * disposal, so that tests can see how a voice pulls its stream. Read moves the position on and
 * Restart sets it back to zero, while the counters keep adding up over restarts.
 */
using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

/// <summary>A mono or stereo stream of a function of the frame number that records how it was pulled.</summary>
public sealed class RecordingStreamSource : IAudioStreamSource, IDisposable
{
    private readonly Func<long, float> _sampleAt;
    private readonly int _channels;
    /// <summary>
    /// A negative length means that the stream has no end.
    /// </summary>
    private readonly long _lengthFrames;
    private long _frame;

    public RecordingStreamSource(Func<long, float> sampleAt, long lengthFrames = -1, int channels = 1)
    {
        _sampleAt = sampleAt;
        _lengthFrames = lengthFrames;
        _channels = channels;
    }

    public int Reads { get; private set; }
    public int LargestRequestFrames { get; private set; }
    public long FramesProduced { get; private set; }
    public int Restarts { get; private set; }
    public bool Disposed { get; private set; }

    /// <summary>Replaces what a read reports, to play a broken source.</summary>
    public Func<int, int>? ReportedFrames { get; init; }

    public bool ThrowOnRestart { get; init; }

    public int Read(Span<float> interleaved)
    {
        Reads++;
        int frames = interleaved.Length / _channels;
        LargestRequestFrames = Math.Max(LargestRequestFrames, frames);
        // Near the end only the remaining frames are given: with 4800 in all and 4000 read, a
        // request for 1024 gets 800, and the next one gets 0.
        if (_lengthFrames >= 0) frames = (int)Math.Min(frames, _lengthFrames - _frame);
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < _channels; c++)
                interleaved[f * _channels + c] = _sampleAt(_frame + f);
        _frame += frames;
        FramesProduced += frames;
        // A false report changes only the return value; the position and FramesProduced keep the
        // true count.
        return ReportedFrames?.Invoke(frames) ?? frames;
    }

    public void Restart()
    {
        // Throws before anything changes, so a refused restart is not counted and the position
        // stays.
        if (ThrowOnRestart) throw new IOException("restart refused");
        Restarts++;
        _frame = 0;
    }

    public void Dispose() => Disposed = true;
}
