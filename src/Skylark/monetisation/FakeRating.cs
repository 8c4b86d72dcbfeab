using System.Globalization;
using Skylark.Engine;
using Skylark.Frontend;

namespace Skylark.Monetisation;

/// <summary>
/// The game's own star popup: the player picks one to five stars, the choice is reported and
/// stored, and four or five stars go on to the store's review flow. Once a rating has been
/// submitted the popup never shows again. Put it on an object of its own (with its popup
/// under it): the object is kept across scene loads.
/// </summary>
public sealed class FakeRating : Component
{
    public static FakeRating? instance;

    public SceneObject? Popup;

    /// <summary>The filled-star images, from the first star.</summary>
    public List<SceneObject> stars = new();

    public int StarsCount;

    /// <summary>The stored "IsRated": true once a rating has been submitted.</summary>
    public bool Onetime
    {
        get => Runtime.Prefs.GetInt(PrefKeys.IsRated, 0) != 0;
        set => Runtime.Prefs.SetInt(PrefKeys.IsRated, value ? 1 : 0);
    }

    public static void ResetStatics() => instance = null;

    protected override void OnCreated()
    {
        var other = instance;
        if (other != null && other != this && !other.IsDestroyed)
        {
            // The newer popup takes over. The older one's object sits in the kept scene with
            // its popup; nothing else would ever remove it, so it goes with its component.
            other.Destroy();
            if (other.SceneObject.Scene?.Name == SceneLoader.KeptSceneName && other.SceneObject != SceneObject)
                other.SceneObject.Destroy();
        }
        instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnStart() => StarsCount = 0;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void ShowFakeRatingPanel()
    {
        if (!Onetime) Popup?.SetActive(true);
    }

    /// <summary>Bound to the star buttons, 1 to 5: lights that many stars and submits a quarter second later.</summary>
    public void Rate(int count)
    {
        for (int i = 0; i < stars.Count; i++) stars[i].SetActive(i < count);
        StarsCount = count;
        InvokeAfter(0.25f, OnSubmitFakeRating);
    }

    public void OnSubmitFakeRating()
    {
        var prefs = Runtime.Prefs;
        Onetime = true;
        AnalyticsManager.ReportCustomEvent(AnalyticsType.Extras, "Rate", StarsCount.ToString(CultureInfo.InvariantCulture));
        prefs.SetInt(PrefKeys.Rating, StarsCount);
        Popup?.SetActive(false);
        if (prefs.GetInt(PrefKeys.Rating, 0) > 3)
        {
            RatingLog.Error(Runtime, "Rate Original");
            var review = AppRating.instance;
            if (review != null && !review.IsDestroyed) review.StartRoutine(review.LaunchReview());
        }
    }
}
