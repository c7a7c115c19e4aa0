namespace Tigerlands.Engine.Core;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Created objects belong to the scene being built, or else to the active scene of the current host.
/// </summary>
public sealed partial class SceneObject
{
    readonly List<Component> components = [];
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;

    /// <summary>Creates an object in the scene being built or in the active scene of the running host.</summary>
    public SceneObject(string name = "Object") : this(name, GameHost.RequireCurrent().Scenes.SceneForNewObjects) { }

    /// <summary>Creates an object as a root of <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene)
    {
        Name = name;
        Transform = new Transform(this);
        AttachToScene(scene, asRoot: true);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string Name { get; set; }

    /// <summary>The tag that game code compares ("Player", "Enemy", ...); "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene that holds this object (the survivors' scene once kept across loads).</summary>
    public Scene Scene { get; private set; } = null!;

    /// <summary>The host that runs the object's scene.</summary>
    public GameHost Host => Scene.Host;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once destroyed; a destroyed object must not be used any more.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was asked for; it takes effect at the end of the frame.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Bumped whenever a component is added or removed, for those that keep what they found among them.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Timed calls of its behaviours still in the scheduler's list, cancelled ones included until they leave it.</summary>
    internal int timersListed;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object and its whole tree.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    // ---- components ----

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    /// <summary>Adds a new component of a runtime type (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed");
        c.Attach(this);
        components.Add(c);
        ComponentsVersion++;
        Host?.Lifecycle.ComponentAdded(c);
    }

    internal void RemoveComponentInstance(Component c)
    {
        if (components.Remove(c)) ComponentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Indexed: a foreach over the read-only view would allocate an enumerator per node.
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var found = tr.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds every <typeparamref name="T"/> of this tree to <paramref name="into"/> without allocating a new list.</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t) into.Add(t);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
            tr.GetChild(i).Object.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- destroying ----

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Host.Lifecycle.ScheduleDestroy(obj, null, delay);
    }

    /// <summary>Destroys a component at the end of this frame, or after a delay in game time.</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.IsDestroyed || component.Object == null) return;
        component.Object.Host.Lifecycle.ScheduleDestroy(null, component, delay);
    }

    /// <summary>Destroys the object and its tree now.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Host.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Destroys one component now (disabled and destroyed callbacks run at once).</summary>
    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed || component.Object == null) return;
        component.Object.Host.Lifecycle.DestroyComponentNow(component);
    }

    /// <summary>Keeps the object (a root, or the root of its tree) when a new scene replaces this one.</summary>
    public static void KeepOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        root.Host.Scenes.MoveToSurvivors(root);
    }

    // ---- internals used by the transform, the scene and the lifecycle ----

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
    }

    internal void DetachFromCurrentPlace()
    {
        if (Transform.Parent != null) Transform.Parent.DetachChild(Transform);
        else Scene?.RemoveRoot(this);
    }

    internal void AttachToScene(Scene scene, bool asRoot)
    {
        SetSceneRecursive(scene);
        if (asRoot) scene.AddRoot(this);
    }

    void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.SetSceneRecursive(scene);
    }

    bool ComputeActiveInHierarchy() => activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.Object.activeInHierarchy);

    /// <summary>Re-derives the cached active state of this tree and runs the enable or disable callbacks.</summary>
    internal void OnHierarchyActiveChanged(bool wasActiveInHierarchy)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == wasActiveInHierarchy)
        {
            // Children may still differ (re-parenting under an inactive parent is handled by the recursion below).
            RefreshChildren();
            return;
        }
        if (now) Activate();
        else Deactivate();
    }

    // Index loops: enable and disable callbacks may create or re-parent children while these run.
    void RefreshChildren()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].Object;
            c.OnHierarchyActiveChanged(c.activeInHierarchy);
        }
    }

    void Activate()
    {
        activeInHierarchy = true;
        Host?.Lifecycle.ObjectActivated(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!activeInHierarchy) return; // a callback switched this tree off again
            var c = children[i].Object;
            if (c.activeSelf && !c.activeInHierarchy) c.Activate();
        }
    }

    void Deactivate()
    {
        activeInHierarchy = false;
        Host?.Lifecycle.ObjectDeactivated(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (activeInHierarchy) return; // a callback switched this tree on again
            var c = children[i].Object;
            if (c.activeInHierarchy) c.Deactivate();
        }
    }

    /// <summary>Sets the own active flag without callbacks (copies and documents being assembled).</summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>Re-derives the cached active state of this tree without callbacks.</summary>
    internal void RefreshActiveFlagsSilently()
    {
        activeInHierarchy = ComputeActiveInHierarchy();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.RefreshActiveFlagsSilently();
    }

    public override string ToString() => $"SceneObject '{Name}'";
}

/// <summary>Null-and-destroyed checks that read like the question game code asks.</summary>
public static class SceneObjectChecks
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(this SceneObject? o) => o != null && !o.IsDestroyed;

    /// <summary>Not null, not destroyed, and its object not destroyed.</summary>
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed && c.Object != null && !c.Object.IsDestroyed;

    public static bool Exists(this Transform? t) => t != null && !t.Object.IsDestroyed;
}
