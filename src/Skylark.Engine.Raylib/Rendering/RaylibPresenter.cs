using System.Numerics;
using Raylib_cs;
using Skylark.Engine.Ui;
using RlColor = Raylib_cs.Color;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Draws the scene with raylib from the first live <see cref="Camera"/>: the gradient sky,
/// opaque meshes (identical ones batched into instanced draws), static batches (see
/// <see cref="StaticBatch"/>), transparent meshes back to front, particles, then the UI
/// canvas. GPU copies of meshes and textures are cached by reference and Version. Needs an
/// open window: create it in the window host only, and dispose it before the window closes.
/// </summary>
/// <remarks>
/// Tuned for a software rasteriser, where every triangle that reaches the screen costs its
/// set-up on this thread: objects small on screen swap to their <see cref="Mesh.LowDetail"/>
/// stand-ins, static batches are lit once on the CPU, lamps are summed only by the draws they
/// reach, and the GL queue is flushed every few thousand triangles so the rasteriser's
/// threads fill pixels while this one goes on submitting.
/// </remarks>
public sealed unsafe class RaylibPresenter : IPresenter, IDisposable
{
    // Variant bits: flat shading 1, unlit 2, point lights 4 (lit only), texture 8, exp² fog 16
    // (lit only). Each variant compiles the first time something needs it.
    private const int LitShader = 0, LitFlatShader = 1, UnlitShader = 2, UnlitFlatShader = 3, WithPointLights = 4, Textured = 8, ExpFog = 16, ShaderVariants = 32;
    /// <summary>Runs of identical draws at least this long go out as one instanced draw.</summary>
    private const int MinInstancedRun = 3;

    // PERF: sorting a span with a comparer struct boxes it and makes a delegate every call;
    // one delegate each, made once, sorts without allocating.
    private static readonly Comparison<DrawItem> OpaqueOrder = new DrawItemOrder(false).Compare;
    private static readonly Comparison<DrawItem> TransparentOrder = new DrawItemOrder(true).Compare;

    private readonly GpuResources _gpu = new();
    private readonly BatchPainter _batchPainter = new();
    private string _appName = AppIdentity.Unnamed.Name;
    // The UI painter keeps the fonts, sprite textures and toast layout of this window, so it lives and dies with the presenter.
    private readonly UiPainter _uiPainter = new();
    private readonly FlushPacer _pacer = new(GlFlush.Flush) { Every = DefaultFlushEveryTriangles };
    private bool _blending = true;
    private readonly List<MeshRenderer> _batches = new(256); // room for every batch in view: turning to see more grew it in flight
    private readonly Func<int, ShaderProgram?> _liveProgram;
    private BakeLight _lastLight;
    private DetailRule _rule;
    private FogRange _fog;
    private Matrix4x4 _viewProjection;
    private readonly ShaderProgram?[] _shaders = new ShaderProgram?[ShaderVariants];
    private readonly ShaderProgram?[] _instancedShaders = new ShaderProgram?[ShaderVariants];
    private readonly bool[] _compiled = new bool[ShaderVariants * 2];
    private readonly SkyPainter _sky = new();
    private Raylib_cs.Material _material;
    private bool _ready;
    private long _frame;

    private readonly FrameLighting _lighting = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<InstancedProps> _props = new();
    private readonly List<ParticleSystem> _particles = new(64); // room ahead: a burst first shown in flight grew it there
    private readonly List<Light> _pointLights = new(32);
    private readonly Light?[] _chosen = new Light?[Light.MaxPointLights];
    private readonly float[] _chosenScores = new float[Light.MaxPointLights];
    private readonly Dictionary<ParticleSystem, ParticleBuffer> _particleBuffers = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<ParticleSystem> _staleParticles = new();
    // Sized past the materials any view holds: more of them in view than ever before must not grow it in flight.
    private readonly Dictionary<Material, int> _materialIds = new(256, ReferenceEqualityComparer.Instance);
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount, _transparentCount;
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private RenderStats _stats;
    private Matrix4x4[] _lowInstanceBuffer = new Matrix4x4[64];

    /// <summary>
    /// Triangles between two flushes of the GL queue, by default (see <see cref="FlushEveryTriangles"/>):
    /// none. Each flush makes the rasteriser's threads meet and start a new pass over the
    /// frame's tiles; with the frame's few tens of thousands of triangles the one flush after
    /// the sky (<see cref="FlushAfterSky"/>) pipelines as well, and on a busy machine, where
    /// every meeting waits for a thread to be scheduled, several cost more than they overlap.
    /// </summary>
    public const int DefaultFlushEveryTriangles = 0;

    public RaylibPresenter() => _liveProgram = variant => Program(variant, instanced: false);

    /// <summary>Batch identical opaque draws into instanced draws (on by default; off to compare).</summary>
    public bool AutoInstancing { get; set; } = true;

    /// <summary>Light static batches once on the CPU instead of per vertex every frame (on by default; off to compare).</summary>
    public bool BakeStaticLighting
    {
        get => _batchPainter.Bake;
        set => _batchPainter.Bake = value;
    }

    /// <summary>
    /// Draw opaque surfaces with blending switched off (on by default; off to compare): they
    /// replace what is under them, and blending would read every pixel back for nothing.
    /// Surfaces whose texture has see-through texels still blend.
    /// </summary>
    public bool OpaqueWithoutBlending { get; set; } = true;

    /// <summary>
    /// Flush the GL queue once after the opaque meshes and the sky when static batches or
    /// instanced props follow (on by default), so the rasteriser fills the first half of the
    /// frame while the rest is sent.
    /// </summary>
    public bool FlushAfterSky { get; set; } = true;

    /// <summary>Swap small objects to their low-detail stand-ins (on by default; off to compare).</summary>
    public bool UseLowDetail { get; set; } = true;

    /// <summary>
    /// Flush the GL queue after every this many triangles, so a software rasteriser works on
    /// the first draws of a frame while the rest are still being sent; 0 flushes only at the
    /// end of the frame.
    /// </summary>
    public int FlushEveryTriangles
    {
        get => _pacer.Every;
        set => _pacer.Every = Math.Max(0, value);
    }

    /// <summary>What the last presented frame cost.</summary>
    public RenderStats LastFrame => _stats;

    public void Present(Runtime rt)
    {
        // Shaders compile while presenting; their warnings speak in the game's name.
        _appName = _batchPainter.AppName = rt.Options.App.Name;
        EnsureReady();
        _frame++;
        _stats = default;
        _pacer.BeginFrame();
        var rs = rt.Render;
        var preset = QualityPreset.For(rs);
        GlClear.All(ToRl(rs.ClearColor));

        Gather(rt, out var camera, out var sun);
        if (camera != null && !rs.SceneCovered)
        {
            int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
            var ct = camera.Transform;
            var camPos = ct.Position;
            var camRot = ct.Rotation;
            float near = Math.Max(0.01f, camera.Near);
            float far = FogRange.DrawnFar(camera, preset);
            float aspect = w / (float)h;
            var view = Handedness.ViewMatrix(camPos, camRot);
            var proj = CameraMath.Perspective(camera.FieldOfView, aspect, near, far);
            var frustum = Frustum.FromViewProjection(view * proj);

            PrepareLighting(rs, preset, sun, camPos, far);
            // Baking waits for the light to hold still for a frame: a sun that moves every frame is shaded live.
            var light = BakeLight.From(_lighting);
            _batchPainter.BeginFrame(_lighting, light == _lastLight, _gpu);
            _lastLight = light;
            _viewProjection = view * proj;
            var viewRl = Handedness.ToColumnVectorLayout(view);
            var projRl = Handedness.ToColumnVectorLayout(proj);

            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(projRl);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(viewRl);
            Rlgl.EnableDepthTest();

            foreach (var s in _shaders) s?.SetFrame(_lighting);
            foreach (var s in _instancedShaders) s?.SetFrame(_lighting);

            // Objects smaller on screen than the preset's limit are skipped, and small ones take
            // their stand-ins: far props cost triangles, not looks.
            // Static batches past the depth where the fog is total are left out as well: they would
            // come out in the fog's colour over ground of the same colour.
            _rule = new DetailRule(camPos, DetailRule.PixelScaleFor(h, camera.FieldOfView), preset.MinScreenPixels, UseLowDetail ? preset.LowDetailPixels : 0f)
                .WithFog(ct.Forward, _fog);
            CollectDraws(frustum);
            SetBlending(!OpaqueWithoutBlending);
            DrawOpaque();
            if (rs.Sky != null && camera.DrawsSky)
            {
                // The sky writes no depth, so what comes after it still covers it; drawing it
                // before the heavy batches and flushing lets the rasteriser fill it meanwhile.
                // It is opaque too, and leaves blending as it found it.
                SetBlending(!OpaqueWithoutBlending);
                _sky.Draw(rs.Sky, rs, ct, camera.FieldOfView, aspect, _lighting, viewRl, projRl, _gpu.SoftDisc, view * proj, _blending);
                _stats.DrawCalls += 2;
                if (FlushAfterSky && (_batches.Count > 0 || _props.Count > 0)) GlFlush.Flush();
            }
            DrawStaticBatches(frustum);
            DrawInstancedProps(frustum, transparentPass: false);
            SetBlending(true);
            DrawTransparent();
            DrawInstancedProps(frustum, transparentPass: true);
            DrawParticles(frustum, ct.Right, ct.Up, camPos);

            Raylib.EndMode3D(); // flushes, pops the projection pushed above, disables depth
        }

        // A picture the game asked for is read back here, after the scene and before any canvas.
        if (rs.TakeCapture() is { } capture)
            capture.Finish(Hosting.Window.WindowHost.SaveScreenshot(capture.Path, out var why) ? null : why ?? "the picture could not be written");

        SetBlending(true);
        _uiPainter.Paint(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        if (rt.Scenes.Waiting is { } waiting) MakeAhead(waiting);
        if (_frame % 300 == 0) Prune();
    }

    /// <summary>Milliseconds of GPU uploads one <see cref="Prepare"/> call may spend (it makes at least one copy).</summary>
    public double PrepareBudgetMs { get; set; } = 6;

    /// <summary>
    /// Makes ahead what the next <see cref="Present"/> of <paramref name="rt"/> draws, without
    /// drawing: the GPU copies of the meshes and textures its camera sees, the programs they use,
    /// and the light bakes of every static batch (these in the background). Each call spends up to
    /// <see cref="PrepareBudgetMs"/> of uploads; true once nothing is left. A loading screen calls
    /// it once a frame after drawing itself, so the first frame of what it hides costs a frame.
    /// Main thread, window open, between BeginDrawing and EndDrawing or outside them.
    /// </summary>
    public bool Prepare(Runtime rt)
    {
        EnsureReady();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool Spent() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= PrepareBudgetMs;
        var rs = rt.Render;
        var preset = QualityPreset.For(rs);
        Gather(rt, out var camera, out var sun);
        if (camera == null) return true;
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var ct = camera.Transform;
        var camPos = ct.Position;
        float near = Math.Max(0.01f, camera.Near);
        float far = Math.Max(near * 2, camera.Far * preset.DrawDistanceScale);
        var view = Handedness.ViewMatrix(camPos, ct.Rotation);
        var proj = CameraMath.Perspective(camera.FieldOfView, w / (float)h, near, far);
        var frustum = Frustum.FromViewProjection(view * proj);
        PrepareLighting(rs, preset, sun, camPos, far);
        var light = BakeLight.From(_lighting);
        _batchPainter.BeginFrame(_lighting, light == _lastLight, _gpu);
        // The first frame then finds the light held still and its bakes good.
        _lastLight = light;
        var rule = new DetailRule(camPos, DetailRule.PixelScaleFor(h, camera.FieldOfView), preset.MinScreenPixels, UseLowDetail ? preset.LowDetailPixels : 0f);
        bool ready = true;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0) continue;
            r.GetWorld(out var world, out var min, out var max);
            var color = r.EffectiveColor;
            if (mesh.Batch != null && color.A >= 0.999f)
            {
                // Every batch, in view or not: the flight goes over all of them.
                _batchPainter.Reserve(mesh);
                if (!_batchPainter.Prepare(r, _frame)) ready = false;
                if (!_gpu.Has(r.EffectiveTexture)) ready &= !Spent() && Made(r.EffectiveTexture);
                continue;
            }
            var level = frustum.Intersects(min, max) ? rule.ForMesh(mesh, world) : DetailLevel.Hidden;
            if (level == DetailLevel.Hidden) continue;
            if (level == DetailLevel.Low) mesh = mesh.LowDetail!;
            var texture = r.EffectiveTexture;
            int shader = ShaderFor(r.Material, texture, _lighting.LampsReach(min, max));
            Program(shader, instanced: false);
            Program(shader, instanced: true);
            if (!_gpu.Has(mesh)) ready &= !Spent() && Made(mesh);
            if (!_gpu.Has(texture)) ready &= !Spent() && Made(texture);
        }
        for (int i = 0; i < _props.Count; i++)
        {
            var p = _props[i];
            if (p.Mesh is not { } mesh || p.Count == 0 || mesh.TriangleCount == 0) continue;
            Program(ShaderFor(p.Material, p.Material?.MainTexture, lamps: false), instanced: true);
            if (!_gpu.Has(mesh)) ready &= !Spent() && Made(mesh);
            if (mesh.LowDetail is { } low && !_gpu.Has(low)) ready &= !Spent() && Made(low);
            if (!_gpu.Has(p.Material?.MainTexture)) ready &= !Spent() && Made(p.Material?.MainTexture);
        }
        return ready;
    }

    /// <summary>Milliseconds a frame may spend on the GPU copies of a scene built behind a loading screen.</summary>
    public double WaitingBudgetMs { get; set; } = 3;

    // The scene waiting to be let in whose GPU copies are all made, and the objects walked meanwhile.
    private Scene? _madeAhead;
    private readonly Stack<SceneObject> _walk = new();

    /// <summary>
    /// Makes, a few milliseconds a frame, the GPU copies of the meshes and textures of a scene a
    /// load has built and not yet let in, so its first frame finds them made. Its static batches
    /// are baked (in the background) for the light of the frames drawn meanwhile: the scene's own
    /// is set only once it starts, and is most often the same (a level again, the next level);
    /// where it is not, they are baked again and shaded live meanwhile.
    /// </summary>
    private void MakeAhead(Scene scene)
    {
        if (ReferenceEquals(scene, _madeAhead)) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // Under a loading screen no frame draws the world, whose start would take the last bake.
        _batchPainter.Land(_gpu);
        bool made = true;
        _walk.Clear();
        foreach (var root in scene.Roots) _walk.Push(root);
        while (_walk.TryPop(out var o))
        {
            // Nothing of a scene not yet let in is active in the hierarchy; what is switched on shows once it is.
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            foreach (var child in o.Children) _walk.Push(child);
            foreach (var c in o.Components)
            {
                if (!c.Enabled) continue;
                Mesh? mesh = null;
                Texture? texture = null;
                switch (c)
                {
                    case MeshRenderer { Mesh.Batch: not null } batch:
                        if (batch.EffectiveColor.A >= 0.999f && _lighting.SunColor + _lighting.Ambient != Vector3.Zero)
                        {
                            _batchPainter.Reserve(batch.Mesh!);
                            made &= _batchPainter.Prepare(batch, _frame);
                        }
                        continue;
                    case MeshRenderer mr: mesh = mr.Mesh; texture = mr.EffectiveTexture; break;
                    case InstancedProps ip: mesh = ip.Mesh; texture = ip.Material?.MainTexture; break;
                    case ParticleSystem ps: ParticleBufferAhead(ps); continue;
                }
                if (mesh == null && texture == null) continue;
                if ((mesh == null || (_gpu.Has(mesh) && (mesh.LowDetail == null || _gpu.Has(mesh.LowDetail)))) && _gpu.Has(texture)) continue;
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= WaitingBudgetMs) return;
                if (mesh != null && mesh.TriangleCount > 0)
                {
                    _gpu.Get(mesh, _frame);
                    if (mesh.LowDetail is { } low) _gpu.Get(low, _frame);
                }
                if (texture != null) _gpu.Get(texture, _frame);
            }
        }
        if (made) _madeAhead = scene;
    }

    private bool Made(Mesh mesh)
    {
        _gpu.Get(mesh, _frame);
        return true;
    }

    private bool Made(Texture? texture)
    {
        _gpu.Get(texture, _frame);
        return true;
    }

    private void EnsureReady()
    {
        if (_ready) return;
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the raylib presenter needs an open window");
        _gpu.Init();
        _material = Raylib.LoadMaterialDefault();
        _ready = true;
    }

    /// <summary>The program for a variant, compiled (and given this frame's lights) on first use; null if it failed.</summary>
    private ShaderProgram? Program(int variant, bool instanced)
    {
        var table = instanced ? _instancedShaders : _shaders;
        int slot = variant + (instanced ? ShaderVariants : 0);
        if (_compiled[slot]) return table[variant];
        _compiled[slot] = true;
        bool flat = (variant & LitFlatShader) != 0, unlit = (variant & UnlitShader) != 0;
        bool points = (variant & WithPointLights) != 0, textured = (variant & Textured) != 0, expFog = (variant & ExpFog) != 0;
        var header = ShaderSources.Header(instanced, flat, unlit, points, textured, expFog);
        var p = Compile(header + ShaderSources.MeshVertex, header + ShaderSources.MeshFragment, instanced);
        p?.SetFrame(_lighting);
        return table[variant] = p;
    }

    private ShaderProgram? Compile(string vs, string fs, bool instanced)
    {
        var p = new ShaderProgram(vs, fs, instanced);
        if (p.Valid) return p;
        Console.Error.WriteLine($"{_appName}: a shader failed to compile; those objects draw with raylib's plain shader.");
        return null;
    }

    private void Gather(Runtime rt, out Camera? camera, out Light? sun)
    {
        // PERF: one pass over the component list, sorted into reused lists; nothing allocated.
        camera = null;
        sun = null;
        _renderers.Clear();
        _batches.Clear();
        _props.Clear();
        _particles.Clear();
        _pointLights.Clear();
        var all = rt.AllComponents;
        // Room for every component in each list: more of them switched on than ever before (a
        // cut-scene's objects, a checkpoint's ring) grew a list in flight. This only grows when
        // the scene itself gets more components, which allocates anyway.
        _renderers.EnsureCapacity(all.Count);
        _props.EnsureCapacity(all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled)
            {
                // A system under an object switched off (a reach point's flare) too: made when it
                // is switched on, its buffer was garbage and an upload in flight.
                if (c is ParticleSystem off && off.Enabled) ParticleBufferAhead(off);
                continue;
            }
            switch (c)
            {
                case MeshRenderer mr: _renderers.Add(mr); break;
                case InstancedProps ip: _props.Add(ip); break;
                case ParticleSystem ps:
                    if (ps.AliveCount > 0) _particles.Add(ps);
                    else ParticleBufferAhead(ps);
                    break;
                case Light l:
                    if (l.Type == LightType.Directional) sun ??= l;
                    else _pointLights.Add(l);
                    break;
                case Camera cam: camera ??= cam; break;
            }
        }
    }

    private void PrepareLighting(RenderSettings rs, QualityPreset preset, Light? sun, Vector3 camPos, float far)
    {
        var l = _lighting;
        l.ViewPosition = camPos;
        if (sun != null)
        {
            l.SunDirection = Vectors.Normalized(sun.Direction);
            if (l.SunDirection == Vector3.Zero) l.SunDirection = -Vector3.UnitY;
            l.SunColor = Rgb(sun.Color) * sun.Intensity;
        }
        else l.SunColor = Vector3.Zero;
        l.Ambient = Rgb(rs.AmbientColor) * rs.AmbientIntensity;
        // Fog never ends beyond the draw distance, so nothing pops in at the far plane; the
        // quality preset draws it nearer or farther than the scene's own distances.
        var fog = FogRange.For(rs, preset, far);
        l.FogParams = fog.ShaderParams;
        _fog = fog;
        l.FogColor = Rgb(rs.FogColor);

        // The nearest lamps (counting their reach) win the few shader slots; kept sorted, best first.
        int slots = Math.Min(preset.MaxPointLights, Light.MaxPointLights);
        int n = 0;
        for (int i = 0; i < _pointLights.Count; i++)
        {
            var pl = _pointLights[i];
            if (pl.Intensity <= 0 || pl.Range <= 0 || slots == 0) continue;
            float score = Vector3.Distance(pl.Transform.Position, camPos) - pl.Range;
            if (n == slots && score >= _chosenScores[n - 1]) continue;
            int at = n < slots ? n++ : n - 1;
            while (at > 0 && _chosenScores[at - 1] > score)
            {
                _chosen[at] = _chosen[at - 1];
                _chosenScores[at] = _chosenScores[at - 1];
                at--;
            }
            _chosen[at] = pl;
            _chosenScores[at] = score;
        }
        l.PointCount = n;
        for (int i = 0; i < n; i++)
        {
            var pl = _chosen[i]!;
            l.PointPositions[i] = pl.Transform.Position;
            l.PointColors[i] = Rgb(pl.Color) * pl.Intensity;
            l.PointRanges[i] = pl.Range;
        }
        Array.Clear(_chosen);
    }

    private void CollectDraws(in Frustum frustum)
    {
        _opaqueCount = _transparentCount = 0;
        _materialIds.Clear();
        var camPos = _rule.Camera;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0) continue;
            _stats.Objects++;
            r.GetWorld(out var world, out var min, out var max);
            var color = r.EffectiveColor;
            if (mesh.Batch != null && color.A >= 0.999f)
            {
                // Static batches pick their own squares and detail (see DrawStaticBatches);
                // in view or not, the bake's buffers are made to fit them from the start.
                _batchPainter.Reserve(mesh);
                if (!frustum.Intersects(min, max)) _stats.Culled++;
                else _batches.Add(r);
                continue;
            }
            var level = frustum.Intersects(min, max) ? _rule.ForMesh(mesh, world) : DetailLevel.Hidden;
            if (level == DetailLevel.Hidden) { _stats.Culled++; continue; }
            if (level == DetailLevel.Low)
            {
                mesh = mesh.LowDetail!;
                _stats.LowDetail++;
                _stats.LowDetailTriangles += mesh.TriangleCount;
            }
            var mat = r.Material;
            var texture = r.EffectiveTexture;
            var item = new DrawItem
            {
                Mesh = _gpu.Get(mesh, _frame),
                Material = mat,
                Texture = _gpu.Get(texture, _frame),
                SeeThrough = !_gpu.IsOpaque(texture),
                Color = color,
                ColorKey = Pack(color),
                World = world,
                Shader = ShaderFor(mat, r.EffectiveTexture, _lighting.LampsReach(min, max)),
                DoubleSided = mat?.DoubleSided ?? false,
                Vertices = mesh.VertexCount,
            };
            if (color.A < 0.999f)
            {
                item.Distance = Vector3.DistanceSquared((min + max) * 0.5f, camPos);
                Push(ref _transparent, ref _transparentCount, item);
            }
            else
            {
                item.SortKey = ((long)item.Shader << 59) | ((item.DoubleSided ? 1L : 0L) << 58) | ((long)(MaterialId(mat) & 0xFFFF) << 40)
                    | ((long)(item.Mesh.SortId & 0xFFFFF) << 20) | (item.Texture.Id & 0xFFFFF);
                Push(ref _opaque, ref _opaqueCount, item);
            }
        }
    }

    private void DrawStaticBatches(in Frustum frustum)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var r = _batches[i];
            var mat = r.Material;
            var tex = r.EffectiveTexture;
            _gpu.Get(tex, _frame);
            SetBlending(!OpaqueWithoutBlending || !_gpu.IsOpaque(tex));
            _batchPainter.Draw(r, ShaderFor(mat, tex, lamps: false), ShaderFor(mat, tex, lamps: true), _liveProgram, frustum, _rule, _viewProjection,
                _gpu, _material, _frame, _pacer, ref _stats);
        }
    }

    private int MaterialId(Material? m)
    {
        if (m == null) return 0;
        if (!_materialIds.TryGetValue(m, out int id)) _materialIds[m] = id = _materialIds.Count + 1;
        return id;
    }

    private static void Push(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    private int ShaderFor(Material? m, Texture? texture, bool lamps)
    {
        int v = texture != null ? Textured : 0;
        if (m != null && m.Unlit) return v | (m.FlatShading ? UnlitFlatShader : UnlitShader);
        // Only the exp² fog needs its exp per pixel; the frame's fog says which kind it is.
        if (_fog.On && _fog.Density > 0) v |= ExpFog;
        if (m == null) return v | LitShader | (lamps ? WithPointLights : 0);
        return v | (m.FlatShading ? LitFlatShader : LitShader) | (lamps ? WithPointLights : 0);
    }

    private void DrawOpaque()
    {
        var items = _opaque.AsSpan(0, _opaqueCount);
        items.Sort(OpaqueOrder);
        int i = 0;
        while (i < items.Length)
        {
            int run = 1;
            if (AutoInstancing)
                while (i + run < items.Length && items[i].SameBatch(items[i + run])) run++;
            ref var first = ref items[i];
            if (run >= MinInstancedRun && Program(first.Shader, instanced: true) != null)
            {
                EnsureInstanceBuffer(run);
                for (int k = 0; k < run; k++) _instanceBuffer[k] = Handedness.ToColumnVectorLayout(items[i + k].World);
                SetBlending(!OpaqueWithoutBlending || first.SeeThrough);
                DrawInstanced(first.Mesh, first.Material, first.Texture, first.Color, first.Shader, first.DoubleSided, run);
            }
            else
            {
                for (int k = 0; k < run; k++)
                {
                    SetBlending(!OpaqueWithoutBlending || items[i + k].SeeThrough);
                    DrawSingle(items[i + k]);
                }
            }
            i += run;
        }
    }

    private void DrawTransparent()
    {
        var items = _transparent.AsSpan(0, _transparentCount);
        if (items.Length == 0) return;
        items.Sort(TransparentOrder);
        Rlgl.DisableDepthMask();
        foreach (ref var it in items) DrawSingle(it);
        Rlgl.EnableDepthMask();
    }

    private void DrawSingle(in DrawItem it)
    {
        var program = Program(it.Shader, instanced: false);
        SetMaterial(program, it.Material, it.Texture, it.Color);
        if (it.DoubleSided) Rlgl.DisableBackfaceCulling();
        var world = Handedness.ToColumnVectorLayout(it.World);
        foreach (var part in it.Mesh.Parts) Raylib.DrawMesh(part, _material, world);
        if (it.DoubleSided) Rlgl.EnableBackfaceCulling();
        _stats.DrawCalls += it.Mesh.Parts.Length;
        _stats.Vertices += it.Vertices;
        _stats.Triangles += it.Mesh.TriangleCount;
        _pacer.Sent(it.Mesh.TriangleCount);
    }

    private void DrawInstanced(GpuMesh mesh, Material? mat, Texture2D tex, Color color, int shader, bool doubleSided, int count) =>
        DrawInstanced(mesh, mat, tex, color, shader, doubleSided, count, _instanceBuffer);

    private void DrawInstanced(GpuMesh mesh, Material? mat, Texture2D tex, Color color, int shader, bool doubleSided, int count, Matrix4x4[] instances)
    {
        var program = Program(shader, instanced: true)!;
        SetMaterial(program, mat, tex, color);
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* transforms = instances)
        {
            foreach (var part in mesh.Parts)
            {
                Raylib.DrawMeshInstanced(part, _material, transforms, count);
                // The instance attributes stay switched on in the mesh's vertex array; switch
                // them off so a plain draw of the same mesh doesn't read a freed buffer.
                Rlgl.EnableVertexArray(part.VaoId);
                for (uint k = 0; k < 4; k++) Rlgl.DisableVertexAttribute(ShaderProgram.InstanceAttributeLocation + k);
                Rlgl.DisableVertexArray();
            }
        }
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        _stats.DrawCalls += mesh.Parts.Length;
        _stats.InstancedDraws += mesh.Parts.Length;
        _stats.Vertices += (long)mesh.VertexCount * count;
        _stats.Triangles += (long)mesh.TriangleCount * count;
        _pacer.Sent((long)mesh.TriangleCount * count);
    }

    private void SetMaterial(ShaderProgram? program, Material? mat, Texture2D tex, Color color)
    {
        _material.Shader = program?.Shader ?? new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        program?.SetEmission(mat == null ? Vector3.Zero : Rgb(mat.Emission));
    }

    private void DrawInstancedProps(in Frustum frustum, bool transparentPass)
    {
        for (int i = 0; i < _props.Count; i++)
        {
            var p = _props[i];
            var mesh = p.Mesh;
            if (mesh == null || p.Count == 0 || mesh.TriangleCount == 0) continue;
            var color = p.EffectiveColor;
            if ((color.A < 0.999f) != transparentPass) continue;
            var toWorld = p.Transform.LocalToWorld;
            var (lmin, lmax) = p.LocalBounds;
            Frustum.TransformBounds(lmin, lmax, toWorld, out var gmin, out var gmax);
            _stats.Objects += p.Count;
            if (!frustum.Intersects(gmin, gmax)) { _stats.Culled += p.Count; continue; }
            var instances = p.Instances;
            EnsureInstanceBuffer(instances.Count);
            var low = mesh.LowDetail;
            if (low != null && _lowInstanceBuffer.Length < instances.Count) Array.Resize(ref _lowInstanceBuffer, Math.Max(instances.Count, _lowInstanceBuffer.Length * 2));
            int n = 0, nLow = 0;
            for (int k = 0; k < instances.Count; k++)
            {
                var world = instances[k] * toWorld;
                Frustum.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, world, out var a, out var b);
                var level = frustum.Intersects(a, b) ? _rule.ForMesh(mesh, world) : DetailLevel.Hidden;
                if (level == DetailLevel.Hidden) { _stats.Culled++; continue; }
                if (level == DetailLevel.Low) _lowInstanceBuffer[nLow++] = Handedness.ToColumnVectorLayout(world);
                else _instanceBuffer[n++] = Handedness.ToColumnVectorLayout(world);
            }
            _stats.LowDetail += nLow;
            if (nLow > 0) _stats.LowDetailTriangles += (long)low!.TriangleCount * nLow;
            if (n + nLow == 0) continue;
            var mat = p.Material;
            int shader = ShaderFor(mat, mat?.MainTexture, _lighting.LampsReach(gmin, gmax));
            var tex = _gpu.Get(mat?.MainTexture, _frame);
            if (!transparentPass) SetBlending(!OpaqueWithoutBlending || !_gpu.IsOpaque(mat?.MainTexture));
            if (transparentPass) Rlgl.DisableDepthMask();
            if (n > 0) DrawProps(_gpu.Get(mesh, _frame), mat, tex, color, shader, n, _instanceBuffer);
            if (nLow > 0) DrawProps(_gpu.Get(low!, _frame), mat, tex, color, shader, nLow, _lowInstanceBuffer);
            if (transparentPass) Rlgl.EnableDepthMask();
        }
    }

    private void DrawProps(GpuMesh gpu, Material? mat, Texture2D tex, Color color, int shader, int count, Matrix4x4[] instances)
    {
        if (Program(shader, instanced: true) != null)
            DrawInstanced(gpu, mat, tex, color, shader, mat?.DoubleSided ?? false, count, instances);
        else
            for (int k = 0; k < count; k++)
                DrawSingle(new DrawItem { Mesh = gpu, Material = mat, Texture = tex, Color = color, World = Matrix4x4.Transpose(instances[k]), Shader = shader, Vertices = gpu.VertexCount });
    }

    /// <summary>Switches blending on or off, only when it changes (GL state, main thread).</summary>
    private void SetBlending(bool on)
    {
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private void EnsureInstanceBuffer(int count)
    {
        if (_instanceBuffer.Length < count) Array.Resize(ref _instanceBuffer, Math.Max(count, _instanceBuffer.Length * 2));
    }

    private void DrawParticles(in Frustum frustum, Vector3 right, Vector3 up, Vector3 camPos)
    {
        if (_particles.Count == 0) return;
        var program = Program(UnlitShader | Textured, instanced: false);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _particles.Count; i++)
        {
            var ps = _particles[i];
            var buf = ParticleBufferFor(ps);
            buf.LastUsedFrame = _frame;
            int n = buf.Fill(ps, right, up, camPos, out var min, out var max);
            if (n == 0 || !frustum.Intersects(min, max)) continue;
            SetMaterial(program, null, ps.Texture != null ? _gpu.Get(ps.Texture, _frame) : _gpu.SoftDisc, Color.White);
            if (ps.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            buf.Draw(_material, n);
            if (ps.Additive) Raylib.EndBlendMode();
            _stats.DrawCalls++;
            _stats.Particles += n;
            _stats.Vertices += n * 4;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private ParticleBuffer ParticleBufferFor(ParticleSystem ps)
    {
        int capacity = Math.Min(ps.MaxParticles, 16383);
        if (!_particleBuffers.TryGetValue(ps, out var buf) || buf.Capacity < Math.Min(ps.AliveCount, capacity))
        {
            buf?.Dispose();
            _particleBuffers[ps] = buf = new ParticleBuffer(capacity);
        }
        return buf;
    }

    /// <summary>
    /// The buffer of a system that is on but has nothing to show yet (a ring's burst, a splash),
    /// made while the scene loads or once the system is switched on: made when it first emitted,
    /// it was garbage and an upload in flight, at a checkpoint.
    /// </summary>
    private void ParticleBufferAhead(ParticleSystem ps)
    {
        if (ps.MaxParticles > 0 && !_particleBuffers.ContainsKey(ps)) ParticleBufferFor(ps);
    }

    private void Prune()
    {
        _gpu.Prune(_frame);
        _batchPainter.Prune(_frame);
        _staleParticles.Clear();
        foreach (var (ps, buf) in _particleBuffers)
            // A live system keeps its buffer however long it was out of sight: a ring's burst,
            // shown a few seconds at each ring, would otherwise build and upload a new one
            // (a slow frame and garbage) after every longer gap. The scene's end destroys them.
            if (ps.IsDestroyed) _staleParticles.Add(ps);
        foreach (var ps in _staleParticles) { _particleBuffers[ps].Dispose(); _particleBuffers.Remove(ps); }
    }

    private static uint Pack(Color c) => (uint)c.R8 << 24 | (uint)c.G8 << 16 | (uint)c.B8 << 8 | c.A8;
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Releases every GPU resource this presenter made; call before closing the window.</summary>
    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        foreach (var b in _particleBuffers.Values) b.Dispose();
        _particleBuffers.Clear();
        _batchPainter.Dispose();
        _uiPainter.Dispose();
        _gpu.Dispose();
        foreach (var s in _shaders) s?.Unload();
        foreach (var s in _instancedShaders) s?.Unload();
        // The material's maps point at our (now freed) textures and shader; free only its map array.
        Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
