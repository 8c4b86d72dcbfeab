using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>
/// A stand-in for the store's in-app review service. Preparing a flow succeeds on the next
/// frame, or fails when <see cref="PrepareFails"/> says so; launching one shows the kit's own review
/// panel and completes when the player closes it (after the kit's auto-end time when
/// auto-end is on). A launch without a prepared flow fails; a second launch of the same flow
/// completes at once without showing anything, as a store does once its quota is spent.
/// </summary>
public sealed class ReviewService
{
    private readonly Runtime _rt;
    private int _serial;
    private ReviewPanel? _panel;

    public ReviewService(Runtime? runtime = null) => _rt = runtime ?? Runtime.RequireCurrent;

    /// <summary>Preparing a flow fails, as on a device without the store.</summary>
    public bool PrepareFails { get; init; }

    /// <summary>Launching a prepared flow fails.</summary>
    public bool LaunchFails { get; init; }

    /// <summary>The web address of this app's store page; null or empty opens nothing.</summary>
    public string? StorePage { get; init; }

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        bool fails = PrepareFails;
        TraceReview(_rt, fails ? "prepare-failed" : "prepared");
        _rt.EndOfFrame.Post(() =>
        {
            if (fails) op.Finish(null, "the review service is not available");
            else op.Finish(new ReviewInfo(++_serial), null);
        });
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo? info)
    {
        var op = new ReviewOperation();
        string? error = info == null ? "no review flow was prepared"
            : LaunchFails ? "the review flow could not start"
            : null;
        if (error != null)
        {
            TraceReview(_rt, "launch-failed");
            _rt.EndOfFrame.Post(() => op.Finish(null, error));
            return op;
        }
        if (info!.Used)
        {
            TraceReview(_rt, "skipped");
            _rt.EndOfFrame.Post(() => op.Finish(null, null));
            return op;
        }
        info.Used = true;
        Panel.Open(op);
        return op;
    }

    /// <summary>Opens the store page of this app in the system browser.</summary>
    public void OpenStorePage()
    {
        if (!string.IsNullOrEmpty(StorePage)) _rt.Device.OpenUrl(StorePage);
    }

    private ReviewPanel Panel
    {
        get
        {
            if (_panel != null && !_panel.IsDestroyed) return _panel;
            _panel = _rt.FindFirst<ReviewPanel>();
            if (_panel != null) return _panel;
            var host = new SceneObject("ReviewPanel");
            host.KeepAcrossSceneLoads();
            return _panel = host.AddComponent<ReviewPanel>();
        }
    }

    internal static void TraceReview(Runtime rt, string op) =>
        rt.Trace.Write("review", w => w.WriteString("op", op));
}
