using Raylib_cs;
using Texture = Skylark.Engine.Rendering.Texture;

namespace Skylark.Engine.Ui;

/// <summary>
/// GPU copies of the sprites the UI draws, with their cells (<see cref="SpriteCells"/>),
/// uploaded on first use and again when a sprite's version changes. Window host only.
/// </summary>
internal sealed unsafe class UiTextures : IDisposable
{
    // Room for a scene's sprites from the start: one first shown mid-flight would otherwise grow the table there.
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version, SpriteCells Cells)> Cache = new(256, ReferenceEqualityComparer.Instance);

    public Texture2D Get(Texture sprite) => Get(sprite, out _);

    /// <summary>Uploads every sprite of <paramref name="sprites"/> not on the GPU yet; they go in order, so the last one being there means all are.</summary>
    public void Ahead(IReadOnlyList<Texture?> sprites)
    {
        if (sprites.Count == 0 || sprites[^1] is { } last && Cache.ContainsKey(last)) return;
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i] is { } t) Get(t);
    }

    public Texture2D Get(Texture sprite, out SpriteCells cells)
    {
        if (Cache.TryGetValue(sprite, out var e))
        {
            cells = e.Cells;
            if (e.Version == sprite.Version) return e.Gpu;
            cells.Update(sprite);
            if (e.Gpu.Width == sprite.Width && e.Gpu.Height == sprite.Height)
            {
                fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                Cache[sprite] = (e.Gpu, sprite.Version, cells);
                return e.Gpu;
            }
            Raylib.UnloadTexture(e.Gpu);
        }
        Texture2D tex;
        fixed (byte* p = sprite.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        cells = SpriteCells.Of(sprite);
        Cache[sprite] = (tex, sprite.Version, cells);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in Cache.Values) Raylib.UnloadTexture(e.Gpu);
        Cache.Clear();
    }
}
