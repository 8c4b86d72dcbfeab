/*
 * Builds each picture from distance-function shapes painted on a PixelPainter and turns the result
 * into a named texture. The public properties read Lazy fields whose factories are the Paint
 * methods; the garage planes and the icon share DrawPlane, and the sky and the cloud strip share
 * Cloud. Later shapes cover earlier ones, so the order of the Shape calls is the layering.
 * Coordinates are pixels with Y growing downward, and a shape's function is negative inside, which
 * the plain half-plane cuts such as p.Y - 108 rely on.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.AdKit;

/// <summary>
/// The pictures of the kit's panels and house ads, painted in code the first time each is
/// asked for and shared after that: a sky with sun, sea and islands, a strip of clouds, each
/// garage plane in profile, gold and empty rating stars, the no-connection sign and the app
/// icon. Pixels only: nothing here needs a window, and the UI uploads them when it draws.
/// </summary>
public static class AdArt
{
    /// <summary>
    /// Lazy in its default mode runs the factory once even if several threads ask together, and
    /// keeps an exception the factory throws, so a failed painting is not tried again.
    /// </summary>
    private static readonly Lazy<Texture> SkyArt = new(PaintSky);
    private static readonly Lazy<Texture> CloudArt = new(PaintClouds);
    private static readonly Lazy<Texture> StarArt = new(() => PaintStar(filled: true));
    private static readonly Lazy<Texture> EmptyStarArt = new(() => PaintStar(filled: false));
    private static readonly Lazy<Texture> OfflineArt = new(PaintOffline);
    private static readonly Lazy<Texture> IconArt = new(PaintIcon);
    /// <summary>
    /// Runs when the class is initialised but only creates the empty slots; a plane is painted when
    /// its own slot is first read.
    /// </summary>
    private static readonly Lazy<Texture>[] PlaneArt = MakePlaneArt();

    /// <summary>Sky, sun, sea and islands; 16:9.</summary>
    public static Texture Sky => SkyArt.Value;

    /// <summary>A strip of clouds on clear ground that tiles sideways, for scrolling over the sky.</summary>
    public static Texture Clouds => CloudArt.Value;

    public static Texture Star => StarArt.Value;
    public static Texture EmptyStar => EmptyStarArt.Value;

    /// <summary>A Wi-Fi sign struck through.</summary>
    public static Texture Offline => OfflineArt.Value;

    /// <summary>The game's icon: a plane on a sky tile with rounded corners.</summary>
    public static Texture Icon => IconArt.Value;

    /// <summary>Garage plane <paramref name="index"/> (wrapped into range) in profile, nose right, on clear ground; 2:1.</summary>
    public static Texture Plane(int index) => PlaneArt[((index % PlaneArt.Length) + PlaneArt.Length) % PlaneArt.Length].Value;

    private static Lazy<Texture>[] MakePlaneArt()
    {
        // One slot for each house plane, so a plane added to HousePlane.All gets its picture with
        // no change here. The list must not be empty, because Plane takes a remainder by this
        // length.
        var list = new Lazy<Texture>[HousePlane.All.Count];
        for (int i = 0; i < list.Length; i++)
        {
            // Declared inside the loop so each factory captures its own plane; capturing i instead
            // would give them all its final value.
            var look = HousePlane.All[i];
            list[i] = new Lazy<Texture>(() =>
            {
                // The same size as the sheet DrawPlane works on, so offset zero and scale 1 map
                // sheet units straight to pixels. The tilt of -0.12 radians lifts the nose by
                // about 7 degrees.
                var pp = new PixelPainter(512, 256);
                DrawPlane(pp, look, Vector2.Zero, 1f, -0.12f);
                return pp.ToTexture("HousePlane:" + look.Name);
            });
        }
        return list;
    }

    // ---- the sky -------------------------------------------------------------------------------

    private static Texture PaintSky()
    {
        const int w = 640, h = 360;
        // Row 276 of 360 is 0.767 of the height, just past the sky's 0.72 stop. Raising the
        // horizon above row 259 would put the last sky stop before that one.
        const float horizon = 276f;
        var pp = new PixelPainter(w, h);
        (float, Color)[] sky =
        [
            (0f, Color.FromBytes(22, 92, 210)), (0.45f, Color.FromBytes(70, 165, 240)),
            (0.72f, Color.FromBytes(170, 225, 255)), (horizon / h, Color.FromBytes(230, 246, 255)),
        ];
        (float, Color)[] sea =
        [
            (horizon / h, Color.FromBytes(40, 170, 210)), (1f, Color.FromBytes(10, 90, 160)),
        ];
        // Both gradients are read by the fraction of the whole picture's height, which is why the
        // sea's first stop is horizon / h and not 0.
        pp.Fill(p => p.Y < horizon ? PixelPainter.GradientAt(sky, p.Y / h) : PixelPainter.GradientAt(sea, p.Y / h));

        var sun = new Vector2(500, 72);
        pp.Glow(sun, 190, new Color(1f, 0.97f, 0.82f, 0.75f));
        // The box reaches 32 from the centre, 4 pixels past the disc, to leave room for its soft
        // edge.
        pp.Shape(Shapes.Circle(sun, 28), new Color(1f, 0.99f, 0.9f), 1.5f, Box(sun, 32));

        // Faint far clouds, high up.
        Cloud(pp, new Vector2(110, 70), 0.7f, 0.55f);
        Cloud(pp, new Vector2(330, 120), 0.5f, 0.45f);

        // Islands on the horizon: a green hill and a mountain with snow.
        var green = Color.FromBytes(60, 160, 90);
        var dark = Color.FromBytes(35, 120, 75);
        // The ellipse is centred 14 below the horizon with a half-height of 40, so its top stands
        // 26 above it; the cut drops everything lower than one row under the horizon.
        var hill = Shapes.Intersect(Shapes.Ellipse(new Vector2(120, horizon + 14), 150, 40), p => p.Y - (horizon + 1));
        // Painted before the hill and wider than its foot, so sand shows at both ends.
        pp.Shape(Shapes.Ellipse(new Vector2(120, horizon + 2), 160, 6), Color.FromBytes(240, 220, 160), 1.2f);
        // The shading starts at the hill's top, 26 rows above the horizon, and is almost fully
        // dark at the cut, 27 of 28 rows down.
        pp.Shape(hill, p => Color.Lerp(green, dark, (p.Y - (horizon - 26)) / 28f), 1.2f);
        var mountain = Shapes.Round(Shapes.Polygon(new(380, horizon + 2), new(455, horizon - 62), new(490, horizon - 40), new(530, horizon - 70), new(610, horizon + 2)), 2);
        pp.Shape(mountain, p => Color.Lerp(Color.FromBytes(95, 130, 150), Color.FromBytes(60, 95, 120), (p.Y - (horizon - 70)) / 70f), 1.2f);
        // The snow polygon overshoots the peaks on purpose, reaching 80 above the horizon where
        // the higher peak is at 70. The intersection trims it to the mountain, so only its jagged
        // lower edge shows as the snow line.
        var snow = Shapes.Intersect(mountain, Shapes.Polygon(new(420, horizon - 40), new(455, horizon - 72), new(545, horizon - 80), new(560, horizon - 52), new(530, horizon - 48), new(490, horizon - 30), new(455, horizon - 44)));
        pp.Shape(snow, new Color(0.97f, 0.98f, 1f), 1.2f);
        // Painted after the mountain, unlike the first island's sand, so it covers the mountain's
        // straight foot.
        pp.Shape(Shapes.Ellipse(new Vector2(490, horizon + 3), 140, 7), Color.FromBytes(240, 220, 160), 1.2f);

        // Sun glitter on the water.
        var rng = new Engine.Services.RandomSource(5);
        // The fixed seed gives the same glitter on every launch. The spread grows with i: the
        // first strokes stay within 30 pixels of the sun's column, the last within 148, and rows
        // run from 282 to 356, short of the bottom edge.
        for (int i = 0; i < 60; i++)
        {
            float x = sun.X + (rng.Value01 - 0.5f) * (60 + i * 4);
            float y = horizon + 6 + rng.Value01 * (h - horizon - 10);
            float len = 6 + rng.Value01 * 14;
            // The stroke runs len to each side, so it is 12 to 40 pixels long; its box adds 3
            // pixels all round.
            pp.Shape(Shapes.Capsule(new(x - len, y), new(x + len, y), 1.1f, 1.1f), new Color(1, 1, 1, 0.35f), 1f, new RectF(x - len - 3, y - 3, 2 * len + 6, 6));
        }
        return pp.ToTexture("AdSky");
    }

    private static Texture PaintClouds()
    {
        const int w = 1024, h = 256;
        var pp = new PixelPainter(w, h);
        // Clouds near the ends are drawn again one width over, so the strip tiles without a seam.
        (Vector2 At, float Size)[] clouds = [(new(90, 190), 1.1f), (new(330, 120), 0.8f), (new(560, 200), 1.3f), (new(800, 90), 0.7f), (new(990, 170), 1f)];
        // The 200 pixel limit must exceed the widest cloud's reach, 2.5 * 40 * 1.3 = 130. The
        // cloud at 90 with size 1.1 reaches 110 and so spills to -20; its copy at 1114 paints that
        // part at the right end.
        foreach (var (at, size) in clouds)
        {
            Cloud(pp, at, size, 0.95f);
            if (at.X < 200) Cloud(pp, at + new Vector2(w, 0), size, 0.95f);
            if (at.X > w - 200) Cloud(pp, at - new Vector2(w, 0), size, 0.95f);
        }
        return pp.ToTexture("AdClouds");
    }

    /// <summary>A puffy cloud of overlapping circles, shaded a little blue underneath.</summary>
    private static void Cloud(PixelPainter pp, Vector2 at, float size, float alpha)
    {
        // Every offset and radius below is a multiple of this unit, so the cloud keeps its form at
        // any size.
        float s = 40 * size;
        // Joined into one shape so a translucent cloud is blended once; separate circles would
        // show denser patches where they overlap.
        var puff = Shapes.Union(
            Shapes.Circle(at + new Vector2(-1.6f, 0.3f) * s, 0.75f * s),
            Shapes.Circle(at + new Vector2(-0.6f, -0.5f) * s, 1.05f * s),
            Shapes.Circle(at + new Vector2(0.6f, -0.3f) * s, 0.95f * s),
            Shapes.Circle(at + new Vector2(1.6f, 0.35f) * s, 0.7f * s),
            Shapes.RoundedBox(at + new Vector2(0, 0.45f) * s, new Vector2(2.2f, 0.45f) * s, 0.45f * s));
        // The shading spans from just above the highest circle, which tops out at 1.55 units, to
        // the flat base at 0.9. The side circles hang to 1.05, still inside the bounds, which end
        // at 1.2.
        float top = at.Y - 1.6f * s, bottom = at.Y + 0.9f * s;
        var bounds = new RectF(at.X - 2.5f * s, at.Y - 1.7f * s, 5f * s, 2.9f * s);
        var lit = new Color(1f, 1f, 1f, alpha);
        var shade = new Color(0.82f, 0.88f, 0.97f, alpha);
        pp.Shape(puff, p => Color.Lerp(lit, shade, (p.Y - top) / (bottom - top)), 2f, bounds);
    }

    // ---- planes ------------------------------------------------------------------------------------

    /// <summary>
    /// Draws a plane in profile, nose right, designed on a 512×256 sheet and placed by
    /// <paramref name="offset"/> and <paramref name="scale"/>, tilted by <paramref name="tilt"/>
    /// radians (negative lifts the nose). A dark outline round the whole gives the cartoon look.
    /// </summary>
    internal static void DrawPlane(PixelPainter pp, HousePlane look, Vector2 offset, float scale, float tilt)
    {
        var pivot = new Vector2(256, 128);
        // Sheet point of a picture point, and a shape of the sheet placed on the picture.
        Vector2 Local(Vector2 p)
        {
            // Undoes the placing in reverse order: offset, then scale, then the tilt about the
            // sheet's centre. With the icon's offset (-6, 64) and scale 0.52, picture point
            // (127.12, 130.56) becomes (256, 128), the pivot itself.
            var q = (p - offset) / scale - pivot;
            float c = MathF.Cos(-tilt), s = MathF.Sin(-tilt);
            return pivot + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c);
        }
        // The shape answers in sheet units; multiplying by the scale turns that back into picture
        // pixels, so edges keep their softness at any size. At 0.52, 10 sheet units are 5.2
        // pixels.
        Sdf Place(Sdf shape) => p => shape(Local(p)) * scale;
        // The sheet's untilted rectangle. At the icon's tilt of -0.2 the propeller blur already
        // rises to about sheet row 9, so a steeper tilt or a taller part could be cut off.
        var bounds = new RectF(offset.X, offset.Y, 512 * scale, 256 * scale);

        var body = look.Body;
        var accent = look.Accent;
        var outline = new Color(0.09f, 0.1f, 0.16f);
        var bodyLight = Color.Lerp(body, Color.White, 0.35f);
        var bodyDark = Color.Lerp(body, Color.Black, 0.3f);
        var glass = Color.FromBytes(120, 210, 255);
        // The rows y0 and y1 are sheet rows, found through Local, so the shading tilts with the
        // plane.
        Func<Vector2, Color> Shaded(Color top, Color under, float y0, float y1) => p => Color.Lerp(top, under, (Local(p).Y - y0) / (y1 - y0));

        Sdf fuselage, fin, stabiliser, canopy;
        // Order matters for a biplane: the lower wing goes in first and the upper second, and the
        // painting below picks them by index, one behind the body and one in front.
        var wings = new List<(Sdf Shape, bool Front)>();
        var parts = new List<Sdf>();
        bool jet = look.Kind == PlaneKind.Jet;
        if (jet)
        {
            // A capsule narrowing from 30 to 22 towards the tail, joined to a rounded triangle
            // that gives the jet its pointed nose.
            fuselage = Shapes.Union(
                Shapes.Capsule(new(372, 128), new(92, 120), 30, 22),
                Shapes.Round(Shapes.Polygon(new(360, 99), new(470, 127), new(360, 157)), 5));
            fin = Shapes.Round(Shapes.Polygon(new(100, 110), new(62, 26), new(98, 24), new(190, 106)), 4);
            stabiliser = Shapes.Round(Shapes.Polygon(new(150, 122), new(66, 146), new(92, 148), new(190, 126)), 3);
            // The second shape keeps only rows above 108, which gives the canopy a flat lower edge
            // where it sits on the body.
            canopy = Shapes.Intersect(Shapes.Ellipse(new(352, 102), 62, 22), p => p.Y - 108);
            wings.Add((Shapes.Round(Shapes.Polygon(new(318, 132), new(176, 186), new(136, 186), new(228, 132)), 4), true));
        }
        else
        {
            fuselage = Shapes.Capsule(new(405, 128), new(95, 114), 34, 11);
            fin = Shapes.Round(Shapes.Polygon(new(92, 116), new(70, 42), new(104, 38), new(168, 112)), 4);
            stabiliser = Shapes.Ellipse(new(112, 120), 50, 9);
            canopy = Shapes.Intersect(Shapes.Ellipse(new(315, 98), 46, 24), p => p.Y - 103);
            if (look.Kind == PlaneKind.Biplane)
            {
                wings.Add((Shapes.Ellipse(new(268, 150), 118, 12), true));
                wings.Add((Shapes.Ellipse(new(282, 66), 128, 13), true));
            }
            else
            {
                wings.Add((Shapes.Ellipse(new(268, 140), 122, 15), true));
            }
        }

        // This list feeds only the outline. A new solid part must be added here as well as painted
        // below, or it gets no dark rim; the plume and the propeller blur are left out and have
        // none.
        parts.Add(fuselage);
        parts.Add(fin);
        parts.Add(stabiliser);
        parts.Add(canopy);
        foreach (var wing in wings) parts.Add(wing.Shape);
        if (look.Kind == PlaneKind.Biplane)
        {
            parts.Add(Shapes.Capsule(new(222, 74), new(226, 148), 4, 4));
            parts.Add(Shapes.Capsule(new(334, 72), new(330, 146), 4, 4));
        }
        if (!jet)
        {
            // Thin parts go in slightly thicker than they are painted, for a bolder rim: this leg
            // is 4 here plus 4.5 of outline, against a painted 3, which leaves 5.5 where the body
            // has 4.5.
            parts.Add(Shapes.Capsule(new(300, 150), new(306, 190), 4, 4));
            parts.Add(Shapes.Circle(new(306, 196), 15));
            parts.Add(Shapes.Capsule(new(108, 126), new(102, 140), 3, 3));
            parts.Add(Shapes.Circle(new(101, 143), 7));
            parts.Add(Shapes.Ellipse(new(438, 128), 17, 15));
        }

        // The outline first: every part grown, in one dark colour, underneath everything.
        pp.Shape(Place(Shapes.Round(Shapes.Union(parts.ToArray()), 4.5f)), outline, 1.5f, bounds);

        // Over the outline but under the body, which is painted later and hides the plume's front
        // end.
        if (jet)
        {
            // Afterburner: an orange plume with a hot yellow core, glowing.
            pp.Shape(Place(Shapes.Ellipse(new(62, 121), 46, 17)), new Color(1f, 0.5f, 0.1f, 0.9f), 6f, bounds);
            pp.Shape(Place(Shapes.Ellipse(new(74, 121), 28, 9)), new Color(1f, 0.92f, 0.45f), 3f, bounds);
        }

        pp.Shape(Place(stabiliser), Shaded(bodyDark, Color.Lerp(bodyDark, Color.Black, 0.2f), 110, 130), 1.2f, bounds);
        // The gear comes before the body so the leg's upper end disappears under the belly.
        if (!jet)
        {
            var tyre = new Color(0.15f, 0.15f, 0.18f);
            pp.Shape(Place(Shapes.Capsule(new(300, 150), new(306, 190), 3, 3)), new Color(0.45f, 0.47f, 0.52f), 1.2f, bounds);
            pp.Shape(Place(Shapes.Circle(new(306, 196), 13)), tyre, 1.2f, bounds);
            pp.Shape(Place(Shapes.Circle(new(306, 196), 5)), new Color(0.7f, 0.72f, 0.76f), 1.2f, bounds);
            pp.Shape(Place(Shapes.Circle(new(101, 143), 6)), tyre, 1.2f, bounds);
        }
        // The lower wing is painted before the body and so passes behind it; the upper one waits
        // until the struts are done.
        if (look.Kind == PlaneKind.Biplane) pp.Shape(Place(wings[0].Shape), Shaded(bodyLight, bodyDark, 138, 162), 1.2f, bounds);

        pp.Shape(Place(fuselage), Shaded(bodyLight, bodyDark, 92, 162), 1.2f, bounds);
        // A racing stripe along the body, inside it.
        var stripe = Shapes.Intersect(fuselage, Shapes.Capsule(new(470, 136), new(80, 124), 6, 5));
        // The stripe's capsule runs on to x 470, past the propeller plane's nose at 439; the
        // intersection trims it to the body.
        pp.Shape(Place(stripe), accent, 1.2f, bounds);
        // A sheen along the top, the painted-metal highlight.
        pp.Shape(Place(Shapes.Intersect(fuselage, Shapes.Capsule(new(380, 108), new(130, 108), 5, 3))), new Color(1, 1, 1, 0.45f), 2f, bounds);

        pp.Shape(Place(fin), Shaded(Color.Lerp(accent, Color.White, 0.2f), Color.Lerp(accent, Color.Black, 0.2f), 30, 115), 1.2f, bounds);
        pp.Shape(Place(canopy), Shaded(Color.Lerp(glass, Color.White, 0.5f), Color.Lerp(glass, Color.Black, 0.25f), 76, 108), 1.2f, bounds);
        pp.Shape(Place(Shapes.Intersect(canopy, Shapes.Capsule(new(290, 92), new(330, 84), 4, 4))), new Color(1, 1, 1, 0.7f), 1.5f, bounds);

        if (look.Kind == PlaneKind.Biplane)
        {
            var strut = new Color(0.35f, 0.25f, 0.2f);
            pp.Shape(Place(Shapes.Capsule(new(222, 74), new(226, 148), 3, 3)), strut, 1.2f, bounds);
            pp.Shape(Place(Shapes.Capsule(new(334, 72), new(330, 146), 3, 3)), strut, 1.2f, bounds);
            // Painted after the struts, so it covers their upper ends.
            pp.Shape(Place(wings[1].Shape), Shaded(bodyLight, bodyDark, 54, 80), 1.2f, bounds);
            // The function is negative within 26 units of x 282, the wing's middle, which makes a
            // band from 256 to 308 that follows the wing's outline.
            pp.Shape(Place(Shapes.Intersect(wings[1].Shape, p => MathF.Abs(p.X - 282) - 26)), accent, 1.2f, bounds);
        }
        else
        {
            var wing = wings[0].Shape;
            pp.Shape(Place(wing), Shaded(Color.Lerp(body, Color.White, 0.15f), bodyDark, 125, 185), 1.2f, bounds);
            // Roundel on the wing.
            var roundel = jet ? new Vector2(190, 168) : new Vector2(300, 140);
            // The white centre of 7 painted over this 15 leaves a ring 8 units wide; the smaller
            // heights flatten it as if it lay on the wing.
            pp.Shape(Place(Shapes.Ellipse(roundel, 15, jet ? 8 : 9)), accent, 1.2f, bounds);
            pp.Shape(Place(Shapes.Ellipse(roundel, 7, jet ? 3.5f : 4)), Color.White, 1.2f, bounds);
        }

        if (!jet)
        {
            // Spinner and the blur of the turning propeller.
            pp.Shape(Place(Shapes.Ellipse(new(438, 128), 15, 13)), Shaded(Color.Lerp(accent, Color.White, 0.4f), Color.Lerp(accent, Color.Black, 0.3f), 115, 141), 1.2f, bounds);
            // Painted last and mostly transparent, so the nose shows through. The two darker blade
            // tips sit 68 units above and below the hub at row 128.
            pp.Shape(Place(Shapes.Ellipse(new(448, 128), 7, 82)), new Color(0.9f, 0.95f, 1f, 0.32f), 3f, bounds);
            pp.Shape(Place(Shapes.Ellipse(new(448, 60), 5, 16)), new Color(0.2f, 0.2f, 0.25f, 0.55f), 2f, bounds);
            pp.Shape(Place(Shapes.Ellipse(new(448, 196), 5, 16)), new Color(0.2f, 0.2f, 0.25f, 0.55f), 2f, bounds);
        }
    }

    // ---- stars, signs, icon -------------------------------------------------------------------------

    private static Texture PaintStar(bool filled)
    {
        var pp = new PixelPainter(128, 128);
        var c = new Vector2(64, 68);
        var star = Shapes.Star(c, 58, 25, 7);
        if (filled)
        {
            pp.Glow(c, 64, new Color(1f, 0.85f, 0.2f, 0.35f));
            // The star grown by 4 goes down first, so the star painted over it leaves a dark rim.
            pp.Shape(Shapes.Round(star, 4), Color.FromBytes(170, 80, 0), 1.5f);
            pp.Shape(star, p => Color.Lerp(Color.FromBytes(255, 236, 110), Color.FromBytes(255, 150, 10), (p.Y - 12) / 110f), 1.2f);
            // A smaller pale star, shifted up and left, makes the light seem to come from there.
            pp.Shape(Shapes.Star(c + new Vector2(-3, -4), 40, 17, 6), new Color(1f, 1f, 0.85f, 0.35f), 3f);
        }
        else
        {
            // The same star and rim as the filled one, without glow or highlight, so the two line
            // up when one replaces the other.
            pp.Shape(Shapes.Round(star, 4), Color.FromBytes(120, 130, 150), 1.5f);
            pp.Shape(star, p => Color.Lerp(Color.FromBytes(228, 232, 240), Color.FromBytes(190, 196, 210), (p.Y - 12) / 110f), 1.2f);
        }
        return pp.ToTexture(filled ? "StarFilled" : "StarEmpty");
    }

    private static Texture PaintOffline()
    {
        var pp = new PixelPainter(160, 160);
        var c = new Vector2(80, 118);
        var wave = new Color(0.55f, 0.62f, 0.75f);
        // Three arcs with radii 28, 54 and 80 about the dot; the angle -PI / 2 points up because Y
        // grows downward.
        for (int i = 0; i < 3; i++) pp.Shape(Shapes.Arc(c, 28 + i * 26, 13, -MathF.PI / 2, MathF.PI / 4), wave, 1.2f);
        pp.Shape(Shapes.Circle(c, 11), wave, 1.2f);
        var slash = Shapes.Capsule(new(30, 28), new(132, 130), 8, 8);
        // A white bar 5 pixels wider on each side goes under the red one and cuts a gap between it
        // and the waves.
        pp.Shape(Shapes.Round(slash, 5), Color.White, 1.2f);
        pp.Shape(slash, Color.FromBytes(235, 65, 60), 1.2f);
        return pp.ToTexture("OfflineSign");
    }

    private static Texture PaintIcon()
    {
        const int s = 256;
        var pp = new PixelPainter(s, s);
        // The half-size of 122 leaves a clear margin of 6 pixels on every side.
        var tile = Shapes.RoundedBox(new(s / 2f, s / 2f), new(s / 2f - 6, s / 2f - 6), 52);
        (float, Color)[] sky = [(0f, Color.FromBytes(30, 120, 230)), (0.75f, Color.FromBytes(120, 205, 255)), (1f, Color.FromBytes(255, 225, 150))];
        pp.Shape(tile, p => PixelPainter.GradientAt(sky, p.Y / s), 1.5f);
        pp.Shape(Shapes.Intersect(tile, Shapes.Circle(new(190, 70), 30)), new Color(1f, 0.97f, 0.8f), 1.5f);
        // At this scale the sheet is about 266 by 133 pixels, wider than the icon, so its side
        // margins fall outside the picture. The plane is not trimmed to the tile, so a larger
        // scale could run over the rounded edge.
        DrawPlane(pp, HousePlane.All[0], new Vector2(-6, 64), 0.52f, -0.2f);
        return pp.ToTexture("AppIcon");
    }

    /// <summary>
    /// The square reaching r from the centre on each side; callers add their own margin for soft
    /// edges.
    /// </summary>
    private static RectF Box(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);
}
