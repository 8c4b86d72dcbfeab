using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.AdKit;
using Skylark.Monetisation;

namespace Skylark.Frontend;

/// <summary>
/// The game's side of the start-up step: once the privacy policy is accepted it switches
/// app-open ads on and runs the splash bar, which takes <see cref="LoadingDuration"/> seconds
/// however quickly the second start-up scene is ready, then lets that scene in.
/// </summary>
public sealed class SplashInitializer : SplashCallback
{
    public Slider? LoadingBar;
    public Label? loadingText;
    public float LoadingDuration = 7f;

    /// <summary>Build position of the second start-up scene.</summary>
    public int LevelToLoadIndex;

    private bool _started;

    /// <summary>"{0} %" with the bar as a whole percentage, halves to even (0.574 shows "57 %").</summary>
    public static string SplashText(float timer)
    {
        double percent = Math.Round(timer * 100.0, MidpointRounding.ToEven);
        // PERF: the texts are made once; the label changes every frame of the splash.
        return percent >= 0 && percent <= 100 ? Texts[(int)percent] : string.Format(CultureInfo.InvariantCulture, "{0} %", percent);
    }

    private static readonly string[] Texts = Enumerable.Range(0, 101).Select(i => string.Format(CultureInfo.InvariantCulture, "{0} %", i)).ToArray();

    public override void OnPolicyAccepted()
    {
        AdsManager.Instance?.SetAppOpenAutoShow(true);
        // The kit calls once; a second call must not start a second load of the next scene.
        if (_started) return;
        _started = true;
        StartRoutine(SplashBar());
    }

    private IEnumerator<Wait> SplashBar()
    {
        var rt = Runtime;
        var op = rt.Scenes.LoadAsync(LevelToLoadIndex, SceneLoadMode.Single);
        op.AllowActivation = false;
        float timer = 0f;
        while (true)
        {
            if (timer >= 1f)
            {
                op.AllowActivation = true;
                yield break;
            }
            float duration = LoadingDuration > 0f ? LoadingDuration : 1e-3f;
            timer += rt.Clock.UnscaledDeltaTime / duration;
            if (LoadingBar != null) LoadingBar.Value = timer;
            if (loadingText != null) loadingText.Text = SplashText(timer);
            yield return Wait.NextFrame;
        }
    }
}
