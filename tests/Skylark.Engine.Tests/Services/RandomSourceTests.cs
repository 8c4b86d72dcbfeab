/*
 * Checks the seeded generator RandomSource: the bounds and spread of its int and float ranges, its
 * index, chance and unit-vector helpers, and the repeatability of its sequence. Every test uses a
 * fixed seed, so the statistical checks give the same result on each run and cannot fail by
 * chance. Most tests draw many values in a loop and check bounds on each one. The mapping from raw
 * bits to a float is also tested directly through Map, because its extreme inputs would rarely
 * turn up in a loop.
 */
using Skylark.Engine.Services;

namespace Skylark.Engine.Tests.Services;

public class RandomSourceTests
{
    /// <summary>
    /// Both ends are inclusive, so (7, 7) must give 7 each time. The widest row has ten values, and
    /// 2000 draws make missing either end practically impossible.
    /// </summary>
    [Theory]
    [InlineData(10, 19)]
    [InlineData(1, 8)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(7, 7)]
    [InlineData(19, 10)] // given the wrong way round
    public void Whole_number_ranges_reach_both_ends_and_never_leave_them(int a, int b)
    {
        var r = new RandomSource(5);
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        bool sawLo = false, sawHi = false;
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(a, b);
            Assert.InRange(v, lo, hi);
            sawLo |= v == lo;
            sawHi |= v == hi;
        }
        Assert.True(sawLo && sawHi);
    }

    [Fact]
    public void Whole_number_draws_are_uniform()
    {
        var r = new RandomSource(99);
        var counts = new int[10];
        const int n = 100_000;
        // Subtracting 10 turns the values 10 to 19 into the slots 0 to 9.
        for (int i = 0; i < n; i++) counts[r.Range(10, 19) - 10]++;
        // Each slot expects 10,000 hits and may hold 9,500 to 10,500. The standard deviation is
        // about 95, so an even generator stays well within this.
        foreach (var c in counts) Assert.InRange(c, n / 10 * 0.95, n / 10 * 1.05);
    }

    [Fact]
    public void The_widest_range_and_index_edge_cases_do_not_fail()
    {
        var r = new RandomSource(3);
        bool sawNegative = false, sawPositive = false;
        for (int i = 0; i < 200; i++)
        {
            // This range spans 2^32 values, a count that overflows 32 bits, so a plain max - min +
            // 1 would wrap to zero.
            int v = r.Range(int.MinValue, int.MaxValue);
            sawNegative |= v < 0;
            sawPositive |= v > 0;
            // An inclusive top of int.MaxValue leaves no room for the usual exclusive bound of max
            // + 1.
            Assert.InRange(r.Range(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
        }
        Assert.True(sawNegative && sawPositive);
        // Index(0) returns 0 instead of throwing, so a caller must still check for an empty list
        // before using the result.
        Assert.Equal(0, r.Index(0));
        Assert.Equal(0, r.Index(1));
        Assert.InRange(r.Index(3), 0, 2);
    }

    [Theory]
    [InlineData(0.75f, 1.25f)]
    [InlineData(0f, 100f)]
    [InlineData(-5f, -1f)]
    [InlineData(1f, -1f)]
    public void Float_ranges_stay_inside_both_ends(float a, float b)
    {
        var r = new RandomSource(11);
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        // Starting from the opposite extremes makes the first draw replace both.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 20_000; i++)
        {
            float v = r.Range(a, b);
            Assert.InRange(v, lo, hi);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        // Spread over the whole range, not bunched.
        Assert.True(min < lo + (hi - lo) * 0.01f && max > hi - (hi - lo) * 0.01f);
    }

    /// <summary>
    /// Map takes a 24-bit draw, from 0 to 0xFFFFFF. Computing min + (max - min) in floats can miss
    /// max by a rounding step, hence uneven ends such as 0.1 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1.25f)]
    [InlineData(0f, 100f)]
    [InlineData(-1e30f, 1e30f)]
    [InlineData(0.1f, 0.3f)]
    public void The_lowest_and_highest_draws_give_exactly_the_ends(float min, float max)
    {
        Assert.Equal(min, RandomSource.Map(0, min, max));
        Assert.Equal(max, RandomSource.Map(0xFFFFFF, min, max));
        // The draw just below the top must not be rounded past max.
        Assert.InRange(RandomSource.Map(0xFFFFFE, min, max), min, max);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_in_any_instance()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var c = new RandomSource(1235);
        int same = 0;
        for (int i = 0; i < 100; i++)
        {
            int x = a.Range(0, 1_000_000);
            Assert.Equal(x, b.Range(0, 1_000_000));
            // Mixing int and float draws shows that both kinds advance the two instances equally.
            Assert.Equal(a.Range(-2f, 2f), b.Range(-2f, 2f));
            if (x == c.Range(0, 1_000_000)) same++;
        }
        // Unrelated sequences agree about once in a million draws, so a couple of matches are
        // tolerated.
        Assert.True(same < 3);

        // Reseeding must discard the 200 draws already made and restart the sequence.
        a.Reseed(1234);
        var fresh = new RandomSource(1234);
        Assert.Equal(fresh.NextUInt(), a.NextUInt());
    }

    [Fact]
    public void The_sequence_is_pinned_so_recorded_runs_replay()
    {
        // If this changes, every recorded script and trace changes with it.
        var r = new RandomSource(1);
        // Array elements are evaluated left to right, so the four draws line up with Pinned.
        Assert.Equal(Pinned, new[] { r.NextUInt(), r.NextUInt(), r.NextUInt(), r.NextUInt() });
    }

    // xoshiro128** after SplitMix64 seeding, checked against an independent implementation.
    private static readonly uint[] Pinned = [1695105466, 1423115009, 634581793, 1068227753];

    [Fact]
    public void Points_in_the_unit_disc_and_ball_lie_inside_and_directions_are_unit_length()
    {
        var r = new RandomSource(8);
        for (int i = 0; i < 1000; i++)
        {
            Assert.True(r.InsideUnitCircle.Length() <= 1f);
            Assert.True(r.InsideUnitSphere.Length() <= 1f);
            // Scaling a vector to length 1 leaves a small rounding error, so this check has a
            // tolerance; the disc and ball checks above have none.
            Assert.InRange(r.OnUnitSphere.Length(), 0.9999f, 1.0001f);
            Assert.InRange(r.Value01, 0f, 1f);
        }
    }

    [Fact]
    public void Chance_of_zero_never_and_of_one_always()
    {
        var r = new RandomSource(2);
        int half = 0;
        for (int i = 0; i < 10_000; i++)
        {
            Assert.False(r.Chance(0f));
            Assert.True(r.Chance(1f));
            if (r.Chance(0.5f)) half++;
        }
        // The standard deviation here is 50, so the limits lie six deviations from the expected
        // 5,000.
        Assert.InRange(half, 4700, 5300);
    }
}
