using System.Numerics;
using Jitter2.Collision.Shapes;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Physics;

/// <summary>
/// A triangle mesh for terrain and other static scenery, from a render <see cref="Mesh"/> or
/// from vertices and indices. Only front faces (clockwise seen from the front, the same
/// winding the renderer draws) block rays; contacts slide across shared edges without
/// snagging. Meant for static objects: on a rigid body it adds no mass.
/// </summary>
/// <remarks>
/// Switching the collider or its object off keeps the built triangles, so switching it on
/// again is instant; only destroying it or changing its geometry or scale rebuilds. With
/// <see cref="Collider.IsTrigger"/> set it has no contact response but reports no trigger
/// notifications either: use a box, sphere or capsule for a trigger volume.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _builtMeshVersion;
    private Vector3[]? _vertices;
    private int[]? _indices;

    /// <summary>Shape ids of the built triangles, for mapping contacts back to this collider.</summary>
    internal ulong MinShapeId, MaxShapeId;

    /// <summary>The built triangles. grid for ray casts; null until built or when there are none.</summary>
    internal MeshRayGrid? RayGrid { get; private set; }

    /// <summary>The render mesh whose triangles collide. Setting it replaces explicit triangles.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _vertices = null;
            _indices = null;
            MarkGeometryDirty();
        }
    }

    /// <summary>
    /// When this collider is destroyed, its built triangles stay in the physics world, switched
    /// off, and the next static mesh collider on the same <see cref="Mesh"/> (unchanged since)
    /// at the same place and scale takes them over instead of building its own: a terrain every
    /// scene shares is built once a run, not on every entry into a level. Only the last one kept
    /// stays; a static collider only (under a rigid body it builds as usual).
    /// </summary>
    public bool KeepBuilt { get; set; }

    /// <summary>Triangles built for the current geometry (degenerate ones are skipped).</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Uses these triangles instead of a render mesh; indices come in threes.</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        var fault = Check(vertices, indices);
        if (fault != null) throw new ArgumentException($"mesh collider '{SceneObject?.Name}': {fault}", nameof(indices));
        _mesh = null;
        _vertices = vertices;
        _indices = indices;
        MarkGeometryDirty();
    }

    internal override bool IsMesh => true;

    private static string? Check(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) return $"{indices.Length} indices is not a whole number of triangles";
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                return $"index {indices[i]} (at {i}) is outside the {vertices.Length} vertices";
        return null;
    }

    /// <summary>The render mesh was edited in place since the triangles were built.</summary>
    internal bool SourceChanged => _mesh != null && _mesh.Version != _builtMeshVersion;

    /// <summary>Takes over the triangles <paramref name="kept"/> built; the caller moves them into this collider's name.</summary>
    internal bool CanTakeOver(MeshCollider kept) =>
        _mesh != null && kept._mesh == _mesh && kept._builtMeshVersion == _mesh.Version && kept.RayGrid != null
        && !IsTrigger && !kept.IsTrigger;

    internal void TakeOver(MeshCollider kept)
    {
        _builtMeshVersion = kept._builtMeshVersion;
        TriangleCount = kept.TriangleCount;
        RayGrid = kept.RayGrid;
        MinShapeId = kept.MinShapeId;
        MaxShapeId = kept.MaxShapeId;
        kept.RayGrid = null;
        kept.TriangleCount = 0;
    }

    internal override void BuildShapes(List<RigidBodyShape> output, in ShapePose pose)
    {
        TriangleCount = 0;
        RayGrid = null;
        var src = _mesh?.Vertices ?? _vertices;
        var idx = _mesh?.Indices ?? _indices;
        _builtMeshVersion = _mesh?.Version ?? 0;
        if (src == null || idx == null || idx.Length < 3) return;
        var fault = _mesh != null ? Check(src, idx) : null;
        if (fault != null) throw new InvalidOperationException($"mesh collider '{SceneObject?.Name}' has bad triangles in mesh '{_mesh!.Name}': {fault}");

        var verts = src;
        if (pose.Position != Vector3.Zero || pose.Rotation != Quaternion.Identity || pose.Scale != Vector3.One)
        {
            verts = new Vector3[src.Length];
            for (int i = 0; i < src.Length; i++)
                verts[i] = pose.Position + Vector3.Transform(src[i] * pose.Scale, pose.Rotation);
        }

        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vector3>(verts, idx, ignoreDegenerated: true);
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"mesh collider '{SceneObject?.Name}' has bad triangles: {e.Message}", e);
        }

        int count = mesh.Indices.Length;
        output.EnsureCapacity(output.Count + count);
        MinShapeId = ulong.MaxValue;
        MaxShapeId = 0;
        var shapes = new ColliderTriangleShape[count];
        for (int i = 0; i < count; i++)
        {
            var shape = new ColliderTriangleShape(this, mesh, i);
            if (shape.ShapeId < MinShapeId) MinShapeId = shape.ShapeId;
            if (shape.ShapeId > MaxShapeId) MaxShapeId = shape.ShapeId;
            shapes[i] = shape;
            output.Add(shape);
        }
        TriangleCount = count;
        if (count > 0) RayGrid = new MeshRayGrid(shapes);
    }
}
