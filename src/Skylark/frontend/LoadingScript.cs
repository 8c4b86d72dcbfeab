using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Frontend;

/// <summary>
/// The loading screen every scene change goes through: it shows its panel, fills a bar over
/// three seconds however fast the scene builds, and lets the new scene in once the bar is full.
/// From the garage laid over the gameplay scene it loads nothing: the bar fills from where it
/// stands at 0.6 a second, the garage is unloaded and the gameplay controller sets the flight up.
/// </summary>
/// <remarks>Main thread only; the routine is owned by this object and ends with it.</remarks>
public partial class LoadingScript : Component
{
    /// <summary>Seconds the bar takes for a real load.</summary>
    public const float LoadSeconds = 3f;

    /// <summary>Bar per second on the way back from the garage.</summary>
    public const float ReturnRate = 0.6f;

    /// <summary>The panel shown while loading.</summary>
    public SceneObject? loadingScreen;
    public Slider? loadingSlider;
    public Label? loadingText;

    private RoutineHandle? _running;

    /// <summary>"<size=35>{0}%</size>" with the bar as a whole percentage.</summary>
    public static string ProgressText(float bar)
    {
        // Whole percent as "F0" writes it (halves away from zero). PERF: the texts are made
        // once; the label changes every frame of a load.
        double percent = Math.Round((double)(bar * 100f), MidpointRounding.AwayFromZero);
        return percent >= 0 && percent <= 100
            ? Texts[(int)percent]
            : string.Format(CultureInfo.InvariantCulture, "<size=35>{0}%</size>", (bar * 100f).ToString("F0", CultureInfo.InvariantCulture));
    }

    private static readonly string[] Texts = MakeTexts();

    private static string[] MakeTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = string.Format(CultureInfo.InvariantCulture, "<size=35>{0}%</size>", i);
        return t;
    }

    /// <summary>
    /// Shows the loading screen and loads <paramref name="leveName"/> in place of every open
    /// scene (or, from the garage over a flight, goes back to the flight). Callers show this
    /// object first. While a load runs, further calls are ignored: a second tap on Play, or Esc
    /// during the bar, must not start a second load (the first would be left half done).
    /// </summary>
    public void Scene(string leveName)
    {
        if (IsLoading) return;
        loadingScreen?.SetActive(true);
        // The panel hides the whole world: the window draws the bar alone until it goes.
        if (loadingScreen != null) Runtime.Render.SceneCovered = true;
        Runtime.Scenes.ReleaseUnusedAssets();
        if (!SceneObject.ActiveInHierarchy) SceneObject.SetActive(true);
        _running = StartRoutine(Loading(leveName));
    }

    /// <summary>A load (or the way back to the flight) is under way.</summary>
    public bool IsLoading => _running is { IsRunning: true };

    /// <summary>Where the bar of a loading screen of <paramref name="rt"/> that is loading stands; null while none is.</summary>
    public static float? BarWhileLoading(Runtime rt)
    {
        foreach (var l in rt.FindAll<LoadingScript>())
            if (l.IsLoading && l.loadingScreen is { ActiveInHierarchy: true }) return l.loadingSlider?.Value ?? 0f;
        return null;
    }

    /// <summary>Asks for the loading screen's interstitial a second after it is started; only designer-bound events start it.</summary>
    public IEnumerator<Wait> LoadAd()
    {
        yield return Wait.Seconds(1f);
        Monetisation.AdsManager.Instance?.ShowInterstitial("_LoadingScreen");
    }

    private IEnumerator<Wait> Loading(string name)
    {
        yield return Wait.NextFrame;
        var rt = Runtime;
        if (!GameManager.PlaneSelectionOpened && rt.Scenes.ActiveScene?.Name == SceneNames.Gameplay)
        {
            while (true)
            {
                float bar = loadingSlider?.Value ?? 0f;
                if (bar >= 1f) yield break;
                bar = MathF.Min(1f, bar + rt.Clock.UnscaledDeltaTime * ReturnRate);
                SetBar(bar);
                if (bar >= 1f)
                {
                    // The garage goes and the flight is set up once this frame's work is done:
                    // this screen may be the garage's own, which the unload takes with it.
                    var scenes = rt.Scenes;
                    rt.EndOfFrame.Post(() =>
                    {
                        scenes.Unload(SceneNames.PlaneSelection);
                        GameManager._Instance?.SetUpLevel();
                        // The island, hidden behind the garage, comes back: the window keeps this screen up until its first frame is made.
                        rt.Render.RequestPrepareBeforeDraw();
                    });
                    // Hiding this object ends this routine, so it goes last.
                    SceneObject.SetActive(false);
                    yield break;
                }
                yield return Wait.NextFrame;
            }
        }

        if (!rt.Scenes.IsRegistered(name))
        {
            // A scene this build does not have: say so in the log and stay where we are,
            // rather than stopping the game over a missing level.
            rt.Log.Write($"loading screen: there is no scene named '{name}' in this build");
            loadingScreen?.SetActive(false);
            rt.Render.SceneCovered = false;
            yield break;
        }
        var op = rt.Scenes.LoadAsync(name, SceneLoadMode.Single);
        op.AllowActivation = false;
        float stopwatch = 0f;
        while (true)
        {
            if (stopwatch >= 1f)
            {
                op.AllowActivation = true;
                yield break;
            }
            stopwatch += rt.Clock.UnscaledDeltaTime / LoadSeconds;
            SetBar(stopwatch);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Hidden, or gone with its scene: the world shows again.</summary>
    protected override void OnDisabled()
    {
        if (_running != null) Runtime.Render.SceneCovered = false;
    }

    private void SetBar(float bar)
    {
        if (loadingSlider != null) loadingSlider.Value = bar;
        // The text follows the bar, which holds nothing above its maximum.
        if (loadingText != null) loadingText.Text = ProgressText(loadingSlider?.Value ?? MathF.Min(bar, 1f));
    }
}
