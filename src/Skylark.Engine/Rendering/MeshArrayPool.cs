using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Keeps one copy of each distinct array of the meshes handed to it: a mesh comes back with the
/// same contents, bit for bit, its arrays shared with every earlier mesh that had the same ones.
/// For families of meshes made from the same parts (a figure's poses in every coat share the
/// triangles, texture coordinates and, pose by pose, the positions and normals; a coat's poses
/// share the colours), which would otherwise each hold copies of the same data.
/// </summary>
/// <remarks>
/// Only for meshes nobody edits in place afterwards: an edit would show in every mesh sharing
/// the array. Arrays are matched by their bytes, so -0 and 0 or two NaNs of different bits stay
/// apart. Safe from any thread.
/// </remarks>
public sealed class MeshArrayPool
{
    private readonly Dictionary<(Type, int, int), List<Array>> _arrays = new();
    private readonly Lock _gate = new();

    /// <summary>
    /// A mesh with <paramref name="mesh"/>'s name, contents and low-detail stand-in (itself
    /// shared the same way), whose arrays are the pool's copies. The pool keeps the first array of
    /// each content it sees, so the first mesh's own arrays become the shared ones.
    /// </summary>
    public Mesh Share(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var shared = new Mesh(mesh.Name, Keep(mesh.Vertices), Keep(mesh.Indices), Keep(mesh.Normals), Keep(mesh.Uvs),
            mesh.Colors == null ? null : Keep(mesh.Colors))
        {
            KeepOnGpu = mesh.KeepOnGpu,
            Version = mesh.Version,
        };
        if (mesh.LowDetail != null) shared.LowDetail = Share(mesh.LowDetail);
        return shared;
    }

    /// <summary>Distinct arrays kept.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var list in _arrays.Values) n += list.Count;
                return n;
            }
        }
    }

    private T[] Keep<T>(T[] array) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(array.AsSpan());
        var key = (typeof(T), array.Length, Hash(bytes));
        lock (_gate)
        {
            ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(_arrays, key, out _);
            list ??= new List<Array>(1);
            foreach (var a in list)
                if (MemoryMarshal.AsBytes(((T[])a).AsSpan()).SequenceEqual(bytes)) return (T[])a;
            list.Add(array);
            return array;
        }
    }

    private static int Hash(ReadOnlySpan<byte> bytes)
    {
        // FNV-1a over the words (and the tail): cheap, and only has to spread a few hundred arrays.
        uint h = 2166136261;
        var words = MemoryMarshal.Cast<byte, uint>(bytes);
        foreach (uint w in words) h = (h ^ w) * 16777619;
        for (int i = words.Length * 4; i < bytes.Length; i++) h = (h ^ bytes[i]) * 16777619;
        return (int)h;
    }
}
