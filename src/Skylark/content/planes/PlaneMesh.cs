using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.Planes;

/// <summary>
/// Collects the facets of one plane part (a fuselage, a wing, a strut) into a flat-shaded mesh.
/// Every facet has its own vertices, so each face shades as one colour: the low-poly look.
/// Triangles are wound the way the renderer draws fronts (cross(b − a, c − a) points out of
/// the shape), worked out from an outward hint per facet, so callers never think about winding.
/// </summary>
/// <remarks>
/// Texture coordinates are what the livery reads: lofted bodies map along their length and
/// round from top to bottom, lifting surfaces along their span and chord, each into the part of
/// the livery image the caller names (see <see cref="LiveryPainter"/>). Detail shapes (boxes,
/// struts, wheels) map to a corner of the image that is left plain, and usually go into a mesh
/// drawn without a texture.
/// </remarks>
internal sealed class PlaneMesh
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nor = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();

    /// <summary>Vertex colour of the facets added next.</summary>
    public Color Color = Color.White;

    public int VertexCount => _pos.Count;

    /// <summary>Where detail shapes sample the livery: a corner the painters keep plain.</summary>
    public static readonly Vector2 PlainUv = new(0.01f, 0.01f);

    /// <summary>A flat convex polygon, its points in order round its edge, facing <paramref name="outward"/>.</summary>
    public void Facet(ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector2> uv, Vector3 outward)
    {
        int k = p.Length;
        if (k < 3) return;
        var n = Vector3.Zero;
        for (int i = 0; i < k; i++) n += Vector3.Cross(p[i], p[(i + 1) % k]);
        float len = n.Length();
        if (len < 1e-9f) return; // a sliver: nothing to see
        n /= len;
        bool flip = Vector3.Dot(n, outward) < 0;
        if (flip) n = -n;
        int b = _pos.Count;
        for (int i = 0; i < k; i++)
        {
            _pos.Add(p[i]);
            _nor.Add(n);
            _uv.Add(uv.Length == k ? uv[i] : PlainUv);
            _col.Add(Color);
        }
        for (int i = 1; i < k - 1; i++)
        {
            int a = b, c = b + i, d = b + i + 1;
            var tn = Vector3.Cross(p[i] - p[0], p[i + 1] - p[0]);
            if (Vector3.Dot(tn, n) < 0) (c, d) = (d, c);
            _idx.Add(a); _idx.Add(c); _idx.Add(d);
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default, Vector2 ud = default)
    {
        Span<Vector3> p = stackalloc Vector3[] { a, b, c, d };
        Span<Vector2> u = stackalloc Vector2[] { ua, ub, uc, ud };
        Facet(p, u, outward);
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        Span<Vector3> p = stackalloc Vector3[] { a, b, c };
        Span<Vector2> u = stackalloc Vector2[] { ua, ub, uc };
        Facet(p, u, outward);
    }

    /// <summary>One cross-section of a lofted body: where its centre is (z along the body, y up) and its half sizes.</summary>
    /// <param name="Square">0 for an ellipse, towards 1 for a box with rounded-off corners.</param>
    public readonly record struct Ring(float Z, float Y, float HalfWidth, float HalfHeight, float Square = 0.25f);

    /// <summary>
    /// A body lofted through <paramref name="rings"/> (a fuselage, a nacelle, a float). The
    /// livery's u runs from <paramref name="uFirst"/> at the first ring to <paramref name="uLast"/>
    /// at the last; v runs round the body from 0 on top to 1 underneath, the same on both sides.
    /// </summary>
    public void Loft(IReadOnlyList<Ring> rings, int sides, float uFirst, float uLast, float x = 0f, bool capFirst = true, bool capLast = true, float vFrom = 0f, float vTo = 1f)
    {
        int n = rings.Count;
        if (n < 2) return;
        float z0 = rings[0].Z, z1 = rings[n - 1].Z;
        float U(float z) => z1 == z0 ? uFirst : uFirst + (uLast - uFirst) * (z - z0) / (z1 - z0);
        var points = new Vector3[n, sides];
        var vs = new float[sides + 1];
        for (int k = 0; k <= sides; k++)
        {
            float theta = MathF.Tau * k / sides;
            vs[k] = vFrom + (vTo - vFrom) * (MathF.Acos(Math.Clamp(MathF.Cos(theta), -1f, 1f)) / MathF.PI);
        }
        for (int i = 0; i < n; i++)
            for (int k = 0; k < sides; k++)
                points[i, k] = RingPoint(rings[i], sides, k, x);

        for (int i = 0; i < n - 1; i++)
        {
            var ra = rings[i];
            var rb = rings[i + 1];
            var axis = new Vector3(x, (ra.Y + rb.Y) * 0.5f, (ra.Z + rb.Z) * 0.5f);
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                var a = points[i, k];
                var b = points[i, k1];
                var c = points[i + 1, k1];
                var d = points[i + 1, k];
                var centre = (a + b + c + d) * 0.25f;
                Quad(a, b, c, d, centre - axis,
                    new Vector2(U(ra.Z), vs[k]), new Vector2(U(ra.Z), vs[k + 1]), new Vector2(U(rb.Z), vs[k + 1]), new Vector2(U(rb.Z), vs[k]));
            }
        }
        if (capFirst) Cap(points, 0, rings[0], rings[1], sides, U(rings[0].Z), vs, x);
        if (capLast) Cap(points, n - 1, rings[n - 1], rings[n - 2], sides, U(rings[n - 1].Z), vs, x);
    }

    private void Cap(Vector3[,] points, int i, Ring ring, Ring neighbour, int sides, float u, float[] vs, float x)
    {
        if (ring.HalfWidth < 1e-4f && ring.HalfHeight < 1e-4f) return;
        Span<Vector3> p = stackalloc Vector3[sides];
        Span<Vector2> uv = stackalloc Vector2[sides];
        for (int k = 0; k < sides; k++)
        {
            p[k] = points[i, k];
            uv[k] = new Vector2(u, vs[k]);
        }
        var outward = new Vector3(0, ring.Y - neighbour.Y, ring.Z - neighbour.Z);
        if (outward.LengthSquared() < 1e-12f) outward = Vector3.UnitZ;
        _ = x;
        Facet(p, uv, outward);
    }

    private static Vector3 RingPoint(Ring r, int sides, int k, float x)
    {
        // Half a step round, so the body has a flat facet on top and underneath.
        float theta = MathF.Tau * (k + 0.5f) / sides;
        var e = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
        float m = MathF.Max(MathF.Abs(e.X), MathF.Abs(e.Y));
        var s = e / m;
        var q = Vector2.Lerp(e, s, r.Square * 0.7f);
        return new Vector3(x + q.X * r.HalfWidth, r.Y + q.Y * r.HalfHeight, r.Z);
    }

    /// <summary>Cross-section of a lifting surface, chord fraction and thickness fraction, in order round it.</summary>
    private static readonly Vector2[] Airfoil =
    {
        new(0f, 0f), new(0.08f, 0.75f), new(0.3f, 1f), new(1f, 0.1f), new(1f, -0.1f), new(0.3f, -0.55f), new(0.08f, -0.45f),
    };

    /// <summary>Cross-section of a control surface: thick at its hinge, thin at its trailing edge.</summary>
    private static readonly Vector2[] Slab = { new(0f, 0.9f), new(1f, 0.15f), new(1f, -0.15f), new(0f, -0.9f) };

    /// <summary>
    /// A tapered lifting surface (wing, tailplane, fin, or with <paramref name="slab"/> a control
    /// surface) from its root leading edge to its tip leading edge. Chords run along
    /// <paramref name="chordDir"/> (usually −z, backwards), thickness along
    /// <paramref name="thickDir"/>. The livery's u runs from <paramref name="u0"/> at the root to
    /// <paramref name="u1"/> at the tip, v from <paramref name="v0"/> at the leading edge to
    /// <paramref name="v1"/> at the trailing edge.
    /// </summary>
    public void Panel(Vector3 rootLE, Vector3 tipLE, float rootChord, float tipChord, Vector3 chordDir, Vector3 thickDir, float thickness,
        float u0 = 0.5f, float u1 = 1f, float v0 = 0f, float v1 = 1f, bool slab = false, bool capRoot = true, bool capTip = true)
    {
        var profile = slab ? Slab : Airfoil;
        int m = profile.Length;
        Span<Vector3> root = stackalloc Vector3[m];
        Span<Vector3> tip = stackalloc Vector3[m];
        Span<Vector2> rootUv = stackalloc Vector2[m];
        Span<Vector2> tipUv = stackalloc Vector2[m];
        for (int i = 0; i < m; i++)
        {
            var (c, t) = (profile[i].X, profile[i].Y);
            root[i] = rootLE + chordDir * (c * rootChord) + thickDir * (t * thickness * rootChord * 0.5f);
            tip[i] = tipLE + chordDir * (c * tipChord) + thickDir * (t * thickness * tipChord * 0.5f);
            float v = v0 + (v1 - v0) * c;
            rootUv[i] = new Vector2(u0, v);
            tipUv[i] = new Vector2(u1, v);
        }
        var midRoot = rootLE + chordDir * (0.35f * rootChord);
        var midTip = tipLE + chordDir * (0.35f * tipChord);
        for (int i = 0; i < m; i++)
        {
            int j = (i + 1) % m;
            var centre = (root[i] + root[j] + tip[i] + tip[j]) * 0.25f;
            var spine = (midRoot + midTip) * 0.5f;
            // Measured across the span only, so a swept panel's faces still point away from its middle.
            var span = Vectors.Normalized(midTip - midRoot);
            var outward = centre - spine;
            outward -= span * Vector3.Dot(outward, span);
            Quad(root[i], root[j], tip[j], tip[i], outward, rootUv[i], rootUv[j], tipUv[j], tipUv[i]);
        }
        var spanDir = tipLE - rootLE;
        if (capRoot) Facet(root, rootUv, -spanDir);
        if (capTip) Facet(tip, tipUv, spanDir);
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Vector3 N(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), q);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), N(1, 0, 0));
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), N(-1, 0, 0));
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), N(0, 1, 0));
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), N(0, -1, 0));
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), N(0, 0, 1));
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), N(0, 0, -1));
    }

    /// <summary>A round (or, with few sides, faceted) tube from <paramref name="a"/> to <paramref name="b"/>, its radius changing from one end to the other.</summary>
    public void Tube(Vector3 a, Vector3 b, float radiusA, float radiusB, int sides = 6, bool caps = true)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-5f) return;
        var dir = axis / len;
        var side = MathF.Abs(dir.Y) < 0.9f ? Vectors.Normalized(Vector3.Cross(dir, Vector3.UnitY)) : Vectors.Normalized(Vector3.Cross(dir, Vector3.UnitX));
        var up = Vector3.Cross(side, dir);
        Span<Vector3> ringA = stackalloc Vector3[sides];
        Span<Vector3> ringB = stackalloc Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float t = MathF.Tau * (k + 0.5f) / sides;
            var o = side * MathF.Cos(t) + up * MathF.Sin(t);
            ringA[k] = a + o * radiusA;
            ringB[k] = b + o * radiusB;
        }
        var mid = (a + b) * 0.5f;
        for (int k = 0; k < sides; k++)
        {
            int k1 = (k + 1) % sides;
            var centre = (ringA[k] + ringA[k1] + ringB[k1] + ringB[k]) * 0.25f;
            var outward = centre - mid;
            outward -= dir * Vector3.Dot(outward, dir);
            if (outward.LengthSquared() < 1e-12f) outward = centre - mid;
            Quad(ringA[k], ringA[k1], ringB[k1], ringB[k], outward, PlainUv, PlainUv, PlainUv, PlainUv);
        }
        if (!caps) return;
        if (radiusA > 1e-4f) Facet(ringA, default, -dir);
        if (radiusB > 1e-4f) Facet(ringB, default, dir);
    }

    /// <summary>An ellipsoid (canopy bubble, spinner, wheel fairing); with <paramref name="upperHalf"/> only its top half, closed underneath.</summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, int segments = 10, int rings = 6, bool upperHalf = false, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        int ringCount = upperHalf ? rings / 2 : rings;
        Vector3 P(int s, int r)
        {
            float theta = MathF.PI * r / rings;
            float phi = MathF.Tau * (s + 0.5f) / segments;
            var local = new Vector3(MathF.Sin(theta) * MathF.Sin(phi) * radii.X, MathF.Cos(theta) * radii.Y, MathF.Sin(theta) * MathF.Cos(phi) * radii.Z);
            return centre + Vector3.Transform(local, q);
        }
        for (int r = 0; r < ringCount; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(s, r);
                var b = P(s + 1, r);
                var c = P(s + 1, r + 1);
                var d = P(s, r + 1);
                var outward = (a + b + c + d) * 0.25f - centre;
                if (r == 0) Tri(a, c, d, outward, PlainUv, PlainUv, PlainUv);
                else if (r == rings - 1) Tri(a, b, c, outward, PlainUv, PlainUv, PlainUv);
                else Quad(a, b, c, d, outward, PlainUv, PlainUv, PlainUv, PlainUv);
            }
        if (!upperHalf) return;
        Span<Vector3> bottom = stackalloc Vector3[segments];
        for (int s = 0; s < segments; s++) bottom[s] = P(s, ringCount);
        Facet(bottom, default, Vector3.Transform(-Vector3.UnitY, q));
    }

    /// <summary>A wheel: a tyre turning about the local x axis at <paramref name="centre"/>, with a lighter hub on each side.</summary>
    public void Wheel(Vector3 centre, float radius, float width, Color tyre, Color hub, int sides = 10)
    {
        var half = new Vector3(width * 0.5f, 0, 0);
        var keep = Color;
        Color = tyre;
        Tube(centre - half, centre + half, radius, radius, sides, caps: false);
        Color = hub;
        var inset = new Vector3(width * 0.02f, 0, 0);
        Tube(centre - half - inset, centre - half * 0.6f, radius * 0.55f, radius * 0.55f, sides, caps: true);
        Tube(centre + half * 0.6f, centre + half + inset, radius * 0.55f, radius * 0.55f, sides, caps: true);
        Color = tyre;
        Span<Vector3> ring = stackalloc Vector3[sides];
        foreach (float s in stackalloc float[] { -1f, 1f })
        {
            for (int k = 0; k < sides; k++)
            {
                float t = MathF.Tau * (k + 0.5f) / sides;
                ring[k] = centre + half * s + new Vector3(0, MathF.Sin(t), MathF.Cos(t)) * radius;
            }
            Facet(ring, default, new Vector3(s, 0, 0));
        }
        Color = keep;
    }

    public Mesh ToMesh(string name) =>
        new(name, _pos.ToArray(), _idx.ToArray(), _nor.ToArray(), _uv.ToArray(), _col.ToArray());

    /// <summary>The mesh as seen from a part's own frame (a hinged surface, a gear leg) placed at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    public Mesh ToMesh(string name, Vector3 position, Quaternion rotation)
    {
        var inverse = Quaternion.Conjugate(rotation);
        var pos = new Vector3[_pos.Count];
        var nor = new Vector3[_nor.Count];
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = Vector3.Transform(_pos[i] - position, inverse);
            nor[i] = Vector3.Transform(_nor[i], inverse);
        }
        return new Mesh(name, pos, _idx.ToArray(), nor, _uv.ToArray(), _col.ToArray());
    }
}
