/*
 * Turns object trees into JSON text and back. Writing takes two passes: the first numbers the
 * objects and components, the second writes them, so a reference may point forward to something
 * written later. Reading parses the JSON once into a private staging scene and notes references as
 * it meets them. It then fills in the references, then the copied structs and arrays that held
 * them, and last moves the finished roots to the target scene. Writer and reader must agree on the
 * defaults that are left out and on key order: format before objects, parents before children,
 * type before fields.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Documents;

/// <summary>A scene document that cannot be read: an unknown component type, a broken reference, a bad value.</summary>
public sealed class SceneDocumentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Scenes and object trees as JSON documents (content packages carry them). A document lists the
/// objects in tree order with their parent, name, tag, layer, active flag and local pose, and their
/// components by registered name with the fields a copy carries (those that differ from a new
/// component's). References inside the document are ids (an object's id for objects and transforms, a
/// component's id for components); assets are names looked up in an <see cref="AssetRegistry"/>;
/// references to anything outside the document are written as null.
/// </summary>
public static class SceneDocument
{
    /// <summary>
    /// Read compares this text exactly and requires it before "objects", so changing it makes
    /// existing documents unreadable.
    /// </summary>
    public const string FormatName = "tigerlands-scene";
    /// <summary>
    /// Written into new documents. The reader accepts whole numbers up to this one and refuses
    /// higher ones.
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
    /// Shared by Write and WriteTree. Number fixes ids and order first, and the JSON is written
    /// afterwards from those two collections.
    /// </summary>
    static string WriteRoots(string name, IReadOnlyList<SceneObject> roots, ComponentRegistry components, bool indented)
    {
        // Keys are compared by identity, so two components that count as equal through their own
        // Equals still get separate ids.
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var order = new List<SceneObject>();
        int next = 1;
        foreach (var r in roots) Number(r);

        // Walks depth first and draws object and component ids from one counter. A root with two
        // components and a child with one gets 1 for the root, 2 and 3 for its components, 4 for
        // the child and 5 for the child's component. A parent therefore comes before its children
        // in the order list, which the reader's Create depends on.
        void Number(SceneObject o)
        {
            // Returning here leaves out the whole subtree, since the children are visited further
            // down.
            if (o.IsDestroyed) return;
            ids[o] = next++;
            order.Add(o);
            foreach (var c in o.Components)
            {
                if (c.IsDestroyed) continue;
                // Checked while numbering, so an unregistered type fails before any JSON is
                // produced.
                if (components.NameOf(c.GetType()) == null)
                    throw new SceneDocumentException($"component type {c.GetType().FullName} on '{o.Name}' is not registered and cannot be written");
                ids[c] = next++;
            }
            foreach (var child in o.Transform.Children) Number(child.Object);
        }

        var buffer = new ArrayBufferWriter<byte>(64 * 1024);
        // Leaving this block disposes the JSON writer, which flushes its last bytes into the
        // buffer. The text must not be taken from the buffer before that.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            // One value writer serves the whole document, so the default instances it caches are
            // reused across objects.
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
                // A root of WriteTree may have a parent in its scene that was not numbered. It is
                // then written without "parent" and reads back as a root.
                if (o.Transform.Parent != null && ids.TryGetValue(o.Transform.Parent.Object, out int pid)) w.WriteNumber("parent", pid);
                w.WriteString("name", o.Name);
                // From here to the scale, values equal to the starting values in ReadObject are
                // left out. A changed default on one side must be changed on the other too, or
                // such objects read back differently.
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
                    // Must skip the same components as Number did, because a skipped one has no
                    // entry in ids and the lookup below would throw.
                    if (c.IsDestroyed) continue;
                    w.WriteStartObject();
                    w.WriteNumber("id", ids[c]);
                    // Has to come before "fields": the reader creates the component from its type
                    // name and refuses fields until it exists.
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
    /// Writes field values by their runtime type. WriteFields and Write call each other for nested
    /// structs and classes, and both share the id table made by Number.
    /// </summary>
    sealed class ValueWriter(Utf8JsonWriter w, Dictionary<object, int> ids)
    {
        /// <summary>
        /// One untouched instance per type, kept to compare field values with.
        /// </summary>
        readonly Dictionary<Type, object> defaults = [];

        /// <summary>Writes the fields that differ from those of a new instance (readers start from one).</summary>
        public void WriteFields(object owner)
        {
            var type = owner.GetType();
            if (!defaults.TryGetValue(type, out var fresh)) defaults[type] = fresh = SerializedFields.NewInstance(type);
            // Slots are visited in the order SerializedFields gives them. ReadFields searches the
            // same slots and finds a match fastest when names arrive in this order.
            foreach (var slot in SerializedFields.For(type))
            {
                if (!CanWrite(slot.Type)) continue;
                var value = slot.Field.GetValue(owner);
                if (slot.Type.IsInterface && value is not (Component or null)) continue; // only components stand behind interfaces here
                var initial = slot.Field.GetValue(fresh);
                // A null is left out when a new instance has null there too; otherwise it is
                // written, so that reading clears the default. Non-null values are compared only
                // for plain kinds: a number 5 whose default is 5 is left out, while a list is
                // written even if its contents match the default.
                if (value == null ? initial == null : SerializedFields.KindOf(slot.Type) == ValueKind.Plain && value.Equals(initial)) continue;
                w.WritePropertyName(slot.Name);
                Write(slot.Type, value);
            }
        }

        /// <summary>Declared types a document can hold; fields of other types are left out.</summary>
        static bool CanWrite(Type t)
        {
            switch (SerializedFields.KindOf(t))
            {
                case ValueKind.Plain:
                    // Structs outside the System namespaces pass and are written as nested fields.
                    // Generic structs, and System ones not named in the line above, are left out
                    // without an error.
                    return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || SerializedFields.IsVectorLike(t) ||
                           (t.IsValueType && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);
                case ValueKind.SceneReference:
                case ValueKind.Asset:
                    return true;
                case ValueKind.Array:
                case ValueKind.List:
                    // A collection is as writable as its elements, checked recursively for lists
                    // within lists.
                    return CanWrite(SerializedFields.ElementType(t));
                case ValueKind.PlainClass:
                case ValueKind.StructWithReferences:
                    return true;
                default:
                    return t.IsInterface; // a component behind an interface (IDamageable...)
            }
        }

        /// <summary>
        /// Writes exactly one JSON value, which callers rely on after they have written a property
        /// name or opened an array.
        /// </summary>
        public void Write(Type declared, object? v)
        {
            if (v == null) { w.WriteNullValue(); return; }
            switch (v)
            {
                // The field's declared type says what a number or a name stands for.
                case SceneObject o: WriteRef(o); return;
                // Transforms have no id of their own here. The object's id is written, and Resolve
                // goes from that object back to its transform.
                case Transform t: WriteRef(t.Object); return;
                case Component c: WriteRef(c); return;
                case Asset a:
                    // The reader finds assets by name, so one without a name cannot be found again
                    // and becomes null.
                    if (string.IsNullOrEmpty(a.Name)) w.WriteNullValue();
                    else w.WriteStringValue(a.Name);
                    return;
                case string s: w.WriteStringValue(s); return;
                case char ch: w.WriteStringValue(ch.ToString()); return;
                case bool b: w.WriteBooleanValue(b); return;
                // A combination of flags gives text such as "A, B", and a value without a name
                // gives its number as text. Enum.TryParse in ReadValue accepts both.
                case Enum e: w.WriteStringValue(e.ToString()); return;
                case float f: WriteFloat(f); return;
                // JSON has no number for NaN or infinity, so these go out as text, which ReadValue
                // parses back with the same culture.
                case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); return;
                case int i: w.WriteNumberValue(i); return;
                case long l: w.WriteNumberValue(l); return;
                case decimal m: w.WriteNumberValue(m); return;
                case Vector2 v2: w.WriteStartArray(); WriteFloat(v2.X); WriteFloat(v2.Y); w.WriteEndArray(); return;
                case Vector3 v3: w.WriteStartArray(); WriteFloat(v3.X); WriteFloat(v3.Y); WriteFloat(v3.Z); w.WriteEndArray(); return;
                case Vector4 v4: w.WriteStartArray(); WriteFloat(v4.X); WriteFloat(v4.Y); WriteFloat(v4.Z); WriteFloat(v4.W); w.WriteEndArray(); return;
                case Quaternion q: w.WriteStartArray(); WriteFloat(q.X); WriteFloat(q.Y); WriteFloat(q.Z); WriteFloat(q.W); w.WriteEndArray(); return;
                case Color c: w.WriteStartArray(); WriteFloat(c.R); WriteFloat(c.G); WriteFloat(c.B); WriteFloat(c.A); w.WriteEndArray(); return;
                // Channels are written as whole numbers from 0 to 255, unlike Color above, which
                // writes its floats.
                case Color32 c: w.WriteStartArray(); w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A); w.WriteEndArray(); return;
            }
            var type = v.GetType();
            if (type.IsPrimitive)
            {
                // Covers the remaining number types, such as byte, short and ulong. A decimal
                // holds them exactly, even the largest ulong, 18446744073709551615, which a double
                // would round.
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
                    // Null items are written as null rather than dropped, so the later items keep
                    // their index.
                    foreach (var item in (IList)v) Write(elem, item);
                    w.WriteEndArray();
                    return;
                }
                case ValueKind.Plain:
                case ValueKind.PlainClass:
                case ValueKind.StructWithReferences:
                    w.WriteStartObject();
                    // The nested value is compared with a new instance of its own type, so an
                    // unchanged struct inside a list becomes an empty object.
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
            // Utf8JsonWriter throws on NaN and infinities, so they are written as text for
            // ReadFloat to parse.
            if (float.IsFinite(f)) w.WriteNumberValue(f);
            else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
        }

        void WriteRef(object target)
        {
            // Outside the document: nothing to point at.
            if (ids.TryGetValue(target, out int id)) w.WriteNumberValue(id);
            else w.WriteNullValue();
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
        return Read(Encoding.UTF8.GetBytes(json), into, components, assets, parent);
    }

    /// <summary>Reads a document from its UTF-8 bytes (as stored in a content package).</summary>
    public static IReadOnlyList<SceneObject> Read(ReadOnlySpan<byte> utf8, Scene into, ComponentRegistry components, AssetRegistry? assets = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(components);
        // Parsing, reference lookup and late copying finish in here. An exception from any of them
        // leaves before the target scene has been touched.
        var roots = new DocumentReader(into.Host, components, assets).Read(utf8);
        // Only now, with every object and reference in place, does the tree join the target.
        foreach (var root in roots)
        {
            // The root leaves the staging scene before it joins its new place. The active flags
            // are refreshed last, when the new parent is known.
            root.DetachFromCurrentPlace();
            if (parent != null) root.Transform.AttachSilently(parent);
            else root.AttachToScene(into, asRoot: true);
            root.RefreshActiveFlagsSilently();
        }
        // Asks the scene the root has ended up in. A separate loop follows so that the first
        // lifecycle call already finds the other roots in place. In a scene that is not live,
        // nothing is called here.
        if (roots.Count > 0 && roots[0].Scene.IsLive)
            foreach (var root in roots) into.Host.Lifecycle.BringTree(root);
        return roots;
    }

    /// <summary>Reads a document that holds one tree and returns its root.</summary>
    public static SceneObject ReadTree(string json, Scene into, ComponentRegistry components, AssetRegistry? assets = null, Transform? parent = null)
    {
        var roots = Read(json, into, components, assets, parent);
        if (roots.Count != 1) throw new SceneDocumentException($"expected one root object, the document has {roots.Count}");
        return roots[0];
    }

    /// <summary>A scene builder that fills the scene from the document (for <see cref="SceneManager.RegisterExtra"/>).</summary>
    public static Action<Scene> Builder(string json, ComponentRegistry components, AssetRegistry? assets = null)
    {
        // The text is encoded once and the bytes are captured. Each run of the builder parses them
        // again and makes a fresh set of objects.
        var bytes = Encoding.UTF8.GetBytes(json);
        return scene => Read(bytes, scene, components, assets);
    }

    /// <summary>
    /// One pass over the document with a forward-only reader. Objects are assembled in a scene that never
    /// goes live, so a document rejected half-way leaves nothing behind. References are noted while
    /// reading and resolved at the end, when every id is known.
    /// </summary>
    sealed class DocumentReader(GameHost host, ComponentRegistry components, AssetRegistry? assets)
    {
        /// <summary>
        /// Selects the table Resolve searches. The name in lower case also appears in its error
        /// message.
        /// </summary>
        enum RefKind : byte { Object, Transform, Component }

        /// <summary>A reference to resolve: where it goes (a field of an object, or a slot of a list) and what it names.</summary>
        readonly record struct Fixup(object Holder, FieldInfo? Field, int Index, RefKind Kind, int Id, Type Declared, Where Where);

        /// <summary>Where the reader is, for messages; put together only when one is needed.</summary>
        readonly record struct Where(string? Object, string? Component, string? Field)
        {
            /// <summary>
            /// Gives "Door", then "Door/Hinge", then "Door/Hinge.limits.max" as the reader goes
            /// deeper; nested field names are joined in ReadFields.
            /// </summary>
            public override string ToString() =>
                Object == null ? "" : Component == null ? Object : Field == null ? $"{Object}/{Component}" : $"{Object}/{Component}.{Field}";
        }

        /// <summary>Work after the references: structs and arrays that were filled through stand-ins.</summary>
        readonly record struct Late(object Holder, FieldInfo? Field, int Index, object Value, IList? CopyFrom);

        /// <summary>
        /// Objects and components have separate tables but share one range of ids, so Create and
        /// ReadComponent look in both before accepting an id.
        /// </summary>
        readonly Dictionary<int, SceneObject> objects = [];
        readonly Dictionary<int, Component> comps = [];
        readonly List<Fixup> fixups = [];
        readonly List<Late> late = [];
        /// <summary>
        /// Keeps a field that is missing from a type from being logged again for each further
        /// instance.
        /// </summary>
        readonly HashSet<(Type, string)> unknownFieldsReported = [];
        readonly Scene staging = new(host, "document", -1); // never live
        readonly List<SceneObject> roots = [];
        Where where;

        public List<SceneObject> Read(ReadOnlySpan<byte> utf8)
        {
            // Raises the nesting limit from the default of 64. Deeper documents make the reader
            // throw a JsonException, which is wrapped below like other syntax errors.
            var r = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 256 });
            try
            {
                if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw Error("the document is not a JSON object");
                bool format = false, sawObjects = false;
                // Every branch must consume its whole value. The next call then lands on a
                // property name or on the closing brace, and not in the middle of a value.
                while (Next(ref r, JsonTokenType.EndObject))
                {
                    if (r.ValueTextEquals("format"u8))
                    {
                        r.Read();
                        if (r.TokenType != JsonTokenType.String || !r.ValueTextEquals(FormatName)) throw Error($"not a scene document (format must be \"{FormatName}\")");
                        format = true;
                    }
                    else if (r.ValueTextEquals("version"u8))
                    {
                        r.Read();
                        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int v) || v > FormatVersion)
                            throw Error($"this scene document's version is newer than this game reads ({FormatVersion})");
                    }
                    else if (r.ValueTextEquals("objects"u8))
                    {
                        // Checked before the first object is built, so a foreign JSON file with an
                        // "objects" array is refused early.
                        if (!format) throw Error($"not a scene document (\"format\": \"{FormatName}\" must come first)");
                        r.Read();
                        if (r.TokenType != JsonTokenType.StartArray) throw Error("\"objects\" is not an array");
                        while (Next(ref r, JsonTokenType.EndArray)) ReadObject(ref r);
                        sawObjects = true;
                    }
                    else
                    {
                        r.Read();
                        // Passes over the whole value, nested content included. The document's own
                        // "name" from WriteRoots ends up here too.
                        r.Skip();
                    }
                }
                if (!format) throw Error($"not a scene document (format must be \"{FormatName}\")");
                if (!sawObjects) throw Error("the document has no \"objects\" array");
            }
            catch (JsonException e)
            {
                throw new SceneDocumentException($"scene document is not valid JSON: {e.Message}", e);
            }
            // References go first, so the structs and lists are complete when the late work copies
            // them. Late entries run in the order they were added, which is inner before outer: a
            // struct is stored into the struct around it before that one is stored into its own
            // holder.
            foreach (var f in fixups) Resolve(f);
            foreach (var l in late) Apply(l);
            return roots;
        }

        /// <summary>Moves to the next token; false at <paramref name="end"/>. Inside objects it stops on property names.</summary>
        static bool Next(ref Utf8JsonReader r, JsonTokenType end)
        {
            // Thrown as a JsonException so that Read wraps it like the parser's own errors.
            if (!r.Read()) throw new JsonException("the document ends early");
            return r.TokenType != end;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Error(...)"
        /// inside expressions too.
        /// </summary>
        SceneDocumentException Error(string message) =>
            new(where.Object != null ? $"scene document, at {where}: {message}" : $"scene document: {message}");

        void ReadObject(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw Error("an entry of \"objects\" is not an object");
            // Here -1 means not given. Create refuses a missing id and treats a missing parent as
            // a root.
            int id = -1, parentId = -1, layer = 0;
            string name = "Object", tag = "Untagged";
            bool active = true;
            Vector3 position = Vector3.Zero, scale = Vector3.One;
            Quaternion rotation = Quaternion.Identity;
            SceneObject? obj = null;
            while (Next(ref r, JsonTokenType.EndObject))
            {
                if (r.ValueTextEquals("id"u8)) id = ReadInt(ref r, "id");
                else if (r.ValueTextEquals("parent"u8))
                {
                    r.Read();
                    parentId = r.TokenType == JsonTokenType.Null ? -1 : r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int p) ? p : throw Error("\"parent\" must be an id");
                    // The parent is fixed when the object is created, so a later "parent" could no
                    // longer take effect.
                    if (obj != null) throw Error("\"parent\" must come before \"components\"");
                }
                else if (r.ValueTextEquals("name"u8)) name = ReadString(ref r, "name");
                else if (r.ValueTextEquals("tag"u8)) tag = ReadString(ref r, "tag");
                else if (r.ValueTextEquals("layer"u8))
                {
                    layer = ReadInt(ref r, "layer");
                    if (layer is < 0 or > 31) throw Error($"layer of '{name}' must be 0 to 31");
                }
                else if (r.ValueTextEquals("active"u8)) { r.Read(); active = r.TokenType != JsonTokenType.False; }
                else if (r.ValueTextEquals("position"u8)) { r.Read(); position = (Vector3)ReadValue(ref r, typeof(Vector3), null, null, -1)!; }
                else if (r.ValueTextEquals("rotation"u8)) { r.Read(); rotation = (Quaternion)ReadValue(ref r, typeof(Quaternion), null, null, -1)!; }
                else if (r.ValueTextEquals("scale"u8)) { r.Read(); scale = (Vector3)ReadValue(ref r, typeof(Vector3), null, null, -1)!; }
                else if (r.ValueTextEquals("components"u8))
                {
                    // Components need an owner, so the object is created here with the id and
                    // parent read so far. An id that comes after "components" is therefore too
                    // late, and Create throws.
                    obj ??= Create(id, parentId, name);
                    r.Read();
                    if (r.TokenType != JsonTokenType.StartArray) throw Error($"components of '{name}' are not an array");
                    while (Next(ref r, JsonTokenType.EndArray)) ReadComponent(ref r, obj);
                }
                else
                {
                    r.Read();
                    r.Skip();
                }
            }
            // Objects without a "components" key are created here. The values below are set after
            // the loop, so their keys may stand before or after the components.
            obj ??= Create(id, parentId, name);
            obj.Name = name;
            obj.Tag = tag;
            obj.Layer = layer;
            obj.SetActiveSelfSilently(active);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            obj.Transform.LocalScale = scale;
        }

        SceneObject Create(int id, int parentId, string name)
        {
            where = new Where(name, null, null);
            if (id < 0) throw Error("an object has no id");
            if (objects.ContainsKey(id) || comps.ContainsKey(id)) throw Error($"id {id} is used twice");
            Transform? parentT = null;
            if (parentId >= 0)
            {
                // Just the objects already read are in the table. This forces parents before
                // children and also rules out cycles, including an object that names itself as its
                // parent.
                if (!objects.TryGetValue(parentId, out var p)) throw Error($"object {id} names a parent that is not listed before it");
                parentT = p.Transform;
            }
            var obj = new SceneObject(name, staging, parentT);
            objects[id] = obj;
            // Children travel with their parent, so parentless objects are the ones Read must
            // return and move.
            if (parentT == null) roots.Add(obj);
            return obj;
        }

        void ReadComponent(ref Utf8JsonReader r, SceneObject obj)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw Error($"a component of '{obj.Name}' is not an object");
            int id = -1;
            bool enabled = true;
            Component? comp = null;
            while (Next(ref r, JsonTokenType.EndObject))
            {
                if (r.ValueTextEquals("id"u8)) id = ReadInt(ref r, "id");
                else if (r.ValueTextEquals("type"u8))
                {
                    string typeName = ReadString(ref r, "type");
                    // Only registered types: a document never names a runtime type directly.
                    if (!components.TryGetType(typeName, out var type))
                        throw Error($"component type '{typeName}' on '{obj.Name}' is not registered with the engine");
                    // Non-public constructors are allowed because ComponentRegistry.Register
                    // accepts types that have one.
                    comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                    obj.AddComponentInstance(comp);
                    where = new Where(obj.Name, typeName, null);
                }
                else if (r.ValueTextEquals("enabled"u8)) { r.Read(); enabled = r.TokenType != JsonTokenType.False; }
                else if (r.ValueTextEquals("fields"u8))
                {
                    if (comp == null) throw Error($"a component of '{obj.Name}' has no type name before its fields");
                    r.Read();
                    ReadFields(ref r, comp);
                }
                else
                {
                    r.Read();
                    r.Skip();
                }
            }
            if (comp == null) throw Error($"a component of '{obj.Name}' has no type name");
            if (id < 0) throw Error($"a component of '{obj.Name}' has no id");
            // The id is checked at the end, so it may stand anywhere among the component's keys.
            // References to it are looked up after the whole document is read, so nothing needs it
            // sooner.
            if (objects.ContainsKey(id) || comps.ContainsKey(id)) throw Error($"id {id} is used twice");
            comps[id] = comp;
            comp.Enabled = enabled;
            where = new Where(obj.Name, null, null);
        }

        int ReadInt(ref Utf8JsonReader r, string what)
        {
            r.Read();
            // Fractions such as 1.5 and numbers beyond 32 bits such as 3000000000 are refused
            // here.
            if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int v)) throw Error($"\"{what}\" must be a whole number");
            return v;
        }

        string ReadString(ref Utf8JsonReader r, string what)
        {
            r.Read();
            if (r.TokenType != JsonTokenType.String) throw Error($"\"{what}\" must be a string");
            return r.GetString()!;
        }

        /// <summary>Reads an object of fields into <paramref name="target"/>; the reader is on its start.</summary>
        void ReadFields(ref Utf8JsonReader r, object target)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw Error("fields must be an object");
            var slots = SerializedFields.For(target.GetType());
            // Kept so that each field can extend the path and put it back afterwards. Inside a
            // nested value it already holds a field name, and the new one is added after a dot.
            var outer = where;
            int cursor = 0;
            while (Next(ref r, JsonTokenType.EndObject))
            {
                // Documents list fields in declaration order, so the next slot is nearly always the one.
                FieldSlot? slot = null;
                // The search starts at the cursor and wraps around. With slots a, b, c, d and the
                // cursor at 1, the name c matches at k = 1 and moves the cursor to 3. Any order is
                // still found, just with more comparisons. A type without slots skips the loop, so
                // there is no division by zero.
                for (int k = 0; k < slots.Length; k++)
                {
                    var s = slots[(cursor + k) % slots.Length];
                    if (!r.ValueTextEquals(s.Utf8Name)) continue;
                    slot = s;
                    cursor = (cursor + k + 1) % slots.Length;
                    break;
                }
                if (slot == null)
                {
                    string name = r.GetString()!;
                    // An unknown field is not an error: its value is skipped and the rest of the
                    // component still loads.
                    if (unknownFieldsReported.Add((target.GetType(), name)))
                        Log.Warning($"Scene document: {target.GetType().Name} has no field '{name}'; ignored");
                    r.Read();
                    r.Skip();
                    continue;
                }
                r.Read();
                where = outer with { Field = outer.Field == null ? slot.Name : $"{outer.Field}.{slot.Name}" };
                var value = ReadValue(ref r, slot.Type, target, slot.Field, -1);
                // For a reference this stores null for now, and Resolve fills the field later.
                // When the target is a boxed struct, the box itself is changed, which the late
                // work depends on.
                slot.Field.SetValue(target, value);
                where = outer;
            }
        }

        /// <summary>
        /// Reads one value of declared type <paramref name="t"/>; the reader is on its first token. The value
        /// goes into <paramref name="holder"/> (its <paramref name="field"/>, or slot <paramref name="index"/>
        /// of a list), which references and late work use.
        /// </summary>
        object? ReadValue(ref Utf8JsonReader r, Type t, object? holder, FieldInfo? field, int index)
        {
            var token = r.TokenType;
            // Null clears a reference and gives a value type its default; for a nullable type that
            // is null again.
            if (token == JsonTokenType.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
            try
            {
                if (t == typeof(float)) return ReadFloat(ref r);
                if (t == typeof(int)) return r.GetInt32();
                if (t == typeof(string)) return token == JsonTokenType.String ? r.GetString() : throw Error("expected a string");
                if (t == typeof(bool)) return token switch { JsonTokenType.True => true, JsonTokenType.False => false, _ => throw Error("expected true or false") };
                if (t == typeof(Vector3)) { Span<float> f = stackalloc float[3]; Floats(ref r, f); return new Vector3(f[0], f[1], f[2]); }
                if (t == typeof(Quaternion)) { Span<float> f = stackalloc float[4]; Floats(ref r, f); return new Quaternion(f[0], f[1], f[2], f[3]); }
                if (t == typeof(Vector2)) { Span<float> f = stackalloc float[2]; Floats(ref r, f); return new Vector2(f[0], f[1]); }
                if (t == typeof(Vector4)) { Span<float> f = stackalloc float[4]; Floats(ref r, f); return new Vector4(f[0], f[1], f[2], f[3]); }
                if (t == typeof(Color)) { Span<float> f = stackalloc float[4]; Floats(ref r, f); return new Color(f[0], f[1], f[2], f[3]); }
                if (t == typeof(Color32)) { Span<float> f = stackalloc float[4]; Floats(ref r, f); return new Color32((byte)f[0], (byte)f[1], (byte)f[2], (byte)f[3]); }
                // The string must be one UTF-16 unit long, so characters outside the basic plane
                // are refused.
                if (t == typeof(char)) return token == JsonTokenType.String && r.GetString() is { Length: 1 } one ? one[0] : throw Error("expected one character");
                if (t == typeof(double)) return token == JsonTokenType.String ? double.Parse(r.GetString()!, CultureInfo.InvariantCulture) : r.GetDouble();
                if (t.IsEnum)
                {
                    if (token == JsonTokenType.String && Enum.TryParse(t, r.GetString(), ignoreCase: false, out var ev)) return ev;
                    throw Error($"not a value of {t.Name}");
                }
                // Narrowing from decimal is checked: 300 for a byte field overflows and is
                // reported as not a valid Byte.
                if (t.IsPrimitive || t == typeof(decimal)) return Convert.ChangeType(r.GetDecimal(), t, CultureInfo.InvariantCulture);
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>)) return ReadValue(ref r, t.GetGenericArguments()[0], holder, field, index);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
            {
                // The JSON getters throw FormatException for numbers that do not fit and
                // InvalidOperationException for the wrong kind of token. Errors already made by
                // Error are not caught by the filter, so they keep their more exact message.
                throw Error($"not a valid {t.Name}");
            }

            var kind = SerializedFields.KindOf(t);
            if (kind == ValueKind.SceneReference || t.IsInterface)
            {
                if (token != JsonTokenType.Number || !r.TryGetInt32(out int id)) throw Error($"expected the id of a {t.Name}");
                // An interface counts as a component reference, which matches the writer's rule
                // for interface fields.
                var refKind = t == typeof(SceneObject) ? RefKind.Object : t == typeof(Transform) ? RefKind.Transform : RefKind.Component;
                fixups.Add(new Fixup(holder!, field, index, refKind, id, t, where));
                return null;
            }
            if (kind == ValueKind.Asset)
            {
                if (token != JsonTokenType.String) throw Error("expected an asset name");
                var name = r.GetString()!;
                var asset = assets?.Find(name, t);
                // A missing asset is only logged and the field stays null, unlike a missing object
                // or component id, which rejects the document. Without an asset registry, every
                // name ends up here.
                if (asset == null) Log.Warning($"Scene document, at {where}: no {t.Name} asset named '{name}'; left empty");
                return asset;
            }
            if (kind is ValueKind.Array or ValueKind.List)
            {
                if (token != JsonTokenType.StartArray) throw Error("expected an array");
                var elem = SerializedFields.ElementType(t);
                // The length is not known in advance, so arrays are collected in a list first.
                var list = SerializedFields.NewList(t.IsArray ? SerializedFields.ListTypeOf(elem) : t);
                object? placeholder = elem.IsValueType ? Activator.CreateInstance(elem) : null;
                // The count is taken before the item is added, so it is the slot the item will
                // get: the third one is read with index 2. Unresolved references are added as null
                // to keep that slot for Resolve.
                while (Next(ref r, JsonTokenType.EndArray))
                    list.Add(ReadValue(ref r, elem, list, null, list.Count) ?? placeholder);
                if (!t.IsArray) return list;
                // The holder receives this array at once. Later copies refill the same array, so
                // it does not have to be stored again.
                var array = Array.CreateInstance(elem, list.Count);
                list.CopyTo(array, 0);
                // Elements resolved later (references, structs holding them) reach the array through the list.
                if (SerializedFields.KindOf(elem) is ValueKind.SceneReference or ValueKind.StructWithReferences or ValueKind.PlainClass || elem.IsInterface)
                    late.Add(new Late(array, null, -1, array, list));
                return array;
            }
            if (kind is ValueKind.PlainClass or ValueKind.StructWithReferences || (kind == ValueKind.Plain && t.IsValueType))
            {
                if (token != JsonTokenType.StartObject) throw Error($"expected the fields of a {t.Name}");
                var obj = SerializedFields.NewInstance(t);
                // Fields missing from the document keep the values of the new instance, which is
                // why WriteFields may leave them out. Late work for nested structs is added during
                // this call, and so comes before the entry for this one.
                ReadFields(ref r, obj);
                // A struct is copied when stored: store it again once its references are in.
                if (kind == ValueKind.StructWithReferences && holder != null) late.Add(new Late(holder, field, index, obj, null));
                return obj;
            }
            throw Error($"fields of type {t.Name} cannot be read from a document");
        }

        static float ReadFloat(ref Utf8JsonReader r) =>
            r.TokenType == JsonTokenType.String ? float.Parse(r.GetString()!, CultureInfo.InvariantCulture) : r.GetSingle();

        /// <summary>
        /// Fills the span from a JSON array that must have exactly its length. [1, 2] for a Vector3
        /// stops at i = 2 and is refused, and a fourth number is refused before it is written past
        /// the end.
        /// </summary>
        void Floats(ref Utf8JsonReader r, scoped Span<float> into)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw Error($"expected {into.Length} numbers");
            int i = 0;
            while (Next(ref r, JsonTokenType.EndArray))
            {
                if (i >= into.Length) throw Error($"expected {into.Length} numbers");
                into[i++] = ReadFloat(ref r);
            }
            if (i != into.Length) throw Error($"expected {into.Length} numbers");
        }

        void Resolve(Fixup f)
        {
            // The kind picks the table, so an object's id in a component field counts as not found
            // although the document contains it.
            object? found = f.Kind switch
            {
                RefKind.Component => comps.GetValueOrDefault(f.Id),
                RefKind.Transform => objects.GetValueOrDefault(f.Id)?.Transform,
                _ => objects.GetValueOrDefault(f.Id),
            };
            if (found == null) throw new SceneDocumentException($"scene document, at {f.Where}: {f.Kind.ToString().ToLowerInvariant()} {f.Id} is not in the document");
            // Catches an id that exists but belongs to another component type, or to a component
            // that does not implement the declared interface. SetValue would otherwise fail
            // without saying where in the document.
            if (!f.Declared.IsInstanceOfType(found))
                throw new SceneDocumentException($"scene document, at {f.Where}: {f.Id} is a {found.GetType().Name}, not a {f.Declared.Name}");
            Store(f.Holder, f.Field, f.Index, found);
        }

        static void Apply(Late l)
        {
            // A Late with a source list refills an array. The others store a boxed struct again,
            // since the first store copied it before its references were known.
            if (l.CopyFrom != null) l.CopyFrom.CopyTo((Array)l.Value, 0);
            else Store(l.Holder, l.Field, l.Index, l.Value);
        }

        static void Store(object holder, FieldInfo? field, int index, object value)
        {
            // A struct put into a list slot or a field is copied out of its box, so changes made
            // to the box afterwards do not reach the holder without another store.
            if (field != null) field.SetValue(holder, value);
            else ((IList)holder)[index] = value;
        }
    }
}
