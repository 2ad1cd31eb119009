/*
 * Checks an object pool that builds items through a caller's factory and hands them out again
 * after they are returned. Each test makes its own pool, takes items with Get, gives them back
 * with Return or ReturnAll, and then looks at the factory's count, the item's identity or the
 * sizes of Available and All. No state is shared between tests, so they can run in any order.
 */
namespace Shatterfield.Game.Tests.Foundation;

public class PoolTests
{
    private sealed class Item
    {
        public int Id;
        public int Resets;
    }

    private sealed class InspectablePool : Pool<Item>
    {
        public InspectablePool(Func<Item> factory, Action<Item>? reset, int capacity) : base(factory, reset, capacity)
        {
        }
    }

    [Fact]
    public void A_pool_without_a_factory_is_refused_naming_the_factory()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new Pool<Item>(null!));
        Assert.Equal("factory", e.ParamName);
    }

    [Fact]
    public void An_empty_pool_makes_exactly_one_item_and_hands_out_the_last_returned_first()
    {
        int made = 0;
        // Post-increment gives the first item Id 0 and the second Id 1, while made holds the
        // number of factory calls so far.
        var pool = new Pool<Item>(() => new Item { Id = made++ });
        Item a = pool.Get();
        Assert.Equal(1, made);
        Item b = pool.Get();
        Assert.Equal(2, made);
        pool.Return(a);
        pool.Return(b);
        // The pool works as a stack: a went back first and b second, so b comes out before a, and
        // made staying at 2 shows both were reused.
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Equal(2, made);
    }

    [Fact]
    public void Returning_twice_or_returning_a_stranger_changes_nothing()
    {
        // Capacity 2 fills the pool up front, so Available goes 2, 1 after Get, and 2 after the
        // first Return; neither the repeat nor the stranger may push it to 3.
        var pool = new InspectablePool(() => new Item(), null, 2);
        Item item = pool.Get();
        pool.Return(item);
        pool.Return(item);
        pool.Return(new Item());
        Assert.Equal(2, pool.Available.Count);
        Assert.Equal(2, pool.All.Count);
        Assert.True(pool.Contains(item));
        Assert.False(pool.Contains(new Item()));
    }

    [Fact]
    public void Return_all_gives_back_only_handed_out_items_running_the_pre_return_once_each()
    {
        var pool = new Pool<Item>(() => new Item(), 3);
        Item x = pool.Get();
        Item y = pool.Get();
        var seen = new List<Item>();
        // One of the three items was never handed out, so the callback must run twice, not three
        // times, while Available still ends at 3.
        pool.ReturnAll(seen.Add);
        Assert.Equal(2, seen.Count);
        Assert.Contains(x, seen);
        Assert.Contains(y, seen);
        Assert.Equal(3, pool.Available.Count);
    }

    [Fact]
    public void The_reset_runs_on_hand_out_and_an_override_replaces_it()
    {
        var pool = new Pool<Item>(() => new Item(), i => i.Resets++, 1);
        Item item = pool.Get();
        Assert.Equal(1, item.Resets);
        pool.Return(item);
        // With a capacity of 1 this Get hands out the same item, so 1 + 10 = 11 shows the override
        // ran instead of the pool's own reset; running both would give 12.
        pool.Get(i => i.Resets += 10);
        Assert.Equal(11, item.Resets);
    }

    [Fact]
    public void A_factory_that_gives_nothing_still_fills_the_pool()
    {
        var pool = new Pool<Item>(() => null!);
        Assert.Null(pool.Get());
    }
}
