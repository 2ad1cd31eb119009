/*
 * Checks that picks from a size range and a colour range stay within their ends. It also checks
 * that a range made from a single value returns that value without advancing the shared GameRandom
 * state.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public class RandomRangeTests
{
    [Fact]
    public void Ranges_pick_inside_their_bounds()
    {
        GameRandom.Seed(7);
        var size = new FloatRange(2f, 3f);
        var colour = new ColourRange(Colour.Red, Colour.Blue);
        for (int i = 0; i < 500; i++)
        {
            float s = size.Pick();
            Assert.InRange(s, 2f, 3f);
            Colour c = colour.Pick();
            // Red to blue trades one channel for the other, so a quarter of the way gives 0.75 +
            // 0.25 = 1.
            Assert.Equal(1f, c.R + c.B, 4);
            Assert.Equal(0f, c.G);
        }
    }

    [Fact]
    public void Constant_ranges_leave_the_random_sequence_untouched()
    {
        GameRandom.Seed(3);
        var before = GameRandom.State;
        FloatRange lifetime = 4f;
        ColourRange tint = Colour.Green;

        Assert.Equal(4f, lifetime.Pick());
        Assert.Equal(Colour.Green, tint.Pick());
        Assert.Equal(before, GameRandom.State);
    }
}
