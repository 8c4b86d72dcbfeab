/*
 * Checks when a UI button reports pressed, released and clicked. UiFixture supplies a runtime, a
 * root object and simulated pointer moves, and its LoggedButton appends "name:event" to a shared
 * list, so each test compares the exact order of events. Tests clear the list between steps to
 * look at one gesture at a time. The last two tests drive a button from the keyboard through the
 * rig button it is bound to.
 */
using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// OnA lies inside the square from 100 to 200 and OnB inside the one starting at x = 300;
    /// Nowhere misses both.
    /// </summary>
    private static readonly Vector2 OnA = new(150, 150), OnB = new(350, 150), Nowhere = new(900, 600);

    [Fact]
    public void A_click_is_a_press_and_a_release_on_the_same_button()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        f.LoggedButton(f.Root, "A", new(100, 100), new(100, 100), log);
        f.LoggedButton(f.Root, "B", new(300, 100), new(100, 100), log);

        f.Down(OnA);
        Assert.Equal(new[] { "A:pressed" }, log);
        f.Move(OnB);
        // Releasing over B ends A's press without a click, and B reports nothing because the press
        // did not start there.
        f.Up(OnB);
        Assert.Equal(new[] { "A:pressed", "A:released" }, log);

        log.Clear();
        f.Down(OnA);
        f.Move(Nowhere);
        // Only the place of release decides the click, so leaving and coming back still counts.
        f.Move(OnA);
        f.Up(OnA);
        Assert.Equal(new[] { "A:pressed", "A:released", "A:clicked" }, log);

        log.Clear();
        // A press that starts on empty space is not picked up by a button it later slides onto.
        f.Down(Nowhere);
        f.Move(OnA);
        f.Up(OnA);
        Assert.Empty(log);
    }

    [Fact]
    public void A_non_interactable_button_does_nothing_and_still_blocks_what_is_under_it()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        f.LoggedButton(f.Root, "Under", new(100, 100), new(100, 100), log);
        // Both buttons share one rectangle, and the later sibling is on top, so Locked receives
        // the touch.
        var locked = f.LoggedButton(f.Root, "Locked", new(100, 100), new(100, 100), log);
        locked.Interactable = false;
        f.Click(OnA);
        Assert.Empty(log);
        // Calls from code obey Interactable just as touches do.
        locked.Click();
        locked.Press();
        Assert.Empty(log);
        locked.Interactable = true;
        f.Click(OnA);
        Assert.Equal(new[] { "Locked:pressed", "Locked:released", "Locked:clicked" }, log);
    }

    [Fact]
    public void A_held_button_reports_its_release_even_if_made_non_interactable_meanwhile()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var brake = f.LoggedButton(f.Root, "Brake", new(100, 100), new(100, 100), log);
        f.Down(OnA);
        // Whoever saw the press must also see the release, or a held brake would stay on; only the
        // click is withheld.
        brake.Interactable = false;
        f.Up(OnA);
        Assert.Equal(new[] { "Brake:pressed", "Brake:released" }, log);
    }

    [Fact]
    public void A_button_hidden_mid_press_lets_go_quietly_and_does_not_click_when_shown_again()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = f.LoggedButton(f.Root, "Next", new(100, 100), new(100, 100), log);
        f.Down(OnA);
        b.SceneObject.SetActive(false);
        // Hiding drops the press at once, before any tick, and raises no released event.
        Assert.False(b.IsPressed);
        f.Tick();
        b.SceneObject.SetActive(true);
        f.Up(OnA);
        Assert.Equal(new[] { "Next:pressed" }, log);
    }

    [Fact]
    public void A_rig_bound_button_holds_its_rig_button_and_follows_the_keyboard_as_a_hotkey()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = f.LoggedButton(f.Root, "BrakeBtn", new(100, 100), new(100, 100), log);
        b.RigButton = "Brake";
        f.Rt.Rig.BindKey("Brake", Key.B);

        f.Down(OnA);
        Assert.True(f.Rt.Rig.GetButton("Brake"));
        f.Up(OnA);
        Assert.False(f.Rt.Rig.GetButton("Brake"));
        log.Clear();

        f.Rt.Input.SetKey(Key.B, true);
        f.Tick();
        Assert.True(b.IsPressed);
        Assert.Equal(new[] { "BrakeBtn:pressed" }, log);
        // Holding the key for three more frames must not repeat the pressed event.
        f.Tick(3);
        f.Rt.Input.SetKey(Key.B, false);
        f.Tick();
        Assert.Equal(new[] { "BrakeBtn:pressed", "BrakeBtn:released", "BrakeBtn:clicked" }, log);
    }

    [Fact]
    public void A_hotkey_tapped_within_one_frame_still_presses_releases_and_clicks_its_button()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = f.LoggedButton(f.Root, "GearBtn", new(100, 100), new(100, 100), log);
        b.RigButton = "Gear";
        f.Rt.Rig.BindKey("Gear", Key.G);
        f.Tick();

        f.Rt.Input.SetKey(Key.G, true);
        // The key is up again before the frame runs, so looking only at its current state would
        // miss the tap.
        f.Rt.Input.SetKey(Key.G, false);
        f.Tick();
        Assert.Equal(new[] { "GearBtn:pressed", "GearBtn:released", "GearBtn:clicked" }, log);
        Assert.False(b.IsPressed);
        f.Tick(2);
        Assert.Equal(3, log.Count);
    }
}
