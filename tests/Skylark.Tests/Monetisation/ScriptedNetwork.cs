using Skylark.AdKit;

namespace Skylark.Tests.Monetisation;

/// <summary>
/// A network client whose ads are always ready and whose reports the test sends itself, from
/// a thread of its own, without waiting for anything on the main thread.
/// </summary>
internal sealed class ScriptedNetwork(int number) : AdNetworkBase
{
    public override int Number => number;
    public bool InterstitialReady = true;
    public bool RewardedReady = true;
    public List<string> Shown { get; } = new();

    public override bool HasInterstitial(bool doRequest) => isInitialized && InterstitialReady;
    public override bool HasRewarded(bool doRequest) => isInitialized && RewardedReady;
    public override void ShowInterstitial(string placement) => Shown.Add("interstitial " + placement);
    public override void ShowRewarded(string placement) => Shown.Add("rewarded " + placement);

    /// <summary>Sends a report from a new thread and returns once that thread has sent it.</summary>
    public int ReportFromThread(Action<ScriptedNetwork> report)
    {
        int id = 0;
        var t = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            report(this);
        });
        t.Start();
        t.Join();
        return id;
    }

    public void SendShown(AdFormat f) => ReportShown(f);
    public void SendClosed(AdFormat f) => ReportClosed(f);
    public void SendReward() => ReportRewardEarned();
}
