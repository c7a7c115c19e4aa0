using System.Collections.Concurrent;
using Tigerlands.Engine;
using H = Tigerlands.Game.Art.HumanoidClipNames;

namespace Tigerlands.Game.Art;

/// <summary>Parameters of the third-person humanoid controller.</summary>
public static class HumanoidParameters
{
    public const string Sprint = "sprint", Aim = "aim", Crouch = "crouch", OnAir = "onAir";
    public const string MoveAmount = "moveAmount", Horizontal = "horizontal", Vertical = "vertical", AirTime = "airTime";
    /// <summary>The death trigger of the body's health (the state "Death" is also cross-faded to directly).</summary>
    public const string OnPlayerDie = "OnPlayerDie";
    /// <summary>The robot attack set of the power buttons.</summary>
    public const string JumpAttack = "JumpAttack", StandAttack = "StandAttack", RotateKick = "RotateKick";

    /// <summary>The rest of the character's animation vocabulary: declared so that setting them is quiet.</summary>
    public static readonly (string name, ParameterKind kind)[] Vocabulary =
    [
        ("special", ParameterKind.Bool), ("specialType", ParameterKind.Int), ("onLocomotion", ParameterKind.Bool), ("jumpType", ParameterKind.Int),
        ("jump", ParameterKind.Bool), ("mirrorJump", ParameterKind.Bool), ("scaling", ParameterKind.Float), ("attack", ParameterKind.Bool),
        ("onCombat", ParameterKind.Bool), ("isDead", ParameterKind.Bool), ("TriggerReaction", ParameterKind.Trigger), ("interact", ParameterKind.Bool),
        ("hasHammer", ParameterKind.Bool), ("footSteps", ParameterKind.Bool),
    ];
}

/// <summary>Parameters of the patrol robot's controller.</summary>
public static class RobotParameters
{
    public const string Walk = "Walk", Run = "Run", Shoot = "Shoot";
}

/// <summary>State names of the two-legged controllers.</summary>
public static class HumanoidStates
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", WalkBack = "WalkBack", StrafeLeft = "StrafeLeft", StrafeRight = "StrafeRight";
    public const string CrouchIdle = "CrouchIdle", CrouchWalk = "CrouchWalk", InAir = "InAir", Death = "Death", Switch = "Switch";
    public const string JumpAttack = "JumpAttack", StandAttack = "StandAttack", RotateKick = "RotateKick";
    /// <summary>The robot fires only while its layer-0 state has this name.</summary>
    public const string Shoot = "Shoot";
    /// <summary>Layer 1 of the humanoid: the upper body's aim over the legs' locomotion.</summary>
    public const string UpperBodyLayer = "UpperBody", Relaxed = "Relaxed", Aim = "Aim";
}

/// <summary>
/// The clips and controllers of the ranger and the patrol robot. Clips are measured from the model's
/// rig and shared per species.
/// <code>
/// var ranger = HumanoidArt.Ranger(scene, art);
/// var animator = HumanoidAnimations.Attach(ranger);    // "Ranger" or "Robot" by the rig
/// animator.SetBool(HumanoidParameters.Aim, true);
/// </code>
/// </summary>
public static class HumanoidAnimations
{
    static readonly ConcurrentDictionary<string, HumanoidClips> clipSets = new();

    /// <summary>The clip set of a built two-legged model (made on first use per species).</summary>
    public static HumanoidClips Clips(SceneObject model)
    {
        var rig = model.GetComponent<Rig>() ?? throw new ArgumentException($"'{model.Name}' has no rig to animate", nameof(model));
        return clipSets.GetOrAdd(rig.Species, _ => new HumanoidClips(HumanoidFrame.From(rig)));
    }

    /// <summary>Adds (or reuses) an animator on the model with the robot's or the humanoid's controller.</summary>
    public static Animator Attach(SceneObject model)
    {
        var clips = Clips(model);
        var animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        animator.Skeleton = Skeleton.Humanoid;
        animator.Controller = clips.Robot ? RobotController(clips) : HumanoidController(clips);
        return animator;
    }

    /// <summary>
    /// The patrol robot: bools "Walk", "Run", "Shoot" (shooting wins, then running, then walking); the state
    /// "Death" is played or cross-faded to directly and is never left.
    /// </summary>
    public static AnimationController RobotController(HumanoidClips clips)
    {
        var c = new AnimationController($"{clips.Species}.Robot");
        c.AddBool(RobotParameters.Walk).AddBool(RobotParameters.Run).AddBool(RobotParameters.Shoot);
        var layer = c.BaseLayer;
        var idle = layer.AddState(HumanoidStates.Idle, clips[H.Idle]);
        var walk = layer.AddState(HumanoidStates.Walk, clips[H.Walk]);
        var run = layer.AddState(HumanoidStates.Run, clips[H.Run]);
        var shoot = layer.AddState(HumanoidStates.Shoot, clips[H.Shoot]);
        layer.AddState(HumanoidStates.Death, clips[H.Death]);
        foreach (var s in new[] { idle, walk, run })
        {
            s.AddTransition(HumanoidStates.Shoot).When(RobotParameters.Shoot).Over(0.2f);
            if (s != run) s.AddTransition(HumanoidStates.Run).When(RobotParameters.Run).Over(0.25f);
        }
        idle.AddTransition(HumanoidStates.Walk).When(RobotParameters.Walk).WhenNot(RobotParameters.Run).Over(0.25f);
        walk.AddTransition(HumanoidStates.Idle).WhenNot(RobotParameters.Walk).WhenNot(RobotParameters.Run).Over(0.25f);
        run.AddTransition(HumanoidStates.Walk).WhenNot(RobotParameters.Run).When(RobotParameters.Walk).Over(0.25f);
        run.AddTransition(HumanoidStates.Idle).WhenNot(RobotParameters.Run).WhenNot(RobotParameters.Walk).Over(0.25f);
        shoot.AddTransition(HumanoidStates.Run).WhenNot(RobotParameters.Shoot).When(RobotParameters.Run).Over(0.2f);
        shoot.AddTransition(HumanoidStates.Walk).WhenNot(RobotParameters.Shoot).When(RobotParameters.Walk).Over(0.2f);
        shoot.AddTransition(HumanoidStates.Idle).WhenNot(RobotParameters.Shoot).Over(0.2f);
        return c;
    }

    /// <summary>
    /// The third-person humanoid. Layer 0 moves the legs: idle below a "moveAmount" of 0.1, walk or (with
    /// "sprint") run; while aiming, "vertical" and "horizontal" pick walk, walk back and the two strafes;
    /// "crouch" and "onAir" have their own states; "Death" and "Switch" are cross-faded to directly.
    /// Layer 1 ("UpperBody", arms, chest and head) shoulders the weapon while "aim" is on.
    /// </summary>
    public static AnimationController HumanoidController(HumanoidClips clips)
    {
        var c = new AnimationController($"{clips.Species}.Humanoid");
        c.AddBool(HumanoidParameters.Sprint).AddBool(HumanoidParameters.Aim).AddBool(HumanoidParameters.Crouch).AddBool(HumanoidParameters.OnAir)
            .AddFloat(HumanoidParameters.MoveAmount).AddFloat(HumanoidParameters.Horizontal).AddFloat(HumanoidParameters.Vertical).AddFloat(HumanoidParameters.AirTime)
            .AddTrigger(HumanoidParameters.OnPlayerDie).AddTrigger(HumanoidParameters.JumpAttack).AddTrigger(HumanoidParameters.StandAttack).AddTrigger(HumanoidParameters.RotateKick);
        foreach (var (name, kind) in HumanoidParameters.Vocabulary)
        {
            if (kind == ParameterKind.Bool) c.AddBool(name);
            else if (kind == ParameterKind.Int) c.AddInt(name);
            else if (kind == ParameterKind.Float) c.AddFloat(name, name == "scaling" ? 1f : 0f);
            else c.AddTrigger(name);
        }

        var layer = c.BaseLayer;
        const string Move = HumanoidParameters.MoveAmount, V = HumanoidParameters.Vertical, Hz = HumanoidParameters.Horizontal;
        // Each locomotion state with the condition sets (any one of them) that call for it, most urgent first.
        var table = new (string state, AnimationClip clip, (string p, ConditionMode m, float v)[][] when)[]
        {
            (HumanoidStates.InAir, clips[H.InAir], [[(HumanoidParameters.OnAir, ConditionMode.If, 0)]]),
            (HumanoidStates.CrouchWalk, clips[H.CrouchWalk], [[(HumanoidParameters.Crouch, ConditionMode.If, 0), (Move, ConditionMode.Greater, 0.1f)]]),
            (HumanoidStates.CrouchIdle, clips[H.CrouchIdle], [[(HumanoidParameters.Crouch, ConditionMode.If, 0), (Move, ConditionMode.Less, 0.1f)]]),
            (HumanoidStates.Run, clips[H.Run], [[(HumanoidParameters.Sprint, ConditionMode.If, 0), (HumanoidParameters.Aim, ConditionMode.IfNot, 0), (Move, ConditionMode.Greater, 0.1f)]]),
            (HumanoidStates.StrafeLeft, clips[H.StrafeLeft], [[(HumanoidParameters.Aim, ConditionMode.If, 0), (Move, ConditionMode.Greater, 0.1f), (Hz, ConditionMode.Less, -0.3f), (V, ConditionMode.Less, 0.3f), (V, ConditionMode.Greater, -0.3f)]]),
            (HumanoidStates.StrafeRight, clips[H.StrafeRight], [[(HumanoidParameters.Aim, ConditionMode.If, 0), (Move, ConditionMode.Greater, 0.1f), (Hz, ConditionMode.Greater, 0.3f), (V, ConditionMode.Less, 0.3f), (V, ConditionMode.Greater, -0.3f)]]),
            (HumanoidStates.WalkBack, clips[H.WalkBack], [[(HumanoidParameters.Aim, ConditionMode.If, 0), (Move, ConditionMode.Greater, 0.1f), (V, ConditionMode.Less, -0.3f)]]),
            (HumanoidStates.Walk, clips[H.Walk],
            [
                [(HumanoidParameters.Aim, ConditionMode.IfNot, 0), (HumanoidParameters.Sprint, ConditionMode.IfNot, 0), (HumanoidParameters.Crouch, ConditionMode.IfNot, 0), (Move, ConditionMode.Greater, 0.1f)],
                [(HumanoidParameters.Aim, ConditionMode.If, 0), (HumanoidParameters.Crouch, ConditionMode.IfNot, 0), (Move, ConditionMode.Greater, 0.1f), (V, ConditionMode.Greater, 0.3f)],
            ]),
            (HumanoidStates.Idle, clips[H.Idle], [[(HumanoidParameters.OnAir, ConditionMode.IfNot, 0), (HumanoidParameters.Crouch, ConditionMode.IfNot, 0), (Move, ConditionMode.Less, 0.1f)]]),
        };
        layer.AddState(HumanoidStates.Idle, clips[H.Idle]);
        foreach (var row in table)
            if (row.state != HumanoidStates.Idle) layer.AddState(row.state, row.clip);
        // Every state can hand over to any other whose conditions hold; input that matches none of them
        // (a diagonal while aiming) keeps the current gait.
        foreach (var from in table)
            foreach (var to in table)
            {
                if (from.state == to.state) continue;
                foreach (var set in to.when)
                {
                    var tr = layer.FindState(from.state)!.AddTransition(to.state).Over(from.state == HumanoidStates.InAir || to.state == HumanoidStates.InAir ? 0.15f : 0.25f);
                    if (from.state == HumanoidStates.Run && to.state == HumanoidStates.Walk) tr.Over(0.35f);
                    foreach (var (p, m, v) in set) tr.When(p, m, v);
                }
            }
        layer.DefaultState = HumanoidStates.Idle;
        layer.AddState(HumanoidStates.Death, clips[H.Death]);
        layer.AddAnyStateTransition(HumanoidStates.Death).When(HumanoidParameters.OnPlayerDie).Over(0.2f);
        var sw = layer.AddState(HumanoidStates.Switch, clips[H.Switch]);
        sw.AddTransition(HumanoidStates.Idle).AfterExitTime(1f).Over(0.2f);
        foreach (var (trigger, state, clip) in new[]
                 {
                     (HumanoidParameters.JumpAttack, HumanoidStates.JumpAttack, H.JumpAttack), (HumanoidParameters.StandAttack, HumanoidStates.StandAttack, H.StandAttack),
                     (HumanoidParameters.RotateKick, HumanoidStates.RotateKick, H.RotateKick),
                 })
        {
            layer.AddState(state, clips[clip]).AddTransition(HumanoidStates.Idle).AfterExitTime(1f).Over(0.2f);
            foreach (var row in table) layer.FindState(row.state)!.AddTransition(state).When(trigger).Over(0.1f);
        }

        var upper = c.AddLayer(HumanoidStates.UpperBodyLayer);
        foreach (var b in new[]
                 {
                     HumanoidBones.Spine, HumanoidBones.Chest, HumanoidBones.Neck, HumanoidBones.Head, HumanoidBones.LeftShoulder, HumanoidBones.LeftUpperArm,
                     HumanoidBones.LeftLowerArm, HumanoidBones.LeftHand, HumanoidBones.RightShoulder, HumanoidBones.RightUpperArm, HumanoidBones.RightLowerArm,
                     HumanoidBones.RightHand,
                 })
            upper.BoneMask.Add(b);
        upper.IKPass = true;
        var relaxed = upper.AddState(HumanoidStates.Relaxed);
        var aim = upper.AddState(HumanoidStates.Aim, clips[H.Aim]);
        relaxed.AddTransition(HumanoidStates.Aim).When(HumanoidParameters.Aim).Over(0.2f);
        aim.AddTransition(HumanoidStates.Relaxed).WhenNot(HumanoidParameters.Aim).Over(0.25f);
        return c;
    }
}
