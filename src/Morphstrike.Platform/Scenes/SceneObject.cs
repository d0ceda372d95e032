namespace Morphstrike.Platform.Scenes;

/// <summary>
/// An object of a scene: name, one tag, a layer, an active flag, a transform, ordered children and
/// components. Objects are shown and hidden rather than created; hiding one hides its subtree.
/// While it is design-time data or a template it has no runtime and gets no lifecycle calls.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Compared exactly and case-sensitively.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            var layer = Math.Clamp(value, 0, 31);
            if (layer != _layer)
            {
                _layer = layer;
                Transform.Listener?.LayerChanged(this);
            }
        }
    }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public Runtime? Runtime { get; internal set; }

    /// <summary>Where this object was loaded from (a scene or a content pack); unloading a pack removes its objects.</summary>
    public object? Origin { get; internal set; }

    /// <summary>Creation order, for deterministic ties.</summary>
    public long Sequence { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor, live in a running scene and not removed.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsRemoved { get; internal set; }

    /// <summary>
    /// Counts the lives of this storage: a removed copy of a template is reused for a later copy of
    /// the same template, and each reuse starts a new incarnation. <see cref="ObjectRef"/> keeps it.
    /// </summary>
    public int Incarnation { get; internal set; }

    /// <summary>The template a spawned copy was made from, so that its storage can serve the next copy.</summary>
    internal SceneObject? SpawnedFrom { get; set; }

    /// <summary>Set once the plans for copying this template's subtree have been asked of a worker (see <see cref="ObjectCloner"/>).</summary>
    internal bool PlansPrepared { get; set; }

    /// <summary>Due game time of a requested removal, or null.</summary>
    internal double? RemovalDue { get; set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public int ChildCount => _children.Count;

    public ReadOnlyItems<SceneObject> Children => new(_children);

    public ReadOnlyItems<Component> Components => new(_components);

    internal List<SceneObject> ChildrenList => _children;

    internal List<Component> ComponentList => _components;

    /// <summary>True for a live object (not a template or design-time data) that has not been removed.</summary>
    public bool IsLive => Runtime is not null && !IsRemoved;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Shows or hides the object. Showing a shown object (or hiding a hidden one) does nothing.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsRemoved)
        {
            return;
        }

        _activeSelf = active;
        Runtime?.RefreshActivation(this);
    }

    /// <summary>Adds a component. On a live active object its created and enabled steps run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        Runtime?.ComponentAdded(component);
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first match on this object, then its descendants depth-first in child order (hidden ones included).</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every match on this object and all descendants, depth-first (hidden ones included).</summary>
    public List<T> GetComponentsInChildren<T>()
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(results);
        return results;
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a direct or indirect child by name, depth-first.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var deeper = child.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>
    /// Moves the object under a new parent (null: top level). With <paramref name="keepWorldPose"/>
    /// the object stays where it is in the world.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent || parent == this)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var oldParent = Parent;
        if (oldParent is not null)
        {
            oldParent._children.Remove(this);
        }
        else
        {
            Runtime?.RootDetached(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            Runtime?.RootAttached(this);
        }

        if (keepWorldPose)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        else
        {
            Transform.MarkDirty();
        }

        Runtime?.RefreshActivation(this);
    }

    /// <summary>Makes the object top level, keeping its world pose; it stops counting as its old parent's child at once.</summary>
    public void Detach() => SetParent(null, keepWorldPose: true);

    public override string ToString() => Name;

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    internal void SetParentRaw(SceneObject? parent)
    {
        Parent = parent;
        parent?._children.Add(this);
    }

    internal void RemoveChildRaw(SceneObject child) => _children.Remove(child);

    private void CollectInChildren<T>(List<T> results)
        where T : class
    {
        GetComponents(results);
        foreach (var child in _children)
        {
            child.CollectInChildren(results);
        }
    }
}
