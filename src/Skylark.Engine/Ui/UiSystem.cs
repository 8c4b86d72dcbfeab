using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// The runtime's UI: the open canvases, touch handling and toasts. Each tick it runs once after
/// the physics steps and before components' OnFrame (<see cref="Update"/>): the pointer (the
/// mouse as a single finger, in canvas pixels from <see cref="Input.InputState"/>) is hit-tested
/// against raycast targets topmost first, the press goes to the first widget found walking up
/// from the touched object, and that widget keeps it until the finger lifts. A click is a
/// press and a release on the same button. After the frame (<see cref="EndFrame"/>) scroll
/// views are clamped so what is drawn is settled.
/// </summary>
/// <remarks>Main thread only. UI time is unscaled: a paused game's menus still scroll and toasts still fade.</remarks>
public sealed class UiSystem
{
    /// <summary>Canvas pixels a finger must travel on a button inside a scroll view before it scrolls instead.</summary>
    public const float DragThreshold = 10f;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _buttons = new();
    private readonly List<Slider> _sliders = new();
    private readonly List<Joystick> _joysticks = new();
    private readonly List<DragArea> _dragAreas = new();
    private readonly List<ScrollView> _scrollViews = new();
    private readonly List<Component> _scratch = new();
    private readonly Queue<Toast> _toastQueue = new();
    private long _canvasSerial;
    private bool _canvasOrderDirty;

    private bool _prevDown;
    private Vector2 _prevPointer;
    private Vector2 _pressPoint;
    private IPointerHandler? _captured;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _runtime.Rig.AttachClock(runtime.Clock);
        Focus = new UiFocus(this, runtime.Input);
    }

    /// <summary>The keyboard's and pad's focus over the buttons of the menus and of the panel holding the keys.</summary>
    public UiFocus Focus { get; }

    // ---- the canvas's size ---------------------------------------------------------------------

    /// <summary>Canvas size in canvas pixels: 720 high, as wide as the window's aspect (1280 until a window says otherwise).</summary>
    public Vector2 CanvasSize { get; private set; } = new(CanvasScale.ReferenceWidth, CanvasScale.ReferenceHeight);

    /// <summary>Window pixels per canvas pixel.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>The window host reports its size (pixels) before each tick; the painter does too.</summary>
    public void SetScreenSize(int screenWidth, int screenHeight)
    {
        CanvasSize = CanvasScale.CanvasSize(screenWidth, screenHeight);
        PixelScale = CanvasScale.Factor(screenWidth, screenHeight);
    }

    /// <summary>Lays out on a canvas a recording saw, whatever the window is now.</summary>
    internal void SetCanvas(Vector2 canvasSize, float pixelScale)
    {
        CanvasSize = canvasSize;
        PixelScale = pixelScale;
    }

    // ---- pointer state for game code -------------------------------------------------------------

    /// <summary>The finger is down.</summary>
    public bool PointerHeld => _prevDown;
    /// <summary>Fingers on the screen: the mouse is one finger, so 0 or 1.</summary>
    public int TouchCount => _prevDown ? 1 : 0;
    /// <summary>Finger movement during this frame's UI pass (canvas pixels, +y down); zero when not held.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>The pointer is over something that catches touches.</summary>
    public bool IsPointerOverUi => HitTest(_runtime.Input.Pointer) != null;
    /// <summary>Unscaled length of the current frame, as the UI uses it.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Open canvases, bottom first.</summary>
    public ListView<Canvas> Canvases { get { SortCanvases(); return new(_canvases); } }

    // ---- toasts ----------------------------------------------------------------------------------

    /// <summary>The toast showing now, if any.</summary>
    public Toast? CurrentToast { get; private set; }

    /// <summary>Raised when a toast is queued, with its text and whether it is the long kind.</summary>
    public event Action<string, bool>? ToastShown;

    /// <summary>Toasts waiting behind the one showing; older waiting ones give way to newer.</summary>
    public const int MaxQueuedToasts = 4;

    /// <summary>Queues a toast (about 2 s, or 3.5 s when long); toasts show one after another.</summary>
    public void ShowToast(string text, bool longToast)
    {
        var t = new Toast(text ?? "", longToast);
        if (CurrentToast == null) CurrentToast = t;
        else
        {
            // A burst of toasts (a button tapped over and over) must not keep the screen busy for a minute.
            while (_toastQueue.Count >= MaxQueuedToasts) _toastQueue.Dequeue();
            _toastQueue.Enqueue(t);
        }
        ToastShown?.Invoke(t.Text, longToast);
    }

    private void AdvanceToasts(float dt)
    {
        if (CurrentToast == null) return;
        CurrentToast.Elapsed += dt;
        if (CurrentToast.Elapsed < CurrentToast.Duration) return;
        CurrentToast = _toastQueue.Count > 0 ? _toastQueue.Dequeue() : null;
    }

    // ---- the tick --------------------------------------------------------------------------------

    internal void Update()
    {
        float dt = _runtime.Clock.UnscaledDeltaTime;
        FrameDelta = dt;
        _keyHolder = FindKeyHolder();
        _keyHolderValid = true;
        AdvanceToasts(dt);

        Snapshot(_dragAreas);
        for (int i = 0; i < _scratch.Count; i++) ((DragArea)_scratch[i]).BeginFrame();

        DispatchPointer();
        Focus.Update();

        var rig = _runtime.Rig;
        Snapshot(_buttons);
        for (int i = 0; i < _scratch.Count; i++) ((Button)_scratch[i]).FollowHotkey(rig);
        Snapshot(_sliders);
        for (int i = 0; i < _scratch.Count; i++) ((Slider)_scratch[i]).FollowRig(rig, dt);
        Snapshot(_joysticks);
        for (int i = 0; i < _scratch.Count; i++) ((Joystick)_scratch[i]).FrameUpdate(rig);
        Snapshot(_scrollViews);
        for (int i = 0; i < _scratch.Count; i++) ((ScrollView)_scratch[i]).FrameUpdate(dt);
        Snapshot(_dragAreas);
        for (int i = 0; i < _scratch.Count; i++) ((DragArea)_scratch[i]).EndPass();
        _scratch.Clear();
    }

    internal void EndFrame()
    {
        _keyHolderValid = false;
        Snapshot(_scrollViews);
        for (int i = 0; i < _scratch.Count; i++) ((ScrollView)_scratch[i]).ClampNow();
        _scratch.Clear();
        _runtime.Rig.EndFrame();
    }

    private void DispatchPointer()
    {
        var input = _runtime.Input;
        var p = input.Pointer;
        bool down = input.PointerDown;
        PointerDelta = Vector2.Zero;

        if (_captured != null && !_captured.IsActiveAndEnabled) _captured = null;

        if (down && !_prevDown)
        {
            _pressPoint = p;
            _captured = FindHandler(HitTest(p));
            _captured?.OnPointerDown(p);
        }
        else if (down && _prevDown)
        {
            PointerDelta = p - _prevPointer;
            if (_captured is Button b && Vector2.Distance(p, _pressPoint) > DragThreshold)
            {
                var sv = FindScrollViewAbove(b.SceneObject);
                if (sv != null)
                {
                    // The finger is scrolling the list, not pressing the button.
                    _captured.OnPointerCancel();
                    _captured = sv;
                    _captured.OnPointerDown(_pressPoint);
                    PointerDelta = p - _pressPoint;
                }
            }
            _captured?.OnPointerMove(p, PointerDelta);
        }
        else if (!down && _prevDown)
        {
            if (_captured != null)
            {
                var over = FindHandler(HitTest(p));
                var c = _captured;
                _captured = null;
                c.OnPointerUp(p, ReferenceEquals(over, c));
            }
        }

        if (input.Wheel != 0)
        {
            var sv = FindScrollViewAbove(HitTest(p));
            sv?.Wheel(input.Wheel);
        }

        _prevDown = down;
        _prevPointer = p;
    }

    // ---- hit testing -----------------------------------------------------------------------------

    /// <summary>
    /// The topmost open canvas that holds the keys (<see cref="Canvas.HoldsKeys"/>), or null when
    /// none does. Key handlers of panels answer only when this is their own canvas; handlers of
    /// the scene below (a menu's back key, the flight's pause) only when it is null.
    /// </summary>
    public Canvas? KeyHolder => _keyHolderValid ? _keyHolder : FindKeyHolder();

    // Taken once per frame before the components' frames, so a key acts on one panel only: a
    // panel that closes on Enter does not hand the same press on to the panel under it.
    private Canvas? _keyHolder;
    private bool _keyHolderValid;

    private Canvas? FindKeyHolder()
    {
        {
            SortCanvases();
            for (int i = _canvases.Count - 1; i >= 0; i--)
            {
                var c = _canvases[i];
                if (c.HoldsKeys && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The topmost object that catches touches at a canvas point, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        SortCanvases();
        var root = UiFrame.Root(CanvasSize);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = HitNode(c.SceneObject, root, RectF.Everything, point, isCanvasRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitNode(SceneObject o, in UiFrame parent, in RectF clip, Vector2 p, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy) return null;
        var frame = isCanvasRoot ? parent : parent.Child(o, o.GetComponent<UiRect>());
        var rect = frame.CanvasRect;
        var childClip = clip;
        var sv = o.GetComponent<ScrollView>();
        if (sv != null && sv.IsActiveAndEnabled && sv.ClipContent) childClip = clip.Intersect(rect);
        var children = o.Children;
        if (childClip.Contains(p))
        {
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var ch = children[i];
                if (ch.GetComponent<Canvas>() != null) continue; // drawn and hit on its own
                var hit = HitNode(ch, frame, childClip, p, false);
                if (hit != null) return hit;
            }
        }
        if (clip.Contains(p) && rect.Contains(p) && CatchesTouches(o)) return o;
        return null;
    }

    internal static bool CatchesTouches(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Image im when im.RaycastTarget: return true;
                case Label l when l.RaycastTarget: return true;
                case Slider s when s.RaycastTarget: return true;
                case Joystick j when j.RaycastTarget: return true;
                case ScrollView v when v.RaycastTarget: return true;
            }
        }
        return false;
    }

    /// <summary>The widget that takes a press on this object: the first live one on it or above it, below its canvas.</summary>
    internal static IPointerHandler? FindHandler(SceneObject? o)
    {
        for (var cur = o; cur != null; cur = cur.Parent)
        {
            var comps = cur.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler h && comps[i].IsActiveAndEnabled) return h;
            if (cur.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static ScrollView? FindScrollViewAbove(SceneObject? o)
    {
        for (var cur = o; cur != null; cur = cur.Parent)
        {
            var sv = cur.GetComponent<ScrollView>();
            if (sv != null && sv.IsActiveAndEnabled) return sv;
            if (cur.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>The canvas point a finger would touch to reach this widget: its centre, or null when nothing there would reach it and why.</summary>
    internal Vector2? ReachPoint(Component widget, out string? why)
    {
        var reach = Reach(widget, out var p, out var blocker);
        why = reach switch
        {
            Reachability.Reached => null,
            Reachability.NoCanvas => "it is not on an active canvas",
            Reachability.OffScreen => $"its centre ({p.X:0}, {p.Y:0}) is off the screen",
            Reachability.ScrolledAway => $"it is scrolled out of view in '{blocker!.Name}'",
            Reachability.NothingCatches => "nothing on it catches touches (it needs a raycast-target image)",
            _ => $"it is covered by '{blocker!.Name}'",
        };
        return reach == Reachability.Reached ? p : null;
    }

    /// <summary>Whether a finger could reach this widget now, as <see cref="ReachPoint"/> says, without making the reason: for a driver that asks often.</summary>
    internal bool CanReach(Component widget) => Reach(widget, out _, out _) == Reachability.Reached;

    private enum Reachability { Reached, NoCanvas, OffScreen, ScrolledAway, NothingCatches, Covered }

    /// <summary>
    /// Whether a finger at the widget's centre <paramref name="p"/> reaches it; if not,
    /// <paramref name="blocker"/> is the scroll view that hides it or what covers it.
    /// </summary>
    private Reachability Reach(Component widget, out Vector2 p, out SceneObject? blocker)
    {
        blocker = null;
        var rect = UiRect.FrameOf(widget.SceneObject).CanvasRect;
        p = rect.Center;
        var canvasRect = new RectF(0, 0, CanvasSize.X, CanvasSize.Y);
        if (widget.SceneObject.GetComponentInParent<Canvas>() is not { IsActiveAndEnabled: true }) return Reachability.NoCanvas;
        if (!canvasRect.Contains(p)) return Reachability.OffScreen;
        var hit = HitTest(p);
        var handler = FindHandler(hit);
        if (ReferenceEquals(handler, widget)) return Reachability.Reached;
        // A finger on a list's button still scrolls the list once it moves.
        if (widget is ScrollView && hit != null && IsUnder(hit, widget.SceneObject)) return Reachability.Reached;
        if (hit == null)
        {
            for (var cur = widget.SceneObject.Parent; cur != null; cur = cur.Parent)
            {
                var sv = cur.GetComponent<ScrollView>();
                if (sv != null && sv.IsActiveAndEnabled && sv.ClipContent && !UiRect.FrameOf(cur).CanvasRect.Contains(p))
                {
                    blocker = cur;
                    return Reachability.ScrolledAway;
                }
            }
            return Reachability.NothingCatches;
        }
        blocker = hit;
        return Reachability.Covered;
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var cur = o; cur != null; cur = cur.Parent) if (cur == ancestor) return true;
        return false;
    }

    // ---- registries --------------------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        c.EnableSerial = ++_canvasSerial;
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void CanvasOrderChanged() => _canvasOrderDirty = true;

    private void SortCanvases()
    {
        if (!_canvasOrderDirty) return;
        _canvasOrderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableSerial < b.EnableSerial;

    internal void AddButton(Button b) { if (!_buttons.Contains(b)) _buttons.Add(b); }
    internal void RemoveButton(Button b) => _buttons.Remove(b);
    internal void AddSlider(Slider s) { if (!_sliders.Contains(s)) _sliders.Add(s); }
    internal void RemoveSlider(Slider s) => _sliders.Remove(s);
    internal void AddJoystick(Joystick j) { if (!_joysticks.Contains(j)) _joysticks.Add(j); }
    internal void RemoveJoystick(Joystick j) => _joysticks.Remove(j);
    internal void AddDragArea(DragArea d) { if (!_dragAreas.Contains(d)) _dragAreas.Add(d); }
    internal void RemoveDragArea(DragArea d) => _dragAreas.Remove(d);
    internal void AddScrollView(ScrollView s) { if (!_scrollViews.Contains(s)) _scrollViews.Add(s); }
    internal void RemoveScrollView(ScrollView s) => _scrollViews.Remove(s);

    /// <summary>Live buttons, in the order they were switched on.</summary>
    internal IReadOnlyList<Button> LiveButtons => _buttons;
    internal IReadOnlyList<Slider> LiveSliders => _sliders;
    internal IReadOnlyList<DragArea> LiveDragAreas => _dragAreas;
    internal IReadOnlyList<Joystick> LiveJoysticks => _joysticks;
    internal IReadOnlyList<ScrollView> LiveScrollViews => _scrollViews;

    // Handlers may switch widgets on and off; walk a copy. PERF: the copy reuses one list.
    private void Snapshot<T>(List<T> source) where T : Component
    {
        _scratch.Clear();
        for (int i = 0; i < source.Count; i++) _scratch.Add(source[i]);
    }
}
