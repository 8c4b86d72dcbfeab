using System.Numerics;
using Raylib_cs;
using Skylark.Engine.Hosting.Window;
using Skylark.Engine.Ui;
using Color = Skylark.Engine.Color;

namespace Skylark.Engine.Tests.Ui;

/// <summary>
/// Whether to run the tests that drive the UI painter in a window of this process: only when
/// SKYLARK_PAINTER_TESTS=1 and a display is there. With the window host's tests in the same
/// process, the test host crashed now and then (natively, about one run in five on a loaded
/// machine) during or after the picture test; until that is understood they run on request.
/// </summary>
internal static class PainterWindow
{
    public static bool Wanted => Environment.GetEnvironmentVariable("SKYLARK_PAINTER_TESTS") == "1" && DisplayCheck.HasDisplay();
}

/// <summary>The pictures of labels: where they are packed, when a label is pictured, and that a picture paints what the layers paint.</summary>
[Collection("Window")] // opens a real window: never beside another
public class LabelPictureTests
{
    [Theory]
    [InlineData(64, 64, new[] { 10, 10, 20, 10, 30, 8, 64, 64 })]               // one fills the area whole
    [InlineData(100, 50, new[] { 40, 20, 40, 20, 40, 20, 30, 15, 100, 10 })]    // a row overflows onto a new shelf
    [InlineData(100, 40, new[] { 30, 30, 30, 10, 30, 25, 80, 10, 50, 12 })]     // short ones keep off a tall shelf
    public void Packed_rectangles_stay_inside_the_area_and_never_overlap(int width, int height, int[] sizes)
    {
        var packer = new ShelfPacker(width, height);
        var placed = new List<ShelfPacker.Slot>();
        for (int i = 0; i < sizes.Length; i += 2)
        {
            if (!packer.TryAdd(sizes[i], sizes[i + 1], out var s)) continue;
            Assert.Equal((sizes[i], sizes[i + 1]), (s.Width, s.Height));
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= width && s.Y + s.Height <= height, $"{s} leaves the area");
            foreach (var o in placed)
                Assert.False(s.X < o.X + o.Width && o.X < s.X + s.Width && s.Y < o.Y + o.Height && o.Y < s.Y + s.Height, $"{s} overlaps {o}");
            placed.Add(s);
        }
        Assert.NotEmpty(placed);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(65, 10)]  // wider than the area
    [InlineData(10, 65)]  // taller than the area
    public void A_rectangle_that_cannot_fit_is_refused(int w, int h)
    {
        Assert.False(new ShelfPacker(64, 64).TryAdd(w, h, out _));
    }

    [Theory]
    [InlineData(64, 64, 1)]     // a shelf for every row
    [InlineData(2048, 1024, 3)] // the label pictures' own area, in short shelves
    [InlineData(100, 40, 7)]
    public void Filling_the_area_shelf_by_shelf_allocates_nothing(int width, int height, int shelf)
    {
        var packer = new ShelfPacker(width, height);
        packer.TryAdd(1, 1, out _); // anything done once on first use is done here
        packer.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int added = 0;
        while (packer.TryAdd(width, shelf, out _)) added++;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(height / shelf, added);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_full_area_refuses_until_it_is_reset()
    {
        var packer = new ShelfPacker(64, 64);
        Assert.True(packer.TryAdd(64, 40, out _));
        Assert.True(packer.TryAdd(64, 24, out _));
        Assert.False(packer.TryAdd(8, 8, out _));
        packer.Reset();
        Assert.True(packer.TryAdd(64, 64, out var s));
        Assert.Equal(new ShelfPacker.Slot(0, 0, 64, 64), s);
    }

    private static LabelCache.Key KeyWith(int version, Color? tint = null) =>
        new(version, true, Vector2.One, 1f, 2f, Color.Black, new Vector2(0, 2), Color.Black, tint ?? Color.White);

    [Fact]
    public void A_label_is_pictured_once_it_looked_the_same_two_frames_in_a_row_and_again_only_after_it_changes_and_holds_still()
    {
        using var cache = new LabelCache();
        var label = new Label();
        var a = KeyWith(1);
        var faded = KeyWith(1, new Color(1, 1, 1, 0.5f));
        var asked = new List<bool>();
        void Frame(in LabelCache.Key key)
        {
            cache.NextFrame();
            bool want = cache.Observe(label, key);
            asked.Add(want);
            if (want) cache.Keep(label, key, new ShelfPacker.Slot(0, 0, 10, 10), 0, 0, 10, 10);
        }
        Frame(a);      // first sight
        Frame(a);      // held still: pictured
        Frame(a);      // already pictured
        Frame(faded);  // changing
        Frame(faded);  // held still again
        Frame(a);      // back: not until it holds still
        Frame(a);
        Assert.Equal([false, true, false, false, true, false, true], asked);
        Assert.True(cache.TryGet(label, a, out _));
        Assert.False(cache.TryGet(label, faded, out _));
    }

    [Fact]
    public void A_label_missing_from_a_frame_starts_over()
    {
        using var cache = new LabelCache();
        var label = new Label();
        cache.NextFrame();
        Assert.False(cache.Observe(label, KeyWith(3)));
        cache.NextFrame(); // not drawn this frame (hidden)
        cache.NextFrame();
        Assert.False(cache.Observe(label, KeyWith(3)));
        cache.NextFrame();
        Assert.True(cache.Observe(label, KeyWith(3)));
    }

    [Fact]
    public void Labels_no_longer_drawn_are_let_go()
    {
        using var cache = new LabelCache();
        cache.NextFrame();
        cache.Observe(new Label(), KeyWith(1));
        var kept = new Label();
        for (int i = 0; i < 700; i++)
        {
            cache.NextFrame();
            cache.Observe(kept, KeyWith(1));
        }
        Assert.Equal(1, cache.Count);
    }

    /// <summary>
    /// Outlined and shadowed labels over a coloured backing, drawn live in the first frame and as
    /// pictures in the third: the screen must come out the same, pixel for pixel within rounding.
    /// </summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(500, 375)] // a canvas pixel is not a whole window pixel
    public void A_pictured_label_paints_the_pixels_its_layers_paint(int width, int height)
    {
        if (!PainterWindow.Wanted) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "label pictures");
        try
        {
            using var rt = new Runtime();
            rt.Scenes.Register("UiTest", _ => { });
            rt.Scenes.Load("UiTest");
            var root = UiFactory.Canvas().SceneObject;
            var back = UiFactory.Panel(root, "Back", AnchorPreset.Center, Vector2.Zero, new Vector2(900, 420), new Color(0.2f, 0.5f, 0.9f, 0.8f), 30f);
            var title = UiFactory.Label(back.SceneObject, "Title", "OUTLINED Text", AnchorPreset.TopCenter, new Vector2(0, 20), new Vector2(860, 120), 90f);
            title.OutlineWidth = 3f;
            title.OutlineColor = new Color(0, 0, 0, 0.3f);
            title.ShadowOffset = new Vector2(2, 5);
            var small = UiFactory.Label(back.SceneObject, "Small", "a small line, with shadow", AnchorPreset.Center, new Vector2(13.3f, 40.7f), new Vector2(700, 40), 23f);
            small.Color = new Color(1f, 0.85f, 0.2f, 1f);
            small.OutlineWidth = 1.5f;
            small.OutlineColor = new Color(0.05f, 0.15f, 0.4f, 0.8f);
            var see = UiFactory.Label(root, "SeeThrough", "SEE-THROUGH", AnchorPreset.BottomCenter, new Vector2(0, -20), new Vector2(800, 70), 56f);
            see.Color = new Color(1, 1, 1, 0.6f);
            see.OutlineWidth = 2f;
            rt.Tick(1f / 60);

            using var painter = new UiPainter();
            byte[] live = Frame(rt, painter);
            Assert.Equal(0, painter.Pictures);
            Frame(rt, painter);
            byte[] pictured = Frame(rt, painter);
            Assert.Equal(3, painter.Pictures);
            int off = 0, worst = 0;
            for (int i = 0; i < live.Length; i++)
            {
                int d = Math.Abs(live[i] - pictured[i]);
                worst = Math.Max(worst, d);
                if (d > 6) off++;
            }
            // The picture rounds colour to bytes premultiplied, then divides it out: a few steps of 255 either way.
            Assert.True(off == 0, $"{off} channels differ by more than 6 (worst {worst})");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe byte[] Frame(Runtime rt, UiPainter painter)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(90, 160, 70, 255));
        painter.Paint(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }
}

[Collection("Window")] // opens a real window: never beside another
public class ScaledSpritesTests
{
    [Fact]
    public void A_ready_copy_is_handed_out_every_frame_without_allocating()
    {
        if (!PainterWindow.Wanted) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 200, "scaled sprites");
        try
        {
            using var copies = new ScaledSprites();
            var sprite = new Skylark.Engine.Rendering.Texture("sky", 64, 36, new byte[64 * 36 * 4]);
            Texture2D tex = default;
            for (int i = 0; i < 500 && !copies.TryGet(sprite, 128, 72, out tex); i++) Thread.Sleep(10);
            Assert.Equal((128, 72), (tex.Width, tex.Height));
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Assert.True(copies.TryGet(sprite, 128, 72, out _));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // A new size is a new copy: not ready at once.
            Assert.False(copies.TryGet(sprite, 256, 144, out _));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void A_copy_at_the_same_size_is_the_sprite()
    {
        var src = new byte[5 * 3 * 4];
        for (int i = 0; i < src.Length; i++) src[i] = (byte)(i * 37 % 251);
        Assert.Equal(src, ScaledSprites.Bilinear(src, 5, 3, 5, 3));
    }

    /// <summary>Two texels, black and white, doubled: each pixel's centre a quarter texel from the nearer one, edges clamped.</summary>
    [Theory]
    [InlineData(0, 0)]    // left edge: clamped to the black texel
    [InlineData(1, 64)]   // a quarter of the way to white
    [InlineData(2, 191)]  // three quarters
    [InlineData(3, 255)]  // right edge: clamped to white
    public void A_doubled_sprite_is_filtered_as_the_rasteriser_filters_it(int x, int expected)
    {
        byte[] src = [0, 0, 0, 255, 255, 255, 255, 255];
        var dst = ScaledSprites.Bilinear(src, 2, 1, 4, 2);
        for (int y = 0; y < 2; y++)
        {
            Assert.Equal(expected, dst[(y * 4 + x) * 4]);
            Assert.Equal(255, dst[(y * 4 + x) * 4 + 3]);
        }
    }
}
