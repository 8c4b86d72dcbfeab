using System.Numerics;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The pictures of the HUD's map, painted once from the island itself: the island seen from
/// above (sea, coast, land shaded by its slopes, desert, rock and snow, the roads and the
/// runways) in a rounded frame, a copy per runway with that runway picked out for landing,
/// the plane's arrow in <see cref="MiniMap.HeadingSteps"/> headings, and the dots for the next
/// ring and the convoy. The map is one textured quad a frame, whatever the island holds.
/// </summary>
/// <remarks>
/// Painted from the terrain's grid (the ground as drawn, 30 m a sample), so a picture costs a
/// few milliseconds, once per run; the pictures are plain data, shared by every scene that
/// builds the map.
/// </remarks>
public static class MapArt
{
    /// <summary>Pixels along each side of the island picture.</summary>
    public const int Size = 256;
    /// <summary>The frame's corner radius and border, in picture pixels.</summary>
    private const float Radius = 22f, Border = 5f;

    private static readonly Lazy<Color[]> Ground = new(PaintGround);
    private static readonly Texture?[] Pictures = new Texture?[WorldSites.Runways.Length + 1];
    private static readonly Lazy<Texture[]> Arrows = new(PaintArrows);
    private static readonly Lock Gate = new();

    /// <summary>The island picture, with the runway at <paramref name="landing"/> (an index of <see cref="WorldSites.Runways"/>) picked out; -1 for none.</summary>
    public static Texture Island(int landing)
    {
        int slot = landing < 0 || landing >= WorldSites.Runways.Length ? 0 : landing + 1;
        lock (Gate)
        {
            return Pictures[slot] ??= Paint(slot - 1);
        }
    }

    /// <summary>The plane's arrow for each heading step, the first pointing north (up), then clockwise.</summary>
    public static Texture[] Headings => Arrows.Value;

    /// <summary>The next ring or reach point: a gold ring with a dark rim.</summary>
    public static Texture Target() => Disc("MapTarget", 28, new Color(1f, 0.84f, 0.2f), hole: 0.45f);

    /// <summary>A convoy vehicle: an orange dot with a dark rim.</summary>
    public static Texture Vehicle() => Disc("MapVehicle", 16, new Color(1f, 0.55f, 0.12f), hole: 0f);

    private static Texture Paint(int landing)
    {
        var ground = Ground.Value;
        var px = new byte[Size * Size * 4];
        for (int i = 0; i < ground.Length; i++) Put(px, i, ground[i]);
        var runways = WorldSites.Runways;
        for (int r = 0; r < runways.Length; r++)
            if (r != landing) Strip(px, runways[r], 3.2f, new Color(0.2f, 0.2f, 0.22f), 1.2f, new Color(0.75f, 0.75f, 0.72f));
        // The runway to land on: wider, gold-rimmed and white, over everything else.
        if (landing >= 0) Strip(px, runways[landing], 7f, new Color(1f, 0.78f, 0.1f), 3f, Color.White);
        Frame(px);
        return new Texture(landing < 0 ? "MapIsland" : "MapIsland" + landing, Size, Size, px) { Clamp = true };
    }

    /// <summary>The land as seen from above, row 0 at the north edge.</summary>
    private static Color[] PaintGround()
    {
        var t = IslandCache.Terrain;
        var colors = new Color[Size * Size];
        var heights = new float[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var w = ToWorld(x + 0.5f, y + 0.5f);
                heights[y * Size + x] = t.SurfaceHeight(w.X, w.Y);
            }
        var deep = new Color(0.1f, 0.28f, 0.52f);
        var shallow = new Color(0.2f, 0.5f, 0.72f);
        var low = new Color(0.45f, 0.66f, 0.33f);
        var high = new Color(0.33f, 0.5f, 0.27f);
        var rock = new Color(0.55f, 0.5f, 0.43f);
        var sand = new Color(0.87f, 0.77f, 0.52f);
        var snow = new Color(0.93f, 0.95f, 0.98f);
        var coast = new Color(0.93f, 0.88f, 0.68f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = y * Size + x;
                float h = heights[i];
                var w = ToWorld(x + 0.5f, y + 0.5f);
                Color c;
                if (h <= IslandTerrain.SeaLevel)
                {
                    c = Color.Lerp(deep, shallow, Math.Clamp(1f + h / 25f, 0f, 1f));
                    // A light edge where the sea meets the land: the island's outline.
                    if (Near(heights, x, y, v => v > IslandTerrain.SeaLevel)) c = coast;
                }
                else
                {
                    c = Color.Lerp(low, high, Math.Clamp(h / 120f, 0f, 1f));
                    c = Color.Lerp(c, rock, Math.Clamp((h - 110f) / 140f, 0f, 1f));
                    c = Color.Lerp(c, sand, Math.Clamp(t.Desert(w.X, w.Y) * 1.4f, 0f, 1f));
                    c = Color.Lerp(c, snow, Math.Clamp(t.Snow(w.X, w.Y) * 2f, 0f, 1f) * Math.Clamp((h - 90f) / 60f, 0f, 1f));
                    c = Color.Lerp(c, snow, Math.Clamp((h - 330f) / 80f, 0f, 1f));
                    // Shaded by the slope, lit from the north-west, so the hills and peaks stand out.
                    float east = heights[y * Size + Math.Min(x + 1, Size - 1)] - heights[y * Size + Math.Max(x - 1, 0)];
                    float south = heights[Math.Min(y + 1, Size - 1) * Size + x] - heights[Math.Max(y - 1, 0) * Size + x];
                    float shade = Math.Clamp(1f - (east + south) * 0.006f, 0.7f, 1.25f);
                    c = new Color(Math.Min(1f, c.R * shade), Math.Min(1f, c.G * shade), Math.Min(1f, c.B * shade));
                }
                colors[i] = c;
            }
        var road = new Color(0.9f, 0.86f, 0.72f, 0.75f);
        foreach (var route in RoadBuilder.Routes())
            for (int k = 0; k + 1 < route.Length; k++) Line(colors, route[k], route[k + 1], 0.9f, road);
        return colors;
    }

    private static bool Near(float[] heights, int x, int y, Func<float, bool> test)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= Size || ny >= Size) continue;
                if (test(heights[ny * Size + nx])) return true;
            }
        return false;
    }

    /// <summary>The world point (x, z) at a picture pixel.</summary>
    private static Vector2 ToWorld(float px, float py)
    {
        var uv = new Vector2(px / Size, py / Size);
        return MiniMap.ToWorld(uv);
    }

    private static Vector2 ToPixels(Vector2 world) => MiniMap.ToMap(world) * Size;

    /// <summary>A line of ground colour blended over the picture, <paramref name="half"/> pixels to each side.</summary>
    private static void Line(Color[] colors, Vector2 a, Vector2 b, float half, Color c)
    {
        var pa = ToPixels(a);
        var pb = ToPixels(b);
        ForSegment(pa, pb, half, (i, cover) => colors[i] = Color.Lerp(colors[i], c with { A = 1f }, c.A * cover));
    }

    /// <summary>A runway: a rim <paramref name="outer"/> pixels wide, its surface <paramref name="inner"/> wide.</summary>
    private static void Strip(byte[] px, RunwayLayout r, float outer, Color rim, float inner, Color surface)
    {
        var a = ToPixels(new Vector2(r.Threshold.X, r.Threshold.Z));
        var b = ToPixels(new Vector2(r.End.X, r.End.Z));
        ForSegment(a, b, outer / 2f, (i, cover) => Blend(px, i, rim, cover));
        ForSegment(a, b, inner / 2f, (i, cover) => Blend(px, i, surface, cover));
    }

    /// <summary>Every pixel within <paramref name="half"/> of the segment, with how much of it is covered.</summary>
    private static void ForSegment(Vector2 a, Vector2 b, float half, Action<int, float> paint)
    {
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1);
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = Math.Max(0, y0); y <= Math.Min(Size - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Size - 1, x1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                float cover = Math.Clamp(half + 0.5f - d, 0f, 1f);
                if (cover > 0) paint(y * Size + x, cover);
            }
    }

    /// <summary>Rounds the corners off (clear outside) and draws a dark border with a light inner line.</summary>
    private static void Frame(byte[] px)
    {
        var border = new Color(0.04f, 0.07f, 0.13f);
        var light = new Color(1f, 1f, 1f);
        float half = Size / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Distance inward from the rounded rectangle's edge.
                float qx = MathF.Abs(x + 0.5f - half) - (half - Radius), qy = MathF.Abs(y + 0.5f - half) - (half - Radius);
                float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - Radius;
                float inward = -outside;
                int i = y * Size + x;
                if (inward < Border + 1f)
                {
                    Blend(px, i, border, Math.Clamp(Border + 1f - inward, 0f, 1f));
                    if (inward > Border - 0.5f && inward < Border + 1.5f) Blend(px, i, light, 0.35f);
                }
                float alpha = Math.Clamp(inward + 0.5f, 0f, 1f);
                px[i * 4 + 3] = (byte)(px[i * 4 + 3] * alpha);
            }
    }

    private static Texture[] PaintArrows()
    {
        var arrows = new Texture[MiniMap.HeadingSteps];
        const int n = 40;
        // An arrowhead pointing up with a notched tail, in a square of side 1 centred on 0.
        Vector2[] shape = [new(0f, -0.46f), new(0.36f, 0.4f), new(0f, 0.22f), new(-0.36f, 0.4f)];
        for (int k = 0; k < arrows.Length; k++)
        {
            float a = k * MathF.Tau / arrows.Length;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            var pts = new Vector2[shape.Length];
            // Clockwise on the screen (y down) is the compass's way round.
            for (int i = 0; i < shape.Length; i++) pts[i] = new Vector2(shape[i].X * c - shape[i].Y * s, shape[i].X * s + shape[i].Y * c);
            // The notched arrow is two triangles joined along its middle.
            Vector2[] left = [pts[0], pts[1], pts[2]], right = [pts[0], pts[2], pts[3]];
            var px = new byte[n * n * 4];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // 4x4 samples a pixel near an edge, so it is smooth at any size the map is
                    // drawn; a pixel well clear of both edges takes its centre's answer.
                    int inside = 0, rim = 0;
                    var centre = new Vector2((x + 0.5f) / n - 0.5f, (y + 0.5f) / n - 0.5f);
                    float dc = MathF.Max(Inside(left, centre), Inside(right, centre));
                    float clear = 0.75f / n;
                    if (dc < -0.03f - clear) continue;
                    if (dc > 0.035f + clear || (dc > -0.03f + clear && dc < 0.035f - clear))
                    {
                        if (dc > 0.035f) inside = 16; else rim = 16;
                    }
                    else for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                        {
                            var p = new Vector2((x + (sx + 0.5f) / 4f) / n - 0.5f, (y + (sy + 0.5f) / 4f) / n - 0.5f);
                            float d = MathF.Max(Inside(left, p), Inside(right, p));
                            if (d > 0.035f) inside++;
                            else if (d > -0.03f) rim++;
                        }
                    float fill = inside / 16f, edge = rim / 16f;
                    float alpha = fill + edge;
                    if (alpha <= 0) continue;
                    var col = Color.Lerp(new Color(0.05f, 0.06f, 0.1f), Color.White, fill / alpha);
                    Put(px, y * n + x, col with { A = Math.Min(1f, alpha) });
                }
            arrows[k] = new Texture("MapPlane" + k, n, n, px) { Clamp = true };
        }
        return arrows;
    }

    /// <summary>Signed distance inside a convex polygon wound either way (negative outside).</summary>
    private static float Inside(Vector2[] poly, Vector2 p)
    {
        float best = float.MaxValue;
        float sign = Cross(poly[1] - poly[0], poly[2] - poly[1]) >= 0 ? 1f : -1f;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var e = b - a;
            float d = sign * Cross(e, p - a) / e.Length();
            best = MathF.Min(best, d);
        }
        return best;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>A dot of <paramref name="fill"/> with a dark rim; a <paramref name="hole"/> (0..1 of the radius) makes it a ring.</summary>
    private static Texture Disc(string name, int n, Color fill, float hole)
    {
        var px = new byte[n * n * 4];
        var dark = new Color(0.05f, 0.06f, 0.1f);
        float r = n / 2f, rim = 2.5f / r;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float alpha = Math.Clamp((1f - d) * r, 0f, 1f);
                if (hole > 0) alpha *= Math.Clamp((d - hole) * r, 0f, 1f);
                if (alpha <= 0) continue;
                // The fill between the two rims, blended over a pixel at each rim's edge.
                float inFill = Math.Clamp((1f - rim - d) * r, 0f, 1f) * (hole > 0 ? Math.Clamp((d - hole - rim) * r, 0f, 1f) : 1f);
                Put(px, y * n + x, Color.Lerp(dark, fill, inFill) with { A = alpha });
            }
        return new Texture(name, n, n, px) { Clamp = true };
    }

    private static void Put(byte[] px, int i, Color c)
    {
        px[i * 4] = c.R8; px[i * 4 + 1] = c.G8; px[i * 4 + 2] = c.B8; px[i * 4 + 3] = c.A8;
    }

    private static void Blend(byte[] px, int i, Color c, float amount)
    {
        if (amount <= 0) return;
        for (int k = 0; k < 3; k++)
        {
            float from = px[i * 4 + k] / 255f;
            float to = k == 0 ? c.R : k == 1 ? c.G : c.B;
            px[i * 4 + k] = (byte)Math.Clamp((int)MathF.Round((from + (to - from) * amount) * 255f), 0, 255);
        }
    }
}
