using System.Numerics;
using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>
/// A dynamic GPU mesh of quads that one particle system refills every frame, so all of its
/// particles go out in one draw. Quads are built facing the camera in world space.
/// </summary>
internal sealed unsafe class ParticleBuffer : IDisposable
{
    private Raylib_cs.Mesh _mesh;
    // What a fill writes before it goes up to the GPU, shared by every buffer (main thread
    // only, one fill at a time) and grown to the biggest: a system drawn for the first time
    // (a ring's sparks) makes only its GPU mesh, not megabytes of staging.
    private static float[] _positions = [];
    private static byte[] _colors = [];

    public ParticleBuffer(int capacity)
    {
        Capacity = capacity;
        if (_positions.Length < capacity * 4 * 3) _positions = new float[capacity * 4 * 3];
        if (_colors.Length < capacity * 4 * 4) _colors = new byte[capacity * 4 * 4];
        int verts = capacity * 4;
        _mesh = new Raylib_cs.Mesh { VertexCount = verts, TriangleCount = capacity * 2 };
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(verts * 2 * sizeof(float)));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4));
        _mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(capacity * 6 * sizeof(ushort)));
        for (int q = 0; q < capacity; q++)
        {
            float* uv = _mesh.TexCoords + q * 8;
            uv[0] = 0; uv[1] = 1; uv[2] = 1; uv[3] = 1; uv[4] = 1; uv[5] = 0; uv[6] = 0; uv[7] = 0;
            ushort* ix = _mesh.Indices + q * 6;
            ushort b = (ushort)(q * 4);
            ix[0] = b; ix[1] = (ushort)(b + 1); ix[2] = (ushort)(b + 2);
            ix[3] = b; ix[4] = (ushort)(b + 2); ix[5] = (ushort)(b + 3);
        }
        new Span<float>(_mesh.Vertices, verts * 3).Clear();
        new Span<byte>(_mesh.Colors, verts * 4).Clear();
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>Most quads this buffer holds; 16-bit indices cap it at 16383.</summary>
    public int Capacity { get; }
    public long LastUsedFrame;

    /// <summary>
    /// Writes the system's live particles as quads; returns how many were written and their
    /// world bounds. <paramref name="right"/> and <paramref name="up"/> are the camera's axes.
    /// </summary>
    public int Fill(ParticleSystem ps, Vector3 right, Vector3 up, Vector3 cameraPos, out Vector3 min, out Vector3 max)
    {
        var alive = ps.AliveParticles;
        int n = Math.Min(alive.Length, Capacity);
        bool local = ps.SimulationSpace == ParticleSpace.Local;
        var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        float stretch = ps.SpeedStretch;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref alive[i];
            ps.Evaluate(p, out var color, out float size);
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float h = size * 0.5f;
            Vector3 ax, ay;
            if (stretch > 0 && p.Velocity.LengthSquared() > 1e-6f)
            {
                // A streak: long side along the motion, short side across it facing the camera.
                var vel = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                var along = Vector3.Normalize(vel);
                var side = Vectors.Normalized(Vector3.Cross(along, cameraPos - pos));
                if (side == Vector3.Zero) side = right;
                ay = along * (h + vel.Length() * stretch * 0.5f);
                ax = side * h;
            }
            else
            {
                ax = right * h;
                ay = up * h;
            }
            int o = i * 12;
            Put(o, pos - ax - ay);
            Put(o + 3, pos + ax - ay);
            Put(o + 6, pos + ax + ay);
            Put(o + 9, pos - ax + ay);
            byte r = color.R8, g = color.G8, b = color.B8, a = color.A8;
            int c = i * 16;
            for (int k = 0; k < 4; k++) { _colors[c++] = r; _colors[c++] = g; _colors[c++] = b; _colors[c++] = a; }
            var ext = new Vector3(MathF.Max(ax.Length(), ay.Length()));
            min = Vector3.Min(min, pos - ext);
            max = Vector3.Max(max, pos + ext);
        }
        if (n > 0)
        {
            Raylib.UpdateMeshBuffer<float>(_mesh, 0, _positions.AsSpan(0, n * 12), 0);
            Raylib.UpdateMeshBuffer<byte>(_mesh, 3, _colors.AsSpan(0, n * 16), 0);
        }
        return n;
    }

    private void Put(int o, Vector3 v)
    {
        _positions[o] = v.X; _positions[o + 1] = v.Y; _positions[o + 2] = v.Z;
    }

    /// <summary>Draws the first <paramref name="quads"/> quads.</summary>
    public void Draw(Raylib_cs.Material material, int quads)
    {
        var m = _mesh;
        m.TriangleCount = quads * 2;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_mesh.VaoId == 0) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
