/*
 * Copies object trees with Instantiate and writes and reads them as JSON through SceneDocument,
 * checking which values, references and lifecycle calls survive. Both paths work on the same World
 * fixture, whose Holder components fill many kinds of field and point both inside and outside the
 * tree. They differ at the edges: a copy keeps references to outside objects, while a document
 * reads them back as null. The rest covers documents, component types and names that must be
 * refused.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Core;

public enum Mood { Calm, Angry }

/// <summary>
/// A class held in a list, so a copy has to make a new instance of each entry and remap the Point
/// inside it.
/// </summary>
[Serializable]
public sealed class Waypoint
{
    public string Label = "";
    public Transform? Point;
    public float Wait;
}

[Serializable]
public struct Stats
{
    public int Health;
    public Vector3 Offset;
}

/// <summary>
/// Lets a field refer to a component through an interface, where the declared type does not tell
/// that the value is a component.
/// </summary>
public interface IAimable { }

/// <summary>Holds one of every kind of field a copy and a document carry.</summary>
public sealed class Holder : Behaviour, IAimable
{
    public IAimable? Aim;
    /// <summary>
    /// Declared as an interface, which splits the two paths: a copy gets its own list with the same
    /// numbers, while a document leaves the field out and the reader keeps this empty default.
    /// </summary>
    public IList<int> Numbers = [];
    public int Count;
    public float Speed;
    public string Title = "";
    public bool Flag;
    public Mood Mood;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public Stats Stats;
    public SceneObject? Target;
    public Transform? Anchor;
    public Holder? Buddy;
    public SceneObject[] Group = [];
    public List<Transform> Points = [];
    public List<Waypoint> Route = [];
    public Material? Look;
    /// <summary>
    /// A property among fields, so carrying it over means handling its compiler-made backing field
    /// too.
    /// </summary>
    public Mesh? Shape { get; set; }
    /// <summary>
    /// The default of -1 tells "not carried over" apart from a copied 42, the value World gives it.
    /// </summary>
    [NonSerialized] public int Runtime = -1;
    public Action? OnDone;

    /// <summary>
    /// Kept out of copies and documents, so each holder's log lists only what ran on that holder.
    /// </summary>
    [NonSerialized] public List<string> Seen = [];
    /// <summary>
    /// Records whether Buddy was already set when OnCreate ran, which is how the tests see the
    /// order of filling fields and running hooks.
    /// </summary>
    protected override void OnCreate() => Seen.Add($"create sees buddy {(Buddy == null ? "none" : Buddy.Object.Name)}");
    public void Done() => Seen.Add($"done on {Object.Name}");
}

public class CopyAndDocumentTests
{
    /// <summary>
    /// A tree of root, child and grandchild with one object outside it, in a host of its own that
    /// Dispose ends. Tests copy or write Root and compare the result with the fields kept here.
    /// </summary>
    sealed class World : IDisposable
    {
        public readonly GameHost Host = HostFactory.New();
        public readonly SceneObject Outside, Root, Child, Grandchild;
        public readonly Holder RootHolder, ChildHolder;
        /// <summary>
        /// Look and Shape are assets, not parts of the tree: copies share the same instances, and
        /// documents find them again through an AssetRegistry.
        /// </summary>
        public readonly Material Look = new("Fur") { Color = Color.Red };
        public readonly Mesh Shape = new() { Name = "Cube" };

        public World()
        {
            var s = Host.Scenes.Active;
            Outside = new SceneObject("outside", s);
            Root = new SceneObject("root", s) { Tag = "Enemy", Layer = 5 };
            Root.Transform.LocalPosition = new Vector3(1, 2, 3);
            Child = s.CreateObject("child", Root.Transform);
            Child.Transform.LocalPosition = new Vector3(0, 1, 0);
            Grandchild = s.CreateObject("grandchild", Child.Transform);
            // An inactive object and, below, a disabled component are part of the tree, so that
            // both switches are seen to carry over.
            Grandchild.SetActive(false);
            RootHolder = Root.AddComponent<Holder>();
            ChildHolder = Child.AddComponent<Holder>();
            ChildHolder.Enabled = false;

            var h = RootHolder;
            h.Count = 7; h.Speed = 2.5f; h.Title = "boss"; h.Flag = true; h.Mood = Mood.Angry;
            h.Offset = new Vector3(1, 2, 3); h.Turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f); h.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
            h.Stats = new Stats { Health = 90, Offset = Vector3.UnitY };
            h.Target = Outside;                 // outside the tree: kept
            h.Anchor = Child.Transform;         // inside: remapped
            h.Buddy = ChildHolder;
            h.Group = [Child, Outside, Grandchild];
            h.Points = [Grandchild.Transform, Outside.Transform];
            h.Route = [new Waypoint { Label = "a", Point = Child.Transform, Wait = 1 }, new Waypoint { Label = "b", Point = Outside.Transform }];
            h.Look = Look;
            h.Shape = Shape;
            h.Runtime = 42;
            // A delegate bound to this very holder, so a copy has to bind it to its own holder or
            // Done would run on the original.
            h.OnDone = h.Done;
            h.Aim = ChildHolder;
            h.Numbers = [4, 5];
            // Closes a cycle between the two holders. Copying or writing must not follow it
            // without end, and both directions must point at the new pair.
            ChildHolder.Buddy = RootHolder;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_copy_duplicates_the_tree_and_remaps_references_inside_it()
    {
        using var w = new World();
        var copy = SceneObject.Instantiate(w.Root);
        var h = copy.GetComponent<Holder>()!;
        var child = copy.Transform.GetChild(0).Object;
        var grandchild = child.Transform.GetChild(0).Object;

        Assert.NotSame(w.Root, copy);
        Assert.Equal(("root", "Enemy", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(w.Root.Transform.Position, copy.Transform.Position);
        // The root at (1, 2, 3) plus the child's local (0, 1, 0) gives (1, 3, 3).
        Assert.Equal(new Vector3(1, 3, 3), child.Transform.Position);
        Assert.False(grandchild.ActiveSelf);
        Assert.False(child.GetComponent<Holder>()!.Enabled);

        Assert.Equal((7, 2.5f, "boss", true, Mood.Angry), (h.Count, h.Speed, h.Title, h.Flag, h.Mood));
        Assert.Equal(w.RootHolder.Turn, h.Turn);
        Assert.Equal(90, h.Stats.Health);
        Assert.Same(w.Outside, h.Target);
        Assert.Same(child.Transform, h.Anchor);
        Assert.Same(child.GetComponent<Holder>(), h.Buddy);
        Assert.Same(h, child.GetComponent<Holder>()!.Buddy);
        // Inside and outside references are mixed in one array: the tree's own members are swapped
        // for their copies, the outsider is kept, and the order stays.
        Assert.Equal([child, w.Outside, grandchild], h.Group);
        Assert.NotSame(w.RootHolder.Group, h.Group);
        Assert.Equal([grandchild.Transform, w.Outside.Transform], h.Points);
        Assert.NotSame(w.RootHolder.Route[0], h.Route[0]);
        Assert.Same(child.Transform, h.Route[0].Point);
        Assert.Same(w.Outside.Transform, h.Route[1].Point);
        Assert.Same(w.Look, h.Look);
        Assert.Same(w.Shape, h.Shape);
        Assert.Equal(-1, h.Runtime); // not copied
        Assert.Same(child.GetComponent<Holder>(), h.Aim);
        Assert.Equal([4, 5], h.Numbers);
        Assert.NotSame(w.RootHolder.Numbers, h.Numbers);

        // Both holders sit on objects named root, so the message alone could not tell them apart.
        // The separate Seen logs show which one the delegate ran on.
        h.OnDone!();
        Assert.Contains("done on root", h.Seen);
        Assert.DoesNotContain("done on root", w.RootHolder.Seen);

        // the original is untouched
        Assert.Same(w.Child.Transform, w.RootHolder.Anchor);
        Assert.Equal(42, w.RootHolder.Runtime);
    }

    [Fact]
    public void A_copy_runs_its_lifecycle_only_once_all_of_it_exists()
    {
        using var w = new World();
        var copy = SceneObject.Instantiate(w.Root);
        // When the root's OnCreate ran, its reference to the child's component already pointed at the copy.
        Assert.Equal(["create sees buddy child"], copy.GetComponent<Holder>()!.Seen.Take(1));
        // The child's holder is disabled, yet its OnCreate has run: being disabled does not hold
        // that hook back while the object is active.
        Assert.Equal(["create sees buddy root"], copy.Transform.GetChild(0).Object.GetComponent<Holder>()!.Seen);
        w.Host.Step(0.02f);
        // Leaves the root holder of the original and that of the copy.
        Assert.Equal(2, SceneObject.FindAll<Holder>(w.Host).Length); // the disabled child holders are not counted
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_pose_unless_given_one()
    {
        using var w = new World();
        var parent = new SceneObject("parent", w.Host.Scenes.Active);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var under = SceneObject.Instantiate(w.Root, parent.Transform);
        Assert.Same(parent.Transform, under.Transform.Parent);
        // The root's local (1, 2, 3) is kept and the parent's (10, 0, 0) is added, giving (11, 2,
        // 3).
        Assert.Equal(new Vector3(11, 2, 3), under.Transform.Position);

        var placed = SceneObject.Instantiate(w.Root, null, new Vector3(0, 0, -5), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 0, -5), placed.Transform.Position);

        // Copying a component copies the whole object it sits on and returns the matching
        // component of that copy.
        var comp = SceneObject.Instantiate(w.ChildHolder);
        Assert.NotSame(w.ChildHolder, comp);
        Assert.Equal("child", comp.Object.Name);
    }

    /// <summary>
    /// OnCreate waits for the first time the copy is active and then runs once. A template can
    /// therefore be kept inactive and copied without side effects.
    /// </summary>
    [Fact]
    public void A_copy_of_an_inactive_template_stays_quiet_until_shown()
    {
        using var w = new World();
        w.Root.SetActive(false);
        var copy = SceneObject.Instantiate(w.Root);
        Assert.Empty(copy.GetComponent<Holder>()!.Seen);
        copy.SetActive(true);
        Assert.Single(copy.GetComponent<Holder>()!.Seen);
    }

    [Fact]
    public void A_copy_made_while_a_scene_is_built_comes_up_with_the_scene()
    {
        using var host = HostFactory.New();
        Holder? made = null;
        host.Scenes.Register("S", s =>
        {
            // The template is made inactive while the builder is still running, so its own hooks
            // do not run either, and the search at the end finds the copy instead of it.
            var template = s.CreateObject("template");
            template.AddComponent<Holder>();
            template.SetActive(false);
            var copy = SceneObject.Instantiate(template);
            copy.Name = "copy";
            // Being active is not enough inside a builder: the hooks wait until the whole scene
            // has been built.
            copy.SetActive(true);
            made = copy.GetComponent<Holder>();
            Assert.Empty(made!.Seen); // nothing runs inside the builder
        });
        host.Scenes.Load(0);
        Assert.Equal(["create sees buddy none"], made!.Seen);
        Assert.Same(made, SceneObject.FindFirst<Holder>(host));
    }

    /// <summary>
    /// Knows Holder and nothing else, so any other component type is a stranger to it. Each call
    /// makes a new registry, so a test that registers more cannot affect another.
    /// </summary>
    static ComponentRegistry Registry() => new ComponentRegistry().Register<Holder>();

    [Fact]
    public void A_document_round_trip_rebuilds_the_tree_with_its_values()
    {
        using var w = new World();
        // References to assets are resolved through this registry on reading, which is why the
        // very same instances come back below.
        var assets = new AssetRegistry();
        assets.Add(w.Look);
        assets.Add(w.Shape);
        var json = SceneDocument.WriteTree(w.Root, Registry());

        // Reads into a second host, so the objects found can only have been built from the JSON.
        var target = HostFactory.New();
        using (target)
        {
            var root = SceneDocument.ReadTree(json, target.Scenes.Active, Registry(), assets);
            var h = root.GetComponent<Holder>()!;
            var child = root.Transform.GetChild(0).Object;
            var grandchild = child.Transform.GetChild(0).Object;

            Assert.Equal(("root", "Enemy", 5), (root.Name, root.Tag, root.Layer));
            Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
            Assert.False(grandchild.ActiveSelf);
            Assert.False(child.GetComponent<Holder>()!.Enabled);
            Assert.Equal((7, 2.5f, "boss", true, Mood.Angry), (h.Count, h.Speed, h.Title, h.Flag, h.Mood));
            Assert.Equal(w.RootHolder.Turn, h.Turn);
            Assert.Equal(w.RootHolder.Tint, h.Tint);
            Assert.Equal(w.RootHolder.Stats, h.Stats);
            Assert.Null(h.Target); // pointed outside the document
            Assert.Same(child.Transform, h.Anchor);
            Assert.Same(child.GetComponent<Holder>(), h.Buddy);
            // An outside reference leaves null in its slot and is not removed, so the entries
            // after it keep their positions.
            Assert.Equal(new SceneObject?[] { child, null, grandchild }, h.Group);
            Assert.Equal(new Transform?[] { grandchild.Transform, null }, h.Points);
            Assert.Equal(["a", "b"], h.Route.Select(r => r.Label));
            Assert.Same(child.Transform, h.Route[0].Point);
            Assert.Same(w.Look, h.Look);
            Assert.Same(w.Shape, h.Shape);
            Assert.Equal(-1, h.Runtime);
            Assert.Same(child.GetComponent<Holder>(), h.Aim);
            Assert.Empty(h.Numbers); // a plain collection behind an interface is not written
            // As with a copy, references are filled in before OnCreate runs, so the hook already
            // sees its buddy.
            Assert.Equal(["create sees buddy child"], h.Seen);

            // once outside references are gone, writing and reading change nothing
            var again = SceneDocument.WriteTree(root, Registry());
            var third = SceneDocument.WriteTree(SceneDocument.ReadTree(again, target.Scenes.Active, Registry(), assets), Registry());
            Assert.Equal(again, third);
            // The field is absent from the text itself, so it is left out on writing and not just
            // ignored on reading.
            Assert.DoesNotContain("Runtime", json);
        }
    }

    /// <summary>
    /// Writes a whole scene instead of one tree, so both roots come back in order. The reference
    /// from root to outside is now inside the document, and the child can be found by its path.
    /// </summary>
    [Fact]
    public void A_document_scene_loads_by_name_like_any_scene()
    {
        using var w = new World();
        var json = SceneDocument.Write(w.Host.Scenes.Active, Registry());
        using var host = HostFactory.New();
        host.Scenes.RegisterExtra("FromPackage", SceneDocument.Builder(json, Registry()));
        host.Scenes.Load("FromPackage");
        Assert.Equal(["outside", "root"], host.Scenes.Active.Roots.Select(r => r.Name));
        Assert.NotNull(SceneObject.Find(host, "root/child"));
    }

    /// <summary>
    /// Each row pairs a document that has one defect with a piece of text the error has to contain.
    /// Among them are a parent 9 and a Buddy 77 that no entry has as its id, a layer of 40 that is
    /// out of range, a word where Count needs a number, and JSON that breaks off halfway.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { """{"format":"tigerlands-scene","version":1,"objects":[{"id":1,"name":"a","components":[{"id":2,"type":"System.IO.FileInfo","fields":{}}]}]}""", "not registered" },
        { """{"format":"tigerlands-scene","version":1,"objects":[{"id":1,"name":"a","components":[{"id":2,"type":"Probe","fields":{}}]}]}""", "'Probe'" },
        { """{"format":"tigerlands-scene","version":1,"objects":[{"id":1,"name":"a","components":[{"id":2,"fields":{}}]}]}""", "no type name" },
        { """{"format":"something-else","objects":[]}""", "not a scene document" },
        { """{"format":"tigerlands-scene","version":1,"objects":[{"id":1,"parent":9,"name":"a"}]}""", "parent" },
        { """{"format":"tigerlands-scene","version":1,"objects":[{"id":1,"name":"a"},{"id":1,"name":"b"}]}""", "used twice" },
        { """{"format":"tigerlands-scene","version":1,"objects":[{"id":1,"name":"a","components":[{"id":2,"type":"Holder","fields":{"Buddy":77}}]}]}""", "not in the document" },
        { """{"format":"tigerlands-scene","version":1,"objects":[{"id":1,"name":"a","components":[{"id":2,"type":"Holder","fields":{"Count":"many"}}]}]}""", "Count" },
        { """{"format":"tigerlands-scene","version":1,"objects":[{"id":1,"name":"a","layer":40}]}""", "layer" },
        { """{"format":"tigerlands-scene","version":1,"objects":[{"id":1,"name":"a",""", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_is_rejected_with_a_clear_error_and_creates_nothing(string json, string mentions)
    {
        using var host = HostFactory.New();
        var ex = Assert.Throws<SceneDocumentException>(() => SceneDocument.Read(json, host.Scenes.Active, Registry()));
        Assert.Contains(mentions, ex.Message);
        // Several rows start with an object that is fine by itself, so a reader that built objects
        // as it went would leave some behind. A rejected document has to leave the scene empty.
        Assert.Empty(host.Scenes.Active.Roots);
    }

    /// <summary>
    /// Refused when writing, because the default reader, given the same registry, could not build
    /// the component again.
    /// </summary>
    [Fact]
    public void Writing_an_unregistered_component_type_is_refused()
    {
        using var host = HostFactory.New();
        new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        var ex = Assert.Throws<SceneDocumentException>(() => SceneDocument.Write(host.Scenes.Active, Registry()));
        Assert.Contains("not registered", ex.Message);
    }

    [Fact]
    public void Registering_two_types_under_one_name_is_refused()
    {
        var r = Registry();
        // Registry() has already registered Holder without giving a name, and this call shows that
        // its own type name was used. Taking the name again has to fail, or documents naming
        // Holder could mean either type.
        var ex = Assert.Throws<ArgumentException>(() => r.Register<Probe>("Holder"));
        Assert.Contains("already taken", ex.Message);
    }
}
