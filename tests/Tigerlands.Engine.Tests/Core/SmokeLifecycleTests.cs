/*
 * Runs two short end-to-end checks on a default host: the life of a scene-built component from
 * creation to destruction, and a routine that waits first on game time and then on real time. Both
 * compare the complete list of entries after each stage, so a missing, extra or misplaced call
 * fails the test.
 */
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Core;

public class SmokeLifecycleTests
{
    /// <summary>
    /// Hides the shared Probe inside this class. Create also records Value, which shows whether the
    /// builder's later assignment was already visible.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public List<string> Calls = [];
        public int Value;
        protected override void OnCreate() => Calls.Add($"create {Value}");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnUpdate() => Calls.Add("update");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");

        public IEnumerator<Wait> Waiter(List<string> log)
        {
            log.Add("a");
            yield return Wait.Seconds(1);
            log.Add("b");
            yield return Wait.RealSeconds(1);
            log.Add("c");
        }
    }

    [Fact]
    public void Scene_built_objects_are_created_after_the_builder_ran()
    {
        using var host = new GameHost();
        Probe? p = null;
        host.Scenes.Register("S", s =>
        {
            var o = s.CreateObject("o");
            p = o.AddComponent<Probe>();
            p.Value = 7;
        });
        host.Scenes.Load(0);
        host.Step(0.02f);
        Assert.Equal(["create 7", "enable", "start", "update"], p!.Calls);
        p.Object.SetActive(false);
        // The object is already inactive, so destroying it adds no second "disable".
        SceneObject.Destroy(p.Object);
        host.Step(0.02f);
        Assert.Equal(["create 7", "enable", "start", "update", "disable", "destroy"], p.Calls);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_scale_zero()
    {
        using var host = new GameHost();
        var o = new SceneObject("o", host.Scenes.Active);
        var p = o.AddComponent<Probe>();
        var log = new List<string>();
        p.StartRoutine(p.Waiter(log));
        Assert.Equal(["a"], log);
        host.Time.Scale = 0;
        host.RunFor(2, 0.05f);
        Assert.Equal(["a"], log);
        host.Time.Scale = 1;
        // Ends the game wait at about 1 s and leaves the real wait barely begun, so "c" is not
        // there yet.
        host.RunFor(1.1f, 0.05f);
        Assert.Equal(["a", "b"], log);
        // Freezing game time again shows that the second wait needs only real time.
        host.Time.Scale = 0;
        host.RunFor(1.1f, 0.05f);
        Assert.Equal(["a", "b", "c"], log);
    }
}
