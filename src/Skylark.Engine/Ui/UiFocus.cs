using System.Numerics;
using Skylark.Engine.Input;

namespace Skylark.Engine.Ui;

/// <summary>
/// The keyboard's and the gamepad's way over the buttons on screen: one focused button, drawn
/// with a ring, that the arrow keys or the d-pad move and Enter or pad A presses. It needs no
/// list of buttons from anyone: every button a finger could tap now is a stop, and the arrows
/// go to the nearest one that way by the buttons' rectangles, so rows, grids and lists work
/// as they are laid out, and a button a screen adds later is a stop as soon as it shows.
/// </summary>
/// <remarks>
/// <para>Where it works: over the topmost canvas that holds the keys (<see cref="Canvas.HoldsKeys"/>)
/// when one is open, else over the canvases whose <see cref="Canvas.Navigation"/> asks for it (the
/// menus). Elsewhere, a flight's HUD, there is no focus and the arrows are the scene's.</para>
/// <para>When the focused button goes (its panel closed, a dialog laid over it), the focus goes back
/// to the last button it left that can be reached again, else to the screen's
/// <see cref="Button.FocusFirst"/>, else to its first button in reading order. The mouse moving
/// over a button gives that button the focus. Nothing is pressed while <see cref="Held"/> is set (a
/// screen reading raw keys, such as a rebinding). Main thread only; runs in the UI pass before
/// components' frames. PERF: no allocation; the candidate list and the sort's comparer are reused.</para>
/// </remarks>
public sealed class UiFocus
{
    /// <summary>How many left buttons the focus remembers to come back to.</summary>
    public const int HistoryLength = 8;
    /// <summary>Canvas pixels a scrolled-in button is kept from its list's edge.</summary>
    public const float ScrollMargin = 16f;

    private readonly UiSystem _ui;
    private readonly InputState _input;
    private readonly List<Button> _candidates = new();
    private readonly List<Button> _history = new();
    private readonly ReadingOrder _order = new();
    private Vector2 _lastPointer;
    private bool _pointerKnown;
    private FocusNavigation _mode;

    internal UiFocus(UiSystem ui, InputState input)
    {
        _ui = ui;
        _input = input;
    }

    /// <summary>The focused button, or null where there is no focus.</summary>
    public Button? Focused { get; private set; }

    /// <summary>While set, the arrows, Enter and pad A leave the focus alone (a screen waiting for a key to bind).</summary>
    public bool Held { get; set; }

    /// <summary>Moves the focus to <paramref name="button"/> when it can hold it now; false when it cannot.</summary>
    public bool Set(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _mode = ScopeMode(_ui.KeyHolder);
        if (_mode == FocusNavigation.Inherit || !Usable(button)) return false;
        Focused = button;
        return true;
    }

    internal void Update()
    {
        var holder = _ui.KeyHolder;
        _mode = ScopeMode(holder);
        if (_mode == FocusNavigation.Inherit)
        {
            // No focus here (in flight): nothing to come back to either once a menu opens.
            Focused = null;
            _history.Clear();
            _pointerKnown = false;
            return;
        }

        var f = Focused;
        if (f != null && (f.IsDestroyed || !Usable(f)))
        {
            // Covered rather than gone: the player comes back to it when what covers it closes.
            if (!f.IsDestroyed && f.IsActiveAndEnabled) Remember(f);
            Focused = null;
        }

        FollowPointer();
        Focused ??= PickDefault();
        if (Held || Focused == null) return;

        bool vertical = _mode == FocusNavigation.Vertical;
        var dir = Vector2.Zero;
        if (_input.WasPressed(Key.Up) || _input.WasPadPressed(PadButton.DpadUp)) dir = new Vector2(0, -1);
        else if (_input.WasPressed(Key.Down) || _input.WasPadPressed(PadButton.DpadDown)) dir = new Vector2(0, 1);
        else if (!vertical && (_input.WasPressed(Key.Left) || _input.WasPadPressed(PadButton.DpadLeft))) dir = new Vector2(-1, 0);
        else if (!vertical && (_input.WasPressed(Key.Right) || _input.WasPadPressed(PadButton.DpadRight))) dir = new Vector2(1, 0);
        if (dir != Vector2.Zero) Move(dir, vertical);

        if ((_input.WasPressed(Key.Enter) || _input.WasPadPressed(PadButton.A)) && Focused is { } pressed)
        {
            pressed.Click();
        }
    }

    // ---- where the focus may go ------------------------------------------------------------------

    /// <summary>How the topmost screen navigates: the key holder's (fully, unless it says otherwise), else the topmost navigable canvas's.</summary>
    private FocusNavigation ScopeMode(Canvas? holder)
    {
        if (holder != null)
        {
            var m = NavigationOf(holder);
            return m == FocusNavigation.Inherit ? FocusNavigation.Full : m;
        }
        var canvases = _ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var m = NavigationOf(c);
            if (m != FocusNavigation.Inherit) return m;
        }
        return FocusNavigation.Inherit;
    }

    private static FocusNavigation NavigationOf(Canvas c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var k = o.GetComponent<Canvas>();
            if (k != null && k.Navigation != FocusNavigation.Inherit) return k.Navigation;
        }
        return FocusNavigation.Inherit;
    }

    private bool InScope(Button b)
    {
        var canvas = b.SceneObject.GetComponentInParent<Canvas>();
        if (canvas is not { IsActiveAndEnabled: true }) return false;
        var holder = _ui.KeyHolder;
        if (holder == null) return NavigationOf(canvas) != FocusNavigation.Inherit;
        for (var o = canvas.SceneObject; o != null; o = o.Parent)
            if (o == holder.SceneObject) return true;
        return false;
    }

    /// <summary>A button a finger could tap now, or one scrolled out of a list that could be.</summary>
    private bool Usable(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.Interactable || !b.Focusable || !InScope(b)) return false;
        var rect = UiRect.FrameOf(b.SceneObject).CanvasRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var p = rect.Center;
        var size = _ui.CanvasSize;
        if (p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y && ReferenceEquals(UiSystem.FindHandler(_ui.HitTest(p)), b)) return true;
        var list = ListOf(b);
        if (list == null) return false;
        var view = UiRect.FrameOf(list.SceneObject).CanvasRect;
        if (view.Contains(p)) return false; // in view, and covered
        var hit = _ui.HitTest(view.Center);
        return hit != null && IsUnder(hit, list.SceneObject);
    }

    private static ScrollView? ListOf(Button b)
    {
        for (var o = b.SceneObject.Parent; o != null; o = o.Parent)
        {
            var sv = o.GetComponent<ScrollView>();
            if (sv != null && sv.IsActiveAndEnabled && sv.ClipContent) return sv;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var cur = o; cur != null; cur = cur.Parent) if (cur == ancestor) return true;
        return false;
    }

    private void Collect()
    {
        _candidates.Clear();
        var buttons = _ui.LiveButtons;
        for (int i = 0; i < buttons.Count; i++)
            if (Usable(buttons[i])) _candidates.Add(buttons[i]);
    }

    // ---- choosing --------------------------------------------------------------------------------

    private void Remember(Button b)
    {
        _history.Remove(b);
        if (_history.Count >= HistoryLength) _history.RemoveAt(0);
        _history.Add(b);
    }

    private Button? PickDefault()
    {
        for (int i = _history.Count - 1; i >= 0; i--)
        {
            var b = _history[i];
            if (b.IsDestroyed) { _history.RemoveAt(i); continue; }
            if (!Usable(b)) continue;
            _history.RemoveAt(i);
            return b;
        }
        Collect();
        if (_candidates.Count == 0) return null;
        // The topmost screen's own first button: of the candidates, those on the topmost canvas.
        var top = TopCanvasOf(_candidates);
        Button? first = null;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            if (b.SceneObject.GetComponentInParent<Canvas>() != top) continue;
            if (b.FocusFirst) return b;
            if (first == null || _order.Compare(b, first) < 0) first = b;
        }
        return first;
    }

    private Canvas? TopCanvasOf(List<Button> buttons)
    {
        var canvases = _ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
            for (int j = 0; j < buttons.Count; j++)
                if (buttons[j].SceneObject.GetComponentInParent<Canvas>() == canvases[i]) return canvases[i];
        return null;
    }

    private void FollowPointer()
    {
        var p = _input.Pointer;
        bool moved = _pointerKnown && p != _lastPointer;
        _lastPointer = p;
        _pointerKnown = true;
        if (!moved) return;
        if (UiSystem.FindHandler(_ui.HitTest(p)) is Button b && b != Focused && Usable(b))
        {
            if (Focused != null) Remember(Focused);
            Focused = b;
        }
    }

    private void Move(Vector2 dir, bool readingOrderOnly)
    {
        var from = Focused!;
        Collect();
        if (_candidates.Count == 0) return;
        Button? best = readingOrderOnly ? null : Nearest(from, dir);
        if (best == null)
        {
            // Nothing lies that way (the end of a row): the next button in reading order, round
            // the end, so every button can be reached with any one pair of arrows.
            _candidates.Sort(_order);
            int at = _candidates.IndexOf(from);
            int step = dir.X + dir.Y > 0 ? 1 : -1;
            if (at < 0) at = step > 0 ? -1 : 0;
            best = _candidates[(at + step + _candidates.Count) % _candidates.Count];
        }
        if (best == from) return;
        Focused = best;
        ListOf(best)?.ScrollToShow(UiRect.FrameOf(best.SceneObject).CanvasRect, ScrollMargin);
    }

    /// <summary>
    /// The button nearest that way. Buttons in line with the focused one (overlapping it across
    /// the arrow: the same row for left and right) come first, nearest along the arrow; only when
    /// none is in line does one off to the side count, its sideways distance weighing thrice.
    /// </summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        var a = UiRect.FrameOf(from.SceneObject).CanvasRect;
        var ac = a.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        bool bestInLine = false;
        bool horizontal = dir.X != 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            if (b == from) continue;
            var r = UiRect.FrameOf(b.SceneObject).CanvasRect;
            var d = r.Center - ac;
            float along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            float gap = horizontal
                ? MathF.Max(0, MathF.Max(a.Top, r.Top) - MathF.Min(a.Bottom, r.Bottom))
                : MathF.Max(0, MathF.Max(a.Left, r.Left) - MathF.Min(a.Right, r.Right));
            bool inLine = gap <= 0f;
            if (bestInLine && !inLine) continue;
            float side = MathF.Abs(horizontal ? d.Y : d.X);
            float score = inLine ? along + 0.25f * side : along + 3f * gap + side;
            bool better = (inLine && !bestInLine) || score < bestScore - 0.5f
                // A tie (two buttons under a wide one) goes to the one read first, the left or upper.
                || (score < bestScore + 0.5f && best != null && _order.Compare(b, best) < 0);
            if (!better) continue;
            bestScore = score;
            best = b;
            bestInLine = inLine;
        }
        return best;
    }

    /// <summary>Top to bottom in bands of a row's height, then left to right.</summary>
    private sealed class ReadingOrder : IComparer<Button>
    {
        private const float Band = 24f;

        public int Compare(Button? x, Button? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x == null) return -1;
            if (y == null) return 1;
            var a = UiRect.FrameOf(x.SceneObject).CanvasRect.Center;
            var b = UiRect.FrameOf(y.SceneObject).CanvasRect.Center;
            int rows = MathF.Floor(a.Y / Band).CompareTo(MathF.Floor(b.Y / Band));
            return rows != 0 ? rows : a.X.CompareTo(b.X);
        }
    }
}
