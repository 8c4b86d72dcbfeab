using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// Picks each terrain patch's detail level from the camera, after every frame's updates: the
/// coarsest level whose error, seen from the camera, stays under <see cref="PixelTolerance"/>
/// pixels of a 720-line picture. Near ground gets every corner, far or flat ground a few big
/// triangles; the renderer skips the patches out of view.
/// </summary>
/// <remarks>
/// PERF: on a software rasteriser triangles are what a frame pays for, and the island is
/// most of them. The choice is a handful of multiplications per patch and allocates nothing.
/// A patch goes finer as soon as its error passes the tolerance but coarser only once it is
/// a fifth under it, so a camera hovering at a boundary does not make the ground flicker.
/// </remarks>
public sealed class TerrainDetail : Component
{
    private const float ReferenceLines = 720f;
    private const float CoarsenMargin = 0.8f;

    private TerrainPatch[] _patches = [];
    private MeshRenderer[] _renderers = [];
    private int[] _levels = [];
    private Camera? _camera;

    /// <summary>Largest on-screen error allowed, in pixels of a 720-line picture.</summary>
    public float PixelTolerance { get; set; } = WorldQuality.Medium.TerrainPixelTolerance;

    private TerrainPatchGroup[] _groups = [];
    private MeshRenderer[] _groupRenderers = [];
    // The level each group is drawn at as one, −1 while its members draw themselves.
    private int[] _groupLevels = [];

    /// <summary>Gives the patches and the renderers that draw them (one each, same order); all start at their coarsest level.</summary>
    public void Attach(TerrainPatch[] patches, MeshRenderer[] renderers) => Attach(patches, renderers, [], []);

    /// <summary>
    /// Gives the patches and their renderers, and the groups of them (<see cref="TerrainPatches.Groups"/>)
    /// with a renderer each: a group whose members are all at one merged level draws them in one go.
    /// </summary>
    public void Attach(TerrainPatch[] patches, MeshRenderer[] renderers, TerrainPatchGroup[] groups, MeshRenderer[] groupRenderers)
    {
        if (patches.Length != renderers.Length) throw new ArgumentException("one renderer per patch", nameof(renderers));
        if (groups.Length != groupRenderers.Length) throw new ArgumentException("one renderer per group", nameof(groupRenderers));
        _patches = patches;
        _renderers = renderers;
        _levels = new int[patches.Length];
        for (int i = 0; i < patches.Length; i++)
        {
            _levels[i] = TerrainPatches.LevelCount - 1;
            renderers[i].Mesh = patches[i].Levels[^1];
        }
        _groups = groups;
        _groupRenderers = groupRenderers;
        _groupLevels = new int[groups.Length];
        for (int g = 0; g < groups.Length; g++)
        {
            _groupLevels[g] = -1;
            groupRenderers[g].Enabled = false;
        }
    }

    /// <summary>The level group g draws its members at as one, or −1 while they draw themselves.</summary>
    public int GroupLevelOf(int g) => _groupLevels[g];

    public int GroupCount => _groups.Length;

    /// <summary>Draws each group as one where all its members are at the same merged level, and its members apart otherwise.</summary>
    private void Regroup()
    {
        for (int g = 0; g < _groups.Length; g++)
        {
            var members = _groups[g].Members;
            int level = _levels[members[0]];
            for (int m = 1; m < members.Length && level >= 0; m++)
                if (_levels[members[m]] != level) level = -1;
            if (level >= 0 && _groups[g].Levels[level] == null) level = -1;
            if (level == _groupLevels[g]) continue;
            bool wasSplit = _groupLevels[g] < 0;
            _groupLevels[g] = level;
            var r = _groupRenderers[g];
            if (level >= 0) r.Mesh = _groups[g].Levels[level];
            r.Enabled = level >= 0;
            if (wasSplit != (level < 0))
                foreach (int m in members) _renderers[m].Enabled = level < 0;
        }
    }

    /// <summary>The level patch i is drawn at now.</summary>
    public int LevelOf(int i) => _levels[i];

    public int PatchCount => _patches.Length;

    protected override void OnLateFrame()
    {
        // Nothing is drawn without a window: the choice would be work for no one.
        if (Runtime.Options.Headless) return;
        var cam = _camera;
        if (cam == null || cam.IsDestroyed || !cam.IsActiveAndEnabled)
        {
            cam = _camera = Runtime.FindFirst<Camera>();
            if (cam == null) return;
        }
        float pixelScale = ReferenceLines / (2f * MathF.Tan(cam.FieldOfView * Euler.Deg2Rad * 0.5f));
        Choose(cam.Transform.Position, pixelScale, cam.Transform.Forward, FogRange.For(Runtime.Render, cam));
    }

    /// <summary>
    /// How much an error counts where the fog is total: its shading is gone there, but the
    /// land's outline against the sky still shows.
    /// </summary>
    public const float OutlineWeight = 0.35f;

    /// <summary>
    /// The share of a surface's own colour the fog leaves where errors start counting less:
    /// the ground's colours (fields, rock, snow line) change with the level too, and read
    /// clearly until the haze is thick.
    /// </summary>
    public const float ThickFog = 0.3f;

    /// <summary>Sets every patch's level for a camera at <paramref name="eye"/>; <paramref name="pixelScale"/> is pixels per metre at one metre's distance.</summary>
    public void Choose(Vector3 eye, float pixelScale) => Choose(eye, pixelScale, Vector3.UnitZ, default);

    /// <summary>
    /// Sets every patch's level for a camera at <paramref name="eye"/> looking along
    /// <paramref name="forward"/> through <paramref name="fog"/>: an error in the haze counts as
    /// much as the fog leaves of it (never under <see cref="OutlineWeight"/>), measured where the
    /// patch or block lies nearest in the fog, so the weight never counts one for less than it shows.
    /// </summary>
    public void Choose(Vector3 eye, float pixelScale, Vector3 forward, FogRange fog)
    {
        _eye = eye;
        _forward = Vectors.Normalized(forward);
        _fog = fog;
        float tolerance = MathF.Max(0.1f, PixelTolerance);
        for (int i = 0; i < _patches.Length; i++)
        {
            var p = _patches[i];
            float d = MathF.Max(1f, Distance(eye, p.Min, p.Max)) / Weight(p.Min, p.Max);
            int now = _levels[i];
            int level = 0;
            var errors = p.Errors;
            bool blocksMeasured = false;
            for (int k = errors.Length - 1; k > 0; k--)
            {
                float limit = k > now ? tolerance * CoarsenMargin : tolerance;
                // The whole patch seen from its nearest point first (no block is nearer or worse);
                // only when that fails, each block from where it lies.
                if (errors[k] * pixelScale / d <= limit) { level = k; break; }
                if (p.Blocks.Length == 0) continue;
                if (!blocksMeasured)
                {
                    MeasureBlocks(p.Blocks, eye);
                    blocksMeasured = true;
                }
                if (BlockPixels(p.Blocks, k) * pixelScale <= limit) { level = k; break; }
            }
            if (level == now) continue;
            _levels[i] = level;
            _renderers[i].Mesh = p.Levels[level];
        }
        Regroup();
    }

    /// <summary>Distances from the eye to each block of the patch being chosen (kept, so choosing allocates nothing).</summary>
    private float[] _blockDistance = new float[TerrainPatch.BlocksPerSide * TerrainPatch.BlocksPerSide];

    private void MeasureBlocks(TerrainBlock[] blocks, Vector3 eye)
    {
        if (_blockDistance.Length < blocks.Length) _blockDistance = new float[blocks.Length];
        for (int b = 0; b < blocks.Length; b++) _blockDistance[b] = MathF.Max(1f, Distance(eye, blocks[b].Min, blocks[b].Max)) / Weight(blocks[b].Min, blocks[b].Max);
    }

    private Vector3 _eye, _forward;
    private FogRange _fog;

    /// <summary>How much an error inside the box counts, by the fog at the box's nearest eye depth.</summary>
    private float Weight(Vector3 min, Vector3 max)
    {
        if (!_fog.On) return 1f;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float nearest = Vector3.Dot(centre - _eye, _forward) - Vector3.Dot(half, Vector3.Abs(_forward));
        return Math.Clamp(_fog.Clearness(nearest) / ThickFog, OutlineWeight, 1f);
    }

    /// <summary>The largest error of level <paramref name="k"/> over the blocks, each divided by its distance (pixels per unit of pixel scale).</summary>
    private float BlockPixels(TerrainBlock[] blocks, int k)
    {
        float worst = 0;
        for (int b = 0; b < blocks.Length; b++) worst = MathF.Max(worst, blocks[b].Errors[k] / _blockDistance[b]);
        return worst;
    }

    private static float Distance(Vector3 eye, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(Vector3.Max(min - eye, eye - max), Vector3.Zero);
        return d.Length();
    }
}
