namespace Shatterfield.Engine.Audio;

/// <summary>Where mixed sound goes: a device stream or the null output; it takes what it played from the ring.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True while a real device plays what is taken.</summary>
    bool IsDevice { get; }

    /// <summary>The ring must hold at least this many frames for the output to be fed without gaps.</summary>
    int MinimumBufferFrames { get; }

    /// <summary>Frames taken from the ring since start.</summary>
    long FramesConsumed { get; }

    /// <summary>Frames the output wanted but the ring did not have (played as silence).</summary>
    long UnderrunFrames { get; }

    /// <summary>Called once per mixer update, before the mixer refills the ring.</summary>
    void Consume(AudioRingBuffer buffer, double realDeltaSeconds);
}
