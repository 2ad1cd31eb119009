using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Audio.Raylib;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Audio;

[Collection(AudioLogCollection.Name)]
public class RaylibAudioOutputTests
{
    [Theory]
    [InlineData(RaylibAudioOutput.DefaultBlockFrames)]
    [InlineData(256)]
    public void The_device_output_plays_the_mix_or_falls_back_to_the_null_output_and_the_game_runs_the_same(int preferredBlockFrames)
    {
        using var log = new LogRecorder();
        var output = new RaylibAudioOutput(preferredBlockFrames);
        using (var mixer = new AudioMixer(output))
        {
            Assert.True(mixer.TargetBufferedFrames >= output.MinimumBufferFrames);
            MixedSound.Play(mixer, ClipBuilder.Sine("tone", 1, 440f, 0.2f), loop: true);

            for (int frame = 0; frame < 30; frame++)
            {
                mixer.Update(1 / 60.0);
                Assert.Equal(mixer.TargetBufferedFrames, mixer.Buffer.CountFrames);
                // A device only takes what it has played, so it needs real time to pass.
                if (output.IsDevice) Thread.Sleep(10);
            }

            Assert.Equal(mixer.FramesMixed, output.FramesConsumed + mixer.Buffer.CountFrames);
            if (output.IsDevice)
            {
                Assert.True(output.BlockFrames >= preferredBlockFrames);
                Assert.True(output.FramesConsumed >= 2 * output.BlockFrames);
                Assert.Equal(1, log.Count(LogLevel.Info, "audio device"));
            }
            else
            {
                Assert.InRange(output.FramesConsumed + output.UnderrunFrames, 23999, 24000);
                Assert.Equal(1, log.Count(LogLevel.Warning, "null output"));
            }
            Assert.InRange(mixer.PeakDbfs, -14.1, -13.9);
        }

        output.Dispose();
        output.Consume(new AudioRingBuffer(16), 1 / 60.0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(40000)]
    public void A_stream_buffer_size_out_of_reach_is_refused(int preferredBlockFrames)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RaylibAudioOutput(preferredBlockFrames));
    }
}
