using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The fog a frame is drawn with, by eye depth (distance along the view direction, which is
/// what the shaders fog by): linear from <see cref="Start"/> to <see cref="End"/>, or, with a
/// <see cref="Density"/> above 0, 1 − e^−(density·depth)². Worked out once from the scene's
/// settings, the quality preset and the camera's far plane, so what decides detail sees the
/// same fog the picture has.
/// </summary>
public readonly struct FogRange
{
    public readonly bool On;
    public readonly float Start, End, Density;

    private FogRange(bool on, float start, float end, float density)
    {
        On = on;
        Start = start;
        End = end;
        Density = density;
    }

    /// <summary>
    /// The fog for <paramref name="rs"/> under <paramref name="preset"/> with the far plane at
    /// <paramref name="far"/>: the preset draws it nearer or farther than the scene's own
    /// distances, and it never ends beyond the far plane, so nothing pops in there.
    /// </summary>
    public static FogRange For(RenderSettings rs, QualityPreset preset, float far)
    {
        float scale = Math.Clamp(preset.FogDistanceScale, 0.05f, 1f);
        float end = MathF.Min(rs.FogEnd * scale, far);
        float start = MathF.Min(rs.FogStart * scale, end * 0.999f);
        return new FogRange(rs.Fog, start, end, MathF.Max(0, rs.FogDensity) / scale);
    }

    /// <summary>A linear fog from eye depth <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static FogRange Linear(float start, float end) => new(true, start, MathF.Max(start, end), 0);

    /// <summary>The fog of a frame drawn from <paramref name="camera"/> (its far plane as the quality preset of <paramref name="rs"/> draws it).</summary>
    public static FogRange For(RenderSettings rs, Camera camera)
    {
        var preset = QualityPreset.For(rs);
        return For(rs, preset, DrawnFar(camera, preset));
    }

    /// <summary>Where a frame drawn from <paramref name="camera"/> under <paramref name="preset"/> ends: its far plane, scaled by the preset.</summary>
    public static float DrawnFar(Camera camera, QualityPreset preset)
    {
        float near = Math.Max(0.01f, camera.Near);
        return Math.Max(near * 2, camera.Far * preset.DrawDistanceScale);
    }

    /// <summary>The shader's linear scale and offset on depth, the exp² density, and 1 when the fog is on.</summary>
    public Vector4 ShaderParams
    {
        get
        {
            float k = 1f / MathF.Max(End - Start, 0.001f);
            return new Vector4(k, -Start * k, Density, On ? 1 : 0);
        }
    }

    /// <summary>Eye depth at and past which the fog is total (its colour alone shows); endless when it never is.</summary>
    public float TotalDepth => On && Density <= 0 ? End : float.PositiveInfinity;

    /// <summary>How much of a lit surface's own colour the fog leaves at eye depth <paramref name="depth"/>: 1 near, 0 where it is total.</summary>
    public float Clearness(float depth)
    {
        if (!On) return 1f;
        if (Density > 0)
        {
            float k = Density * MathF.Max(0, depth);
            return MathF.Exp(-k * k);
        }
        var p = ShaderParams;
        return 1f - Math.Clamp(depth * p.X + p.Y, 0f, 1f);
    }
}
