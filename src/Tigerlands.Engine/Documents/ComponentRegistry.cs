using System.Reflection;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Rendering;

namespace Tigerlands.Engine.Documents;

/// <summary>
/// The component types that scene documents may create, by name. A document can only name a type
/// registered here; nothing in a document is ever resolved as a type name of the runtime.
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, string> byType = [];

    /// <summary>A registry that knows the engine's own component types.</summary>
    public ComponentRegistry()
    {
        Register<MeshRenderer>();
        Register<SkinnedMeshRenderer>();
    }

    /// <summary>The host's registry (created on first use).</summary>
    public static ComponentRegistry Of(GameHost host) => host.TryGet<ComponentRegistry>() ?? host.AddService(new ComponentRegistry());

    public IReadOnlyCollection<string> Names => byName.Keys;

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (its class name by default).</summary>
    public ComponentRegistry Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    public ComponentRegistry Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type", nameof(type));
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new ArgumentException($"{type} has no parameterless constructor", nameof(type));
        name ??= type.Name;
        if (byName.TryGetValue(name, out var existing))
        {
            if (existing == type) return this;
            throw new ArgumentException($"component name '{name}' is already taken by {existing.FullName}; register {type.FullName} under another name");
        }
        if (byType.ContainsKey(type)) throw new ArgumentException($"{type.FullName} is already registered as '{byType[type]}'");
        byName[name] = type;
        byType[type] = name;
        return this;
    }

    /// <summary>Registers every public concrete component type of <paramref name="assembly"/>; returns how many.</summary>
    public int RegisterAll(Assembly assembly)
    {
        int n = 0;
        foreach (var t in assembly.GetExportedTypes())
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null || byType.ContainsKey(t)) continue;
            Register(t);
            n++;
        }
        return n;
    }

    public bool TryGetType(string name, out Type type) => byName.TryGetValue(name, out type!);

    public string? NameOf(Type type) => byType.GetValueOrDefault(type);

    public bool IsRegistered(Type type) => byType.ContainsKey(type);
}
