using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Many copies of one mesh with one material (trees, rocks, fence posts), drawn together.
/// Instances are placed relative to this object's transform. The window renderer culls each
/// instance and draws the visible ones with hardware instancing, so a forest costs one draw.
/// </summary>
public sealed class InstancedProps : Component
{
    private readonly List<Matrix4x4> _instances = new();
    private Vector3 _localMin, _localMax;
    private bool _boundsDirty = true;

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>Colour that replaces the material's for every instance.</summary>
    public Color? ColorOverride { get; set; }

    public int Count => _instances.Count;
    public IReadOnlyList<Matrix4x4> Instances => _instances;
    /// <summary>Bumped whenever the instance list changes.</summary>
    public int Version { get; private set; }

    public Color EffectiveColor => ColorOverride ?? Material?.Color ?? Color.White;

    /// <summary>Adds an instance with a local matrix (row-vector convention).</summary>
    public void Add(Matrix4x4 local)
    {
        _instances.Add(local);
        Changed();
    }

    public void Add(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public void Add(Vector3 position, float yawDegrees = 0, float scale = 1) =>
        Add(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Euler.Deg2Rad), new Vector3(scale));

    public void Set(int index, Matrix4x4 local)
    {
        _instances[index] = local;
        Changed();
    }

    public void RemoveAt(int index)
    {
        _instances.RemoveAt(index);
        Changed();
    }

    public void Clear()
    {
        _instances.Clear();
        Changed();
    }

    /// <summary>Box around every instance in this object's local frame.</summary>
    public (Vector3 Min, Vector3 Max) LocalBounds
    {
        get
        {
            if (_boundsDirty) RecomputeBounds();
            return (_localMin, _localMax);
        }
    }

    private void Changed()
    {
        Version++;
        _boundsDirty = true;
    }

    private void RecomputeBounds()
    {
        _boundsDirty = false;
        if (Mesh == null || _instances.Count == 0) { _localMin = _localMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in _instances)
        {
            Frustum.TransformBounds(Mesh.BoundsMin, Mesh.BoundsMax, m, out var a, out var b);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        _localMin = min;
        _localMax = max;
    }

    /// <summary>Call after swapping <see cref="Mesh"/> so the bounds follow.</summary>
    public void MarkChanged() => Changed();
}
