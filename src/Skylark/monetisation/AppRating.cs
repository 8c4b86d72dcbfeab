using Skylark.AdKit;
using Skylark.Engine;

namespace Skylark.Monetisation;

/// <summary>
/// The store's in-app review: a review flow is prepared at start and launched on request;
/// when the service fails, the store page of this app opens instead. One instance, kept
/// across scene loads; a later one removes its own object.
/// </summary>
public sealed class AppRating : Component
{
    public static AppRating? instance;

    internal ReviewService? _reviewManager;
    internal ReviewInfo? _playReviewInfo;
    private RoutineHandle? _initRoutine;

    public static void ResetStatics() => instance = null;

    protected override void OnStart()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossSceneLoads();
        _initRoutine = StartRoutine(InitReview(false));
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Prepares a review flow; when that fails and <paramref name="force"/> is set, opens the store page.</summary>
    public IEnumerator<Wait> InitReview(bool force)
    {
        _reviewManager ??= AdKitSetup.CreateReviewService(Runtime);
        var request = _reviewManager.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error == null)
        {
            RatingLog.Info(Runtime, "Review Initialized");
            _playReviewInfo = request.Info;
        }
        else if (force)
        {
            DirectlyOpen();
        }
    }

    /// <summary>Launches the prepared review flow, preparing one first if there is none.</summary>
    public IEnumerator<Wait> LaunchReview()
    {
        if (_playReviewInfo == null)
        {
            _initRoutine?.Stop();
            // The forced preparation is this launch's own: keeping its handle would let a second
            // quick launch stop it, and this one would then open the store page for nothing.
            var prepare = StartRoutine(InitReview(true));
            yield return Wait.Until(() => !prepare.IsRunning);
        }
        RatingLog.Info(Runtime, "Launching Review");
        _reviewManager ??= AdKitSetup.CreateReviewService(Runtime);
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return Wait.Until(() => launch.IsDone);
        _playReviewInfo = null;
        if (launch.Error != null) DirectlyOpen();
    }

    public void RateAndReview() => StartRoutine(LaunchReview());

    public void Init() => _initRoutine = StartRoutine(InitReview(false));

    /// <summary>Opens the store page of this app, addressed by its package identifier.</summary>
    public void DirectlyOpen() => (_reviewManager ??= AdKitSetup.CreateReviewService(Runtime)).OpenStorePage();
}
