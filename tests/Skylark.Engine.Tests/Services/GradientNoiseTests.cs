/*
 * Samples the noise field over many points to check its range, smoothness, fixed lattice values
 * and dependence on the seed.
 */
using Skylark.Engine.Services;

namespace Skylark.Engine.Tests.Services;

public class GradientNoiseTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-77)]
    public void Values_stay_within_0_and_1_and_use_most_of_that_range(int seed)
    {
        var n = new GradientNoise(seed);
        // Starting at the opposite ends lets the first sample replace both.
        float min = 1, max = 0;
        for (int i = 0; i < 400; i++)
            for (int j = 0; j < 400; j++)
            {
                // The fractional steps land at varying places inside the cells, from -30 to about
                // 39 in x and 46 in y, so negative coordinates are covered too.
                float x = i * 0.173f - 30f, y = j * 0.191f - 30f;
                float v = n.Sample(x, y);
                Assert.InRange(v, 0f, 1f);
                Assert.InRange(n.Fractal(x, y, 4), 0f, 1f);
                min = Math.Min(min, v);
                max = Math.Max(max, v);
            }
        Assert.True(min < 0.2f && max > 0.8f, $"range {min}..{max}");
    }

    /// <summary>
    /// Large values have lost their fraction, and NaN or infinity has none. A NaN result would fail
    /// as well, since it compares below 0.
    /// </summary>
    [Theory]
    [InlineData(1e7f, 3.5f)]
    [InlineData(-123456.7f, 99999.9f)]
    [InlineData(float.MaxValue, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Extreme_coordinates_still_give_values_in_range(float x, float y)
    {
        var v = GradientNoise.Default.Sample(x, y);
        Assert.InRange(v, 0f, 1f);
        Assert.InRange(GradientNoise.Default.Fractal(x, y, 6), 0f, 1f);
    }

    [Fact]
    public void The_field_is_smooth_small_steps_give_small_changes()
    {
        // Each row walks 20 units in steps of 0.001. A jump limit of 0.005 allows a slope of 5,
        // while a break at a cell border would show as a far larger jump.
        var n = new GradientNoise(3);
        const float step = 0.001f;
        float worst = 0;
        for (int row = 0; row < 5; row++)
        {
            float y = row * 13.37f + 0.21f;
            float prev = n.Sample(0, y);
            for (int i = 1; i < 20_000; i++)
            {
                float v = n.Sample(i * step, y);
                worst = Math.Max(worst, Math.Abs(v - prev));
                prev = v;
            }
        }
        Assert.True(worst < 0.005f, $"largest jump {worst}");
    }

    [Fact]
    public void Lattice_points_are_the_middle_and_the_field_varies_between_them()
    {
        var n = new GradientNoise(9);
        // At whole coordinates the offset to the lattice point is zero, so its gradient adds
        // nothing and the result is exactly 0.5.
        Assert.Equal(0.5f, n.Sample(3, -4));
        Assert.Equal(0.5f, n.Sample(0, 0));
        float spread = 0;
        for (int i = 0; i < 100; i++) spread = Math.Max(spread, Math.Abs(n.Sample(i + 0.5f, 0.3f) - 0.5f));
        Assert.True(spread > 0.2f);
    }

    [Fact]
    public void The_seed_decides_the_field()
    {
        var a = new GradientNoise(5);
        var b = new GradientNoise(5);
        var c = new GradientNoise(6);
        int differs = 0;
        // Two seeds may come close at some points, and at i = 0 both give 0.5, so only more than
        // half of the 50 must differ.
        for (int i = 0; i < 50; i++)
        {
            float x = i * 1.37f, y = i * 0.71f;
            Assert.Equal(a.Sample(x, y), b.Sample(x, y));
            if (Math.Abs(a.Sample(x, y) - c.Sample(x, y)) > 0.01f) differs++;
        }
        Assert.True(differs > 25);
    }
}
