namespace Skylark.Engine.Ui;

/// <summary>
/// The frames of several objects under one canvas, each shared parent worked out once: the same
/// frames <see cref="UiRect.Rect"/> gives one object at a time, walking up to its canvas every
/// time. Meant to be kept and cleared before each walk (the UI may have moved since); it makes
/// no garbage once it has seen the objects.
/// </summary>
public sealed class UiFrames
{
    private readonly Dictionary<SceneObject, UiFrame> _seen = new();

    /// <summary>Forgets every frame worked out so far.</summary>
    public void Clear() => _seen.Clear();

    /// <summary>The object's frame now (as <see cref="UiRect.FrameOf"/>).</summary>
    public UiFrame Of(SceneObject o)
    {
        if (_seen.TryGetValue(o, out var f)) return f;
        f = o.Parent == null || o.GetComponent<Canvas>() != null ? UiRect.FrameOf(o) : Of(o.Parent).Child(o, o.GetComponent<UiRect>());
        _seen[o] = f;
        return f;
    }
}
