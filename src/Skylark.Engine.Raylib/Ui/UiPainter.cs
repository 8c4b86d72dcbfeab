using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skylark.Engine.Ui;

/// <summary>
/// Draws the canvases with raylib's 2D calls: bottom canvas first, each tree parent before
/// children and earlier siblings before later ones, scroll views clipped with the scissor,
/// toasts on top of everything. The look is a mobile game's: rounded shapes, soft shadows,
/// bold text with a drop shadow.
/// </summary>
/// <remarks>Window host only (it needs the GL context): between BeginDrawing and EndDrawing, after the 3D scene. PERF: nothing here allocates once fonts, sprites and label layouts are cached.</remarks>
internal sealed unsafe class UiPainter : IDisposable
{
    private readonly UiFonts _fonts = new();
    private readonly UiTextures _textures = new();
    private readonly LabelCache _labels = new();
    private readonly ScaledSprites _scaled = new();
    private readonly List<(Label Label, UiFrame Frame, Color Tint, LabelCache.Key Key)> _toPicture = new();
    // How DrawRuns places its glyphs: on the screen, measured into _ink, or into a picture at _shift.
    private enum TextTarget { Screen, Measure, Picture }
    private TextTarget _target;
    private Vector2 _shift, _penBase;
    private float _inkX0, _inkY0, _inkX1, _inkY1;
    private float _s = 1f;           // window pixels per canvas pixel
    private RectF _scissor = RectF.Everything;
    private Toast? _toastLaidOut;
    private Vector2 _toastBlock;
    private string _toastPlain = "";
    private readonly List<TextRun> ToastRuns = new();
    private readonly List<PlacedRun> ToastPlaced = new();
    private readonly TextLayout ToastLayout = new();
    private const float ToastFontSize = 26f;
    /// <summary>Window pixels a sprite must cover before it is drawn cell by cell (see <see cref="SpriteCells"/>).</summary>
    private const float MinCutPixels = 256 * 256;
    // What later solid shapes paint over (see UiCovers); found by a first walk of the canvases that draws nothing.
    private readonly UiCovers _covers = new();
    private bool _collecting;
    /// <summary>Labels the last frame drew from their pictures.</summary>
    public int Pictures { get; private set; }
    private int _order;              // images met so far this walk, the same count in both walks
    private RectF _clipNow = RectF.Everything;

    /// <summary>Frees the font atlases and sprite textures; the GL context must still be open.</summary>
    public void Dispose()
    {
        _textures.Dispose();
        _labels.Dispose();
        _scaled.Dispose();
        _fonts.Dispose();
    }

    /// <summary>Window host only: called between BeginDrawing and EndDrawing, after the 3D scene.</summary>
    public void Paint(Runtime runtime, int screenWidth, int screenHeight)
    {
        _fonts.EnsureLoaded();
        var ui = runtime.Ui;
        ui.SetScreenSize(screenWidth, screenHeight);
        _s = ui.PixelScale;
        var root = UiFrame.Root(ui.CanvasSize);
        var canvases = ui.Canvases;
        var focused = ui.Focus.Focused;
        var focusCanvas = focused?.SceneObject.GetComponentInParent<Canvas>();
        // First walk: note the solid shapes, so the second can leave out what they will hide,
        // and the labels that held still, to picture them before the second.
        _labels.BeginFrame();
        Pictures = 0;
        _covers.Clear();
        _toPicture.Clear();
        _collecting = true;
        _order = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled) PaintNode(c.SceneObject, root, RectF.Everything, Color.White, isCanvasRoot: true);
        }
        _collecting = false;
        _order = 0;
        if (_toPicture.Count > 0) PictureLabels();
        bool shaded = _labels.Usable;
        if (shaded)
        {
            Raylib.BeginShaderMode(_labels.Shader);
            Raylib.SetShapesTexture(_labels.Texture, _labels.WhiteTexels);
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            PaintNode(c.SceneObject, root, RectF.Everything, Color.White, isCanvasRoot: true);
            // Over its own canvas, so what lies on the button does not hide it, and under any canvas above.
            if (c == focusCanvas) PaintFocusRing(focused!);
        }
        SetClip(RectF.Everything);
        PaintToast(ui);
        if (shaded)
        {
            Raylib.EndShaderMode();
            Raylib.SetShapesTexture(DefaultShapes, new Rectangle(0, 0, 1, 1));
        }
    }

    /// <summary>raylib's own shapes texture: its one white texel.</summary>
    private static Texture2D DefaultShapes => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void PaintNode(SceneObject o, in UiFrame parent, in RectF clip, Color tint, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy) return;
        var frame = isCanvasRoot ? parent : parent.Child(o, o.GetComponent<UiRect>());
        var comps = o.Components;

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Button { IsActiveAndEnabled: true } b) continue;
            if (!b.Interactable) tint *= b.DisabledTint;
            else if (b.IsPressed) { frame = frame.Scaled(b.PressedScale); tint *= b.PressedTint; }
        }

        var rect = frame.CanvasRect;
        if (Shows(rect, clip))
        {
            _clipNow = clip;
            if (!_collecting) SetClip(clip);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled) continue;
                if (_collecting)
                {
                    if (c is Image ci) DrawImage(ci, rect, tint);
                    else if (c is Label cl) NoteLabel(cl, frame, tint);
                    continue;
                }
                switch (c)
                {
                    case Image im: DrawImage(im, rect, tint); break;
                    case Slider sl: DrawSlider(sl, rect, tint); break;
                    case Joystick js: DrawJoystick(js, rect, tint); break;
                    case Label lb: DrawLabel(lb, frame, tint); break;
                }
            }
        }

        var childClip = clip;
        var sv = o.GetComponent<ScrollView>();
        if (sv != null && sv.IsActiveAndEnabled && sv.ClipContent) childClip = clip.Intersect(rect);
        if (childClip.Width <= 0 || childClip.Height <= 0) return;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.GetComponent<Canvas>() != null) continue;
            PaintNode(ch, frame, childClip, tint, false);
        }
    }

    /// <summary>Canvas pixels round a node's rect that its own drawing may reach: the soft shadow's spread and drop, an outline.</summary>
    internal const float DrawnMargin = 8f;

    /// <summary>
    /// Whether a node's own components can show through <paramref name="clip"/>: nothing clips it, or its rect,
    /// widened by what its shadow and outline spread, overlaps the clip on both axes. A card scrolled out past
    /// either edge of its list is left out, not drawn whole for the scissor to throw away.
    /// </summary>
    internal static bool Shows(in RectF rect, in RectF clip)
    {
        if (clip.Width >= RectF.Everything.Width) return true;
        var seen = rect.Inflate(DrawnMargin).Intersect(clip);
        return seen.Width > 0 && seen.Height > 0;
    }

    // ---- the keyboard's focus ------------------------------------------------------------------

    private static readonly Color FocusGlow = new(1f, 0.85f, 0.15f, 0.45f);
    private static readonly Color FocusLine = new(1f, 0.96f, 0.55f, 1f);

    /// <summary>A gold ring round the focused button, clipped by the lists it scrolls in.</summary>
    private void PaintFocusRing(Button b)
    {
        if (b.GetComponent<UiRect>() is not { } ui) return;
        var rect = ui.Rect;
        if (b.IsPressed) rect = rect.ScaleAboutCenter(b.PressedScale);
        var clip = RectF.Everything;
        for (var o = b.SceneObject.Parent; o != null && o.GetComponent<Canvas>() == null; o = o.Parent)
        {
            var sv = o.GetComponent<ScrollView>();
            if (sv != null && sv.IsActiveAndEnabled && sv.ClipContent && o.GetComponent<UiRect>() is { } view) clip = clip.Intersect(view.Rect);
        }
        if (clip.Width <= 0 || clip.Height <= 0) return;
        SetClip(clip);
        float radius = b.GetComponent<Image>()?.CornerRadius ?? 0f;
        var glow = rect.Inflate(7f);
        var line = rect.Inflate(3.5f);
        float kg = Roundness(glow, radius + 7f), kl = Roundness(line, radius + 3.5f);
        if (kg <= 0) Raylib.DrawRectangleLinesEx(Px(glow), 5f * _s, C(FocusGlow));
        else Raylib.DrawRectangleRoundedLinesEx(Px(glow), kg, 0, 5f * _s, C(FocusGlow));
        if (kl <= 0) Raylib.DrawRectangleLinesEx(Px(line), 3.5f * _s, C(FocusLine));
        else Raylib.DrawRectangleRoundedLinesEx(Px(line), kl, 0, 3.5f * _s, C(FocusLine));
        SetClip(RectF.Everything);
    }

    // ---- clipping ------------------------------------------------------------------------------

    private void SetClip(in RectF clip)
    {
        // PERF: raylib flushes its batch whenever the scissor begins or ends, so an unchanged clip
        // must not reach it.
        if (clip.Equals(_scissor)) return;
        _scissor = clip;
        if (clip.Width >= RectF.Everything.Width) { Raylib.EndScissorMode(); return; }
        // Rounds outwards so a fractional edge never loses a pixel: at scale 1.5, X 3 and Right 8
        // become 4.5 and 12, giving x 4 and width 8.
        int x = (int)MathF.Floor(clip.X * _s), y = (int)MathF.Floor(clip.Y * _s);
        int r = (int)MathF.Ceiling(clip.Right * _s), b = (int)MathF.Ceiling(clip.Bottom * _s);
        Raylib.BeginScissorMode(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    // ---- shapes ----------------------------------------------------------------------------------

    private Rectangle Px(in RectF r) => new(r.X * _s, r.Y * _s, r.Width * _s, r.Height * _s);

    private RColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Turns a corner radius into raylib's 0 to 1 roundness, a share of half the shorter side:
    /// radius 10 on a 100 by 40 rect gives 20 / 40 = 0.5, and 20 or more gives a full capsule. It
    /// is a ratio, so it needs no _s.
    /// </summary>
    private float Roundness(in RectF r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 || radius <= 0 ? 0 : Math.Clamp(2 * radius / m, 0f, 1f);
    }

    /// <summary>A rounded shape drawn before image <paramref name="after"/>'s successors: what a later solid shape hides is left out.</summary>
    private void Rounded(in RectF r, float radius, Color c, int after = int.MaxValue)
    {
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        float k = Roundness(r, radius);
        var px = Px(r);
        if (after != int.MaxValue)
        {
            var area = new UiCovers.Rect(px.X, px.Y, px.X + px.Width, px.Y + px.Height);
            if (_covers.Hides(area, after)) return;
            if (_covers.Hole(area, after, out var hole))
            {
                HoledShapes.Rounded(px, k, C(c), hole);
                return;
            }
        }
        if (k <= 0) Raylib.DrawRectangleRec(px, C(c));
        else Raylib.DrawRectangleRounded(px, k, 0, C(c));
    }

    private void Shadow(in RectF r, float radius, float alpha, int after = int.MaxValue)
    {
        // Three widening layers read as a soft shadow without a blur pass.
        for (int i = 3; i >= 1; i--)
        {
            var sr = new RectF(r.X - i * 1.5f, r.Y + 3f - i * 0.5f + i * 1.5f, r.Width + i * 3f, r.Height + i * 1.5f);
            Rounded(sr, radius + i * 1.5f, new Color(0, 0, 0, alpha * 0.16f), after);
        }
    }

    /// <summary>Notes a solid untextured image's shape as a cover: everything drawn before it under its inner band is hidden.</summary>
    private void NoteCover(Image im, in RectF r, Color color, int order)
    {
        if (im.HasFill || C(color).A != 255 || r.Width <= 0 || r.Height <= 0) return;
        var px = Px(r);
        var clipPx = Px(_clipNow.Intersect(RectF.Everything));
        var clipRect = new UiCovers.Rect(clipPx.X, clipPx.Y, clipPx.X + clipPx.Width, clipPx.Y + clipPx.Height);
        if (im.Sprite != null)
        {
            // A sprite is drawn square-cornered, whatever the image's radius: one with no see-through texel hides its whole rect.
            _textures.Get(im.Sprite, out var cells);
            if (cells.AllOpaque) _covers.AddRounded(new UiCovers.Rect(px.X, px.Y, px.X + px.Width, px.Y + px.Height), 0, clipRect, order);
            else if (CoreOf(cells, im.Sprite.Width, im.Sprite.Height, px) is { IsEmpty: false } core) _covers.AddRounded(core, 0, clipRect, order);
            return;
        }
        float radius = MathF.Min(im.CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        float k = Roundness(r, radius);
        // As the rounded shape is drawn: its corner radius is the roundness of its shorter side.
        float radiusPx = k <= 0 ? 0 : MathF.Min(px.Width, px.Height) * k / 2;
        _covers.AddRounded(new UiCovers.Rect(px.X, px.Y, px.X + px.Width, px.Y + px.Height), radiusPx, clipRect, order);
    }

    /// <summary>Where a sprite's block of opaque cells lands when the sprite is stretched over <paramref name="dst"/>, window pixels.</summary>
    internal static UiCovers.Rect CoreOf(SpriteCells cells, int spriteWidth, int spriteHeight, in Rectangle dst)
    {
        var (c0, r0, c1, r1) = cells.Core;
        if (c1 <= c0 || r1 <= r0 || spriteWidth <= 0 || spriteHeight <= 0) return default;
        float sx = dst.Width / spriteWidth, sy = dst.Height / spriteHeight;
        return new UiCovers.Rect(dst.X + c0 * SpriteCells.Size * sx, dst.Y + r0 * SpriteCells.Size * sy,
            dst.X + Math.Min(c1 * SpriteCells.Size, spriteWidth) * sx, dst.Y + Math.Min(r1 * SpriteCells.Size, spriteHeight) * sy);
    }

    // ---- images ----------------------------------------------------------------------------------

    private void DrawImage(Image im, in RectF rect, Color tint)
    {
        int me = ++_order;
        var color = im.Color * tint;
        if (color.A <= 0.001f) return;
        float radius = im.CornerRadius;
        var r = rect;
        if (im.Sprite != null && im.PreserveAspect && im.Sprite.Height > 0)
        {
            float aspect = im.Sprite.Width / (float)im.Sprite.Height;
            float w = MathF.Min(r.Width, r.Height * aspect), h = w / aspect;
            r = new RectF(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
        }
        if (_collecting)
        {
            if (im.SpritesAhead is { } ahead) _textures.Ahead(ahead);
            NoteCover(im, r, color, me);
            return;
        }
        // The shadow goes under the image's own body, so the body hides it too.
        if (im.DropShadow && (!im.HasFill || im.FillAmount > 0)) Shadow(r, radius, color.A, me - 1);

        if (im.HasFill && im.FillMethod == FillMethod.Radial)
        {
            DrawRadial(im, r, color);
            return;
        }

        var shown = r;
        var uv = new RectF(0, 0, 1, 1);
        if (im.HasFill)
        {
            float f = im.FillAmount;
            if (f <= 0) return;
            if (im.FillMethod == FillMethod.Horizontal)
            {
                shown = im.FillReversed ? new RectF(r.Right - r.Width * f, r.Y, r.Width * f, r.Height) : new RectF(r.X, r.Y, r.Width * f, r.Height);
                uv = im.FillReversed ? new RectF(1 - f, 0, f, 1) : new RectF(0, 0, f, 1);
            }
            else
            {
                shown = im.FillReversed ? new RectF(r.X, r.Y, r.Width, r.Height * f) : new RectF(r.X, r.Bottom - r.Height * f, r.Width, r.Height * f);
                uv = im.FillReversed ? new RectF(0, 0, 1, f) : new RectF(0, 1 - f, 1, f);
            }
        }

        if (im.Sprite != null)
        {
            var tex = _textures.Get(im.Sprite, out var cells);
            var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
            if (!DrawScaled(im.Sprite, cells, src, Px(shown), C(color), me)) DrawSprite(tex, cells, src, Px(shown), C(color), me);
        }
        else
        {
            Rounded(shown, MathF.Min(radius, MathF.Min(shown.Width, shown.Height) * 0.5f), color, me);
        }

        if (im.Gloss)
        {
            var g = new RectF(shown.X + 3, shown.Y + 3, MathF.Max(0, shown.Width - 6), MathF.Max(0, shown.Height * 0.45f - 3));
            Rounded(g, MathF.Max(0, radius - 3), new Color(1, 1, 1, 0.16f * color.A), me);
        }
        if (im.OutlineWidth > 0 && im.OutlineColor.A > 0)
        {
            var oc = im.OutlineColor * tint;
            float k = Roundness(shown, radius);
            if (k <= 0) Raylib.DrawRectangleLinesEx(Px(shown), im.OutlineWidth * _s, C(oc));
            else Raylib.DrawRectangleRoundedLinesEx(Px(shown), k, 0, im.OutlineWidth * _s, C(oc));
        }
    }

    /// <summary>
    /// A sprite's <paramref name="src"/> texels stretched over <paramref name="dst"/>: cell by
    /// cell where the sprite has cells to skip or to draw opaque (see <see cref="SpriteCells"/>),
    /// else as one quad. Runs of like cells along a row go out as one quad.
    /// </summary>
    private void DrawSprite(Texture2D tex, SpriteCells cells, Rectangle src, Rectangle dst, RColor color, int after)
    {
        var area = new UiCovers.Rect(dst.X, dst.Y, dst.X + dst.Width, dst.Y + dst.Height);
        if (_covers.Hides(area, after)) return;
        // A small sprite goes out whole: what cutting saves on it is less than the two switches of blending cost.
        if (cells.AllMixed || src.Width <= 0 || src.Height <= 0 || dst.Width * dst.Height < MinCutPixels)
        {
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            return;
        }
        // Cells a later solid shape paints over are left out like empty ones.
        if (!_covers.Hole(area, after, out var hole)) hole = default;
        int c0 = Math.Max(0, (int)MathF.Floor(src.X / SpriteCells.Size)), c1 = Math.Min(cells.Columns, (int)MathF.Ceiling((src.X + src.Width) / SpriteCells.Size));
        int r0 = Math.Max(0, (int)MathF.Floor(src.Y / SpriteCells.Size)), r1 = Math.Min(cells.Rows, (int)MathF.Ceiling((src.Y + src.Height) / SpriteCells.Size));
        // A tint that is itself see-through blends every cell; else opaque cells go first, unblended.
        bool opaqueTint = color.A == 255;
        if (opaqueTint)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            SpriteRuns(tex, cells, src, dst, color, c0, c1, r0, r1, SpriteCells.Opaque, hole);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        SpriteRuns(tex, cells, src, dst, color, c0, c1, r0, r1, opaqueTint ? SpriteCells.Mixed : (byte)255, hole);
    }

    /// <summary>Window pixels an opaque sprite must cover, magnified, before it is drawn from a copy at its drawn size.</summary>
    private const float MinScaledPixels = 320 * 240;

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;

    /// <summary>
    /// A big opaque magnified sprite drawn from its copy at the drawn size (see <see cref="ScaledSprites"/>):
    /// texel for pixel, unblended, round what a later solid shape hides. False when it does not
    /// qualify or its copy is not made yet: then it is drawn as usual.
    /// </summary>
    private bool DrawScaled(Rendering.Texture sprite, SpriteCells cells, Rectangle src, Rectangle dst, RColor color, int after)
    {
        if (!cells.AllOpaque || color.A != 255 || src.Width <= 0 || src.Height <= 0 || dst.Width * dst.Height < MinScaledPixels) return false;
        float sx = dst.Width / src.Width, sy = dst.Height / src.Height;
        if (sx < 1f || sy < 1f) return false;
        float fullW = sprite.Width * sx, fullH = sprite.Height * sy, x0 = src.X * sx, y0 = src.Y * sy;
        // Texel for pixel only where the copy's texels land on whole pixels.
        if (!Whole(fullW) || !Whole(fullH) || !Whole(x0) || !Whole(y0) || !Whole(dst.X) || !Whole(dst.Y) || !Whole(dst.Width) || !Whole(dst.Height)) return false;
        var area = new UiCovers.Rect(dst.X, dst.Y, dst.X + dst.Width, dst.Y + dst.Height);
        if (_covers.Hides(area, after)) return true;
        if (!_scaled.TryGet(sprite, (int)MathF.Round(fullW), (int)MathF.Round(fullH), out var tex)) return false;
        Span<UiCovers.Rect> pieces = stackalloc UiCovers.Rect[4];
        int n;
        if (_covers.Hole(area, after, out var hole)) n = UiCovers.Around(area, hole, pieces);
        else
        {
            pieces[0] = area;
            n = 1;
        }
        float invW = 1f / tex.Width, invH = 1f / tex.Height;
        float ox = MathF.Round(x0) - dst.X, oy = MathF.Round(y0) - dst.Y;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(tex.Id);
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            if (p.IsEmpty) continue;
            float u0 = (p.X0 + ox) * invW, u1 = (p.X1 + ox) * invW, v0 = (p.Y0 + oy) * invH, v1 = (p.Y1 + oy) * invH;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p.X0, p.Y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p.X0, p.Y1);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p.X1, p.Y1);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p.X1, p.Y0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    /// <summary>Draws the runs of cells of one kind (255: every kind but empty), clipped to <paramref name="src"/>.</summary>
    private static void SpriteRuns(Texture2D tex, SpriteCells cells, Rectangle src, Rectangle dst, RColor color, int c0, int c1, int r0, int r1, byte kind, UiCovers.Rect hole)
    {
        float sx = dst.Width / src.Width, sy = dst.Height / src.Height;
        float invW = 1f / tex.Width, invH = 1f / tex.Height;
        float srcRight = src.X + src.Width, srcBottom = src.Y + src.Height;
        Rlgl.SetTexture(tex.Id);
        for (int r = r0; r < r1; r++)
        {
            float ty0 = MathF.Max(src.Y, r * SpriteCells.Size), ty1 = MathF.Min(srcBottom, (r + 1) * SpriteCells.Size);
            if (ty1 <= ty0) continue;
            // The columns of this row that lie wholly in the hole: [h0, h1).
            int h0 = 0, h1 = 0;
            float ry0 = dst.Y + (ty0 - src.Y) * sy, ry1 = dst.Y + (ty1 - src.Y) * sy;
            if (!hole.IsEmpty && ry0 >= hole.Y0 && ry1 <= hole.Y1)
            {
                h0 = Math.Max(c0, (int)MathF.Ceiling((src.X + (hole.X0 - dst.X) / sx) / SpriteCells.Size));
                h1 = Math.Min(c1, (int)MathF.Floor((src.X + (hole.X1 - dst.X) / sx) / SpriteCells.Size));
                // Rounding may have let in a cell that reaches out of the hole: check both ends as drawn.
                while (h0 < h1 && dst.X + (MathF.Max(src.X, h0 * SpriteCells.Size) - src.X) * sx < hole.X0) h0++;
                while (h1 > h0 && dst.X + (MathF.Min(srcRight, h1 * SpriteCells.Size) - src.X) * sx > hole.X1) h1--;
            }
            int c = c0;
            while (c < c1)
            {
                byte k = cells.At(c, r);
                if (!(kind == 255 ? k != SpriteCells.Empty : k == kind) || (c >= h0 && c < h1)) { c++; continue; }
                int end = c + 1;
                while (end < c1 && !(end >= h0 && end < h1))
                {
                    byte n = cells.At(end, r);
                    if (!(kind == 255 ? n != SpriteCells.Empty : n == kind)) break;
                    end++;
                }
                float tx0 = MathF.Max(src.X, c * SpriteCells.Size), tx1 = MathF.Min(srcRight, end * SpriteCells.Size);
                float x0 = dst.X + (tx0 - src.X) * sx, x1 = dst.X + (tx1 - src.X) * sx;
                float y0 = dst.Y + (ty0 - src.Y) * sy, y1 = dst.Y + (ty1 - src.Y) * sy;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(tx0 * invW, ty0 * invH); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(tx0 * invW, ty1 * invH); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(tx1 * invW, ty1 * invH); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(tx1 * invW, ty0 * invH); Rlgl.Vertex2f(x1, y0);
                Rlgl.End();
                c = end;
            }
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>A clock-hand sweep from twelve o'clock over the rect (or the ellipse, for a round image), as a triangle fan.</summary>
    private void DrawRadial(Image im, RectF r, Color color)
    {
        float f = im.FillAmount;
        if (f <= 0) return;
        bool round = im.Sprite == null && im.CornerRadius >= MathF.Min(r.Width, r.Height) * 0.5f - 0.5f;
        uint texId = im.Sprite != null ? _textures.Get(im.Sprite).Id : Raylib.GetShapesTexture().Id;
        // A plain fan samples the shapes texture's white, wherever that lies.
        var white = Raylib.GetShapesTextureRectangle();
        var shapes = Raylib.GetShapesTexture();
        var whiteUv = new Vector2((white.X + white.Width * 0.5f) / shapes.Width, (white.Y + white.Height * 0.5f) / shapes.Height);
        bool plain = im.Sprite == null;
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float sweep = MathF.Tau * f;
        float dir = im.FillReversed ? -1f : 1f;
        int steps = Math.Max(4, (int)MathF.Ceiling(sweep / (MathF.PI / 36f))); // 5-degree slices
        var cc = C(color);

        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Triangles);
        var prev = Edge(0);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(sweep * i / steps);
            Tri(c, prev, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float theta)
        {
            var d = new Vector2(dir * MathF.Sin(theta), -MathF.Cos(theta));
            if (round) return c + new Vector2(d.X * hw, d.Y * hh);
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            return c + d * MathF.Min(tx, ty);
        }

        void Tri(Vector2 a, Vector2 b, Vector2 d)
        {
            // raylib culls clockwise triangles: wind each one counter-clockwise on screen.
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross > 0) (b, d) = (d, b);
            Vert(a); Vert(b); Vert(d);
        }

        void Vert(Vector2 p)
        {
            Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A);
            if (plain) Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
            else Rlgl.TexCoord2f(r.Width > 0 ? (p.X - r.X) / r.Width : 0, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0);
            Rlgl.Vertex2f(p.X * _s, p.Y * _s);
        }
    }

    // ---- slider, joystick ----------------------------------------------------------------------------

    private void DrawSlider(Slider s, in RectF rect, Color tint)
    {
        s.Geometry(rect, out var from, out var to, out float hr, out float track);
        var axis = to - from;
        float len = axis.Length();
        // A slider whose ends coincide has no direction; UnitX stands in so that no NaN reaches
        // the shapes.
        var u = len > 0 ? axis / len : Vector2.UnitX;
        var half = track * 0.5f;
        // Both ends reach half a thickness further so that the round caps centre on the end
        // points: from 10 to 110 with track 8 spans 6 to 114.
        var a = from - u * half;
        var b = to + u * half;
        var handle = Vector2.Lerp(from, to, s.NormalizedValue);
        Rounded(Span(a, b, track), half, s.TrackColor * tint);
        var fillEnd = handle + u * half;
        // At value 0 the fill would be a dot one track thick. It is left out when there is a
        // handle to mark the place, and kept when there is none.
        if (s.NormalizedValue > 0 || hr <= 0) Rounded(Span(a, fillEnd, track), half, s.FillColor * tint);
        if (hr <= 0) return;
        var hc = s.HandleColor * tint;
        Circle(handle + new Vector2(0, 2.5f), hr + 1.5f, new Color(0, 0, 0, 0.28f * hc.A));
        Circle(handle, hr, hc);
        Circle(handle, hr * 0.42f, (s.FillColor * tint).WithAlpha(0.9f * hc.A));
    }

    /// <summary>
    /// Builds an upright or level bar around the longer direction, with the cross position taken
    /// from a. Min and Max let the ends come in either order, so sliders may run backwards.
    /// </summary>
    private RectF Span(Vector2 a, Vector2 b, float thickness)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (MathF.Abs(b.X - a.X) >= MathF.Abs(b.Y - a.Y)) return new RectF(min.X, a.Y - thickness * 0.5f, max.X - min.X, thickness);
        return new RectF(a.X - thickness * 0.5f, min.Y, thickness, max.Y - min.Y);
    }

    private void Circle(Vector2 c, float r, Color color)
    {
        if (color.A <= 0 || r <= 0) return;
        Raylib.DrawCircleV(c * _s, r * _s, C(color));
    }

    private void Ring(Vector2 c, float inner, float outer, Color color)
    {
        if (color.A <= 0 || outer <= 0) return;
        Raylib.DrawRing(c * _s, inner * _s, outer * _s, 0, 360, 72, C(color));
    }

    private void DrawJoystick(Joystick j, in RectF rect, Color tint)
    {
        var c = rect.Center;
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        float reach = radius * j.HandleRange;
        Circle(c, radius, j.BaseColor * tint);
        var ring = j.RingColor * tint;
        Ring(c, radius * 0.93f, radius, ring);
        // Four chevrons show which ways the stick moves.
        var chev = ring.WithAlpha(ring.A * 0.7f);
        float t = radius * 0.78f, w = radius * 0.09f;
        if (j.Axes != JoystickAxes.HorizontalOnly)
        {
            Chevron(c + new Vector2(0, -t), new Vector2(0, -1), w, chev);
            Chevron(c + new Vector2(0, t), new Vector2(0, 1), w, chev);
        }
        if (j.Axes != JoystickAxes.VerticalOnly)
        {
            Chevron(c + new Vector2(-t, 0), new Vector2(-1, 0), w, chev);
            Chevron(c + new Vector2(t, 0), new Vector2(1, 0), w, chev);
        }
        var dv = j.DisplayValue;
        // The stick's y is positive upwards and the canvas's downwards, hence the minus: with
        // radius 100, HandleRange 0.5 and value (0, 1), the knob sits 50 above the centre.
        var knob = c + new Vector2(dv.X * reach, -dv.Y * reach);
        float kr = radius * j.KnobScale;
        var kc = j.KnobColor * tint;
        Circle(knob + new Vector2(0, 3), kr + 2, new Color(0, 0, 0, 0.3f * kc.A));
        // A knob sprite fills the square around the knob circle and replaces the plain disc, its
        // ring and its highlight.
        if (j.KnobSprite != null)
        {
            var tex = _textures.Get(j.KnobSprite);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Px(new RectF(knob.X - kr, knob.Y - kr, 2 * kr, 2 * kr)), Vector2.Zero, 0, C(kc));
            return;
        }
        Circle(knob, kr, kc);
        Ring(knob, kr * 0.62f, kr * 0.7f, new Color(0, 0, 0, 0.12f * kc.A));
        Circle(knob - new Vector2(kr * 0.25f, kr * 0.3f), kr * 0.28f, new Color(1, 1, 1, 0.35f * kc.A));
    }

    /// <summary>
    /// Fills a triangle pointing along dir, which must be a unit vector: with w = 10 the base lies
    /// 14 behind the tip and reaches 16 to each side. The swap gives the counter-clockwise winding
    /// that raylib needs, as in DrawRadial.
    /// </summary>
    private void Chevron(Vector2 tip, Vector2 dir, float w, Color color)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var a = tip;
        var b = tip - dir * w * 1.4f + side * w * 1.6f;
        var d = tip - dir * w * 1.4f - side * w * 1.6f;
        float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (cross > 0) (b, d) = (d, b);
        Raylib.DrawTriangle(a * _s, b * _s, d * _s, C(color));
    }

    // ---- text --------------------------------------------------------------------------------------

    /// <summary>Whether a label draws more than its fill: only then is one quad of its picture cheaper than its glyphs.</summary>
    private static bool Layered(Label l) => (l.OutlineWidth > 0 && l.OutlineColor.A > 0) || (l.ShadowOffset != Vector2.Zero && l.ShadowColor.A > 0);

    private LabelCache.Key KeyOf(Label l, in UiFrame frame, Color tint) =>
        new(l.LayoutVersion, l.Bold, frame.Scale, _s, l.OutlineWidth, l.OutlineColor, l.ShadowOffset, l.ShadowColor, tint);

    /// <summary>First walk: a layered label that looked the same last frame is pictured before the second walk draws it.</summary>
    private void NoteLabel(Label l, in UiFrame frame, Color tint)
    {
        if (!_labels.Usable || !Layered(l)) return;
        var metrics = l.Bold ? _fonts.Bold : _fonts.Regular;
        if (l.GetLayout(metrics, frame.Layout.Size, out _).Count == 0) return;
        var key = KeyOf(l, frame, tint);
        if (_labels.Observe(l, key)) _toPicture.Add((l, frame, tint, key));
    }

    /// <summary>Draws the labels that held still into the atlas, each where its picture is kept.</summary>
    private void PictureLabels()
    {
        SetClip(RectF.Everything);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_labels.Target);
        // Colour by "over", alpha summed as "over" sums it: the picture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        bool mayReset = true;
        for (int i = 0; i < _toPicture.Count; i++)
        {
            var (l, frame, tint, key) = _toPicture[i];
            _penBase = PenOrigin(frame);
            _target = TextTarget.Measure;
            _inkX0 = _inkY0 = float.MaxValue;
            _inkX1 = _inkY1 = float.MinValue;
            LabelPasses(l, frame, tint);
            if (_inkX1 <= _inkX0 || _inkY1 <= _inkY0) continue;
            // A pixel round the ink, so the picture's edge never cuts a glyph's soft rim.
            int x0 = (int)MathF.Floor(_inkX0) - 1, y0 = (int)MathF.Floor(_inkY0) - 1;
            int w = (int)MathF.Ceiling(_inkX1) + 1 - x0, h = (int)MathF.Ceiling(_inkY1) + 1 - y0;
            if (!_labels.Place(l, w, h, mayReset, out var slot, out bool reset)) continue;
            if (reset)
            {
                mayReset = false;
                Raylib.ClearBackground(new RColor(0, 0, 0, 0));
                _labels.PaintWhite();
            }
            else
            {
                // The room may hold an old picture: make it see-through again.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawRectangle(slot.X, slot.Y, slot.Width, slot.Height, new RColor(0, 0, 0, 0));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            _target = TextTarget.Picture;
            _shift = new Vector2(slot.X - x0, slot.Y - y0);
            LabelPasses(l, frame, tint);
            _labels.Keep(l, key, slot, x0, y0, w, h);
        }
        _target = TextTarget.Screen;
        _penBase = Vector2.Zero;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void DrawLabel(Label l, in UiFrame frame, Color tint)
    {
        var metrics = l.Bold ? _fonts.Bold : _fonts.Regular;
        var placed = l.GetLayout(metrics, frame.Layout.Size, out _);
        if (placed.Count == 0) return;
        if (_labels.Usable && Layered(l) && _labels.TryGet(l, KeyOf(l, frame, tint), out var pic))
        {
            DrawPicture(pic, frame);
            Pictures++;
            return;
        }
        LabelPasses(l, frame, tint);
    }

    /// <summary>A label's picture as one quad at its pen origin, snapped to whole window pixels as the glyphs are.</summary>
    private void DrawPicture(in LabelCache.Entry pic, in UiFrame frame)
    {
        var o = PenOrigin(frame);
        float x0 = o.X + pic.OffsetX, y0 = o.Y + pic.OffsetY;
        float x1 = x0 + pic.Width, y1 = y0 + pic.Height;
        if (_covers.Count > 0 && _covers.Hides(new UiCovers.Rect(x0, y0, x1, y1), _order)) return;
        float invW = 1f / LabelCache.AtlasWidth, invH = 1f / LabelCache.AtlasHeight;
        // The render texture's rows run bottom up.
        float u0 = pic.Slot.X * invW + LabelCache.PictureFlag, u1 = (pic.Slot.X + pic.Width) * invW + LabelCache.PictureFlag;
        float v0 = 1f - pic.Slot.Y * invH, v1 = 1f - (pic.Slot.Y + pic.Height) * invH;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_labels.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The window pixel a label's pen starts from, whole.</summary>
    private Vector2 PenOrigin(in UiFrame frame)
    {
        var o = frame.ToCanvas(frame.Layout.Min) * _s;
        return new Vector2(MathF.Round(o.X), MathF.Round(o.Y));
    }

    /// <summary>The label's layers, bottom up: drop shadow, outline, fill.</summary>
    private void LabelPasses(Label l, in UiFrame frame, Color tint)
    {
        var metrics = l.Bold ? _fonts.Bold : _fonts.Regular;
        var placed = l.GetLayout(metrics, frame.Layout.Size, out _);
        if (placed.Count == 0) return;
        string text = l.PlainText;
        var origin = frame.Layout.Min;
        float k = frame.Scale.Y;
        if (l.ShadowOffset != Vector2.Zero && l.ShadowColor.A > 0)
            DrawRuns(metrics, text, placed, frame, origin, k, l.ShadowOffset, l.ShadowColor * tint, useRunColor: false);
        if (l.OutlineWidth > 0 && l.OutlineColor.A > 0)
        {
            float w = l.OutlineWidth;
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                {
                    if (dx == 0 && dy == 0) continue;
                    var off = new Vector2(dx, dy) * (dx != 0 && dy != 0 ? w * 0.7071f : w);
                    DrawRuns(metrics, text, placed, frame, origin, k, off, l.OutlineColor * tint, useRunColor: false);
                }
        }
        DrawRuns(metrics, text, placed, frame, origin, k, Vector2.Zero, tint, useRunColor: true);
    }

    private void DrawRuns(RaylibGlyphMetrics m, string text, IReadOnlyList<PlacedRun> placed, in UiFrame frame, Vector2 origin, float k,
        Vector2 offset, Color color, bool useRunColor)
    {
        var font = m.Font;
        if (font.BaseSize <= 0 || font.Texture.Width <= 0) return;
        float invW = 1f / font.Texture.Width, invH = 1f / font.Texture.Height;
        float pad = font.GlyphPadding;
        for (int r = 0; r < placed.Count; r++)
        {
            var run = placed[r];
            var col = useRunColor ? run.Color * color : color.WithAlpha(color.A * run.Color.A);
            if (col.A <= 0) continue;
            float size = run.Size;
            float scale = size * k * _s / font.BaseSize; // window pixels per atlas pixel
            float x = run.X;
            float top = run.Baseline - m.Ascent(size);
            int end = run.Start + run.Length;
            // One batch of quads per run, straight into rlgl. PERF: DrawTextCodepoint searches the font per glyph.
            Rlgl.CheckRenderBatchLimit(4 * run.Length);
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                if (cp == '\t') { x += m.Advance(' ', size) * 4; continue; }
                var (gi, baseAdv) = m.Glyph(cp);
                if (cp > ' ' && gi >= 0)
                {
                    var g = font.Glyphs[gi];
                    var rec = font.Recs[gi];
                    // Offsets are canvas pixels whatever the label's scale; the pen snaps to whole window
                    // pixels. A picture's glyphs stand against the pen origin, snapped as well.
                    var p = frame.ToCanvas(origin + new Vector2(x, top)) + offset;
                    float px = MathF.Round(p.X * _s) - _penBase.X + (g.OffsetX - pad) * scale;
                    float py = MathF.Round(p.Y * _s) - _penBase.Y + (g.OffsetY - pad) * scale;
                    float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                    if (_target == TextTarget.Measure)
                    {
                        _inkX0 = MathF.Min(_inkX0, px); _inkY0 = MathF.Min(_inkY0, py);
                        _inkX1 = MathF.Max(_inkX1, px + w); _inkY1 = MathF.Max(_inkY1, py + h);
                        x += baseAdv * size / font.BaseSize;
                        continue;
                    }
                    if (_target == TextTarget.Picture) { px += _shift.X; py += _shift.Y; }
                    else if (_covers.Count > 0 && _covers.Hides(new UiCovers.Rect(px, py, px + w, py + h), _order)) { x += baseAdv * size / font.BaseSize; continue; }
                    float u0 = (rec.X - pad) * invW, v0 = (rec.Y - pad) * invH;
                    float u1 = (rec.X + rec.Width + pad) * invW, v1 = (rec.Y + rec.Height + pad) * invH;
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(px, py);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(px, py + h);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(px + w, py + h);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(px + w, py);
                }
                x += baseAdv * size / font.BaseSize;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // ---- toasts -------------------------------------------------------------------------------------

    private void PaintToast(UiSystem ui)
    {
        var t = ui.CurrentToast;
        if (t == null) return;
        var m = _fonts.Bold;
        float maxW = ui.CanvasSize.X * 0.7f;
        // Layout runs once per Toast object, compared by reference, and later frames reuse the
        // runs.
        if (!ReferenceEquals(t, _toastLaidOut))
        {
            _toastLaidOut = t;
            _toastPlain = RichText.Parse(t.Text, ToastFontSize, Color.White, ToastRuns);
            // The first pass wraps at 70% of the canvas width and yields the size the text really
            // takes.
            _toastBlock = ToastLayout.Run(_toastPlain, ToastRuns, m, new Vector2(maxW, 1000), true, TextAlign.TopLeft, 1f, 1f, ToastFontSize, ToastPlaced);
            // Second pass centres each line inside the measured block.
            _toastBlock = ToastLayout.Run(_toastPlain, ToastRuns, m, new Vector2(_toastBlock.X, _toastBlock.Y), true, TextAlign.Top, 1f, 1f, ToastFontSize, ToastPlaced);
        }
        float a = t.Alpha;
        if (a <= 0) return;
        var pad = new Vector2(30, 14);
        var size = _toastBlock + pad * 2;
        // The box sits lower while it is faint: at alpha 0.5 it is 6 pixels below its resting
        // place, and it settles as alpha reaches 1.
        float rise = (1 - a) * 12f;
        var box = new RectF((ui.CanvasSize.X - size.X) * 0.5f, ui.CanvasSize.Y - 64 - size.Y + rise, size.X, size.Y);
        Shadow(box, size.Y * 0.5f, 0.9f * a);
        Rounded(box, size.Y * 0.5f, new Color(0.08f, 0.09f, 0.12f, 0.88f * a));
        // A frame of unit scale around the text block lets DrawRuns place toast text as it does a
        // label's.
        var frame = new UiFrame(new RectF(box.X + pad.X, box.Y + pad.Y, _toastBlock.X, _toastBlock.Y), box.Center, Vector2.Zero, Vector2.One);
        DrawRuns(m, _toastPlain, ToastPlaced, frame, frame.Layout.Min, 1f, Vector2.Zero, Color.White.WithAlpha(a), useRunColor: true);
    }
}
