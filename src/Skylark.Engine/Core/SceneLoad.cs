namespace Skylark.Engine;

/// <summary>
/// An asynchronous scene load. It builds its scene over a few frames, reporting progress up
/// to 0.9 while activation is held back, and completes on a later frame once allowed.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, SceneLoadMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public SceneLoadMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 and waits.</summary>
    public bool AllowActivation { get; set; } = true;

    public event Action<SceneLoad>? Completed;

    internal int FramesLeft = 3;
    internal Scene? Scene;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
