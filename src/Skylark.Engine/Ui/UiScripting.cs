using Skylark.Engine.Input;
using Skylark.Engine.Hosting;
using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// What an input script does to the UI, by object name, as a player would: a widget must be
/// active, interactable and reachable by a finger (on screen, not scrolled out of view, not
/// covered by something that catches touches) or the command fails with a
/// <see cref="ScriptCommandException"/> saying why. Commands act at once on the calling (main)
/// thread; the host runs them between ticks, so their effects are what the next tick sees.
/// Also the dump collectors: what is on screen, by name.
/// </summary>
public static class UiScripting
{
    /// <summary>Press and release a button: pointer-pressed, pointer-released, then clicked.</summary>
    public static void Tap(Runtime rt, string name)
    {
        var (b, p) = RequireButton(rt, name, "tap");
        if (b.IsPressed) throw new ScriptCommandException($"cannot tap button {ScriptText.Quote(name)}: it is already held down");
        IPointerHandler h = b;
        h.OnPointerDown(p);
        h.OnPointerUp(p, releasedOver: true);
        Acted(rt, InputActionKind.Tap, name);
    }

    /// <summary>Press a button and hold it (pointer-pressed) until <see cref="Release"/>.</summary>
    public static void Press(Runtime rt, string name)
    {
        var (b, p) = RequireButton(rt, name, "press");
        if (b.IsPressed) throw new ScriptCommandException($"cannot press button {ScriptText.Quote(name)}: it is already held down");
        ((IPointerHandler)b).OnPointerDown(p);
        Acted(rt, InputActionKind.Press, name);
    }

    /// <summary>
    /// Lift the finger from what a script holds: a pressed button (pointer-released, then clicked,
    /// since the finger lifts over it), or a joystick or drag area held by <see cref="Drag"/>.
    /// </summary>
    public static void Release(Runtime rt, string name)
    {
        foreach (var b in rt.Ui.LiveButtons)
        {
            if (b.Name != name || !b.IsPressed) continue;
            ((IPointerHandler)b).OnPointerUp(UiRect.FrameOf(b.SceneObject).CanvasRect.Center, releasedOver: true);
            Acted(rt, InputActionKind.Release, name);
            return;
        }
        foreach (var c in rt.AllComponents)
        {
            if (c.Name != name || !c.IsActiveAndEnabled) continue;
            if (c is Joystick { IsHeld: true } j) { j.ScriptRelease(); Acted(rt, InputActionKind.Release, name); return; }
            if (c is DragArea { IsDragging: true } d) { ((IPointerHandler)d).OnPointerUp(Vector2.Zero, true); Acted(rt, InputActionKind.Release, name); return; }
        }
        throw new ScriptCommandException($"cannot release {ScriptText.Quote(name)}: nothing of that name is held down");
    }

    /// <summary>Move a slider to a value as a finger dragging it would (the value-changed notification fires if it changes).</summary>
    public static void Slide(Runtime rt, string name, float value)
    {
        if (!float.IsFinite(value)) throw new ScriptCommandException($"cannot slide {ScriptText.Quote(name)}: {value} is not a number");
        Slider? found = null;
        bool any = false;
        string? why = null;
        foreach (var s in rt.Ui.LiveSliders)
        {
            if (s.Name != name) continue;
            any = true;
            if (!s.Interactable) { why ??= "it is not interactable"; continue; }
            if (rt.Ui.ReachPoint(s, out var w) == null) { why = w; continue; }
            found = s;
            break;
        }
        if (found == null) throw Missing(rt, name, "slider", "slide", any, why);
        found.Value = value;
        Acted(rt, InputActionKind.Slide, name, value);
    }

    /// <summary>
    /// Drag by (dx, dy) canvas pixels (+y down) within one frame. On a drag area it is a flick:
    /// down, moved (its movement for the next frame), lifted the frame after. On a joystick the
    /// finger goes down at the centre (if not already held), moves the knob by the drag, and
    /// stays there, as a thumb holding the yoke does, until <see cref="Release"/>. On a scroll
    /// view it moves the content as a finger would, without a glide.
    /// </summary>
    public static void Drag(Runtime rt, string name, float dx, float dy)
    {
        if (!float.IsFinite(dx) || !float.IsFinite(dy)) throw new ScriptCommandException($"cannot drag {ScriptText.Quote(name)}: the movement is not a number");
        bool any = false;
        string? why = null;
        foreach (var c in rt.AllComponents)
        {
            if (c.Name != name || !c.IsActiveAndEnabled) continue;
            if (c is not (DragArea or Joystick or ScrollView)) continue;
            any = true;
            bool interactable = c switch { DragArea d => d.Interactable, Joystick j => j.Interactable, ScrollView s => s.Interactable, _ => false };
            if (!interactable) { why ??= "it is not interactable"; continue; }
            bool held = c is Joystick { IsHeld: true } || c is DragArea { IsDragging: true };
            if (!held && rt.Ui.ReachPoint(c, out var w) == null) { why = w; continue; }
            var delta = new Vector2(dx, dy);
            switch (c)
            {
                case DragArea d: d.ScriptDrag(delta); break;
                case Joystick j: j.ScriptDrag(delta); break;
                case ScrollView s: s.Velocity = Vector2.Zero; s.ScrollBy(delta); break;
            }
            Acted(rt, InputActionKind.Drag, name, dx, dy);
            return;
        }
        throw Missing(rt, name, "drag area, joystick or scroll view", "drag", any, why);
    }

    /// <summary>
    /// Whether <see cref="Tap"/> or <see cref="Press"/> of <paramref name="name"/> would act now
    /// rather than fail: the same button found by the same checks, with no message made and
    /// nothing thrown (a throw costs tens of microseconds), for a driver that tries again and
    /// again until it can.
    /// </summary>
    public static bool CanPress(Runtime rt, string name)
    {
        var buttons = rt.Ui.LiveButtons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Name != name || !b.Interactable) continue;
            if (!rt.Ui.CanReach(b)) continue;
            return !b.IsPressed;
        }
        return false;
    }

    /// <summary>
    /// Whether <see cref="Drag"/> of <paramref name="name"/> would act now rather than fail:
    /// the same checks, with no message made and nothing thrown, for a driver that tries
    /// again and again until it can.
    /// </summary>
    public static bool CanDrag(Runtime rt, string name)
    {
        // PERF: the UI keeps the live drag areas, joysticks and scroll views; walking those, not
        // every component of the scene (two thousand in flight), gives the same answer.
        var ui = rt.Ui;
        var areas = ui.LiveDragAreas;
        for (int i = 0; i < areas.Count; i++)
        {
            var d = areas[i];
            if (d.Name == name && d.IsActiveAndEnabled && d.Interactable && (d.IsDragging || ui.CanReach(d))) return true;
        }
        var sticks = ui.LiveJoysticks;
        for (int i = 0; i < sticks.Count; i++)
        {
            var j = sticks[i];
            if (j.Name == name && j.IsActiveAndEnabled && j.Interactable && (j.IsHeld || ui.CanReach(j))) return true;
        }
        var lists = ui.LiveScrollViews;
        for (int i = 0; i < lists.Count; i++)
        {
            var s = lists[i];
            if (s.Name == name && s.IsActiveAndEnabled && s.Interactable && ui.CanReach(s)) return true;
        }
        return false;
    }

    /// <summary>Hold a rig axis at a value until changed (0 lets go).</summary>
    public static void SetAxis(Runtime rt, string name, float value)
    {
        if (!float.IsFinite(value)) throw new ScriptCommandException($"cannot set axis {ScriptText.Quote(name)}: {value} is not a number");
        // A misspelt axis would otherwise be held silently while the plane ignores it.
        if (!rt.Rig.HasAxis(name))
            throw new ScriptCommandException($"no control, key or script uses an axis named {ScriptText.Quote(name)} (axes: {string.Join(", ", rt.Rig.AxisNames)})");
        rt.Rig.SetScriptAxis(name, value);
    }

    /// <summary>Hold a rig button down or let it go.</summary>
    public static void SetButton(Runtime rt, string name, bool down)
    {
        if (!rt.Rig.HasButton(name))
            throw new ScriptCommandException($"no control, key or script uses a button named {ScriptText.Quote(name)} (buttons: {string.Join(", ", rt.Rig.ButtonNames)})");
        rt.Rig.SetScriptButton(name, down);
    }

    /// <summary>A recording hears of each command that was carried out (one that failed did nothing).</summary>
    private static void Acted(Runtime rt, InputActionKind kind, string name, float a = 0f, float b = 0f) =>
        rt.InputObserver?.Acted(rt, kind, name, a, b);

    // ---- dump collectors ---------------------------------------------------------------------------

    /// <summary>Names of the active, interactable buttons on active canvases, in creation order.</summary>
    public static void CollectButtons(Runtime rt, List<string> into)
    {
        foreach (var c in rt.AllComponents)
            if (c is Button { IsActiveAndEnabled: true, Interactable: true } b && OnCanvas(b)) into.Add(b.Name);
    }

    /// <summary>Name → shown text (markup removed) of active labels; the first of a name wins.</summary>
    public static void CollectLabels(Runtime rt, Dictionary<string, string> into)
    {
        foreach (var c in rt.AllComponents)
            if (c is Label { IsActiveAndEnabled: true } l && OnCanvas(l)) into.TryAdd(l.Name, l.PlainText);
    }

    /// <summary>Name → (value, min, max) of active sliders.</summary>
    public static void CollectSliders(Runtime rt, Dictionary<string, (float Value, float Min, float Max)> into)
    {
        foreach (var c in rt.AllComponents)
            if (c is Slider { IsActiveAndEnabled: true } s && OnCanvas(s)) into.TryAdd(s.Name, (s.Value, s.MinValue, s.MaxValue));
    }

    /// <summary>Name → fill amount of active images that show a fill.</summary>
    public static void CollectFills(Runtime rt, Dictionary<string, float> into)
    {
        foreach (var c in rt.AllComponents)
            if (c is Image { IsActiveAndEnabled: true, HasFill: true } im && OnCanvas(im)) into.TryAdd(im.Name, im.FillAmount);
    }

    // ---- lookups -------------------------------------------------------------------------------------

    private static bool OnCanvas(Component c) => c.SceneObject.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true };

    private static (Button Button, Vector2 Point) RequireButton(Runtime rt, string name, string verb)
    {
        bool any = false;
        string? why = null;
        foreach (var b in rt.Ui.LiveButtons)
        {
            if (b.Name != name) continue;
            any = true;
            if (!b.Interactable) { why ??= "it is not interactable"; continue; }
            var p = rt.Ui.ReachPoint(b, out var w);
            if (p == null) { why = w; continue; }
            return (b, p.Value);
        }
        throw Missing(rt, name, "button", verb, any, why);
    }

    private static ScriptCommandException Missing(Runtime rt, string name, string kind, string verb, bool anyActive, string? why)
    {
        if (anyActive) return new ScriptCommandException($"cannot {verb} {kind} {ScriptText.Quote(name)}: {why}");
        var o = rt.FindIncludingInactive(name);
        if (o == null) return new ScriptCommandException($"cannot {verb} {ScriptText.Quote(name)}: there is no {kind} of that name in the open scenes");
        bool isKind = kind switch
        {
            "button" => o.GetComponent<Button>() != null,
            "slider" => o.GetComponent<Slider>() != null,
            _ => o.GetComponent<DragArea>() != null || o.GetComponent<Joystick>() != null || o.GetComponent<ScrollView>() != null,
        };
        return isKind
            ? new ScriptCommandException($"cannot {verb} {kind} {ScriptText.Quote(name)}: it is not active")
            : new ScriptCommandException($"cannot {verb} {ScriptText.Quote(name)}: it is not a {kind}");
    }
}
