using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>
/// GPU copies of meshes and textures, keyed by the CPU object and rebuilt when its Version
/// changes. Entries nobody drew for a while are released, so scenes that regenerate their
/// geometry on every load don't fill the GPU. Main thread only, and only with a window open.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // A minute: long enough that ground flown away from and back over (a terrain patch's
    // detail levels, a forest) is still there, short enough that a reloaded scene's old
    // geometry goes soon.
    private const int UnusedFramesBeforeRelease = 3600;

    // Sized for a level's worth of meshes, and copies released are kept for the next upload:
    // ground flown over for the first time comes onto the GPU without making garbage.
    private const int MeshesExpected = 1024, SpareCopies = 128;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(MeshesExpected, ReferenceEqualityComparer.Instance);
    private readonly Stack<GpuMesh> _spare = new(SpareCopies);
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version, long LastUsed, bool Opaque)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _staleMeshes = new();
    private readonly List<Texture> _staleTextures = new();
    private int _nextSortId;

    public Texture2D White { get; private set; }
    public Texture2D SoftDisc { get; private set; }

    public void Init()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SoftDisc = Upload(TextureBuilder.SoftDisc(64));
        for (int i = 0; i < SpareCopies; i++) _spare.Push(new GpuMesh { Parts = new Raylib_cs.Mesh[1] });
    }

    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            if (g.Version == mesh.Version) { g.LastUsedFrame = frame; return g; }
            Unload(g);
            _meshes.Remove(mesh);
            _spare.Push(g);
        }
        g = Upload(mesh, _spare.TryPop(out var spare) ? spare : new GpuMesh { Parts = [] });
        g.LastUsedFrame = frame;
        g.SortId = ++_nextSortId;
        _meshes[mesh] = g;
        return g;
    }

    /// <summary>Whether <paramref name="mesh"/>'s GPU copy is made and up to date.</summary>
    public bool Has(Mesh mesh) => _meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version;

    /// <summary>Whether <paramref name="texture"/>'s GPU copy is made and up to date (no texture needs none).</summary>
    public bool Has(Texture? texture) => texture == null || (_textures.TryGetValue(texture, out var t) && t.Version == texture.Version);

    /// <summary>Lets go of <paramref name="mesh"/>'s GPU copy now, unless it is to stay (<see cref="Mesh.KeepOnGpu"/>); the next draw of it makes a new one.</summary>
    public void Release(Mesh mesh)
    {
        if (mesh.KeepOnGpu || !_meshes.Remove(mesh, out var g)) return;
        Unload(g);
        _spare.Push(g);
    }

    public Texture2D Get(Texture? texture, long frame)
    {
        if (texture == null) return White;
        if (_textures.TryGetValue(texture, out var t))
        {
            if (t.Version == texture.Version)
            {
                if (t.LastUsed != frame) _textures[texture] = (t.Gpu, t.Version, frame, t.Opaque);
                return t.Gpu;
            }
            Raylib.UnloadTexture(t.Gpu);
        }
        var gpu = Upload(texture);
        _textures[texture] = (gpu, texture.Version, frame, AllOpaque(texture.Pixels));
        return gpu;
    }

    /// <summary>
    /// Whether every texel of <paramref name="texture"/> is fully opaque (no texture counts as
    /// opaque), so a surface wearing it can be drawn without blending. Learnt when its GPU copy
    /// is made: call after <see cref="Get(Texture?, long)"/> this frame.
    /// </summary>
    public bool IsOpaque(Texture? texture) =>
        texture == null || (_textures.TryGetValue(texture, out var t) && t.Version == texture.Version && t.Opaque);

    /// <summary>Whether every texel of RGBA8 pixels has full alpha.</summary>
    internal static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>Releases what hasn't been drawn for a while; call now and then, not every frame.</summary>
    public void Prune(long frame)
    {
        _staleMeshes.Clear();
        foreach (var (m, g) in _meshes) if (!m.KeepOnGpu && frame - g.LastUsedFrame > UnusedFramesBeforeRelease) _staleMeshes.Add(m);
        foreach (var m in _staleMeshes) { var g = _meshes[m]; Unload(g); _meshes.Remove(m); _spare.Push(g); }
        _staleTextures.Clear();
        foreach (var (t, e) in _textures) if (frame - e.LastUsed > UnusedFramesBeforeRelease) _staleTextures.Add(t);
        foreach (var t in _staleTextures) { Raylib.UnloadTexture(_textures[t].Gpu); _textures.Remove(t); }
    }

    /// <summary>Uploads <paramref name="mesh"/> into <paramref name="into"/> (a spare copy, or a new one), whose parts array is reused when it fits.</summary>
    private static GpuMesh Upload(Mesh mesh, GpuMesh into)
    {
        if (mesh.VertexCount <= MeshBuilder.MaxVerticesPerMesh)
        {
            if (into.Parts.Length != 1) into.Parts = new Raylib_cs.Mesh[1];
            into.Parts[0] = UploadPiece(mesh);
        }
        else
        {
            var pieces = MeshBuilder.SplitForGpu(mesh);
            if (into.Parts.Length != pieces.Length) into.Parts = new Raylib_cs.Mesh[pieces.Length];
            for (int i = 0; i < pieces.Length; i++) into.Parts[i] = UploadPiece(pieces[i]);
        }
        into.Version = mesh.Version;
        into.VertexCount = mesh.VertexCount;
        into.TriangleCount = mesh.TriangleCount;
        return into;
    }

    private static Raylib_cs.Mesh UploadPiece(Mesh m)
    {
        int n = m.VertexCount;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = m.TriangleCount };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var p = m.Vertices[i];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            var no = m.Normals[i];
            rm.Normals[i * 3] = no.X; rm.Normals[i * 3 + 1] = no.Y; rm.Normals[i * 3 + 2] = no.Z;
            var uv = m.Uvs[i];
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            // Always upload colours: a mesh without them would read whatever generic colour GL holds.
            var c = m.Colors?[i] ?? Color.White;
            rm.Colors[i * 4] = c.R8; rm.Colors[i * 4 + 1] = c.G8; rm.Colors[i * 4 + 2] = c.B8; rm.Colors[i * 4 + 3] = c.A8;
        }
        Handedness.FlipWinding(m.Indices, new Span<ushort>(rm.Indices, m.Indices.Length));
        Raylib.UploadMesh(ref rm, false);
        // The GPU has the vertices now. Keep only the indices: raylib draws indexed only while they're set.
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        Raylib.MemFree(rm.Colors); rm.Colors = null;
        return rm;
    }

    private static Texture2D Upload(Texture texture)
    {
        // The mipmaps come with the picture: asking the GL for them stalls a software rasteriser.
        var chain = MipChain.Build(texture.Pixels, texture.Width, texture.Height, 4, out int levels);
        fixed (byte* p = chain)
        {
            var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(t, texture.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            return t;
        }
    }

    private static void Unload(GpuMesh g)
    {
        foreach (var part in g.Parts) Raylib.UnloadMesh(part);
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        _meshes.Clear();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Gpu);
        _textures.Clear();
        if (SoftDisc.Id != 0) Raylib.UnloadTexture(SoftDisc);
        SoftDisc = default;
    }
}
