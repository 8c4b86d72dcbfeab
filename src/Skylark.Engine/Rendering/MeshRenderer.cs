using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public class MeshRenderer : Component
{
    // World matrix and bounds, recomputed only when the transform or mesh changes.
    private int _cachedTransformVersion = -1;
    private Mesh? _cachedMesh;
    private int _cachedMeshVersion = -1;
    private Matrix4x4 _world;
    private Vector3 _worldMin, _worldMax;

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>Per-object colour that replaces the material's without touching the shared material.</summary>
    public Color? ColorOverride { get; set; }
    /// <summary>Per-object texture that replaces the material's.</summary>
    public Texture? TextureOverride { get; set; }
    public bool CastShadows { get; set; } = true;

    public Color EffectiveColor => ColorOverride ?? Material?.Color ?? Color.White;
    public Texture? EffectiveTexture => TextureOverride ?? Material?.MainTexture;

    /// <summary>World-space box around the mesh (empty at the object's position when there is no mesh).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get { Refresh(); return (_worldMin, _worldMax); }
    }

    public ref readonly Matrix4x4 WorldMatrix
    {
        get { Refresh(); return ref _world; }
    }

    public void GetWorld(out Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        Refresh();
        world = _world;
        min = _worldMin;
        max = _worldMax;
    }

    private void Refresh()
    {
        var t = Transform;
        int tv = t.Version;
        var mesh = Mesh;
        int mv = mesh?.Version ?? 0;
        if (tv == _cachedTransformVersion && ReferenceEquals(mesh, _cachedMesh) && mv == _cachedMeshVersion) return;
        _cachedTransformVersion = tv;
        _cachedMesh = mesh;
        _cachedMeshVersion = mv;
        _world = t.LocalToWorld;
        if (mesh == null) { _worldMin = _worldMax = t.Position; return; }
        Frustum.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, _world, out _worldMin, out _worldMax);
    }
}
