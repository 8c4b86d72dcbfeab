using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Tests.AdKit;

/// <summary>
/// A headless run with the facade and its two simulated networks started, as after the
/// start-up step, and the trace captured. Statics are reset first.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public AdRig(string? dataDir = null, bool startNetworks = true, Action<Runtime>? beforeAds = null, GameConfig? config = null, bool scriptedDevices = true)
    {
        GameStatics.Reset();
        if (config != null) GameConfig.Current = config;
        Rt = new Runtime(new RuntimeOptions { DataDir = dataDir, ScriptedDevices = scriptedDevices });
        Rt.Trace.Captured = Lines;
        Kit = AdKitState.Of(Rt);
        beforeAds?.Invoke(Rt);
        Ads = AdKitSetup.CreateAdsManager();
        if (startNetworks) Ads.InitializeNetworks();
        Tick();
    }

    public Runtime Rt { get; }
    public AdsManager Ads { get; }
    public AdKitState Kit { get; }
    public List<string> Lines { get; } = new();
    public AdScreen Screen => Kit.Screen;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Tick(Frame);
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of clock.</summary>
    public void Run(float seconds) => Tick((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    public void Script(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        AdKitScriptCommands.Execute(Rt, parts[0], parts[1..]);
    }

    /// <summary>Ticks (with short sleeps, for work on other threads) until <paramref name="done"/> holds.</summary>
    public void TickUntil(Func<bool> done, double patienceSeconds = 20)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < patienceSeconds)
        {
            Tick();
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), "gave up waiting");
    }

    public List<string> AdLines => TraceLines.Ads(Lines);
    public List<string> AnalyticsLines => TraceLines.Analytics(Lines);

    public void Dispose()
    {
        try { Rt.Dispose(); }
        finally { GameStatics.Reset(); }
    }
}
