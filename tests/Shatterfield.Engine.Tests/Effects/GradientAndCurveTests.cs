/*
 * Pins down how colour gradients and value curves are evaluated between their keys. Both sort
 * their keys by time, blend linearly between neighbours and hold the end values outside the keyed
 * span. A gradient keeps separate key lists for colour and alpha, so one sample may fall in
 * different segments of each. The tests need no engine, only hand-computed samples.
 */
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

public class GradientAndCurveTests
{
    /// <summary>
    /// Colour and alpha keys sit at different times on purpose. At 0.8, colour is 0.6 of the way
    /// from red to black, giving red 0.4, while alpha is halfway from 0.6 to 1, giving 0.5.
    /// </summary>
    private static Gradient FireFade() => new(
        new[] { new GradientColourKey(Colour.Yellow, 0f), new GradientColourKey(Colour.Red, 0.5f), new GradientColourKey(Colour.Black, 1f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });

    [Theory]
    [InlineData(-1f, 1f, 0.92f, 0.016f, 1f)]
    [InlineData(0f, 1f, 0.92f, 0.016f, 1f)]
    [InlineData(0.25f, 1f, 0.46f, 0.008f, 1f)]
    [InlineData(0.5f, 1f, 0f, 0f, 1f)]
    [InlineData(0.8f, 0.4f, 0f, 0f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(7f, 0f, 0f, 0f, 0f)]
    public void Gradient_blends_colour_and_alpha_each_between_their_own_keys(float t, float r, float g, float b, float a)
    {
        Colour c = FireFade().Evaluate(t);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Fact]
    public void Gradient_sorts_keys_given_out_of_order()
    {
        var gradient = new Gradient(
            new[] { new GradientColourKey(Colour.Blue, 1f), new GradientColourKey(Colour.Red, 0f) },
            new[] { new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f) });

        // Halfway between red and blue, with alpha halfway between 1 and 0.
        Assert.Equal(new Colour(0.5f, 0f, 0.5f, 0.5f), gradient.Evaluate(0.5f));
    }

    [Fact]
    public void Gradient_without_keys_is_opaque_white_and_a_single_key_holds_everywhere()
    {
        Assert.Equal(Colour.White, new Gradient().Evaluate(0.3f));

        var single = new Gradient(new[] { new GradientColourKey(Colour.Green, 0.7f) }, new[] { new GradientAlphaKey(0.25f, 0.2f) });
        Assert.Equal(Colour.Green.WithAlpha(0.25f), single.Evaluate(0f));
        Assert.Equal(Colour.Green.WithAlpha(0.25f), single.Evaluate(1f));
    }

    [Fact]
    public void Gradient_with_two_keys_at_one_time_switches_hard()
    {
        // Two keys share 0.5, so there is no span to blend over. The samples sit just beside it,
        // leaving the value at exactly 0.5 open. The empty alpha list counts as opaque.
        var gradient = new Gradient(
            new[] { new GradientColourKey(Colour.Red, 0f), new GradientColourKey(Colour.Red, 0.5f), new GradientColourKey(Colour.Blue, 0.5f), new GradientColourKey(Colour.Blue, 1f) },
            Array.Empty<GradientAlphaKey>());

        Assert.Equal(Colour.Red, gradient.Evaluate(0.49f));
        Assert.Equal(Colour.Blue, gradient.Evaluate(0.51f));
    }

    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)]
    public void Curve_interpolates_linearly_and_holds_its_end_values(float t, float expected)
    {
        // Keys are given out of order and sort to (0, 2), (1, 4), (2, 0). So 0.5 gives 3 and 1.5
        // gives 2, while -5 and 9 hold the end values.
        var curve = new Curve(new CurveKey(2f, 0f), new CurveKey(0f, 2f), new CurveKey(1f, 4f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Curve_without_keys_leaves_a_multiplied_value_unchanged()
    {
        // One is the neutral factor, so an unset curve can be multiplied in without a special
        // case.
        Assert.Equal(1f, new Curve().Evaluate(0.4f));
    }

    [Fact]
    public void Curve_added_key_takes_its_place_in_time_order()
    {
        Curve curve = Curve.Linear(0f, 0f, 1f, 1f);
        curve.AddKey(0.5f, 10f);
        // The new key splits the line: 0.25 is now halfway from 0 to 10, giving 5, where the old
        // line gave 0.25.
        Assert.Equal(5f, curve.Evaluate(0.25f), 4);
        Assert.Equal(10f, curve.Evaluate(0.5f), 4);
    }
}
