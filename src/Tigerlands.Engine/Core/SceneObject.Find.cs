/*
 * Looks up objects and components by walking the loaded scenes on each call, with no index or
 * cache behind it. The overloads without a host take the current one and pass it to their
 * counterparts, which do the search. The active scene is searched before the survivors, so a match
 * there wins over one kept across loads. A scene still being built is in neither place, so its
 * objects stay invisible until it is activated.
 */
namespace Tigerlands.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>An active object with this name (or a path "Root/Child") in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => Find(GameHost.RequireCurrent(), name);

    public static SceneObject? Find(GameHost host, string name)
    {
        if (name.Contains('/'))
        {
            // Only the first slash splits: "Root/Arm/Hand" gives the root name "Root" and the rest
            // "Arm/Hand", which is resolved from that root's transform.
            int slash = name.IndexOf('/');
            string rootName = name[..slash], rest = name[(slash + 1)..];
            foreach (var scene in host.Scenes.LoadedScenes)
                foreach (var root in scene.Roots)
                {
                    // Roots may share a name, so a root without an active match for the rest does
                    // not end the search.
                    if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                    var t = root.Transform.Find(rest);
                    if (t != null && t.Object.ActiveInHierarchy) return t.Object;
                }
            // There is no fallback to a plain name search, so an object whose own name contains a
            // slash is not found by that name.
            return null;
        }
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var o in scene.AllObjects())
                if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>An active object with this tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => FindWithTag(GameHost.RequireCurrent(), tag);

    public static SceneObject? FindWithTag(GameHost host, string tag)
    {
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var o in scene.AllObjects())
                if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => FindAllWithTag(GameHost.RequireCurrent(), tag);

    public static SceneObject[] FindAllWithTag(GameHost host, string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var o in scene.AllObjects())
                if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        // No match gives an empty array, not null.
        return list.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes (active and enabled unless asked otherwise).</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => FindFirst<T>(GameHost.RequireCurrent(), includeInactive);

    public static T? FindFirst<T>(GameHost host, bool includeInactive = false) where T : class
    {
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var o in scene.AllObjects())
            {
                if (!includeInactive && !o.ActiveInHierarchy) continue;
                // The flag waives both checks: with includeInactive, a disabled component counts
                // too, even on an active object.
                foreach (var c in o.components)
                    if (c is T t && (includeInactive || c.Enabled)) return t;
            }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class => FindAll<T>(GameHost.RequireCurrent(), includeInactive);

    public static T[] FindAll<T>(GameHost host, bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var o in scene.AllObjects())
            {
                if (!includeInactive && !o.ActiveInHierarchy) continue;
                // An object with two matching components contributes both.
                foreach (var c in o.components)
                    if (c is T t && (includeInactive || c.Enabled)) list.Add(t);
            }
        return list.ToArray();
    }
}
