/*
 * Fills square RGBA textures on the CPU: each method allocates its own buffer of four bytes per
 * pixel and sets every pixel once, while Texture's constructor rejects a size of zero.
 */
namespace Skylark.Engine.Rendering;

/// <summary>Small textures made in code.</summary>
public static class TextureBuilder
{
    public static Texture Solid(Color color, int size = 4, string name = "Solid")
    {
        var t = new Texture(name, size, size, new byte[size * size * 4]);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, color);
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture Checker(Color a, Color b, int size = 64, int cells = 8, string name = "Checker")
    {
        var t = new Texture(name, size, size, new byte[size * size * 4]);
        // Whole pixels per square, at least 1 so that more cells than pixels cannot divide by zero
        // below; size 10 with 4 cells gives 2 pixels, hence 5 squares across.
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>A white disc whose alpha falls off smoothly to the edge: the default particle.</summary>
    public static Texture SoftDisc(int size = 64, string name = "SoftDisc")
    {
        var t = new Texture(name, size, size, new byte[size * size * 4]) { Clamp = true };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measuring from pixel centres keeps the disc symmetric: at size 64, dx runs from
                // -0.984 to 0.984.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep eases both centre and rim: d = 0.75 gives 0.25, then about 0.156.
                a = a * a * (3 - 2 * a);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }
}
