using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

/// <summary>The mipmaps made on the CPU: the chain the GL expects, level after level, each the box mean of the one above.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(2048, 512, 12)]
    [InlineData(5, 3, 3)]   // 5×3, 2×1, 1×1
    [InlineData(1, 9, 4)]   // 1×9, 1×4, 1×2, 1×1
    public void A_chain_runs_down_to_one_pixel(int w, int h, int levels)
    {
        var chain = MipChain.Build(new byte[w * h * 2], w, h, 2, out int n);
        Assert.Equal(levels, n);
        Assert.Equal(MipChain.TotalBytes(w, h, 2), chain.Length);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_two_by_two_above_channel_by_channel()
    {
        // 2×2 RGBA: the second level is one pixel, each channel the mean (rounded half up).
        byte[] top =
        [
            0, 10, 255, 1,   100, 20, 255, 2,
            200, 30, 255, 2, 1, 41, 0, 2,
        ];
        var chain = MipChain.Build(top, 2, 2, 4, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(top, chain[..16]);
        Assert.Equal(new byte[] { 75, 25, 191, 2 }, chain[16..]);
    }

    [Fact]
    public void An_odd_level_drops_its_last_column_as_the_gl_does()
    {
        // 3×1 grey-alpha: the next level is 1×1 from the first two pixels only.
        byte[] top = [10, 255, 20, 255, 250, 0];
        var chain = MipChain.Build(top, 3, 1, 2, out _);
        Assert.Equal(new byte[] { 15, 255 }, chain[6..]);
    }
}
