namespace Tigerlands.Engine.Core;

/// <summary>A scene that can be loaded: a name and the builder that fills it.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>
/// The build list and the loaded scenes. Loading replaces the active scene and every object in it,
/// except the objects kept on load, which live in the survivors' scene.
/// </summary>
public sealed class SceneManager
{
    readonly GameHost host;
    readonly List<SceneDefinition> buildList = [];
    readonly Dictionary<string, SceneDefinition> extra = new(StringComparer.Ordinal);
    readonly List<SceneLoadOperation> pending = [];
    Scene? building;
    bool activating;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        Survivors = new Scene(host, "KeptOnLoad", -1) { IsLive = true };
        Active = new Scene(host, "Untitled", -1) { IsLive = true };
    }

    /// <summary>The scene that loads replace.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects kept across loads.</summary>
    public Scene Survivors { get; }

    /// <summary>The scene being built while a builder runs, else the active scene.</summary>
    public Scene SceneForNewObjects => building ?? Active;

    /// <summary>Raised after a scene went live.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? Unloaded;

    public int BuildCount => buildList.Count;

    /// <summary>Adds a scene to the end of the build list; its index is its position.</summary>
    public int Register(string name, Action<Scene> build)
    {
        buildList.Add(new SceneDefinition(name, build));
        return buildList.Count - 1;
    }

    /// <summary>Adds a scene outside the build list that loads by name (scenes of content packages).</summary>
    public void RegisterExtra(string name, Action<Scene> build) => extra[name] = new SceneDefinition(name, build);

    public bool UnregisterExtra(string name) => extra.Remove(name);

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex].Name : null;

    public int IndexOf(string name) => buildList.FindIndex(d => d.Name == name);

    /// <summary>The loaded scenes: the active one and the survivors.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return Active;
            yield return Survivors;
        }
    }

    /// <summary>Loads a scene at once (at the end of the current frame when called during one).</summary>
    public void Load(int buildIndex) => LoadCore(Resolve(buildIndex), synchronous: true);

    public void Load(string name) => LoadCore(Resolve(name), synchronous: true);

    /// <summary>Loads a scene over the next frames; the operation reports progress 0..1.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex) => LoadCore(Resolve(buildIndex), synchronous: false);

    public SceneLoadOperation LoadAsync(string name) => LoadCore(Resolve(name), synchronous: false);

    (SceneDefinition? def, int index, string label) Resolve(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildList.Count ? (buildList[buildIndex], buildIndex, buildList[buildIndex].Name) : (null, buildIndex, $"#{buildIndex}");

    (SceneDefinition? def, int index, string label) Resolve(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return (buildList[i], i, name);
        return extra.TryGetValue(name, out var d) ? (d, -1, name) : (null, -1, name);
    }

    SceneLoadOperation LoadCore((SceneDefinition? def, int index, string label) target, bool synchronous)
    {
        var op = new SceneLoadOperation(target.label);
        if (target.def == null)
        {
            Log.Error($"Scene '{target.label}' is not in the build list and no content package provides it");
            op.Fail($"unknown scene '{target.label}'");
            return op;
        }
        op.Definition = target.def;
        op.BuildIndex = target.index;
        // A load asked for by a builder or by a component coming up in a new scene waits for the end of
        // the next frame: swapping scenes in the middle of another swap would tear both.
        if (synchronous && !host.InFrame && building == null && !activating)
        {
            Build(op);
            Activate(op);
            return op;
        }
        op.Synchronous = synchronous;
        op.RequestedFrame = host.Time.FrameCount;
        pending.Add(op);
        return op;
    }

    /// <summary>End of frame: builds and activates what is due.</summary>
    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        var ops = pending.ToArray();
        foreach (var op in ops)
        {
            if (op.Synchronous)
            {
                pending.Remove(op);
                Build(op);
                Activate(op);
                continue;
            }
            // A background load is built in the frame after it was asked for, then activated
            // at the end of the next frame in which activation is allowed.
            if (op.Built == null)
            {
                if (host.Time.FrameCount > op.RequestedFrame) Build(op);
                continue;
            }
            if (op.AllowActivation)
            {
                pending.Remove(op);
                Activate(op);
            }
        }
    }

    void Build(SceneLoadOperation op)
    {
        var scene = new Scene(host, op.Definition!.Name, op.BuildIndex);
        var previous = building;
        building = scene;
        try
        {
            op.Definition.Build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{scene.Name}' failed: {e}");
        }
        finally
        {
            building = previous;
        }
        op.Built = scene;
        op.Progress = 0.9f;
    }

    void Activate(SceneLoadOperation op)
    {
        activating = true;
        try
        {
            ActivateCore(op);
        }
        finally
        {
            activating = false;
        }
    }

    void ActivateCore(SceneLoadOperation op)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray()) host.Lifecycle.DestroyNow(root);
        old.IsLive = false;
        old.IsUnloaded = true;
        Unloaded?.Invoke(old);
        host.NotifySceneUnloaded(old);

        var scene = op.Built!;
        Active = scene;
        scene.IsLive = true;
        var roots = scene.Roots.ToArray();
        if (scene.KeepOnLoadPending != null)
        {
            foreach (var keep in scene.KeepOnLoadPending)
                if (!keep.IsDestroyed && keep.Scene == scene && keep.Transform.Parent == null) MoveToSurvivors(keep);
            scene.KeepOnLoadPending = null;
        }
        foreach (var root in roots) host.Lifecycle.BringTree(root);
        op.Complete();
        Log.Info($"Scene '{scene.Name}' loaded");
        Loaded?.Invoke(scene);
    }

    internal void MoveToSurvivors(SceneObject root)
    {
        if (root.Scene == Survivors) return;
        if (!root.Scene.IsLive)
        {
            // Moving now would bring its components up in the middle of the build.
            (root.Scene.KeepOnLoadPending ??= []).Add(root);
            return;
        }
        root.DetachFromCurrentPlace();
        root.AttachToScene(Survivors, asRoot: true);
    }

    /// <summary>Unloads everything (host shutdown).</summary>
    internal void UnloadAll()
    {
        foreach (var s in new[] { Active, Survivors })
        {
            foreach (var root in s.Roots.ToArray()) host.Lifecycle.DestroyNow(root);
            s.IsLive = false;
        }
        pending.Clear();
    }
}

/// <summary>A scene load under way; <see cref="Progress"/> runs from 0 to 1.</summary>
public sealed class SceneLoadOperation : IBackgroundOperation
{
    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>While false a background load stops at 0.9 and waits.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The new scene once activated.</summary>
    public Scene? Scene { get; private set; }

    internal SceneDefinition? Definition;
    internal int BuildIndex;
    internal bool Synchronous;
    internal long RequestedFrame;
    internal Scene? Built;

    internal void Complete()
    {
        Scene = Built;
        Progress = 1f;
        IsDone = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}
