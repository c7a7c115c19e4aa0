namespace Tigerlands.Engine.Core;

/// <summary>
/// Delivers the lifecycle calls in their order and keeps the per-frame call lists. Components of a
/// scene that is still being built wait until the scene goes live, so that builders can set fields
/// after adding a component and every object exists before the first <see cref="Component.OnCreate"/>.
/// </summary>
internal sealed class Lifecycle
{
    readonly GameHost host;
    readonly CallList update = new();
    readonly CallList physics = new();
    readonly CallList late = new();
    readonly List<Component> pendingStart = [];
    readonly List<(SceneObject? obj, Component? comp, double due)> delayedDestroy = [];
    readonly List<SceneObject> destroyObjects = [];
    readonly List<Component> destroyComponents = [];
    // Copies of lists that destroy callbacks change under, lent and given back: a destroy allocates nothing once
    // a few exist (destroys nest through callbacks, so one list each would not do).
    readonly Stack<List<Component>> componentLists = new();
    readonly Stack<List<SceneObject>> objectLists = new();
    readonly Stack<List<Transform>> transformLists = new();

    public Lifecycle(GameHost host) { this.host = host; }

    public int UpdateCount => update.Count;

    // ---- entering ----

    public void ComponentAdded(Component c)
    {
        if (!c.Object.Scene.IsLive || !c.Object.ActiveInHierarchy) return;
        Bring(c);
    }

    public void ObjectActivated(SceneObject o)
    {
        if (!o.Scene.IsLive) return;
        // Snapshot: a component's OnCreate may add further components, which are brought up by ComponentAdded.
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) Bring(list[i]);
    }

    /// <summary>Brings up a whole tree that just went live (a built scene, a copied tree).</summary>
    public void BringTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        ObjectActivated(root);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) BringTree(children[i].Object);
    }

    void Bring(Component c)
    {
        if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        if (!c.created)
        {
            c.created = true;
            Call(c, static x => x.CallCreate(), "OnCreate");
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enableDelivered) Enable(c);
    }

    void Enable(Component c)
    {
        c.enableDelivered = true;
        // Per-frame calls begin with the first run: nothing reaches a component before its OnStart.
        if (c.started) JoinFrameLists(c);
        else pendingStart.Add(c);
        Call(c, static x => x.CallEnable(), "OnEnable");
    }

    void JoinFrameLists(Component c)
    {
        var h = c.hooks;
        if ((h & LifecycleHooks.Update) != 0) update.Add(c);
        if ((h & LifecycleHooks.PhysicsStep) != 0) physics.Add(c);
        if ((h & LifecycleHooks.LateUpdate) != 0) late.Add(c);
    }

    void Disable(Component c)
    {
        c.enableDelivered = false;
        update.Remove(c);
        physics.Remove(c);
        late.Remove(c);
        Call(c, static x => x.CallDisable(), "OnDisable");
    }

    // ---- leaving ----

    public void ObjectDeactivated(SceneObject o)
    {
        host.Routines.StopAllOn(o);
        host.Timers.CancelAllOn(o);
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].enableDelivered) Disable(list[i]);
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (!c.Object.Scene.IsLive || !c.Object.ActiveInHierarchy || !c.created) return;
        if (c.Enabled && !c.enableDelivered) Enable(c);
        else if (!c.Enabled && c.enableDelivered) Disable(c);
    }

    public void ScheduleDestroy(SceneObject? obj, Component? comp, float delay)
    {
        if (delay > 0)
        {
            delayedDestroy.Add((obj, comp, host.Time.GameSeconds + delay));
            return;
        }
        if (obj != null)
        {
            if (obj.IsMarkedForDestroy) return;
            obj.IsMarkedForDestroy = true;
            destroyObjects.Add(obj);
        }
        else if (comp != null) destroyComponents.Add(comp);
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        // Children first get their callbacks as part of the tree.
        if (wasActive) DisableTree(obj);
        DestroyTree(obj);
        obj.DetachFromCurrentPlace();
        obj.Transform.ClearParentForDestroy();
    }

    void DisableTree(SceneObject o)
    {
        ObjectDeactivated(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.ActiveInHierarchy) DisableTree(children[i].Object);
    }

    void DestroyTree(SceneObject o)
    {
        if (o.Transform.Children.Count > 0)
        {
            var children = Lend(transformLists, o.Transform.Children);
            foreach (var child in children) DestroyTree(child.Object);
            GiveBack(transformLists, children);
        }
        host.Routines.StopAllOn(o);
        host.Timers.CancelAllOn(o);
        var components = Lend(componentLists, o.Components);
        foreach (var c in components) DestroyComponentCore(c);
        GiveBack(componentLists, components);
        o.MarkDestroyed();
    }

    static List<T> Lend<T>(Stack<List<T>> pool, IReadOnlyList<T> source)
    {
        var list = pool.Count > 0 ? pool.Pop() : [];
        for (int i = 0; i < source.Count; i++) list.Add(source[i]);
        return list;
    }

    // Not given back when a callback threw past it: the next destroy lends a new one.
    static void GiveBack<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentCore(c);
        c.Object.RemoveComponentInstance(c);
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enableDelivered) Disable(c);
        if (c is IBehaviour)
        {
            host.Routines.StopAll(c);
            host.Timers.Cancel(c, null);
        }
        // Left in pendingStart: removing it here would shift the list under RunPendingStarts.
        if (c.created) Call(c, static x => x.CallDestroy(), "OnDestroy");
        c.IsDestroyed = true;
    }

    // ---- per frame ----

    public void RunPendingStarts()
    {
        // Components enabled by a start are started in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.IsDestroyed) continue;
            if (!c.enableDelivered) continue; // disabled again before it ran: its next enable queues it again
            c.started = true;
            JoinFrameLists(c);
            if ((c.hooks & LifecycleHooks.Start) != 0) Call(c, static x => x.CallStart(), "OnStart");
        }
        // Components disabled before they ran are queued again by their next enable.
        pendingStart.RemoveAll(static c => c.started || c.IsDestroyed || !c.enableDelivered);
    }

    public void RunUpdates() => update.Run(static c => c.CallUpdate(), "OnUpdate");
    public void RunPhysicsSteps() => physics.Run(static c => c.CallPhysicsStep(), "OnPhysicsStep");
    public void RunLateUpdates() => late.Run(static c => c.CallLateUpdate(), "OnLateUpdate");

    /// <summary>End of frame: destroys what was asked for.</summary>
    public void RunDestroys()
    {
        double now = host.Time.GameSeconds;
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, comp, due) = delayedDestroy[i];
            if (due > now + 1e-7) continue;
            delayedDestroy.RemoveAt(i);
            ScheduleDestroy(obj, comp, 0);
        }
        // Destroy callbacks may ask for more; run until nothing is left.
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            if (destroyComponents.Count > 0)
            {
                var comps = Lend(componentLists, destroyComponents);
                destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
                GiveBack(componentLists, comps);
            }
            if (destroyObjects.Count > 0)
            {
                var objs = Lend(objectLists, destroyObjects);
                destroyObjects.Clear();
                foreach (var o in objs) DestroyNow(o);
                GiveBack(objectLists, objs);
            }
        }
    }

    public void DeliverApplicationPause(bool paused, IEnumerable<Scene> scenes)
    {
        var all = new List<Component>();
        foreach (var s in scenes)
            foreach (var r in s.Roots.ToArray())
                r.CollectInChildren(all);
        foreach (var c in all)
            if (c.enableDelivered && (c.hooks & LifecycleHooks.ApplicationPause) != 0)
                Call(c, x => x.CallApplicationPause(paused), "OnApplicationPause");
    }

    static void Call(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            // One broken component must not stop the frame for the others.
            Log.Error($"{what} of {c} failed: {e}");
        }
    }

    /// <summary>A call list that tolerates removal and addition while it runs.</summary>
    sealed class CallList
    {
        readonly List<Component?> items = [];
        readonly Dictionary<Component, int> index = new(ReferenceEqualityComparer.Instance);
        int holes;

        public int Count => items.Count - holes;

        public void Add(Component c)
        {
            if (index.ContainsKey(c)) return;
            index[c] = items.Count;
            items.Add(c);
        }

        public void Remove(Component c)
        {
            if (!index.Remove(c, out int i)) return;
            items[i] = null;
            holes++;
        }

        public void Run(Action<Component> call, string what)
        {
            if (holes > 0) Compact();
            int count = items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (c == null) continue;
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    Log.Error($"{what} of {c} failed: {e}");
                }
            }
        }

        void Compact()
        {
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if (c == null) continue;
                items[w] = c;
                index[c] = w;
                w++;
            }
            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }
    }
}
