/*
 * Checks that animation clip events reach methods on the animated object, and that state
 * behaviours get their callbacks in order. Each test builds a small controller on a fixture, steps
 * the host by fixed times and compares a list of recorded calls. Receiver records clip events and
 * Recorder records state callbacks, both as plain strings, so order and count are checked
 * together.
 */
namespace Tigerlands.Engine.Tests.Animation;

public class AnimationEventAndBehaviourTests
{
    /// <summary>
    /// Events find these methods by the name given to the clip builder, so renaming one here means
    /// changing the strings in the tests too.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = [];
        public void FootStep(string step) => Calls.Add($"FootStep {step}");
        public void FrontAttack(float value) => Calls.Add($"FrontAttack {value}");
        public void SetIdle(int value) => Calls.Add($"SetIdle {value}");
    }

    /// <summary>
    /// The expected count is the number of event times reached. With the event at 0.5 and a run of
    /// 2.95, those are 0.5, 1.5 and 2.5, so 3. In the 0.07 row no frame lands on 0.3; it is crossed
    /// between 0.28 and 0.35.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 3f, 3)] // frames land exactly on the event each pass
    [InlineData(0f, 0.25f, 2.75f, 3)] // at the start of every pass (0, 1, 2): the boundary counts once
    [InlineData(0f, 0.25f, 3f, 4)] // ... and the fourth pass begins at 3
    [InlineData(1f, 0.25f, 3f, 3)] // at the very end of every pass
    [InlineData(0.5f, 0.1f, 2.95f, 3)]
    [InlineData(0.3f, 0.07f, 0.98f, 1)]
    public void A_looping_event_fires_once_per_pass(float at, float dt, float seconds, int expected)
    {
        using var f = new AnimatorFixture();
        var r = f.Root.AddComponent<Receiver>();
        var clip = new ClipBuilder("walk", 1f).Looping().Event(at, "FootStep", "left").Build();
        f.Controller.BaseLayer.AddState("Walk", clip);
        f.Host.Time.MaximumDeltaTime = 1f;
        f.Run(seconds, dt);
        Assert.Equal(expected, r.Calls.Count);
    }

    [Fact]
    public void A_frame_that_jumps_over_the_event_still_fires_it_once()
    {
        using var f = new AnimatorFixture();
        var r = f.Root.AddComponent<Receiver>();
        var clip = new ClipBuilder("bite", 1f).Event(0.5f, "FrontAttack", 1f).Build();
        f.Controller.BaseLayer.AddState("Bite", clip);
        // The cap on a frame's time has to be above the 0.9 steps below, or they would be cut
        // short and not jump the event.
        f.Host.Time.MaximumDeltaTime = 1f;
        f.Host.Step(0.1f);
        // Goes from 0.1 to 1.0 in one frame, passing the event at 0.5 without landing on it.
        f.Host.Step(0.9f);
        f.Host.Step(0.9f); // past the end of a clip that does not loop: nothing more
        Assert.Equal(["FrontAttack 1"], r.Calls);
    }

    [Fact]
    public void Events_pass_string_float_and_int_arguments()
    {
        using var f = new AnimatorFixture();
        var r = f.Root.AddComponent<Receiver>();
        // The last event names a method that Receiver lacks: it must neither throw nor disturb the
        // others.
        var clip = new ClipBuilder("mix", 1f)
            .Event(0.1f, "FootStep", "right").Event(0.2f, "FrontAttack", 0f).Event(0.3f, "SetIdle", 7).Event(0.4f, "NobodyListens").Build();
        f.Controller.BaseLayer.AddState("Mix", clip);
        f.Run(0.5f, 0.05f);
        Assert.Equal(["FootStep right", "FrontAttack 0", "SetIdle 7"], r.Calls);
    }

    sealed class Recorder : StateBehaviour
    {
        public string Label = "";
        public List<string> Log = null!;
        public override void OnStateEnter(Animator animator, AnimationStateInfo state, int layerIndex) => Log.Add($"enter {Label}");
        public override void OnStateUpdate(Animator animator, AnimationStateInfo state, int layerIndex)
        {
            // Repeated updates in a row are logged once, so the expected list does not depend on
            // the number of frames. An update of A after B has entered would still add an entry.
            if (Log.Count == 0 || Log[^1] != $"update {Label}") Log.Add($"update {Label}");
        }
        public override void OnStateExit(Animator animator, AnimationStateInfo state, int layerIndex) => Log.Add($"exit {Label}");
    }

    /// <summary>
    /// The order must be the same for an instant switch and for a 0.2 fade, where both states blend
    /// for a while: A exits as the fade begins, before B enters.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void State_behaviours_see_enter_update_exit_in_order(float fade)
    {
        using var f = new AnimatorFixture();
        var log = new List<string>();
        f.Controller.AddTrigger("Go");
        var layer = f.Controller.BaseLayer;
        var a = layer.AddState("A", AnimatorFixture.Yaw("a", 1f, true));
        var b = layer.AddState("B", AnimatorFixture.Yaw("b", 1f, true));
        var ra = a.AddBehaviour<Recorder>();
        ra.Label = "A";
        ra.Log = log;
        var rb = b.AddBehaviour<Recorder>();
        rb.Label = "B";
        rb.Log = log;
        a.AddTransition("B").When("Go").Over(fade);
        f.Run(0.1f, 0.05f);
        f.Animator.SetTrigger("Go");
        f.Run(0.5f, 0.05f);
        Assert.Equal(["enter A", "update A", "exit A", "enter B", "update B"], log);
    }

    [Fact]
    public void Each_animator_gets_its_own_copy_of_a_state_behaviour()
    {
        using var f = new AnimatorFixture();
        var log = new List<string>();
        var tpl = f.Controller.BaseLayer.AddState("A", AnimatorFixture.Yaw("a", 1f, true)).AddBehaviour<Recorder>();
        tpl.Label = "A";
        // Label and log are set on the template before any step, so the copies have to carry both
        // over; that is how two animators write to one list.
        tpl.Log = log;
        var second = new SceneObject("second", f.Host.Scenes.Active).AddComponent<Animator>();
        second.Controller = f.Controller;
        f.Host.Step(0.05f);
        // One entry for each of the two animators sharing the controller.
        Assert.Equal(2, log.Count(x => x == "enter A"));
    }
}
