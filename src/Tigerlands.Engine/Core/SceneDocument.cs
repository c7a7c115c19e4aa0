/*
 * Converts trees of scene objects to JSON text and back, with SerializedFields deciding on both
 * sides which component fields take part. Writing runs two passes, one that gives every object and
 * component an id and one that emits the JSON, so a reference can name something that comes later
 * in the text. Reading mirrors this: component types are checked, objects and components are
 * created in a staging scene, fields are filled in, and just then are the roots moved to their
 * destination. Writer and reader must agree on the JSON form of each value type, so a change to
 * one needs its match in the other.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Tigerlands.Engine;

/// <summary>A scene document that cannot be read: an unknown component type, a broken reference, a bad value.</summary>
public sealed class SceneDocumentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Scenes and object trees as JSON documents (content packages carry them). A document lists the
/// objects in tree order with their parent, name, tag, layer, active flag and local pose, and their
/// components by registered name with the same fields a copy carries. References inside the document
/// are ids; references to assets are names looked up in an <see cref="AssetRegistry"/>; references
/// to anything outside the document are written as null.
/// </summary>
public static class SceneDocument
{
    /// <summary>
    /// Stored as "format" in the document; the reader compares it exactly and refuses a document
    /// without it.
    /// </summary>
    public const string FormatName = "tigerlands-scene";
    /// <summary>
    /// The reader refuses a version above this number and accepts a lower or missing one. Raise it
    /// when a document could no longer be understood by readers that know only the present form.
    /// </summary>
    public const int FormatVersion = 1;

    // ---- writing ----

    /// <summary>Writes every root of <paramref name="scene"/>.</summary>
    public static string Write(Scene scene, ComponentRegistry components, bool indented = false) =>
        WriteRoots(scene.Name, scene.Roots, components, indented);

    /// <summary>Writes one object and its tree.</summary>
    public static string WriteTree(SceneObject root, ComponentRegistry components, bool indented = false) =>
        WriteRoots(root.Name, [root], components, indented);

    /// <summary>
    /// Numbers the whole set first and writes second. An unregistered component type therefore
    /// throws before any JSON is produced, and every reference can be resolved whether its target
    /// comes earlier or later.
    /// </summary>
    static string WriteRoots(string name, IReadOnlyList<SceneObject> roots, ComponentRegistry components, bool indented)
    {
        // Keys compare by identity, so two distinct components keep separate ids even if their
        // type defines its own equality.
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var order = new List<SceneObject>();
        // Objects and components draw from this one counter, so an id is unique across both. A
        // root with two components and one child gets 1 for the root, 2 and 3 for the components
        // and 4 for the child.
        int next = 1;
        foreach (var r in roots) Number(r);

        // Walks depth first, which puts a parent ahead of its children in the order list. The
        // reader depends on that, because it refuses a parent id it has not met yet.
        void Number(SceneObject o)
        {
            // Returning here also leaves out the children of a destroyed object. With no ids of
            // their own, references to them are written as null.
            if (o.IsDestroyed) return;
            ids[o] = next++;
            order.Add(o);
            foreach (var c in o.Components)
            {
                if (c.IsDestroyed) continue;
                if (components.NameOf(c.GetType()) == null)
                    throw new SceneDocumentException($"component type {c.GetType().FullName} on '{o.Name}' is not registered and cannot be written");
                ids[c] = next++;
            }
            foreach (var child in o.Transform.Children) Number(child.Object);
        }

        var buffer = new ArrayBufferWriter<byte>(64 * 1024);
        // Disposing the JSON writer flushes its last bytes into the buffer, so the text may be
        // taken from the buffer only after this block ends.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            var writer = new ValueWriter(w, ids);
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteString("name", name);
            w.WriteStartArray("objects");
            foreach (var o in order)
            {
                w.WriteStartObject();
                w.WriteNumber("id", ids[o]);
                // The topmost object of a written tree may have a parent that was not numbered. No
                // parent is written then, and the object is read back as a root.
                if (o.Transform.Parent != null && ids.TryGetValue(o.Transform.Parent.Object, out int pid)) w.WriteNumber("parent", pid);
                w.WriteString("name", o.Name);
                // From here to the scale, a value is written only when it differs from the default
                // tested here. The reader leaves an absent property at whatever a new object
                // starts with, so these tests must match those starting values.
                if (o.Tag != "Untagged") w.WriteString("tag", o.Tag);
                if (o.Layer != 0) w.WriteNumber("layer", o.Layer);
                if (!o.ActiveSelf) w.WriteBoolean("active", false);
                var t = o.Transform;
                if (t.LocalPosition != Vector3.Zero) { w.WritePropertyName("position"); writer.Write(typeof(Vector3), t.LocalPosition); }
                if (t.LocalRotation != Quaternion.Identity) { w.WritePropertyName("rotation"); writer.Write(typeof(Quaternion), t.LocalRotation); }
                if (t.LocalScale != Vector3.One) { w.WritePropertyName("scale"); writer.Write(typeof(Vector3), t.LocalScale); }
                w.WriteStartArray("components");
                foreach (var c in o.Components)
                {
                    // Must skip the same components as the numbering pass, since a destroyed one
                    // has no id and the lookup below would throw.
                    if (c.IsDestroyed) continue;
                    w.WriteStartObject();
                    w.WriteNumber("id", ids[c]);
                    w.WriteString("type", components.NameOf(c.GetType()));
                    if (!c.Enabled) w.WriteBoolean("enabled", false);
                    w.WriteStartObject("fields");
                    writer.WriteFields(c);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Writes field values for one document, sharing the JSON writer and the finished id map with
    /// WriteRoots. Write and WriteFields call each other to descend into nested structs, classes
    /// and collections.
    /// </summary>
    sealed class ValueWriter(Utf8JsonWriter w, Dictionary<object, int> ids)
    {
        /// <summary>
        /// Writes name and value pairs into a JSON object that the caller has already opened and
        /// will close.
        /// </summary>
        public void WriteFields(object owner)
        {
            foreach (var slot in SerializedFields.For(owner.GetType()))
            {
                // Tested before the name is written, because a property name must be followed by a
                // value. The declared type decides, so a field is left out or kept regardless of
                // what it holds at the moment.
                if (!CanWrite(slot.Type)) continue;
                // The field's name is part of the format. After a rename, the reader finds no
                // match for the old name, logs a warning and drops the stored value.
                w.WritePropertyName(slot.Name);
                Write(slot.Type, slot.Field.GetValue(owner));
            }
        }

        /// <summary>Declared types a document can hold; fields of other types are left out.</summary>
        static bool CanWrite(Type t)
        {
            switch (SerializedFields.KindOf(t))
            {
                case ValueKind.Plain:
                    // The last alternative admits non-generic structs from outside the System
                    // namespaces, which are written field by field. A struct without a namespace
                    // passes too, because the comparison then yields null, which is not true.
                    return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || SerializedFields.IsVectorLike(t) ||
                           (t.IsValueType && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);
                case ValueKind.SceneReference:
                case ValueKind.Asset:
                    return true;
                case ValueKind.Array:
                case ValueKind.List:
                    // A collection is as writable as its elements, and nested collections are
                    // followed down to the innermost element type.
                    return CanWrite(SerializedFields.ElementType(t));
                case ValueKind.PlainClass:
                case ValueKind.StructWithReferences:
                    return true;
                default:
                    return t.IsInterface; // a component behind an interface (IDamageable...)
            }
        }

        /// <summary>
        /// Writes exactly one JSON value on each path, as needed after a property name or inside an
        /// array. The runtime type of the value picks the form, so a component held in an interface
        /// field is still written as a component reference.
        /// </summary>
        public void Write(Type declared, object? v)
        {
            if (v == null) { w.WriteNullValue(); return; }
            switch (v)
            {
                case SceneObject o: WriteRef("object", o); return;
                // Transforms have no id of their own here. The id is that of the owning object,
                // and the "transform" key tells the reader to take the object's transform.
                case Transform t: WriteRef("transform", t.Object); return;
                case Component c: WriteRef("component", c); return;
                case Asset a:
                    // Assets are found again by name, so one without a name could not be looked up
                    // and is written as null.
                    if (string.IsNullOrEmpty(a.Name)) w.WriteNullValue();
                    else { w.WriteStartObject(); w.WriteString("asset", a.Name); w.WriteEndObject(); }
                    return;
                case string s: w.WriteStringValue(s); return;
                case bool b: w.WriteBooleanValue(b); return;
                // Written as text: combined flags become a comma-separated list of names and an
                // undefined value becomes its number. Enum.TryParse on the reading side accepts
                // both.
                case Enum e: w.WriteStringValue(e.ToString()); return;
                case float f: WriteFloat(f); return;
                // JSON has no number form for NaN or the infinities, so they are written as
                // strings, which the reader parses back for float and double.
                case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); return;
                case int i: w.WriteNumberValue(i); return;
                case long l: w.WriteNumberValue(l); return;
                case decimal m: w.WriteNumberValue(m); return;
                case Vector2 v2: w.WriteStartArray(); WriteFloat(v2.X); WriteFloat(v2.Y); w.WriteEndArray(); return;
                case Vector3 v3: w.WriteStartArray(); WriteFloat(v3.X); WriteFloat(v3.Y); WriteFloat(v3.Z); w.WriteEndArray(); return;
                case Vector4 v4: w.WriteStartArray(); WriteFloat(v4.X); WriteFloat(v4.Y); WriteFloat(v4.Z); WriteFloat(v4.W); w.WriteEndArray(); return;
                case Quaternion q: w.WriteStartArray(); WriteFloat(q.X); WriteFloat(q.Y); WriteFloat(q.Z); WriteFloat(q.W); w.WriteEndArray(); return;
                case Color c: w.WriteStartArray(); WriteFloat(c.R); WriteFloat(c.G); WriteFloat(c.B); WriteFloat(c.A); w.WriteEndArray(); return;
                case Color32 c: w.WriteStartArray(); w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A); w.WriteEndArray(); return;
            }
            var type = v.GetType();
            if (type.IsPrimitive)
            {
                // Takes the remaining numeric primitives, such as byte, short and ulong. Decimal
                // holds each of these integers exactly, and the reader goes through decimal as
                // well.
                w.WriteNumberValue(Convert.ToDecimal(v, CultureInfo.InvariantCulture));
                return;
            }
            switch (SerializedFields.KindOf(type))
            {
                case ValueKind.Array:
                case ValueKind.List:
                {
                    var elem = SerializedFields.ElementType(type);
                    w.WriteStartArray();
                    // Arrays and generic lists both implement IList, so one loop serves both. Null
                    // elements are written as null and keep their position.
                    foreach (var item in (IList)v) Write(elem, item);
                    w.WriteEndArray();
                    return;
                }
                case ValueKind.Plain:
                case ValueKind.PlainClass:
                case ValueKind.StructWithReferences:
                    // Nested by value, without an id. An instance held by two fields is written
                    // out twice and comes back as two separate instances.
                    w.WriteStartObject();
                    WriteFields(v);
                    w.WriteEndObject();
                    return;
                default:
                    w.WriteNullValue();
                    return;
            }
        }

        void WriteFloat(float f)
        {
            if (float.IsFinite(f)) w.WriteNumberValue(f);
            else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Writes a reference as an object with one key, such as {"component": 3}. The key tells
        /// the reader which id map to search.
        /// </summary>
        void WriteRef(string kind, object target)
        {
            // Outside the document: nothing to point at.
            if (!ids.TryGetValue(target, out int id)) { w.WriteNullValue(); return; }
            w.WriteStartObject();
            w.WriteNumber(kind, id);
            w.WriteEndObject();
        }
    }

    // ---- reading ----

    /// <summary>
    /// Creates the document's objects in <paramref name="into"/> (or under <paramref name="parent"/>) and returns
    /// its roots. Nothing is created when the document is rejected. In a live scene the objects get their
    /// lifecycle calls once all of them exist; in a scene being built, when it goes live.
    /// </summary>
    public static IReadOnlyList<SceneObject> Read(string json, Scene into, ComponentRegistry components, AssetRegistry? assets = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(components);
        JsonDocument doc;
        try
        {
            // The limit counts JSON nesting, not the depth of the object tree, since objects are
            // listed flat with parent ids. A vector directly in a component's fields sits at level
            // 7: document, objects, entry, components, component, fields, array. Deeper nesting
            // than the limit is reported as invalid JSON.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw new SceneDocumentException($"scene document is not valid JSON: {e.Message}", e);
        }
        // The parsed elements are views into this document and are usable only until it is
        // disposed. All fields are read inside this block.
        using (doc)
        {
            var reader = new DocumentReader(into.Host, components, assets);
            // Everything that can reject the document's content happens in this call, while the
            // objects still belong to the staging scene. An exception here leaves the target scene
            // untouched.
            var roots = reader.Read(doc.RootElement);
            foreach (var root in roots)
            {
                root.DetachFromCurrentPlace();
                if (parent != null) root.Transform.AttachSilently(parent);
                else root.AttachToScene(into, asRoot: true);
                // Comes after attaching, because whether an object is active in the hierarchy
                // depends on the ancestors it has just gained.
                root.RefreshActiveFlagsSilently();
            }
            // Asks the root's own scene instead of the argument, since a given parent decides
            // where the roots end up. All roots share one destination, so the first answers for
            // all. The lifecycle calls wait for a second loop so that every root is in place
            // before the first call runs.
            if (roots.Count > 0 && roots[0].Scene.IsLive)
                foreach (var root in roots) into.Host.Lifecycle.BringTree(root);
            return roots;
        }
    }

    /// <summary>Reads a document that holds one tree and returns its root.</summary>
    public static SceneObject ReadTree(string json, Scene into, ComponentRegistry components, AssetRegistry? assets = null, Transform? parent = null)
    {
        var roots = Read(json, into, components, assets, parent);
        if (roots.Count != 1) throw new SceneDocumentException($"expected one root object, the document has {roots.Count}");
        return roots[0];
    }

    /// <summary>A scene builder that fills the scene from the document (for <see cref="SceneManager.RegisterExtra"/>).</summary>
    public static Action<Scene> Builder(string json, ComponentRegistry components, AssetRegistry? assets = null) =>
        scene => Read(json, scene, components, assets);

    /// <summary>
    /// Reads a single document. The id maps and the current path fill up as it goes, so each
    /// document needs a new instance.
    /// </summary>
    sealed class DocumentReader(GameHost host, ComponentRegistry components, AssetRegistry? assets)
    {
        /// <summary>
        /// Together with the component map below this forms one id space; an id found in either map
        /// may not be used again in the other.
        /// </summary>
        readonly Dictionary<int, SceneObject> objects = [];
        readonly Dictionary<int, Component> comps = [];
        /// <summary>
        /// Type and field pairs already warned about, so that a hundred components with the same
        /// unknown field log one line.
        /// </summary>
        readonly HashSet<(Type, string)> unknownFieldsReported = [];
        /// <summary>
        /// Where reading has got to, for error messages. It grows with nesting, for example
        /// "Door/Hinge.limits.max" for the object Door, the component type Hinge and a field inside
        /// a nested struct.
        /// </summary>
        string path = "";

        /// <summary>
        /// Works in three passes: check component types, create objects and components, then fill
        /// in the fields. The returned roots are still in the staging scene, and the caller has to
        /// move them.
        /// </summary>
        public List<SceneObject> Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Error("the document is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw Error($"not a scene document (format must be \"{FormatName}\")");
            if (root.TryGetProperty("version", out var version) && (version.ValueKind != JsonValueKind.Number || version.GetInt32() > FormatVersion))
                throw Error($"scene document version {version} is newer than this game reads ({FormatVersion})");
            if (!root.TryGetProperty("objects", out var list) || list.ValueKind != JsonValueKind.Array) throw Error("the document has no \"objects\" array");

            // Every type is checked before anything is made.
            foreach (var o in list.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object) throw Error("an entry of \"objects\" is not an object");
                // An object may leave out its components altogether; the creating pass below
                // allows the same.
                if (!o.TryGetProperty("components", out var cs)) continue;
                if (cs.ValueKind != JsonValueKind.Array) throw Error($"components of '{NameOf(o)}' are not an array");
                foreach (var c in cs.EnumerateArray())
                {
                    string? typeName = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString() : null;
                    if (typeName == null) throw Error($"a component of '{NameOf(o)}' has no type name");
                    if (!components.TryGetType(typeName, out _))
                        throw Error($"component type '{typeName}' on '{NameOf(o)}' is not registered with the engine");
                }
            }

            // Holds the half-built objects so that a failure in a later entry leaves nothing
            // behind in the target scene.
            var staging = new Scene(host, "document", -1); // never live
            var roots = new List<SceneObject>();
            var pending = new List<(Component comp, JsonElement fields, string where)>();
            foreach (var o in list.EnumerateArray())
            {
                int id = RequireInt(o, "id");
                Transform? parentT = null;
                if (o.TryGetProperty("parent", out var p) && p.ValueKind != JsonValueKind.Null)
                {
                    // Looks only among objects already created, so a parent must be listed first.
                    // An object naming itself fails too, as it is added to the map further down.
                    if (p.ValueKind != JsonValueKind.Number || !objects.TryGetValue(p.GetInt32(), out var parentObj))
                        throw Error($"object {id} names a parent that is not listed before it");
                    parentT = parentObj.Transform;
                }
                var obj = new SceneObject(NameOf(o), staging, parentT);
                if (!objects.TryAdd(id, obj) || comps.ContainsKey(id)) throw Error($"id {id} is used twice");
                if (parentT == null) roots.Add(obj);
                path = obj.Name;
                if (o.TryGetProperty("tag", out var tag)) obj.Tag = tag.GetString() ?? "Untagged";
                if (o.TryGetProperty("layer", out var layer))
                {
                    // Anything but a number becomes -1 and so falls into the same range error as a
                    // layer of 32.
                    int l = layer.ValueKind == JsonValueKind.Number ? layer.GetInt32() : -1;
                    if (l is < 0 or > 31) throw Error($"layer of '{obj.Name}' must be 0 to 31");
                    obj.Layer = l;
                }
                // Only a literal false makes the object inactive; any other value counts as
                // active.
                if (o.TryGetProperty("active", out var active)) obj.SetActiveSelfSilently(active.ValueKind != JsonValueKind.False);
                if (o.TryGetProperty("position", out var pos)) obj.Transform.LocalPosition = (Vector3)ReadValue(pos, typeof(Vector3))!;
                if (o.TryGetProperty("rotation", out var rot)) obj.Transform.LocalRotation = (Quaternion)ReadValue(rot, typeof(Quaternion))!;
                if (o.TryGetProperty("scale", out var scale)) obj.Transform.LocalScale = (Vector3)ReadValue(scale, typeof(Vector3))!;
                if (!o.TryGetProperty("components", out var cs)) continue;
                foreach (var c in cs.EnumerateArray())
                {
                    // Needs no checks of its own, because the first pass has proved that the type
                    // name is a string and is registered.
                    components.TryGetType(c.GetProperty("type").GetString()!, out var type);
                    // Calls the parameterless constructor, even a non-public one. The values it
                    // sets remain in every field the document does not mention.
                    var comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                    if (c.TryGetProperty("enabled", out var en)) comp.Enabled = en.ValueKind != JsonValueKind.False;
                    obj.AddComponentInstance(comp);
                    int cid = RequireInt(c, "id");
                    if (!comps.TryAdd(cid, comp) || objects.ContainsKey(cid)) throw Error($"id {cid} is used twice");
                    if (c.TryGetProperty("fields", out var fields)) pending.Add((comp, fields, $"{obj.Name}/{type.Name}"));
                }
            }
            // Fields last: references may point at objects listed later.
            foreach (var (comp, fields, where) in pending)
            {
                path = where;
                ReadFields(comp, fields);
            }
            return roots;
        }

        static string NameOf(JsonElement o) =>
            o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";

        int RequireInt(JsonElement e, string name)
        {
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // For a number it returns false on fractions such as 1.5 and on values outside the int
            // range.
            if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
                throw Error($"an entry has no whole-number \"{name}\"");
            return i;
        }

        /// <summary>
        /// Builds the exception without throwing it, so callers can write "throw Error(...)" inside
        /// expressions as well as statements.
        /// </summary>
        SceneDocumentException Error(string message) =>
            new(path.Length > 0 ? $"scene document, at {path}: {message}" : $"scene document: {message}");

        /// <summary>
        /// Goes through the document's properties, not the type's fields, so fields that are absent
        /// keep their present value. If a name appears twice, the later value wins. Names match
        /// with case.
        /// </summary>
        void ReadFields(object target, JsonElement fields)
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Error("\"fields\" is not an object");
            var slots = SerializedFields.For(target.GetType());
            foreach (var prop in fields.EnumerateObject())
            {
                FieldSlot? slot = null;
                foreach (var s in slots)
                    if (s.Name == prop.Name) { slot = s; break; }
                if (slot == null)
                {
                    // An unknown field is skipped with a warning instead of rejecting the
                    // document, so one written before a field was removed can still be read.
                    if (unknownFieldsReported.Add((target.GetType(), prop.Name)))
                        Log.Warning($"Scene document: {target.GetType().Name} has no field '{prop.Name}'; ignored");
                    continue;
                }
                string outer = path;
                // Extended only while this value is read and put back afterwards, so that the next
                // field does not inherit the name. After an exception it stays as it is, since
                // reading ends there.
                path = $"{outer}.{slot.Name}";
                slot.Field.SetValue(target, ReadValue(prop.Value, slot.Type));
                path = outer;
            }
        }

        /// <summary>
        /// Turns one JSON value into a boxed value of the declared type, calling itself for
        /// elements and, through ReadFields, for nested fields. The result must be assignable to
        /// that type, because it is stored by reflection.
        /// </summary>
        object? ReadValue(JsonElement e, Type t)
        {
            // Null gives the default of a value type, such as 0 for an int, and null for classes
            // and nullable types.
            if (e.ValueKind == JsonValueKind.Null)
                return t.IsValueType ? Activator.CreateInstance(t) : null;
            try
            {
                if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Error("expected a string");
                if (t == typeof(bool)) return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Error("expected true or false") };
                if (t == typeof(float)) return ReadFloat(e);
                if (t == typeof(double)) return e.ValueKind == JsonValueKind.String ? double.Parse(e.GetString()!, CultureInfo.InvariantCulture) : e.GetDouble();
                if (t == typeof(int)) return e.GetInt32();
                if (t.IsEnum)
                {
                    if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: false, out var ev)) return ev;
                    throw Error($"'{e}' is not a value of {t.Name}");
                }
                // Convert checks the range: 300 for a byte field overflows and is reported below
                // as not a valid Byte.
                if (t.IsPrimitive || t == typeof(decimal)) return Convert.ChangeType(e.GetDecimal(), t, CultureInfo.InvariantCulture);
                // Null was dealt with above, so only the underlying type is left to read. Its
                // boxed form can be stored in the nullable field directly.
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>)) return ReadValue(e, t.GetGenericArguments()[0]);
                if (t == typeof(Vector3)) { var f = Floats(e, 3); return new Vector3(f[0], f[1], f[2]); }
                if (t == typeof(Vector2)) { var f = Floats(e, 2); return new Vector2(f[0], f[1]); }
                if (t == typeof(Vector4)) { var f = Floats(e, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
                if (t == typeof(Quaternion)) { var f = Floats(e, 4); return new Quaternion(f[0], f[1], f[2], f[3]); }
                if (t == typeof(Color)) { var f = Floats(e, 4); return new Color(f[0], f[1], f[2], f[3]); }
                if (t == typeof(Color32)) { var f = Floats(e, 4); return new Color32((byte)f[0], (byte)f[1], (byte)f[2], (byte)f[3]); }
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
            {
                // Conversion failures become document errors that carry the path. Errors raised by
                // Error itself do not match the filter and pass through with their own message.
                throw Error($"'{e}' is not a valid {t.Name}");
            }

            if (typeof(SceneObject) == t) return Ref(e, "object") is SceneObject so ? so : throw Error("expected an object reference");
            if (typeof(Transform) == t) return Ref(e, "transform") is SceneObject to ? to.Transform : throw Error("expected a transform reference");
            if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            {
                var c = Ref(e, "component");
                // The id may exist and still name a component of another type. Checking here gives
                // a document error instead of a failure when the field is set.
                if (c is Component comp && t.IsInstanceOfType(comp)) return comp;
                throw Error($"expected a reference to a {t.Name}");
            }
            if (typeof(Asset).IsAssignableFrom(t))
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out var n) || n.ValueKind != JsonValueKind.String)
                    throw Error("expected an asset reference");
                var name = n.GetString()!;
                var asset = assets?.Find(name, t);
                // Unlike a broken id, a missing asset does not reject the document. The field
                // becomes null, which is also the outcome for every named asset when no registry
                // was given.
                if (asset == null) Log.Warning($"Scene document, at {path}: no {t.Name} asset named '{name}'; left empty");
                return asset;
            }
            var kind = SerializedFields.KindOf(t);
            if (kind is ValueKind.Array or ValueKind.List)
            {
                if (e.ValueKind != JsonValueKind.Array) throw Error("expected an array");
                var elem = SerializedFields.ElementType(t);
                int n = e.GetArrayLength();
                if (t.IsArray)
                {
                    var arr = Array.CreateInstance(elem, n);
                    int i = 0;
                    foreach (var item in e.EnumerateArray()) arr.SetValue(ReadValue(item, elem), i++);
                    return arr;
                }
                var list = SerializedFields.NewList(t, n);
                foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, elem));
                return list;
            }
            if (kind is ValueKind.PlainClass or ValueKind.StructWithReferences || (kind == ValueKind.Plain && t.IsValueType))
            {
                if (e.ValueKind != JsonValueKind.Object) throw Error($"expected the fields of a {t.Name}");
                // A struct comes back boxed, and ReadFields sets its fields inside that same box,
                // so the returned object carries the values.
                var obj = SerializedFields.NewInstance(t);
                ReadFields(obj, e);
                return obj;
            }
            throw Error($"fields of type {t.Name} cannot be read from a document");
        }

        /// <summary>
        /// Finds the target of a reference. "object" and "transform" both search the object map,
        /// and only "component" searches the other. As fields are read last, an id that is not
        /// found is truly absent from the document.
        /// </summary>
        object Ref(JsonElement e, string kind)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(kind, out var idEl) || !idEl.TryGetInt32(out int id))
                throw Error($"expected {{\"{kind}\": id}}");
            object? found = kind == "component" ? comps.GetValueOrDefault(id) : objects.GetValueOrDefault(id);
            return found ?? throw Error($"{kind} {id} is not in the document");
        }

        float ReadFloat(JsonElement e) =>
            e.ValueKind == JsonValueKind.String ? float.Parse(e.GetString()!, CultureInfo.InvariantCulture) : e.GetSingle();

        float[] Floats(JsonElement e, int count)
        {
            // The length must match exactly; a Vector3 given as [1, 2] is rejected, not padded
            // with zero.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Error($"expected {count} numbers");
            var f = new float[count];
            int i = 0;
            foreach (var item in e.EnumerateArray()) f[i++] = ReadFloat(item);
            return f;
        }
    }
}
