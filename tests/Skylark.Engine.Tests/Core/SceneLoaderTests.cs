/*
 * Checks loading, unloading and registering scenes through the runtime's scene loader. Make
 * registers two scenes whose builders each create one root object, so a test can tell from that
 * root whether a scene is really there. Loading works by name or by index, at once or spread over
 * ticks.
 */
using Skylark.Engine;

namespace Skylark.Engine.Tests.Core;

public class SceneLoaderTests
{
    /// <summary>
    /// The order of registration sets the indexes: A is 0 and B is 1.
    /// </summary>
    private static Runtime Make()
    {
        var rt = new Runtime();
        rt.Scenes.Register("A", s => new SceneObject("a-root"));
        rt.Scenes.Register("B", s => new SceneObject("b-root"));
        return rt;
    }

    [Fact]
    public void Single_replaces_and_additive_adds()
    {
        using var rt = Make();
        rt.Scenes.Load("A");
        rt.Scenes.Load("B", SceneLoadMode.Additive);
        Assert.True(rt.Scenes.IsLoaded("A"));
        Assert.True(rt.Scenes.IsLoaded("B"));
        Assert.NotNull(rt.Find("b-root"));
        // Loading without a mode replaces everything open, so A goes, and B becomes the active
        // scene.
        rt.Scenes.Load(1);
        Assert.False(rt.Scenes.IsLoaded("A"));
        Assert.Equal("B", rt.Scenes.ActiveScene!.Name);
        rt.Scenes.Unload("B");
        Assert.Empty(rt.Scenes.OpenScenes);
        Assert.Null(rt.Find("b-root"));
    }

    [Fact]
    public void Async_load_reports_progress_and_holds_activation()
    {
        using var rt = Make();
        var op = rt.Scenes.LoadAsync("A");
        op.AllowActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        // Ten ticks are more than enough, yet progress must stop at 0.9 while activation is
        // withheld. The scene opens on the tick after it is allowed.
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(rt.Scenes.IsLoaded("A"));
        op.AllowActivation = true;
        rt.Tick(1f / 60);
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.True(rt.Scenes.IsLoaded("A"));
    }

    [Fact]
    public void Unknown_scene_and_double_registration_are_errors()
    {
        using var rt = Make();
        Assert.Throws<InvalidOperationException>(() => rt.Scenes.Load("Nope"));
        Assert.Throws<InvalidOperationException>(() => rt.Scenes.Register("A", _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Scenes.Load(9));
    }
}
