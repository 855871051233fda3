namespace Concentric.Engine.Scenes;

/// <summary>
/// A node of the scene: a name, ordered children, an active flag, a layer, a placement and components.
/// Children are drawn and hit-tested in sibling order (later on top).
/// </summary>
public sealed class SceneObject : Concentric.Engine.Tweens.ITweenLifetime
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private SceneObject? _parent;

    public SceneObject(string name, SceneObject? parent = null, Scene? scene = null)
    {
        Name = name;
        Placement = new Placement(this);
        Scene = scene ?? parent?.Scene ?? Scene.Current ?? throw new InvalidOperationException("no scene to create \"" + name + "\" in");
        if (parent is null) Scene.AddRoot(this);
        else SetParent(parent);
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public Placement Placement { get; }

    /// <summary>The layer number (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    /// <summary>Free text a layout may give an object.</summary>
    public string Tag { get; set; } = "";

    /// <summary>True from the destroy request on.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the object is alive (not destroyed).</summary>
    public bool IsAlive => !IsDestroyed;

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>The full path from the root, "/Root/Child".</summary>
    public string Path => _parent is null ? "/" + Name : _parent.Path + "/" + Name;

    public int SiblingIndex
    {
        get => _parent is null ? Scene.RootIndex(this) : _parent._children.IndexOf(this);
        set
        {
            var list = _parent is null ? Scene.RootList : _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Scene.MarkOrderChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this object under another parent (null: to the scene root), keeping its placement values.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        if (_parent is null) Scene.RemoveRoot(this);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) Scene.AddRoot(this);
        else parent._children.Add(this);
        Placement.MarkDirty();
        Scene.MarkOrderChanged();
        UpdateActiveInHierarchy();
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    internal void UpdateActiveInHierarchy()
    {
        var now = _activeSelf && (_parent is null || _parent.ActiveInHierarchy) && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // Components wake up the first time their object becomes active.
            foreach (var c in _components.ToArray()) c.ObjectActivated();
        }
        else
        {
            foreach (var c in _components.ToArray()) c.ObjectDeactivated();
        }
        foreach (var child in _children.ToArray()) child.UpdateActiveInHierarchy();
        Scene.MarkOrderChanged();
    }

    /// <summary>Adds a component; its created and enabled hooks run now when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed");
        component.Attach(this);
        _components.Add(component);
        Scene.MarkOrderChanged();
        if (ActiveInHierarchy) component.ObjectActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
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
        GetComponents(list);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A descendant by a relative path of child names, "Root/FG/btn_close"; null when any step is missing.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Destroys the object with its subtree at the end of the frame; it counts as gone at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Scene.QueueDestroy(this);
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        IsDestroyed = true;
        foreach (var child in _children) child.MarkDestroyed();
        foreach (var c in _components) c.BeginDestroy(wasActive);
        ActiveInHierarchy = false;
    }

    /// <summary>Runs the destroyed hooks bottom-up and unlinks the subtree; called by the scene between frames.</summary>
    internal void FinishDestroy()
    {
        foreach (var child in _children.ToArray()) child.FinishDestroy();
        foreach (var c in _components) c.FinishDestroy();
        _components.Clear();
        if (_parent is null) Scene.RemoveRoot(this);
        else if (!_parent.IsDestroyed) _parent._children.Remove(this);
        _children.Clear();
        Scene.MarkOrderChanged();
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Scene.MarkOrderChanged();
    }

    public override string ToString() => Path;
}
