using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The light a static batch is baked with: the sun and the ambient, in the simulation's world
/// space. <see cref="At"/> is the lit mesh shader's own formula (see
/// <see cref="ShaderSources.MeshVertex"/>), so a baked vertex looks exactly like a shaded one.
/// </summary>
public readonly record struct BakeLight(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient)
{
    public static BakeLight From(FrameLighting l) => new(l.SunDirection, l.SunColor, l.Ambient);

    /// <summary>Light falling on a surface with unit world normal <paramref name="n"/>.</summary>
    public Vector3 At(Vector3 n) =>
        // A touch of sky-versus-ground ambient keeps faces that miss the sun from going flat grey.
        Ambient * (0.75f + 0.25f * n.Y) + SunColor * MathF.Max(Vector3.Dot(n, -SunDirection), 0f);
}
