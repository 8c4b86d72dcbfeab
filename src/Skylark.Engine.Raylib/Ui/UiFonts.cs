using Raylib_cs;

namespace Skylark.Engine.Ui;

/// <summary>
/// The UI's two faces, bold and regular, from a TrueType font found on the system (DejaVu Sans
/// first), loaded once with the Latin, punctuation and symbol code points the game's text uses;
/// raylib's own font when none is found. Window host only: needs a GL context. The UI painter
/// owns one and unloads it with the window.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private const int BaseSize = 72;
    private bool _loaded;
    private Font _bold, _regular;

    public RaylibGlyphMetrics Bold { get; private set; } = null!;
    public RaylibGlyphMetrics Regular { get; private set; } = null!;
    /// <summary>Where the faces came from, for the host's start-up line.</summary>
    public string Source { get; private set; } = "";

    private static readonly string[] BoldNames = { "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf" };
    private static readonly string[] RegularNames = { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf" };
    private static readonly string[] FontDirs = { "/usr/share/fonts", "/usr/local/share/fonts", "/usr/X11R6/lib/X11/fonts", "/Library/Fonts", "/System/Library/Fonts", "C:\\Windows\\Fonts" };

    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        int[] cps = Codepoints();
        string? boldPath = FindFont(BoldNames);
        string? regularPath = FindFont(RegularNames);
        var bold = Load(boldPath ?? regularPath, cps);
        var regular = Load(regularPath ?? boldPath, cps);
        Source = boldPath ?? regularPath ?? "raylib's built-in font (no TrueType font found)";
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

    private static Font Load(string? path, int[] cps)
    {
        if (path != null)
        {
            var f = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
            if (Raylib.IsFontValid(f) && f.Texture.Id != 0)
            {
                // Mipmaps keep small text smooth when the big atlas is drawn down to 18 pixels.
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return f;
            }
        }
        return Raylib.GetFontDefault();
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
