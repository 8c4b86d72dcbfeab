/*
 * Checks that the quality presets line up with the names offered in the settings, never get
 * cheaper from one level to the next, and that level lookup clamps.
 */
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class QualityPresetTests
{
    [Fact]
    public void Presets_match_the_quality_names_and_rise_in_cost()
    {
        Assert.True(QualityPreset.All.Count >= 3);
        // The comparison is ordered, so a preset's position must equal the position of its name in
        // the settings list.
        Assert.Equal(RenderSettings.QualityPresets, QualityPreset.All.Select(p => p.Name));
        for (int i = 1; i < QualityPreset.All.Count; i++)
        {
            var lo = QualityPreset.All[i - 1];
            var hi = QualityPreset.All[i];
            Assert.True(hi.DrawDistanceScale >= lo.DrawDistanceScale);
            Assert.True(hi.ParticleDensity >= lo.ParticleDensity);
            Assert.True(hi.MaxPointLights >= lo.MaxPointLights);
        }
        // Multisampling more than doubles a software-rendered frame: only the top preset pays for it.
        Assert.Equal(new[] { false, false, true }, QualityPreset.All.Select(p => p.Msaa));
        Assert.All(QualityPreset.All, p => Assert.InRange(p.MaxPointLights, 0, Light.MaxPointLights));
    }

    /// <summary>
    /// The level is an index held to the list's ends: -5 becomes 0 (Low) and 99 becomes 2 (High),
    /// through both overloads of For.
    /// </summary>
    [Theory]
    [InlineData(-5, "Low")]
    [InlineData(0, "Low")]
    [InlineData(1, "Medium")]
    [InlineData(2, "High")]
    [InlineData(99, "High")]
    public void Levels_out_of_range_clamp(int level, string name)
    {
        Assert.Equal(name, QualityPreset.For(level).Name);
        Assert.Equal(name, QualityPreset.For(new RenderSettings { QualityLevel = level }).Name);
    }
}
