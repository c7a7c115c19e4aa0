using System.Reflection;

namespace Tigerlands.Engine.Core;

/// <summary>
/// Looks up ahead, on any thread, what the engine otherwise finds out about a component type the first time
/// one is added or copied: the per-frame methods it overrides and the fields a copy carries (with the kinds of
/// their values). A scene's build then adds and copies without reflection, and without running that code for
/// the first time in its own frame.
/// </summary>
public static class ComponentWarmup
{
    /// <summary>The component types of <paramref name="assemblies"/> that an object can hold.</summary>
    public static Type[] TypesIn(params Assembly[] assemblies) =>
    [
        .. assemblies.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters),
    ];

    public static void Run(IEnumerable<Type> componentTypes)
    {
        foreach (var type in componentTypes)
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
                throw new ArgumentException($"{type} is not a component an object can hold", nameof(componentTypes));
            LifecycleHookTable.For(type);
            foreach (var slot in SerializedFields.For(type)) Classify(slot.Type);
        }
    }

    // The kinds of the values a copy meets inside fields too: list and array elements, plain classes' fields.
    static void Classify(Type type, int depth = 0)
    {
        var kind = SerializedFields.KindOf(type);
        if (depth > 3) return;
        switch (kind)
        {
            case ValueKind.Array:
            case ValueKind.List:
                Classify(SerializedFields.ElementType(type), depth + 1);
                break;
            case ValueKind.PlainClass:
            case ValueKind.StructWithReferences:
                foreach (var slot in SerializedFields.For(type)) Classify(slot.Type, depth + 1);
                break;
        }
    }
}
