using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

public class SampleMathTests
{
    // Lengths below, at and past a vector's width, with odd tails, so both the wide loop and the tail run.
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(18)]
    [InlineData(66)]
    public void Scaled_and_stereo_adds_match_the_sample_by_sample_sums(int length)
    {
        float[] source = Enumerable.Range(0, length).Select(i => MathF.Sin(i * 0.7f)).ToArray();
        float[] scaled = Enumerable.Range(0, length).Select(i => 0.25f * i).ToArray();
        float[] stereo = (float[])scaled.Clone();

        SampleMath.AddScaled(scaled, source, 0.5f);
        SampleMath.AddStereo(stereo, source, 0.8f, -0.3f);

        for (int i = 0; i < length; i++)
        {
            Assert.Equal(0.25f * i + 0.5f * source[i], scaled[i], 5);
            Assert.Equal(0.25f * i + source[i] * (i % 2 == 0 ? 0.8f : -0.3f), stereo[i], 5);
        }
    }
}
