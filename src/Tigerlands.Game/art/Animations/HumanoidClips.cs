/*
 * Builds the animation clips of a two-legged body from formulas, sized to the bone offsets of its
 * rig. HumanoidFrame.From reads those offsets, and the HumanoidClips constructor runs MakeAll,
 * which passes a pose function and a length to Add for each clip. A pose function turns the clip's
 * time, a fraction from 0 to 1, into a HumanoidPose. Add then has the frame solve the legs, writes
 * the angles as bone channels through ClipBuilder and stores the finished clip by name. The
 * controllers fetch clips by those names, so a name a controller asks for must have been added for
 * that species.
 */
using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.HumanoidBones;
using static Tigerlands.Game.Art.Motion;

namespace Tigerlands.Game.Art;

/// <summary>One arm of a <see cref="HumanoidPose"/>, in degrees (pitch positive forward, out positive away from the body).</summary>
public struct ArmPose
{
    /// <summary>
    /// Positive Elbow brings the forearm forward, like Pitch does the upper arm. Out and Twist are
    /// mirrored for the left arm in HumanoidClips.Add, so equal values give a symmetrical pose.
    /// </summary>
    public float Pitch, Out, Twist, Elbow, Hand;
}

/// <summary>The whole-body pose of a two-legged body at one moment; legs reach their foot targets by IK.</summary>
public sealed class HumanoidPose
{
    /// <summary>
    /// Offsets are in rig units and angles in degrees. ShiftZ is positive forward, which is
    /// negative Z on the rig. A positive pitch swings a hanging limb forward but tips the upright
    /// trunk backward, so leaning forward takes negative HipsPitch, SpinePitch or ChestPitch.
    /// </summary>
    public float BobY, ShiftZ, ShiftX, HipsPitch, HipsYaw, HipsRoll, SpinePitch, SpineYaw, SpineRoll, ChestPitch, ChestYaw, ChestRoll;
    public float NeckPitch, HeadPitch, HeadYaw, HeadRoll;
    /// <summary>Left, right.</summary>
    public readonly LegPose[] Legs = new LegPose[2];
    public readonly ArmPose[] Arms = new ArmPose[2];
}

/// <summary>The rest layout of a two-legged rig (hips and legs), read from a built model.</summary>
public sealed class HumanoidFrame
{
    public string Species = "";
    /// <summary>
    /// These are local bone positions, each relative to its parent, so a joint's place in the model
    /// is the sum down the chain.
    /// </summary>
    public Vector3 Hips;
    public readonly Vector3[] Thigh = new Vector3[2], Shin = new Vector3[2], Foot = new Vector3[2];
    public readonly HashSet<string> Bones = [];
    /// <summary>
    /// Shin[0] is the knee's offset from the thigh joint, so its length is the thigh's; Foot[0]
    /// gives the lower leg in the same way. The left leg stands for both, and the result is the
    /// scale of strides, lifts and most bobs.
    /// </summary>
    public float LegLength => (Shin[0].Length() + Foot[0].Length());
    public float FootHeight => Hips.Y + Thigh[0].Y + Shin[0].Y + Foot[0].Y;

    public static HumanoidFrame From(Rig rig)
    {
        // A bone the rig lacks reads as a zero offset instead of failing, so missing leg bones
        // shorten LegLength.
        Vector3 P(string b) => rig.Bone(b)?.LocalPosition ?? Vector3.Zero;
        var f = new HumanoidFrame { Species = rig.Species, Hips = P(HumanoidBones.Hips) };
        string[][] legs = [[LeftUpperLeg, LeftLowerLeg, LeftFoot], [RightUpperLeg, RightLowerLeg, RightFoot]];
        for (int i = 0; i < 2; i++)
        {
            f.Thigh[i] = P(legs[i][0]);
            f.Shin[i] = P(legs[i][1]);
            f.Foot[i] = P(legs[i][2]);
        }
        // The names let Add leave out channels for trunk and arm bones that this rig does not
        // have.
        foreach (var name in rig.Bones.Keys) f.Bones.Add(name);
        return f;
    }

    /// <summary>Joint pitches (thigh, shin, foot) in degrees for a leg of the pose.</summary>
    public (float upper, float lower, float foot) SolveLeg(HumanoidPose p, int leg)
    {
        // A Direct leg takes its angles as given and ignores the foot target. Poses use it when
        // the feet must leave their standing place with the body.
        var l = p.Legs[leg];
        if (l.Direct) return (l.Upper, l.Lower, l.Paw);
        float hp = p.HipsPitch * MathUtil.Deg2Rad;
        // The solve is done in the side plane, as (Y, Z). Only BobY, ShiftZ and HipsPitch enter
        // it; ShiftX, yaw and roll of the hips, and the leg's Roll, are not compensated, so they
        // carry the feet along.
        var hips = new Vector2(Hips.Y + p.BobY, Hips.Z - p.ShiftZ);
        var attach = hips + QuadrupedFrame.Rot(QuadrupedFrame.YZ(Thigh[leg]), hp);
        var rest = Hips + Thigh[leg] + Shin[leg] + Foot[leg];
        // The target starts from the foot's rest place in the model, not from the moved hips. That
        // keeps a foot planted while the body bobs, and lowering BobY bends the knees.
        var target = new Vector2(rest.Y + l.Lift, rest.Z - l.Forward);
        var (upper, lower) = SideIK.Solve(attach, QuadrupedFrame.YZ(Shin[leg]), QuadrupedFrame.YZ(Foot[leg]), hp, target, 1);
        // The foot undoes the pitch it inherits from hips, thigh and shin, so PawPitch is measured
        // from a level sole. With hips at -10, thigh at 30 and shin at -40 the sum is -20, and the
        // foot gets 20 plus PawPitch.
        float foot = -(hp + upper + lower) / MathUtil.Deg2Rad + l.PawPitch;
        return (upper / MathUtil.Deg2Rad, lower / MathUtil.Deg2Rad, foot);
    }
}

/// <summary>Clip names of the two-legged bodies (each clip is named "Species.Name").</summary>
public static class HumanoidClipNames
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", WalkBack = "WalkBack", StrafeLeft = "StrafeLeft", StrafeRight = "StrafeRight";
    public const string CrouchIdle = "CrouchIdle", CrouchWalk = "CrouchWalk", InAir = "InAir", Death = "Death", Switch = "Switch";
    public const string Aim = "Aim", Shoot = "Shoot", JumpAttack = "JumpAttack", StandAttack = "StandAttack", RotateKick = "RotateKick";
}

/// <summary>
/// The procedural clips of a two-legged body: the ranger's locomotion, strafing, crouching, aiming and
/// death, or the patrol robot's heavier walk, run, shooting stance and collapse.
/// </summary>
public sealed class HumanoidClips
{
    readonly Dictionary<string, AnimationClip> clips = [];
    readonly Dictionary<string, Func<float, HumanoidPose>> poses = [];
    readonly float L;

    /// <summary>
    /// Frame, Robot and L must be set before MakeAll, because the pose functions and Add read them
    /// while the clips are being built.
    /// </summary>
    public HumanoidClips(HumanoidFrame frame)
    {
        Frame = frame;
        // The match is exact and case-sensitive; any other species gets the ranger's lengths,
        // poses and full clip list.
        Robot = frame.Species == "Robot";
        L = frame.LegLength;
        MakeAll();
    }

    public HumanoidFrame Frame { get; }
    /// <summary>The heavy machine gait and the gun arm, rather than a person with a rifle.</summary>
    public bool Robot { get; }
    public string Species => Frame.Species;
    public IReadOnlyDictionary<string, AnimationClip> All => clips;
    public AnimationClip this[string name] => clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"{Species} has no clip '{name}'");
    /// <summary>
    /// Gives the raw pose before the leg solve, newly computed on each call. An unknown name
    /// throws, as with the indexer.
    /// </summary>
    public Func<float, HumanoidPose> PoseOf(string name) => poses[name];

    void MakeAll()
    {
        float walk = Robot ? 1.3f : 1.1f, run = Robot ? 0.8f : 0.7f;
        Add(HumanoidClipNames.Idle, 3f, true, 16, Idle);
        Add(HumanoidClipNames.Walk, walk, true, 32, t => Walk(t, 1f), b => b.Event(0f, "FootStep", "left").Event(0.5f, "FootStep", "right"));
        Add(HumanoidClipNames.Run, run, true, 32, Run, b => b.Event(0f, "FootStep", "left").Event(0.5f, "FootStep", "right"));
        Add(HumanoidClipNames.Shoot, Robot ? 0.5f : 0.3f, true, 16, Shoot);
        Add(HumanoidClipNames.Death, 2f, false, 32, Death);
        // The robot stops at the five clips RobotController asks for. Asking its set for another,
        // such as Aim, throws from the indexer.
        if (Robot) return;
        // Running the walk backwards in time makes a planted foot slide from back to front under
        // the body, which reads as stepping backward.
        Add(HumanoidClipNames.WalkBack, walk * 1.1f, true, 32, t => Walk(1 - t, 0.7f), b => b.Event(0f, "FootStep", "left").Event(0.5f, "FootStep", "right"));
        Add(HumanoidClipNames.StrafeLeft, 1f, true, 32, t => Strafe(t, -1), b => b.Event(0f, "FootStep", "left").Event(0.5f, "FootStep", "right"));
        Add(HumanoidClipNames.StrafeRight, 1f, true, 32, t => Strafe(t, 1), b => b.Event(0f, "FootStep", "left").Event(0.5f, "FootStep", "right"));
        // Crouch is laid over a finished pose, so the crouched clips keep the breathing of Idle
        // and the gait of Walk.
        Add(HumanoidClipNames.CrouchIdle, 2.5f, true, 16, t => Crouch(Idle(t)));
        Add(HumanoidClipNames.CrouchWalk, 1.4f, true, 32, t => Crouch(Walk(t, 0.6f)), b => b.Event(0f, "FootStep", "left").Event(0.5f, "FootStep", "right"));
        Add(HumanoidClipNames.InAir, 0.8f, true, 16, InAir);
        Add(HumanoidClipNames.Switch, 0.7f, false, 24, Switch);
        Add(HumanoidClipNames.Aim, 2f, true, 16, Aim);
        Add(HumanoidClipNames.JumpAttack, 1.4f, false, 40, JumpAttack, b => b.Event(0.3f, "ActiveJumpEffect").Event(1f, "EndAnimation"));
        Add(HumanoidClipNames.StandAttack, 1.2f, false, 32, StandAttack, b => b.Event(0.45f, "ActiveStandAttackEffect").Event(1f, "EndAnimation"));
        Add(HumanoidClipNames.RotateKick, 1.0f, false, 40, RotateKick, b => b.Event(0.45f, "ActiveRotateKickEffect").Event(1f, "EndAnimation"));
    }

    void Add(string name, float length, bool loop, int samples, Func<float, HumanoidPose> pose, Action<ClipBuilder>? events = null)
    {
        poses[name] = pose;
        var b = new ClipBuilder($"{Species}.{name}", length).Looping(loop).WithSamples(samples);
        // Many channels ask for the same moment. The cache computes the pose and both leg solves
        // once per distinct time, and it lives only for this clip.
        var cache = new Dictionary<float, (HumanoidPose pose, (float, float, float)[] legs)>();
        (HumanoidPose pose, (float, float, float)[] legs) At(float t)
        {
            if (cache.TryGetValue(t, out var v)) return v;
            var p = pose(t);
            return cache[t] = (p, [Frame.SolveLeg(p, 0), Frame.SolveLeg(p, 1)]);
        }
        void R(string bone, Func<HumanoidPose, Vector3> euler)
        {
            if (Frame.Bones.Contains(bone)) b.Rotate(bone, t => euler(At(t).pose));
        }
        // The sign of ShiftZ is turned here just as in SolveLeg. The two must agree, or planted
        // feet would slide when the body shifts.
        b.Move(Hips, t => { var p = At(t).pose; return new Vector3(p.ShiftX, p.BobY, -p.ShiftZ); });
        R(Hips, p => new Vector3(p.HipsPitch, p.HipsYaw, p.HipsRoll));
        R(Spine, p => new Vector3(p.SpinePitch, p.SpineYaw, p.SpineRoll));
        R(Chest, p => new Vector3(p.ChestPitch, p.ChestYaw, p.ChestRoll));
        R(Neck, p => new Vector3(p.NeckPitch, 0, 0));
        R(Head, p => new Vector3(p.HeadPitch, p.HeadYaw, p.HeadRoll));
        string[][] legs = [[LeftUpperLeg, LeftLowerLeg, LeftFoot], [RightUpperLeg, RightLowerLeg, RightFoot]];
        string[][] arms = [[LeftUpperArm, LeftLowerArm, LeftHand], [RightUpperArm, RightLowerArm, RightHand]];
        for (int i = 0; i < 2; i++)
        {
            // The channel lambdas outlive this pass of the loop. Capturing i itself would leave
            // them all reading its final value, 2, which is outside the arrays.
            int k = i;
            // Mirrors roll, twist and outward angles: a left arm with Out 6 gets -6 about Z, a
            // right arm gets 6.
            float side = i == 0 ? -1 : 1;
            b.Rotate(legs[i][0], t => new Vector3(At(t).legs[k].Item1, 0, side * At(t).pose.Legs[k].Roll));
            b.Rotate(legs[i][1], t => new Vector3(At(t).legs[k].Item2, 0, 0));
            b.Rotate(legs[i][2], t => new Vector3(At(t).legs[k].Item3, 0, 0));
            R(arms[i][0], p => new Vector3(p.Arms[k].Pitch, side * p.Arms[k].Twist, side * p.Arms[k].Out));
            R(arms[i][1], p => new Vector3(p.Arms[k].Elbow, 0, 0));
            R(arms[i][2], p => new Vector3(p.Arms[k].Hand, 0, 0));
        }
        // Events go on the builder before Build, which produces the clip that is stored.
        events?.Invoke(b);
        clips[name] = b.Build();
    }

    /// <summary>Arms hang a little away from the body; the robot's gun arm is carried forward.</summary>
    HumanoidPose Stand()
    {
        // A new pose is made for each call, so callers may add to its fields or replace whole arms
        // without touching another moment's pose. Legs stay at their defaults, which means feet
        // solved to their rest places.
        var p = new HumanoidPose();
        p.Arms[0] = new ArmPose { Out = 6, Elbow = 8 };
        p.Arms[1] = new ArmPose { Out = 6, Elbow = 8 };
        if (!Robot) p.Arms[1] = new ArmPose { Out = 8, Elbow = 20, Pitch = 6, Hand = -10 };
        return p;
    }

    /// <summary>
    /// One leg's stride: for the first duty share of the cycle the foot is down and slides evenly
    /// from half a span ahead to half a span behind, then it swings forward in an arc. With duty
    /// 0.6, phase 0.3 puts the foot at Forward 0 on the ground; phase 0.8 gives w = 0.5, again
    /// Forward 0 but at full lift.
    /// </summary>
    static LegPose Step(float phase, float duty, float span, float lift)
    {
        phase = Frac(phase);
        if (phase < duty) return new LegPose { Forward = span * (0.5f - phase / duty), PawPitch = 0 };
        float w = (phase - duty) / (1 - duty);
        return new LegPose
        {
            Forward = span * (-0.5f + (0.5f - 0.5f * MathF.Cos(MathF.PI * w))),
            Lift = lift * MathF.Sin(MathF.PI * w),
            // toe off, then the toes come up to meet the ground heel first
            PawPitch = -25 * MathF.Sin(MathF.PI * MathF.Min(1, w * 2)) + 12 * Bump(w, 0.6f, 0.9f, 1f),
        };
    }

    /// <summary>
    /// Leg targets are not set, so the feet stay planted while the solve takes up the small rise
    /// and fall of the hips.
    /// </summary>
    HumanoidPose Idle(float t)
    {
        var p = Stand();
        p.BobY = -0.01f * L - 0.004f * L * Wave(t);
        p.ChestPitch = 1.2f * Wave(t);
        p.SpinePitch = -0.6f * Wave(t);
        p.HipsRoll = 1.5f * Wave(t, 1, 0.2f);
        p.ShiftX = 0.01f * L * Wave(t, 1, 0.2f);
        p.HeadYaw = 5 * Wave(t, 1, 0.6f);
        p.Arms[0].Pitch += 1.5f * Wave(t, 1, 0.1f);
        p.Arms[1].Pitch += 1.5f * Wave(t, 1, 0.1f);
        return p;
    }

    HumanoidPose Walk(float t, float stride)
    {
        var p = Stand();
        float span = (Robot ? 0.45f : 0.55f) * L * stride, lift = (Robot ? 0.1f : 0.13f) * L;
        // With a duty of 0.6 and the legs half a cycle apart, both feet are down for a tenth of
        // the cycle after each contact. The left foot lands at 0 and the right at 0.5, matching
        // the FootStep events.
        p.Legs[0] = Step(t, 0.6f, span, lift);
        p.Legs[1] = Step(t - 0.5f, 0.6f, span, lift);
        // The hips ride below their rest height so the legs can reach the ends of the stride. At
        // full stride the ranger's foot is 0.275 L ahead, where a straight leg stands only about
        // 0.96 L high.
        p.BobY = -0.065f * L - 0.015f * L * (0.5f + 0.5f * Wave(t, 2, 0.25f));
        p.HipsYaw = 5 * Wave(t, 1, 0.25f) * stride;
        p.ChestYaw = -8 * Wave(t, 1, 0.25f) * stride;
        p.HipsRoll = 3 * Wave(t, 1, 0);
        p.ShiftX = 0.015f * L * Wave(t, 1, 0);
        p.ChestPitch = Robot ? 2 : 3;
        p.HeadYaw = 4 * Wave(t, 1, 0.25f) * stride;
        // Arms swing against the legs.
        float swing = (Robot ? 10 : 22) * stride;
        p.Arms[0].Pitch -= swing * Wave(t, 1, 0.25f);
        p.Arms[1].Pitch += swing * (Robot ? 0.3f : 0.6f) * Wave(t, 1, 0.25f);
        p.Arms[0].Elbow += 10 * (0.5f + 0.5f * Wave(t, 1, 0.75f));
        return p;
    }

    HumanoidPose Run(float t)
    {
        var p = Stand();
        float span = (Robot ? 0.65f : 0.8f) * L, lift = (Robot ? 0.25f : 0.4f) * L;
        // A duty under 0.5 leaves gaps with neither foot down, from 0.38 to 0.5 and from 0.88 to
        // 1.
        p.Legs[0] = Step(t, 0.38f, span, lift);
        p.Legs[1] = Step(t - 0.5f, 0.38f, span, lift);
        p.BobY = -0.12f * L + 0.03f * L * Wave(t, 2, 0.5f);
        p.HipsPitch = -(Robot ? 6 : 10);
        p.ChestPitch = -4;
        // Neck and head tip back against the forward lean. For the ranger -10 - 4 + 6 + 8 is 0, so
        // the face stays level.
        p.NeckPitch = 6;
        p.HeadPitch = 8;
        p.HipsYaw = 7 * Wave(t, 1, 0.25f);
        p.ChestYaw = -12 * Wave(t, 1, 0.25f);
        float swing = Robot ? 18 : 45;
        p.Arms[0] = new ArmPose { Pitch = -swing * Wave(t, 1, 0.25f), Out = 10, Elbow = 70 + 15 * Wave(t, 1, 0.25f) };
        if (Robot) p.Arms[1].Pitch += 8 * Wave(t, 1, 0.25f);
        else p.Arms[1] = new ArmPose { Pitch = 25 + 10 * Wave(t, 1, 0.25f), Out = 12, Elbow = 60, Hand = -60, Twist = -15 };
        return p;
    }

    HumanoidPose Strafe(float t, int dir)
    {
        var p = Stand();
        // Side steps: each leg swings out and in while the other bears the weight.
        for (int i = 0; i < 2; i++)
        {
            float phase = Frac(t - i * 0.5f);
            float swing = phase < 0.5f ? 0 : MathF.Sin(MathF.PI * (phase - 0.5f) * 2);
            // Add multiplies Roll by the leg's side, and side times leading equals dir for both
            // legs. Both therefore sway along the direction of travel, at most in different
            // phases, instead of mirroring each other.
            float leading = (i == 0 ? -1 : 1) == dir ? 1 : -1;
            p.Legs[i] = new LegPose { Lift = 0.1f * L * swing, Roll = leading * 12 * Wave(t, 1, i * 0.5f + 0.25f) * 0.5f };
        }
        p.ShiftX = dir * 0.03f * L * Wave(t, 2);
        p.BobY = -0.05f * L - 0.01f * L * Wave(t, 2, 0.25f);
        p.HipsRoll = -dir * 3 * Wave(t, 2);
        p.ChestYaw = dir * 4;
        p.ChestRoll = dir * 2;
        // Comes last because it replaces both arms and adds to the chest: ChestYaw ends at 18 for
        // dir 1 and 10 for dir -1.
        ApplyAim(p, 1);
        return p;
    }

    static HumanoidPose Crouch(HumanoidPose p)
    {
        // The drop is in rig units, not scaled by L. It becomes bent knees only because the poses
        // passed in leave their legs to the foot solve; the given pose is changed and returned.
        p.BobY -= 0.3f;
        p.HipsPitch -= 12;
        p.ChestPitch -= 8;
        p.HeadPitch += 12;
        return p;
    }

    HumanoidPose InAir(float t)
    {
        var p = Stand();
        // The legs are posed by angle, since solved feet would be held at their standing place on
        // the ground.
        p.Legs[0] = new LegPose { Direct = true, Upper = 35, Lower = -55, Paw = 15 };
        p.Legs[1] = new LegPose { Direct = true, Upper = 10 + 3 * Wave(t), Lower = -25, Paw = 10 };
        p.Arms[0] = new ArmPose { Pitch = 25 + 5 * Wave(t), Out = 30, Elbow = 30 };
        p.ChestPitch = -4;
        return p;
    }

    /// <summary>The rifle shouldered (ranger) or the gun arm levelled (robot), blended in by <paramref name="k"/>.</summary>
    void ApplyAim(HumanoidPose p, float k)
    {
        if (Robot)
        {
            // With k at 1, which Strafe, Aim and Shoot pass, the arm's earlier angles are fully
            // overwritten, so arm motion for an aimed pose has to be added after this call.
            p.Arms[1] = new ArmPose { Pitch = Lerp(p.Arms[1].Pitch, 70, k), Out = 6, Elbow = Lerp(p.Arms[1].Elbow, -62, k) };
            p.ChestYaw += 10 * k;
            return;
        }
        p.Arms[1] = new ArmPose { Pitch = Lerp(p.Arms[1].Pitch, 75, k), Out = Lerp(p.Arms[1].Out, 10, k), Twist = -10 * k, Elbow = Lerp(p.Arms[1].Elbow, 25, k), Hand = Lerp(p.Arms[1].Hand, -100, k) };
        p.Arms[0] = new ArmPose { Pitch = Lerp(p.Arms[0].Pitch, 60, k), Out = Lerp(p.Arms[0].Out, -25, k), Twist = 20 * k, Elbow = Lerp(p.Arms[0].Elbow, 55, k), Hand = -20 * k };
        p.ChestYaw += 14 * k;
        // The head turns back almost as far as the chest turned, 14 - 12 leaving 2 degrees, so the
        // face stays on the target.
        p.HeadYaw -= 12 * k;
        p.HeadPitch -= 4 * k;
        p.HeadRoll += 6 * k;
    }

    HumanoidPose Aim(float t)
    {
        var p = Idle(t);
        ApplyAim(p, 1);
        // a little sway of the muzzle
        p.ChestPitch += 0.8f * Wave(t, 1, 0.3f);
        p.ChestYaw += 0.8f * Wave(t, 2);
        return p;
    }

    HumanoidPose Shoot(float t)
    {
        var p = Stand();
        ApplyAim(p, 1);
        // each pass is one shot: a sharp kick, then a slow settle back before the next
        float kick = Bump(t, 0, 0.08f, 0.9f);
        p.ChestPitch += 4 * kick;
        p.Arms[1].Pitch += 6 * kick;
        p.Arms[1].Elbow += Robot ? -8 * kick : 4 * kick;
        // Negative ShiftZ pushes the body back with the recoil while the solved feet stay put.
        p.ShiftZ -= (Robot ? 0.03f : 0.01f) * kick;
        if (Robot) p.BobY -= 0.02f * kick;
        return p;
    }

    HumanoidPose Death(float t)
    {
        var p = Stand();
        // The stages overlap, so the fall starts before the knees have finished giving. From 0.9
        // on the pose no longer changes, and this clip does not loop.
        float buckle = Ramp(t, 0, 0.3f), fall = Ramp(t, 0.2f, 0.7f), settle = Ramp(t, 0.65f, 0.9f);
        // The BobY that brings the hips to a height of 0.15. Hips resting at 0.95 give -0.8.
        float lie = 0.15f - Frame.Hips.Y;
        if (Robot)
        {
            // Sparks out and topples forward onto its face, legs straight behind.
            p.BobY = Lerp(-0.1f * L * buckle, lie + 0.1f, fall);
            p.HipsPitch = -84 * fall;
            p.ShiftZ = 0.4f * fall;
            p.ChestPitch = -10 * buckle * (1 - fall) + 4 * settle;
            p.HeadPitch = 20 * fall;
            p.HeadRoll = 15 * settle;
            // Direct angles let the legs go down with the body; solved feet would stay pinned
            // where it stood.
            for (int i = 0; i < 2; i++)
                p.Legs[i] = new LegPose { Direct = true, Upper = Lerp(-20 * buckle, 6, fall), Lower = Lerp(40 * buckle, 4, fall), Paw = 60 * fall };
            p.Arms[0] = new ArmPose { Pitch = 150 * fall, Out = 20 * fall, Elbow = 10 };
            p.Arms[1] = new ArmPose { Pitch = Lerp(0, 30, fall), Out = 60 * fall, Elbow = -62 };
            return p;
        }
        // Knees give, then falls back onto the back, arms thrown out, head rolled to the side.
        p.BobY = Lerp(-0.25f * L * buckle, lie, fall);
        p.HipsPitch = 84 * fall;
        p.ShiftZ = -0.35f * fall;
        p.SpinePitch = -6 * settle;
        p.ChestPitch = -10 * buckle * (1 - fall);
        p.HeadRoll = 25 * settle;
        p.HeadPitch = -10 * settle;
        // The right leg ends bent more than the left, 14 and -25 against 8 and -15, so the body
        // does not lie symmetrically.
        for (int i = 0; i < 2; i++)
            p.Legs[i] = new LegPose { Direct = true, Upper = Lerp(40 * buckle, 8 + 6 * i, fall), Lower = Lerp(-80 * buckle, -15 - 10 * i, fall), Paw = 20 * fall, Roll = 8 * settle };
        // The arms fall open onto the ground beside the body (a forward pitch would raise them off it).
        p.Arms[0] = new ArmPose { Pitch = Lerp(10, -15, fall), Out = 60 * fall, Elbow = 20 };
        p.Arms[1] = new ArmPose { Pitch = Lerp(10, -10, fall), Out = 70 * fall, Elbow = 25, Hand = -20 * fall };
        return p;
    }

    HumanoidPose Switch(float t)
    {
        var p = Stand();
        // The hand goes up until 0.35, stays until 0.55 and is back at 1. Chest and head turn by
        // opposite amounts, which keeps the face forward.
        float reach = Hold(t, 0, 0.35f, 0.55f, 1f);
        // the right hand goes over the shoulder for the other weapon and comes back
        p.Arms[1] = new ArmPose { Pitch = 120 * reach, Out = 25 * reach + 8, Elbow = 20 + 100 * reach, Twist = 20 * reach };
        p.ChestYaw = -10 * reach;
        p.HeadYaw = 10 * reach;
        return p;
    }

    HumanoidPose JumpAttack(float t)
    {
        var p = Stand();
        // Flight is half a sine from 0.3 to 0.7, highest at 0.5. It starts at the time of the
        // ActiveJumpEffect event.
        float crouch = Hold(t, 0, 0.2f, 0.25f, 0.32f), flight = MathF.Sin(MathF.PI * Math.Clamp((t - 0.3f) / 0.4f, 0, 1));
        float slam = Hold(t, 0.66f, 0.72f, 0.8f, 1f);
        p.BobY = -0.35f * L * crouch + 0.9f * L * flight - 0.35f * L * slam;
        // Foot targets do not follow the hips, so the feet must be lifted by about the body's own
        // rise or the legs would be stretched toward the ground. At 0.5 the hips are 0.9 L up and
        // clear is 0.87 L; the left foot adds a 0.3 L tuck for 1.17 L. The tuck fades in over the
        // first 0.1 L of clearance, so the feet do not jump at take-off or landing.
        float clear = MathF.Max(0, p.BobY - 0.03f * L);
        p.Legs[0] = new LegPose { Forward = 0.2f * L * slam, Lift = clear + 0.3f * L * flight * Math.Clamp(clear / (0.1f * L), 0, 1) };
        p.Legs[1] = new LegPose { Forward = -0.2f * L * slam, Lift = clear + 0.15f * L * flight * Math.Clamp(clear / (0.1f * L), 0, 1) };
        p.HipsPitch = -10 * crouch - 25 * slam;
        p.ChestPitch = -10 * slam;
        for (int i = 0; i < 2; i++) p.Arms[i] = new ArmPose { Pitch = 160 * Ramp(t, 0.3f, 0.5f) * (1 - Ramp(t, 0.62f, 0.72f)) + 40 * slam, Out = 15, Elbow = 20 };
        return p;
    }

    HumanoidPose StandAttack(float t)
    {
        var p = Stand();
        // The raised foot is back down at 0.45, the time of the ActiveStandAttackEffect event,
        // while the stomp that sinks the body is already rising.
        float wind = Hold(t, 0, 0.3f, 0.35f, 0.45f), stomp = Hold(t, 0.4f, 0.46f, 0.6f, 0.9f);
        p.Legs[1] = new LegPose { Lift = 0.45f * L * wind, Forward = 0.2f * L * wind };
        p.BobY = -0.1f * L * wind - 0.25f * L * stomp;
        p.HipsPitch = -15 * stomp;
        p.ChestPitch = 8 * wind - 12 * stomp;
        for (int i = 0; i < 2; i++) p.Arms[i] = new ArmPose { Pitch = 60 * wind - 20 * stomp, Out = 40 * wind + 60 * stomp, Elbow = 60 * wind };
        return p;
    }

    HumanoidPose RotateKick(float t)
    {
        var p = Stand();
        float kick = Hold(t, 0.25f, 0.4f, 0.55f, 0.75f);
        // One full turn between 0.15 and 0.75. It stays at 360 afterwards, which faces the same
        // way as 0, so the clip ends looking forward.
        float spin = 360 * Ramp(t, 0.15f, 0.75f);
        p.HipsYaw = spin;
        // Both legs use direct angles because the foot solve does not know about HipsYaw and would
        // aim as if the body had not turned. The kick is fully out from 0.4 to 0.55, around its
        // effect event at 0.45.
        p.Legs[1] = new LegPose { Direct = true, Upper = 80 * kick, Lower = -10 * kick, Paw = 20 * kick, Roll = 40 * kick };
        p.Legs[0] = new LegPose { Direct = true, Lower = -15 * kick, Upper = 8 * kick };
        p.BobY = -0.05f * L * (1 - kick) * Bump(t, 0.05f, 0.15f, 0.3f);
        p.HipsRoll = -15 * kick;
        for (int i = 0; i < 2; i++) p.Arms[i] = new ArmPose { Pitch = 30 * kick, Out = 70 * kick + 8, Elbow = 40 };
        return p;
    }
}
