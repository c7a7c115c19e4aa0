/*
 * Checks how an animator moves between the states of its controller, and the pose that results.
 * Each test builds its own AnimatorFixture, adds states and transitions to the controller, steps
 * the host by fixed frames, then reads the current state or the yaw of "Bone". No test names a
 * start state: the animator is expected to begin in the first one added to a layer. Clips mostly
 * last 1 s, so that normalized time equals seconds, and transitions use Over(0) where the switch
 * should be complete within one frame.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// Each row is a label for the failure message, the change made to the animator, and whether
    /// Idle is then left. The 0.5 row sits exactly on the threshold: Greater is strict, so it must
    /// not fire.
    /// </summary>
    public static TheoryData<string, Action<Animator>, bool> TransitionCases => new()
    {
        { "trigger set", a => a.SetTrigger("Go"), true },
        { "nothing set", _ => { }, false },
        { "bool true", a => a.SetBool("Flag", true), true },
        { "int equal", a => a.SetInteger("Idle", 7), true },
        { "int other", a => a.SetInteger("Idle", 6), false },
        { "float above", a => a.SetFloat("Speed", 0.6f), true },
        { "float at threshold", a => a.SetFloat("Speed", 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(TransitionCases))]
    public void Conditions_decide_whether_a_transition_fires(string name, Action<Animator> set, bool moves)
    {
        using var f = new AnimatorFixture();
        f.Controller.AddTrigger("Go").AddBool("Flag").AddInt("Idle").AddFloat("Speed");
        var layer = f.Controller.BaseLayer;
        var idle = layer.AddState("Idle", AnimatorFixture.Yaw("idle", 1f, true));
        layer.AddState("Target", AnimatorFixture.Yaw("t", 1f, true));
        // Four transitions with one condition each, not one transition with four: any single
        // condition is then enough to reach Target, and each row tests its own alone.
        idle.AddTransition("Target").When("Go").Over(0);
        idle.AddTransition("Target").When("Flag").Over(0);
        idle.AddTransition("Target").When("Idle", ConditionMode.Equals, 7).Over(0);
        idle.AddTransition("Target").When("Speed", ConditionMode.Greater, 0.5f).Over(0);
        // Enters Idle with nothing set, so the parameter change made next is what the second step
        // reacts to.
        f.Host.Step(0.02f);
        set(f.Animator);
        f.Host.Step(0.02f);
        Assert.True(f.Animator.GetCurrentState(0).IsName(moves ? "Target" : "Idle"), name);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it_and_kept_otherwise()
    {
        using var f = new AnimatorFixture();
        f.Controller.AddTrigger("Attack1").AddTrigger("Jump");
        var layer = f.Controller.BaseLayer;
        var idle = layer.AddState("Idle", AnimatorFixture.Yaw("idle", 1f, true));
        var attack = layer.AddState("Attack", AnimatorFixture.Yaw("attack", 0.5f, false));
        idle.AddTransition("Attack").When("Attack1").Over(0);
        // Exit time is a fraction of the clip: 1 means the full 0.5 s here. With no condition
        // besides it, the attack returns to Idle by itself.
        attack.AddTransition("Idle").AfterExitTime(1f).Over(0);

        f.Host.Step(0.02f);
        f.Animator.SetTrigger("Attack1");
        f.Animator.SetTrigger("Jump");
        f.Host.Step(0.02f);
        Assert.Equal("Attack", f.Animator.GetCurrentState().Name);
        Assert.False(f.Animator.GetTrigger("Attack1"));
        Assert.True(f.Animator.GetTrigger("Jump")); // no transition tests it: it waits

        // Back to idle after the clip: the consumed trigger does not start a second attack.
        f.Run(0.6f, 0.02f);
        Assert.Equal("Idle", f.Animator.GetCurrentState().Name);
        // Ten more frames in Idle. A trigger still set would have started another 0.5 s attack,
        // which both this check and the one before would catch.
        f.Run(0.2f, 0.02f);
        Assert.Equal("Idle", f.Animator.GetCurrentState().Name);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, false)] // exit time not reached: the trigger waits
    [InlineData(0.5f, 0.6f, true)]
    [InlineData(0.9f, 1.2f, false)] // a looping state's exit time below 1 recurs each pass: wait for 1.9
    [InlineData(0.9f, 1.95f, true)]
    public void Exit_time_gates_a_transition(float exitTime, float seconds, bool moved)
    {
        using var f = new AnimatorFixture();
        f.Controller.AddTrigger("Go");
        var layer = f.Controller.BaseLayer;
        var a = layer.AddState("A", AnimatorFixture.Yaw("a", 1f, true));
        layer.AddState("B", AnimatorFixture.Yaw("b", 1f, true));
        a.AddTransition("B").When("Go").AfterExitTime(exitTime).Over(0);
        // Traced for 0.9 and 1.95: this step gives 0.05 s, the next run brings it to 1.05 s, the
        // trigger is set, and 18 frames end at 1.95 s, past 1.9. For 0.5 and 0.3 the middle run
        // has no frames, and five more end at 0.3 s.
        f.Host.Step(0.05f);
        f.Run(exitTime < 0.9f ? 0f : 1f, 0.05f); // for the recurring case, set the trigger after the first pass
        f.Animator.SetTrigger("Go");
        f.Run(seconds - (exitTime < 0.9f ? 0.05f : 1.05f), 0.05f);
        Assert.Equal(moved ? "B" : "A", f.Animator.GetCurrentState().Name);
    }

    /// <summary>
    /// The first two rows cover the same 0.5 s in 30 and in 10 steps, and both must reach about
    /// 1.691: the result may not depend on the frame rate.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f / 60f, 0.5f)]
    [InlineData(0.3f, 1f / 20f, 0.5f)]
    [InlineData(0.15f, 0.02f, 0.3f)]
    [InlineData(0.2f, 0.1f, 1f)]
    public void Damped_float_follows_the_critically_damped_closed_form(float damp, float dt, float seconds)
    {
        using var f = new AnimatorFixture();
        f.Controller.AddFloat("vertical");
        const float target = 2f;
        int steps = (int)MathF.Round(seconds / dt);
        // The host is not stepped: the value advances only by the dt handed to each SetFloat call.
        for (int i = 0; i < steps; i++) f.Animator.SetFloat("vertical", target, damp, dt);
        // Time is taken from the whole steps made, not from the requested seconds, so rounding the
        // step count cannot shift the expected value.
        float t = steps * dt, w = 2f / damp;
        float expected = target * (1f - (1f + w * t) * MathF.Exp(-w * t));
        Assert.Equal(expected, f.Animator.GetFloat("vertical"), 3);
    }

    /// <summary>
    /// Covers both limits of the damping, where the closed form gives no progress (no time passed)
    /// or has an infinite rate (2 / damp with damp 0). "x" is not declared on the controller; it
    /// reads 0 until a value is set.
    /// </summary>
    [Fact]
    public void Damped_float_with_zero_delta_stays_and_zero_damp_jumps()
    {
        using var f = new AnimatorFixture();
        f.Animator.SetFloat("x", 1f, 0.3f, 0f);
        Assert.Equal(0f, f.Animator.GetFloat("x"));
        f.Animator.SetFloat("x", 1f, 0f, 0.016f);
        Assert.Equal(1f, f.Animator.GetFloat("x"));
    }

    [Theory]
    [InlineData(false, 1.5f, 1.5f, 90f)] // held at its end pose while the time keeps counting
    [InlineData(false, 1.2f, 1.2f, 90f)]
    [InlineData(true, 1.5f, 1.5f, 45f)] // a loop counts passes and wraps the pose
    public void Normalized_time_counts_past_one(bool loop, float seconds, float normalized, float yaw)
    {
        using var f = new AnimatorFixture();
        f.Controller.BaseLayer.AddState("IntroScene", AnimatorFixture.Yaw("intro", 1f, loop));
        // The starting state already counts the first frame: 30 frames of 0.05 s give 1.5. As a
        // loop that is halfway through the second pass, so the yaw is 90 × 0.5 = 45.
        f.Run(seconds, 0.05f);
        var s = f.Animator.GetCurrentState(0);
        Assert.Equal("IntroScene", s.Name);
        Assert.Equal(normalized, s.NormalizedTime, 3);
        Assert.Equal(yaw, f.BoneYaw, 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator()
    {
        using var f = new AnimatorFixture();
        f.Controller.BaseLayer.AddState("A", AnimatorFixture.Yaw("a", 1f, true));
        f.Run(0.25f, 0.05f);
        float before = f.Animator.GetCurrentState().NormalizedTime;
        f.Host.Time.Scale = 0f;
        f.Run(1f, 0.05f);
        // Compared without tolerance: twenty frames at scale 0 must not add even a rounding error.
        Assert.Equal(before, f.Animator.GetCurrentState().NormalizedTime);
    }

    [Fact]
    public void Play_and_cross_fade_by_name_switch_states()
    {
        using var f = new AnimatorFixture();
        var layer = f.Controller.BaseLayer;
        layer.AddState("Locomotion", AnimatorFixture.Yaw("loco", 1f, true, 0f));
        layer.AddState("Death", AnimatorFixture.Yaw("death", 1f, false, 90f));
        f.Host.Step(0.05f);
        f.Animator.CrossFade("Death", 0.2f);
        // The fade is under way as soon as CrossFade returns, with no step between. Until it ends,
        // the state being left stays the current one and the target is the next one.
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal("Locomotion", f.Animator.GetCurrentState().Name);
        Assert.Equal("Death", f.Animator.GetNextState().Name);
        // Five frames are 0.25 s, one more than the 0.2 s fade needs, so the end does not hang on
        // float rounding.
        f.Run(0.25f, 0.05f);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal("Death", f.Animator.GetCurrentState().Name);
        f.Animator.CrossFade("Death", 0.2f); // already playing: not restarted
        Assert.False(f.Animator.IsInTransition(0));
        f.Animator.Play("Locomotion");
        Assert.Equal("Locomotion", f.Animator.GetCurrentState().Name);
        // An unknown name leaves the playing state as it is and is reported in the log, with no
        // exception.
        f.Animator.Play("Missing");
        Assert.Equal("Locomotion", f.Animator.GetCurrentState().Name);
        Assert.Contains(Log.Recent, m => m.Message.Contains("no state 'Missing'"));
    }

    /// <summary>
    /// The weight is elapsed / 0.2: one frame of 0.05 s gives 0.25 × 90 = 22.5 degrees. The angle
    /// itself must be proportional; mixing the quaternions' components and normalizing would give
    /// about 21.6.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 45f)]
    [InlineData(0.05f, 22.5f)]
    [InlineData(0.2f, 90f)]
    public void Cross_fade_blends_the_pose_by_elapsed_fraction(float elapsed, float yaw)
    {
        using var f = new AnimatorFixture();
        var layer = f.Controller.BaseLayer;
        // Both clips hold a constant pose, 0 here and 90 in B, so the yaw measured depends on the
        // blend weight alone.
        layer.AddState("A", AnimatorFixture.Yaw("a", 1f, true, 0f)).Speed = 0f;
        layer.AddState("B", new ClipBuilder("b", 1f).Rotate("Bone", _ => new Vector3(0, 90, 0)).Build());
        f.Host.Step(0.05f);
        f.Animator.CrossFade("B", 0.2f);
        f.Run(elapsed, 0.05f);
        Assert.Equal(yaw, f.BoneYaw, 1);
    }

    [Theory]
    [InlineData(1f, 60f)]
    [InlineData(0.5f, 30f)]
    [InlineData(0f, 0f)]
    public void Upper_layer_overrides_by_its_weight(float weight, float yaw)
    {
        using var f = new AnimatorFixture();
        f.Controller.BaseLayer.AddState("Base", new ClipBuilder("base", 1f).Rotate("Bone", _ => Vector3.Zero).Build());
        var upper = f.Controller.AddLayer("Aim", 1f);
        upper.AddState("Aim", new ClipBuilder("aim", 1f).Rotate("Bone", _ => new Vector3(0, 60, 0)).Build());
        // Index 1 is the layer just added, as the base layer is 0. The weight set on the animator
        // replaces the 1 given to the controller; at 0.5 the yaw is halfway from 0 to 60.
        f.Animator.SetLayerWeight(1, weight);
        f.Host.Step(0.05f);
        Assert.Equal(yaw, f.BoneYaw, 1);
    }

    [Fact]
    public void A_bone_mask_keeps_an_upper_layer_off_other_bones()
    {
        using var f = new AnimatorFixture();
        var tail = new SceneObject("Tail", f.Host.Scenes.Active).Transform;
        tail.SetParent(f.Root.Transform, false);
        f.Controller.BaseLayer.AddState("Base", new ClipBuilder("base", 1f).Rotate("Bone", _ => Vector3.Zero).Rotate("Tail", _ => Vector3.Zero).Build());
        var upper = f.Controller.AddLayer("Head only", 1f);
        upper.BoneMask.Add("Bone");
        // Turns both bones by 40 degrees, though the mask names only "Bone": the curve for "Tail"
        // has to be dropped, leaving the base layer's 0.
        upper.AddState("Look", new ClipBuilder("look", 1f).Rotate("Bone", _ => new Vector3(0, 40, 0)).Rotate("Tail", _ => new Vector3(0, 40, 0)).Build());
        f.Host.Step(0.05f);
        Assert.Equal(40f, f.BoneYaw, 1);
        Assert.Equal(0f, MathUtil.WrapAngle(tail.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void An_any_state_transition_leaves_every_state_but_does_not_restart_its_own()
    {
        using var f = new AnimatorFixture();
        f.Controller.AddTrigger("Died").AddTrigger("Attack1");
        var layer = f.Controller.BaseLayer;
        layer.AddState("Idle", AnimatorFixture.Yaw("idle", 1f, true)).AddTransition("Attack").When("Attack1").Over(0);
        layer.AddState("Attack", AnimatorFixture.Yaw("attack", 1f, true));
        layer.AddState("Death", AnimatorFixture.Yaw("death", 1f, false));
        // Attack has no transition of its own, so reaching Death from it can only come from this
        // one.
        layer.AddAnyStateTransition("Death").When("Died").Over(0);
        f.Host.Step(0.05f);
        f.Animator.SetTrigger("Attack1");
        f.Host.Step(0.05f);
        Assert.Equal("Attack", f.Animator.GetCurrentState().Name);
        f.Animator.SetTrigger("Died");
        f.Run(0.5f, 0.05f);
        Assert.Equal("Death", f.Animator.GetCurrentState().Name);
        // Set while Death is already playing. A restart would leave nine frames played at the end,
        // 0.45, in place of the 0.95 expected below.
        f.Animator.SetTrigger("Died");
        f.Run(0.5f, 0.05f);
        Assert.Equal("Death", f.Animator.GetCurrentState().Name);
        // Entered at the end of the first of twenty frames: 19 × 0.05 s played since, not restarted by the second trigger.
        Assert.Equal(0.95f, f.Animator.GetCurrentState().NormalizedTime, 3);
    }

    [Fact]
    public void A_clip_can_move_the_animated_object_itself()
    {
        using var f = new AnimatorFixture();
        f.Controller.BaseLayer.AddState("IntroScene", new ClipBuilder("intro", 2f).WithInterpolation(CurveInterpolation.Linear)
            .SetPosition(Animator.SelfPath, t => new Vector3(0, 0, -10 * t)).Build());
        // The curve gets the fraction of the pass, not seconds: 1 s of a 2 s clip is 0.5, and -10
        // × 0.5 = -5.
        f.Run(1f, 0.05f);
        Assert.Equal(-5f, f.Root.Transform.Position.Z, 3);
    }
}
