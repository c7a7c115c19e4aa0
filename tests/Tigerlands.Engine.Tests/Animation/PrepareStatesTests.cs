/*
 * Plays the same walk-and-bite script twice, with and without PrepareStates before the first step,
 * and requires identical poses. Play builds a fresh fixture, steps 90 frames and records both
 * bones and the current state after each one.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Animation;

public class PrepareStatesTests
{
    // Walk turns "Bone"; a triggered bite also lifts "Tail", which nothing moves before the first bite.
    static List<(Quaternion Bone, Quaternion Tail, Vector3 TailAt, string State)> Play(bool prepared)
    {
        using var f = new AnimatorFixture();
        var tail = new SceneObject("Tail", f.Host.Scenes.Active).Transform;
        tail.SetParent(f.Root.Transform, false);
        tail.LocalPosition = new Vector3(0, 0.5f, -1);
        // The tail rests away from zero and identity, so a state bound with the wrong starting
        // pose would show in the recorded frames.
        tail.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0);
        var bite = new ClipBuilder("bite", 0.5f).WithInterpolation(CurveInterpolation.Linear)
            .Rotate("Tail", t => new Vector3(40 * t, 0, 0)).Move("Tail", t => new Vector3(0, t, 0)).Build();
        f.Controller.AddTrigger("Bite");
        var layer = f.Controller.BaseLayer;
        layer.AddState("Walk", AnimatorFixture.Yaw("walk", 1f, loop: true));
        layer.AddState("Bite", bite).AddTransition("Walk").AfterExitTime(1f).Over(0.1f);
        layer.AddAnyStateTransition("Bite").When("Bite").Over(0.1f);
        if (prepared) f.Animator.PrepareStates();
        var seen = new List<(Quaternion, Quaternion, Vector3, string)>();
        for (int i = 0; i < 90; i++)
        {
            // The half-second bite begun at frame 20 is over before frame 70, so the second starts
            // from Walk again, this time with the state already used.
            if (i == 20 || i == 70) f.Animator.SetTrigger("Bite");
            f.Host.Step(1 / 60f);
            seen.Add((f.Bone.LocalRotation, tail.LocalRotation, tail.LocalPosition, f.Animator.GetCurrentState(0).IsName("Bite") ? "Bite" : "Walk"));
        }
        return seen;
    }

    [Fact]
    public void States_bound_ahead_pose_the_bones_as_states_bound_on_their_first_play()
    {
        var lazy = Play(prepared: false);
        var ahead = Play(prepared: true);
        // Without these two checks, two runs that never bit would also be equal.
        Assert.Contains(lazy, s => s.State == "Bite");
        Assert.Contains(lazy, s => s.TailAt.Y > 0.9f);
        Assert.Equal(lazy, ahead);
    }
}
