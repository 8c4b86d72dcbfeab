/*
 * Checks how FogRange turns render settings, a quality preset and a far plane into fog: where
 * linear fog starts and ends, how clear a point at some depth stays, and which numbers the shader
 * gets. The tests build their fog from Settings and compare the results with values worked out by
 * hand. The last one also makes a Runtime, because it needs a scene camera to take the far plane
 * from.
 */
using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class FogRangeTests
{
    /// <summary>
    /// Density 0 gives linear fog between start and end; a density above 0 gives exponential fog.
    /// </summary>
    private static RenderSettings Settings(bool on = true, float start = 500, float end = 3000, float density = 0) =>
        new() { Fog = on, FogStart = start, FogEnd = end, FogDensity = density };

    // High keeps the scene's distances, Medium draws them at 0.8; the far plane cuts the end short.
    [Theory]
    [InlineData(2, 6000f, 500f, 3000f)]
    [InlineData(1, 6000f, 400f, 2400f)]
    [InlineData(1, 2000f, 400f, 2000f)]
    [InlineData(1, 300f, 299.7f, 300f)]   // the far plane nearer than the start: the fog starts just short of it
    public void The_preset_scales_the_distances_and_the_fog_never_ends_past_the_far_plane(int quality, float far, float start, float end)
    {
        var fog = FogRange.For(Settings(), QualityPreset.For(quality), far);
        Assert.Equal(start, fog.Start, 2);
        Assert.Equal(end, fog.End, 2);
        Assert.Equal(end, fog.TotalDepth, 2);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(500f, 1f)]
    [InlineData(1750f, 0.5f)]
    [InlineData(3000f, 0f)]
    [InlineData(9000f, 0f)]
    public void Linear_fog_leaves_all_of_the_colour_before_its_start_and_none_past_its_end(float depth, float clearness)
    {
        var fog = FogRange.For(Settings(), QualityPreset.High, 6000);
        Assert.Equal(clearness, fog.Clearness(depth), 4);
        // What the shader is handed works out the same fog.
        var p = fog.ShaderParams;
        // From 500 to 3000 the span is 2500, so X = 1/2500 and Y = -0.2 give 0.5 at 1750. The
        // clamp covers depths outside the span.
        Assert.Equal(1 - clearness, Math.Clamp(depth * p.X + p.Y, 0, 1), 4);
    }

    [Fact]
    public void Exponential_fog_and_no_fog_are_never_total()
    {
        var dense = FogRange.For(Settings(density: 0.001f), QualityPreset.High, 6000);
        Assert.Equal(float.PositiveInfinity, dense.TotalDepth);
        // 0.001 × 1000 = 1, so about 0.368 of the colour is left.
        Assert.Equal(MathF.Exp(-1), dense.Clearness(1000), 4);
        Assert.Equal(0.001f, dense.ShaderParams.Z, 6);
        var off = FogRange.For(Settings(on: false), QualityPreset.High, 6000);
        Assert.Equal(float.PositiveInfinity, off.TotalDepth);
        Assert.Equal(1f, off.Clearness(1e6f));
        Assert.Equal(0f, off.ShaderParams.W);
        Assert.False(default(FogRange).On);
        Assert.Equal(1f, default(FogRange).Clearness(1e6f));
    }

    [Fact]
    public void The_far_plane_is_the_cameras_scaled_by_the_preset()
    {
        using var rt = new Runtime();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Far = 6000;
        Assert.Equal(4800f, FogRange.DrawnFar(cam, QualityPreset.Medium), 2);
        var rs = Settings(end: 9000);
        // 9000 × 0.8 = 7200 is cut at the drawn far plane, 6000 × 0.8 = 4800; the camera's
        // unscaled Far would give 6000.
        rs.QualityLevel = 1;
        Assert.Equal(4800f, FogRange.For(rs, cam).End, 2);
    }
}
