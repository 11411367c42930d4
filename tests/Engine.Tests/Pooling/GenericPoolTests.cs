/*
 * Checks ObjectPool with a plain class whose flags are set by the pool's get, release and destroy
 * actions, so each test can read from the object what the pool did to it. Make builds the pool,
 * and its create action counts new objects in _created.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Pooling;

public class GenericPoolTests
{
    private sealed class Thing
    {
        public bool Out;
        public bool Destroyed;
    }

    private int _created;

    /// <summary>
    /// The check flag turns on detection of double releases, and max limits how many objects may
    /// wait in the pool.
    /// </summary>
    private ObjectPool<Thing> Make(bool check = true, int max = 10)
        => new(() => { _created++; return new Thing(); },
            t => t.Out = true, t => t.Out = false, t => t.Destroyed = true, check, 2, max);

    [Fact]
    public void Get_creates_only_when_the_pool_is_empty_and_runs_the_actions()
    {
        var pool = Make();
        var a = pool.Get();
        Assert.True(a.Out);
        pool.Release(a);
        Assert.False(a.Out);
        var b = pool.Get();
        Assert.Same(a, b);
        Assert.Equal(1, _created);
        // The pool is empty again because b took the only waiting object, so this call has to
        // create.
        var c = pool.Get();
        Assert.NotSame(a, c);
        Assert.Equal((2, 2, 0), (pool.CountAll, pool.CountActive, pool.CountInactive));
    }

    [Fact]
    public void Releasing_twice_throws_with_the_check_on()
    {
        var pool = Make();
        var a = pool.Get();
        pool.Release(a);
        Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        Assert.Equal(1, pool.CountInactive);
    }

    /// <summary>
    /// CountAll falls to 1 because a destroyed object no longer counts as the pool's.
    /// </summary>
    [Fact]
    public void Objects_beyond_the_maximum_are_destroyed_on_release()
    {
        var pool = Make(max: 1);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        Assert.False(a.Destroyed);
        Assert.True(b.Destroyed);
        Assert.Equal((1, 1), (pool.CountAll, pool.CountInactive));
    }

    /// <summary>
    /// Clear touches only waiting objects; b is still in use and survives.
    /// </summary>
    [Fact]
    public void Clear_destroys_what_waits_in_the_pool()
    {
        var pool = Make();
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Clear();
        Assert.True(a.Destroyed);
        Assert.False(b.Destroyed);
        Assert.Equal(0, pool.CountInactive);
        Assert.NotSame(a, pool.Get());
    }
}
