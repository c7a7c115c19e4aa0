/*
 * Checks the two-bone limb solver on bare transforms, then the animator's IK callback and the
 * delivery of root motion in a running host. The solver tests build a three-joint chain, call
 * Solve once and read world positions back. The others play a clip that moves the root, step the
 * host, and compare what a behaviour's OnRootMotion received with how far the body itself went.
 * Distances follow from clip speed times stepped time, so changing a step length or a clip's speed
 * means working out the expected numbers again.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Animation;

public class InverseKinematicsTests
{
    /// <summary>A straight arm along +X: shoulder at the origin, elbow at 1, hand at 2.</summary>
    static (GameHost host, Transform upper, Transform lower, Transform end) Arm(float bentDegrees = 0f)
    {
        // The caller takes over the host and must dispose it; the transforms live in its active
        // scene.
        var host = new GameHost();
        var s = host.Scenes.Active;
        var upper = new SceneObject("RightUpperArm", s).Transform;
        var lower = new SceneObject("RightLowerArm", s).Transform;
        var end = new SceneObject("RightHand", s).Transform;
        lower.SetParent(upper, false);
        end.SetParent(lower, false);
        lower.LocalPosition = new Vector3(1, 0, 0);
        end.LocalPosition = new Vector3(1, 0, 0);
        // Only the elbow turns, about Y, so a bend moves the hand within the XZ plane and leaves
        // both bones one unit long.
        lower.LocalEulerAngles = new Vector3(0, bentDegrees, 0);
        return (host, upper, lower, end);
    }

    [Theory]
    [InlineData(1.2f, 0.8f, 0.3f, 0f)]
    [InlineData(0.5f, -1.0f, 0.2f, 0f)]
    [InlineData(-1.1f, 0.4f, 1.0f, 0f)]
    [InlineData(1.0f, 1.0f, 0.0f, 30f)]
    [InlineData(0.2f, 0.3f, 1.5f, -40f)]
    [InlineData(1.9f, 0.1f, 0.0f, 0f)]
    public void Two_bone_solver_reaches_a_reachable_goal(float x, float y, float z, float bent)
    {
        // Each goal lies between about 1.14 and 1.90 units from the shoulder, inside the 2-unit
        // reach of two unit bones, so the hand can land on it exactly. The last two bent cases
        // start from an elbow already turned 30 or -40 degrees, which shows that the result does
        // not depend on a straight start.
        var (host, upper, lower, end) = Arm(bent);
        using var _ = host;
        var target = new Vector3(x, y, z);
        TwoBoneIK.Solve(upper, lower, end, target, -Vector3.UnitZ);
        Assert.True(Vector3.Distance(end.Position, target) < 1e-3f, $"hand at {end.Position}, goal {target}");
        // Bone lengths are kept.
        Assert.Equal(1f, Vector3.Distance(upper.Position, lower.Position), 4);
        Assert.Equal(1f, Vector3.Distance(lower.Position, end.Position), 4);
    }

    [Fact]
    public void An_unreachable_goal_stretches_the_limb_toward_it()
    {
        var (host, upper, lower, end) = Arm(20f);
        using var _ = host;
        // The goal is 5 units up but the arm reaches only 2, so the hand should stop at (0, 2, 0),
        // on the line to the goal. The 20 degree bend at the start has to be straightened out to
        // get there.
        var target = new Vector3(0, 5, 0);
        TwoBoneIK.Solve(upper, lower, end, target, -Vector3.UnitZ);
        Assert.True(Vector3.Distance(end.Position, new Vector3(0, 2, 0)) < 1e-2f, $"hand at {end.Position}");
    }

    [Fact]
    public void A_straight_leg_bends_its_knee_toward_the_hint()
    {
        var host = new GameHost();
        using var _ = host;
        var s = host.Scenes.Active;
        var thigh = new SceneObject("LeftUpperLeg", s).Transform;
        var shin = new SceneObject("LeftLowerLeg", s).Transform;
        var foot = new SceneObject("LeftFoot", s).Transform;
        shin.SetParent(thigh, false);
        foot.SetParent(shin, false);
        shin.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.LocalPosition = new Vector3(0, -0.5f, 0);
        // The leg is 1 long and hangs straight, so it has no bend of its own to say which way the
        // knee goes; the last argument decides. With the foot 0.8 below the hip, each 0.5 bone
        // spans 0.4 of the height, and the knee moves out by sqrt(0.25 - 0.16) = 0.3. The check
        // below asks for more than 0.1 toward -Z.
        TwoBoneIK.Solve(thigh, shin, foot, new Vector3(0, -0.8f, 0), -Vector3.UnitZ);
        Assert.True(shin.Position.Z < -0.1f, $"knee at {shin.Position}");
        Assert.True(Vector3.Distance(foot.Position, new Vector3(0, -0.8f, 0)) < 1e-3f);
    }

    /// <summary>
    /// Sets the hand goal and look-at point from inside the IK callback, and overrides
    /// OnRootMotion, which is enough to keep the motion away from the body.
    /// </summary>
    sealed class HandPlacer : Behaviour
    {
        public Vector3 Goal;
        public Vector3 LookAt;
        public int Calls;
        /// <summary>
        /// Starts at a value no step here produces, so a callback that never ran fails the length
        /// check. Each call overwrites it, so it holds the last frame's delta and not a sum.
        /// </summary>
        public Vector3 RootDelta = new(9, 9, 9);
        protected override void OnAnimationIK(int layerIndex)
        {
            Calls++;
            var a = GetComponent<Animator>()!;
            a.SetGoalPosition(IKGoal.RightHand, Goal);
            a.SetGoalPositionWeight(IKGoal.RightHand, 1f);
            a.SetLookAtPosition(LookAt);
            a.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
        }
        protected override void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation) => RootDelta = deltaPosition;
    }

    [Fact]
    public void The_IK_pass_places_the_hand_and_turns_the_head_of_a_humanoid()
    {
        var host = new GameHost();
        using var _ = host;
        var s = host.Scenes.Active;
        var character = new SceneObject("character", s);
        // No bone map is given to the animator here: the object names are what tie these
        // transforms to the humanoid bones, and "Hips" is also the path the clip rotates. Renaming
        // one breaks the lookup.
        Transform Bone(string name, Transform parent, Vector3 at)
        {
            var b = new SceneObject(name, s).Transform;
            b.SetParent(parent, false);
            b.LocalPosition = at;
            return b;
        }
        var hips = Bone("Hips", character.Transform, new Vector3(0, 1, 0));
        var head = Bone("Head", hips, new Vector3(0, 0.7f, 0));
        var upper = Bone("RightUpperArm", hips, new Vector3(0.2f, 0.5f, 0));
        var lower = Bone("RightLowerArm", upper, new Vector3(0.3f, 0, 0));
        var hand = Bone("RightHand", lower, new Vector3(0.3f, 0, 0));
        var animator = character.AddComponent<Animator>();
        var controller = new AnimationController("humanoid");
        // The root moves 2 units per second along -Z, so one step of 0.05 s gives the delta of 0.1
        // checked at the end.
        controller.BaseLayer.AddState("Idle", new ClipBuilder("idle", 1f).Looping().Rotate("Hips", _ => Vector3.Zero).RootMove(t => new Vector3(0, 0, -2 * t)).Build());
        animator.Controller = controller;
        animator.ApplyRootMotion = true;
        var placer = character.AddComponent<HandPlacer>();
        // The shoulder stands at (0.2, 1.5, 0), so this goal is about 0.52 away and within the
        // arm's reach of 0.6.
        placer.Goal = new Vector3(0.5f, 1.2f, -0.3f);
        // Level with the head at height 1.7 and off to +X, so the head must make a quarter turn
        // from its forward of -Z.
        placer.LookAt = new Vector3(3, 1.7f, 0);

        host.Step(0.05f);
        host.Step(0.05f);

        Assert.True(placer.Calls >= 2);
        Assert.True(Vector3.Distance(hand.Position, placer.Goal) < 1e-3f, $"hand at {hand.Position}");
        Assert.Same(head, animator.GetBoneTransform(HumanBone.Head));
        Assert.True(MathUtil.Angle(head.Forward, placer.LookAt - head.Position) < 1f, $"head looks along {head.Forward}");
        // A behaviour that answers root motion gets it and the body is left alone.
        Assert.Equal(0.1f, placer.RootDelta.Length(), 3);
        Assert.Equal(Vector3.Zero, character.Transform.Position);
    }

    [Fact]
    public void Root_motion_moves_the_body_when_nobody_answers_it()
    {
        using var f = new AnimatorFixture();
        f.Controller.BaseLayer.AddState("Run", new ClipBuilder("run", 1f).Looping().RootMove(t => new Vector3(0, 0, -3 * t)).Build());
        f.Animator.ApplyRootMotion = true;
        f.Root.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        // The run passes the end of the one-second loop, where the clip's root position jumps from
        // -3 back to 0. Taking that jump as motion would throw the body far off the expected 4.5
        // units. The body was turned first, so the deltas must also be rotated by its facing.
        f.Run(1.5f, 0.05f);
        // 1.5 passes of 3 units along the body's forward, which faces world -X after the turn.
        Assert.True(Vector3.Distance(f.Root.Transform.Position, f.Root.Transform.Forward * 4.5f) < 1e-2f, $"at {f.Root.Transform.Position}");
    }

    /// <summary>
    /// Adds up the deltas, unlike HandPlacer, so the total can be compared with the distance the
    /// body would have gone.
    /// </summary>
    sealed class RootTaker : Behaviour
    {
        public Vector3 Taken;
        protected override void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation) => Taken += deltaPosition;
    }

    /// <summary>Whether a behaviour answers is asked once; whether it is switched on, every frame.</summary>
    [Fact]
    public void Root_motion_goes_to_the_body_again_once_its_taker_is_switched_off()
    {
        using var f = new AnimatorFixture();
        f.Controller.BaseLayer.AddState("Run", new ClipBuilder("run", 1f).Looping().RootMove(t => new Vector3(0, 0, -2 * t)).Build());
        f.Animator.ApplyRootMotion = true;
        var taker = f.Root.AddComponent<RootTaker>();
        // Half a second at 2 units per second is 1 unit. The first run gives it to the taker and
        // leaves the body at zero; after the switch-off, the second gives it to the body and the
        // taker's total stays at 1.
        f.Run(0.5f, 0.05f);
        Assert.Equal(Vector3.Zero, f.Root.Transform.Position);
        Assert.Equal(1f, taker.Taken.Length(), 2);
        taker.Enabled = false;
        f.Run(0.5f, 0.05f);
        Assert.Equal(1f, taker.Taken.Length(), 2);
        Assert.Equal(1f, f.Root.Transform.Position.Length(), 2);
    }

    /// <summary>The takers are kept between frames: one added or removed while the clip plays is heard from the next frame.</summary>
    [Fact]
    public void A_taker_added_or_removed_while_playing_takes_the_root_motion_or_leaves_it_to_the_body()
    {
        using var f = new AnimatorFixture();
        f.Controller.BaseLayer.AddState("Run", new ClipBuilder("run", 1f).Looping().RootMove(t => new Vector3(0, 0, -2 * t)).Build());
        f.Animator.ApplyRootMotion = true;
        f.Run(0.5f, 0.05f);
        Assert.Equal(1f, f.Root.Transform.Position.Length(), 2);

        var taker = f.Root.AddComponent<RootTaker>();
        var second = f.Root.AddComponent<RootTaker>();
        // Both takers receive the whole delta, 1 unit each and not half, while the body stays at
        // the 1 unit it covered before they were added.
        f.Run(0.5f, 0.05f);
        Assert.Equal(1f, f.Root.Transform.Position.Length(), 2);
        Assert.Equal(1f, taker.Taken.Length(), 2);
        Assert.Equal(1f, second.Taken.Length(), 2);

        SceneObject.Destroy(taker);
        // A step of zero time lets the removal happen without playing any more of the clip, so the
        // totals stay whole units.
        f.Host.Step(0f); // gone at the end of this frame
        f.Run(0.5f, 0.05f);
        // The destroyed component's field can still be read, and it must not have grown. One
        // remaining taker is enough to keep the body still.
        Assert.Equal(1f, taker.Taken.Length(), 2);
        Assert.Equal(2f, second.Taken.Length(), 2);
        SceneObject.Destroy(second);
        f.Host.Step(0f);
        f.Run(0.5f, 0.05f);
        Assert.Equal(2f, second.Taken.Length(), 2);
        // With both takers gone the body covers its second unit, 1 + 1 = 2.
        Assert.Equal(2f, f.Root.Transform.Position.Length(), 2);
    }
}
