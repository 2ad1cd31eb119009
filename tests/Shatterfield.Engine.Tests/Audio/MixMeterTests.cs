/*
 * Checks the mixer's level meters and the cost of mixing. Sound is mixed either in frame-sized
 * updates or in one render, and the peak, RMS and unlimited peak readings are compared with values
 * worked out from the clip. The unlimited peak is taken before the limiter and the others describe
 * what leaves it. Silence reads -120, and ResetMeters returns to that state.
 */
using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

public class MixMeterTests
{
    /// <summary>
    /// A peak of 0.75 is 20 * log10(0.75) = -2.5 dBFS, and the RMS of a sine lies 3.01 dB below its
    /// peak.
    /// </summary>
    [Theory]
    [InlineData(0.75f, -2.5, -5.51)]
    [InlineData(0.5f, -6.02, -9.03)]
    [InlineData(0.1f, -20.0, -23.01)]
    public void Peak_and_RMS_of_a_sine_read_its_amplitude_in_dBFS(float amplitude, double peakDbfs, double rmsDbfs)
    {
        using var mixer = new AudioMixer();
        MixedSound.Play(mixer, ClipBuilder.Sine("tone", 2, 1000f, amplitude));

        // Sixty updates make one second, so the two-second clip is still sounding when the meters
        // are read.
        for (int frame = 0; frame < 60; frame++) mixer.Update(1 / 60.0);

        Assert.Equal(peakDbfs, mixer.PeakDbfs, 0.02);
        Assert.Equal(rmsDbfs, mixer.RmsDbfs, 0.02);
    }

    [Fact]
    public void Silence_reads_minus_120_before_and_after_mixing_it()
    {
        using var mixer = new AudioMixer();
        Assert.Equal(-120, mixer.PeakDbfs);
        Assert.Equal(-120, mixer.RmsDbfs);

        mixer.Update(0.5);

        Assert.Equal(-120, mixer.PeakDbfs);
        Assert.Equal(-120, mixer.RmsDbfs);
        Assert.True(mixer.FramesMixed > 0);
    }

    [Fact]
    public void The_meters_read_the_overshoot_before_the_limiter_and_what_is_sent_out_after_it()
    {
        using var mixer = new AudioMixer();
        mixer.Master.VolumeDb = 12f;
        MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.5f));

        float[] mixed = MixedSound.Render(mixer, 0.1);

        // 12 dB is a gain of about 3.98, which lifts 0.5 to 1.99, or roughly 6 dB above full
        // scale.
        Assert.Equal(20 * Math.Log10(0.5 * Math.Pow(10, 12 / 20.0)), mixer.UnlimitedPeakDbfs, 0.01);
        Assert.InRange(mixer.PeakDbfs, -2.5, PeakLimiter.CeilingDbfs);
        Assert.Equal(MixedSound.Db(PeakLimiter.LargestMagnitude(mixed)), mixer.PeakDbfs, 0.01);
        mixer.ResetMeters();
        Assert.Equal(-120, mixer.PeakDbfs);
        Assert.Equal(-120, mixer.UnlimitedPeakDbfs);
        Assert.Equal(0, mixer.FramesMixed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(18f)]
    public void Mixing_allocates_nothing_whether_the_limiter_rests_or_works(float masterDb)
    {
        using var mixer = new AudioMixer();
        mixer.Master.VolumeDb = masterDb;
        // Looped because the 240 updates cover four seconds and the clip lasts one. At 18 dB the
        // peak is about 3.97, so the limiter has to work; at 0 dB it stays at 0.5.
        MixedSound.Play(mixer, ClipBuilder.Sine("tone", 1, 180f, 0.5f), loop: true);
        // As long as the measured stretch, so that every path of the limiter (attack, hold, release) has run and
        // been compiled before counting: the first run of a method may allocate in the runtime, not in the mix.
        for (int frame = 0; frame < 120; frame++) mixer.Update(1 / 60.0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++) mixer.Update(1 / 60.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Confirms that each case really exercised the limiter state it stands for.
        Assert.Equal(masterDb > 0f, mixer.Limiter.Gain < 1f);
    }
}
