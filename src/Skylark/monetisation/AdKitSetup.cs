using Skylark.Engine;
using Skylark.Frontend;
using Skylark.AdKit;

namespace Skylark.Monetisation;

/// <summary>
/// Builds the ad side for the first scene, as its builder would: the facade with its two
/// simulated networks, the ad-unit record, the review service's holder and the no-connection
/// check on one kept object, and the start-up step with its privacy-policy panel. The one
/// place that knows both the kit and the facade: it hands the facade to the kit.
/// </summary>
public static class AdKitSetup
{
    /// <summary>The facade's object; it keeps itself across scene loads.</summary>
    public static AdsManager CreateAdsManager(string name = "AdsManager")
    {
        var config = GameConfig.Current;
        var host = new SceneObject(name);
        var ads = new AdsManager
        {
            FirstNetwork = new SimulatedNetwork(1, config.FirstNetworkAdUnits),
            SecondNetwork = new SimulatedNetwork(2, config.SecondNetworkAdUnits),
            PrivacyPolicy = config.PrivacyPolicyUrl,
        };
        host.AddComponent(ads);
        if (host.IsDestroyed) return ads; // a facade already runs; this one removed itself
        AdKitState.Of(Runtime.RequireCurrent).Facade = ads;
        host.AddComponent<FetchAdmobAdUnits>();
        host.AddComponent<NoConnectionCheck>();
        new SceneObject("AppRating", host).AddComponent<AppRating>();
        return ads;
    }

    /// <summary>The start-up step; <paramref name="callback"/> is told once the policy is accepted.</summary>
    public static AdKitSplash CreateSplashStep(SplashCallback? callback, string name = "PrivacyPolicyStep")
    {
        var step = new AdKitSplash { Callback = callback };
        return new SceneObject(name).AddComponent(step);
    }
}
