/*
 * Drives buttons, sliders and draggable parts by name through UiScripting and checks that a script
 * can do only what a finger could. A test builds its widgets under the root of its own UiFixture,
 * sends commands to f.Rt and reads the outcome from an event log, a widget's state or the message
 * of a ScriptCommandException. The refusal tests share the Trouble enum, which says how to spoil
 * the widget named "Target" before the command is sent. CanPress and CanDrag are held to the
 * answers of Press and Drag, and must allocate nothing. The last test covers the collectors, which
 * fill a caller's list or dictionary with what is on screen.
 */
using System.Numerics;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class UiScriptingTests
{
    [Fact]
    public void Tap_presses_releases_and_clicks_like_a_finger()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // LoggedButton writes the button's name and the event into the log, so comparing the whole
        // log checks the order of events as well as their presence.
        f.LoggedButton(f.Root, "PlayBtn", new(100, 100), new(200, 80), log);
        UiScripting.Tap(f.Rt, "PlayBtn");
        Assert.Equal(new[] { "PlayBtn:pressed", "PlayBtn:released", "PlayBtn:clicked" }, log);
    }

    [Fact]
    public void Press_holds_until_release_which_then_clicks()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = f.LoggedButton(f.Root, "BrakeBtn", new(100, 100), new(200, 80), log);
        UiScripting.Press(f.Rt, "BrakeBtn");
        // Ticks pass between press and release, so a hold that lapsed on its own would already
        // show as a released entry in the log or as IsPressed being false.
        f.Tick(10);
        Assert.True(b.IsPressed);
        Assert.Equal(new[] { "BrakeBtn:pressed" }, log);
        UiScripting.Release(f.Rt, "BrakeBtn");
        Assert.Equal(new[] { "BrakeBtn:pressed", "BrakeBtn:released", "BrakeBtn:clicked" }, log);
        // The first release ended the hold, so a second has nothing to let go of and must throw
        // instead of clicking again.
        var e = Assert.Throws<ScriptCommandException>(() => UiScripting.Release(f.Rt, "BrakeBtn"));
        Assert.Contains("nothing of that name is held", e.Message);
    }

    /// <summary>
    /// Ways to make "Target" unusable, shared by the Tap, CanDrag and CanPress theories. Missing
    /// leaves the name unused and NotAButton puts a plain panel under it; the other values build a
    /// working widget first and then spoil one thing about it.
    /// </summary>
    public enum Trouble { Missing, Inactive, NotInteractable, Covered, OffScreen, NoRaycastTarget, NotAButton }

    [Theory]
    [InlineData(Trouble.Missing, "there is no button of that name")]
    [InlineData(Trouble.Inactive, "it is not active")]
    [InlineData(Trouble.NotInteractable, "it is not interactable")]
    [InlineData(Trouble.Covered, "covered by 'Blocker'")]
    [InlineData(Trouble.OffScreen, "off the screen")]
    [InlineData(Trouble.NoRaycastTarget, "raycast-target image")]
    [InlineData(Trouble.NotAButton, "it is not a button")]
    public void Tap_refuses_a_button_a_player_could_not_tap_and_says_why(Trouble trouble, string reason)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        if (trouble != Trouble.Missing && trouble != Trouble.NotAButton)
        {
            var b = f.LoggedButton(f.Root, "Target", new(100, 100), new(200, 80), log);
            switch (trouble)
            {
                case Trouble.Inactive: b.SceneObject.SetActive(false); break;
                case Trouble.NotInteractable: b.Interactable = false; break;
                // The panel is added after the button and is larger (400 by 400 against 200 by
                // 80), so it lies over it. Its colour is clear: what blocks a tap is being in the
                // way, not being visible.
                case Trouble.Covered: UiFactory.Panel(f.Root, "Blocker", AnchorPreset.TopLeft, new(0, 0), new(400, 400), Color.Clear); break;
                // Only the position changes. The button stays active and interactable, so the
                // refusal has to come from where it lies.
                case Trouble.OffScreen: b.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(2000, 100); break;
                case Trouble.NoRaycastTarget: b.GetComponent<Image>()!.RaycastTarget = false; break;
            }
        }
        // The name exists here but belongs to a panel without a button, which must give a
        // different message from a name that is not found at all.
        if (trouble == Trouble.NotAButton) UiFactory.Panel(f.Root, "Target", AnchorPreset.Center, default, new(10, 10), Color.Red);
        var e = Assert.Throws<ScriptCommandException>(() => UiScripting.Tap(f.Rt, "Target"));
        Assert.Contains("'Target'", e.Message);
        Assert.Contains(reason, e.Message);
        // A refusal has to come before any input is sent: even a lone "Target:pressed" entry would
        // fail here.
        Assert.Empty(log);
    }

    [Fact]
    public void Of_two_buttons_with_one_name_the_one_a_player_can_reach_is_tapped()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var hidden = f.LoggedButton(f.Root, "OkayButton", new(100, 100), new(100, 100), log);
        // The unusable button is created first, so a lookup that stopped at the first match would
        // refuse the tap.
        hidden.Interactable = false;
        var shown = f.LoggedButton(f.Root, "OkayButton", new(400, 100), new(100, 100), log);
        // Both buttons log under the same name, so their entries look alike. This extra handler is
        // what tells the second one apart.
        shown.Clicked += () => log.Add("second");
        UiScripting.Tap(f.Rt, "OkayButton");
        Assert.Contains("second", log);
    }

    [Fact]
    public void Slide_sets_the_value_as_a_drag_would_and_refuses_a_locked_slider()
    {
        using var f = new UiFixture();
        var s = UiFactory.Slider(f.Root, "ThrottleSlider", AnchorPreset.Center, default, new(300, 40), 0, 100, 0);
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        UiScripting.Slide(f.Rt, "ThrottleSlider", 30);
        // The slider runs from 0 to 100, so 300 is brought down to the upper end. The handler
        // therefore sees 30 and then 100, not 300.
        UiScripting.Slide(f.Rt, "ThrottleSlider", 300);
        Assert.Equal(new[] { 30f, 100f }, seen);
        s.Interactable = false;
        Assert.Contains("not interactable", Assert.Throws<ScriptCommandException>(() => UiScripting.Slide(f.Rt, "ThrottleSlider", 5)).Message);
        // "Speed" does not exist in this fixture, so the message is about the missing slider and
        // not about a locked one.
        Assert.Contains("no slider", Assert.Throws<ScriptCommandException>(() => UiScripting.Slide(f.Rt, "Speed", 5)).Message);
    }

    [Theory]
    [InlineData(Trouble.Missing)]
    [InlineData(Trouble.Inactive)]
    [InlineData(Trouble.NotInteractable)]
    [InlineData(Trouble.Covered)]
    [InlineData(Trouble.OffScreen)]
    [InlineData(Trouble.NotAButton)]
    public void CanDrag_says_whether_a_drag_would_act_and_makes_nothing_asking(Trouble trouble)
    {
        // A driver asks again and again until the drag can act: the answer matches Drag's, and costs no garbage.
        using var f = new UiFixture();
        if (trouble != Trouble.Missing && trouble != Trouble.NotAButton)
        {
            // Same place and size as the button in the Tap theory, so the covering panel and the
            // off-screen position below work in the same way.
            var d = UiFactory.DragArea(f.Root, "Target", AnchorPreset.TopLeft, new(100, 100), new(200, 80));
            switch (trouble)
            {
                case Trouble.Inactive: d.SceneObject.SetActive(false); break;
                case Trouble.NotInteractable: d.Interactable = false; break;
                case Trouble.Covered: UiFactory.Panel(f.Root, "Blocker", AnchorPreset.TopLeft, new(0, 0), new(400, 400), Color.Clear); break;
                case Trouble.OffScreen: d.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(2000, 100); break;
            }
        }
        if (trouble == Trouble.NotAButton) UiFactory.Panel(f.Root, "Target", AnchorPreset.Center, default, new(10, 10), Color.Red);
        f.Tick(1);
        // A first call whose answer is dropped: one-time costs, such as compiling the method, are
        // paid here and stay out of the measurement that follows.
        UiScripting.CanDrag(f.Rt, "Target");
        // The counter covers this thread alone, so allocations by tests running on other threads
        // do not disturb it. Nothing but the call under test may stand between the two readings,
        // and the asserts therefore come afterwards.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool can = UiScripting.CanDrag(f.Rt, "Target");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(can);
        // The real command must refuse wherever CanDrag said no; otherwise a driver waiting for a
        // yes would wait for nothing.
        Assert.Throws<ScriptCommandException>(() => UiScripting.Drag(f.Rt, "Target", 60, 0));
    }

    /// <summary>
    /// The null row is the untroubled case and the one that must answer yes. The enum has no value
    /// for "nothing wrong", hence the nullable parameter.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(Trouble.Missing)]
    [InlineData(Trouble.Inactive)]
    [InlineData(Trouble.NotInteractable)]
    [InlineData(Trouble.Covered)]
    [InlineData(Trouble.OffScreen)]
    [InlineData(Trouble.NoRaycastTarget)]
    [InlineData(Trouble.NotAButton)]
    public void CanPress_says_whether_a_press_would_act_and_makes_nothing_asking(Trouble? trouble)
    {
        // A driver asks again and again until the press can act: the answer matches Press's, held button included.
        using var f = new UiFixture();
        var log = new List<string>();
        // Null passes this pattern too, so the untroubled row gets both buttons, and the switch
        // below then matches no case and leaves them as they are.
        if (trouble is not Trouble.Missing and not Trouble.NotAButton)
        {
            // A second button of the name that no finger can reach comes first: the one that can is found.
            f.LoggedButton(f.Root, "Target", new(600, 100), new(100, 100), log).Interactable = false;
            var b = f.LoggedButton(f.Root, "Target", new(100, 100), new(200, 80), log);
            switch (trouble)
            {
                case Trouble.Inactive: b.SceneObject.SetActive(false); break;
                case Trouble.NotInteractable: b.Interactable = false; break;
                case Trouble.Covered: UiFactory.Panel(f.Root, "Blocker", AnchorPreset.TopLeft, new(0, 0), new(400, 400), Color.Clear); break;
                case Trouble.OffScreen: b.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(2000, 100); break;
                case Trouble.NoRaycastTarget: b.GetComponent<Image>()!.RaycastTarget = false; break;
            }
        }
        if (trouble == Trouble.NotAButton) UiFactory.Panel(f.Root, "Target", AnchorPreset.Center, default, new(10, 10), Color.Red);
        f.Tick(1);
        UiScripting.CanPress(f.Rt, "Target");
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool can = UiScripting.CanPress(f.Rt, "Target");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // True is expected for the null row and false for the other seven, so an answer that never
        // changed would fail.
        Assert.Equal(trouble == null, can);
        // The refused rows end inside this block. Only the null row goes on to hold the button
        // down.
        if (!can)
        {
            Assert.Throws<ScriptCommandException>(() => UiScripting.Press(f.Rt, "Target"));
            return;
        }
        UiScripting.Press(f.Rt, "Target");
        // Held down, it can be pressed no more, as Press and Tap refuse it.
        Assert.False(UiScripting.CanPress(f.Rt, "Target"));
        // Tap is refused as well, because it would have to press a button that is already down.
        Assert.Throws<ScriptCommandException>(() => UiScripting.Tap(f.Rt, "Target"));
    }

    [Theory]
    [InlineData("drag area", false)]
    [InlineData("joystick", false)]
    [InlineData("scroll view", false)]
    [InlineData("drag area", true)]
    [InlineData("joystick", true)]
    [InlineData("scroll view", true)]
    public void CanDrag_says_yes_where_a_drag_acts(string kind, bool covered)
    {
        using var f = new UiFixture();
        // Three kinds of widget accept the same Drag command. The last arm stands for "scroll
        // view", so a new kind in the data needs its own arm or it would silently test a scroll
        // view again.
        Component target = kind switch
        {
            "drag area" => UiFactory.DragArea(f.Root, "Target", AnchorPreset.TopLeft, new(100, 100), new(200, 80)),
            "joystick" => UiFactory.Joystick(f.Root, "Target", AnchorPreset.TopLeft, new(100, 100), 120),
            _ => UiFactory.ScrollView(f.Root, "Target", AnchorPreset.TopLeft, new(100, 100), new(200, 200), 600),
        };
        // Another of the name that cannot be dragged does not hide it.
        UiFactory.DragArea(f.Root, "Target", AnchorPreset.TopLeft, new(700, 100), new(50, 50)).Interactable = false;
        // Reaches over the target at (100, 100) but not as far as the spare area at (700, 100).
        // That one is not interactable, so with the blocker present neither can be dragged.
        if (covered) UiFactory.Panel(f.Root, "Blocker", AnchorPreset.TopLeft, new(0, 0), new(500, 500), Color.Clear);
        f.Tick(1);
        Assert.Equal(!covered, UiScripting.CanDrag(f.Rt, "Target"));
        if (covered) Assert.Throws<ScriptCommandException>(() => UiScripting.Drag(f.Rt, "Target", 60, 0));
        else UiScripting.Drag(f.Rt, "Target", 60, 0);
        // Whether the drag acted or was refused, the target must come out of it still active and
        // enabled.
        Assert.True(target.IsActiveAndEnabled);
    }

    [Fact]
    public void A_drag_on_a_list_button_scrolls_the_list()
    {
        using var f = new UiFixture();
        var sv = UiFactory.ScrollView(f.Root, "scrollRect", AnchorPreset.TopLeft, new(0, 0), new(400, 300), 1000);
        // The button is stretched over the whole content, so the drag starts on a button and not
        // on bare list. The list must still take the movement.
        UiFactory.Button(sv.Content!.SceneObject, "Levels[0]", "1", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, Color.White);
        UiScripting.Drag(f.Rt, "scrollRect", 0, -250);
        // The content has moved by the dragged distance, -250, compared to three decimals because
        // positions are floats.
        Assert.Equal(-250, sv.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Collectors_list_what_is_on_screen_by_name()
    {
        using var f = new UiFixture();
        UiFactory.Button(f.Root, "PlayBtn", "PLAY", AnchorPreset.Center, default, new(200, 80), Color.White);
        // Drawn but not interactable, so it must be missing from the buttons collected below;
        // BackBtn is missing because it is inactive.
        UiFactory.Button(f.Root, "buyButton", "BUY", AnchorPreset.Center, new(0, 100), new(200, 80), Color.White).Interactable = false;
        var gone = UiFactory.Button(f.Root, "BackBtn", null, AnchorPreset.Center, new(0, 200), new(200, 80), Color.White);
        gone.SceneObject.SetActive(false);
        UiFactory.Label(f.Root, "CoinsText", "<size=40>1500</size>", AnchorPreset.TopRight, default, new(200, 50));
        UiFactory.Slider(f.Root, "Speed", AnchorPreset.TopLeft, default, new(200, 20), 0, 10, 7);
        var fuel = UiFactory.Panel(f.Root, "FuelFill", AnchorPreset.TopLeft, new(0, 40), new(200, 20), Color.Green);
        // HasFill is what marks an image as a gauge. Backdrop is a panel without it and must not
        // turn up among the fills.
        fuel.HasFill = true;
        fuel.FillAmount = 0.25f;
        UiFactory.Panel(f.Root, "Backdrop", AnchorPreset.StretchAll, default, default, Color.Black);
        // Created without a parent, so it hangs under no canvas. Its text is set, yet it must not
        // be listed, as nothing draws it.
        var offCanvas = new SceneObject("Loose").AddComponent<Label>();
        offCanvas.Text = "not drawn";

        var buttons = new List<string>();
        UiScripting.CollectButtons(f.Rt, buttons);
        Assert.Equal(new[] { "PlayBtn" }, buttons);
        var labels = new Dictionary<string, string>();
        UiScripting.CollectLabels(f.Rt, labels);
        // Markup is stripped: "<size=40>1500</size>" is reported as "1500", so a script can
        // compare the text a player reads.
        Assert.Equal("1500", labels["CoinsText"]);
        // A button's caption is a label of its own, named after the button with "Text" added:
        // "PlayBtn" gives "PlayBtnText".
        Assert.Equal("PLAY", labels["PlayBtnText"]);
        Assert.False(labels.ContainsKey("Loose"));
        var sliders = new Dictionary<string, (float, float, float)>();
        UiScripting.CollectSliders(f.Rt, sliders);
        // The order is value, minimum, maximum, while the factory call above takes minimum,
        // maximum, value (0, 10, 7).
        Assert.Equal((7f, 0f, 10f), sliders["Speed"]);
        var fills = new Dictionary<string, float>();
        UiScripting.CollectFills(f.Rt, fills);
        Assert.Equal(new Dictionary<string, float> { ["FuelFill"] = 0.25f }, fills);
    }
}
