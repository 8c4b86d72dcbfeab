using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// What the prop builders lay out on the island before it becomes scene objects: the pieces
/// that merge into static batches, the boxes planes collide with, and named points (windsocks,
/// the tower) that scenes and cut scenes look for.
/// </summary>
public sealed class WorldPropSet
{
    public List<MeshPart> Parts { get; } = new();
    public List<ColliderBox> Boxes { get; } = new();
    public Dictionary<string, Vector3> Points { get; } = new();

    public void Add(Mesh mesh, Matrix4x4 transform) => Parts.Add(new MeshPart(mesh, transform));

    public void Add(Mesh mesh, Matrix4x4 transform, Engine.Color tint) => Parts.Add(new MeshPart(mesh, transform, tint));

    /// <summary>A box mesh of <paramref name="size"/> standing on <paramref name="ground"/> (its base centre), turned by <paramref name="yaw"/> degrees.</summary>
    public void Block(Mesh unitBox, Vector3 ground, Vector3 size, float yaw, Engine.Color color, string? collider = null)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, size.Y / 2f, 0) * Yaw(yaw) * Matrix4x4.CreateTranslation(ground);
        Parts.Add(new MeshPart(unitBox, m, color));
        if (collider != null) Boxes.Add(new ColliderBox(collider, ground + new Vector3(0, size.Y / 2f, 0), size, yaw));
    }

    public static Matrix4x4 Yaw(float degrees) => Matrix4x4.CreateRotationY(degrees * Engine.Euler.Deg2Rad);
}
