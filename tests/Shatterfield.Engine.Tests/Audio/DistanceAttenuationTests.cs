/*
 * Checks how distance and direction shape a positional voice, first in the roll-off function alone
 * and then in mixed sound. HeardAt links the two by rendering a constant clip and dividing by its
 * level, which leaves the gain the listener hears. Distance is taken in x and y only, and the
 * blend decides how much of it applies.
 */
using System.Numerics;
using Shatterfield.Engine.Audio;

namespace Shatterfield.Engine.Tests.Audio;

public class DistanceAttenuationTests
{
    /// <summary>
    /// The odd pairs matter: equal distances leave no range to fall over, a maximum below the
    /// minimum lets the minimum win, and a zero minimum still gives full gain at distance zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 500f)]
    [InlineData(10f, 50f)]
    [InlineData(5f, 5f)]
    [InlineData(20f, 2f)]
    [InlineData(0f, 100f)]
    public void Loudness_is_full_within_the_minimum_falls_steadily_and_is_silent_beyond_the_maximum(float min, float max)
    {
        float previous = float.PositiveInfinity;
        float reach = Math.Max(min, max);
        // With the pairs (5, 5) and (20, 2) the full and silent regions meet at a single distance.
        // The step sizes, 0.0225 and 0.06, do not land on it, so the two checks below never apply
        // to the same d.
        for (float d = 0; d <= reach * 1.5f + 1; d += reach / 400f + 0.01f)
        {
            float gain = DistanceRolloff.Gain(d, min, max);
            Assert.InRange(gain, 0f, 1f);
            Assert.True(gain <= previous, $"gain rose from {previous} to {gain} at {d}");
            if (d <= min) Assert.Equal(1f, gain);
            if (d >= reach) Assert.Equal(0f, gain);
            previous = gain;
        }
    }

    [Fact]
    public void The_fall_off_between_min_and_max_is_about_inverse_distance_near_the_minimum()
    {
        Assert.Equal(0.5f, DistanceRolloff.Gain(20f, 10f, 1000f), 0.01f);
        Assert.Equal(0.1f, DistanceRolloff.Gain(100f, 10f, 1000f), 0.01f);
        Assert.Equal(0f, DistanceRolloff.Gain(float.NaN, 10f, 1000f));
    }

    /// <summary>
    /// Returns the gain on the left channel at the end of 10 ms. The voice is set up after Play but
    /// before the first render, so no sound is mixed at its earlier settings.
    /// </summary>
    private static float HeardAt(Vector3 position, float spatialBlend, Vector3 listener = default)
    {
        using var mixer = new AudioMixer { ListenerPosition = listener };
        AudioVoice voice = MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.5f));
        voice.SpatialBlend = spatialBlend;
        voice.MinDistance = 10f;
        voice.MaxDistance = 100f;
        voice.Position = position;
        return MixedSound.Render(mixer, 0.01)[^2] / 0.5f;
    }

    /// <summary>
    /// (6, 8) is exactly 10 away and still full, and z = 900 does not count. At 20 the gain is
    /// 0.494, just under 10 / 20, because the curve must reach zero at 100. A blend of 0.5 at 150
    /// lies halfway between 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(6f, 8f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 900f, 1f, 1f)]
    [InlineData(20f, 0f, 0f, 1f, 0.494f)]
    [InlineData(0f, -60f, 0f, 1f, 0.115f)]
    [InlineData(150f, 0f, 0f, 1f, 0f)]
    [InlineData(150f, 0f, 0f, 0f, 1f)]
    [InlineData(150f, 0f, 0f, 0.5f, 0.5f)]
    public void A_voice_is_heard_by_its_flat_distance_to_the_listener_as_far_as_it_is_positional(float x, float y, float z, float blend, float expected)
    {
        Assert.Equal(expected, HeardAt(new Vector3(x, y, z), blend), 0.005f);
    }

    [Fact]
    public void Distance_is_measured_from_where_the_listener_is()
    {
        Assert.Equal(1f, HeardAt(new Vector3(300, 200, 0), 1f, listener: new Vector3(305, 200, -50)), 1e-6f);
        Assert.Equal(0f, HeardAt(new Vector3(0, 0, 0), 1f, listener: new Vector3(305, 200, 0)));
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(-40f, false)]
    public void A_positional_voice_leans_toward_its_side_of_the_listener(float x, bool rightLouder)
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.5f));
        voice.SpatialBlend = 1f;
        voice.PositionalPan = 1f;
        voice.Position = new Vector3(x, 0, 0);

        float[] mixed = MixedSound.Render(mixer, 0.01);

        float left = mixed[^2], right = mixed[^1];
        Assert.Equal(rightLouder, right > left);
        // The nearer side keeps the whole attenuated level; panning only takes from the other
        // side.
        Assert.Equal(voice.DistanceAttenuation * 0.5f, Math.Max(left, right), 1e-5f);
    }

    [Fact]
    public void A_voice_moving_away_fades_smoothly_instead_of_stepping()
    {
        using var mixer = new AudioMixer();
        AudioVoice voice = MixedSound.Play(mixer, MixedSound.Constant("hum", 1, 0.5f));
        voice.SpatialBlend = 1f;
        voice.MaxDistance = 100f;
        // Lets the voice sound at the origin first, so the move to 90 is a change during playback
        // and must be glided. The glide has to end within the next 20 ms for the last sample to
        // match.
        MixedSound.Render(mixer, 0.01);

        voice.Position = new Vector3(90, 0, 0);
        float[] mixed = MixedSound.Render(mixer, 0.02);

        Assert.True(MixedSound.LargestStep(mixed, 0) < 0.005f, $"step {MixedSound.LargestStep(mixed, 0)}");
        Assert.Equal(0.5f * voice.DistanceAttenuation, mixed[^2], 1e-5f);
    }
}
