/*
 * Checks the shared static random generator: seeding, range bounds, disc points and state restore.
 * Each test seeds first, because the generator's state is global and would otherwise depend on
 * earlier draws. The "Engine" collection keeps these tests from running alongside others in it.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Core;

[Collection("Engine")]
public class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.Seed(42);
        var second = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_exclude_the_top(int min, int max)
    {
        GameRandom.Seed(7);
        for (int i = 0; i < 2000; i++)
        {
            int v = GameRandom.Range(min, max);
            // InRange includes both ends, hence max - 1; (3, 4) can only yield 3. The widest case
            // spans 4294967295 values, more than an int can hold.
            Assert.InRange(v, min, max - 1);
        }
    }

    [Fact]
    public void Floats_and_disc_points_stay_in_range()
    {
        GameRandom.Seed(9);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(GameRandom.Range(-2f, 3f), -2f, 3f);
            Assert.True(GameRandom.InsideUnitCircle.Length() <= 1.0001f);
        }
        // Equal bounds give back the bound itself, although the top is normally excluded.
        Assert.Equal(4, GameRandom.Range(4, 4));
    }

    [Fact]
    public void Restoring_a_state_replays_the_numbers_drawn_since()
    {
        GameRandom.Seed(11);
        // One draw first, so the kept state differs from a freshly seeded one.
        GameRandom.NextUInt();
        (uint, uint, uint, uint) kept = GameRandom.State;
        uint[] drawn = [GameRandom.NextUInt(), GameRandom.NextUInt(), GameRandom.NextUInt()];

        GameRandom.Restore(kept);

        Assert.Equal(kept, GameRandom.State);
        Assert.Equal(drawn, new[] { GameRandom.NextUInt(), GameRandom.NextUInt(), GameRandom.NextUInt() });
    }
}
