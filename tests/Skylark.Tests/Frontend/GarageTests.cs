/*
 * Tests the garage, where planes are shown, bought and taken into a level. Most tests seed the
 * stored progress, open the garage scene on a FrontendRig, tap buttons by name and then compare
 * the preferences, the active objects and the static Garage.PlaneIndex. The rule for a forced
 * plane is a pure function and is tested without a scene. One test lays the garage over the
 * gameplay scene and follows the return through the loading screen.
 */
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

/// <summary>
/// Garage.PlaneIndex, GameManager.PlaneSelectionOpened and LevelSelection.RescueLevelCall are
/// statics shared by the whole process. xUnit does not run tests of one collection in parallel with
/// each other, which keeps them from changing these under one another.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GarageTests
{
    [Theory]
    // a rescue flown from the career always takes its rescue record's plane
    [InlineData(true, 0, false, 0, false, 5, 5)]
    [InlineData(true, 3, true, 2, true, 6, 6)]
    // a career record's plane counts in career, passenger and race, not in rescue or bonus
    [InlineData(false, 0, true, 4, true, 6, 4)]
    [InlineData(false, 2, true, 4, false, 0, 4)]
    [InlineData(false, 3, true, 4, true, 6, -1)]
    [InlineData(false, 5, true, 4, false, 0, -1)]
    // a rescue record's plane counts in the rescue mode only
    [InlineData(false, 3, false, 0, true, 6, 6)]
    [InlineData(false, 0, false, 0, true, 6, -1)]
    [InlineData(false, 1, false, 0, false, 6, -1)]
    public void The_forced_plane_of_a_level(bool rescueCall, int mode, bool careerRequires, int careerPlane, bool rescueRequires, int rescuePlane, int expected)
    {
        // With rescueCall set, the rescue plane is returned even when its own requires flag is
        // false: the first row gives 5. Without it, the mode decides which of the two records is
        // looked at.
        var forced = Garage.ForcedPlane(rescueCall, mode, (careerRequires, careerPlane), (rescueRequires, rescuePlane));
        // Planes count from 0, so -1 is free to stand for "no plane is forced".
        Assert.Equal(expected, forced ?? -1);
    }

    /// <summary>
    /// Opens the garage on the given progress. The values go in through the rig's constructor,
    /// before the scene loads, because the garage reads its balance when it opens; the caller owns
    /// the rig and disposes it.
    /// </summary>
    private static FrontendRig OpenGarage(params (string Key, int Value)[] prefs)
    {
        var rig = new FrontendRig(prefs: rt => { foreach (var (k, v) in prefs) rt.Prefs.SetInt(k, v); });
        rig.Open(SceneNames.PlaneSelection);
        return rig;
    }

    [Fact]
    public void A_fresh_install_owns_plane_0_and_sees_the_price_of_plane_1()
    {
        using var rig = OpenGarage();
        // The ownership keys count from 1 while planes count from 0, so plane 0 is stored under
        // "Plane1" and plane 2 under "Plane3".
        Assert.Equal(1, rig.Pref("Plane1"));
        Assert.Equal("Owned", rig.Text("priceText"));
        Assert.True(rig.Active("play"));
        Assert.False(rig.Active("buyButton"));
        Assert.False(rig.Active("prev"));
        rig.Tap("next");
        Assert.Equal(1, Garage.PlaneIndex);
        Assert.Equal("$10000", rig.Text("priceText"));
        Assert.True(rig.Active("buyButton"));
        Assert.False(rig.Active("play"));
        Assert.True(rig.Active("SelectedPlane[1]"));
        Assert.False(rig.Active("SelectedPlane[0]"));
        Assert.Equal(3f, rig.Find<Engine.Ui.Image>("BarPlaneSelect[1]").Transform.LocalScale.X);
        Assert.Equal(1f, rig.Find<Engine.Ui.Image>("BarPlaneSelect[0]").Transform.LocalScale.X);
    }

    /// <summary>
    /// The two rows sit on either side of the price of 20000: the exact sum buys the plane and
    /// leaves 0, and one coin less buys nothing and leaves the balance as it was.
    /// </summary>
    [Theory]
    [InlineData(20000, true, 0)]
    [InlineData(19999, false, 19999)]
    public void Buying_plane_2_takes_exactly_its_price(int coins, bool bought, int left)
    {
        using var rig = OpenGarage(("Coins", coins));
        rig.Tap("BarPlaneSelect[2]");
        rig.Tap("buyButton");
        Assert.Equal(bought ? 1 : 0, rig.Pref("Plane3"));
        Assert.Equal(left, rig.Pref("Coins"));
        Assert.Equal(bought, rig.Active("play"));
        Assert.Equal(!bought, rig.Active("NotHaveEnoughMoneyPopUp"));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Text("currency"));
        Assert.Contains(rig.Sounds, l => l.Contains(bought ? "purchased" : "click"));
    }

    [Fact]
    public void A_purchase_spends_the_balance_the_garage_last_read()
    {
        using var rig = OpenGarage(("Coins", 15000));
        // Coins earned behind the garage's back are not seen until it reads the balance again.
        rig.Rt.Prefs.SetInt("Coins", 1);
        rig.Tap("next");
        rig.Tap("buyButton");
        // The price comes off the 15000 read at opening, not off the stored 1: 15000 - 10000 =
        // 5000, and that result overwrites the stored value.
        Assert.Equal(5000, rig.Pref("Coins"));
        Assert.Equal(1, rig.Pref("Plane2"));
    }

    [Fact]
    public void A_level_that_forces_an_unowned_plane_shows_it_with_the_free_ride_and_no_browsing()
    {
        using var rig = new FrontendRig(prefs: rt => rt.Prefs.SetInt("RescueCurrentLevel", 3));
        // This has to stand between the constructor, which resets the statics, and the opening of
        // the scene, which settles the forced plane.
        LevelSelection.RescueLevelCall = true;
        rig.Open(SceneNames.PlaneSelection);
        Assert.Equal(3, Garage.PlaneIndex);
        Assert.True(rig.Active("TryFreeRideBtn"));
        Assert.True(rig.Active("RequiredPlanePanel"));
        Assert.True(rig.Active("buyButton"));
        Assert.Equal("$27000", rig.Text("priceText"));
        Assert.False(rig.Active("next"));
        Assert.False(rig.Active("prev"));
        Assert.False(rig.Active("PlaneSelectionSlider"));
    }

    [Fact]
    public void Showing_the_same_plane_twice_keeps_its_bar_entry_highlighted()
    {
        // On the second tap the old and the new entry are the same one. Code that lit the new
        // entry first and then dimmed the old would leave it at scale 1.
        using var rig = OpenGarage();
        rig.Tap("BarPlaneSelect[4]");
        rig.Tap("BarPlaneSelect[4]");
        var entry = rig.Find<Engine.Ui.Image>("BarPlaneSelect[4]");
        Assert.Equal(3f, entry.Transform.LocalScale.X);
        Assert.Same(rig.Controller<Garage>().Selected, entry.Sprite);
        Assert.True(rig.Active("SelectedPlane[4]"));
    }

    [Theory]
    [InlineData(8, "LevelSelection")]
    [InlineData(9, "MainMenu")]
    public void Back_from_the_garage_goes_by_the_career_frontier(int frontier, string target)
    {
        using var rig = OpenGarage(("UnlockLevels", frontier));
        // Cleared first, so that finding it true afterwards shows that going back sets it.
        GameManager.PlaneSelectionOpened = false;
        rig.Tap("BackFromPlaneSelection");
        Assert.Equal(target, rig.ActiveScene);
        Assert.True(GameManager.PlaneSelectionOpened);
        Assert.Contains(rig.Lines, l => l.Contains("_BackFromPlaneSelection"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Over_the_gameplay_scene_play_loads_nothing_unloads_the_garage_and_keeps_the_plane(bool gameplayHasLoadingScreen)
    {
        using var rig = new FrontendRig(prefs: rt => rt.Prefs.SetInt("Coins", 10000));
        // Eight frames instead of the usual two give the gameplay scene time to start and then
        // load the garage over itself.
        rig.Open(SceneNames.Gameplay, frames: 8);
        Assert.True(rig.IsOpen(SceneNames.PlaneSelection));
        var gm = GameManager._Instance!;
        // Without one of its own, the garage's loading screen takes the player back.
        if (!gameplayHasLoadingScreen) gm._loadingScreen = null;
        var loading = gm._loadingScreen ?? rig.Controller<Garage>().OwnLoading!;
        rig.Tap("next");
        rig.Tap("buyButton");
        // Opening the scenes has already traced loads. Clearing the lines here makes the last
        // assertion speak about what follows the tap on play alone.
        rig.Lines.Clear();
        rig.Tap("play");
        Assert.False(GameManager.PlaneSelectionOpened);
        Assert.False(rig.Active("Canvas"));
        Assert.True(loading.loadingScreen!.ActiveSelf);
        rig.Run(1.0f);
        // 0.6 of the bar a second, from where it stood.
        Assert.InRange(loading.loadingSlider!.Value, 0.5f, 0.62f);
        Assert.True(rig.IsOpen(SceneNames.PlaneSelection));
        // A full bar at 0.6 a second takes about 1.67 seconds. The garage is therefore still open
        // at 1.0 seconds and must be gone at 1.8.
        rig.Run(0.8f);
        Assert.False(rig.IsOpen(SceneNames.PlaneSelection));
        Assert.Equal(SceneNames.Gameplay, rig.ActiveScene);
        Assert.Same(gm, GameManager._Instance);
        Assert.Equal(1, Garage.PlaneIndex);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("\"op\":\"load\""));
    }

    /// <summary>
    /// Planes 0 and 7 are the two ends of the row, where one arrow disappears; plane 4 has both.
    /// The step that follows goes backwards from 7 to 6, since there is no next there.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(4, true, true)]
    [InlineData(7, true, false)]
    public void The_arrows_follow_a_plane_picked_on_the_bar(int index, bool prev, bool next)
    {
        using var rig = OpenGarage();
        rig.Tap($"BarPlaneSelect[{index}]");
        Assert.Equal(prev, rig.Active("prev"));
        Assert.Equal(next, rig.Active("next"));
        if (next) rig.Tap("next");
        else rig.Tap("prev");
        Assert.Equal(next ? index + 1 : index - 1, Garage.PlaneIndex);
    }

    [Fact]
    public void Each_plane_appears_with_its_own_sparks_and_takes_the_floor_to_its_colours()
    {
        using var rig = OpenGarage();
        var g = rig.Controller<Garage>();
        for (int i = 0; i < g.PlaneCount; i++)
        {
            var model = g.Planes[i];
            // Effects left over from the plane before are switched off, so whatever is active
            // after the tap was started by it. This also covers plane 0, which is already on show
            // when the loop begins.
            foreach (var o in g.SpawnParticleSystem.Concat(g.planeSpawnParticleSystem).Concat(g.jettSpawnParticleSystem)) o.SetActive(false);
            rig.Tap($"BarPlaneSelect[{i}]");
            // A plane without extra textures has sparks by its own index. Planes 2 and 3 choose
            // theirs by livery from a separate list, and another plane with extra textures would
            // show none.
            string? expected = !model.HaveExtraTextures ? $"SpawnParticleSystem[{i}]"
                : i == 3 ? $"jettSpawnParticleSystem[{model.LiveryIndex}]"
                : i == 2 ? $"planeSpawnParticleSystem[{model.LiveryIndex}]" : null;
            var shown = g.SpawnParticleSystem.Concat(g.planeSpawnParticleSystem).Concat(g.jettSpawnParticleSystem).Where(o => o.ActiveSelf).Select(o => o.Name).ToList();
            Assert.Equal(expected == null ? [] : [expected], shown);
            if (expected != null) Assert.True(rig.Find<Engine.Rendering.ParticleSystem>(expected).AliveCount > 0);
            // The floor changes colour over time; 0.35 seconds, or 21 frames, is enough for it to
            // arrive at the exact target.
            rig.Run(0.35f);
            int v = model.HaveExtraTextures ? model.LiveryIndex : 0;
            Assert.Equal(g.floorInnerColors[i][v], g.floorInnerMat!.Color);
            Assert.Equal(g.floorOuterColors[i][v], g.floorOuterMat!.Color);
            // On its stand, still: no flight model, no pilot, held along the world's z.
            Assert.True(model.SceneObject.ActiveSelf);
            Assert.False(model.Controller!.Enabled);
            Assert.False(model.Pilot!.Enabled);
            Assert.Equal(Engine.Physics.FreezeAxes.PositionZ, model.Body!.Constraints);
            Assert.Equal(1, g.Planes.Count(p => p.SceneObject.ActiveSelf));
        }
    }
}
