using System.Numerics;

namespace Skylark.Engine.Animation;

/// <summary>
/// A path through points: straight between them, or a curve through every point (centripetal
/// Catmull-Rom, which does not loop or overshoot at sharp corners). Measured by arc length, so
/// an object moved along it at a speed really moves at that speed. Each sample also carries an
/// up direction turned along with the path without twisting, so a follower flies a vertical
/// loop the way a pilot would, instead of flipping at the top.
/// </summary>
public sealed class Spline
{
    private const int SamplesPerSegment = 24;
    private readonly Vector3[] _points;
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _tan = Array.Empty<Vector3>();
    private Vector3[] _up = Array.Empty<Vector3>();
    private float[] _dist = Array.Empty<float>();

    public Spline(IEnumerable<Vector3> points, bool closed = false, bool curved = true, Vector3? startUp = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = points.ToArray();
        if (_points.Length < 2) throw new ArgumentException("a path needs at least two points", nameof(points));
        Closed = closed;
        Curved = curved;
        StartUp = startUp ?? Vector3.UnitY;
        Build();
    }

    public IReadOnlyList<Vector3> Points => _points;
    public bool Closed { get; }
    public bool Curved { get; }
    public Vector3 StartUp { get; }
    public float Length { get; private set; }

    private int SegmentCount => Closed ? _points.Length : _points.Length - 1;

    /// <summary>Position at <paramref name="distance"/> metres along (clamped, or wrapped on a closed path).</summary>
    public Vector3 PointAt(float distance)
    {
        Locate(distance, out int i, out float f);
        return Vector3.Lerp(_pos[i], _pos[i + 1], f);
    }

    /// <summary>Unit direction of travel at <paramref name="distance"/>.</summary>
    public Vector3 TangentAt(float distance)
    {
        Locate(distance, out int i, out float f);
        return Vectors.Normalized(Vector3.Lerp(_tan[i], _tan[i + 1], f));
    }

    /// <summary>Unit up direction at <paramref name="distance"/>, at right angles to the tangent.</summary>
    public Vector3 UpAt(float distance)
    {
        Locate(distance, out int i, out float f);
        return Vectors.Normalized(Vector3.Lerp(_up[i], _up[i + 1], f));
    }

    /// <summary>Point <paramref name="u"/> of a uniform Catmull-Rom segment from p1 (0) to p2 (1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }

    private void Locate(float distance, out int index, out float frac)
    {
        if (Closed && Length > 0)
        {
            distance %= Length;
            if (distance < 0) distance += Length;
        }
        distance = Math.Clamp(distance, 0, Length);
        int lo = 0, hi = _dist.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_dist[mid] <= distance) lo = mid; else hi = mid;
        }
        index = lo;
        float span = _dist[hi] - _dist[lo];
        frac = span > 1e-9f ? (distance - _dist[lo]) / span : 0f;
    }

    private Vector3 Control(int i)
    {
        int n = _points.Length;
        if (Closed) return _points[((i % n) + n) % n];
        if (i < 0) return _points[0] * 2 - _points[1];
        if (i >= n) return _points[n - 1] * 2 - _points[n - 2];
        return _points[i];
    }

    private Vector3 Evaluate(int segment, float u)
    {
        var p1 = Control(segment);
        var p2 = Control(segment + 1);
        if (!Curved) return Vector3.Lerp(p1, p2, u);
        var p0 = Control(segment - 1);
        var p3 = Control(segment + 2);
        return Centripetal(p0, p1, p2, p3, u);
    }

    // Barry-Goldman form with knots spaced by the square root of the chord lengths.
    private static Vector3 Centripetal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Max(1e-4f, MathF.Sqrt(Vector3.Distance(a, b)));
        float t0 = 0, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    private void Build()
    {
        int segs = SegmentCount;
        int per = Curved ? SamplesPerSegment : 1;
        int count = segs * per + 1;
        _pos = new Vector3[count];
        _tan = new Vector3[count];
        _up = new Vector3[count];
        _dist = new float[count];
        for (int s = 0; s < segs; s++)
            for (int k = 0; k < per; k++)
                _pos[s * per + k] = Evaluate(s, k / (float)per);
        _pos[count - 1] = Evaluate(segs - 1, 1f);
        for (int i = 1; i < count; i++) _dist[i] = _dist[i - 1] + Vector3.Distance(_pos[i - 1], _pos[i]);
        Length = _dist[count - 1];
        for (int i = 0; i < count; i++)
        {
            var d = i == 0 ? _pos[1] - _pos[0] : i == count - 1 ? _pos[i] - _pos[i - 1] : _pos[i + 1] - _pos[i - 1];
            var t = Vectors.Normalized(d);
            _tan[i] = t == Vector3.Zero ? (i > 0 ? _tan[i - 1] : Vector3.UnitZ) : t;
        }
        // Carry the up vector along, removing only the part that now lies along the path.
        var up = StartUp;
        for (int i = 0; i < count; i++)
        {
            var t = _tan[i];
            var u = up - Vector3.Dot(up, t) * t;
            if (u.LengthSquared() < 1e-8f)
            {
                var any = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
                u = any - Vector3.Dot(any, t) * t;
            }
            up = Vector3.Normalize(u);
            _up[i] = up;
        }
    }
}
