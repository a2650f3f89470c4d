/*
 * Checks the random numbers a GameHost hands out: the ends of integer and float ranges, ranges of
 * zero width, and that SeedRandom makes a host's sequence repeatable.
 */
using Lanesplit.Engine;

namespace Lanesplit.Engine.Tests;

public sealed class RandomTests
{
    [Fact]
    public void Integer_ranges_exclude_their_upper_end_and_reach_every_other_value()
    {
        var host = new GameHost();
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = host.Random.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen.Add(v);
        }
        // With the range check above, three different values can only be 0, 1 and 2.
        Assert.Equal(3, seen.Count);
        // A range of zero width returns its lower end, although the upper end is otherwise
        // excluded.
        Assert.Equal(5, host.Random.Range(5, 5));
    }

    [Fact]
    public void Float_ranges_stay_within_both_ends()
    {
        var host = new GameHost();
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = host.Random.Range(0.3f, 0.8f);
            Assert.InRange(v, 0.3f, 0.8f);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        // Each end zone is 0.01 of a 0.5 wide range, about 400 of 20000 draws, so missing one is
        // practically impossible.
        Assert.True(lo < 0.31f && hi > 0.79f);
        Assert.Equal(2f, host.Random.Range(2f, 2f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_another_seed_others()
    {
        var a = new GameHost();
        var b = new GameHost();
        var c = new GameHost();
        a.SeedRandom(7);
        b.SeedRandom(7);
        c.SeedRandom(8);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Random.Range(0, 1000)).ToArray();
        var sb = Enumerable.Range(0, 20).Select(_ => b.Random.Range(0, 1000)).ToArray();
        var sc = Enumerable.Range(0, 20).Select(_ => c.Random.Range(0, 1000)).ToArray();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
    }
}
