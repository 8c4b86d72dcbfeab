using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// A gameplay controller on a bare runtime with just the labels, panels and one plane the
/// rules write to, and the shipped level records; everything else left empty, as the rules allow.
/// </summary>
internal sealed class GameplayRig : IDisposable
{
    public readonly Runtime Rt;
    public readonly List<string> Lines = new();
    public readonly GameManager Gm;
    public readonly PlaneController Plane;
    public readonly Label[] CoinText = new Label[3];
    public readonly Label[] TotalCoins = new Label[2];
    public readonly Label Triple;

    /// <param name="records">The level records; the shipped ones by default.</param>
    /// <param name="started">Let the first frame pass, so the controller's own set-up (a flight of career level 0) is behind the test; its trace is dropped.</param>
    public GameplayRig(LevelsDataHandler? records = null, bool started = true)
    {
        GameStatics.Reset();
        Rt = new Runtime();
        Rt.Trace.Captured = Lines;
        Skylark.Monetisation.AdKitSetup.CreateAdsManager();
        var ui = new SceneObject("UI");
        for (int i = 0; i < 3; i++) CoinText[i] = new SceneObject($"CoinText[{i}]", ui).AddComponent<Label>();
        for (int i = 0; i < 2; i++) TotalCoins[i] = new SceneObject($"TotalCoins[{i}]", ui).AddComponent<Label>();
        Triple = new SceneObject("TripleCoinAmount", ui).AddComponent<Label>();
        var planeObj = new SceneObject("Plane0");
        Plane = planeObj.AddComponent(new PlaneController { PlaneRigidbody = planeObj.AddComponent<RigidBody>() });
        // The badges sit on the results panel, switched off until the completion shows it.
        var results = new SceneObject("LevelCompletePanel", ui);
        Gm = new SceneObject("GameManager").AddComponent(new GameManager
        {
            _LevelsDataHandler = records ?? LevelsDataHandler.Shipped,
            Planes = [Plane],
            CoinText = CoinText,
            TotalCoins = TotalCoins,
            TripleCoinAmount = Triple,
            LevelCompletePanel = results,
            LevelFailedPanel = new SceneObject("LevelFailedPanel", ui),
            GamePausePanel = new SceneObject("GamePausePanel", ui),
            BadgeNum = Badge(results, "BadgeNum"),
            BadgeNum2 = Badge(results, "BadgeNum2"),
        });
        // A flight in progress: the garage has been left.
        GameManager.PlaneSelectionOpened = false;
        Gm.LevelCompletePanel!.SetActive(false);
        Gm.LevelFailedPanel!.SetActive(false);
        Gm.GamePausePanel!.SetActive(false);
        Gm.BadgeNum2!.SceneObject.SetActive(false);
        if (!started) return;
        Rt.Tick(1f / 60f);
        Lines.Clear();
    }

    private static Image Badge(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        new SceneObject(name + "Digit", o).AddComponent<Label>();
        return o.AddComponent<Image>();
    }

    public static int Pref(string key) => PrefData.GetInt(key, 0);

    /// <summary>The level events (start, completion, failure) in the order sent.</summary>
    public List<string> Events => TraceLines.Analytics(Lines).Where(e => e.StartsWith("GameData ", StringComparison.Ordinal)).ToList();

    /// <summary>Lets <paramref name="seconds"/> of game pass in 1/60 s frames.</summary>
    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) Rt.Tick(1f / 60f);
    }

    /// <summary>A trigger or solid volume with a tag, as a scene would place one.</summary>
    public static BoxCollider Volume(string tag, bool trigger = true)
    {
        var o = new SceneObject(tag) { Tag = tag };
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        return c;
    }

    public void Dispose()
    {
        try { Rt.Dispose(); }
        finally { GameStatics.Reset(); }
    }
}
