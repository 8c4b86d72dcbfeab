using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.AdKit;

/// <summary>
/// A small paint box for the ad art: an RGBA float canvas that shapes are laid onto with soft,
/// anti-aliased edges ("over" blending, straight alpha), turned into a texture at the end.
/// Runs once per picture at start-up; nothing here is drawn per frame.
/// </summary>
internal sealed class PixelPainter
{
    private readonly float[] _px;

    public PixelPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Every pixel set from a function of its centre.</summary>
    public void Fill(Func<Vector2, Color> color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Set(x, y, color(new Vector2(x + 0.5f, y + 0.5f)));
    }

    /// <summary>Top-to-bottom gradient through the stops (position 0..1, colour).</summary>
    public void VerticalGradient(params (float At, Color Color)[] stops) => Fill(p => GradientAt(stops, p.Y / Height));

    public static Color GradientAt((float At, Color Color)[] stops, float t)
    {
        if (t <= stops[0].At) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t > stops[i].At) continue;
            float k = (t - stops[i - 1].At) / MathF.Max(1e-6f, stops[i].At - stops[i - 1].At);
            k = k * k * (3 - 2 * k);
            return Color.Lerp(stops[i - 1].Color, stops[i].Color, k);
        }
        return stops[^1].Color;
    }

    /// <summary>Lays a shape on in one colour; <paramref name="soft"/> widens the edge (a glow or a blur).</summary>
    public void Shape(Sdf shape, Color color, float soft = 1f, RectF? bounds = null) => Shape(shape, _ => color, soft, bounds);

    /// <summary>Lays a shape on, coloured point by point (shading, stripes).</summary>
    /// <remarks>
    /// The distance is first taken at the centre of each 8×8 block: a block farther from the
    /// edge than its half diagonal is wholly outside (skipped) or wholly inside (no edge to
    /// smooth), so only blocks on an edge ask for the distance of every pixel.
    /// </remarks>
    public void Shape(Sdf shape, Func<Vector2, Color> color, float soft = 1f, RectF? bounds = null)
    {
        const int block = 8;
        var b = bounds ?? new RectF(0, 0, Width, Height);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X)), y0 = Math.Max(0, (int)MathF.Floor(b.Y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.Right)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Bottom));
        float half = MathF.Max(0.5f, soft * 0.5f);
        float reach = block * 0.7072f + half;
        for (int by = y0; by < y1; by += block)
            for (int bx = x0; bx < x1; bx += block)
            {
                int ex = Math.Min(x1, bx + block), ey = Math.Min(y1, by + block);
                float dc = shape(new Vector2((bx + ex) * 0.5f, (by + ey) * 0.5f));
                if (dc > reach) continue;
                bool inside = dc < -reach;
                for (int y = by; y < ey; y++)
                    for (int x = bx; x < ex; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float cover = 1f;
                        if (!inside)
                        {
                            float d = shape(p);
                            if (d >= half) continue;
                            cover = Math.Clamp(0.5f - d / (2 * half), 0f, 1f);
                        }
                        var c = color(p);
                        Blend(x, y, c.WithAlpha(c.A * cover));
                    }
            }
    }

    /// <summary>A soft round glow, brightest at the centre.</summary>
    public void Glow(Vector2 centre, float radius, Color color)
    {
        var b = new RectF(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius);
        int x0 = Math.Max(0, (int)b.X), y0 = Math.Max(0, (int)b.Y);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.Right)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Bottom));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                if (d >= 1) continue;
                float a = (1 - d) * (1 - d);
                Blend(x, y, color.WithAlpha(color.A * a));
            }
    }

    private void Set(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = c.A;
    }

    private void Blend(int x, int y, Color c)
    {
        if (c.A <= 0) return;
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        float oa = c.A + da * (1 - c.A);
        if (oa <= 1e-6f) return;
        float k = da * (1 - c.A);
        _px[i] = (c.R * c.A + _px[i] * k) / oa;
        _px[i + 1] = (c.G * c.A + _px[i + 1] * k) / oa;
        _px[i + 2] = (c.B * c.A + _px[i + 2] * k) / oa;
        _px[i + 3] = oa;
    }

    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(_px[i] * 255f + 0.5f, 0, 255);
        return new Texture(name, Width, Height, bytes) { Clamp = true };
    }
}
