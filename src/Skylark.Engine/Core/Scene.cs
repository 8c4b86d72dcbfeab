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
    public ListView<SceneObject> Roots => new(_roots);

    /// <summary>False while an asynchronous load holds back activation; its objects are then inactive.</summary>
    public bool IsLive { get; internal set; }
    public bool IsLoaded { get; internal set; }

    internal void AddRoot(SceneObject o)
    {
        if (_roots.Contains(o)) return;
        _roots.Add(o);
        TreeChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (_roots.Remove(o)) TreeChanged();
    }

    // What Find found, by name, while the tree stays as it was: a search walks every object of
    // the scene (thousands in a level), and code that looks for a button every few frames would
    // walk them all each time. Any change of the tree's shape or of a name in it clears this.
    private readonly Dictionary<string, SceneObject?> _found = new();

    /// <summary>An object joined or left this scene's tree, or one in it was renamed: what Find found may have changed.</summary>
    internal void TreeChanged()
    {
        if (_found.Count > 0) _found.Clear();
    }

    /// <summary>First object of this scene with that name, searching every depth.</summary>
    public SceneObject? Find(string name)
    {
        if (_found.TryGetValue(name, out var known)) return known;
        var found = Search(name);
        _found[name] = found;
        return found;
    }

    private SceneObject? Search(string name)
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
        TreeChanged();
    }

    public override string ToString() => Name;
}
