using System.Numerics;

namespace Skylark.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, transform, children and components. An object is
/// active in the hierarchy when it and every ancestor are active; only then do its components
/// receive calls and its routines run.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    internal readonly List<SceneObject> ChildList = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _scene;

    /// <summary>Creates an object at the root of the runtime's active scene (or loose, when no runtime runs).</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null) SetParent(parent, false);
        else
        {
            _scene = Scene.CurrentBuild ?? Runtime.Current?.Scenes.ActiveScene;
            _scene?.AddRoot(this);
            _activeInHierarchy = _scene == null || _scene.IsLive;
        }
    }

    public string Name
    {
        get => _name;
        set
        {
            if (ReferenceEquals(_name, value)) return;
            _name = value;
            _scene?.TreeChanged();
        }
    }
    private string _name = "";
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public ListView<SceneObject> Children => new(ChildList);
    public ListView<Component> Components => new(_components);
    public Scene? Scene => _scene;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public bool IsDestroyed { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        Runtime.Current?.Register(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        for (int i = 0; i < ChildList.Count; i++)
        {
            var c = ChildList[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) list.Add(t);
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].CollectInChildren(list, includeInactive);
    }

    /// <summary>Finds a descendant by name; a path with '/' walks one level per segment.</summary>
    public SceneObject? Find(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            for (int i = 0; i < cur.ChildList.Count; i++)
                if (cur.ChildList[i].Name == part) { next = cur.ChildList[i]; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public SceneObject? FindDeep(string name)
    {
        for (int i = 0; i < ChildList.Count; i++)
        {
            var c = ChildList[i];
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (Parent != null)
        {
            Parent.ChildList.Remove(this);
            Parent._scene?.TreeChanged();
        }
        else _scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            MoveToScene(parent._scene);
            parent._scene?.TreeChanged();
        }
        else
        {
            _scene?.AddRoot(this);
        }
        if (keepWorld)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
        Transform.MarkDirty();
        UpdateActive();
    }

    private void MoveToScene(Scene? scene)
    {
        _scene = scene;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MoveToScene(scene);
    }

    internal void SetSceneRoot(Scene scene)
    {
        _scene?.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
        UpdateActive();
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        UpdateActive();
    }

    internal void UpdateActive()
    {
        bool parentActive = Parent == null ? (_scene == null || _scene.IsLive) : Parent._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Activation runs parent first, deactivation children last, so a component's
        // OnEnabled always sees an active parent and OnDisabled still sees its children.
        for (int i = 0; i < _components.Count; i++)
        {
            if (now) _components[i].Activate();
            else _components[i].Deactivate();
        }
        // Routines belong to the object: they end when it leaves the hierarchy's active part.
        if (!now) Runtime.Current?.Routines.StopOwnedBy(this);
        for (int i = 0; i < ChildList.Count; i++)
        {
            // A child may leave during its own activation (destroyed, or kept across loads);
            // look at the same index again so its next sibling is not skipped.
            var child = ChildList[i];
            child.UpdateActive();
            if (i < ChildList.Count && ChildList[i] != child) i--;
        }
    }

    /// <summary>Destroys the object, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        for (int i = ChildList.Count - 1; i >= 0; i--) ChildList[i].Destroy();
        for (int i = 0; i < _components.Count; i++) _components[i].Deactivate();
        _activeInHierarchy = false;
        IsDestroyed = true;
        for (int i = 0; i < _components.Count; i++) _components[i].DestroyInternal();
        if (Parent != null)
        {
            Parent.ChildList.Remove(this);
            Parent._scene?.TreeChanged();
        }
        else _scene?.RemoveRoot(this);
    }

    /// <summary>
    /// Moves this object (as a root, with its children) into the runtime's kept scene, so no
    /// scene load removes it. Single shared instances call it when they come to life.
    /// </summary>
    public void KeepAcrossSceneLoads()
    {
        var rt = Runtime.Current;
        if (rt == null || IsDestroyed) return;
        var kept = rt.Scenes.KeptScene;
        if (_scene == kept && Parent == null) return;
        if (Parent != null) SetParent(null, true);
        SetSceneRoot(kept);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    /// <summary>Changes whenever a component is added or removed, for lookups that keep what an object carries.</summary>
    internal int ComponentsVersion { get; private set; }

    public override string ToString() => Name;

    public static SceneObject Create(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }
}
