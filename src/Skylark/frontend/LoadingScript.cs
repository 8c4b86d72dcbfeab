using Skylark.Engine;

namespace Skylark.Frontend;

/// <summary>
/// The loading screen every scene change goes through. For now it loads at once; the
/// front end gives it its bar, its text and the return-to-flight path.
/// </summary>
public partial class LoadingScript : Component
{
    /// <summary>Shows the screen and loads <paramref name="name"/>, replacing every open scene.</summary>
    public void Scene(string name) => Runtime.RequireCurrent.Scenes.Load(name);
}
