/*
 * Drives the star popup and the review flow behind it, from a tap on a star to the analytics line,
 * the stored preferences and either the review or the store page. RatingRig builds the popup on
 * top of an AdRig, and the tests call Rate and then run the clock, because a rating is submitted
 * only after a quarter of a second. Results are read mostly from the rig's trace lines, filtered
 * into logs, opened addresses and review steps. FakeRating.instance and AppRating.instance are
 * static, so the class belongs to the collection for tests that share game statics.
 */
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Monetisation;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Monetisation;

[Collection(GameStaticsCollection.Name)]
public sealed class RatingTests
{
    /// <summary>
    /// The address expected under the default configuration; the identifier at its end follows the
    /// configured package, as a later test shows.
    /// </summary>
    private const string StorePage = "https://example.com/store/apps/details?id=com.example.skylark";

    /// <summary>The ad side with its review holder, plus a star popup with five stars, all started.</summary>
    private sealed class RatingRig : IDisposable
    {
        /// <summary>
        /// A null config keeps the rig's defaults; otherwise the given JSON is passed through
        /// ConfigFiles.With, so a test names only the settings it changes.
        /// </summary>
        public RatingRig(string? config = null)
        {
            Ads = new AdRig(config: config == null ? null : ConfigFiles.With(config));
            var host = new SceneObject("FakeRating");
            Popup = new SceneObject("Popup", host);
            for (int i = 0; i < 5; i++) Stars.Add(new SceneObject($"stars[{i}]", Popup));
            Popup.SetActive(false);
            // The popup and stars are assigned before AddComponent, so the component has them from
            // the moment it is attached.
            Rating = new FakeRating { Popup = Popup, stars = Stars };
            host.AddComponent(Rating);
            // Half a second is enough for the review flow to be prepared at start, which tests
            // rely on when they rate at once.
            Ads.Run(0.5f);
        }

        public AdRig Ads { get; }
        public FakeRating Rating { get; }
        public SceneObject Popup { get; }
        public List<SceneObject> Stars { get; } = new();
        public Runtime Rt => Ads.Rt;
        /// <summary>
        /// This list and the two below are rebuilt from the trace at each read, so they reflect
        /// everything up to the latest tick.
        /// </summary>
        public List<string> Logs => TraceLines.Logs(Ads.Lines);
        public List<string> Urls => TraceLines.Of(Ads.Lines, "url").Select(e => e.GetProperty("address").GetString()!).ToList();
        public List<string> Reviews => TraceLines.Of(Ads.Lines, "review").Select(e => e.GetProperty("op").GetString()!).ToList();

        public void Dispose() => Ads.Dispose();
    }

    [Fact]
    public void Three_stars_are_stored_and_reported_and_go_no_further()
    {
        using var r = new RatingRig();
        r.Rating.ShowFakeRatingPanel();
        Assert.True(r.Popup.ActiveSelf);
        r.Rating.Rate(3);
        // Rate(n) lights the stars with index below n at once: for 3, indexes 0 to 2 are on and 3
        // and 4 are off.
        Assert.Equal([true, true, true, false, false], r.Stars.Select(s => s.ActiveSelf));
        Assert.Equal(0, r.Rt.Prefs.GetInt(PrefKeys.IsRated, 0)); // a quarter second later
        // 0.3 s passes the quarter-second delay, after which the rating is stored, reported and
        // the popup closed.
        r.Ads.Run(0.3f);

        Assert.Equal(1, r.Rt.Prefs.GetInt(PrefKeys.IsRated, 0));
        Assert.Equal(3, r.Rt.Prefs.GetInt(PrefKeys.Rating, 0));
        Assert.Equal(["Extras {\"Rate\":\"3\"}"], r.Ads.AnalyticsLines);
        Assert.False(r.Popup.ActiveSelf);
        Assert.DoesNotContain("Rate Original", r.Logs);
        // The trace may still hold "prepared" from the start, so only "show" is ruled out.
        Assert.DoesNotContain("show", r.Reviews);
        Assert.Empty(r.Urls);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Four_or_five_stars_launch_the_prepared_review_flow(int stars)
    {
        using var r = new RatingRig();
        Assert.Contains("Review Initialized", r.Logs);
        r.Rating.Rate(stars);
        r.Ads.Run(0.3f);
        // The whole log is compared in order: the flow prepared at start is used, so no second
        // "Review Initialized" comes before the launch.
        Assert.Equal(["Review Initialized", "Rate Original", "Launching Review"], r.Logs);
        Assert.Contains("show", r.Reviews);
        r.Ads.Run(1.5f);

        Assert.Equal(["prepared", "show", "dismissed"], r.Reviews);
        Assert.Empty(r.Urls);
        // A launched flow is cleared, which is what forces the next launch to prepare a new one.
        Assert.Null(AppRating.instance!._playReviewInfo);
    }

    [Fact]
    public void A_second_launch_prepares_a_new_flow_first_because_each_is_used_once()
    {
        using var r = new RatingRig();
        r.Rating.Rate(5);
        // Two seconds let the first review reach "dismissed", so the two flows follow each other
        // without overlapping.
        r.Ads.Run(2f);
        r.Rating.Rate(4);
        r.Ads.Run(2f);

        Assert.Equal(["prepared", "show", "dismissed", "prepared", "show", "dismissed"], r.Reviews);
        Assert.Equal(2, r.Logs.Count(l => l == "Review Initialized"));
    }

    [Fact]
    public void When_the_review_service_cannot_prepare_a_flow_the_store_page_opens_after_both_steps()
    {
        // Every preparation fails under this setting, both the quiet one at start and the one
        // forced by the rating.
        using var r = new RatingRig("""{"review": {"prepareFails": true}}""");
        Assert.Empty(r.Urls); // the failed preparation at start is silent
        r.Rating.Rate(4);
        r.Ads.Run(1f);

        // The forced preparation fails (store page), the launch without a flow fails too (store page again).
        Assert.Equal([StorePage, StorePage], r.Urls);
        // The launch step is still logged although no flow was ever prepared.
        Assert.DoesNotContain("Review Initialized", r.Logs);
        Assert.Contains("Launching Review", r.Logs);
    }

    [Fact]
    public void When_a_launched_flow_fails_the_store_page_opens_once()
    {
        using var r = new RatingRig("""{"review": {"launchFails": true}}""");
        r.Rating.Rate(5);
        r.Ads.Run(1f);

        // Preparation succeeded here, so only the launch step falls back: one address, against two
        // when preparation fails.
        Assert.Equal([StorePage], r.Urls);
    }

    [Fact]
    public void The_store_page_carries_the_package_identifier_of_the_configuration()
    {
        using var r = new RatingRig("""{"packageId": "org.example.flyer", "review": {"launchFails": true}}""");
        r.Rating.Rate(5);
        r.Ads.Run(1f);

        Assert.Equal(["https://example.com/store/apps/details?id=org.example.flyer"], r.Urls);
    }

    [Fact]
    public void Rating_twice_within_a_quarter_second_submits_twice()
    {
        using var r = new RatingRig();
        r.Rating.Rate(5);
        // A few frames keep the second tap inside the delay of the first, so both submissions are
        // pending together.
        r.Ads.Tick(5);
        r.Rating.Rate(5);
        r.Ads.Run(0.5f);

        Assert.Equal(["Extras {\"Rate\":\"5\"}", "Extras {\"Rate\":\"5\"}"], r.Ads.AnalyticsLines);
        Assert.Equal(2, r.Logs.Count(l => l == "Launching Review"));
        Assert.Equal(2, r.Logs.Count(l => l == "Rate Original"));
        // Extra time lets a late failure of either launch show itself as an opened store page.
        r.Ads.Run(2f);
        Assert.Empty(r.Urls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Two_quick_five_star_ratings_with_no_prepared_flow_both_reach_the_review_not_the_store_page(int framesApart)
    {
        using var r = new RatingRig();
        // Clearing the flow makes both ratings go through preparation, and the second begins while
        // the first may still be under way.
        AppRating.instance!._playReviewInfo = null; // the flow prepared at start was used elsewhere
        r.Rating.Rate(5);
        r.Ads.Tick(framesApart);
        r.Rating.Rate(5);
        r.Ads.Run(3f);

        Assert.Equal(2, r.Logs.Count(l => l == "Launching Review"));
        Assert.Empty(r.Urls); // a stopped preparation would have sent the first launch to the store page
        Assert.Contains("show", r.Reviews);
    }

    [Fact]
    public void After_any_submission_the_popup_never_shows_again()
    {
        using var r = new RatingRig();
        r.Rating.Rate(1);
        r.Ads.Run(0.3f);
        // One star is enough to block the popup: Onetime is set by the submission, whatever the
        // score.
        r.Rating.ShowFakeRatingPanel();

        Assert.False(r.Popup.ActiveSelf);
        Assert.True(r.Rating.Onetime);
    }

    [Fact]
    public void A_later_star_popup_takes_over_and_a_later_review_holder_removes_itself()
    {
        using var r = new RatingRig();
        var first = r.Rating;
        // The popup takes the opposite rule to the review holder: the newest instance wins and the
        // earlier one is destroyed, here without a tick in between.
        var second = new SceneObject("FakeRating (level selection again)").AddComponent<FakeRating>();
        Assert.Same(second, FakeRating.instance);
        Assert.True(first.IsDestroyed);

        var holder = AppRating.instance;
        var again = new SceneObject("AppRating (again)").AddComponent<AppRating>();
        // The surplus holder's scene object is checked after a tick, while the static instance
        // must still be the first holder.
        r.Ads.Tick();
        Assert.Same(holder, AppRating.instance);
        Assert.True(again.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_popup_and_the_review_holder_survive_scene_loads()
    {
        using var r = new RatingRig();
        // The new scene contains nothing but its own root, so a popup or holder still alive was
        // carried over from before the load.
        r.Rt.Scenes.Register("MainMenu", _ => new SceneObject("MenuRoot"));
        r.Rt.Scenes.Load("MainMenu");
        r.Ads.Tick();

        Assert.False(r.Rating.IsDestroyed);
        Assert.False(AppRating.instance!.IsDestroyed);
        Assert.Same(r.Rating, FakeRating.instance);
    }
}
