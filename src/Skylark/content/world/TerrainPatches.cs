using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// Cuts an <see cref="IslandTerrain"/>'s grid into square patches with their detail levels
/// and skirts, and makes the one collider mesh of the land from the same corners.
/// </summary>
/// <remarks>
/// Squares that lie wholly under the sea are left out: the sea covers them from above, and a
/// plane reaches the water before it could reach them. All levels and the collider cut each
/// cell along the same alternating diagonal (<see cref="IslandTerrain.DiagonalAE"/>), so what
/// a ray or a wheel meets is exactly the level-0 surface on screen.
/// </remarks>
public static class TerrainPatches
{
    /// <summary>Grid cells along a patch's edge at full detail.</summary>
    public const int PatchCells = 16;
    /// <summary>Detail levels per patch: 16, 8, 4 and 2 cells along an edge.</summary>
    public const int LevelCount = 4;
    public const int PatchesPerSide = IslandTerrain.Cells / PatchCells;
    /// <summary>A patch whose highest corner is below this is under the sea and left out.</summary>
    public const float DrownedBelow = IslandTerrain.SeaLevel - 1.5f;
    private const float SkirtMargin = 1.5f;
    /// <summary>Error, metres, a coast patch counts at level 1 (doubling each level after).</summary>
    private const float CoastError = 8f;
    /// <summary>How much more a metre counts where a coarse level would rise above a runway's ground.</summary>
    private const float RunwayWeight = 25f;

    public static List<TerrainPatch> Build(IslandTerrain t)
    {
        int n = PatchesPerSide;
        // Errors first: a skirt must reach below the worst error of the patch and its neighbours.
        var errors = new float[n, n][];
        var blocks = new TerrainBlock[n, n][];
        var drowned = new bool[n, n];
        for (int pj = 0; pj < n; pj++)
            for (int pi = 0; pi < n; pi++)
            {
                errors[pi, pj] = Errors(t, pi, pj, out blocks[pi, pj]);
                drowned[pi, pj] = MaxHeight(t, pi, pj) < DrownedBelow;
            }
        var patches = new List<TerrainPatch>();
        for (int pj = 0; pj < n; pj++)
            for (int pi = 0; pi < n; pi++)
            {
                if (drowned[pi, pj]) continue;
                float worst = 0;
                for (int dj = -1; dj <= 1; dj++)
                    for (int di = -1; di <= 1; di++)
                    {
                        int a = pi + di, b = pj + dj;
                        if (a < 0 || b < 0 || a >= n || b >= n) continue;
                        worst = MathF.Max(worst, errors[a, b][LevelCount - 1]);
                    }
                float skirt = worst + SkirtMargin;
                var levels = new Mesh[LevelCount];
                for (int k = 0; k < LevelCount; k++) levels[k] = LevelMesh(t, pi, pj, k, skirt);
                var min = new Vector3(IslandTerrain.GridCoordinate(pi * PatchCells), MinHeight(t, pi, pj), IslandTerrain.GridCoordinate(pj * PatchCells));
                var max = new Vector3(IslandTerrain.GridCoordinate((pi + 1) * PatchCells), MaxHeight(t, pi, pj), IslandTerrain.GridCoordinate((pj + 1) * PatchCells));
                patches.Add(new TerrainPatch($"TerrainPatch[{pi},{pj}]", pi, pj, levels, errors[pi, pj], skirt, min, max) { Blocks = blocks[pi, pj] });
            }
        return patches;
    }

    /// <summary>The first level whose meshes <see cref="Groups"/> merges (it and every coarser one).</summary>
    public const int FirstGroupedLevel = 2;

    /// <summary>
    /// The patches in groups of up to 2 × 2 neighbours (drowned squares are simply missing), each
    /// with the members' meshes of every level from <see cref="FirstGroupedLevel"/> on merged in
    /// member order; a group of one patch is left out.
    /// </summary>
    public static List<TerrainPatchGroup> Groups(IReadOnlyList<TerrainPatch> patches)
    {
        var byGroup = new SortedDictionary<(int, int), List<int>>();
        for (int i = 0; i < patches.Count; i++)
        {
            var key = (patches[i].Row / 2, patches[i].Column / 2);
            if (!byGroup.TryGetValue(key, out var list)) byGroup[key] = list = new List<int>();
            list.Add(i);
        }
        var groups = new List<TerrainPatchGroup>();
        foreach (var ((gr, gc), members) in byGroup)
        {
            if (members.Count < 2) continue;
            var levels = new Mesh?[LevelCount];
            string name = $"TerrainGroup[{gc},{gr}]";
            for (int k = FirstGroupedLevel; k < LevelCount; k++)
            {
                var parts = new MeshPart[members.Count];
                for (int m = 0; m < parts.Length; m++) parts[m] = new MeshPart(patches[members[m]].Levels[k], Matrix4x4.Identity);
                var merged = MeshBuilder.Merge(parts, $"{name} level {k}");
                if (merged.Length != 1) continue;
                merged[0].KeepOnGpu = true;
                levels[k] = merged[0];
            }
            groups.Add(new TerrainPatchGroup(name, members.ToArray(), levels));
        }
        return groups;
    }

    /// <summary>
    /// The land's collider: the level-0 triangles of every patch kept by <see cref="Build"/>,
    /// over one shared grid of corners, so a ray meets the ground the player sees.
    /// </summary>
    public static Mesh Collider(IslandTerrain t, IReadOnlyList<TerrainPatch> patches)
    {
        int n = IslandTerrain.Cells + 1;
        var pos = new Vector3[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                pos[j * n + i] = new Vector3(IslandTerrain.GridCoordinate(i), t.GridHeight(i, j), IslandTerrain.GridCoordinate(j));
        var idx = new List<int>(patches.Count * PatchCells * PatchCells * 6);
        foreach (var p in patches)
            for (int j = p.Row * PatchCells; j < (p.Row + 1) * PatchCells; j++)
                for (int i = p.Column * PatchCells; i < (p.Column + 1) * PatchCells; i++)
                    Cell(idx, j * n + i, j * n + i + 1, (j + 1) * n + i, (j + 1) * n + i + 1, IslandTerrain.DiagonalAE(i, j));
        return new Mesh("TerrainCollider", pos, idx.ToArray());
    }

    /// <summary>Two triangles of the cell a (low x, low z), b (+x), c (+z), e (+x +z), clockwise seen from above.</summary>
    private static void Cell(List<int> idx, int a, int b, int c, int e, bool diagonalAE)
    {
        if (diagonalAE)
        {
            idx.Add(a); idx.Add(c); idx.Add(e);
            idx.Add(a); idx.Add(e); idx.Add(b);
        }
        else
        {
            idx.Add(a); idx.Add(c); idx.Add(b);
            idx.Add(b); idx.Add(c); idx.Add(e);
        }
    }

    private static bool OnRunway(IslandTerrain t, int gi, int gj)
    {
        float x = IslandTerrain.GridCoordinate(gi), z = IslandTerrain.GridCoordinate(gj);
        foreach (var r in t.Runways)
        {
            var (along, across) = r.Local(x, z);
            if (along > -IslandTerrain.CellSize && along < r.Length + IslandTerrain.CellSize && MathF.Abs(across) < r.Width / 2f + IslandTerrain.CellSize) return true;
        }
        return false;
    }

    private static float MaxHeight(IslandTerrain t, int pi, int pj)
    {
        float h = float.MinValue;
        for (int j = 0; j <= PatchCells; j++)
            for (int i = 0; i <= PatchCells; i++) h = MathF.Max(h, t.GridHeight(pi * PatchCells + i, pj * PatchCells + j));
        return h;
    }

    private static float MinHeight(IslandTerrain t, int pi, int pj)
    {
        float h = float.MaxValue;
        for (int j = 0; j <= PatchCells; j++)
            for (int i = 0; i <= PatchCells; i++) h = MathF.Min(h, t.GridHeight(pi * PatchCells + i, pj * PatchCells + j));
        return h;
    }

    /// <summary>
    /// For each level, the largest gap between its triangles and the level-0 corners inside the
    /// patch; <paramref name="blocks"/> gets the same for each of its <see cref="TerrainPatch.BlocksPerSide"/>²
    /// blocks, with the box round both surfaces there.
    /// </summary>
    private static float[] Errors(IslandTerrain t, int pi, int pj, out TerrainBlock[] blocksOut)
    {
        var e = new float[LevelCount];
        int i0 = pi * PatchCells, j0 = pj * PatchCells;
        const int per = TerrainPatch.BlocksPerSide, blockCells = PatchCells / per;
        var blocks = blocksOut = new TerrainBlock[per * per];
        for (int b = 0; b < blocks.Length; b++)
        {
            int bi = b % per, bj = b / per;
            blocks[b] = new TerrainBlock
            {
                Errors = new float[LevelCount],
                Min = new Vector3(IslandTerrain.GridCoordinate(i0 + bi * blockCells), float.MaxValue, IslandTerrain.GridCoordinate(j0 + bj * blockCells)),
                Max = new Vector3(IslandTerrain.GridCoordinate(i0 + (bi + 1) * blockCells), float.MinValue, IslandTerrain.GridCoordinate(j0 + (bj + 1) * blockCells)),
            };
        }
        void Take(int i, int j, float height)
        {
            ref var b = ref blocks[Math.Min(j / blockCells, per - 1) * per + Math.Min(i / blockCells, per - 1)];
            b.Min.Y = MathF.Min(b.Min.Y, height);
            b.Max.Y = MathF.Max(b.Max.Y, height);
        }
        for (int j = 0; j <= PatchCells; j++)
            for (int i = 0; i <= PatchCells; i++) Take(i, j, t.GridHeight(i0 + i, j0 + j));
        for (int k = 1; k < LevelCount; k++)
        {
            int step = 1 << k;
            float worst = 0;
            for (int j = 0; j <= PatchCells; j++)
                for (int i = 0; i <= PatchCells; i++)
                {
                    int ci = Math.Min(i / step, PatchCells / step - 1), cj = Math.Min(j / step, PatchCells / step - 1);
                    int gi = i0 + ci * step, gj = j0 + cj * step;
                    float u = (i - ci * step) / (float)step, v = (j - cj * step) / (float)step;
                    float level = IslandTerrain.Triangulated(t.GridHeight(gi, gj), t.GridHeight(gi + step, gj), t.GridHeight(gi, gj + step),
                        t.GridHeight(gi + step, gj + step), u, v, IslandTerrain.DiagonalAE(gi / step, gj / step));
                    float h0 = t.GridHeight(i0 + i, j0 + j);
                    float gap = MathF.Abs(level - h0);
                    // A coarse triangle that rises through a runway hides the strip: weigh it heavily.
                    if (OnRunway(t, i0 + i, j0 + j)) gap = MathF.Max(gap, MathF.Max(0f, level - h0 - 0.05f) * RunwayWeight);
                    worst = MathF.Max(worst, gap);
                    Take(i, j, level);
                    ref var block = ref blocks[Math.Min(j / blockCells, per - 1) * per + Math.Min(i / blockCells, per - 1)];
                    block.Errors[k] = MathF.Max(block.Errors[k], gap);
                }
            // A coarser level never counts as better than a finer one.
            e[k] = MathF.Max(worst, e[k - 1]);
            foreach (var block in blocks) block.Errors[k] = MathF.Max(block.Errors[k], block.Errors[k - 1]);
        }
        // Round sea level a small rise moves the shore a long way: a coast drawn coarse turns
        // into steps. Count its error as if the land there were steep.
        if (MinHeight(t, pi, pj) < IslandTerrain.SeaLevel && MaxHeight(t, pi, pj) > IslandTerrain.SeaLevel)
            for (int k = 1; k < LevelCount; k++)
            {
                e[k] = MathF.Max(e[k], CoastError * (1 << (k - 1)));
                // The steps can show anywhere along the shore, so every block counts them.
                foreach (var block in blocks) block.Errors[k] = MathF.Max(block.Errors[k], CoastError * (1 << (k - 1)));
            }
        return e;
    }

    private static Mesh LevelMesh(IslandTerrain t, int pi, int pj, int level, float skirt)
    {
        int step = 1 << level;
        int cells = PatchCells / step, side = cells + 1;
        int i0 = pi * PatchCells, j0 = pj * PatchCells;
        int border = cells * 4;
        int count = side * side + border;
        var pos = new Vector3[count];
        var nor = new Vector3[count];
        var col = new Color[count];
        for (int b = 0; b < side; b++)
            for (int a = 0; a < side; a++)
            {
                int gi = i0 + a * step, gj = j0 + b * step;
                float x = IslandTerrain.GridCoordinate(gi), z = IslandTerrain.GridCoordinate(gj), y = t.GridHeight(gi, gj);
                int k = b * side + a;
                pos[k] = new Vector3(x, y, z);
                nor[k] = Normal(t, gi, gj, step);
                col[k] = t.GroundColor(x, z, y);
            }
        var idx = new List<int>(cells * cells * 6 + border * 6);
        for (int b = 0; b < cells; b++)
            for (int a = 0; a < cells; a++)
            {
                int va = b * side + a;
                Cell(idx, va, va + 1, va + side, va + side + 1, IslandTerrain.DiagonalAE((i0 + a * step) / step, (j0 + b * step) / step));
            }

        // The skirt: the edge ring walked once round, each corner copied straight down.
        int ring = side * side;
        Span<int> edge = stackalloc int[border];
        int e = 0;
        for (int a = 0; a < cells; a++) edge[e++] = a;                              // low z, +x
        for (int b = 0; b < cells; b++) edge[e++] = b * side + cells;               // high x, +z
        for (int a = cells; a > 0; a--) edge[e++] = cells * side + a;               // high z, −x
        for (int b = cells; b > 0; b--) edge[e++] = b * side;                       // low x, −z
        for (int s = 0; s < border; s++)
        {
            int top = edge[s];
            pos[ring + s] = pos[top] - new Vector3(0, skirt, 0);
            nor[ring + s] = nor[top];
            col[ring + s] = col[top];
        }
        var centre = (pos[0] + pos[side * side - 1]) * 0.5f;
        for (int s = 0; s < border; s++)
        {
            int t0 = edge[s], t1 = edge[(s + 1) % border];
            int b0 = ring + s, b1 = ring + (s + 1) % border;
            var mid = (pos[t0] + pos[t1]) * 0.5f;
            var outward = new Vector3(mid.X - centre.X, 0, mid.Z - centre.Z);
            Outward(idx, pos, t0, t1, b0, outward);
            Outward(idx, pos, t1, b1, b0, outward);
        }
        var uvs = new Vector2[count];
        // The detail levels swap in and out as the camera moves; uploading again each time would stall.
        return new Mesh($"TerrainPatch[{pi},{pj}] level {level}", pos, idx.ToArray(), nor, uvs, col) { KeepOnGpu = true };
    }

    /// <summary>Adds the triangle facing <paramref name="outward"/> (front faces are clockwise: cross(b − a, c − a) points out).</summary>
    private static void Outward(List<int> idx, Vector3[] pos, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        idx.Add(a);
        if (Vector3.Dot(n, outward) >= 0) { idx.Add(b); idx.Add(c); }
        else { idx.Add(c); idx.Add(b); }
    }

    private static Vector3 Normal(IslandTerrain t, int gi, int gj, int step)
    {
        int il = Math.Max(gi - step, 0), ir = Math.Min(gi + step, IslandTerrain.Cells);
        int jd = Math.Max(gj - step, 0), ju = Math.Min(gj + step, IslandTerrain.Cells);
        float sx = (t.GridHeight(ir, gj) - t.GridHeight(il, gj)) / ((ir - il) * IslandTerrain.CellSize);
        float sz = (t.GridHeight(gi, ju) - t.GridHeight(gi, jd)) / ((ju - jd) * IslandTerrain.CellSize);
        return Vector3.Normalize(new Vector3(-sx, 1, -sz));
    }
}
