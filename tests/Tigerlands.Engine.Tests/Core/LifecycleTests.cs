/*
 * Pins down the order in which a host calls a component's lifecycle methods. Most cases live in a
 * table of named scenarios: each drives a fresh host, lets its probes write to one shared list,
 * and returns that list for comparison with the expected journal. Expectations that do not fit a
 * journal, such as a throwing component or a child added during activation, have their own tests.
 * Objects built by a scene's registered builder get their first calls after the builder returns,
 * while those made directly in the active scene get them inside AddComponent, and the scenarios
 * rely on that difference.
 */
namespace Tigerlands.Engine.Tests.Core;

public class LifecycleTests
{
    const float Frame = 1f / 60f; // shorter than a physics step

    /// <summary>A scenario drives a host and returns the journal its probes wrote.</summary>
    static readonly Dictionary<string, (Func<GameHost, List<string>> run, string[] expected)> scenarios = new()
    {
        ["scene object: created, enabled, first run, update, after update"] = (host =>
        {
            var j = new List<string>();
            host.Scenes.Register("S", s => Probe.Add(s.CreateObject("o"), j));
            host.Scenes.Load(0);
            host.Step(Frame);
            return j;
        }, ["p:create", "p:enable", "p:start", "p:update", "p:late"]),

        ["a physics step comes before the frame update"] = (host =>
        {
            var j = new List<string>();
            host.Scenes.Register("S", s => Probe.Add(s.CreateObject("o"), j).RecordPhysics = true);
            host.Scenes.Load(0);
            // One step of 0.02 s is long enough for exactly one physics step, unlike Frame.
            // RecordPhysics may be set after Add because physics first runs here.
            host.Step(0.02f);
            return j;
        }, ["p:create", "p:enable", "p:start", "p:physics", "p:update", "p:late"]),

        ["inactive object activated later gets created, enabled, first run in that order"] = (host =>
        {
            var j = new List<string>();
            SceneObject? o = null;
            host.Scenes.Register("S", s =>
            {
                o = s.CreateObject("o");
                // Setting the journal after AddComponent is early enough only because the builder
                // is still running. The object is inactive when the builder ends, so nothing is
                // written before the "--" mark.
                o.AddComponent<Probe>().Journal = j;
                o.SetActive(false);
            });
            host.Scenes.Load(0);
            host.StepFrames(3, Frame);
            j.Add("--");
            o!.SetActive(true);
            host.Step(Frame);
            return j;
        }, ["--", "p:create", "p:enable", "p:start", "p:update", "p:late"]),

        ["child under an inactive parent comes up with the parent, parent first"] = (host =>
        {
            var j = new List<string>();
            SceneObject? parent = null;
            host.Scenes.Register("S", s =>
            {
                parent = s.CreateObject("parent");
                parent.AddComponent<Probe>().Journal = j;
                var child = s.CreateObject("child", parent.Transform);
                var p = child.AddComponent<Probe>();
                p.Journal = j;
                p.Label = "c";
                // Deactivating the parent alone also holds back the child, which was never made
                // inactive itself.
                parent.SetActive(false);
            });
            host.Scenes.Load(0);
            host.Step(Frame);
            parent!.SetActive(true);
            host.Step(Frame);
            // Create and enable run as a pair for each object, parent first; start, update and
            // late then each pass over both objects before the next kind of call begins.
            return j;
        }, ["p:create", "p:enable", "c:create", "c:enable", "p:start", "c:start", "p:update", "c:update", "p:late", "c:late"]),

        ["component added while running starts before its first update, the next frame"] = (host =>
        {
            var j = new List<string>();
            var o = new SceneObject("o", host.Scenes.Active);
            var a = Probe.Add(o, j);
            a.OnUpdateDo = self =>
            {
                // Only the second frame adds the new probe. Its create and enable run inside Add,
                // hence before "added", while its start waits for the third frame.
                if (host.Time.FrameCount != 2) return;
                Probe.Add(self.Object, j, "b");
                j.Add("added");
            };
            host.StepFrames(3, Frame);
            return j;
        }, ["p:create", "p:enable", "p:start", "p:update", "p:late",
            "p:update", "b:create", "b:enable", "added", "p:late",
            "b:start", "p:update", "b:update", "p:late", "b:late"]),

        ["a disabled component is created but neither enabled nor run until enabled"] = (host =>
        {
            var j = new List<string>();
            Probe? p = null;
            host.Scenes.Register("S", s =>
            {
                p = s.CreateObject("o").AddComponent<Probe>();
                p.Journal = j;
                // Disabling the component, unlike deactivating its object, still lets create run;
                // enable and start wait until it is enabled.
                p.Enabled = false;
            });
            host.Scenes.Load(0);
            host.StepFrames(2, Frame);
            j.Add("--");
            p!.Enabled = true;
            host.Step(Frame);
            return j;
        }, ["p:create", "--", "p:enable", "p:start", "p:update", "p:late"]),

        ["deactivating disables and stops per-frame calls; reactivating enables without a second creation"] = (host =>
        {
            var j = new List<string>();
            var o = new SceneObject("o", host.Scenes.Active);
            Probe.Add(o, j);
            host.Step(Frame);
            o.SetActive(false);
            host.StepFrames(2, Frame);
            // Start is not repeated either: the journal goes from enable straight to update.
            o.SetActive(true);
            host.Step(Frame);
            return j;
        }, ["p:create", "p:enable", "p:start", "p:update", "p:late", "p:disable", "p:enable", "p:update", "p:late"]),

        ["application pause and resume reach active components only"] = (host =>
        {
            var j = new List<string>();
            var on = new SceneObject("on", host.Scenes.Active);
            Probe.Add(on, j);
            var off = new SceneObject("off", host.Scenes.Active);
            Probe.Add(off, j, "q");
            off.SetActive(false);
            // Drops the create and enable entries of both probes and the disable of "off", leaving
            // only pause and resume calls.
            j.Clear();
            host.SetApplicationPaused(true);
            // A second pause in a row must add no entry, so the journal holds a single "p:pause".
            host.SetApplicationPaused(true);
            host.SetApplicationPaused(false);
            return j;
        }, ["p:pause", "p:resume"]),
    };

    /// <summary>
    /// Only the scenario names are passed as test data; the test looks up the delegate and the
    /// expected journal by name.
    /// </summary>
    public static TheoryData<string> Cases => new(scenarios.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_calls_come_in_order(string scenario)
    {
        using var host = HostFactory.New();
        var (run, expected) = scenarios[scenario];
        Assert.Equal(expected, run(host));
    }

    [Fact]
    public void Scene_objects_are_created_only_after_the_whole_scene_was_built()
    {
        using var host = HostFactory.New();
        string? seen = null;
        host.Scenes.Register("S", s =>
        {
            var a = s.CreateObject("a").AddComponent<Probe>();
            // Reads an object built after it and a field set after AddComponent.
            a.OnCreateDo = self => seen = SceneObject.Find(host, "b")?.GetComponent<Probe>()?.Label;
            var b = s.CreateObject("b").AddComponent<Probe>();
            b.Label = "set by the builder";
        });
        host.Scenes.Load(0);
        Assert.Equal("set by the builder", seen);
    }

    [Fact]
    public void A_throwing_component_does_not_stop_the_others()
    {
        using var host = HostFactory.New();
        var j = new List<string>();
        var o = new SceneObject("o", host.Scenes.Active);
        // Sits before the good probe on the same object, so its exception comes first in each
        // frame. It keeps its own journal, and the two "p:update" entries counted below come from
        // the other probe, one for each frame.
        var bad = o.AddComponent<Probe>();
        bad.Label = "bad";
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        Probe.Add(o, j);
        host.StepFrames(2, Frame);
        Assert.Equal(2, j.Count(x => x == "p:update"));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Children_created_by_an_enable_callback_do_not_break_activation()
    {
        using var host = HostFactory.New();
        var parent = new SceneObject("parent", host.Scenes.Active);
        var kid = new SceneObject("kid", host.Scenes.Active);
        kid.Transform.SetParent(parent.Transform);
        // The object is live, so enable already runs inside AddComponent, before OnEnableDo is
        // set. The extra sibling therefore first appears on SetActive(true), giving at least two
        // children.
        var spawner = kid.AddComponent<Probe>();
        spawner.OnEnableDo = self =>
        {
            // a sibling appears while the parent walks its children
            var extra = new SceneObject("extra", host.Scenes.Active);
            extra.Transform.SetParent(parent.Transform);
        };
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.True(parent.Transform.ChildCount >= 2);
        Assert.All(parent.Transform.Children, c => Assert.True(c.Object.ActiveInHierarchy));
    }

    [Fact]
    public void Only_overridden_frame_methods_are_called()
    {
        using var host = HostFactory.New();
        // Overrides no frame method, so only the Probe beside it is counted in UpdatingComponents.
        new SceneObject("o", host.Scenes.Active).AddComponent<NothingPerFrame>();
        new SceneObject("p", host.Scenes.Active).AddComponent<Probe>();
        host.Step(Frame);
        Assert.Equal(1, host.UpdatingComponents);
    }

    sealed class NothingPerFrame : Behaviour;
}
