using Shatterfield.Engine.Audio;

namespace Shatterfield.Game.Tests.Audio;

/// <summary>An output that says a sound device plays it until the test pulls the plug; the null output underneath takes the sound.</summary>
internal sealed class StandInDevice : IAudioOutput
{
    public NullAudioOutput Inner { get; set; } = new();

    public bool Attached { get; set; } = true;

    public bool IsDevice => Attached;

    public int MinimumBufferFrames => Inner.MinimumBufferFrames;

    public long FramesConsumed => Inner.FramesConsumed;

    public long UnderrunFrames => Inner.UnderrunFrames;

    public void Consume(AudioRingBuffer buffer, double realDeltaSeconds) => Inner.Consume(buffer, realDeltaSeconds);

    public void Dispose() => Inner.Dispose();
}
