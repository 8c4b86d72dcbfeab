/*
 * Paints the menus' textures from shape functions and keeps them in static fields for sharing.
 * Reading a property asks its Lazy for the value: the first read runs a painter, which lays shapes
 * on a PixelPainter from back to front and turns them into a named texture, and later reads return
 * that same object. The painters share only constants, so the textures may be asked for in any
 * order. The left arrow alone is not painted but copied from the right one's pixels. Y grows
 * downwards in these pictures, so a positive y offset puts a shadow below its shape.
 */
using System.Numerics;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.Ui;

/// <summary>
/// The menus' icons, painted in code the first time each is asked for and shared after that:
/// the padlock, tick and check box, the speaker and the note with and without their strike,
/// the gear, the power sign, arrows, the coin and the play triangle. White on clear unless the
/// icon has colours of its own, so a tint colours them; 128 pixels square.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// Side of the square icons in pixels. Many painters use literal coordinates laid out for 128,
    /// such as 64 for the middle, so changing this alone would not rescale them. Faces (128 by 176)
    /// and dots (32 by 32) set their own sizes.
    /// </summary>
    private const int S = 128;
    private static readonly Vector2 C = new(S / 2f, S / 2f);

    /// <summary>
    /// A Lazy built from a factory alone runs it once, even when several threads ask together: the
    /// others wait for the result. If a painter throws, the exception is kept and thrown again at
    /// each later read. Every caller gets the same texture, so changing its pixels would change it
    /// wherever it is shown.
    /// </summary>
    private static readonly Lazy<Texture> LockArt = new(PaintLock);
    private static readonly Lazy<Texture> TickArt = new(PaintTick);
    private static readonly Lazy<Texture> EmptyBoxArt = new(() => PaintBox(selected: false));
    private static readonly Lazy<Texture> SelectedArt = new(() => PaintBox(selected: true));
    private static readonly Lazy<Texture> SoundOnArt = new(() => PaintSpeaker(on: true));
    private static readonly Lazy<Texture> SoundOffArt = new(() => PaintSpeaker(on: false));
    private static readonly Lazy<Texture> MusicOnArt = new(() => PaintNote(on: true));
    private static readonly Lazy<Texture> MusicOffArt = new(() => PaintNote(on: false));
    private static readonly Lazy<Texture> GearArt = new(PaintGear);
    private static readonly Lazy<Texture> PowerArt = new(PaintPower);
    private static readonly Lazy<Texture> ArrowArt = new(PaintArrow);
    /// <summary>
    /// Reading Arrow inside the factory paints the right arrow first if nobody has asked for it
    /// yet. The dependency must stay one way, since a Lazy that asks for itself while being made
    /// throws.
    /// </summary>
    private static readonly Lazy<Texture> ArrowLeftArt = new(() => Mirror(MenuArt.Arrow, "MenuArrowLeft"));
    private static readonly Lazy<Texture> DotArt = new(() => PaintDot("MenuDot", new Color(1, 1, 1, 0.75f)));
    private static readonly Lazy<Texture> SelectedDotArt = new(() => PaintDot("MenuDotSelected", Color.FromBytes(255, 200, 40)));
    private static readonly Lazy<Texture> CoinArt = new(PaintCoin);
    private static readonly Lazy<Texture> PlayArt = new(PaintPlay);

    private static readonly Lazy<Texture> CompleteFaceArt = new(() => PaintFace("MenuFaceComplete", Color.FromBytes(80, 200, 120), Color.FromBytes(20, 120, 110)));
    private static readonly Lazy<Texture> LockedFaceArt = new(() => PaintFace("MenuFaceLocked", Color.FromBytes(150, 160, 178), Color.FromBytes(80, 88, 105)));
    private static readonly Lazy<Texture> SelectedFaceArt = new(() => PaintFace("MenuFaceSelected", Color.FromBytes(255, 214, 70), Color.FromBytes(240, 130, 20)));
    private static readonly Lazy<Texture> LockedDiscArt = new(() => PaintDisc("MenuDiscLocked", Color.FromBytes(110, 118, 135)));
    private static readonly Lazy<Texture> UnlockedDiscArt = new(() => PaintDisc("MenuDiscUnlocked", Color.FromBytes(38, 150, 240)));

    /// <summary>Level card faces: done or open, locked, and the selected one.</summary>
    public static Texture CompleteFace => CompleteFaceArt.Value;
    public static Texture LockedFace => LockedFaceArt.Value;
    public static Texture SelectedFace => SelectedFaceArt.Value;
    /// <summary>The disc behind a level's number, grey while locked.</summary>
    public static Texture LockedDisc => LockedDiscArt.Value;
    public static Texture UnlockedDisc => UnlockedDiscArt.Value;

    public static Texture Lock => LockArt.Value;
    public static Texture Tick => TickArt.Value;
    public static Texture EmptyBox => EmptyBoxArt.Value;
    public static Texture SelectedBox => SelectedArt.Value;
    public static Texture SoundOn => SoundOnArt.Value;
    public static Texture SoundOff => SoundOffArt.Value;
    public static Texture MusicOn => MusicOnArt.Value;
    public static Texture MusicOff => MusicOffArt.Value;
    public static Texture Gear => GearArt.Value;
    public static Texture Power => PowerArt.Value;
    /// <summary>Points right; the UI mirrors it by a negative x scale for left.</summary>
    public static Texture Arrow => ArrowArt.Value;
    public static Texture ArrowLeft => ArrowLeftArt.Value;
    /// <summary>The plane bar's dot, and the gold one of the plane shown.</summary>
    public static Texture Dot => DotArt.Value;
    public static Texture SelectedDot => SelectedDotArt.Value;
    public static Texture Coin => CoinArt.Value;
    public static Texture Play => PlayArt.Value;

    private static readonly Color White = Color.White;
    /// <summary>
    /// Shadow colour, 28% black. Painters draw it before the shape that casts it, so it shows only
    /// where it sticks out from under that shape.
    /// </summary>
    private static readonly Color Shade = new(0f, 0f, 0f, 0.28f);

    private static Texture PaintFace(string name, Color top, Color bottom)
    {
        const int w = 128, h = 176;
        var pp = new PixelPainter(w, h);
        // The box takes a centre and half sizes: 62 by 86 about (64, 88) covers x 2 to 126 and y 2
        // to 174, leaving two pixels free for the smoothed edge.
        var card = Shapes.RoundedBox(new(w / 2f, h / 2f), new(w / 2f - 2, h / 2f - 2), 18);
        pp.Shape(card, p => Color.Lerp(top, bottom, p.Y / h), 1.2f);
        // A soft sheen over the top and a few rays behind where the plane sits.
        pp.Shape(Shapes.Intersect(card, Shapes.Ellipse(new(w / 2f, 10), 90, 60)), new Color(1, 1, 1, 0.22f), 6f);
        // Centred a little below the middle, at y 91.5. A radius of 60 about x 64 spans 4 to 124,
        // inside the card's sides, so unlike the sheen it is not intersected with the card.
        pp.Glow(new(w / 2f, h * 0.52f), 60, new Color(1, 1, 1, 0.35f));
        return pp.ToTexture(name);
    }

    private static Texture PaintDisc(string name, Color color)
    {
        var pp = new PixelPainter(S, S);
        pp.Shape(Shapes.Circle(C + new Vector2(0, 4), 58), Shade, 5f);
        pp.Shape(Shapes.Circle(C, 58), Color.White, 1.2f);
        // The radius is 8 less than the white disc's, which leaves a white ring. The colour
        // darkens downwards to at most 35% black; at the middle row, 64 / 128 gives half of that,
        // 17.5%.
        pp.Shape(Shapes.Circle(C, 50), p => Color.Lerp(color, Color.Lerp(color, Color.Black, 0.35f), p.Y / S), 1.2f);
        return pp.ToTexture(name);
    }

    private static Texture PaintLock()
    {
        var pp = new PixelPainter(S, S);
        var gold = Color.FromBytes(255, 205, 60);
        var dark = Color.FromBytes(200, 130, 20);
        // The shackle is an arc centred on straight up (-π/2) that reaches a little over a quarter
        // turn to either side. The extra 0.15 radians brings its ends down about 26 × sin 0.15 ≈ 4
        // pixels, from y 52 to 56, where the body begins.
        pp.Shape(Shapes.Arc(new(64, 52), 26, 11, -MathF.PI / 2, MathF.PI / 2 + 0.15f), Color.FromBytes(210, 215, 225), 1.2f);
        var body = Shapes.RoundedBox(new(64, 86), new(40, 30), 10);
        pp.Shape(Shapes.RoundedBox(new(64, 90), new(41, 30), 10), Shade, 4f);
        // The body covers y 56 to 116, so this runs from exactly 0 at its top edge to 1 at its
        // bottom.
        pp.Shape(body, p => Color.Lerp(gold, dark, (p.Y - 56) / 60f), 1.2f);
        pp.Shape(Shapes.Union(Shapes.Circle(new(64, 80), 8), Shapes.RoundedBox(new(64, 94), new(4, 10), 2)), Color.FromBytes(90, 55, 10), 1.2f);
        return pp.ToTexture("MenuLock");
    }

    private static Texture PaintTick()
    {
        var pp = new PixelPainter(S, S);
        var tick = Shapes.Union(Shapes.Capsule(new(30, 66), new(54, 90), 9, 9), Shapes.Capsule(new(54, 90), new(100, 36), 9, 9));
        // Sampling the shape at a point 4 pixels higher draws it 4 pixels lower, so the shadow
        // follows the tick's outline without building a second shape.
        pp.Shape(p => tick(p - new Vector2(0, 4)), Shade, 4f);
        pp.Shape(tick, Color.FromBytes(70, 205, 90), 1.2f);
        return pp.ToTexture("MenuTick");
    }

    private static Texture PaintBox(bool selected)
    {
        var pp = new PixelPainter(S, S);
        var box = Shapes.RoundedBox(C, new(54, 54), 16);
        var inner = Shapes.RoundedBox(C, new(46, 46), 11);
        pp.Shape(Shapes.Subtract(box, inner), selected ? Color.FromBytes(255, 200, 40) : Color.FromBytes(170, 180, 198), 1.2f);
        if (selected) pp.Shape(inner, new Color(1f, 0.85f, 0.3f, 0.22f), 1.2f);
        return pp.ToTexture(selected ? "MenuSelectedBox" : "MenuEmptyBox");
    }

    /// <summary>
    /// Red bar from corner to corner for the "off" icons. Call it after the icon's own shapes, or
    /// they would cover it.
    /// </summary>
    private static void Strike(PixelPainter pp)
    {
        pp.Shape(Shapes.Capsule(new(24, 24), new(104, 104), 9, 9), Color.FromBytes(235, 60, 55), 1.2f);
    }

    private static Texture PaintSpeaker(bool on)
    {
        var pp = new PixelPainter(S, S);
        var speaker = Shapes.Union(Shapes.RoundedBox(new(34, 64), new(12, 16), 3), Shapes.Polygon(new(40, 48), new(68, 24), new(68, 104), new(40, 80)));
        pp.Shape(speaker, White, 1.2f);
        if (on)
        {
            // Both waves open to the right, 0.85 radians (about 49 degrees) either side of angle
            // 0, and share a centre near the cone's mouth.
            pp.Shape(Shapes.Arc(new(66, 64), 22, 7, 0, 0.85f), White, 1.2f);
            pp.Shape(Shapes.Arc(new(66, 64), 42, 7, 0, 0.85f), White, 1.2f);
        }
        else Strike(pp);
        return pp.ToTexture(on ? "MenuSoundOn" : "MenuSoundOff");
    }

    private static Texture PaintNote(bool on)
    {
        var pp = new PixelPainter(S, S);
        var note = Shapes.Union(
            Shapes.Ellipse(new(42, 92), 17, 13), Shapes.Ellipse(new(90, 82), 17, 13),
            Shapes.RoundedBox(new(55, 60), new(4.5f, 32), 2), Shapes.RoundedBox(new(103, 50), new(4.5f, 32), 2),
            Shapes.Polygon(new(51, 28), new(107, 16), new(107, 34), new(51, 46)));
        pp.Shape(note, White, 1.2f);
        if (!on) Strike(pp);
        return pp.ToTexture(on ? "MenuMusicOn" : "MenuMusicOff");
    }

    private static Texture PaintGear()
    {
        var pp = new PixelPainter(S, S);
        var parts = new List<Sdf> { Shapes.Circle(C, 36) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Each tooth starts at radius 30, inside the disc of 36, so the union leaves no gap,
            // and ends at 46 + 9 = 55, inside the picture's 64. Its inner end reaches back only to
            // 30 - 10 = 20, clear of the hole of 16.
            parts.Add(Shapes.Capsule(C + d * 30, C + d * 46, 10, 9));
        }
        pp.Shape(Shapes.Subtract(Shapes.Union(parts.ToArray()), Shapes.Circle(C, 16)), White, 1.2f);
        return pp.ToTexture("MenuGear");
    }

    private static Texture PaintPower()
    {
        var pp = new PixelPainter(S, S);
        // The ring is centred on straight down and reaches 0.78π (about 140 degrees) each way,
        // leaving a gap of about 80 degrees at the top for the upright bar.
        pp.Shape(Shapes.Arc(C + new Vector2(0, 6), 38, 10, MathF.PI / 2, MathF.PI * 0.78f), White, 1.2f);
        pp.Shape(Shapes.Capsule(new(64, 18), new(64, 62), 7, 7), White, 1.2f);
        return pp.ToTexture("MenuPower");
    }

    private static Texture PaintArrow()
    {
        var pp = new PixelPainter(S, S);
        var arrow = Shapes.Round(Shapes.Polygon(new(36, 18), new(104, 64), new(36, 110), new(52, 64)), 5);
        pp.Shape(p => arrow(p - new Vector2(0, 5)), Shade, 5f);
        pp.Shape(arrow, White, 1.2f);
        return pp.ToTexture("MenuArrow");
    }

    /// <summary>
    /// Flips a texture left to right into a new array, leaving the source as it was. Rows stay in
    /// place, so the arrow's shadow still falls below it.
    /// </summary>
    private static Texture Mirror(Texture t, string name)
    {
        var px = new byte[t.Pixels.Length];
        // Moves whole pixels of 4 bytes, so the channel order is kept. In a row 128 wide, column 0
        // goes to 127 and column 127 to 0.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                Array.Copy(t.Pixels, (y * t.Width + x) * 4, px, (y * t.Width + (t.Width - 1 - x)) * 4, 4);
        return new Texture(name, t.Width, t.Height, px) { Clamp = true };
    }

    private static Texture PaintDot(string name, Color color)
    {
        var pp = new PixelPainter(32, 32);
        pp.Shape(Shapes.Circle(new(16, 16), 14), color, 1.2f);
        // A soft highlight, 4 pixels above the dot's centre, makes it look lit from above.
        pp.Shape(Shapes.Circle(new(16, 12), 7), new Color(1, 1, 1, 0.35f), 4f);
        return pp.ToTexture(name);
    }

    private static Texture PaintCoin()
    {
        var pp = new PixelPainter(S, S);
        pp.Shape(Shapes.Circle(C + new Vector2(0, 4), 54), Shade, 5f);
        pp.Shape(Shapes.Circle(C, 54), Color.FromBytes(215, 135, 10), 1.2f);
        pp.Shape(Shapes.Circle(C, 46), p => Color.Lerp(Color.FromBytes(255, 228, 90), Color.FromBytes(245, 170, 20), p.Y / S), 1.2f);
        pp.Shape(Shapes.Star(C, 28, 12, 2), Color.FromBytes(255, 245, 190), 1.2f);
        return pp.ToTexture("MenuCoin");
    }

    private static Texture PaintPlay()
    {
        var pp = new PixelPainter(S, S);
        // The corners average x ≈ 61, close to the middle at 64, though the triangle spans 40 to
        // 104; centring that span instead would make it look pushed to the left.
        pp.Shape(Shapes.Round(Shapes.Polygon(new(40, 22), new(104, 64), new(40, 106)), 8), White, 1.2f);
        return pp.ToTexture("MenuPlay");
    }
}
