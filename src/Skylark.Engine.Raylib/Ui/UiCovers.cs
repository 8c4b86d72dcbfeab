namespace Skylark.Engine.Ui;

/// <summary>
/// The parts of the screen an opaque shape painted later in the frame will paint over, so what
/// lies under them can be left out: on a software rasteriser every pixel drawn is paid for,
/// seen or not, and a shadow, a dimming veil or a sky under a solid card is paid two or four
/// times over. Each cover carries the number of the image that paints it; only what is drawn
/// before that image may be left out under it.
/// </summary>
/// <remarks>
/// Rects are window pixels. A cover is the part of its shape that is surely painted: the
/// rounded shape's inner band, a pixel in from every edge, so a pixel on the edge of a hole
/// is never one the shape might miss.
/// </remarks>
internal sealed class UiCovers
{
    private readonly List<(Rect Area, int Order)> _covers = new();

    /// <summary>A window-pixel rectangle by its edges.</summary>
    public readonly record struct Rect(float X0, float Y0, float X1, float Y1)
    {
        public float Width => X1 - X0;
        public float Height => Y1 - Y0;
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public float Area => IsEmpty ? 0 : Width * Height;
        public Rect Intersect(in Rect o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
        public bool Contains(in Rect o) => o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;
    }

    public int Count => _covers.Count;

    public void Clear() => _covers.Clear();

    /// <summary>
    /// Adds the surely painted part of a solid rounded shape (<paramref name="radius"/> in window
    /// pixels, as it is drawn) seen through <paramref name="clip"/>: of its two inner bands, across
    /// and down, the bigger.
    /// </summary>
    public void AddRounded(in Rect shape, float radius, in Rect clip, int order)
    {
        float r = MathF.Max(0f, radius);
        var across = new Rect(shape.X0 + 1, shape.Y0 + r + 1, shape.X1 - 1, shape.Y1 - r - 1);
        var down = new Rect(shape.X0 + r + 1, shape.Y0 + 1, shape.X1 - r - 1, shape.Y1 - 1);
        var band = across.Area >= down.Area ? across : down;
        band = band.Intersect(clip);
        // A cover smaller than a few cells of the rasteriser's work saves less than it costs to test.
        if (band.Width < 8 || band.Height < 8) return;
        _covers.Add((band, order));
    }

    /// <summary>Whether a cover painted after image <paramref name="after"/> hides the whole of <paramref name="r"/>.</summary>
    public bool Hides(in Rect r, int after)
    {
        for (int i = _covers.Count - 1; i >= 0; i--)
        {
            var (area, order) = _covers[i];
            if (order > after && area.Contains(r)) return true;
        }
        return false;
    }

    /// <summary>Of the covers painted after image <paramref name="after"/>, the one that hides most of <paramref name="r"/>, clipped to it.</summary>
    public bool Hole(in Rect r, int after, out Rect hole)
    {
        hole = default;
        float best = 0;
        for (int i = 0; i < _covers.Count; i++)
        {
            var (area, order) = _covers[i];
            if (order <= after) continue;
            var cut = area.Intersect(r);
            float a = cut.Area;
            if (a > best) { best = a; hole = cut; }
        }
        return best > 0;
    }

    /// <summary>
    /// <paramref name="r"/> less <paramref name="hole"/> (which lies inside it) as up to four
    /// rectangles that share their edges: a band above, a band below, and the two sides between.
    /// Each pixel of <paramref name="r"/> outside the hole falls in exactly one of them.
    /// </summary>
    public static int Around(in Rect r, in Rect hole, Span<Rect> pieces)
    {
        int n = 0;
        if (hole.Y0 > r.Y0) pieces[n++] = new Rect(r.X0, r.Y0, r.X1, hole.Y0);
        if (hole.Y1 < r.Y1) pieces[n++] = new Rect(r.X0, hole.Y1, r.X1, r.Y1);
        if (hole.X0 > r.X0) pieces[n++] = new Rect(r.X0, hole.Y0, hole.X0, hole.Y1);
        if (hole.X1 < r.X1) pieces[n++] = new Rect(hole.X1, hole.Y0, r.X1, hole.Y1);
        return n;
    }
}
