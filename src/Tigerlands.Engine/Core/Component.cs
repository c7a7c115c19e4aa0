namespace Tigerlands.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The engine calls the lifecycle methods
/// at fixed moments: <see cref="OnCreate"/> once when the object is first active, <see cref="OnEnable"/>
/// whenever it becomes active and enabled, <see cref="OnStart"/> before its first frame update,
/// <see cref="OnUpdate"/> every frame, <see cref="OnPhysicsStep"/> every physics step,
/// <see cref="OnLateUpdate"/> after all frame updates, <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// Only overridden per-frame methods cost anything: the engine calls those alone.
/// </summary>
public abstract partial class Component
{
    bool enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Object { get; private set; } = null!;

    public Transform Transform => Object.Transform;

    public string Name => Object.Name;

    public string Tag
    {
        get => Object.Tag;
        set => Object.Tag = value;
    }

    public bool CompareTag(string tag) => Object.Tag == tag;

    /// <summary>The host that runs this component's scene.</summary>
    public GameHost Host => Object.Host;

    /// <summary>Frame time, game time, real time and the time scale.</summary>
    public GameTime Time => Object.Host.Time;

    /// <summary>A disabled component gets no per-frame calls; its routines go on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Object != null && !IsDestroyed) Object.Host?.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Object != null && Object.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    // Lifecycle bookkeeping, owned by the lifecycle dispatcher.
    internal bool created;
    internal bool enableDelivered;
    internal bool started;
    internal LifecycleHooks hooks;

    internal void Attach(SceneObject owner)
    {
        if (Object != null) throw new InvalidOperationException("a component belongs to one object");
        Object = owner;
        hooks = LifecycleHookTable.For(GetType());
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => Object.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Once, when the object is first active (for objects built into a scene: after the whole scene exists).</summary>
    protected virtual void OnCreate() { }
    /// <summary>Whenever the component becomes enabled on an active object.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first frame update after the component was first enabled.</summary>
    protected virtual void OnStart() { }
    /// <summary>Every frame while active and enabled.</summary>
    protected virtual void OnUpdate() { }
    /// <summary>Every physics step (0.02 s of game time) while active and enabled.</summary>
    protected virtual void OnPhysicsStep() { }
    /// <summary>Every frame after all frame updates, routines and animation.</summary>
    protected virtual void OnLateUpdate() { }
    /// <summary>When the component stops being enabled on an active object (also before it is destroyed).</summary>
    protected virtual void OnDisable() { }
    /// <summary>When the component or its object is destroyed (only if <see cref="OnCreate"/> ran).</summary>
    protected virtual void OnDestroy() { }
    /// <summary>When the application goes to the background (true) or comes back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    // The dispatcher calls through these so that overrides elsewhere stay plain 'protected'.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
