using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Tests.AdKit;

/// <summary>Puts every static the ad, sound and rating side keeps back to a fresh launch.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        SoundManager.ResetStatics();
        AdsManager.ResetStatics();
        AnalyticsManager.ResetStatics();
        OnAdCamHandler.ResetStatics();
        FakeRating.ResetStatics();
        AppRating.ResetStatics();
        GameConfig.Current = new GameConfig();
    }
}
