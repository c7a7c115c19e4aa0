/*
 * Checks the two-legged clips, their state machines and the machine loops on bare skeletons
 * without meshes. TestRigs creates one scene object per bone and registers it in a Rig, which the
 * clips are then built from. Body joins such a model with its animator and a StepLog in a host of
 * its own; the state tests set parameters, run for a fixed time and read the state's name. The
 * test for planted feet leaves the animator out and poses the bones through a ClipPreview.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using HP = Tigerlands.Game.Art.HumanoidParameters;
using HS = Tigerlands.Game.Art.HumanoidStates;
using RP = Tigerlands.Game.Art.RobotParameters;

namespace Tigerlands.Game.Tests.Art.Animations;

/// <summary>Writes down the footsteps and effect calls of the two-legged clips.</summary>
public sealed class StepLog : Behaviour
{
    /// <summary>
    /// Holds the calls in the order they arrived. It keeps growing while the host runs, so a test
    /// clears it just before the stretch it wants to examine.
    /// </summary>
    public readonly List<string> Calls = [];

    /// <summary>
    /// Nothing here calls this directly: the walk test expects it to be reached with "left" and
    /// "right" while the clip plays, so a change of name or parameter would break that link.
    /// </summary>
    void FootStep(string step) => Calls.Add(step);
}

/// <summary>Bare rigs laid out as the people and machine models lay out their bones.</summary>
static class TestRigs
{
    /// <summary>
    /// Bones must be listed parent first, because each parent is looked up in the rig as the loop
    /// goes. A null parent hangs the bone on the root, and each position is an offset from its
    /// parent.
    /// </summary>
    public static SceneObject Make(Scene scene, string species, params (string name, string? parent, Vector3 at)[] bones)
    {
        var root = scene.CreateObject(species);
        var rig = root.AddComponent<Rig>();
        rig.Species = species;
        // The model's own object serves as the root bone, so no caller lists it, and the machine
        // rigs get it as well.
        rig.Add(HumanoidBones.Root, root.Transform);
        foreach (var (name, parent, at) in bones)
        {
            var o = scene.CreateObject(name, parent == null ? root.Transform : rig.Bone(parent));
            o.Transform.LocalPosition = at;
            rig.Add(name, o.Transform);
        }
        return root;
    }

    /// <summary>The ranger's or the patrol robot's skeleton.</summary>
    public static SceneObject Biped(Scene scene, string kind)
    {
        // Only "Robot" selects the robot; any other kind yields the ranger.
        bool robot = kind == "Robot";
        // The offsets add up to the resting height of the foot bone: 1.0 - 0.04 - 0.43 - 0.43 =
        // 0.10 for the ranger and 1.15 - 0.06 - 0.48 - 0.5 = 0.11 for the robot.
        var b = new List<(string, string?, Vector3)>
        {
            (HumanoidBones.Hips, null, new(0, robot ? 1.15f : 1.0f, 0)),
            (HumanoidBones.Spine, HumanoidBones.Hips, new(0, robot ? 0.15f : 0.12f, 0)),
            (HumanoidBones.Chest, HumanoidBones.Spine, new(0, 0.2f, 0)),
        };
        // The robot has no neck, so its head hangs straight from the chest.
        if (robot) b.Add((HumanoidBones.Head, HumanoidBones.Chest, new(0, 0.5f, -0.02f)));
        else
        {
            b.Add((HumanoidBones.Neck, HumanoidBones.Chest, new(0, 0.22f, 0)));
            b.Add((HumanoidBones.Head, HumanoidBones.Neck, new(0, 0.08f, 0)));
        }
        // Side -1 is the left and lies on -X; multiplying the x offsets by it mirrors one set of
        // numbers to both sides.
        foreach (var side in new[] { -1, 1 })
        {
            bool left = side < 0;
            string S(string l, string r) => left ? l : r;
            b.Add((S(HumanoidBones.LeftShoulder, HumanoidBones.RightShoulder), HumanoidBones.Chest, robot ? new(side * 0.42f, 0.36f, 0) : new(side * 0.1f, 0.17f, 0)));
            b.Add((S(HumanoidBones.LeftUpperArm, HumanoidBones.RightUpperArm), S(HumanoidBones.LeftShoulder, HumanoidBones.RightShoulder), robot ? new(side * 0.06f, -0.08f, 0) : new(side * 0.1f, 0, 0)));
            b.Add((S(HumanoidBones.LeftLowerArm, HumanoidBones.RightLowerArm), S(HumanoidBones.LeftUpperArm, HumanoidBones.RightUpperArm), robot ? new(0, -0.32f, 0) : new(side * 0.02f, -0.28f, 0)));
            // The robot gets a left hand only; its right arm ends at the lower arm, which carries
            // the gun.
            if (!robot || left) b.Add((S(HumanoidBones.LeftHand, HumanoidBones.RightHand), S(HumanoidBones.LeftLowerArm, HumanoidBones.RightLowerArm), robot ? new(0, -0.32f, 0) : new(0, -0.26f, 0)));
            b.Add((S(HumanoidBones.LeftUpperLeg, HumanoidBones.RightUpperLeg), HumanoidBones.Hips, robot ? new(side * 0.18f, -0.06f, 0) : new(side * 0.09f, -0.04f, 0)));
            b.Add((S(HumanoidBones.LeftLowerLeg, HumanoidBones.RightLowerLeg), S(HumanoidBones.LeftUpperLeg, HumanoidBones.RightUpperLeg), robot ? new(0, -0.48f, 0) : new(0, -0.43f, 0)));
            b.Add((S(HumanoidBones.LeftFoot, HumanoidBones.RightFoot), S(HumanoidBones.LeftLowerLeg, HumanoidBones.RightLowerLeg), robot ? new(0, -0.5f, 0) : new(0, -0.43f, 0)));
        }
        // The gun comes last because its parent, the right hand or the robot's right lower arm,
        // has to be in the list before it.
        b.Add((HumanoidBones.Gun, robot ? HumanoidBones.RightLowerArm : HumanoidBones.RightHand, robot ? new(0, -0.05f, -0.3f) : new(0, -0.06f, -0.02f)));
        return Make(scene, robot ? "Robot" : "Ranger", [.. b]);
    }
}

public class HumanoidAnimationTests
{
    const float Dt = 1 / 60f;

    sealed class Body : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly SceneObject Model;
        public readonly Animator Animator;
        public readonly HumanoidClips Clips;
        public readonly StepLog Steps;

        /// <summary>
        /// The first step is part of the set-up: it lets the animator enter its starting state, so
        /// that State can be read as soon as the constructor returns.
        /// </summary>
        public Body(string kind)
        {
            Model = TestRigs.Biped(Host.Scenes.Active, kind);
            Clips = HumanoidAnimations.Clips(Model);
            Animator = HumanoidAnimations.Attach(Model);
            Steps = Model.AddComponent<StepLog>();
            Host.Step(Dt);
        }

        public Transform Bone(string name) => Model.GetComponent<Rig>()!.Bone(name)!;
        /// <summary>
        /// Names the state of the base layer only; the ranger test asks for layer 1 separately.
        /// </summary>
        public string State => Animator.GetCurrentState().Name;

        public void Run(float seconds)
        {
            // Rounds to whole frames, so 0.5 seconds is 30 steps. A plain cast could lose a frame
            // when the float division lands just under the whole number.
            for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) Host.Step(Dt);
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<string> Kinds => new("Ranger", "Robot");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Feet_stay_planted_in_stance_and_loops_close(string kind)
    {
        // A model of its own, without an animator, so that the preview starts from the rest pose.
        using var host = new GameHost();
        var model = TestRigs.Biped(host.Scenes.Active, kind);
        var rig = model.GetComponent<Rig>()!;
        var clips = HumanoidAnimations.Clips(model);
        var preview = new ClipPreview(model.Transform);
        string[] feet = [HumanoidBones.LeftFoot, HumanoidBones.RightFoot];
        // The foot bone sits above the sole even at rest, so its resting height is subtracted
        // below and only the departure from it is held against the tolerance, which grows with the
        // leg.
        float rest = clips.Frame.FootHeight, tolerance = 0.03f * clips.Frame.LegLength;
        foreach (var name in new[] { HumanoidClipNames.Walk, HumanoidClipNames.Run, HumanoidClipNames.Idle })
        {
            var pose = clips.PoseOf(name);
            // Takes 65 samples, so that both ends of the clip, t = 0 and t = 1, are included.
            for (int k = 0; k <= 64; k++)
            {
                float t = k / 64f;
                preview.Pose(clips[name], t);
                var p = pose(t);
                for (int leg = 0; leg < 2; leg++)
                {
                    // Only a planted leg is measured: one that is lifted, or marked Direct, may
                    // leave the ground.
                    if (p.Legs[leg].Direct || p.Legs[leg].Lift > 0) continue;
                    float lift = rig.Bone(feet[leg])!.Position.Y - rest;
                    Assert.True(MathF.Abs(lift) < tolerance, $"{kind} {name} t={t:0.00} foot {leg} {lift:0.000} off the ground");
                }
            }
        }
        // A loop jumps from its end to its start, so each curve must have the same value at time 0
        // and at the clip's length or the bone would twitch on every round.
        foreach (var clip in clips.All.Values.Where(c => c.Loop))
            foreach (var c in clip.Curves)
            {
                if (c.HasRotation) Assert.True(MathUtil.Angle(c.SampleRotation(0), c.SampleRotation(clip.Length)) < 0.1f, $"{clip.Name} {c.BonePath}");
                if (c.HasPosition) Assert.True(Vector3.Distance(c.SamplePosition(0), c.SamplePosition(clip.Length)) < 1e-4f, $"{clip.Name} {c.BonePath}");
            }
        // Dead, the body lies flat and stays.
        var death = clips[HumanoidClipNames.Death];
        Assert.False(death.Loop);
        preview.Pose(death, 1);
        var spine = rig.Bone(HumanoidBones.Spine)!;
        // An up axis with |Y| below 0.25 is within about 14.5 degrees of level. The height check
        // is needed too, since a body could be level in mid-air; standing, the spine is at 1.12 or
        // 1.30.
        Assert.True(MathF.Abs(spine.Up.Y) < 0.25f, $"spine up {spine.Up}");
        Assert.True(spine.Position.Y < 0.5f, $"spine at {spine.Position.Y:0.00}");
    }

    [Fact]
    public void The_robot_walks_runs_shoots_in_the_state_named_Shoot_and_stays_dead()
    {
        using var b = new Body("Robot");
        Assert.Equal(HS.Idle, b.State);
        b.Animator.SetBool(RP.Walk, true);
        b.Run(0.5f);
        Assert.Equal(HS.Walk, b.State);
        // Both parameters change before the next step, so the animator sees the switch from Walk
        // to Run at once and not a moment with neither set.
        b.Animator.SetBool(RP.Walk, false);
        b.Animator.SetBool(RP.Run, true);
        b.Run(0.5f);
        Assert.Equal(HS.Run, b.State);
        b.Animator.SetBool(RP.Shoot, true);
        b.Animator.SetBool(RP.Run, false);
        b.Run(0.5f);
        Assert.Equal(HS.Shoot, b.State);
        // Death is entered without a fade, then Run is set to tempt the animator out of it; the
        // state must hold for 180 steps.
        b.Animator.CrossFade(HS.Death, 0f);
        b.Animator.SetBool(RP.Shoot, false);
        b.Animator.SetBool(RP.Run, true);
        b.Run(3f);
        Assert.Equal(HS.Death, b.State);
    }

    [Fact]
    public void The_ranger_walks_runs_strafes_while_aiming_crouches_and_dies()
    {
        using var b = new Body("Ranger");
        // Sets the three movement values together, so that none is left over from the step before.
        // Horizontal 1 is to the right and vertical -1 is backwards.
        void Move(float amount, float h, float v) { b.Animator.SetFloat(HP.MoveAmount, amount); b.Animator.SetFloat(HP.Horizontal, h); b.Animator.SetFloat(HP.Vertical, v); }
        Move(0.8f, 0, 0.8f);
        b.Run(0.6f);
        Assert.Equal(HS.Walk, b.State);
        // Steps heard while the walk was starting would shift the expected order, so they are
        // dropped first.
        b.Steps.Calls.Clear();
        // Two cycles give four footsteps, and Take(4) ignores one more that may fall at the edge.
        // That the first is "left" depends on where in the cycle the 0.6 seconds above end.
        b.Run(b.Animator.GetCurrentState().Length * 2 + 0.01f);
        Assert.Equal(["left", "right", "left", "right"], b.Steps.Calls.Take(4));
        b.Animator.SetBool(HP.Sprint, true);
        b.Run(0.6f);
        Assert.Equal(HS.Run, b.State);
        b.Animator.SetBool(HP.Sprint, false);

        b.Animator.SetBool(HP.Aim, true);
        Move(1, 1, 0);
        b.Run(0.6f);
        Assert.Equal(HS.StrafeRight, b.State);
        // Aiming plays on layer 1 while the legs strafe on the base layer, so both are checked at
        // the same moment.
        Assert.Equal(HS.Aim, b.Animator.GetCurrentState(1).Name);
        Move(1, -1, 0);
        b.Run(0.6f);
        Assert.Equal(HS.StrafeLeft, b.State);
        Move(1, 0, -1);
        b.Run(0.6f);
        Assert.Equal(HS.WalkBack, b.State);
        b.Animator.SetBool(HP.Aim, false);
        Move(0, 0, 0);
        b.Animator.SetBool(HP.Crouch, true);
        b.Run(0.6f);
        Assert.Equal(HS.CrouchIdle, b.State);
        Assert.Equal(HS.Relaxed, b.Animator.GetCurrentState(1).Name);

        // With weight 0, layer 1 has no share in the pose, which leaves the body to the death
        // clip.
        b.Animator.SetLayerWeight(1, 0);
        b.Animator.CrossFade(HS.Death, 0f);
        b.Animator.SetBool(HP.Crouch, false);
        // Full forward movement would normally start a walk; here it must not bring the ranger
        // back from Death.
        Move(1, 0, 1);
        b.Run(3f);
        Assert.Equal(HS.Death, b.State);
    }

    [Fact]
    public void Machine_loops_turn_their_parts_round_and_close()
    {
        var spin = MachineAnimations.PropellerSpin.Curves.Single();
        // One turn per loop is 90 degrees in a quarter of the length. Comparing only the two ends,
        // as below, would also pass a propeller that never turns.
        float quarter = MathUtil.Angle(spin.SampleRotation(0), spin.SampleRotation(MachineAnimations.PropellerSpin.Length * 0.25f));
        Assert.InRange(quarter, 85f, 95f);
        foreach (var clip in new[] { MachineAnimations.PropellerSpin, MachineAnimations.CarWheelsTurn, MachineAnimations.BikeWheelsTurn, MachineAnimations.TowerScan })
        {
            Assert.True(clip.Loop);
            foreach (var c in clip.Curves) Assert.True(MathUtil.Angle(c.SampleRotation(0), c.SampleRotation(clip.Length)) < 0.1f, $"{clip.Name} {c.BonePath}");
        }
        using var host = new GameHost();
        var aircraft = TestRigs.Make(host.Scenes.Active, "Aircraft", ("Body", null, new Vector3(0, 1, 0)), ("Propeller", "Body", new Vector3(0, 0, -2.4f)));
        var prop = aircraft.GetComponent<Rig>()!.Bone("Propeller")!;
        Assert.NotNull(MachineAnimations.Attach(aircraft));
        // The first step lets the animator pose the propeller, so the angle measured afterwards
        // comes from 0.03 seconds of playing and not from leaving the rest pose.
        host.Step(Dt);
        var before = prop.LocalRotation;
        host.Step(0.03f);
        Assert.True(MathUtil.Angle(before, prop.LocalRotation) > 45f);
        // A wreck has nothing to play, and Attach reports that by returning null.
        Assert.Null(MachineAnimations.Attach(TestRigs.Make(host.Scenes.Active, "CarWreck", ("Body", null, Vector3.Zero))));
    }
}
