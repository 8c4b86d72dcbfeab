using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Services;

namespace Skylark.Content.Planes;

/// <summary>
/// Paints a livery into the image the plane's body mesh samples. The left half of the image
/// is the fuselage, seen as u along the body (0 at the tail, 0.5 at the nose) and v round it
/// (0 on top, 1 underneath); the right half is every lifting surface, u along its span (0.5 at
/// the root, 1 at the tip) and v along its chord (0 at the leading edge, 1 at the trailing edge).
/// </summary>
internal static class LiveryPainter
{
    public const int Width = 256, Height = 128;

    private static readonly GradientNoise Noise = new(4242);

    public static Texture Paint(Livery l)
    {
        var t = new Texture("Livery_" + l.Name, Width, Height, new byte[Width * Height * 4]);
        int half = Width / 2;
        for (int y = 0; y < Height; y++)
        {
            float v = (y + 0.5f) / Height;
            for (int x = 0; x < Width; x++)
            {
                var c = x < half
                    ? Fuselage(l, (x + 0.5f) / half, v)
                    : Wing(l, (x - half + 0.5f) / half, v);
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>Fuselage colour at <paramref name="along"/> (0 tail, 1 nose) and <paramref name="round"/> (0 top, 1 belly).</summary>
    internal static Color Fuselage(Livery l, float along, float round)
    {
        var c = round > 0.64f ? l.Belly : l.Base;
        switch (l.Pattern)
        {
            case LiveryPattern.CheatLine:
                if (round > 0.44f && round < 0.55f) c = l.Stripe;
                else if (round > 0.57f && round < 0.61f) c = l.Accent;
                if (along > 0.92f) c = l.Accent;
                if (along < 0.1f && round < 0.5f) c = l.Stripe;
                break;
            case LiveryPattern.Racing:
                if (round < 0.14f) c = l.Stripe;
                else if (round > 0.16f && round < 0.2f) c = l.Accent;
                if (along > 0.9f) c = l.Stripe;
                if (round > 0.5f && round < 0.56f) c = l.Accent;
                break;
            case LiveryPattern.Sunburst:
            {
                // Chevrons pointing at the nose.
                float chevron = Frac(along * 5f + MathF.Abs(round - 0.5f) * 2.2f);
                if (along > 0.2f && along < 0.88f && chevron < 0.38f) c = l.Stripe;
                if (along > 0.9f) c = l.Accent;
                if (along < 0.12f) c = l.Stripe;
                break;
            }
            case LiveryPattern.Checker:
                if (along < 0.22f || along > 0.88f)
                {
                    bool odd = ((int)(along * 22f) + (int)(round * 8f)) % 2 == 1;
                    c = odd ? l.Stripe : l.Base;
                }
                else if (round > 0.46f && round < 0.54f) c = l.Accent;
                break;
            case LiveryPattern.Camouflage:
                if (round < 0.62f)
                {
                    float n = Noise.Fractal(along * 9f, round * 5f, 3);
                    if (n > 0.56f) c = l.Stripe;
                    else if (n < 0.42f) c = l.Accent;
                }
                if (along > 0.95f) c = Color.Lerp(l.Base, Color.Black, 0.45f); // a dark radome
                break;
            case LiveryPattern.Bands:
                if (Band(along, 0.18f, 0.08f) || Band(along, 0.8f, 0.06f)) c = l.Stripe;
                if (round > 0.47f && round < 0.53f) c = l.Accent;
                break;
        }
        return c;
    }

    /// <summary>Wing colour at <paramref name="span"/> (0 root, 1 tip) and <paramref name="chord"/> (0 leading edge, 1 trailing edge).</summary>
    internal static Color Wing(Livery l, float span, float chord)
    {
        var c = l.WingBase;
        bool tip = span > 0.84f;
        switch (l.Pattern)
        {
            case LiveryPattern.CheatLine:
                if (tip) c = l.WingTip;
                if (chord < 0.07f) c = l.Accent;
                break;
            case LiveryPattern.Racing:
                if (span > 0.38f && span < 0.5f) c = l.Stripe;
                if (span > 0.52f && span < 0.56f) c = l.Accent;
                if (tip) c = l.WingTip;
                break;
            case LiveryPattern.Sunburst:
            {
                // Rays from the middle of the root chord, alternating every few degrees.
                float angle = MathF.Atan2(chord - 0.5f, span * 2.2f + 0.05f);
                if (Frac(angle * 3.2f + 0.5f) < 0.5f) c = l.Stripe;
                if (tip) c = l.WingTip;
                break;
            }
            case LiveryPattern.Checker:
                if (span > 0.78f) c = ((int)(span * 30f) + (int)(chord * 6f)) % 2 == 1 ? l.Stripe : l.WingTip;
                else if (chord < 0.08f) c = l.Accent;
                break;
            case LiveryPattern.Camouflage:
            {
                float n = Noise.Fractal(span * 7f + 13f, chord * 4f, 3);
                if (n > 0.56f) c = l.Stripe;
                else if (n < 0.42f) c = l.Accent;
                if (tip && span > 0.95f) c = l.WingTip;
                break;
            }
            case LiveryPattern.Bands:
                if (Band(span, 0.72f, 0.1f)) c = l.Stripe;
                if (tip) c = l.WingTip;
                break;
        }
        return c;
    }

    private static bool Band(float x, float centre, float halfWidth) => MathF.Abs(x - centre) < halfWidth;

    private static float Frac(float x) => x - MathF.Floor(x);
}
