namespace Skylark.AdKit;

/// <summary>The ad formats the networks serve.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
    Mrec = 3,
    AppOpen = 4,
}
