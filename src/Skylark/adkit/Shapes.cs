using System.Numerics;

namespace Skylark.AdKit;

/// <summary>
/// Signed distance of a point to a shape, in pixels: negative inside, positive outside. The
/// ad art is drawn from these, so every edge comes out smooth at any size.
/// </summary>
internal delegate float Sdf(Vector2 p);

/// <summary>The shapes and ways to combine them that the ad art is drawn with.</summary>
internal static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>An ellipse (a close estimate of the true distance, plenty for edge smoothing).</summary>
    public static Sdf Ellipse(Vector2 c, float rx, float ry) => p =>
    {
        var r = new Vector2(rx, ry);
        var q = (p - c) / r;
        float len = q.Length();
        if (len < 1e-6f) return -MathF.Min(rx, ry);
        // Dividing by the gradient's length turns the distance in the squashed space back into pixels.
        var grad = q / (len * r);
        return (len - 1f) / MathF.Max(1e-6f, grad.Length());
    };

    public static Sdf RoundedBox(Vector2 c, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> whose radius goes from <paramref name="ra"/> to <paramref name="rb"/>.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float ra, float rb) => p =>
    {
        var d = b - a;
        float h = d.Length();
        if (h < 1e-4f) return Vector2.Distance(p, a) - MathF.Max(ra, rb);
        var u = d / h;
        var v = new Vector2(-u.Y, u.X);
        var rel = p - a;
        var q = new Vector2(MathF.Abs(Vector2.Dot(rel, v)), Vector2.Dot(rel, u));
        float k0 = (ra - rb) / h;
        float k1 = MathF.Sqrt(MathF.Max(0, 1f - k0 * k0));
        float k = Vector2.Dot(q, new Vector2(-k0, k1));
        if (k < 0) return q.Length() - ra;
        if (k > k1 * h) return Vector2.Distance(q, new Vector2(0, h)) - rb;
        return Vector2.Dot(q, new Vector2(k1, k0)) - ra;
    };

    /// <summary>A closed polygon (either winding), exact distance.</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A five-pointed star, point up.</summary>
    public static Sdf Star(Vector2 c, float outer, float inner, float rounding = 0)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = (i % 2 == 0 ? outer : inner) - rounding;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Round(Polygon(pts), rounding);
    }

    /// <summary>A ring arc around <paramref name="c"/>, centred on the angle <paramref name="mid"/> (radians, 0 = right, +y down), spanning ±<paramref name="half"/>.</summary>
    public static Sdf Arc(Vector2 c, float radius, float thickness, float mid, float half) => p =>
    {
        var q = p - c;
        float ang = MathF.Atan2(q.Y, q.X) - mid;
        ang = MathF.IEEERemainder(ang, MathF.Tau);
        if (MathF.Abs(ang) <= half) return MathF.Abs(q.Length() - radius) - thickness * 0.5f;
        // Past the ends: round caps.
        var e1 = c + new Vector2(MathF.Cos(mid + half), MathF.Sin(mid + half)) * radius;
        var e2 = c + new Vector2(MathF.Cos(mid - half), MathF.Sin(mid - half)) * radius;
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - thickness * 0.5f;
    };

    public static Sdf Union(params Sdf[] parts) => p =>
    {
        float d = float.MaxValue;
        for (int i = 0; i < parts.Length; i++) d = MathF.Min(d, parts[i](p));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    public static Sdf Subtract(Sdf a, Sdf cut) => p => MathF.Max(a(p), -cut(p));

    /// <summary>Grown by <paramref name="r"/> (rounded corners, or an outline's outer edge).</summary>
    public static Sdf Round(Sdf a, float r) => p => a(p) - r;

    /// <summary>The shape turned by <paramref name="radians"/> about <paramref name="pivot"/> (+ turns clockwise on screen).</summary>
    public static Sdf Rotate(Sdf a, Vector2 pivot, float radians)
    {
        float c = MathF.Cos(-radians), s = MathF.Sin(-radians);
        return p =>
        {
            var q = p - pivot;
            return a(pivot + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c));
        };
    }
}
