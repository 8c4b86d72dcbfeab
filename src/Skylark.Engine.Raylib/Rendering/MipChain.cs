namespace Skylark.Engine.Rendering;

/// <summary>
/// A texture's mipmaps made on the CPU, every level after the one before it, as raylib
/// uploads an image that carries them. The GL's own mipmap generation costs a software
/// rasteriser a shader compile the first time (about 50 ms of the first frame here) and then
/// a draw per level; a box filter over a few kilobytes costs next to nothing, and can run on
/// any thread.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain down to 1×1, as the GL counts them.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>Bytes of a full chain of <paramref name="bytesPerPixel"/>-byte pixels.</summary>
    public static int TotalBytes(int width, int height, int bytesPerPixel)
    {
        int total = 0, levels = Levels(width, height);
        for (int i = 0; i < levels; i++)
        {
            total += width * height * bytesPerPixel;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// The top level followed by each smaller one, each pixel the mean of the 2×2 pixels above
    /// it (channel by channel, rounded); a level of odd size drops its last row or column, as
    /// the GL does.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> top, int width, int height, int bytesPerPixel, out int levels)
    {
        levels = Levels(width, height);
        var chain = new byte[TotalBytes(width, height, bytesPerPixel)];
        top[..(width * height * bytesPerPixel)].CopyTo(chain);
        int src = 0, w = width, h = height, bpp = bytesPerPixel;
        for (int level = 1; level < levels; level++)
        {
            int dst = src + w * h * bpp;
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int stride = w * bpp;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + y0 * stride, b = src + y1 * stride;
                    int o = dst + (y * nw + x) * bpp;
                    for (int c = 0; c < bpp; c++)
                        chain[o + c] = (byte)((chain[a + x0 * bpp + c] + chain[a + x1 * bpp + c] + chain[b + x0 * bpp + c] + chain[b + x1 * bpp + c] + 2) >> 2);
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
        return chain;
    }
}
