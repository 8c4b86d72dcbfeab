using Skylark.Engine;

namespace Skylark.Monetisation;

/// <summary>A button's way to a rewarded ad: the placement and what the reward does are set on the scene.</summary>
public sealed class RewardedAdAdapter : Component
{
    public string PlacementName = "";

    /// <summary>Run in order once the reward is earned; may be empty.</summary>
    public List<Action> OnRewardComplete = new();

    public void CallRewardedAd() => AdsManager.Instance?.ShowRewarded(RunHandlers, PlacementName);

    private void RunHandlers()
    {
        for (int i = 0; i < OnRewardComplete.Count; i++) OnRewardComplete[i]();
    }
}
