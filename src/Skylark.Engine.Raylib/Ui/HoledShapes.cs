using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skylark.Engine.Ui;

/// <summary>
/// Raylib's filled rounded rectangle with a rectangular hole left out: the same corner fans
/// and the same side and middle quads, vertex for vertex, so every pixel outside the hole
/// comes out as the whole shape would paint it; the straight quads are cut round the hole.
/// </summary>
/// <remarks>Window host only (rlgl immediate mode). The hole is where a later solid shape paints anyway.</remarks>
internal static class HoledShapes
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float SmoothCircleErrorRate = 0.5f;

    public static void Rounded(Rectangle rec, float roundness, RColor color, UiCovers.Rect hole)
    {
        if (roundness <= 0f || rec.Width < 1 || rec.Height < 1)
        {
            Begin(color, 16);
            Quad(rec.X, rec.Y, rec.X + rec.Width, rec.Y + rec.Height, hole);
            End();
            return;
        }
        if (roundness >= 1f) roundness = 1f;
        float radius = rec.Width > rec.Height ? rec.Height * roundness / 2 : rec.Width * roundness / 2;
        if (radius <= 0f) return;
        float th = MathF.Acos(2 * MathF.Pow(1 - SmoothCircleErrorRate / radius, 2) - 1);
        int segments = (int)(MathF.Ceiling(2 * MathF.PI / th) / 4.0f);
        if (segments <= 0) segments = 4;
        float step = 90.0f / segments;

        float x = rec.X, y = rec.Y, w = rec.Width, h = rec.Height;
        // The inner corners, where the fans turn: upper left, upper right, lower right, lower left.
        var p8 = new Vector2(x + radius, y + radius);
        var p9 = new Vector2(x + w - radius, y + radius);
        var p10 = new Vector2(x + w - radius, y + h - radius);
        var p11 = new Vector2(x + radius, y + h - radius);
        Span<Vector2> centers = [p8, p9, p10, p11];
        Span<float> angles = [180.0f, 270.0f, 0.0f, 90.0f];

        Begin(color, 4 * (4 * (segments / 2 + 1)) + 5 * 16);
        for (int k = 0; k < 4; k++)
        {
            float angle = angles[k];
            var c = centers[k];
            for (int i = 0; i < segments / 2; i++)
            {
                Vertex(c.X, c.Y);
                Vertex(c.X + MathF.Cos(Deg2Rad * (angle + step * 2)) * radius, c.Y + MathF.Sin(Deg2Rad * (angle + step * 2)) * radius);
                Vertex(c.X + MathF.Cos(Deg2Rad * (angle + step)) * radius, c.Y + MathF.Sin(Deg2Rad * (angle + step)) * radius);
                Vertex(c.X + MathF.Cos(Deg2Rad * angle) * radius, c.Y + MathF.Sin(Deg2Rad * angle) * radius);
                angle += step * 2;
            }
            if (segments % 2 != 0)
            {
                Vertex(c.X, c.Y);
                Vertex(c.X + MathF.Cos(Deg2Rad * (angle + step)) * radius, c.Y + MathF.Sin(Deg2Rad * (angle + step)) * radius);
                Vertex(c.X + MathF.Cos(Deg2Rad * angle) * radius, c.Y + MathF.Sin(Deg2Rad * angle) * radius);
                Vertex(c.X, c.Y);
            }
        }
        Quad(p8.X, y, p9.X, p9.Y, hole);               // upper
        Quad(p9.X, p9.Y, x + w, p10.Y, hole);          // right
        Quad(p11.X, p11.Y, p10.X, y + h, hole);        // bottom
        Quad(x, p8.Y, p8.X, p11.Y, hole);              // left
        Quad(p8.X, p8.Y, p10.X, p10.Y, hole);          // middle
        End();
    }

    private static void Begin(RColor color, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        // raylib's shapes texture (the painter may point it elsewhere), at the middle of its white.
        var texture = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f((white.X + white.Width * 0.5f) / texture.Width, (white.Y + white.Height * 0.5f) / texture.Height);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An axis-aligned quad, cut round the hole where they meet.</summary>
    private static void Quad(float x0, float y0, float x1, float y1, in UiCovers.Rect hole)
    {
        var r = new UiCovers.Rect(x0, y0, x1, y1);
        var cut = hole.Intersect(r);
        if (cut.IsEmpty)
        {
            Rect(r);
            return;
        }
        Span<UiCovers.Rect> pieces = stackalloc UiCovers.Rect[4];
        int n = UiCovers.Around(r, cut, pieces);
        for (int i = 0; i < n; i++) Rect(pieces[i]);
    }

    private static void Rect(in UiCovers.Rect r)
    {
        // Counter-clockwise on screen, as raylib winds its quads: top left, bottom left, bottom right, top right.
        Vertex(r.X0, r.Y0);
        Vertex(r.X0, r.Y1);
        Vertex(r.X1, r.Y1);
        Vertex(r.X1, r.Y0);
    }

    private static void Vertex(float x, float y) => Rlgl.Vertex2f(x, y);
}
