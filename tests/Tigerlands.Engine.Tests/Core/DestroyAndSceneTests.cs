/*
 * Checks how scene objects are destroyed, how scenes replace one another, and how objects are
 * found and sent messages. A test builds its own host, usually attaches Probe components that
 * write entries such as "p:update" to a journal, drives frames with Step and then checks what was
 * recorded. Hooks such as OnUpdateDo let a test act from inside a callback, where timing matters:
 * a Destroy or Load asked for during a frame waits for the frame's end, while DestroyImmediate,
 * and a Load called between frames, act at once. WithBuildList supplies the two scenes that
 * several load tests share.
 */
namespace Tigerlands.Engine.Tests.Core;

public class DestroyAndSceneTests
{
    /// <summary>
    /// Game seconds per frame at scale 1, so a delay of 1 spans 20 frames: a run of 0.9 stops two
    /// frames short of it and 1.05 goes one frame past.
    /// </summary>
    const float Dt = 0.05f;

    // delay (game seconds), time scale, seconds run after the call, destroyed?
    [Theory]
    [InlineData(0f, 1f, 0f, false)]   // asked for, but the frame has not ended
    [InlineData(0f, 1f, 0.05f, true)]
    [InlineData(1f, 1f, 0.9f, false)]
    [InlineData(1f, 1f, 1.05f, true)]
    [InlineData(1f, 0f, 3f, false)]   // delays are game time
    public void Destroy_takes_effect_at_the_end_of_a_frame_after_the_delay(float delay, float scale, float run, bool destroyed)
    {
        using var host = HostFactory.New();
        var o = new SceneObject("o", host.Scenes.Active);
        var p = o.AddComponent<Probe>();
        // One frame at normal speed brings the object fully up before the scale changes, so a
        // scale of 0 affects only the delay.
        host.Step(Dt);
        host.Time.Scale = scale;
        SceneObject.Destroy(o, delay);
        Assert.False(o.IsDestroyed);
        // A run of 0 skips stepping altogether, which leaves the bare request to be checked: the
        // object must still be alive and findable.
        if (run > 0) host.RunFor(run, Dt);
        Assert.Equal(destroyed, o.IsDestroyed);
        Assert.Equal(destroyed, p.Journal.Contains("p:destroy"));
        Assert.Equal(destroyed ? null : o, SceneObject.Find(host, "o"));
    }

    /// <summary>
    /// Disabling goes from parent to child and destroying from child to parent. The request comes
    /// from the parent's own update, yet both objects still get their update and late update in
    /// that frame.
    /// </summary>
    [Fact]
    public void Destroy_during_an_update_lets_the_frame_finish_then_disables_and_destroys_the_tree()
    {
        using var host = HostFactory.New();
        var j = new List<string>();
        var parent = new SceneObject("parent", host.Scenes.Active);
        var a = Probe.Add(parent, j);
        var child = host.Scenes.Active.CreateObject("child", parent.Transform);
        Probe.Add(child, j, "c");
        host.Step(Dt);
        j.Clear();
        a.OnUpdateDo = self => SceneObject.Destroy(self.Object);
        host.Step(Dt);
        Assert.Equal(["p:update", "c:update", "p:late", "c:late", "p:disable", "c:disable", "c:destroy", "p:destroy"], j);
        Assert.True(child.IsDestroyed);
        Assert.Empty(host.Scenes.Active.Roots);
        // A further frame must add nothing to the eight entries: the dead tree gets no more
        // updates and is not destroyed a second time.
        host.Step(Dt);
        Assert.Equal(8, j.Count);
    }

    [Fact]
    public void Destroys_started_from_destroy_callbacks_finish_every_tree_once_children_first()
    {
        using var host = HostFactory.New();
        var j = new List<string>();
        var scene = host.Scenes.Active;
        var a = new SceneObject("a", scene);
        var a1 = scene.CreateObject("a1", a.Transform);
        var a2 = scene.CreateObject("a2", a.Transform);
        var b = new SceneObject("b", scene);
        var b1 = scene.CreateObject("b1", b.Transform);
        var c = new SceneObject("c", scene);
        var pa = Probe.Add(a, j, "a");
        var pa1 = Probe.Add(a1, j, "a1");
        // A second probe on a1 shows whether the nested teardown of b, started by the first probe,
        // makes the rest of a1 get lost.
        Probe.Add(a1, j, "a1'");
        Probe.Add(a2, j, "a2");
        Probe.Add(b, j, "b");
        Probe.Add(b1, j, "b1");
        var pc = Probe.Add(c, j, "c");
        host.Step(Dt);
        j.Clear();
        // in the middle of a's tree a child tears down b at once; a asks for c at the end of the frame
        pa1.OnDestroyDo = _ => SceneObject.DestroyImmediate(b);
        pa.OnDestroyDo = _ => SceneObject.Destroy(c);
        SceneObject.Destroy(a);
        host.Step(Dt);

        // The journal also holds update and disable entries, so only the destroy entries are kept
        // for the order check.
        var destroys = j.Where(e => e.EndsWith(":destroy", StringComparison.Ordinal)).ToList();
        // a1's first probe is destroyed and its callback tears down b on the spot, so b1 and b
        // come next. Then a's tree resumes with a1', a2 and a. The request for c was made while a
        // was being destroyed, yet c still goes within the same Step.
        Assert.Equal(["a1:destroy", "b1:destroy", "b:destroy", "a1':destroy", "a2:destroy", "a:destroy", "c:destroy"], destroys);
        Assert.All(new[] { a, a1, a2, b, b1, c }, o => Assert.True(o.IsDestroyed, o.Name));
        Assert.True(pc.IsDestroyed);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void Destroy_now_and_destroying_one_component()
    {
        using var host = HostFactory.New();
        var o = new SceneObject("o", host.Scenes.Active);
        var keep = o.AddComponent<Probe>();
        var gone = o.AddComponent<Probe>();
        gone.Label = "gone";
        host.Step(Dt);
        // Destroying a component waits for the end of the frame just as destroying an object does,
        // so the count stays at 2 until the next Step. The object and its other component live on.
        SceneObject.Destroy(gone);
        Assert.Equal(2, o.Components.Count);
        host.Step(Dt);
        Assert.Same(keep, Assert.Single(o.Components));
        Assert.True(gone.IsDestroyed);
        Assert.False(o.IsDestroyed);

        // No Step follows, so the checks below hold only if the teardown has finished when this
        // call returns.
        SceneObject.DestroyImmediate(o);
        Assert.True(o.IsDestroyed);
        Assert.Contains("p:destroy", keep.Journal);
        Assert.False(o.Exists());
    }

    /// <summary>
    /// Start callbacks run from a queue, and here they remove entries both behind and ahead of the
    /// current one. Removing a must not make the queue skip c, and removing d must keep it from
    /// starting at all.
    /// </summary>
    [Fact]
    public void Destroying_a_component_from_a_first_run_neither_skips_nor_misorders_the_others()
    {
        using var host = HostFactory.New();
        var o = new SceneObject("o", host.Scenes.Active);
        var a = o.AddComponent<Probe>();
        var b = o.AddComponent<Probe>();
        var c = o.AddComponent<Probe>();
        var d = o.AddComponent<Probe>();
        b.OnStartDo = _ => SceneObject.DestroyImmediate(a);  // one that already ran, earlier in the queue
        c.OnStartDo = _ => SceneObject.DestroyImmediate(d);  // one still waiting for its first run
        d.OnStartDo = _ => throw new InvalidOperationException("never runs");
        host.Step(Dt);
        // a had its start before b destroyed it, but was gone before the update pass, so it has no
        // update entry. d below was created and enabled but has no start entry.
        Assert.Equal(["p:create", "p:enable", "p:start", "p:disable", "p:destroy"], a.Journal);
        Assert.Equal(["p:create", "p:enable", "p:start", "p:update", "p:late"], b.Journal);
        Assert.Equal(["p:create", "p:enable", "p:start", "p:update", "p:late"], c.Journal);
        Assert.Equal(["p:create", "p:enable", "p:disable", "p:destroy"], d.Journal);
    }

    /// <summary>
    /// Registration order gives the build index: "Boot" is 0 and "MainMenu" is 1. Registering loads
    /// nothing, so a test must call Load itself, and it also disposes the host returned here.
    /// </summary>
    static GameHost WithBuildList(List<string> journal)
    {
        var host = HostFactory.New();
        host.Scenes.Register("Boot", s => Probe.Add(s.CreateObject("boot"), journal));
        host.Scenes.Register("MainMenu", s =>
        {
            // The journal and label are set after AddComponent, yet "menu:create" still appears
            // under that label in the shared journal. This works because the callbacks of objects
            // made by a scene's builder wait until the builder has finished.
            var p = s.CreateObject("menu").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "menu";
        });
        return host;
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("1")]
    public void Loading_replaces_every_object_except_the_survivors(string target)
    {
        var j = new List<string>();
        using var host = WithBuildList(j);
        host.Scenes.Load(0);
        var keeper = new SceneObject("keeper", host.Scenes.Active);
        // The keeper writes to a journal of its own, so the "p:destroy" looked for in j can only
        // come from the boot scene's probe.
        var kp = Probe.Add(keeper, [], "keeper");
        SceneObject.KeepOnLoad(keeper);
        host.Step(Dt);
        var boot = SceneObject.Find(host, "boot")!;
        // "1" parses and selects the overload that takes a build index, while "MainMenu" goes by
        // name. Both must reach the same scene, and no Step is needed because the call is made
        // between frames.
        if (int.TryParse(target, out int index)) host.Scenes.Load(index);
        else host.Scenes.Load(target);
        Assert.True(boot.IsDestroyed);
        Assert.Contains("p:destroy", j);
        Assert.Equal("MainMenu", host.Scenes.Active.Name);
        Assert.Equal(1, host.Scenes.Active.BuildIndex);
        Assert.NotNull(SceneObject.Find(host, "menu"));
        Assert.Same(keeper, SceneObject.Find(host, "keeper"));
        Assert.DoesNotContain("keeper:destroy", kp.Journal);
        host.Step(Dt);
        // One update came from the Step before the load and one from the Step after it, so the
        // survivor neither missed a frame nor was updated twice in one.
        Assert.Equal(2, kp.Journal.Count(x => x == "keeper:update"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var j = new List<string>();
        using var host = WithBuildList(j);
        host.Scenes.Load(0);
        var boot = SceneObject.Find(host, "boot")!.GetComponent<Probe>()!;
        // The same Load call that acts at once between frames is only noted here, because a frame
        // is running.
        boot.OnUpdateDo = _ => host.Scenes.Load("MainMenu");
        host.Step(Dt);
        // the boot scene finished its frame before it went away
        Assert.Equal(["p:create", "p:enable", "p:start", "p:update", "p:late", "p:disable", "p:destroy", "menu:create", "menu:enable"], j);
    }

    /// <summary>
    /// The redirect is asked for while the first Load is still bringing its scene up. That Load
    /// completes normally, so "Redirect" is active when it returns, and the second load is carried
    /// out at the end of the following frame.
    /// </summary>
    [Fact]
    public void A_scene_that_loads_another_as_it_comes_up_hands_over_at_the_end_of_the_next_frame()
    {
        var j = new List<string>();
        using var host = WithBuildList(j);
        host.Scenes.Register("Redirect", s => s.CreateObject("redirect").AddComponent<Probe>().OnCreateDo = _ => host.Scenes.Load("MainMenu"));
        host.Scenes.Load("Redirect");
        Assert.Equal("Redirect", host.Scenes.Active.Name);
        host.Step(Dt);
        Assert.Equal("MainMenu", host.Scenes.Active.Name);
        Assert.NotNull(SceneObject.Find(host, "menu"));
        Assert.Null(SceneObject.Find(host, "redirect"));
    }

    /// <summary>
    /// KeepOnLoad is called inside the builder, before the object has come up. It must still get
    /// its create and enable callbacks, once each, and then outlive the next load.
    /// </summary>
    [Fact]
    public void Objects_kept_while_a_scene_is_built_survive_and_come_up_with_the_scene()
    {
        var j = new List<string>();
        using var host = HostFactory.New();
        host.Scenes.Register("A", s =>
        {
            var o = s.CreateObject("singleton");
            SceneObject.KeepOnLoad(o);
            var p = o.AddComponent<Probe>();
            p.Journal = j;
            p.Label = "built";
        });
        host.Scenes.Register("B", _ => { });
        host.Scenes.Load("A");
        Assert.Equal(["built:create", "built:enable"], j);
        host.Scenes.Load("B");
        Assert.NotNull(SceneObject.Find(host, "singleton"));
        // A kept object belongs to the separate Survivors scene, which is why replacing the active
        // scene leaves it alone.
        Assert.Same(host.Scenes.Survivors, SceneObject.Find(host, "singleton")!.Scene);
    }

    [Fact]
    public void A_background_load_reports_progress_and_swaps_scenes_when_done()
    {
        var j = new List<string>();
        using var host = WithBuildList(j);
        host.Scenes.Load(0);
        var op = host.Scenes.LoadAsync("MainMenu");
        var seen = new List<float> { op.Progress };
        Assert.False(op.IsDone);
        // The limit of five frames makes a load that never completes fail the checks below instead
        // of hanging the test.
        for (int i = 0; i < 5 && !op.IsDone; i++)
        {
            Assert.NotNull(SceneObject.Find(host, "boot")); // the old scene runs on meanwhile
            host.Step(Dt);
            seen.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, seen[^1]);
        // Comparing with a sorted copy allows repeated values but no drop. The next check wants at
        // least one value strictly between 0 and 1, so jumping straight from 0 to 1 would fail.
        Assert.Equal(seen.OrderBy(x => x), seen); // never goes back
        Assert.Contains(seen, p => p > 0 && p < 1);
        Assert.Same(op.Scene, host.Scenes.Active);
        Assert.Null(SceneObject.Find(host, "boot"));
        Assert.NotNull(SceneObject.Find(host, "menu"));
    }

    [Fact]
    public void A_background_load_held_back_waits_at_ninety_percent()
    {
        var j = new List<string>();
        using var host = WithBuildList(j);
        host.Scenes.Load(0);
        var op = host.Scenes.LoadAsync(1);
        // Set before the first Step, so the load cannot swap the scenes during the five frames
        // that follow.
        op.AllowActivation = false;
        host.StepFrames(5, Dt);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.DoesNotContain("menu:create", j); // built, not live
        op.AllowActivation = true;
        // Once released, a single frame is enough to finish the load and run the new scene's
        // create callbacks.
        host.Step(Dt);
        Assert.True(op.IsDone);
        Assert.Contains("menu:create", j);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("7")]
    public void Loading_an_unknown_scene_fails_with_a_logged_error_and_keeps_the_current_one(string target)
    {
        var j = new List<string>();
        using var host = WithBuildList(j);
        host.Scenes.Load(0);
        // Only indexes 0 and 1 are registered, so 7 is as unknown as "Nowhere". The operation
        // comes back already done with its error set, without a frame having run.
        var op = int.TryParse(target, out int i) ? host.Scenes.LoadAsync(i) : host.Scenes.LoadAsync(target);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        // A frame is run to show that the failed request leaves nothing pending that would replace
        // "Boot" later.
        host.Step(Dt);
        Assert.Equal("Boot", host.Scenes.Active.Name);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("not in the build list"));
    }

    /// <summary>
    /// Three objects carry the "Enemy" tag, but the inactive one is left out of name and tag
    /// searches. Type searches leave it out too unless includeInactive is passed, which raises the
    /// count of probes from 1 to 2.
    /// </summary>
    [Fact]
    public void Finding_by_name_tag_and_type_covers_active_objects_of_loaded_scenes()
    {
        using var host = HostFactory.New();
        var a = new SceneObject("a", host.Scenes.Active) { Tag = "Enemy" };
        var b = host.Scenes.Active.CreateObject("b", a.Transform);
        b.Tag = "Enemy";
        b.AddComponent<Probe>();
        var hidden = new SceneObject("hidden", host.Scenes.Active) { Tag = "Enemy" };
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var kept = new SceneObject("kept", host.Scenes.Active) { Tag = "Player" };
        SceneObject.KeepOnLoad(kept);

        Assert.Same(b, SceneObject.Find(host, "b"));
        // A slash in the name walks from parent to child, so "a/b" finds the b that sits under a.
        Assert.Same(b, SceneObject.Find(host, "a/b"));
        Assert.Null(SceneObject.Find(host, "hidden"));
        Assert.Equal([a, b], SceneObject.FindAllWithTag(host, "Enemy"));
        // Still found after KeepOnLoad, so the search covers survivors as well as the active
        // scene.
        Assert.Same(kept, SceneObject.FindWithTag(host, "Player"));
        Assert.Single(SceneObject.FindAll<Probe>(host));
        Assert.Equal(2, SceneObject.FindAll<Probe>(host, includeInactive: true).Length);
    }

    /// <summary>
    /// SendMessage returns how many components took the message. The Probe has no such methods and
    /// does not count, and a message without a taker gives 0 rather than an exception. Damage ends
    /// at 3 + 2 = 5.
    /// </summary>
    [Fact]
    public void Messages_reach_every_behaviour_with_the_operation_and_convert_the_argument()
    {
        using var host = HostFactory.New();
        var o = new SceneObject("o", host.Scenes.Active);
        var r = o.AddComponent<Receiver>();
        o.AddComponent<Probe>();
        Assert.Equal(1, o.SendMessage("Hit", 3));
        Assert.Equal(1, o.SendMessage("Hit", 2.0)); // converted to int
        Assert.Equal(1, o.SendMessage("Ping"));
        Assert.Equal(0, o.SendMessage("Nobody"));
        Assert.Equal(5, r.Damage);
        Assert.Equal(1, r.Pings);
    }

    sealed class Receiver : Behaviour
    {
        public int Damage, Pings;
        public void Hit(int amount) => Damage += amount;
        /// <summary>
        /// Private on purpose of the check: a message must reach a method whatever its access
        /// level.
        /// </summary>
        void Ping() => Pings++;
    }

    // message, how many components receive it: the operations of a behaviour's own classes count, those of
    // the behaviour base, the component base and object do not, nor does a plain component with the name
    [Theory]
    [InlineData("Ping", 1)]
    [InlineData("FromBase", 1)]
    [InlineData("CancelInvoke", 0)]
    [InlineData("StopAllRoutines", 0)]
    [InlineData("IsInvoking", 0)]
    [InlineData("CallCreate", 0)]
    [InlineData("ToString", 0)]
    public void Messages_reach_the_operations_a_behaviour_declares_and_no_engine_ones(string message, int received)
    {
        using var host = HostFactory.New();
        var o = new SceneObject("o", host.Scenes.Active);
        var heir = o.AddComponent<HeirReceiver>();
        var plain = o.AddComponent<PlainComponent>();
        Assert.Equal(received, o.SendMessage(message));
        // Heard rises once for each call that arrives, so it must agree with the number
        // SendMessage returned.
        Assert.Equal(received, heir.Heard);
        Assert.Equal(0, plain.Pings);
    }

    abstract class BaseReceiver : Behaviour
    {
        public int Heard;
        /// <summary>
        /// Private in a base class, so reflection over HeirReceiver alone would not list it. The
        /// "FromBase" case passes only if base classes are searched too.
        /// </summary>
        void FromBase() => Heard++;
    }

    sealed class HeirReceiver : BaseReceiver
    {
        void Ping() => Heard++;
    }

    /// <summary>
    /// Derives from Component and not Behaviour. Its Ping has the right name and must still not be
    /// called.
    /// </summary>
    sealed class PlainComponent : Component
    {
        public int Pings;
        void Ping() => Pings++;
    }
}
