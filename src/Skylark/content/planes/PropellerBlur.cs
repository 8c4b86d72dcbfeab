using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.Planes;

/// <summary>
/// The blur discs a spinning propeller swaps its blades for: images from light to heavy, each a
/// translucent disc in which the blades smear further round until only an even haze with the
/// painted tips' ring is left. Made once per blade count and colour and shared by every plane.
/// </summary>
internal static class PropellerBlur
{
    public const int Size = 64;
    public const int Images = 4;

    private static readonly Dictionary<(int, Color, Color), Texture[]> Cache = new();

    public static Texture[] Textures(int blades, Color blade, Color tips)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((blades, blade, tips), out var ready)) return ready;
            var set = new Texture[Images];
            for (int i = 0; i < Images; i++) set[i] = Paint(blades, blade, tips, i / (float)(Images - 1), $"PropBlur{blades}_{i}");
            Cache[(blades, blade, tips)] = set;
            return set;
        }
    }

    /// <param name="smear">0: the blades are only slightly soft; 1: an even haze.</param>
    private static Texture Paint(int blades, Color blade, Color tips, float smear, string name)
    {
        var t = new Texture(name, Size, Size, new byte[Size * Size * 4]) { Clamp = true };
        float r0 = Size * 0.5f;
        float width = 0.12f + 0.9f * smear; // radians of blade smear either side
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f - r0) / r0, dy = (y + 0.5f - r0) / r0;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > 1f || r < 0.1f) { t.SetPixel(x, y, Color.Clear); continue; }
                float angle = MathF.Atan2(dy, dx);
                // Distance to the nearest blade, in radians.
                float sector = MathF.Tau / blades;
                float a = angle - sector * MathF.Round(angle / sector);
                float pulse = MathF.Exp(-(a * a) / (width * width));
                float haze = 0.25f + 0.2f * smear;
                float alpha = (pulse * (1f - smear * 0.8f) + haze * smear) * 0.75f;
                // Blades thin out towards the hub and soften at the tip.
                alpha *= Math.Clamp((r - 0.1f) / 0.25f, 0f, 1f) * Math.Clamp((1f - r) / 0.06f, 0f, 1f);
                var c = r > 0.86f ? tips : blade;
                t.SetPixel(x, y, c.WithAlpha(Math.Clamp(alpha, 0f, 0.85f)));
            }
        return t;
    }
}
