using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Geometry generated in code: indexed triangles with normals, texture coordinates and optional
/// vertex colours. Physics reads the same data for triangle-mesh colliders. Winding is
/// clockwise seen from the front in the left-handed world, so for a triangle (a, b, c)
/// cross(b - a, c - a) points out of the front face (the renderer converts). Texture
/// coordinate (0, 0) is the top-left pixel of a texture.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("index count must be a multiple of 3", nameof(indices));
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? new Vector3[vertices.Length];
        Uvs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    /// <summary>Radius of the sphere round the bounds' centre that holds every vertex: the size the detail rules go by.</summary>
    public float BoundingRadius { get; private set; }
    /// <summary>Bumped when the data changes so the GPU copy is rebuilt.</summary>
    public int Version { get; set; }

    /// <summary>
    /// A cheaper stand-in of the same shape (fewer sides), drawn instead of this mesh once the
    /// object is smaller on screen than <see cref="QualityPreset.LowDetailPixels"/>; at that
    /// size the two look alike and the triangles are what a software rasteriser pays for.
    /// Null: always this mesh. The generators of <see cref="MeshBuilder"/> fill it in.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>
    /// Keep the GPU copy even while nothing draws the mesh: for geometry a scene swaps in and
    /// out all the time and keeps for good (the terrain's detail levels), so flying back over
    /// ground never waits for an upload. Off: the copy goes after a while unused.
    /// </summary>
    public bool KeepOnGpu { get; set; }

    /// <summary>Set on the meshes <see cref="StaticBatch"/> makes: where each part's triangles lie.</summary>
    public StaticBatchLayout? Batch { get; internal set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Call after editing the arrays in place: refreshes the bounds and makes the renderer upload again.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; BoundingRadius = 0; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
        var centre = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var v in Vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, centre));
        BoundingRadius = MathF.Sqrt(r2);
    }
}
