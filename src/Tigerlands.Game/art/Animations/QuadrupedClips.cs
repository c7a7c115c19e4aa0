using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.Motion;
using static Tigerlands.Game.Art.QuadrupedBones;

namespace Tigerlands.Game.Art;

/// <summary>How a species moves: gait timing, crouch and reach, spine flex, carriage of head and tail, kind of attack.</summary>
public sealed record QuadrupedStyle
{
    /// <summary>Natural length of one walking and one galloping pass (the controllers speed them up or slow them to the ground speed).</summary>
    public float WalkPeriod { get; init; } = 0.41f;
    public float RunPeriod { get; init; } = 0.38f;
    /// <summary>Length of the creep, a slow stalk played once.</summary>
    public float CreepPeriod { get; init; } = 1.76f;
    /// <summary>Fraction of a pass each foot bears weight: above a half in the walk, well under in the gallop (its flights).</summary>
    public float WalkDuty { get; init; } = 0.56f;
    public float RunDuty { get; init; } = 0.26f;
    /// <summary>How far the body sinks, in leg lengths: a lower body lets a planted leg sweep further.</summary>
    public float WalkCrouch { get; init; } = 0.16f;
    public float RunCrouch { get; init; } = 0.2f;
    /// <summary>Largest stance sweep of a foot in leg lengths (the reach of the legs limits it further).</summary>
    public float WalkSpan { get; init; } = 1.0f;
    public float RunSpan { get; init; } = 1.3f;
    public float WalkLift { get; init; } = 0.18f;
    public float RunLift { get; init; } = 0.34f;
    /// <summary>Degrees of back flex in the gallop (cats fold and stretch a lot, horses little).</summary>
    public float SpineFlex { get; init; } = 18f;
    public float TailSway { get; init; } = 14f;
    /// <summary>Extra tail pitch at rest (negative carries it higher).</summary>
    public float TailCarry { get; init; }
    /// <summary>Bites and paws (predators) or butts and kicks (grazers).</summary>
    public bool Predator { get; init; } = true;
    /// <summary>Neck pitch that brings the mouth to the ground for eating.</summary>
    public float EatNeck { get; init; } = -45f;
    /// <summary>How far the forehand sinks (in leg lengths) to bring the mouth down; grazers splay and bend.</summary>
    public float EatDrop { get; init; } = 0.12f;
    /// <summary>
    /// Neck pitch and sink of the body (in leg lengths) at the strike of a bite: a big cat strikes down at
    /// the neck and back of prey that stands lower than its own head.
    /// </summary>
    public float BiteNeck { get; init; } = -34f;
    public float BiteDrop { get; init; } = 0.14f;

    public static QuadrupedStyle For(string species) => species switch
    {
        // a wolf bites up at bigger animals: its head barely dips
        "Wolf" => new()
        {
            WalkPeriod = 0.49f, RunPeriod = 0.41f, CreepPeriod = 1.52f, WalkCrouch = 0.1f, RunCrouch = 0.18f, SpineFlex = 13, TailSway = 8, TailCarry = -5,
            BiteNeck = -12, BiteDrop = 0.05f,
        },
        "Horse" => new()
        {
            WalkPeriod = 0.9f, RunPeriod = 0.57f, CreepPeriod = 1.92f, WalkDuty = 0.6f, RunDuty = 0.3f, WalkCrouch = 0.09f, RunCrouch = 0.15f, WalkSpan = 0.7f, RunSpan = 1.1f,
            WalkLift = 0.14f, RunLift = 0.3f, SpineFlex = 4f, TailSway = 5, Predator = false, EatNeck = -75, EatDrop = 0.22f,
        },
        "Deer" or "Stag" => new()
        {
            WalkPeriod = 0.63f, RunPeriod = 0.48f, CreepPeriod = 1.6f, WalkDuty = 0.6f, RunDuty = 0.27f, WalkCrouch = 0.09f, RunCrouch = 0.17f, WalkSpan = 0.7f,
            SpineFlex = 9, TailSway = 4, TailCarry = -10, Predator = false, EatNeck = -88, EatDrop = 0.25f,
        },
        "Boar" => new()
        {
            WalkPeriod = 0.41f, RunPeriod = 0.31f, CreepPeriod = 1.2f, WalkDuty = 0.58f, RunDuty = 0.3f, WalkCrouch = 0.1f, RunCrouch = 0.16f, WalkSpan = 0.8f, RunSpan = 1.1f, RunLift = 0.26f,
            SpineFlex = 5, TailSway = 20, Predator = false, EatNeck = -30,
        },
        // the long tail is carried clear of the ground
        "Dragon" => new() { TailCarry = -10 },
        "Cub" => new() { WalkPeriod = 0.39f, RunPeriod = 0.31f, CreepPeriod = 1.12f, SpineFlex = 18, TailSway = 18, TailCarry = -15 },
        _ => new(),
    };
}

/// <summary>Clip names shared by every four-legged species (each species' clip is named "Species.Name").</summary>
public static class QuadrupedClipNames
{
    public const string Idle = "Idle", LookAround = "LookAround", Lie = "Lie", Yawn = "Yawn", Walk = "Walk", Run = "Run", Creep = "Creep";
    public const string Jump = "Jump", InAir = "InAir", Bite = "Bite", Paw = "Paw", Eat = "Eat", Hit = "Hit", Die = "Die";
    public const string Pounce = "Pounce", DoubleSwipe = "DoubleSwipe", HindKick = "HindKick", Leap = "Leap", EnemyAttack = "EnemyAttack";
    public const string Family1 = "Family1", Family2 = "Family2", Family3 = "Family3", WingFlap = "WingFlap";
}

/// <summary>
/// The procedural clips of one four-legged species: locomotion with the right leg phases (a lateral
/// sequence walk, a gallop with back flex), idles, attacks with their hit-box events, and the rest.
/// Legs reach their feet by IK, so planted feet stay planted while the body moves.
/// </summary>
public sealed class QuadrupedClips
{
    // leg order: front left, front right, hind left, hind right
    static readonly float[] WalkPhase = [0.25f, 0.75f, 0f, 0.5f];
    // Rotary gallop: both hind feet, a flight with the body stretched, both front feet, a flight gathered up.
    static readonly float[] GallopPhase = [0.53f, 0.45f, 0f, 0.08f];

    readonly Dictionary<string, AnimationClip> clips = [];
    readonly Dictionary<string, float> strides = [];

    /// <summary>
    /// Where the feet of one gait go: every foot sweeps the same span in its stance (so every foot covers the
    /// same stride), each around the spot under its own shoulder or hip, at a crouch that lets it reach.
    /// </summary>
    sealed record Gait(float Duty, float Span, float Crouch, float Lift, float[] Centre)
    {
        /// <summary>Ground covered in one pass: the span a planted foot sweeps, over the fraction of the pass it is down.</summary>
        public float Stride => Span / Duty;
    }

    readonly Gait walk, run, creep;

    public QuadrupedClips(QuadrupedFrame frame, QuadrupedStyle style)
    {
        Frame = frame;
        Style = style;
        L = frame.LegLength;
        walk = MakeGait(style.WalkDuty, style.WalkCrouch, style.WalkSpan, style.WalkLift);
        run = MakeGait(style.RunDuty, style.RunCrouch, style.RunSpan, style.RunLift);
        creep = MakeGait(0.72f, 0.3f, style.WalkSpan, style.WalkLift * 0.7f);
        MakeAll();
    }

    public QuadrupedFrame Frame { get; }
    public QuadrupedStyle Style { get; }
    public string Species => Frame.Species;
    public IReadOnlyDictionary<string, AnimationClip> All => clips;

    /// <summary>The clip of a name from <see cref="QuadrupedClipNames"/>.</summary>
    public AnimationClip this[string name] => clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"{Species} has no clip '{name}'");

    readonly float L;

    /// <summary>Ground one pass of a locomotion clip covers with its planted feet staying put (0 for clips that stand).</summary>
    public float Stride(string name) => strides.GetValueOrDefault(name);

    /// <summary>The speed the body must move at for a locomotion clip played at its own pace to leave no foot sliding.</summary>
    public float GroundSpeed(string name) => strides.TryGetValue(name, out var d) ? d / this[name].Length : 0;

    Gait MakeGait(float duty, float crouch, float maxSpan, float lift)
    {
        // A planted leg reaches the ground only so far ahead of and behind its shoulder before it is straight;
        // stopping a little short of full stretch keeps the solver's easing-off from lifting the foot.
        var centre = new float[4];
        float half = maxSpan * L * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var rest = Frame.RestPaw(i);
            var attach = (i < 2 ? Frame.Hips + Frame.Spine + Frame.Chest : Frame.Hips) + Frame.Attach[i];
            float reach = 0.97f * (Frame.Knee[i].Length() + Frame.Ankle[i].Length());
            float h = attach.Y - rest.Y - crouch * L;
            centre[i] = Math.Clamp(rest.Z - attach.Z, -0.15f * L, 0.15f * L);
            float ahead = MathF.Sqrt(MathF.Max(0, reach * reach - h * h)) - MathF.Abs(rest.Z - attach.Z - centre[i]);
            half = MathF.Min(half, ahead);
        }
        return new Gait(duty, MathF.Max(0.1f * L, 2 * half), crouch * L, lift * L, centre);
    }

    /// <summary>The pose function a clip was sampled from (for previews and checks).</summary>
    public Func<float, QuadrupedPose> PoseOf(string name) => poses[name];

    readonly Dictionary<string, Func<float, QuadrupedPose>> poses = [];

    void MakeAll()
    {
        var s = Style;
        Add(QuadrupedClipNames.Idle, 3f, true, 16, Idle);
        Add(QuadrupedClipNames.LookAround, 4f, false, 32, LookAround);
        Add(QuadrupedClipNames.Lie, 8f, false, 48, Lie);
        Add(QuadrupedClipNames.Yawn, 2.6f, false, 32, Yawn);
        Add(QuadrupedClipNames.Walk, s.WalkPeriod, true, 40, Walk);
        Add(QuadrupedClipNames.Run, s.RunPeriod, true, 40, Run);
        Add(QuadrupedClipNames.Creep, s.CreepPeriod, true, 40, Creep);
        strides[QuadrupedClipNames.Walk] = walk.Stride;
        strides[QuadrupedClipNames.Run] = run.Stride;
        strides[QuadrupedClipNames.Creep] = creep.Stride;
        Add(QuadrupedClipNames.Jump, 1.2f, false, 36, Jump);
        Add(QuadrupedClipNames.InAir, 0.8f, true, 16, InAir);
        Add(QuadrupedClipNames.Eat, 3.2f, false, 48, Eat);
        Add(QuadrupedClipNames.Hit, 0.6f, false, 16, Hit);
        Add(QuadrupedClipNames.Die, 2.0f, false, 32, Die);
        Add(QuadrupedClipNames.Family1, 3.0f, false, 40, Nuzzle, b => b.Event(0.6f, "Mom_tex1"));
        Add(QuadrupedClipNames.Family2, 2.4f, false, 40, Play, b => b.Event(0.7f, "Mom_tex2"));
        Add(QuadrupedClipNames.Family3, 4.0f, false, 40, Lick, b => b.Event(0.75f, "Mom_tex3"));
        if (s.Predator)
        {
            // The head and leg hit boxes open at the strike (the animal controller closes them after its own
            // window); the leg colliders of the health follow the paw down and up.
            Add(QuadrupedClipNames.Bite, 1.0f, false, 32, Bite, b => b.Event(0.36f, "ColliderEnable", "Head"));
            Add(QuadrupedClipNames.Paw, 1.0f, false, 32, Paw, b => b
                .Event(0.3f, "FrontAttack", 1f).Event(0.38f, "ColliderEnable", "Leg").Event(0.62f, "FrontAttack", 0f));
            Add(QuadrupedClipNames.Pounce, 1.4f, false, 40, Pounce, b => b
                .Event(0.3f, "FrontAttack", 1f).Event(0.42f, "ColliderEnable", "Both").Event(0.72f, "FrontAttack", 0f));
            Add(QuadrupedClipNames.DoubleSwipe, 1.4f, false, 48, DoubleSwipe, b => b
                .Event(0.18f, "FrontAttack", 1f).Event(0.24f, "ColliderEnable", "Leg").Event(0.78f, "FrontAttack", 0f));
            Add(QuadrupedClipNames.Leap, 1.2f, false, 36, Pounce, b => b.Event(0.42f, "ColliderEnable", "Both"));
        }
        else
        {
            Add(QuadrupedClipNames.Bite, 1.0f, false, 32, Butt, b => b.Event(0.4f, "ColliderEnable", "Head"));
            Add(QuadrupedClipNames.Paw, 1.0f, false, 32, Rear, b => b
                .Event(0.35f, "FrontAttack", 1f).Event(0.45f, "ColliderEnable", "Leg").Event(0.7f, "FrontAttack", 0f));
        }
        Add(QuadrupedClipNames.HindKick, 1.2f, false, 40, HindKick, b => b
            .Event(0.3f, "BackAttack", 1f).Event(0.38f, "ColliderEnable", "Both").Event(0.62f, "BackAttack", 0f));
        // The enemy's attack loops while it is in reach: one strike (and one hit-box opening) per pass.
        Add(QuadrupedClipNames.EnemyAttack, 1.1f, true, 32, s.Predator ? t => Bite(t) : t => Butt(t), b => b.Event(0.38f, "ColliderEnable", "Head"));
        if (Frame.Wings) Add(QuadrupedClipNames.WingFlap, 0.9f, true, 24, WingBeat);
    }

    void Add(string name, float length, bool loop, int samples, Func<float, QuadrupedPose> pose, Action<ClipBuilder>? events = null)
    {
        poses[name] = pose;
        var b = new ClipBuilder($"{Species}.{name}", length).Looping(loop).WithSamples(samples);
        var cache = new Dictionary<float, (QuadrupedPose pose, (float, float, float)[] legs)>();
        (QuadrupedPose pose, (float, float, float)[] legs) At(float t)
        {
            if (cache.TryGetValue(t, out var v)) return v;
            var p = pose(t);
            var legs = new (float, float, float)[4];
            for (int i = 0; i < 4; i++) legs[i] = Frame.SolveLeg(p, i);
            return cache[t] = (p, legs);
        }
        b.Move(Hips, t => { var p = At(t).pose; return new Vector3(0, p.BobY, -p.ShiftZ); });
        b.Rotate(Hips, t => { var p = At(t).pose; return new Vector3(p.HipsPitch, p.HipsYaw, p.HipsRoll); });
        b.Rotate(Spine, t => { var p = At(t).pose; return new Vector3(p.SpinePitch, p.SpineYaw, p.SpineRoll); });
        b.Rotate(Chest, t => { var p = At(t).pose; return new Vector3(p.ChestPitch, p.ChestYaw, p.ChestRoll); });
        b.Rotate(Neck, t => { var p = At(t).pose; return new Vector3(p.NeckPitch, p.NeckYaw, 0); });
        b.Rotate(Head, t => { var p = At(t).pose; return new Vector3(p.HeadPitch, p.HeadYaw, p.HeadRoll); });
        b.Rotate(Jaw, t => new Vector3(At(t).pose.Jaw, 0, 0));
        for (int i = 0; i < Tail.Length; i++)
        {
            int k = i;
            b.Rotate(Tail[i], t => { var p = At(t).pose; return new Vector3(p.TailPitch[k], p.TailYaw[k], 0); });
        }
        for (int i = 0; i < 4; i++)
        {
            int k = i;
            b.Rotate(Legs[i][0], t => new Vector3(At(t).legs[k].Item1, 0, At(t).pose.Legs[k].Roll));
            b.Rotate(Legs[i][1], t => new Vector3(At(t).legs[k].Item2, 0, 0));
            b.Rotate(Legs[i][2], t => new Vector3(At(t).legs[k].Item3, 0, 0));
        }
        if (Frame.Wings)
        {
            b.Rotate(LeftWing, t => { var p = At(t).pose; return new Vector3(0, 60 * p.WingFold, -p.Wing - 25 * p.WingFold); });
            b.Rotate(RightWing, t => { var p = At(t).pose; return new Vector3(0, -60 * p.WingFold, p.Wing + 25 * p.WingFold); });
            b.Rotate(LeftWingTip, t => { var p = At(t).pose; return new Vector3(0, 70 * p.WingFold, -p.Wing * 0.6f + 40 * p.WingFold); });
            b.Rotate(RightWingTip, t => { var p = At(t).pose; return new Vector3(0, -70 * p.WingFold, p.Wing * 0.6f - 40 * p.WingFold); });
        }
        events?.Invoke(b);
        clips[name] = b.Build();
    }

    // ---- building blocks ----

    /// <summary>A standing pose: feet planted, wings folded, tail carried.</summary>
    QuadrupedPose Stand()
    {
        var p = new QuadrupedPose { WingFold = 1 };
        for (int i = 0; i < 4; i++) p.TailPitch[i] = Style.TailCarry * (i == 0 ? 1 : 0.3f);
        return p;
    }

    /// <summary>
    /// A foot of a gait at its own phase. In the stance it sweeps back at an even pace (the ground's, as the body
    /// moves over it); in the swing it comes forward along a curve that leaves and meets the ground still
    /// drawing back, as a foot does that matches the ground's speed, so it neither scuffs nor stamps.
    /// </summary>
    static LegPose Step(float phase, Gait g, int leg, float flex, float match = 0.45f)
    {
        phase = Frac(phase);
        float c = g.Centre[leg], span = g.Span, duty = g.Duty;
        if (phase < duty) return new LegPose { Forward = c + span * (0.5f - phase / duty) };
        float w = (phase - duty) / (1 - duty);
        // Hermite from the back of the sweep to its front, both ends sloped a part of the stance's pace.
        float m = -match * span / duty * (1 - duty);
        float w2 = w * w, w3 = w2 * w;
        float forward = -0.5f * span * (2 * w3 - 3 * w2 + 1) + m * (w3 - 2 * w2 + w) + 0.5f * span * (-2 * w3 + 3 * w2) + m * (w3 - w2);
        // Up quickly off the ground, down gently onto it.
        float up = MathF.Sin(MathF.PI * MathF.Pow(w, 0.8f));
        return new LegPose
        {
            Forward = c + forward,
            Lift = g.Lift * up,
            PawPitch = -flex * MathF.Sin(MathF.PI * MathF.Min(1, w * 1.3f)),
        };
    }

    /// <summary>How far a foot is off the ground, 0 (on it) to 1 (a tenth of a leg above), to fade in tucks smoothly.</summary>
    float Off(float clear) => Math.Clamp(clear / (0.1f * L), 0, 1);

    /// <summary>Tail swing as a wave travelling to the tip.</summary>
    void TailWave(QuadrupedPose p, float t, float cycles, float yaw, float pitch, float lag = 0.12f)
    {
        for (int i = 0; i < 4; i++)
        {
            float w = 0.5f + 0.35f * i;
            p.TailYaw[i] += yaw * w * Wave(t, cycles, -lag * i);
            p.TailPitch[i] += pitch * w * Wave(t, cycles, 0.25f - lag * i);
        }
    }

    /// <summary>Slow breathing: the chest rises and falls a little.</summary>
    static void Breathe(QuadrupedPose p, float t, float cycles, float depth = 1)
    {
        p.SpinePitch += 0.8f * depth * Wave(t, cycles);
        p.ChestPitch -= 0.6f * depth * Wave(t, cycles);
        p.NeckPitch += 0.6f * depth * Wave(t, cycles, 0.1f);
    }

    // ---- locomotion ----

    QuadrupedPose Idle(float t)
    {
        var p = Stand();
        Breathe(p, t, 1);
        p.HeadYaw = 4 * Wave(t, 1, 0.3f);
        p.BobY = -0.004f * L * (1 + Wave(t, 1));
        TailWave(p, t, 1, Style.TailSway * 0.6f, 3);
        return p;
    }

    QuadrupedPose Walk(float t)
    {
        var s = Style;
        var p = Stand();
        for (int i = 0; i < 4; i++) p.Legs[i] = Step(t - WalkPhase[i], walk, i, 45);
        // Low and long-striding: the body dips twice per pass (as each pair of legs passes under it) and sways with the steps.
        p.BobY = -walk.Crouch - 0.02f * L * (0.5f + 0.5f * Wave(t, 2, 0.25f));
        p.HipsRoll = 3f * Wave(t, 1, 0);
        p.ChestRoll = -4f * Wave(t, 1, 0.25f);
        p.SpineYaw = 3.5f * Wave(t, 1, 0.1f);
        p.ChestYaw = -2.5f * Wave(t, 1, 0.1f);
        p.HipsPitch = 1.2f * Wave(t, 2, 0);
        // The head rides level: the neck takes up the crouch and the bob.
        p.NeckPitch = -4 + 3 * Wave(t, 2, 0.1f);
        p.HeadPitch = 6 - 3 * Wave(t, 2, 0.1f);
        p.HeadYaw = -2f * Wave(t, 1, 0.15f);
        TailWave(p, t, 1, s.TailSway, 4);
        return p;
    }

    QuadrupedPose Run(float t)
    {
        var s = Style;
        var p = Stand();
        for (int i = 0; i < 4; i++)
        {
            float phase = Frac(t - GallopPhase[i]);
            var leg = Step(phase, run, i, i < 2 ? 80 : 40, 0.5f);
            if (phase > run.Duty)
            {
                // Long reach in the swing: a front leg stretches far ahead before it strikes the ground, a hind leg
                // trails out behind after its push-off before it folds and swings under the belly.
                float w = (phase - run.Duty) / (1 - run.Duty);
                leg.Forward += i < 2 ? 0.32f * L * Bump(w, 0.3f, 0.75f, 1f) : -0.26f * L * Bump(w, 0f, 0.25f, 0.6f);
                // The front paw folds up under the wrist as it comes forward; the hind foot swings low and fast.
                leg.Lift *= i < 2 ? 1f + 0.3f * Bump(w, 0f, 0.3f, 0.7f) : 0.85f;
            }
            p.Legs[i] = leg;
        }
        // The back gathers up as the hind feet swing forward under the belly (t near 0.92) and stretches out in
        // the flight after they push off (near 0.42), when the front feet reach far ahead.
        float flex = MathF.Cos(Tau * (t - 0.92f));
        // The body pitches nose up over the hind feet and nose down over the front ones.
        float rock = MathF.Sin(Tau * (t - 0.06f));
        p.HipsPitch = s.SpineFlex * flex + 5 * rock;
        p.SpinePitch = -s.SpineFlex * 0.9f * flex;
        p.ChestPitch = -s.SpineFlex * 0.6f * flex;
        // Lowest in the middle of each pair's stance, highest in the flights.
        float dip = 0.5f + 0.5f * MathF.Cos(2 * Tau * (t - 0.17f));
        // Off the ground in the two flights: a short one stretched out after the hind push-off, a longer one gathered.
        float hindOff = GallopPhase[3] + run.Duty, frontOff = GallopPhase[0] + run.Duty;
        float flight = Bump(t, hindOff, (hindOff + GallopPhase[1]) * 0.5f, GallopPhase[1]) + Bump(t, frontOff, (frontOff + 1) * 0.5f, 1);
        p.BobY = -run.Crouch - 0.06f * L * dip + 0.07f * L * flight;
        p.ShiftZ = 0.03f * L * Wave(t, 1, 0.1f);
        // The head stays steady while the body rocks under it.
        p.NeckPitch = -6 - 3 * rock + s.SpineFlex * 0.5f * flex;
        p.HeadPitch = 8 + 2 * rock - s.SpineFlex * 0.3f * flex;
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -12 + 8 * (0.4f + 0.3f * i) * Wave(t, 1, 0.1f * i);
        TailWave(p, t, 1, s.TailSway * 0.3f, 0);
        return p;
    }

    QuadrupedPose Creep(float t)
    {
        var p = Stand();
        for (int i = 0; i < 4; i++) p.Legs[i] = Step(t - WalkPhase[i], creep, i, 30, 0.3f);
        // Low and level, head down and forward, tail low with a twitching tip.
        p.BobY = -creep.Crouch - 0.01f * L * Wave(t, 2, 0.25f);
        p.HipsPitch = -2;
        p.ChestPitch = 1;
        p.NeckPitch = -14 + 1.5f * Wave(t, 2);
        p.HeadPitch = 12;
        p.SpineYaw = 2 * Wave(t, 1, 0.1f);
        p.ChestYaw = -2 * Wave(t, 1, 0.1f);
        for (int i = 0; i < 4; i++) p.TailPitch[i] += i == 0 ? -2 : -4;
        p.TailYaw[3] += 18 * Wave(t, 2);
        p.TailYaw[2] += 6 * Wave(t, 2, -0.1f);
        return p;
    }

    // ---- idle variants ----

    QuadrupedPose LookAround(float t)
    {
        var p = Idle(Frac(t * 4f / 3f));
        float look = 45 * Hold(t, 0.08f, 0.25f, 0.4f, 0.5f) - 45 * Hold(t, 0.5f, 0.62f, 0.8f, 0.92f);
        p.NeckYaw += look * 0.55f;
        p.HeadYaw += look * 0.45f;
        p.HeadRoll += look * 0.12f;
        p.NeckPitch += 6 * Hold(t, 0.08f, 0.25f, 0.8f, 0.92f);
        p.ChestYaw += look * 0.15f;
        return p;
    }

    QuadrupedPose Lie(float t)
    {
        var p = Stand();
        float down = Hold(t, 0f, 0.12f, 0.88f, 1f);
        // Hind end settles first on the way down, front end first on the way up.
        float hind = Hold(t, 0f, 0.09f, 0.91f, 1f), front = Hold(t, 0.02f, 0.12f, 0.88f, 0.98f);
        // down onto the belly and the forearms, which keep their thickness above the ground
        float drop = Frame.Hips.Y - Frame.PawHeight * 0.5f - L * 0.33f - Frame.SideRest * 0.35f;
        p.BobY = -drop * hind;
        p.HipsPitch = -(drop * (front - hind)) / MathF.Max(0.1f, Frame.Chest.Length() + Frame.Spine.Length()) * 57f;
        p.Legs[0] = new LegPose { Forward = L * 0.95f * front, PawPitch = 10 * front };
        p.Legs[1] = new LegPose { Forward = L * 0.9f * front, PawPitch = 10 * front };
        p.Legs[2] = new LegPose { Forward = L * 0.55f * hind, Lift = 0.05f * L * hind };
        p.Legs[3] = new LegPose { Forward = L * 0.5f * hind, Lift = 0.05f * L * hind };
        Breathe(p, t, 4, 1 + down);
        p.NeckPitch += 6 * down;
        p.HeadPitch += -4 * down;
        p.HeadYaw = 12 * down * Hold(t, 0.4f, 0.5f, 0.6f, 0.7f);
        for (int i = 0; i < 4; i++) p.TailYaw[i] += 25 * down * (0.3f + 0.2f * i);
        p.TailYaw[3] += 12 * down * Wave(t, 5);
        // The tail lies along the ground beside the body: its root keeps level however the hips tip, and it curls
        // up off the ground rather than into it.
        p.TailPitch[0] -= p.HipsPitch + 28 * hind;
        for (int i = 1; i < 4; i++) p.TailPitch[i] -= 6 * down;
        return p;
    }

    QuadrupedPose Yawn(float t)
    {
        var p = Idle(Frac(t * 2.6f / 3f * 1.0f));
        float open = Hold(t, 0.2f, 0.4f, 0.62f, 0.8f);
        p.Jaw -= 38 * open;
        p.NeckPitch += 14 * Hold(t, 0.1f, 0.35f, 0.7f, 0.9f);
        p.HeadPitch += 16 * open;
        p.HeadRoll += 4 * open;
        p.ChestPitch += 2 * open;
        p.BobY -= 0.02f * L * open;
        return p;
    }

    // ---- actions ----

    QuadrupedPose Jump(float t)
    {
        var p = Stand();
        // Crouch, push up, fly, absorb the landing, stand.
        float crouch = Ramp(t, 0.02f, 0.22f) * (1 - Ramp(t, 0.24f, 0.4f));
        float flight = MathF.Sin(MathF.PI * Math.Clamp((t - 0.36f) / 0.38f, 0, 1));
        float land = Ramp(t, 0.72f, 0.8f) * (1 - Ramp(t, 0.82f, 1f));
        p.BobY = -0.28f * L * Ramp(t, 0.02f, 0.22f) + 0.38f * L * Ramp(t, 0.24f, 0.4f) + 0.5f * L * flight
            - 0.3f * L * Ramp(t, 0.72f, 0.8f) + 0.2f * L * Ramp(t, 0.82f, 1f);
        float air = Ramp(t, 0.36f, 0.46f) * (1 - Ramp(t, 0.64f, 0.74f));
        p.HipsPitch = -6 * crouch + 8 * Bump(t, 0.3f, 0.42f, 0.55f) - 8 * Bump(t, 0.5f, 0.64f, 0.78f);
        p.NeckPitch = -10 * crouch + 6 * air - 6 * land;
        p.HeadPitch = 6 * crouch;
        // The feet leave the ground once the legs are stretched, and fold with the body in the air:
        // fronts reach forward and tuck, hinds trail and then swing under for the landing.
        float clear = MathF.Max(0, p.BobY - 0.05f * L);
        float front = Ramp(t, 0.38f, 0.5f) * (1 - Ramp(t, 0.62f, 0.72f));
        float hind = Ramp(t, 0.38f, 0.48f) * (1 - Ramp(t, 0.6f, 0.72f));
        for (int i = 0; i < 2; i++) p.Legs[i] = new LegPose { Forward = 0.4f * L * front, Lift = clear + 0.3f * L * front * Off(clear), PawPitch = -40 * front };
        for (int i = 2; i < 4; i++) p.Legs[i] = new LegPose { Forward = -0.4f * L * hind, Lift = clear + 0.2f * L * hind * Off(clear), PawPitch = 30 * hind };
        // the tail streams out in the air and rises clear of the ground as the body sinks into the landing
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -14 * air - 6 * land - 8 * crouch;
        return p;
    }

    QuadrupedPose InAir(float t)
    {
        var p = Stand();
        p.BobY = 0.02f * L * Wave(t);
        // Forelegs folded at the elbow and wrist, hind legs trailing.
        for (int i = 0; i < 2; i++) p.Legs[i] = new LegPose { Direct = true, Upper = -15 + 4 * Wave(t), Lower = 55, Paw = -60 };
        for (int i = 2; i < 4; i++) p.Legs[i] = new LegPose { Direct = true, Upper = -30 + 4 * Wave(t, 1, 0.5f), Lower = 12, Paw = 30 };
        p.NeckPitch = 6;
        TailWave(p, t, 1, 6, 6);
        return p;
    }

    QuadrupedPose Bite(float t)
    {
        var p = Stand();
        float wind = Hold(t, 0, 0.25f, 0.3f, 0.38f), lunge = Hold(t, 0.3f, 0.42f, 0.55f, 0.85f);
        p.ShiftZ = -0.12f * L * wind + 0.32f * L * lunge;
        p.BobY = -0.08f * L * wind - Style.BiteDrop * L * lunge;
        p.HipsPitch = -3 * wind;
        p.NeckPitch = 8 * wind + Style.BiteNeck * lunge;
        p.HeadPitch = -6 * wind + 8 * lunge;
        p.Jaw = -34 * Hold(t, 0.22f, 0.34f, 0.42f, 0.48f) - 6 * Hold(t, 0.48f, 0.55f, 0.7f, 0.85f);
        p.Legs[0].Forward = 0.18f * L * lunge;
        p.Legs[1].Forward = 0.22f * L * lunge;
        p.Legs[0].Lift = 0.12f * L * Bump(t, 0.3f, 0.38f, 0.46f);
        p.Legs[1].Lift = 0.12f * L * Bump(t, 0.34f, 0.42f, 0.5f);
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -8 * wind + 4 * lunge;
        p.TailYaw[3] += 20 * lunge * Wave(t, 3);
        return p;
    }

    QuadrupedPose Paw(float t)
    {
        var p = Stand();
        float raise = Hold(t, 0.05f, 0.28f, 0.32f, 0.45f), strike = Hold(t, 0.32f, 0.44f, 0.55f, 0.8f);
        p.HipsPitch = 6 * raise + 2 * strike;
        p.BobY = -0.05f * L * raise - 0.03f * L * strike;
        p.ShiftZ = -0.06f * L * raise + 0.12f * L * strike;
        p.ChestRoll = -6 * raise + 5 * strike;
        // Front right lifts high and out, then rakes down and across.
        p.Legs[1] = new LegPose { Forward = 0.25f * L * raise + 0.6f * L * strike, Lift = 0.55f * L * raise + 0.1f * L * strike, PawPitch = 30 * raise - 20 * strike, Roll = 18 * raise - 14 * strike };
        p.NeckPitch = 4 * raise - 6 * strike;
        p.HeadYaw = 8 * raise - 10 * strike;
        p.Jaw = -14 * Hold(t, 0.2f, 0.35f, 0.5f, 0.7f);
        for (int i = 0; i < 4; i++) p.TailYaw[i] += 10 * (raise - strike) * (0.4f + 0.2f * i);
        return p;
    }

    QuadrupedPose Pounce(float t)
    {
        var p = Stand();
        float crouch = Ramp(t, 0.02f, 0.2f) * (1 - Ramp(t, 0.22f, 0.36f));
        float flight = MathF.Sin(MathF.PI * Math.Clamp((t - 0.32f) / 0.34f, 0, 1));
        float land = Ramp(t, 0.64f, 0.72f) * (1 - Ramp(t, 0.8f, 1f));
        float reach = Ramp(t, 0.3f, 0.42f) * (1 - Ramp(t, 0.6f, 0.72f));
        p.BobY = -0.3f * L * Ramp(t, 0.02f, 0.2f) + 0.36f * L * Ramp(t, 0.22f, 0.36f) + 0.4f * L * flight
            - 0.14f * L * Ramp(t, 0.64f, 0.78f) + 0.08f * L * Ramp(t, 0.8f, 1f);
        p.ShiftZ = 0.5f * L * Ramp(t, 0.26f, 0.66f) * (1 - Ramp(t, 0.82f, 1f));
        p.HipsPitch = -5 * crouch + 10 * reach - 8 * land;
        p.NeckPitch = -10 * crouch + 4 * reach - 10 * land;
        p.HeadPitch = 6 * crouch + 6 * land;
        p.Jaw = -32 * Hold(t, 0.3f, 0.42f, 0.62f, 0.7f) - 8 * land;
        // Forepaws reach out for the prey and come down ahead; the hind legs stretch behind, then tuck under.
        float clear = MathF.Max(0, p.BobY - 0.05f * L);
        float under = Ramp(t, 0.6f, 0.72f) * (1 - Ramp(t, 0.82f, 1f));
        for (int i = 0; i < 2; i++)
            p.Legs[i] = new LegPose { Forward = 0.6f * L * reach + 0.3f * L * land, Lift = clear + 0.25f * L * reach * Off(clear), PawPitch = 20 * reach };
        for (int i = 2; i < 4; i++)
            p.Legs[i] = new LegPose { Forward = -0.35f * L * reach + 0.4f * L * under, Lift = clear * 0.9f, PawPitch = 40 * reach };
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -12 * reach + 6 * land;
        return p;
    }

    QuadrupedPose DoubleSwipe(float t)
    {
        var p = Stand();
        float first = Hold(t, 0.05f, 0.2f, 0.32f, 0.45f), second = Hold(t, 0.42f, 0.56f, 0.66f, 0.82f);
        float rear = Hold(t, 0.02f, 0.15f, 0.78f, 0.95f);
        p.HipsPitch = 14 * rear;
        p.BobY = -0.08f * L * rear;
        p.ShiftZ = 0.15f * L * (first + second);
        p.ChestRoll = 7 * first - 7 * second;
        p.Legs[0] = new LegPose { Forward = 0.2f * L * rear + 0.45f * L * first, Lift = 0.35f * L * rear + 0.25f * L * Bump(t, 0.05f, 0.15f, 0.3f), PawPitch = 25 * rear, Roll = -16 * first };
        p.Legs[1] = new LegPose { Forward = 0.2f * L * rear + 0.45f * L * second, Lift = 0.35f * L * rear + 0.25f * L * Bump(t, 0.42f, 0.52f, 0.66f), PawPitch = 25 * rear, Roll = 16 * second };
        p.NeckPitch = 6 * rear;
        p.HeadYaw = 10 * first - 10 * second;
        p.Jaw = -20 * rear;
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -6 * rear;
        return p;
    }

    QuadrupedPose HindKick(float t)
    {
        var p = Stand();
        float load = Hold(t, 0, 0.2f, 0.24f, 0.32f), kick = Hold(t, 0.28f, 0.38f, 0.5f, 0.75f);
        // Weight onto the forelegs, head low, both hind legs thrown back.
        p.HipsPitch = 3 * load - 14 * kick;
        p.BobY = -0.08f * L * load + 0.1f * L * kick;
        p.ShiftZ = 0.08f * L * kick;
        p.NeckPitch = -8 * load - 14 * kick;
        p.HeadPitch = 8 * kick;
        for (int i = 2; i < 4; i++) p.Legs[i] = new LegPose { Forward = 0.1f * L * load - 0.75f * L * kick, Lift = 0.5f * L * kick, PawPitch = 50 * kick };
        p.Legs[0].Forward = p.Legs[1].Forward = 0.08f * L * kick;
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -18 * kick;
        return p;
    }

    QuadrupedPose Butt(float t)
    {
        var p = Stand();
        float lower = Hold(t, 0, 0.25f, 0.32f, 0.4f), thrust = Hold(t, 0.32f, 0.44f, 0.55f, 0.85f);
        p.ShiftZ = -0.1f * L * lower + 0.35f * L * thrust;
        p.BobY = -0.1f * L * (lower + thrust * 0.5f);
        p.NeckPitch = -28 * lower - 20 * thrust;
        p.HeadPitch = -14 * lower + 18 * thrust;
        p.HeadRoll = 8 * thrust * Wave(t, 2);
        p.Legs[0].Forward = 0.2f * L * thrust;
        p.Legs[1].Forward = 0.15f * L * thrust;
        p.Legs[0].Lift = 0.15f * L * Bump(t, 0.3f, 0.38f, 0.46f);
        p.Legs[1].Lift = 0.15f * L * Bump(t, 0.05f, 0.15f, 0.25f);
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -10 * thrust;
        return p;
    }

    QuadrupedPose Rear(float t)
    {
        var p = Stand();
        float rise = Hold(t, 0.05f, 0.3f, 0.4f, 0.55f), strike = Hold(t, 0.4f, 0.5f, 0.6f, 0.85f);
        p.HipsPitch = 28 * rise + 6 * strike;
        p.BobY = -0.1f * L * rise;
        p.ShiftZ = 0.2f * L * strike;
        p.NeckPitch = 10 * rise - 12 * strike;
        p.HeadPitch = -10 * rise;
        for (int i = 0; i < 2; i++)
        {
            float lag = i == 0 ? 0 : 0.05f;
            float r = Hold(t, 0.05f + lag, 0.3f + lag, 0.4f, 0.55f);
            p.Legs[i] = new LegPose { Forward = 0.3f * L * r + 0.35f * L * strike, Lift = 0.7f * L * r + 0.05f * L * strike, PawPitch = -50 * r };
        }
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -10 * rise;
        return p;
    }

    QuadrupedPose Eat(float t)
    {
        var p = Stand();
        float down = Hold(t, 0, 0.16f, 0.84f, 1f);
        p.NeckPitch = Style.EatNeck * down;
        p.HeadPitch = -18 * down;
        p.BobY = -Style.EatDrop * L * down;
        p.HipsPitch = -4 * down - 30 * Style.EatDrop * down;
        p.ShiftZ = -0.05f * L * down;
        // Chewing: the jaw works and the head tugs between bites.
        float chew = Hold(t, 0.18f, 0.22f, 0.8f, 0.84f);
        p.Jaw = -12 * chew * (0.5f + 0.5f * Wave(t, 9));
        p.HeadPitch += 5 * chew * Wave(t, 3, 0.2f);
        p.HeadYaw = 6 * chew * Wave(t, 2);
        p.Legs[0].Forward = 0.1f * L * down;
        TailWave(p, t, 2, Style.TailSway * 0.5f, 2);
        return p;
    }

    QuadrupedPose Hit(float t)
    {
        var p = Stand();
        float flinch = Hold(t, 0, 0.12f, 0.25f, 0.9f);
        p.ShiftZ = -0.12f * L * flinch;
        p.BobY = -0.06f * L * flinch;
        p.HipsRoll = 6 * flinch;
        p.ChestRoll = -8 * flinch;
        p.SpineYaw = 8 * flinch;
        p.NeckPitch = -10 * flinch;
        p.NeckYaw = -14 * flinch;
        p.HeadPitch = 10 * flinch;
        p.Jaw = -22 * Hold(t, 0.05f, 0.12f, 0.3f, 0.6f);
        // the tail jerks up in the flinch
        for (int i = 0; i < 4; i++) p.TailPitch[i] -= 6 * flinch;
        return p;
    }

    QuadrupedPose Die(float t)
    {
        var p = Stand();
        // The legs buckle with the feet still planted, the body tips over onto its right side and settles
        // there, on its flank, limbs slack.
        float buckle = Ramp(t, 0, 0.3f), fall = Ramp(t, 0.25f, 0.7f), settle = Ramp(t, 0.65f, 0.85f);
        float lieHeight = Frame.SideRest > 0 ? Frame.SideRest + 0.04f * L : (Frame.Attach[0].X == 0 ? 0.2f * L : MathF.Abs(Frame.Attach[0].X)) + 0.12f * L;
        p.BobY = Lerp(0, -0.22f * L, buckle) * (1 - fall) + (lieHeight - Frame.Hips.Y) * fall;
        p.HipsRoll = -88 * fall - 2 * settle;
        p.HipsPitch = -2 * fall;
        p.SpineRoll = -2 * settle;
        p.NeckPitch = -12 * buckle * (1 - fall) + 6 * fall;
        p.NeckYaw = DieNeckYaw * fall;
        p.HeadPitch = -8 * fall;
        p.HeadRoll = DieHeadRoll * settle;
        p.Jaw = -12 * settle;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float side = i % 2 == 0 ? 1 : -1;
            p.Legs[i] = new LegPose
            {
                // Slack joints: elbows and wrists fold forward, stifles and hocks fold back; the legs underneath
                // reach forward out of the way of the flank they lie under.
                Slack = Ramp(t, 0.3f, 0.6f),
                Forward = 0.05f * L * buckle,
                // the legs the body falls onto draw up out of its way
                Lift = side < 0 ? 0.3f * L * fall : 0,
                Upper = front ? 14 + 10 * side : -12 + 8 * side,
                Lower = front ? 26 : -26,
                Paw = front ? -25 : 20,
                Roll = DieLegRoll * (side < 0 ? fall : DieTopRoll * settle),
            };
        }
        // the tail swings up off the ground as the body goes over; wings stay folded along the back
        for (int i = 0; i < 4; i++) { p.TailPitch[i] = Lerp(p.TailPitch[i], 4, fall); p.TailYaw[i] = -10 * fall; }
        p.WingFold = 1;
        p.Wing = 10 * fall;
        return p;
    }

    // The fall onto the right side: the neck and head turn up off the ground, the legs underneath swing out
    // of the way, the legs on top droop a little once the body has settled.
    const float DieNeckYaw = 25, DieHeadRoll = 20, DieLegRoll = -60, DieTopRoll = -0.3f;

    // ---- family scenes ----

    QuadrupedPose Nuzzle(float t)
    {
        var p = Idle(Frac(t));
        float lean = Hold(t, 0.05f, 0.2f, 0.8f, 0.95f);
        float rub = Wave(t, 3);
        p.ShiftZ = 0.1f * L * lean;
        p.NeckYaw += lean * (20 + 12 * rub);
        p.HeadYaw += lean * (10 + 10 * rub);
        p.HeadRoll += lean * 14 * rub;
        p.NeckPitch += -6 * lean;
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -20 * lean * (i == 0 ? 1 : 0.2f);
        TailWave(p, t, 3, 10 * lean, 0);
        return p;
    }

    QuadrupedPose Play(float t)
    {
        var p = Stand();
        // A play bow, then two small bounces.
        float bow = Hold(t, 0, 0.15f, 0.3f, 0.4f);
        float hop = MathF.Max(0, Wave(t, 2, 0.5f)) * Ramp(t, 0.38f, 0.45f) * (1 - Ramp(t, 0.9f, 1f));
        p.HipsPitch = -12 * bow;
        p.BobY = -0.05f * L * bow + 0.25f * L * hop;
        for (int i = 0; i < 2; i++) p.Legs[i] = new LegPose { Forward = 0.4f * L * bow, Lift = 0.22f * L * hop };
        for (int i = 2; i < 4; i++) p.Legs[i] = new LegPose { Lift = 0.22f * L * hop };
        p.NeckPitch = -6 * bow + 8 * hop;
        p.HeadRoll = 12 * bow;
        p.Jaw = -10 * bow;
        for (int i = 0; i < 4; i++) p.TailPitch[i] += -25 * bow * (i == 0 ? 1 : 0.3f);
        TailWave(p, t, 4, 18 * bow + 8, 0);
        return p;
    }

    QuadrupedPose Lick(float t)
    {
        var p = Idle(Frac(t * 4f / 3f));
        float down = Hold(t, 0.05f, 0.2f, 0.85f, 0.97f);
        float lick = Wave(t, 6);
        p.NeckPitch += -24 * down + 6 * down * lick;
        p.NeckYaw += 16 * down;
        p.HeadPitch += -10 * down - 8 * down * lick;
        p.Jaw = -8 * down * (0.5f + 0.5f * lick);
        p.BobY -= 0.06f * L * down;
        return p;
    }

    QuadrupedPose WingBeat(float t)
    {
        var p = Stand();
        p.WingFold = 0;
        // Mostly above the level: a full downstroke would sweep the membranes through the legs.
        p.Wing = 20 + 30 * Wave(t, 1, 0.25f);
        p.BobY = -0.03f * L * Wave(t, 1, 0.5f);
        return p;
    }
}
