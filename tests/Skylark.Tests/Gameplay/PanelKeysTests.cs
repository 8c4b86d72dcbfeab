using Skylark.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Ui;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class PanelKeysTests
{
    /// <summary>Opens the panel on the frame a key goes down, as the flight's Esc does.</summary>
    private sealed class Opener : Component
    {
        public SceneObject? Panel;

        protected override void OnFrame()
        {
            if (Runtime.RequireCurrent.Input.WasPressed(Key.Enter) && Panel is { ActiveSelf: false }) Panel.SetActive(true);
        }
    }

    private static void Press(Runtime rt, Key k)
    {
        rt.Input.SetKey(k, true);
        rt.Tick(1f / 60f);
        rt.Input.SetKey(k, false);
        rt.Tick(1f / 60f);
    }

    [Fact]
    public void Arrows_walk_the_buttons_Enter_presses_the_highlighted_one_and_Esc_the_back_one()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        var canvas = UiFactory.Canvas("Panel").SceneObject;
        var clicks = new List<string>();
        Button Make(string name, float x)
        {
            var b = UiFactory.Button(canvas, name, name, AnchorPreset.Center, new System.Numerics.Vector2(x, 0), new System.Numerics.Vector2(100, 40), Color.White);
            b.Clicked += () => clicks.Add(name);
            return b;
        }
        // A row: A, B, C from left to right.
        var (a, b, c) = (Make("A", -150), Make("B", 0), Make("C", 150));
        b.Interactable = false;
        canvas.SetActive(false);
        var keys = canvas.AddComponent(new PanelKeys { Buttons = [a, b, c], Back = a });
        // The key press that opens the panel does not also press a button on it.
        new SceneObject("Opener").AddComponent(new Opener { Panel = canvas });
        rt.Input.SetKey(Key.Enter, true);
        rt.Tick(1f / 60f);
        rt.Input.SetKey(Key.Enter, false);
        rt.Tick(1f / 60f);
        Assert.True(canvas.ActiveSelf);
        Assert.Empty(clicks);

        Press(rt, Key.Right);
        Assert.Equal(2, keys.Selected); // the switched-off button is passed over
        Press(rt, Key.Enter);
        Press(rt, Key.Left);
        Press(rt, Key.Enter);
        Press(rt, Key.Escape);
        Assert.Equal(["C", "A", "A"], clicks);
        Assert.Same(a, rt.Ui.Focus.Focused); // the focus, drawn as a ring, is on the button Enter pressed
    }
}
