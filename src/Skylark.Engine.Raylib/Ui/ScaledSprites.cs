using Raylib_cs;
using Texture = Skylark.Engine.Rendering.Texture;

namespace Skylark.Engine.Ui;

/// <summary>
/// Copies of big sprites at the size they are drawn on the screen, made on the thread pool, so
/// such a sprite (the menus' sky, stretched over the window) is drawn texel for pixel with
/// nearest sampling: on a software rasteriser a bilinear fetch of a magnified picture costs
/// about twice a plain one, over the whole screen. Until its copy is ready the sprite is drawn
/// as before. Window host only.
/// </summary>
/// <remarks>
/// The copy is filtered as the rasteriser would filter the sprite, so the pixels come out the
/// same to within rounding. One copy is kept per sprite; a new size or a repainted sprite replaces it.
/// </remarks>
internal sealed unsafe class ScaledSprites : IDisposable
{
    private sealed class Copy
    {
        public int Width, Height, Version;
        public Task<byte[]>? Making;
        public Texture2D Gpu;
    }

    private readonly Dictionary<Texture, Copy> _copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The copy of <paramref name="sprite"/> at <paramref name="width"/> by <paramref name="height"/>
    /// when it is ready; else starts making it (once) and says no.
    /// </summary>
    public bool TryGet(Texture sprite, int width, int height, out Texture2D texture)
    {
        texture = default;
        if (!_copies.TryGetValue(sprite, out var c))
        {
            c = new Copy();
            _copies[sprite] = c;
        }
        if (c.Width != width || c.Height != height || c.Version != sprite.Version)
        {
            // Only the latest wish is made; a copy still being made for an old one is let go when it lands.
            if (c.Making != null && !c.Making.IsCompleted) return false;
            if (c.Gpu.Id != 0) Raylib.UnloadTexture(c.Gpu);
            c.Gpu = default;
            c.Width = width;
            c.Height = height;
            c.Version = sprite.Version;
            c.Making = Make(sprite.Pixels, sprite.Width, sprite.Height, width, height);
            return false;
        }
        if (c.Gpu.Id == 0)
        {
            if (c.Making == null || !c.Making.IsCompleted) return false;
            if (c.Making.IsFaulted) return false;
            var data = c.Making.Result;
            c.Making = null;
            fixed (byte* p = data)
                c.Gpu = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            if (c.Gpu.Id == 0) return false;
            Raylib.SetTextureFilter(c.Gpu, TextureFilter.Point);
            Raylib.SetTextureWrap(c.Gpu, TextureWrap.Clamp);
        }
        texture = c.Gpu;
        return true;
    }

    // Its own method: a lambda in TryGet would capture its parameters, and the closure would be made on every call.
    private static Task<byte[]> Make(byte[] pixels, int w, int h, int width, int height) => Task.Run(() => Bilinear(pixels, w, h, width, height));

    /// <summary>
    /// RGBA <paramref name="src"/> (<paramref name="w"/> by <paramref name="h"/>) resampled to
    /// <paramref name="dw"/> by <paramref name="dh"/> as a GPU filters it: each pixel's centre mapped
    /// into the texels, the four nearest weighted by distance, edges clamped.
    /// </summary>
    public static byte[] Bilinear(byte[] src, int w, int h, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        float sx = w / (float)dw, sy = h / (float)dh;
        for (int y = 0; y < dh; y++)
        {
            float fy = (y + 0.5f) * sy - 0.5f;
            int y0 = (int)MathF.Floor(fy);
            float ty = fy - y0;
            int ya = Math.Clamp(y0, 0, h - 1), yb = Math.Clamp(y0 + 1, 0, h - 1);
            for (int x = 0; x < dw; x++)
            {
                float fx = (x + 0.5f) * sx - 0.5f;
                int x0 = (int)MathF.Floor(fx);
                float tx = fx - x0;
                int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
                int i00 = (ya * w + xa) * 4, i10 = (ya * w + xb) * 4, i01 = (yb * w + xa) * 4, i11 = (yb * w + xb) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = src[i00 + k] + (src[i10 + k] - src[i00 + k]) * tx;
                    float bottom = src[i01 + k] + (src[i11 + k] - src[i01 + k]) * tx;
                    dst[o + k] = (byte)Math.Clamp((int)MathF.Round(top + (bottom - top) * ty), 0, 255);
                }
            }
        }
        return dst;
    }

    public void Dispose()
    {
        foreach (var c in _copies.Values)
            if (c.Gpu.Id != 0) Raylib.UnloadTexture(c.Gpu);
        _copies.Clear();
    }
}
