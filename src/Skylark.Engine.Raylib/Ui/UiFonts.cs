using Raylib_cs;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Ui;

/// <summary>
/// The UI's two faces, bold and regular, from a TrueType font found on the system (DejaVu Sans
/// first), loaded once with the Latin, punctuation and symbol code points the game's text uses;
/// raylib's own font when none is found. The UI painter owns one and unloads it with the window.
/// </summary>
/// <remarks>
/// The faces are read, rasterised into their atlases and given their mipmaps on the CPU, which
/// needs no window: the window host starts that (<see cref="PrepareAhead"/>) before it opens the
/// window, so the atlases are ready when the first frame wants them. Only the upload of the two
/// atlases waits for the GL context.
/// </remarks>
internal sealed unsafe class UiFonts : IDisposable
{
    private const int BaseSize = 72;
    /// <summary>Pixels between glyphs in an atlas, as raylib leaves them.</summary>
    private const int GlyphPadding = 4;
    private bool _loaded;
    private Font _bold, _regular;

    public RaylibGlyphMetrics Bold { get; private set; } = null!;
    public RaylibGlyphMetrics Regular { get; private set; } = null!;
    /// <summary>Where the faces came from, for the host's start-up line.</summary>
    public string Source { get; private set; } = "";

    private static readonly string[] BoldNames = { "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf" };
    private static readonly string[] RegularNames = { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf" };
    private static readonly string[] FontDirs = { "/usr/share/fonts", "/usr/local/share/fonts", "/usr/X11R6/lib/X11/fonts", "/Library/Fonts", "/System/Library/Fonts", "C:\\Windows\\Fonts" };

    /// <summary>A face rasterised into its atlas, with the atlas's mipmaps, not yet on the GPU. Null glyphs: no face.</summary>
    private sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count, Width, Height, Levels;
        public PixelFormat Format;
        public byte[] Atlas = [];
    }

    private sealed record Faces(Prepared Bold, Prepared Regular, string? BoldPath, string? RegularPath);

    private static readonly object AheadLock = new();
    private static Task<Faces>? _ahead;

    /// <summary>
    /// Starts reading and rasterising the faces on the thread pool, once per process; the first
    /// <see cref="EnsureLoaded"/> takes the result (and waits for it if it is not done yet).
    /// </summary>
    public static void PrepareAhead()
    {
        lock (AheadLock) _ahead ??= Task.Run(PrepareFaces);
    }

    private static Faces TakePrepared()
    {
        Task<Faces>? ahead;
        lock (AheadLock)
        {
            ahead = _ahead;
            _ahead = null;
        }
        return ahead?.GetAwaiter().GetResult() ?? PrepareFaces();
    }

    private static Faces PrepareFaces()
    {
        int[] cps = Codepoints();
        string? boldPath = FindFont(BoldNames);
        string? regularPath = FindFont(RegularNames);
        var bold = Prepare(boldPath ?? regularPath, cps);
        // One file for both faces (only one was found) is rasterised once and shared.
        var regular = (regularPath ?? boldPath) == (boldPath ?? regularPath) ? bold : Prepare(regularPath ?? boldPath, cps);
        return new Faces(bold, regular, boldPath, regularPath);
    }

    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var faces = TakePrepared();
        var bold = Upload(faces.Bold);
        var regular = ReferenceEquals(faces.Regular, faces.Bold) ? bold : Upload(faces.Regular);
        Source = faces.BoldPath ?? faces.RegularPath ?? "raylib's built-in font (no TrueType font found)";
        _bold = bold;
        _regular = regular;
        Bold = new RaylibGlyphMetrics(bold, 0.8f);
        Regular = new RaylibGlyphMetrics(regular, 0.8f);
    }

    /// <summary>Unloads the loaded atlases (never raylib's built-in font, which raylib owns).</summary>
    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        if (_bold.Texture.Id != builtIn) Raylib.UnloadFont(_bold);
        if (_regular.Texture.Id != builtIn && _regular.Texture.Id != _bold.Texture.Id) Raylib.UnloadFont(_regular);
    }

    /// <summary>The face at <paramref name="path"/> as its glyphs and atlas; no glyphs when it cannot be read. Any thread.</summary>
    private static Prepared Prepare(string? path, int[] cps)
    {
        var face = new Prepared();
        if (path == null) return face;
        int size = 0;
        byte* file = Raylib.LoadFileData(path, ref size);
        if (file == null || size <= 0) return face;
        try
        {
            fixed (int* cp = cps)
            {
                var glyphs = Raylib.LoadFontData(file, size, BaseSize, cp, cps.Length, FontType.Default);
                if (glyphs == null) return face;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, GlyphPadding, 0);
                if (atlas.Data == null || recs == null)
                {
                    Raylib.UnloadFontData(glyphs, cps.Length);
                    return face;
                }
                // Mipmaps keep small text smooth when the big atlas is drawn down to 18 pixels.
                int bpp = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
                face.Atlas = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bpp), atlas.Width, atlas.Height, bpp, out face.Levels);
                face.Width = atlas.Width;
                face.Height = atlas.Height;
                face.Format = atlas.Format;
                face.Glyphs = glyphs;
                face.Recs = recs;
                face.Count = cps.Length;
                Raylib.UnloadImage(atlas);
            }
        }
        finally { Raylib.UnloadFileData(file); }
        return face;
    }

    /// <summary>A prepared face as a font with its atlas on the GPU; raylib's own font for a face that could not be made.</summary>
    private static Font Upload(Prepared face)
    {
        if (face.Glyphs == null) return Raylib.GetFontDefault();
        Texture2D texture;
        fixed (byte* p = face.Atlas)
            texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = face.Width, Height = face.Height, Mipmaps = face.Levels, Format = face.Format });
        if (texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font { BaseSize = BaseSize, GlyphCount = face.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = face.Recs, Glyphs = face.Glyphs };
        return Raylib.IsFontValid(font) ? font : Raylib.GetFontDefault();
    }

    private static string? FindFont(string[] names)
    {
        foreach (var dir in FontDirs)
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var name in names)
            {
                try
                {
                    var hit = Directory.EnumerateFiles(dir, name, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive }).FirstOrDefault();
                    if (hit != null) return hit;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        return null;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c); // Latin-1 and Latin Extended-A: accented names and words
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, // dashes, quotes, bullet, ellipsis, euro, trademark
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716, 0x266A, 0x00D7, 0x221E,
        });
        return list.ToArray();
    }
}
