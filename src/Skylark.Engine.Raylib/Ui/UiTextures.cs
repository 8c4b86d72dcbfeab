/*
 * Keeps one GPU texture per sprite object for the painter. Get returns the cached copy while
 * versions match, rewrites it in place if just the pixels changed, and replaces it if the size
 * did, so callers should fetch it anew for each draw.
 */
using Raylib_cs;
using Texture = Skylark.Engine.Rendering.Texture;

namespace Skylark.Engine.Ui;

/// <summary>GPU copies of the sprites the UI draws, uploaded on first use and again when a sprite's version changes. Window host only.</summary>
internal sealed unsafe class UiTextures : IDisposable
{
    /// <summary>
    /// Keyed by reference, so two sprites with equal content still get a texture each.
    /// </summary>
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> Cache = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Texture sprite)
    {
        if (Cache.TryGetValue(sprite, out var e))
        {
            if (e.Version == sprite.Version) return e.Gpu;
            if (e.Gpu.Width == sprite.Width && e.Gpu.Height == sprite.Height)
            {
                fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                Cache[sprite] = (e.Gpu, sprite.Version);
                return e.Gpu;
            }
            Raylib.UnloadTexture(e.Gpu);
        }
        Texture2D tex;
        fixed (byte* p = sprite.Pixels)
        {
            // The image borrows the pinned pixels, so the upload must finish inside the fixed
            // block.
            var img = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Cache[sprite] = (tex, sprite.Version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in Cache.Values) Raylib.UnloadTexture(e.Gpu);
        Cache.Clear();
    }
}
