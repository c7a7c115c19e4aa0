using System.Collections;
using System.Numerics;

namespace Tigerlands.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>Creates an object directly under <paramref name="parent"/> (or as a root) without any callbacks.</summary>
    internal SceneObject(string name, Scene scene, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent == null) AttachToScene(scene, asRoot: true);
        else Transform.AttachSilently(parent);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>
    /// Copies <paramref name="original"/> and its whole tree: objects, components and their field values.
    /// References that point into the copied tree (objects, transforms, components, also inside arrays,
    /// lists and [Serializable] classes) point to the copies; references outside it and assets are shared;
    /// [NonSerialized] fields keep the values the new component starts with (mark runtime handles so);
    /// other objects that are neither scene references, collections nor [Serializable] classes are shared.
    /// Without a parent the copy
    /// keeps the original's world pose; with one it keeps the original's local pose under it.
    /// The copies get their lifecycle calls only once the whole copy exists.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' was destroyed and cannot be copied");
        var host = original.Host;
        var target = parent?.Object.Scene ?? host.Scenes.SceneForNewObjects;

        // Assembled in a scene that never goes live, so that no component runs before the copy is complete.
        var staging = new Scene(host, "copy", -1);
        var copier = new TreeCopier();
        var pairs = new List<(Component from, Component to)>();
        var root = CopyStructure(original, staging, null, copier, pairs);
        foreach (var (from, to) in pairs) copier.CopyFields(from, to);

        root.DetachFromCurrentPlace();
        if (parent != null)
        {
            root.Transform.AttachSilently(parent);
        }
        else
        {
            root.AttachToScene(target, asRoot: true);
            root.Transform.LocalPosition = original.Transform.Position;
            root.Transform.LocalRotation = original.Transform.Rotation;
        }
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        root.RefreshActiveFlagsSilently();
        if (root.Scene.IsLive) host.Lifecycle.BringTree(root);
        return root;
    }

    /// <summary>Copies the tree of <paramref name="original"/>'s object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = Instantiate(original.Object, parent, position, rotation);
        int index = 0;
        foreach (var c in original.Object.components)
        {
            if (c == original) break;
            index++;
        }
        return (T)copy.components[index];
    }

    static SceneObject CopyStructure(SceneObject src, Scene staging, Transform? parentCopy, TreeCopier copier, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(src.Name, staging, parentCopy) { Tag = src.Tag, layer = src.layer };
        o.activeSelf = src.activeSelf;
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        copier.Map[src] = o;
        copier.Map[src.Transform] = o.Transform;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Enabled = c.Enabled;
            o.AddComponentInstance(copy);
            copier.Map[c] = copy;
            pairs.Add((c, copy));
        }
        var children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Object.IsDestroyed) continue;
            CopyStructure(children[i].Object, staging, o.Transform, copier, pairs);
        }
        return o;
    }
}

/// <summary>Deep-copies field values, remapping what the map knows (the copied tree, plain objects already copied).</summary>
internal sealed class TreeCopier
{
    public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    public void CopyFields(object from, object to)
    {
        foreach (var slot in SerializedFields.For(from.GetType()))
            slot.Field.SetValue(to, Copy(slot.Field.GetValue(from)));
    }

    public object? Copy(object? value)
    {
        if (value == null) return null;
        var type = value.GetType();
        switch (SerializedFields.KindOf(type))
        {
            case ValueKind.Plain:
            case ValueKind.Asset:
            case ValueKind.Opaque:
                return value;
            case ValueKind.SceneReference:
                return Map.TryGetValue(value, out var mapped) ? mapped : value;
            case ValueKind.Delegate:
                return Rebind((Delegate)value);
        }
        if (Map.TryGetValue(value, out var done)) return done;
        switch (SerializedFields.KindOf(type))
        {
            case ValueKind.Array:
            {
                var src = (Array)value;
                var copy = Array.CreateInstance(type.GetElementType()!, src.Length);
                Map[value] = copy;
                if (SerializedFields.KindOf(type.GetElementType()!) == ValueKind.Plain && type.GetElementType()!.IsValueType)
                    Array.Copy(src, copy, src.Length);
                else
                    for (int i = 0; i < src.Length; i++) copy.SetValue(Copy(src.GetValue(i)), i);
                return copy;
            }
            case ValueKind.List:
            {
                var src = (IList)value;
                var copy = SerializedFields.NewList(type);
                Map[value] = copy;
                for (int i = 0; i < src.Count; i++) copy.Add(Copy(src[i]));
                return copy;
            }
            case ValueKind.Dictionary:
            {
                var src = (IDictionary)value;
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
                Map[value] = copy;
                foreach (DictionaryEntry e in src) copy[Copy(e.Key)!] = Copy(e.Value);
                return copy;
            }
            case ValueKind.PlainClass:
            {
                var copy = SerializedFields.NewInstance(type);
                Map[value] = copy;
                CopyFields(value, copy);
                return copy;
            }
            case ValueKind.StructWithReferences:
            {
                object copy = SerializedFields.NewInstance(type); // boxed; filled in place
                CopyFields(value, copy);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>Actions bound to a component inside the tree call the copy's component instead.</summary>
    Delegate Rebind(Delegate d)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var bound = part;
            if (part.Target != null && Map.TryGetValue(part.Target, out var target))
                bound = Delegate.CreateDelegate(part.GetType(), target, part.Method, throwOnBindFailure: false) ?? part;
            result = Delegate.Combine(result, bound);
        }
        return result ?? d;
    }
}
