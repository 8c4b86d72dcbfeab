using System.Numerics;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The cockpit's painted pictures: the tutorial's pointing hand and arrow, the fuel gauge's
/// colour ramp and pump, and the icons of the shield, freeze, gear, smoke
/// and roll buttons. Each is painted once, the first time a scene asks for it; a run with
/// scripted devices asks for none (see <see cref="Ui.UiLook.Art"/>).
/// </summary>
internal static class CockpitArt
{
    private static readonly Color Outline = Color.FromBytes(30, 40, 60);

    private static readonly Lazy<Texture> HandArt = new(PaintHand);
    private static readonly Lazy<Texture>[] ArrowArt = [new(() => PaintArrow(0)), new(() => PaintArrow(1)), new(() => PaintArrow(2)), new(() => PaintArrow(3))];
    private static readonly Lazy<Texture> GaugeArt = new(PaintGauge);
    private static readonly Lazy<Texture> PumpArt = new(PaintPump);
    private static readonly Lazy<Texture> ShieldArt = new(PaintShield);
    private static readonly Lazy<Texture> FlakeArt = new(PaintFlake);
    private static readonly Lazy<Texture> GearArt = new(PaintGear);
    private static readonly Lazy<Texture> SmokeArt = new(PaintSmoke);
    private static readonly Lazy<Texture> RollArt = new(PaintRoll);
    private static readonly Lazy<Texture> GlowArt = new(PaintGlow);

    /// <summary>Paints every picture on the calling thread (the window does it ahead on the thread pool).</summary>
    public static void PaintAll()
    {
        _ = HandArt.Value;
        foreach (var arrow in ArrowArt) _ = arrow.Value;
        _ = GaugeArt.Value; _ = PumpArt.Value; _ = ShieldArt.Value; _ = FlakeArt.Value;
        _ = GearArt.Value; _ = SmokeArt.Value; _ = RollArt.Value; _ = GlowArt.Value;
    }

    public static Texture Hand => HandArt.Value;
    /// <summary>The arrow pointing up, then turned a quarter clockwise for each of <paramref name="quarters"/> (1 right, 2 down, 3 left).</summary>
    public static Texture Arrow(int quarters = 0) => ArrowArt[((quarters % 4) + 4) % 4].Value;
    public static Texture Gauge => GaugeArt.Value;
    public static Texture Pump => PumpArt.Value;
    public static Texture Shield => ShieldArt.Value;
    public static Texture Flake => FlakeArt.Value;
    public static Texture Gear => GearArt.Value;
    public static Texture Smoke => SmokeArt.Value;
    public static Texture Roll => RollArt.Value;
    public static Texture Glow => GlowArt.Value;

    /// <summary>A hand pointing up with its index finger, white with a dark rim; the fingertip is at (64, 10) of 128.</summary>
    private static Texture PaintHand()
    {
        var pp = new PixelPainter(128, 128);
        var finger = Shapes.Capsule(new(64, 22), new(64, 70), 11, 12);
        var palm = Shapes.RoundedBox(new(72, 88), new(28, 26), 14);
        var thumb = Shapes.Capsule(new(42, 94), new(30, 72), 10, 9);
        var knuckles = Shapes.Union(Shapes.Circle(new(84, 64), 11), Shapes.Circle(new(97, 70), 10));
        var hand = Shapes.Union(finger, palm, thumb, knuckles);
        pp.Shape(Shapes.Round(hand, 5), Outline, 1.5f);
        pp.Shape(hand, p => Color.Lerp(Color.White, Color.FromBytes(222, 228, 240), (p.Y - 10) / 110f), 1.2f);
        pp.Shape(Shapes.Capsule(new(60, 24), new(60, 40), 3, 3), new Color(1f, 1f, 1f, 0.9f), 1.2f);
        return pp.ToTexture("TutorialHand");
    }

    /// <summary>A fat arrow, gold with a dark rim, pointing up turned by <paramref name="quarters"/> quarter turns clockwise.</summary>
    private static Texture PaintArrow(int quarters)
    {
        var pp = new PixelPainter(96, 96);
        var head = Shapes.Rotate(Shapes.Polygon(new(48, 6), new(88, 48), new(64, 48), new(64, 90), new(32, 90), new(32, 48), new(8, 48)), new(48, 48), quarters * MathF.PI / 2f);
        pp.Shape(Shapes.Round(head, 4), Outline, 1.5f);
        pp.Shape(head, p => Color.Lerp(Color.FromBytes(255, 236, 120), Color.FromBytes(255, 170, 20), p.Y / 96f), 1.2f);
        return pp.ToTexture("TutorialArrow" + quarters);
    }

    /// <summary>The fuel gauge's colour ramp: red at the bottom, amber, then green at the top.</summary>
    private static Texture PaintGauge()
    {
        var pp = new PixelPainter(32, 256);
        (float, Color)[] ramp = [(0f, Color.FromBytes(80, 220, 90)), (0.55f, Color.FromBytes(150, 230, 70)), (0.78f, Color.FromBytes(255, 190, 40)), (1f, Color.FromBytes(240, 60, 50))];
        pp.Fill(p => PixelPainter.GradientAt(ramp, p.Y / 256f));
        // A gloss stripe down the left side makes it read as a tube.
        pp.Shape(Shapes.RoundedBox(new(10, 128), new(3, 126), 3), new Color(1f, 1f, 1f, 0.35f), 2f);
        return pp.ToTexture("FuelGaugeRamp");
    }

    /// <summary>A fuel pump with its hose.</summary>
    private static Texture PaintPump()
    {
        var pp = new PixelPainter(96, 96);
        var body = Shapes.RoundedBox(new(40, 54), new(22, 32), 6);
        var window = Shapes.RoundedBox(new(40, 38), new(13, 10), 3);
        var hose = Shapes.Union(Shapes.Capsule(new(62, 34), new(78, 42), 4, 4), Shapes.Capsule(new(78, 42), new(78, 70), 4, 4), Shapes.Capsule(new(78, 70), new(70, 78), 4, 4));
        pp.Shape(Shapes.Round(Shapes.Union(body, hose), 3), Outline, 1.5f);
        pp.Shape(body, Color.FromBytes(240, 70, 60), 1.2f);
        pp.Shape(hose, Color.FromBytes(60, 70, 90), 1.2f);
        pp.Shape(window, Color.FromBytes(235, 245, 255), 1.2f);
        return pp.ToTexture("FuelPump");
    }

    private static Texture PaintShield()
    {
        var pp = new PixelPainter(96, 96);
        var shield = Shapes.Polygon(new(48, 8), new(84, 20), new(80, 54), new(48, 90), new(16, 54), new(12, 20));
        pp.Shape(Shapes.Round(shield, 4), Outline, 1.5f);
        pp.Shape(Shapes.Round(shield, -1), p => Color.Lerp(Color.FromBytes(140, 220, 255), Color.FromBytes(30, 110, 230), p.Y / 96f), 1.2f);
        var half = Shapes.Intersect(shield, Shapes.RoundedBox(new(30, 48), new(18, 44), 0));
        pp.Shape(half, new Color(1f, 1f, 1f, 0.25f), 1.2f);
        return pp.ToTexture("ShieldIcon");
    }

    private static Texture PaintFlake()
    {
        var pp = new PixelPainter(96, 96);
        var c = new Vector2(48, 48);
        var parts = new List<Sdf>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            parts.Add(Shapes.Capsule(c, c + dir * 38, 4, 3));
            var m = c + dir * 24;
            parts.Add(Shapes.Capsule(m, m + (dir + side) * 9, 3, 2));
            parts.Add(Shapes.Capsule(m, m + (dir - side) * 9, 3, 2));
        }
        var flake = Shapes.Union(parts.ToArray());
        pp.Shape(Shapes.Round(flake, 3), Color.FromBytes(20, 70, 140), 1.5f);
        pp.Shape(flake, Color.White, 1.2f);
        return pp.ToTexture("FreezeIcon");
    }

    /// <summary>A wheel on its leg, for the landing-gear button.</summary>
    private static Texture PaintGear()
    {
        var pp = new PixelPainter(96, 96);
        var leg = Shapes.Capsule(new(48, 10), new(48, 50), 6, 6);
        var tyre = Shapes.Circle(new(48, 62), 24);
        var hub = Shapes.Circle(new(48, 62), 9);
        pp.Shape(Shapes.Round(Shapes.Union(leg, tyre), 3), Outline, 1.5f);
        pp.Shape(leg, Color.FromBytes(200, 206, 220), 1.2f);
        pp.Shape(tyre, Color.FromBytes(50, 54, 66), 1.2f);
        pp.Shape(hub, Color.FromBytes(230, 234, 244), 1.2f);
        return pp.ToTexture("GearIcon");
    }

    private static Texture PaintSmoke()
    {
        var pp = new PixelPainter(96, 96);
        var puff = Shapes.Union(Shapes.Circle(new(30, 58), 16), Shapes.Circle(new(50, 46), 20), Shapes.Circle(new(70, 58), 15), Shapes.RoundedBox(new(50, 64), new(28, 10), 8));
        pp.Shape(Shapes.Round(puff, 3), Outline, 1.5f);
        pp.Shape(puff, p => Color.Lerp(Color.White, Color.FromBytes(200, 208, 222), (p.Y - 26) / 50f), 1.2f);
        return pp.ToTexture("SmokeIcon");
    }

    /// <summary>A round arrow, for the roll button.</summary>
    private static Texture PaintRoll()
    {
        var pp = new PixelPainter(96, 96);
        var arc = Shapes.Arc(new(48, 50), 28, 10, MathF.PI, 2.3f);
        var tip = Shapes.Polygon(new(56, 8), new(78, 20), new(56, 34));
        var tipAt = Shapes.Rotate(tip, new(48, 50), -0.85f);
        var all = Shapes.Union(arc, tipAt);
        pp.Shape(Shapes.Round(all, 3), Outline, 1.5f);
        pp.Shape(all, Color.White, 1.2f);
        return pp.ToTexture("RollIcon");
    }

    /// <summary>A soft white glow, tinted by the image that shows it (the low-fuel warning, the hints' halo).</summary>
    private static Texture PaintGlow()
    {
        var pp = new PixelPainter(128, 128);
        pp.Glow(new(64, 64), 62, Color.White);
        return pp.ToTexture("SoftGlow");
    }
}
