using Skylark.Engine;

namespace Skylark.Frontend;

/// <summary>
/// The second start-up scene's controller. On the very first launch it marks the launch and
/// stays, so the welcome screen waits for the player (its button calls <see cref="LoadScene"/>);
/// on every later launch it goes straight on to the main menu.
/// </summary>
public sealed class SplashController : Component
{
    public LoadingScript? _LoadingScript;

    protected override void OnStart()
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(PrefKeys.FirstTimeGameLaunch, 0) == 0)
        {
            prefs.SetInt(PrefKeys.FirstTimeGameLaunch, 1);
            return;
        }
        LoadScene();
    }

    /// <summary>Shows the loading screen and loads the main menu through it.</summary>
    public void LoadScene()
    {
        if (_LoadingScript == null) return;
        _LoadingScript.SceneObject.SetActive(true);
        _LoadingScript.Enabled = true;
        _LoadingScript.Scene(SceneNames.MainMenu);
    }
}
