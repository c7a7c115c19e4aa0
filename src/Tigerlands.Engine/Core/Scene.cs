namespace Tigerlands.Engine.Core;

/// <summary>A loaded scene: its root objects, in order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = [];

    /// <summary>Roots asked to survive loads while this scene was still being built; moved when it goes live.</summary>
    internal List<SceneObject>? KeepOnLoadPending;

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameHost Host { get; }
    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes outside it (survivors, content packages).</summary>
    public int BuildIndex { get; }

    /// <summary>Live scenes deliver lifecycle calls; a scene being built is not live yet.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Unloaded scenes hold no objects any more.</summary>
    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates an object as a root of this scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, this);
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        return o;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    /// <summary>Every object of the scene in tree order (depth first).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var ch = o.Transform.Children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].Object);
        }
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
