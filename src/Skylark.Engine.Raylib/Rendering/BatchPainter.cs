using System.Numerics;
using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Draws the static batches (<see cref="StaticBatch"/>) of a frame: walks each batch's
/// quadtree for the squares in view and their detail, then draws the chosen triangle runs,
/// lit on the CPU when it can and with the live lit shader when it cannot. Main thread,
/// window open.
/// </summary>
/// <remarks>
/// A batch is baked when its material is lit and untextured; the squares of it that a lamp
/// reaches are drawn live with the lamp loop, the rest from the baked copy. A copy is baked
/// again only once the sun, the ambient and the batch held still for a frame (while they
/// change every frame the batch is shaded live rather than baked again and again). Bakes run
/// one at a time on the thread pool (<see cref="BackgroundBake"/>; a level's big batches take
/// 10-15 ms each) and a batch is shaded live until its bake lands, so a scene that appears all
/// at once does not stall; a loading screen can have them made ahead (<see cref="Prepare"/>).
/// </remarks>
internal sealed unsafe class BatchPainter : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private sealed class Entry
    {
        public BakedMeshGpu? Full, Low;
        // The objects Full and Low use once baked, kept (holding nothing) while there is no bake.
        public BakedMeshGpu? FullCopy, LowCopy;
        // What the copies were baked from.
        public Mesh? Mesh, LowMesh;
        public int MeshVersion, LowVersion;
        public BakeLight Light;
        public Color Color;
        public Matrix4x4 World;
        public bool FlatShading;
        // What the batch looked like when last drawn, and when that last changed: a batch that
        // moves or changes colour every frame is shaded live rather than baked every frame.
        public Matrix4x4 SeenWorld;
        public Color SeenColor;
        public long SeenChanged = long.MinValue, LastUsed;

        public bool Matches(Mesh mesh, Mesh? low, in BakeLight light, Color color, in Matrix4x4 world, bool flatShading) =>
            Full != null && ReferenceEquals(Mesh, mesh) && MeshVersion == mesh.Version && ReferenceEquals(LowMesh, low) && LowVersion == (low?.Version ?? 0)
            && Light == light && Color == color && World == world && FlatShading == flatShading;
    }

    // Sized for a level's batches, with entries made up front and released ones kept: a batch
    // seen for the first time (ground flown over anew) is taken in without making garbage.
    private const int BatchesExpected = 1024, SpareEntries = 256;
    private readonly Dictionary<MeshRenderer, Entry> _entries = new(BatchesExpected, ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _spare = MakeSpares();

    private static Stack<Entry> MakeSpares()
    {
        var spare = new Stack<Entry>(SpareEntries);
        for (int i = 0; i < SpareEntries; i++) spare.Push(new Entry { FullCopy = new BakedMeshGpu(), LowCopy = new BakedMeshGpu() });
        return spare;
    }
    private readonly List<MeshRenderer> _stale = new();
    private readonly BatchRanges _runs = new();
    private readonly BackgroundBake _job = new();
    // Faceted or smooth, each with the linear or the exp² fog.
    private readonly ShaderProgram?[] _programs = new ShaderProgram?[4];

    /// <summary>The game's name, which starts the painter's one warning.</summary>
    public string AppName { get; set; } = AppIdentity.Unnamed.Name;
    private readonly bool[] _compiled = new bool[4];
    private FrameLighting? _lighting;
    private BakeLight _light;
    private bool _lightSteady;

    /// <summary>Bake light into static batches (on by default; off shades them live, to compare).</summary>
    public bool Bake { get; set; } = true;

    public void BeginFrame(FrameLighting lighting, bool lightSteady, GpuResources gpu)
    {
        _lighting = lighting;
        _light = BakeLight.From(lighting);
        _lightSteady = lightSteady;
        foreach (var p in _programs) p?.SetFrame(lighting);
        Land(gpu);
    }

    /// <summary>Takes a finished background bake into its batch: its GPU copies are made here, on the main thread.</summary>
    public void Land(GpuResources gpu)
    {
        if (!_job.Done) return;
        _job.ThrowIfFaulted();
        if (_job.Owner is MeshRenderer r && !r.IsDestroyed && _entries.TryGetValue(r, out var e))
        {
            e.Full = e.FullCopy ??= new BakedMeshGpu();
            e.Full.Load(_job.Full);
            if (_job.LowMesh == null)
            {
                e.Low?.Dispose();
                e.Low = null;
            }
            else
            {
                e.Low = e.LowCopy ??= new BakedMeshGpu();
                e.Low.Load(_job.Low);
            }
            e.Mesh = _job.Mesh;
            e.MeshVersion = _job.MeshVersion;
            e.LowMesh = _job.LowMesh;
            e.LowVersion = _job.LowVersion;
            e.Light = _job.Light;
            e.Color = _job.Color;
            e.World = _job.World;
            e.FlatShading = _job.FlatShading;
            // The plain copy the batch was shaded live from while it waited is not drawn again
            // (but where a lamp reaches it, which takes it back): let it go rather than keep it a minute.
            gpu.Release(_job.Mesh!);
            if (_job.LowMesh != null) gpu.Release(_job.LowMesh);
        }
        _job.Release();
    }

    /// <summary>
    /// Draws one batch renderer. <paramref name="liveVariant"/> and <paramref name="litVariant"/>
    /// are the lit shader variants the batch uses unbaked, without and with the lamp loop;
    /// <paramref name="programOf"/> compiles one on first use (null if it failed).
    /// </summary>
    public void Draw(MeshRenderer r, int liveVariant, int litVariant, Func<int, ShaderProgram?> programOf, in Frustum frustum, in DetailRule rule,
        in Matrix4x4 viewProjection, GpuResources gpu, Raylib_cs.Material fallback, long frame, FlushPacer pacer, ref RenderStats stats)
    {
        var mesh = r.Mesh!;
        var layout = mesh.Batch!;
        ref readonly var world = ref r.WorldMatrix;
        _runs.Clear();
        var mat = r.Material;
        // The fog does not touch unlit surfaces: they show however far they are.
        if (mat?.Unlit ?? false) BatchCuller.Select(layout, world, frustum, rule.WithoutFog(), _runs, _lighting);
        else BatchCuller.Select(layout, world, frustum, rule, _runs, _lighting);
        if (_runs.IsEmpty) { stats.Culled++; return; }

        var color = r.EffectiveColor;
        var texture = r.EffectiveTexture;
        bool canBake = Bake && !(mat?.Unlit ?? false) && texture == null;
        var entry = canBake && (_runs.Full.Count > 0 || _runs.Low.Count > 0) ? Baked(r, mesh, layout, world, color, mat?.FlatShading ?? false, frame) : null;
        var mvp = Handedness.ToColumnVectorLayout(world * viewProjection);
        var emission = mat == null ? Vector3.Zero : new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B);
        bool doubleSided = mat?.DoubleSided ?? false;
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        var tex = gpu.Get(texture, frame);
        bool baked = entry != null && DrawBaked(entry, mvp, emission, pacer, ref stats);
        if (!baked) DrawLive(mesh, layout, programOf(liveVariant), _runs.Full, _runs.Low, world, mvp, color, tex, texture != null, emission, gpu, fallback, frame, pacer, ref stats);
        // Squares a lamp reaches are always shaded live: the lamp is summed per vertex.
        if (_runs.AnyLit) DrawLive(mesh, layout, programOf(litVariant), _runs.LitFull, _runs.LitLow, world, mvp, color, tex, texture != null, emission, gpu, fallback, frame, pacer, ref stats);
        if (doubleSided) Rlgl.EnableBackfaceCulling();
    }

    private Entry? Baked(MeshRenderer r, Mesh mesh, StaticBatchLayout layout, in Matrix4x4 world, Color color, bool flatShading, long frame)
    {
        if (!_entries.TryGetValue(r, out var e)) _entries[r] = e = Fresh(world, color);
        e.LastUsed = frame;
        if (e.SeenWorld != world || e.SeenColor != color)
        {
            e.SeenWorld = world;
            e.SeenColor = color;
            e.SeenChanged = frame;
        }
        if (e.Matches(mesh, layout.Low, _light, color, world, flatShading)) return e;
        // A first bake goes ahead; baking again waits until the light and the batch held still
        // since last frame. Either way the batch is shaded live until its bake lands.
        if (e.Full != null && (!_lightSteady || e.SeenChanged == frame)) return null;
        StartBake(r, mesh, layout.Low, world, color, flatShading);
        return null;
    }

    /// <summary>Starts baking <paramref name="r"/> in the background unless its bake is under way or another one is.</summary>
    private void StartBake(MeshRenderer r, Mesh mesh, Mesh? low, in Matrix4x4 world, Color color, bool flatShading)
    {
        if (ReferenceEquals(_job.Owner, r)) return;
        // The bake's buffers and the GPU copies' objects are reused: new ground coming into view makes no garbage.
        _job.Start(r, mesh, low, world, color, _light, flatShading);
    }

    /// <summary>
    /// Makes <paramref name="r"/>'s baked copy ahead of its first draw, for the light of the last
    /// <see cref="BeginFrame"/>: true once it holds one (or the batch is never baked), else its
    /// bake is started when the background is free. For a loading screen, a call a frame.
    /// </summary>
    public bool Prepare(MeshRenderer r, long frame)
    {
        var mat = r.Material;
        if (!Bake || (mat?.Unlit ?? false) || r.EffectiveTexture != null || r.Mesh?.Batch is not { } layout) return true;
        var mesh = r.Mesh;
        ref readonly var world = ref r.WorldMatrix;
        var color = r.EffectiveColor;
        bool flatShading = mat?.FlatShading ?? false;
        if (!_entries.TryGetValue(r, out var e)) _entries[r] = e = Fresh(world, color);
        e.LastUsed = frame;
        // Its programs too: a first compile costs the frame that needs it some milliseconds.
        Program(true);
        Program(false);
        if (e.Matches(mesh, layout.Low, _light, color, world, flatShading)) return true;
        StartBake(r, mesh, layout.Low, world, color, flatShading);
        return false;
    }

    /// <summary>An entry for a batch not seen before: a spare one (its GPU copy objects kept, holding nothing) or a new one.</summary>
    private Entry Fresh(in Matrix4x4 world, Color color)
    {
        if (!_spare.TryPop(out var e)) e = new Entry();
        e.SeenWorld = world;
        e.SeenColor = color;
        e.SeenChanged = long.MinValue;
        e.Mesh = e.LowMesh = null;
        return e;
    }

    private bool DrawBaked(Entry e, in Matrix4x4 mvp, Vector3 emission, FlushPacer pacer, ref RenderStats stats)
    {
        var full = _runs.Full.Count > 0 ? Program(e.Full!.Flat) : null;
        var low = _runs.Low.Count > 0 ? Program(e.Low!.Flat) : null;
        if ((_runs.Full.Count > 0 && full == null) || (_runs.Low.Count > 0 && low == null)) return false;
        if (full != null) DrawRuns(full, e.Full!, _runs.Full, mvp, emission, pacer, ref stats);
        if (low != null) DrawRuns(low, e.Low!, _runs.Low, mvp, emission, pacer, ref stats);
        stats.BakedDraws += _runs.Full.Count + _runs.Low.Count;
        stats.LowDetailTriangles += BatchRanges.Triangles(_runs.Low);
        return true;
    }

    private static void DrawRuns(ShaderProgram program, BakedMeshGpu mesh, List<(int First, int Count)> runs, in Matrix4x4 mvp, Vector3 emission, FlushPacer pacer, ref RenderStats stats)
    {
        program.SetEmission(emission);
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.StandardLoc(ShaderLocationIndex.MatrixMvp), mvp);
        mesh.Draw(runs);
        Rlgl.DisableShader();
        int triangles = BatchRanges.Triangles(runs);
        Count(triangles, mesh.VertexCount, mesh.TriangleCount, runs.Count, ref stats);
        pacer.Sent(triangles);
    }

    private static void DrawLive(Mesh mesh, StaticBatchLayout layout, ShaderProgram? program, List<(int First, int Count)> fullRuns, List<(int First, int Count)> lowRuns,
        in Matrix4x4 world, in Matrix4x4 mvp, Color color, Texture2D texture, bool textured, Vector3 emission, GpuResources gpu, Raylib_cs.Material fallback, long frame,
        FlushPacer pacer, ref RenderStats stats)
    {
        if (fullRuns.Count == 0 && lowRuns.Count == 0) return;
        var full = gpu.Get(mesh, frame);
        var low = layout.Low == null || lowRuns.Count == 0 ? null : gpu.Get(layout.Low, frame);
        if (program == null || full.Parts.Length != 1 || (low != null && low.Parts.Length != 1))
        {
            // No lit shader: draw the whole batch the plain way rather than nothing.
            fallback.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            foreach (var part in full.Parts) Raylib.DrawMesh(part, fallback, Handedness.ToColumnVectorLayout(world));
            Count(mesh.TriangleCount, mesh.VertexCount, mesh.TriangleCount, full.Parts.Length, ref stats);
            pacer.Sent(mesh.TriangleCount);
            return;
        }
        program.SetEmission(emission);
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.StandardLoc(ShaderLocationIndex.MatrixMvp), mvp);
        int model = program.StandardLoc(ShaderLocationIndex.MatrixModel);
        if (model >= 0) Rlgl.SetUniformMatrix(model, Handedness.ToColumnVectorLayout(world));
        int normal = program.StandardLoc(ShaderLocationIndex.MatrixNormal);
        // raylib's normal matrix is the transpose of the inverse model matrix; in our row-vector layout that is the inverse itself.
        if (normal >= 0) Rlgl.SetUniformMatrix(normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        var diffuse = new Vector4(color.R8, color.G8, color.B8, color.A8) / 255f;
        int diffuseLoc = program.StandardLoc(ShaderLocationIndex.ColorDiffuse);
        if (diffuseLoc >= 0) Rlgl.SetUniform(diffuseLoc, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        int sampler = program.StandardLoc(ShaderLocationIndex.MapAlbedo);
        if (textured)
        {
            int slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            if (sampler >= 0) Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        DrawLiveRuns(full, fullRuns, pacer, ref stats);
        if (low != null) DrawLiveRuns(low, lowRuns, pacer, ref stats);
        stats.LowDetailTriangles += BatchRanges.Triangles(lowRuns);
        if (textured) Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void DrawLiveRuns(GpuMesh mesh, List<(int First, int Count)> runs, FlushPacer pacer, ref RenderStats stats)
    {
        if (runs.Count == 0) return;
        var part = mesh.Parts[0];
        Rlgl.EnableVertexArray(part.VaoId);
        foreach (var (first, count) in runs) Rlgl.DrawVertexArrayElements(first * 3, count * 3, null);
        Rlgl.DisableVertexArray();
        int triangles = BatchRanges.Triangles(runs);
        Count(triangles, mesh.VertexCount, part.TriangleCount, runs.Count, ref stats);
        pacer.Sent(triangles);
    }

    private static void Count(int triangles, int meshVertices, int meshTriangles, int draws, ref RenderStats stats)
    {
        stats.DrawCalls += draws;
        stats.Triangles += triangles;
        // Runs are whole props, so the vertices sent scale with the triangles.
        stats.Vertices += meshTriangles == 0 ? 0 : (long)triangles * meshVertices / meshTriangles;
    }

    /// <summary>The baked-light program (faceted or smooth), compiled on first use; null if it failed.</summary>
    private ShaderProgram? Program(bool flat)
    {
        bool expFog = _lighting != null && _lighting.FogParams.W > 0 && _lighting.FogParams.Z > 0;
        int slot = (flat ? 1 : 0) + (expFog ? 2 : 0);
        if (_compiled[slot]) return _programs[slot];
        _compiled[slot] = true;
        var header = ShaderSources.Header(instanced: false, flat, unlit: false, points: false, textured: false, expFog);
        var p = new ShaderProgram(header + ShaderSources.BakedVertex, header + ShaderSources.MeshFragment, instanced: false);
        // The baked vertex arrays feed fixed attribute slots; a driver that put them elsewhere gets the live shader.
        if (!p.Valid || p.AttributeLoc("vertexPosition") != BakedMeshGpu.PositionAttribute || p.AttributeLoc("vertexColor") != BakedMeshGpu.ColorAttribute)
        {
            p.Unload();
            Console.Error.WriteLine($"{AppName}: the baked-light shader is unavailable; static batches are shaded live.");
            return null;
        }
        if (_lighting != null) p.SetFrame(_lighting);
        return _programs[slot] = p;
    }

    /// <summary>
    /// Makes the bake's buffers fit <paramref name="mesh"/>, a batch of the scene whether in
    /// view or not: the biggest batch, first seen in flight, then bakes without garbage.
    /// </summary>
    public void Reserve(Mesh mesh)
    {
        if (Bake) _job.Reserve(mesh);
    }

    /// <summary>Releases the baked copies of batches destroyed or switched off for a while; call now and then.</summary>
    public void Prune(long frame)
    {
        _stale.Clear();
        foreach (var (r, e) in _entries)
            // A live batch out of view keeps its copy: flying back over it must not stall on a bake.
            if (r.IsDestroyed || (frame - e.LastUsed > UnusedFramesBeforeRelease && !r.IsActiveAndEnabled)) _stale.Add(r);
        foreach (var r in _stale)
        {
            var e = _entries[r];
            e.Full?.Dispose();
            e.Low?.Dispose();
            e.Full = e.Low = null;
            _entries.Remove(r);
            _spare.Push(e);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) { e.Full?.Dispose(); e.Low?.Dispose(); }
        _entries.Clear();
        foreach (var p in _programs) p?.Unload();
        Array.Clear(_programs);
        Array.Clear(_compiled);
    }
}
