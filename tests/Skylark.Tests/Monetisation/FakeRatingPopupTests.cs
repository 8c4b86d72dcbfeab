/*
 * Drives the star rating popup through taps on its named buttons and checks what is stored, logged
 * and shown. One test gives four stars and follows the delayed submission through to the store
 * review; the other declines and expects to be asked again. Both run the rig first so the popup
 * has started before it is shown.
 */
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Monetisation;

/// <summary>The built star popup, tapped as a player would.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FakeRatingPopupTests
{
    [Fact]
    public void Four_stars_tapped_light_four_submit_a_quarter_second_later_and_go_on_to_the_store_review()
    {
        using var rig = new AdRig();
        var rating = FakeRatingPopup.Create();
        rig.Run(0.5f); // the review flow is prepared at start
        rating.ShowFakeRatingPanel();
        rig.Tick();

        UiScripting.Tap(rig.Rt, "Rate4");
        // Tapping the fourth star lights it and those before it, while the popup stays open until
        // the delay has passed.
        Assert.Equal([true, true, true, true, false], rating.stars.Select(s => s.ActiveSelf));
        Assert.True(rating.Popup!.ActiveSelf);
        // 0.3 s is just past the quarter-second delay, so the submission has happened by now.
        rig.Run(0.3f);

        Assert.False(rating.Popup.ActiveSelf);
        Assert.Equal(["Extras {\"Rate\":\"4\"}"], rig.AnalyticsLines);
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.IsRated, 0));
        Assert.Equal(4, rig.Rt.Prefs.GetInt(PrefKeys.Rating, 0));
        Assert.Contains("show", TraceLines.Of(rig.Lines, "review").Select(e => e.GetProperty("op").GetString()));

        rating.ShowFakeRatingPanel(); // rated once: never again
        Assert.False(rating.Popup.ActiveSelf);
    }

    [Fact]
    public void Maybe_later_closes_the_popup_without_a_rating_so_it_can_ask_again()
    {
        using var rig = new AdRig();
        var rating = FakeRatingPopup.Create();
        rig.Tick();
        rating.ShowFakeRatingPanel();
        rig.Tick();

        UiScripting.Tap(rig.Rt, "RatingLater");
        rig.Run(0.5f);
        Assert.False(rating.Popup!.ActiveSelf);
        Assert.Empty(rig.AnalyticsLines);
        // IsRated stays 0, and that is what allows the popup to open again below.
        Assert.Equal(0, rig.Rt.Prefs.GetInt(PrefKeys.IsRated, 0));

        rating.ShowFakeRatingPanel();
        Assert.True(rating.Popup.ActiveSelf);
        // The popup must reopen with no star lit.
        Assert.All(rating.stars, s => Assert.False(s.ActiveSelf));
    }
}
