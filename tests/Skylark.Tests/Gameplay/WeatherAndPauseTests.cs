/*
 * Runs the gameplay manager inside a test rig and checks weather, graphics quality and pausing.
 * Each test builds its own GameplayRig, assigns the skies, materials or images the manager needs,
 * calls the manager, and reads the result from the render state, the stored preferences or the
 * scene objects. Time passes when a test calls Run, which is how the pause test separates elapsed
 * time from game time. The tests share static game state, so the collection attribute keeps them
 * from running beside others in the same collection.
 */
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;
using static Skylark.Tests.Gameplay.GameplayRig;

namespace Skylark.Tests.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class WeatherAndPauseTests
{
    /// <summary>
    /// A copy of the day sky that differs by name alone, because the roll test tells the two fair
    /// skies apart by that name.
    /// </summary>
    private static readonly SkyMaterial SunA = SkyMaterial.Day, SunB = SkyMaterial.Day with { Name = "Day2" };

    [Fact]
    public void The_weather_roll_gives_each_weather_and_each_fair_sky_about_as_often()
    {
        using var rig = new GameplayRig();
        rig.Gm.sunnySky = [SunA, SunB];
        rig.Gm.RainySky = SkyMaterial.Overcast;
        rig.Gm.SnowSky = SkyMaterial.Snow;
        var rain = new SceneObject("Rain");
        var snow = new SceneObject("SnowFall");
        rig.Gm.Rain = rain;
        rig.Gm.SnowFall = snow;
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            rig.Gm.RollWeather();
            var key = rig.Gm.CurrentWeather + ":" + rig.Rt.Render.Sky.Name;
            counts[key] = counts.GetValueOrDefault(key) + 1;
            Assert.Equal(rig.Gm.CurrentWeather == Weather.Rain, rain.ActiveSelf);
            Assert.Equal(rig.Gm.CurrentWeather == Weather.SnowFall, snow.ActiveSelf);
        }
        // With 3000 rolls each weather is expected 1000 times and each fair sky 500 times. The
        // margins of 120 and 100 are more than four standard deviations wide, so an even roll
        // stays inside them. A combination that was not rolled has no key, and the indexer throws.
        Assert.InRange(counts["Rain:Overcast"], 880, 1120);
        Assert.InRange(counts["SnowFall:Snow"], 880, 1120);
        Assert.InRange(counts["Sunny:Day"], 400, 600);
        Assert.InRange(counts["Sunny:Day2"], 400, 600);
    }

    [Fact]
    public void Each_weather_sets_its_fog_and_the_shared_water_colour()
    {
        using var rig = new GameplayRig();
        var water = new Material("Sea", Color.White);
        rig.Gm.waterMat = water;
        rig.Gm.RainFog = new Color(0.5f, 0.5f, 0.55f);
        rig.Gm.RainWaterColor = new Color(0.2f, 0.3f, 0.35f);
        rig.Gm.SnowFog = new Color(0.9f, 0.9f, 0.95f);
        rig.Gm.SnowWaterColor = new Color(0.3f, 0.4f, 0.5f);
        rig.Gm.ChangeWeather(Weather.Rain);
        Assert.Equal(rig.Gm.RainFog, rig.Rt.Render.FogColor);
        Assert.Equal(rig.Gm.RainWaterColor, water.Color);
        rig.Gm.ChangeWeather(Weather.SnowFall);
        Assert.Equal(rig.Gm.SnowFog, rig.Rt.Render.FogColor);
        Assert.Equal(rig.Gm.SnowWaterColor, water.Color);
        // A value outside the handled weathers must leave the current one standing, here the
        // SnowFall set just before.
        rig.Gm.ChangeWeather((Weather)7);
        Assert.Equal(Weather.SnowFall, rig.Gm.CurrentWeather);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SetQuality_stores_applies_and_ticks_only_the_chosen_option(int k)
    {
        using var rig = new GameplayRig();
        var (selected, empty, tick) = (new Texture("sel", 1, 1, new byte[4]), new Texture("empty", 1, 1, new byte[4]), new Texture("tick", 1, 1, new byte[4]));
        rig.Gm.SelectedImage = selected;
        rig.Gm.Emptybox = empty;
        rig.Gm.TickMark = tick;
        var frames = Enumerable.Range(0, 3).Select(i => new SceneObject($"QualityCheckBoxesSelected[{i}]").AddComponent<Image>()).ToArray();
        var ticks = Enumerable.Range(0, 3).Select(i => new SceneObject($"QualityCheckBoxes[{i}]").AddComponent<Image>()).ToArray();
        rig.Gm.QualityCheckBoxesSelected = frames;
        rig.Gm.QualityCheckBoxes = ticks;

        rig.Gm.SetQuality(k);

        Assert.Equal(k, Pref(PrefKeys.QualityIndex));
        Assert.Equal(k, rig.Rt.Render.QualityLevel);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(i == k ? selected : empty, frames[i].Sprite);
            Assert.Equal(i == k, ticks[i].Enabled);
        }
        Assert.Same(tick, ticks[k].Sprite);
    }

    [Fact]
    public void A_stored_quality_out_of_range_leaves_the_selector_as_it_was()
    {
        using var rig = new GameplayRig();
        var frame = new SceneObject("f").AddComponent<Image>();
        // The same image fills all three slots, so one null check shows that no slot was given a
        // sprite.
        rig.Gm.QualityCheckBoxesSelected = [frame, frame, frame];
        // The index is stored although no option matches it; it is just the selector that stays
        // untouched.
        rig.Gm.SetQuality(7);
        Assert.Null(frame.Sprite);
        Assert.Equal(7, Pref(PrefKeys.QualityIndex));
    }

    [Fact]
    public void Pause_stops_the_game_clock_so_the_delayed_results_wait_and_resume_lets_them_come()
    {
        using var rig = new GameplayRig();
        rig.Gm.BeforeCompleteLevelActions();
        rig.Run(2f);
        rig.Gm.GamePauseButton();
        Assert.Equal(0f, rig.Rt.Clock.TimeScale);
        Assert.True(rig.Gm.GamePausePanel!.ActiveSelf);
        rig.Run(10f);
        Assert.False(rig.Gm.LevelCompletePanel!.ActiveSelf);
        rig.Gm.ResumeButton();
        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
        Assert.False(rig.Gm.GamePausePanel!.ActiveSelf);
        // 2 s ran before the pause and 2.1 s run after it, so about 4.1 s of game time have
        // passed. The 10 s spent paused must not count towards the delay.
        rig.Run(2.1f);
        Assert.True(rig.Gm.LevelCompletePanel!.ActiveSelf);
    }
}
