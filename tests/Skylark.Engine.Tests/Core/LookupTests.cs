using Skylark.Engine;

namespace Skylark.Engine.Tests.Core;

/// <summary>
/// Find and FindAll remember what they found between changes (a level holds thousands of
/// objects, and code looks things up every frame); whatever changes the answer must be seen
/// at the next look, exactly as a fresh search would see it.
/// </summary>
public class LookupTests
{
    private sealed class Marker : Component { }
    private sealed class OtherMarker : Component { }

    private static Runtime Scene(out SceneObject root)
    {
        var rt = new Runtime();
        SceneObject? made = null;
        rt.Scenes.Register("S", _ =>
        {
            made = new SceneObject("Root");
            new SceneObject("Panel", made);
            new SceneObject("Button", made.Children[0]);
        });
        rt.Scenes.Load("S");
        root = made!;
        return rt;
    }

    public static TheoryData<string> Changes => new()
    {
        "rename", "rename away", "add child", "add root", "reparent", "destroy", "deactivate", "destroy earlier twin",
    };

    /// <summary>Each change after a first look (a hit for "Button", a miss for "Target"): the next look answers as a fresh search.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Find_sees_every_change_since_the_last_look(string change)
    {
        using var rt = Scene(out var root);
        var panel = root.Children[0];
        var button = panel.Children[0];
        Assert.Same(button, rt.Find("Button"));
        Assert.Null(rt.Find("Target"));
        SceneObject? target = null, expectedButton = button;
        switch (change)
        {
            case "rename":
                panel.Name = "Target";
                target = panel;
                break;
            case "rename away":
                button.Name = "Gone";
                expectedButton = null;
                break;
            case "add child":
                target = new SceneObject("Target", button);
                break;
            case "add root":
                target = new SceneObject("Target");
                break;
            case "reparent":
                // Out of the tree, then back under another object: lost, then found again.
                var loose = new SceneObject("Target", button);
                loose.SetParent(null);
                Assert.Same(loose, rt.Find("Target"));
                loose.SetParent(panel);
                target = loose;
                break;
            case "destroy":
                button.Destroy();
                expectedButton = null;
                break;
            case "deactivate":
                panel.SetActive(false);
                expectedButton = null;
                break;
            case "destroy earlier twin":
                // A second button later in the tree: found once the first is gone.
                var twin = new SceneObject("Button", new SceneObject("Other"));
                Assert.Same(button, rt.Find("Button"));
                button.Destroy();
                expectedButton = twin;
                break;
        }
        Assert.Same(expectedButton, rt.Find("Button"));
        Assert.Same(target, rt.Find("Target"));
        Assert.Same(expectedButton, rt.Scenes.ActiveScene!.Find("Button") is { ActiveInHierarchy: true } b ? b : null);
    }

    [Fact]
    public void FindAll_sees_components_added_disabled_and_destroyed_in_registry_order()
    {
        using var rt = Scene(out var root);
        var a = root.AddComponent<Marker>();
        root.Children[0].AddComponent<OtherMarker>();
        var b = root.Children[0].Children[0].AddComponent<Marker>();
        var list = new List<Marker>();
        rt.FindAll(list);
        Assert.Equal(new[] { a, b }, list);

        var c = new SceneObject("Late").AddComponent<Marker>();
        rt.FindAll(list);
        Assert.Equal(new[] { a, b, c }, list);

        b.Enabled = false;
        Assert.Equal(new[] { a, c }, rt.FindAll<Marker>());
        Assert.Same(a, rt.FindFirst<Marker>());

        a.SceneObject.Destroy();
        rt.Tick(1f / 60); // the registry sheds destroyed components at the frame's end
        Assert.Equal(new[] { c }, rt.FindAll<Marker>());
        Assert.Same(c, rt.FindFirst<Marker>());
        b.Enabled = true;
        Assert.Empty(rt.FindAll<OtherMarker>()); // it stood on the root's child, destroyed with the root
        Assert.Equal(new[] { c }, rt.FindAll<Marker>());
    }

    [Fact]
    public void FindAll_finds_by_base_type_and_fills_the_list_given()
    {
        using var rt = Scene(out var root);
        var m = root.AddComponent<Marker>();
        var o = root.AddComponent<OtherMarker>();
        var list = new List<Component> { m, m, m };
        rt.FindAll(list);
        Assert.Equal(new Component[] { m, o }, list);
    }
}
