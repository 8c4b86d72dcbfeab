using Skylark.AdKit;
using Skylark.Content.Audio;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Content;

/// <summary>
/// The single shared instances a scene needs: the sound player, the ad facade and the star
/// popup. The start-up scene makes them; a scene started straight from the command line
/// makes what is missing (and, with no start-up step before it, starts the ad networks).
/// </summary>
public static class SharedServices
{
    public static void Ensure()
    {
        if (SoundManager.instance == null || SoundManager.instance.IsDestroyed) SoundLibrary.CreateSoundManager();
        if (AdsManager.Instance == null || AdsManager.Instance.IsDestroyed) AdKitSetup.CreateAdsManager().InitializeNetworks();
        if (FakeRating.instance == null || FakeRating.instance.IsDestroyed) FakeRatingPopup.Create();
    }
}
