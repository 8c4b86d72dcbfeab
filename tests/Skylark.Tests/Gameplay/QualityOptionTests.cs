using Skylark.Content.World;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;
using Skylark.Tests.Frontend;

namespace Skylark.Tests.Gameplay;

/// <summary>The pause panel's quality options over the real gameplay scene: each switches its whole preset at once.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class QualityOptionTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    [InlineData(1, 0)]
    public void A_quality_option_switches_the_renderer_the_terrain_detail_and_the_rain_at_once(int stored, int chosen)
    {
        using var rig = new FrontendRig(prefs: rt => rt.Prefs.SetInt("QualityIndex", stored));
        rig.Open(SceneNames.Gameplay, frames: 8);
        var gm = GameManager._Instance!;
        var want = WorldQuality.For(chosen);

        gm.SetQuality(chosen);

        Assert.Equal(chosen, rig.Rt.Render.QualityLevel);
        var terrain = rig.Rt.AllComponents.OfType<TerrainDetail>().ToList();
        var weather = rig.Rt.AllComponents.OfType<Precipitation>().ToList();
        Assert.NotEmpty(terrain);
        Assert.Equal(2, weather.Count);
        Assert.All(terrain, d => Assert.Equal(want.TerrainPixelTolerance, d.PixelTolerance));
        Assert.All(weather, p => Assert.Equal(want.PrecipitationRate, p.Rate));
    }

    [Fact]
    public void The_three_options_differ_in_what_a_player_sees()
    {
        var (low, medium, high) = (WorldQuality.Low.Preset, WorldQuality.Medium.Preset, WorldQuality.High.Preset);
        // The haze closes in below High, and more so on Low.
        Assert.True(low.FogDistanceScale < medium.FogDistanceScale && medium.FogDistanceScale < high.FogDistanceScale);
        Assert.True(WorldQuality.Low.PrecipitationRate < WorldQuality.High.PrecipitationRate);
        Assert.True(low.ParticleDensity < high.ParticleDensity);
        Assert.True(high.Msaa && !medium.Msaa && !low.Msaa);
    }

    [Fact]
    public void The_pause_panel_says_when_edge_smoothing_waits_for_the_next_start()
    {
        using var rig = new FrontendRig();
        rig.Open(SceneNames.Gameplay, frames: 8);
        var gm = GameManager._Instance!;
        // This window opened without smoothing: High's waits for the next start, Medium needs nothing.
        rig.Rt.Render.MsaaActive = false;
        gm.SetQuality(2);
        Assert.Contains(WorldQuality.NextStartNote, rig.Text("QualityCaption"));
        gm.SetQuality(1);
        Assert.Equal("GRAPHICS", rig.Text("QualityCaption"));
        // And the other way: a window opened smoothed keeps it until it opens again.
        rig.Rt.Render.MsaaActive = true;
        gm.SetQuality(0);
        Assert.Contains(WorldQuality.NextStartNote, rig.Text("QualityCaption"));
    }
}
