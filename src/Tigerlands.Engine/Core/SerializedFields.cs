using System.Collections.Concurrent;
using System.Collections;
using System.Numerics;
using System.Reflection;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Core;

/// <summary>One field that copies and scene documents carry.</summary>
internal sealed class FieldSlot(FieldInfo field, string name)
{
    public readonly FieldInfo Field = field;
    /// <summary>The name in documents: the property name for auto-properties.</summary>
    public readonly string Name = name;
    public readonly byte[] Utf8Name = System.Text.Encoding.UTF8.GetBytes(name);
    public Type Type => Field.FieldType;
}

/// <summary>What kind of value a type holds, for copying and for documents.</summary>
internal enum ValueKind
{
    /// <summary>Copied as it is: numbers, strings, enums, vectors, structs without references.</summary>
    Plain,
    /// <summary>A scene object, transform or component: remapped inside a copied tree.</summary>
    SceneReference,
    /// <summary>Shared engine data.</summary>
    Asset,
    Delegate,
    Array,
    List,
    Dictionary,
    /// <summary>A [Serializable] class of the game: copied field by field.</summary>
    PlainClass,
    /// <summary>A struct holding references: copied field by field.</summary>
    StructWithReferences,
    /// <summary>Anything else (services, tasks, randomness): shared by copies, left out of documents.</summary>
    Opaque,
}

/// <summary>
/// The fields of components and plain classes that copies and documents carry: every instance field
/// (public or private, auto-property backing fields under the property's name) except those marked
/// [NonSerialized]. The engine's own bookkeeping on <see cref="Component"/> is not among them.
/// Fields that hold runtime handles (a physics body, a GPU resource, a running routine) must be
/// [NonSerialized]: a copy would otherwise share the original's handle.
/// </summary>
internal static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, FieldSlot[]> fields = new();
    static readonly ConcurrentDictionary<Type, ValueKind> kinds = new();

    public static FieldSlot[] For(Type type) => fields.GetOrAdd(type, Collect);

    static FieldSlot[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base fields first
        var result = new List<FieldSlot>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                string name = f.Name;
                if (name.StartsWith('<'))
                {
                    int end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
                    if (end < 0) continue; // other compiler-made fields
                    name = name[1..end];
                }
                if (!names.Add(name)) name = $"{t.Name}.{name}";
                names.Add(name);
                result.Add(new FieldSlot(f, name));
            }
        }
        return result.ToArray();
    }

    public static ValueKind KindOf(Type type) => kinds.GetOrAdd(type, Classify);

    static ValueKind Classify(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return ValueKind.Plain;
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
            return ValueKind.SceneReference;
        if (typeof(Asset).IsAssignableFrom(t)) return ValueKind.Asset;
        if (typeof(Delegate).IsAssignableFrom(t)) return ValueKind.Delegate;
        if (t.IsArray) return ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return ValueKind.Dictionary;
        if (t.IsValueType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>))
                return KindOf(t.GetGenericArguments()[0]) == ValueKind.Plain ? ValueKind.Plain : ValueKind.Opaque;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsValueType || KindOf(f.FieldType) != ValueKind.Plain) return ValueKind.StructWithReferences;
            return ValueKind.Plain;
        }
        if (t.IsDefined(typeof(SerializableAttribute), inherit: false) && !IsSystemType(t) && !t.IsAbstract && !t.IsInterface) return ValueKind.PlainClass;
        return ValueKind.Opaque;
    }

    static bool IsSystemType(Type t) => t.Assembly == typeof(object).Assembly || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    /// <summary>Types written to documents as arrays of numbers.</summary>
    public static bool IsVectorLike(Type t) =>
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Color32);

    /// <summary>A new, empty instance for filling field by field (runs the parameterless constructor when there is one).</summary>
    public static object NewInstance(Type t)
    {
        if (t.IsValueType) return Activator.CreateInstance(t)!;
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor != null ? ctor.Invoke(null) : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
    }

    /// <summary>The element type of an array or list type.</summary>
    public static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    public static IList NewList(Type listType) => (IList)Activator.CreateInstance(listType)!;

    static readonly ConcurrentDictionary<Type, Type> listOf = new();

    /// <summary>List&lt;T&gt; for an element type (cached: building generic types is slow).</summary>
    public static Type ListTypeOf(Type element) => listOf.GetOrAdd(element, static e => typeof(List<>).MakeGenericType(e));
}
