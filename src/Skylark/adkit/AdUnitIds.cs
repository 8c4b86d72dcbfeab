namespace Skylark.AdKit;

/// <summary>One advertising network's unit identifiers, one per ad format.</summary>
public sealed record AdUnitIds(string BannerID, string MrecID, string InterstitialID, string RewardedID, string AppOpenID);
