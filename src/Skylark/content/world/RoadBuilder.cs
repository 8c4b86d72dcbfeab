using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// Country roads from the airport's terminal to every village, laid on the ground as flat
/// strips that follow the drawn surface, with a pale centre line.
/// </summary>
internal static class RoadBuilder
{
    public const float Width = 8f;
    private const float Step = 10f;
    private const float Lift = 0.45f;

    /// <summary>The roads' centre lines (x, z), the terminal first.</summary>
    public static IReadOnlyList<Vector2[]> Routes()
    {
        var v = WorldSites.Villages;
        var terminal = new Vector2(-270, 45);
        var south = new Vector2(-250, -900);
        return
        [
            [terminal, new(-340, 150), v[0]],
            [v[0], new(-420, 800), v[4]],
            [v[0], new(-700, -200), v[3]],
            [terminal, new(-340, -20), new(-340, -640), south, new(200, -1100), v[2]],
            [v[2], new(1100, -1100), v[1]],
        ];
    }

    /// <summary>Where the dirt tracks start: beside the desert airstrip, at the mountain plateau's foot, at the snow fields' foot.</summary>
    public static readonly Vector2 DesertTrackStart = new(-1520, -1330), MountainFoot = new(1287, 569), SnowFoot = new(-612, 1398);

    /// <summary>
    /// Dirt tracks where no road goes, for the escort convoys: out of the desert to the west
    /// village, from the mountain's foot to the east village, and off the snow fields to the
    /// north village's road.
    /// </summary>
    public static IReadOnlyList<Vector2[]> Tracks()
    {
        var v = WorldSites.Villages;
        return
        [
            [DesertTrackStart, new(-1250, -1010), v[3]],
            [MountainFoot, new(1420, 100), v[1]],
            [SnowFoot, v[4]],
        ];
    }

    /// <summary>Every road and track, for what must keep off them (the forest).</summary>
    public static IReadOnlyList<Vector2[]> RoadsAndTracks() => [.. Routes(), .. Tracks()];

    public static void Build(IslandTerrain t, WorldPropSet set, IReadOnlyList<Vector2[]> routes)
    {
        foreach (var route in routes)
        {
            var pts = Sample(route);
            set.Add(Strip(t, pts, Width, Lift, new Color(0.36f, 0.35f, 0.34f), "Road"), Matrix4x4.Identity);
        }
    }

    public static void BuildTracks(IslandTerrain t, WorldPropSet set, IReadOnlyList<Vector2[]> tracks)
    {
        foreach (var track in tracks) set.Add(TrackStrip(t, track), Matrix4x4.Identity);
    }

    /// <summary>A dirt track along <paramref name="corners"/>, as a mesh in world space.</summary>
    public static Mesh TrackStrip(IslandTerrain t, Vector2[] corners) =>
        Strip(t, Sample(corners), Width - 1.5f, Lift, new Color(0.55f, 0.44f, 0.3f), "Track");

    private static List<Vector2> Sample(Vector2[] route)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float len = Vector2.Distance(route[i], route[i + 1]);
            int n = Math.Max(1, (int)MathF.Ceiling(len / Step));
            for (int k = 0; k < n; k++) pts.Add(Vector2.Lerp(route[i], route[i + 1], k / (float)n));
        }
        pts.Add(route[^1]);
        return pts;
    }

    /// <summary>A strip of quads along the points, each corner set just above the drawn ground.</summary>
    private static Mesh Strip(IslandTerrain t, List<Vector2> pts, float width, float lift, Color color, string name)
    {
        var pos = new Vector3[pts.Count * 2];
        for (int i = 0; i < pts.Count; i++)
        {
            var dir = pts[Math.Min(i + 1, pts.Count - 1)] - pts[Math.Max(i - 1, 0)];
            dir = dir.LengthSquared() > 0 ? Vector2.Normalize(dir) : Vector2.UnitY;
            var side = new Vector2(dir.Y, -dir.X) * (width / 2f);
            var l = pts[i] - side;
            var r = pts[i] + side;
            pos[i * 2] = new Vector3(l.X, MathF.Max(t.SurfaceHeight(l.X, l.Y), IslandTerrain.SeaLevel + 0.3f) + lift, l.Y);
            pos[i * 2 + 1] = new Vector3(r.X, MathF.Max(t.SurfaceHeight(r.X, r.Y), IslandTerrain.SeaLevel + 0.3f) + lift, r.Y);
        }
        var idx = new List<int>();
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            Up(idx, pos, a, c, d);
            Up(idx, pos, a, d, b);
        }
        var nor = new Vector3[pos.Length];
        Array.Fill(nor, Vector3.UnitY);
        var col = new Color[pos.Length];
        Array.Fill(col, color);
        return new Mesh(name, pos, idx.ToArray(), nor, new Vector2[pos.Length], col);
    }

    private static void Up(List<int> idx, Vector3[] pos, int a, int b, int c)
    {
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        idx.Add(a);
        if (n.Y >= 0) { idx.Add(b); idx.Add(c); } else { idx.Add(c); idx.Add(b); }
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float k = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * k);
    }
}
