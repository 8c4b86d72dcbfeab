using System.Numerics;
using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Paints the gradient sky after the opaque pass, as a screen-filling grid just in front of
/// the far plane, so the depth test skips every pixel already covered by the world. Colours
/// are worked out per grid vertex on the CPU from the view ray's height (zenith, horizon,
/// ground), with the sun's glow and the fog's haze at the horizon; the fragment work is
/// raylib's plain textured-colour shader. A soft sun disc goes on top. The caller says whether
/// blending is on; the sky leaves it so.
/// </summary>
internal sealed class SkyPainter
{
    private const int Columns = 8, Rows = 24;
    private const float FarDepth = 0.99999f;
    private const int RlQuads = 0x0007;

    private readonly RlColorGrid _grid = new((Columns + 1) * (Rows + 1));

    public void Draw(SkyMaterial sky, RenderSettings rs, Transform cam, float fovY, float aspect, FrameLighting light,
        in Matrix4x4 viewRl, in Matrix4x4 projRl, Texture2D sunTexture, in Matrix4x4 viewProjection, bool blending)
    {
        float tanY = MathF.Tan(fovY * Euler.Deg2Rad * 0.5f), tanX = tanY * aspect;
        var f = cam.Forward; var r = cam.Right; var u = cam.Up;
        var zenith = Rgb(sky.Zenith); var horizon = Rgb(sky.Horizon); var ground = Rgb(sky.Ground);
        var fog = Rgb(rs.FogColor);
        float haze = rs.Fog ? 0.55f : 0f;
        var sunDir = light.SunDirection;
        var sunColor = light.SunColor;
        for (int j = 0; j <= Rows; j++)
        {
            float y = -1 + 2f * j / Rows;
            for (int i = 0; i <= Columns; i++)
            {
                float x = -1 + 2f * i / Columns;
                var dir = Vector3.Normalize(f + r * (x * tanX) + u * (y * tanY));
                float h = dir.Y;
                var c = h >= 0 ? Vector3.Lerp(horizon, zenith, MathF.Pow(h, 0.6f)) : Vector3.Lerp(horizon, ground, MathF.Pow(-h, 0.35f));
                float s = MathF.Max(Vector3.Dot(dir, -sunDir), 0);
                c += sunColor * (MathF.Pow(s, 10) * 0.15f);
                c = Vector3.Lerp(c, fog, haze * MathF.Pow(1 - MathF.Abs(h), 8));
                _grid.Colors[j * (Columns + 1) + i] = ToRl(c);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        for (int j = 0; j < Rows; j++)
        {
            float y0 = -1 + 2f * j / Rows, y1 = -1 + 2f * (j + 1) / Rows;
            for (int i = 0; i < Columns; i++)
            {
                float x0 = -1 + 2f * i / Columns, x1 = -1 + 2f * (i + 1) / Columns;
                Vertex(x0, y0, _grid.Colors[j * (Columns + 1) + i]);
                Vertex(x1, y0, _grid.Colors[j * (Columns + 1) + i + 1]);
                Vertex(x1, y1, _grid.Colors[(j + 1) * (Columns + 1) + i + 1]);
                Vertex(x0, y1, _grid.Colors[(j + 1) * (Columns + 1) + i]);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();

        // The sun itself: a soft disc where the light comes from, when it is in front.
        if (sunColor.LengthSquared() > 0)
        {
            var sunPoint = cam.Position - sunDir * 1000f;
            var clip = Vector4.Transform(new Vector4(sunPoint, 1), viewProjection);
            if (clip.W > 0)
            {
                float sx = clip.X / clip.W, sy = clip.Y / clip.W;
                float size = 0.09f;
                var col = ToRl(Vector3.Min(sunColor * 1.2f, Vector3.One));
                // The disc adds its glow, so it blends even when the sky was drawn without.
                if (!blending) Rlgl.EnableColorBlend();
                // Blend mode first: changing it flushes the batch, which would forget the texture.
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.SetTexture(sunTexture.Id);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4ub(col.R, col.G, col.B, 255);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(sx - size / aspect, sy - size, FarDepth);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(sx + size / aspect, sy - size, FarDepth);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(sx + size / aspect, sy + size, FarDepth);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(sx - size / aspect, sy + size, FarDepth);
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                if (!blending) Rlgl.DisableColorBlend();
                Rlgl.SetTexture(0);
            }
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(viewRl);
        Rlgl.SetMatrixProjection(projRl);
    }

    private static void Vertex(float x, float y, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.Vertex3f(x, y, FarDepth);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Raylib_cs.Color ToRl(Vector3 c) =>
        new((byte)Math.Clamp(c.X * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.Y * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.Z * 255 + 0.5f, 0, 255), (byte)255);

    private sealed class RlColorGrid
    {
        public readonly Raylib_cs.Color[] Colors;
        public RlColorGrid(int n) => Colors = new Raylib_cs.Color[n];
    }
}
