using Skylark.Engine;
using Skylark.Frontend;
using Skylark.AdKit;
using Skylark.Content.Ui;

namespace Skylark.Monetisation;

/// <summary>
/// Builds the ad side for the first scene, as its builder would: the facade with its two
/// simulated networks, the ad-unit record, the review service's holder and the no-connection
/// check on one kept object, and the start-up step with its privacy-policy panel. The one
/// place that knows both the kit and the facade: it hands the kit the facade, the game's look
/// and the settings the kit's parts take from the configuration.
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
        var kit = AdKitState.Of(Runtime.RequireCurrent);
        kit.Facade = ads;
        kit.Look = AdKitLook.Instance;
        host.AddComponent<FetchAdmobAdUnits>();
        host.AddComponent<NoConnectionCheck>();
        new SceneObject("AppRating", host).AddComponent<AppRating>();
        return ads;
    }

    /// <summary>The start-up step; <paramref name="callback"/> is told once the policy is accepted.</summary>
    public static AdKitSplash CreateSplashStep(SplashCallback? callback, string name = "PrivacyPolicyStep")
    {
        var config = GameConfig.Current;
        // The look first: the step builds its panel as it is added.
        AdKitState.Of(Runtime.RequireCurrent).Look = AdKitLook.Instance;
        var step = new AdKitSplash
        {
            Callback = callback,
            AutoShowAppOpen = config.AppOpenAtStartup,
            RemoteConfigAddress = config.RemoteConfigAddress,
            RemoteConfigTimeout = config.RemoteConfigTimeout,
            PolicyAcceptedKey = PrefKeys.PrivacyPolicy,
        };
        return new SceneObject(name).AddComponent(step);
    }

    /// <summary>The store's review service on <paramref name="rt"/>, as the configuration says it behaves, opening this app's store page.</summary>
    public static ReviewService CreateReviewService(Runtime rt)
    {
        var config = GameConfig.Current;
        return new ReviewService(rt)
        {
            PrepareFails = config.ReviewPrepareFails,
            LaunchFails = config.ReviewLaunchFails,
            StorePage = GameConfig.IsWebAddress(config.StoreUrl) ? config.StoreUrl : null,
        };
    }
}
