namespace Skylark.Monetisation;

/// <summary>
/// Lets scene controllers switch their camera off while a full-screen ad covers the screen
/// and on again after it. The facade raises both when the networks report an ad shown and
/// closed. Controllers add their handlers when enabled and take them out when disabled.
/// </summary>
public static class OnAdCamHandler
{
    public static event HideCamOnAd? HideCamOnAd;
    public static event HideCamOnAd? ActiveCamOnAd;

    public static void HideCamera() => HideCamOnAd?.Invoke();

    public static void ActiveCamera() => ActiveCamOnAd?.Invoke();

    /// <summary>Drops every handler, as at a fresh launch.</summary>
    public static void ResetStatics()
    {
        HideCamOnAd = null;
        ActiveCamOnAd = null;
    }
}
