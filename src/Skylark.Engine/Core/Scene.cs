namespace Skylark.Engine;

/// <summary>A loaded scene: a named set of root objects built by a registered builder.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    /// <summary>The scene a builder is filling right now; new root objects land in it.</summary>
    [ThreadStatic] internal static Scene? CurrentBuild;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>False while an asynchronous load holds back activation; its objects are then inactive.</summary>
    public bool IsLive { get; internal set; }
    public bool IsLoaded { get; internal set; }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>First object of this scene with that name, searching every depth.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Name == name) return _roots[i];
            var d = _roots[i].FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void SetLive(bool live)
    {
        IsLive = live;
        // Copy: activation callbacks may add roots.
        var roots = _roots.ToArray();
        foreach (var r in roots) r.UpdateActive();
    }

    internal void DestroyAll()
    {
        var roots = _roots.ToArray();
        foreach (var r in roots) r.Destroy();
        _roots.Clear();
    }

    public override string ToString() => Name;
}
