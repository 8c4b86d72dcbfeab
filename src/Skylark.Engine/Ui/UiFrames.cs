namespace Skylark.Engine.Ui;

/// <summary>
/// The frames of several objects under one canvas, each shared parent worked out once: the same
/// frames <see cref="UiRect.Rect"/> gives one object at a time, walking up to its canvas every
/// time. Meant to be kept and cleared before each walk (the UI may have moved since); it makes
/// no garbage once it has seen the objects.
/// </summary>
/// <remarks>
/// PERF: what each object is (its parent, whether it starts a canvas, its rect) is read once and
/// kept until the object is re-parented or a component is added to it or taken off it, so a
/// walk is the layout arithmetic alone.
/// </remarks>
public sealed class UiFrames
{
    private struct Node
    {
        public SceneObject Object;
        public SceneObject? Parent;
        public int ParentSlot;
        public UiRect? Rect;
        public bool Top;
        public int ComponentsVersion;
        public UiFrame Frame;
        public int Walk;
    }

    private readonly Dictionary<SceneObject, int> _slots = new();
    private Node[] _nodes = new Node[16];
    private int _count;
    private int _walk = 1;

    /// <summary>Forgets every frame worked out so far.</summary>
    public void Clear() => _walk++;

    /// <summary>The object's frame now (as <see cref="UiRect.FrameOf"/>).</summary>
    public UiFrame Of(SceneObject o) => FrameAt(SlotOf(o));

    /// <summary>Where an object with a <see cref="UiRect"/> is on the canvas now (its <see cref="UiRect.Rect"/>); false for one without.</summary>
    public bool TryRect(SceneObject o, out RectF rect)
    {
        int slot = SlotOf(o);
        var frame = FrameAt(slot);
        if (_nodes[slot].Rect == null)
        {
            rect = default;
            return false;
        }
        rect = frame.CanvasRect;
        return true;
    }

    private UiFrame FrameAt(int slot)
    {
        var o = _nodes[slot].Object;
        if (_nodes[slot].ComponentsVersion != o.ComponentsVersion || !ReferenceEquals(_nodes[slot].Parent, o.Parent))
        {
            var parent = o.Parent;
            bool top = parent == null || o.GetComponent<Canvas>() != null;
            // The parent's slot may grow the table: take it before writing this node.
            int parentSlot = top ? -1 : SlotOf(parent!);
            ref var n = ref _nodes[slot];
            n.Parent = parent;
            n.Top = top;
            n.Rect = o.GetComponent<UiRect>();
            n.ParentSlot = parentSlot;
            n.ComponentsVersion = o.ComponentsVersion;
            n.Walk = 0;
        }
        if (_nodes[slot].Walk == _walk) return _nodes[slot].Frame;
        var f = _nodes[slot].Top ? UiRect.FrameOf(o) : FrameAt(_nodes[slot].ParentSlot).Child(o, _nodes[slot].Rect);
        _nodes[slot].Frame = f;
        _nodes[slot].Walk = _walk;
        return f;
    }

    private int SlotOf(SceneObject o)
    {
        if (_slots.TryGetValue(o, out int slot)) return slot;
        slot = _count++;
        if (slot == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        _nodes[slot] = new Node { Object = o, ComponentsVersion = -1 };
        _slots[o] = slot;
        return slot;
    }
}
