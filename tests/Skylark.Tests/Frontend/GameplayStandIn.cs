using Skylark.Content.Planes;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Frontend;

/// <summary>
/// A bare gameplay scene for front-end tests on a build that has none yet: the gameplay
/// controller with its loading screen and fade, the eight plane models, and the first set-up
/// pass that lays the garage over it while <see cref="GameManager.PlaneSelectionOpened"/> is
/// set. It registers only where the game has no scene of that name, so once the real gameplay
/// scene is in the build the same tests run through it.
/// </summary>
internal static class GameplayStandIn
{
    public static void RegisterIfMissing(Runtime rt)
    {
        if (rt.Scenes.IsRegistered(SceneNames.Gameplay)) return;
        rt.Scenes.Register(SceneNames.Gameplay, _ =>
        {
            var fade = new SceneObject("PlaneSelectionFadeScreen");
            fade.SetActive(false);
            var gm = new SceneObject("GameManager").AddComponent(new GameManager
            {
                _loadingScreen = LoadingScreen.Build(),
                PlaneSelectionFadeScreen = fade,
            });
            for (int slot = 0; slot < PlaneBuilder.SlotCount; slot++) PlaneBuilder.Build(slot).SetActive(false);
            new SceneObject("HUDCanvas").AddComponent<Engine.Ui.Canvas>();
            new SceneObject("FirstPass").AddComponent<FirstPass>();
        });
    }

    /// <summary>What the first set-up pass does for the garage: load it over the scene.</summary>
    private sealed class FirstPass : Component
    {
        protected override void OnStart()
        {
            if (GameManager.PlaneSelectionOpened) Runtime.RequireCurrent.Scenes.LoadAsync(SceneNames.PlaneSelection, SceneLoadMode.Additive);
        }
    }
}
