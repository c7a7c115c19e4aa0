/*
 * Builds small state machines and checks ConditionsHold, which tests a whole transition, against
 * the expected outcome and the state the animator then enters. Machine supplies the usual setup,
 * one transition on parameter "P", with Set and Declare mapping a parameter kind to the matching
 * call; tests that need more transitions build their own. Direct checks on a transition come
 * before the host is stepped, because a step lets it fire and leaves Idle. The later tests change
 * conditions, parameters or the playing state after the first evaluation and expect the next one
 * to notice.
 */
namespace Tigerlands.Engine.Tests.Animation;

/// <summary>
/// Transition conditions are tested through the parameters' slots in their controller, resolved once: they decide
/// as a look-up by name does, and follow the conditions and the declared parameters when either changes.
/// </summary>
public class CompiledConditionTests
{
    /// <summary>
    /// Columns are the kind, the value set, the mode, the threshold and whether the condition
    /// holds. With an int, Equals and NotEqual round the threshold, so 7 equals 6.6; Greater takes
    /// it as it is, since 7 &gt; 6.6 holds while 7 &gt; 7 would not.
    /// </summary>
    public static TheoryData<ParameterKind, float, ConditionMode, float, bool> Cases => new()
    {
        { ParameterKind.Float, 0.6f, ConditionMode.Greater, 0.5f, true },
        { ParameterKind.Float, 0.5f, ConditionMode.Greater, 0.5f, false },
        { ParameterKind.Float, 0.4f, ConditionMode.Less, 0.5f, true },
        { ParameterKind.Float, 0.5f, ConditionMode.Less, 0.5f, false },
        { ParameterKind.Float, 0.5f, ConditionMode.Equals, 0.5f, true },
        { ParameterKind.Float, 0.5f, ConditionMode.NotEqual, 0.5f, false },
        { ParameterKind.Int, 7, ConditionMode.Equals, 6.6f, true },
        { ParameterKind.Int, 7, ConditionMode.NotEqual, 6.6f, false },
        { ParameterKind.Int, 7, ConditionMode.Greater, 6.6f, true },
        { ParameterKind.Int, 6, ConditionMode.Less, 6.6f, true },
        { ParameterKind.Int, 7, ConditionMode.Less, 6.6f, false },
        { ParameterKind.Bool, 1, ConditionMode.If, 0, true },
        { ParameterKind.Bool, 0, ConditionMode.If, 0, false },
        { ParameterKind.Bool, 0, ConditionMode.IfNot, 0, true },
        { ParameterKind.Bool, 1, ConditionMode.IfNot, 0, false },
        { ParameterKind.Trigger, 1, ConditionMode.If, 0, true },
        { ParameterKind.Trigger, 0, ConditionMode.If, 0, false },
    };

    static void Set(Animator a, string name, ParameterKind kind, float value)
    {
        switch (kind)
        {
            case ParameterKind.Float: a.SetFloat(name, value); break;
            case ParameterKind.Int: a.SetInteger(name, (int)value); break;
            case ParameterKind.Bool: a.SetBool(name, value != 0); break;
            // A trigger with value 0 is left untouched, so an undeclared one gets no value at all
            // here.
            default: if (value != 0) a.SetTrigger(name); break;
        }
    }

    static void Declare(AnimationController c, string name, ParameterKind kind)
    {
        switch (kind)
        {
            case ParameterKind.Float: c.AddFloat(name); break;
            case ParameterKind.Int: c.AddInt(name); break;
            case ParameterKind.Bool: c.AddBool(name); break;
            default: c.AddTrigger(name); break;
        }
    }

    /// <summary>Idle with one transition to Target on the condition; other parameters declared around the tested one.</summary>
    static (AnimatorFixture F, StateTransition T) Machine(ParameterKind kind, ConditionMode mode, float threshold, bool declared = true)
    {
        // The caller takes over the fixture and has to dispose it.
        var f = new AnimatorFixture();
        // These two come first so that "P" does not land in the first slot: it is third when
        // declared, with "After" behind it.
        f.Controller.AddFloat("Before").AddBool("Other");
        if (declared) Declare(f.Controller, "P", kind);
        f.Controller.AddInt("After");
        var layer = f.Controller.BaseLayer;
        var idle = layer.AddState("Idle", AnimatorFixture.Yaw("idle", 1f, true));
        layer.AddState("Target", AnimatorFixture.Yaw("t", 1f, true));
        // The transition names "P" even when it is not declared, which is how the undeclared cases
        // arise.
        var t = idle.AddTransition("Target").When("P", mode, threshold).Over(0);
        return (f, t);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_condition_by_slot_decides_as_by_name_and_the_transition_follows(ParameterKind kind, float value, ConditionMode mode, float threshold, bool holds)
    {
        // An undeclared parameter that has been given a value must decide just as a declared one
        // does.
        foreach (bool declared in new[] { true, false })
        {
            var (f, t) = Machine(kind, mode, threshold, declared);
            // Disposes the fixture at the end of each pass of the loop, so the two hosts do not
            // overlap.
            using var _ = f;
            // The neighbours hold values that would decide otherwise, were their slots taken for it.
            f.Animator.SetFloat("Before", holds ? -100f : 100f);
            f.Animator.SetBool("Other", !holds);
            Set(f.Animator, "P", kind, value);
            // Set skipped this trigger, so "P" would be unknown and the row would pass for that
            // reason. Giving it a false value makes the test about a parameter that exists and is
            // off.
            if (!declared && kind == ParameterKind.Trigger && value == 0) f.Animator.SetBool("P", false);
            // Asked before the step, since a transition that fires uses up its trigger and the
            // answer would change.
            Assert.Equal(f.Animator.ConditionHolds(t.Conditions[0]), f.Animator.ConditionsHold(t));
            Assert.Equal(holds, f.Animator.ConditionsHold(t));
            f.Host.Step(0.02f);
            Assert.Equal(holds ? "Target" : "Idle", f.Animator.GetCurrentState().Name);
        }
    }

    [Fact]
    public void A_parameter_never_set_nor_declared_holds_no_condition()
    {
        // IfNot is the telling mode: if a missing parameter simply read as false, the condition
        // would hold and Idle would be left.
        var (f, t) = Machine(ParameterKind.Bool, ConditionMode.IfNot, 0, declared: false);
        using var _ = f;
        f.Host.Step(0.02f);
        Assert.False(f.Animator.ConditionsHold(t));
        f.Host.Step(0.02f);
        Assert.Equal("Idle", f.Animator.GetCurrentState().Name);
    }

    [Fact]
    public void Conditions_and_parameters_changed_after_the_first_test_are_followed()
    {
        var (f, t) = Machine(ParameterKind.Float, ConditionMode.Greater, 0.5f);
        using var _ = f;
        // Enters Idle while "P" is still 0. No further step follows until the end, as the
        // transition would fire as soon as it holds.
        f.Host.Step(0.02f);
        f.Animator.SetFloat("P", 1f);
        Assert.True(f.Animator.ConditionsHold(t));

        // A condition added: both must hold.
        t.When("Late", ConditionMode.If);
        // "Late" has no value yet, so its condition fails although "P" is 1.
        Assert.False(f.Animator.ConditionsHold(t));
        // Declared after the first test, in front of the others: every slot moves.
        f.Controller.Parameters.Insert(0, new ParameterDefinition("Late", ParameterKind.Bool));
        // The definition went straight into the list, so the controller has to be told. "P" moves
        // from index 2 to 3 and must keep its value of 1, or the next check fails.
        f.Controller.MarkChanged();
        f.Animator.SetBool("Late", true);
        Assert.True(f.Animator.ConditionsHold(t));

        // A condition replaced in place.
        t.Conditions[0] = new TransitionCondition("P", ConditionMode.Less, 0.5f);
        // The number of conditions is still two, so the change cannot be noticed by counting. "P"
        // is 1 and not below 0.5 until it is set to 0.
        Assert.False(f.Animator.ConditionsHold(t));
        f.Animator.SetFloat("P", 0f);
        Assert.True(f.Animator.ConditionsHold(t));
        f.Host.Step(0.02f);
        Assert.Equal("Target", f.Animator.GetCurrentState().Name);
    }

    /// <summary>What is done to a state that has waited quietly for some frames (nothing of its due): each makes it move on.</summary>
    [Theory]
    [InlineData("its bool set")]
    [InlineData("its trigger set after a set and a reset")]
    [InlineData("a damped float that crosses its threshold")]
    [InlineData("a transition added that holds")]
    [InlineData("a parameter declared true that a transition tests")]
    [InlineData("played elsewhere and back, then its bool set")]
    public void A_state_that_waited_quietly_moves_on_as_soon_as_something_it_tests_changes(string wake)
    {
        using var f = new AnimatorFixture();
        f.Controller.AddBool("Go").AddTrigger("Shot").AddFloat("Speed");
        var layer = f.Controller.BaseLayer;
        var idle = layer.AddState("Idle", AnimatorFixture.Yaw("idle", 1f, true));
        layer.AddState("Target", AnimatorFixture.Yaw("t", 1f, true));
        layer.AddState("Other", AnimatorFixture.Yaw("o", 1f, true));
        idle.AddTransition("Target").When("Go").Over(0);
        idle.AddTransition("Target").When("Shot").Over(0);
        idle.AddTransition("Target").When("Speed", ConditionMode.Greater, 1f).Over(0);
        // Ten frames in which no transition holds: Go is false, Shot is not set and Speed stays at
        // 0.5, below its threshold of 1.
        for (int i = 0; i < 10; i++)
        {
            // The same values again change nothing.
            f.Animator.SetBool("Go", false);
            f.Animator.SetFloat("Speed", 0.5f);
            f.Host.Step(0.02f);
        }
        Assert.Equal("Idle", f.Animator.GetCurrentState().Name);
        bool damped = false;
        // The last row has no case of its own and runs the default branch, so a new row without a
        // case would silently repeat that scenario.
        switch (wake)
        {
            case "its bool set": f.Animator.SetBool("Go", true); break;
            case "its trigger set after a set and a reset":
                f.Animator.SetTrigger("Shot");
                f.Animator.ResetTrigger("Shot");
                f.Animator.SetTrigger("Shot");
                break;
            case "a damped float that crosses its threshold": damped = true; break;
            // Go is false, so the new transition holds from the moment it is added, with no
            // parameter changing.
            case "a transition added that holds": idle.AddTransition("Target").WhenNot("Go").Over(0); break;
            // The parameter starts out true by its declaration; no setter is called that could
            // announce the change.
            case "a parameter declared true that a transition tests":
                idle.AddTransition("Target").When("Late").Over(0);
                f.Controller.AddBool("Late", true);
                break;
            default:
                f.Animator.Play("Other");
                f.Host.Step(0.02f);
                f.Animator.Play("Idle");
                f.Host.Step(0.02f);
                // Coming back to Idle must not move it on by itself; only the bool set next may do
                // that.
                Assert.Equal("Idle", f.Animator.GetCurrentState().Name);
                f.Animator.SetBool("Go", true);
                break;
        }
        for (int i = 0; i < 20 && f.Animator.GetCurrentState().Name == "Idle"; i++)
        {
            // Damping needs a call per frame. From 0.5 towards 2 the closed form gives about 0.79,
            // then 1.21, so the threshold of 1 is crossed on the second call.
            if (damped) f.Animator.SetFloat("Speed", 2f, 0.05f, 0.02f);
            f.Host.Step(0.02f);
        }
        Assert.Equal("Target", f.Animator.GetCurrentState().Name);
    }

    [Fact]
    public void A_state_waiting_on_its_exit_time_moves_on_with_no_parameter_changed()
    {
        using var f = new AnimatorFixture();
        f.Controller.AddBool("Go", true);
        var layer = f.Controller.BaseLayer;
        var idle = layer.AddState("Idle", AnimatorFixture.Yaw("idle", 1f, false));
        layer.AddState("Target", AnimatorFixture.Yaw("t", 1f, true));
        idle.AddTransition("Target").AfterExitTime(0.5f).When("Go").Over(0);
        // Go is true from its declaration, so time alone decides: 0.4 s is short of the exit at
        // 0.5, and the next run ends at 0.6.
        f.Run(0.4f, 0.02f);
        Assert.Equal("Idle", f.Animator.GetCurrentState().Name);
        f.Run(0.2f, 0.02f);
        Assert.Equal("Target", f.Animator.GetCurrentState().Name);
    }

    /// <summary>A name made at run time is the same parameter as the constant the controller declared.</summary>
    [Fact]
    public void A_parameter_set_by_a_name_made_at_run_time_is_the_declared_one()
    {
        using var f = new AnimatorFixture();
        f.Controller.AddBool("IsMove").AddFloat("Speed");
        string made = string.Concat("Is", "Move");
        // Guards the premise: with the same string object, a comparison by reference would pass
        // too and the test would show nothing.
        Assert.False(ReferenceEquals(made, "IsMove"));
        f.Animator.SetBool(made, true);
        Assert.True(f.Animator.GetBool("IsMove"));
        f.Animator.SetBool("IsMove", false);
        Assert.False(f.Animator.GetBool(made));
        f.Animator.SetFloat(new string("Speed".AsSpan()), 3f);
        Assert.Equal(3f, f.Animator.GetFloat("Speed"));
        // The id computed from the name has to lead to the same value as the name.
        Assert.Equal(3f, f.Animator.GetFloat(Animator.ParameterId("Speed")));
    }

    [Fact]
    public void A_transition_shared_by_two_controllers_reads_each_animators_own_slots()
    {
        var (f, t) = Machine(ParameterKind.Bool, ConditionMode.If, 0);
        using var _ = f;
        var other = new AnimationController("other");
        // "P" is first here but third in the other controller, so an index remembered from one
        // does not fit the other.
        other.AddBool("P").AddFloat("Before");
        var second = new SceneObject("second", f.Host.Scenes.Active).AddComponent<Animator>();
        second.Controller = other;
        f.Host.Step(0.02f);
        f.Animator.SetBool("P", true);
        second.SetBool("P", false);
        // The same transition is asked through both animators in turn, with opposite values that
        // are then swapped; an answer or index kept from the previous animator would show up.
        Assert.True(f.Animator.ConditionsHold(t));
        Assert.False(second.ConditionsHold(t));
        second.SetBool("P", true);
        f.Animator.SetBool("P", false);
        Assert.True(second.ConditionsHold(t));
        Assert.False(f.Animator.ConditionsHold(t));
    }
}
