using System.Collections.Concurrent;
using Tigerlands.Engine;
using C = Tigerlands.Game.Art.QuadrupedClipNames;

namespace Tigerlands.Game.Art;

/// <summary>The four-legged bodies that have clips.</summary>
public enum Species { Tiger, Tigress, Cub, Horse, Deer, Stag, Wolf, Boar, Dragon }

/// <summary>Which controller an animal gets: the player's (and the family's), or an enemy's.</summary>
public enum AnimalRole { Player, Enemy }

/// <summary>Parameters of the player animal's controller (also used by the family and the dragon).</summary>
public static class AnimalParameters
{
    public const string Vertical = "vertical", Horizontal = "horizontal", OnAir = "onAir";
    public const string Attack1 = "Attack1", Attack2 = "Attack2", Creep = "Creep", Jump = "Jump", Died = "Died", Eat = "Eat";
    /// <summary>A flinch; nothing in the player's controls asks for it, but damage code may.</summary>
    public const string Hit = "Hit";
    /// <summary>The three power attacks (lower-case, apart from the normal attacks).</summary>
    public const string Power1 = "attack1", Power2 = "attack2", Power3 = "attack3";
    /// <summary>The automatic attack run: bools "run" (run toward the target) and "jump" (the leap).</summary>
    public const string AutoRun = "run", AutoLeap = "jump";
    /// <summary>The idle variant picker: 0..1 plain idle, 1..2 look around, 2..3 yawn, above 3 lie down.</summary>
    public const string IdleVariant = "HorseFloat";
    /// <summary>The winged creature's pose number (dragon only); <see cref="CreatureDeathPose"/> lays it down dead.</summary>
    public const string CreaturePose = "Idle";
    public const int CreatureDeathPose = 7;
}

/// <summary>Parameters of the enemy animals' controller.</summary>
public static class EnemyParameters
{
    public const string IsAttack = "IsAttack", IsMove = "IsMove", IsHit = "IsHit", IsDie = "IsDie";
}

/// <summary>State names of the animal controllers (layer 0).</summary>
public static class AnimalStates
{
    public const string Idle = "Idle", LookAround = "LookAround", Lie = "Lie", Yawn = "Yawn", Walk = "Walk", Run = "Run";
    public const string Creep = "Creep", Jump = "Jump", InAir = "InAir", Bite = "Bite", Paw = "Paw", Eat = "Eat", Hit = "Hit", Die = "Die";
    public const string Pounce = "Pounce", DoubleSwipe = "DoubleSwipe", HindKick = "HindKick", Leap = "Leap";
    /// <summary>The family scenes play these directly; their clips call Mom_tex1, Mom_tex2, Mom_tex3.</summary>
    public const string Family1 = "Family1", Family2 = "Family2", Family3 = "Family3";
    /// <summary>Enemy states.</summary>
    public const string Move = "Move", Attack = "Attack";
    /// <summary>The dragon's wing layer and its states.</summary>
    public const string WingLayer = "Wings", WingsFolded = "Folded", WingsFlap = "Flap";
}

/// <summary>
/// Sets the idle-variant float to a random value from 0 to 4 when its state is entered and at every new
/// pass of it, for bodies whose game code does not pick idle variants itself (the gallery, companions,
/// background animals), so that a plain idle does not last forever.
/// </summary>
public sealed class IdleVariantRoller : StateBehaviour
{
    int pass;

    public override void OnStateEnter(Animator animator, AnimationStateInfo state, int layerIndex)
    {
        pass = (int)state.NormalizedTime;
        Roll(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimationStateInfo state, int layerIndex)
    {
        int now = (int)state.NormalizedTime;
        if (now == pass) return;
        pass = now;
        Roll(animator);
    }

    static void Roll(Animator animator) => animator.SetFloat(AnimalParameters.IdleVariant, (float)(animator.Host.Random.NextDouble() * 4.0));
}

/// <summary>
/// The clips and animation controllers of the animals. Clips are made once per species and shared;
/// every call for a controller makes a new one (attach game behaviours to its states freely).
/// <code>
/// var tiger = AnimalArt.Tiger(scene, art);
/// var animator = AnimalAnimations.Attach(tiger);       // player controller for cats, enemy one for prey
/// animator.SetTrigger(AnimalParameters.Attack1);       // bite: its clip calls ColliderEnable("Head")
/// </code>
/// </summary>
public static class AnimalAnimations
{
    // Lazy: a scene's build asking for a set a worker is making waits for it instead of making it again.
    static readonly ConcurrentDictionary<Species, Lazy<QuadrupedClips>> clipSets = new();

    public static QuadrupedProportions ProportionsOf(Species s) => AnimalKinds.Of(s).Proportions;

    /// <summary>The clip set of a species (made on first use).</summary>
    public static QuadrupedClips Clips(Species s) =>
        clipSets.GetOrAdd(s, static k => new(() => new QuadrupedClips(QuadrupedFrame.From(ProportionsOf(k)), QuadrupedStyle.For(ProportionsOf(k).Species)))).Value;

    // Every behaviour an object of the game can hold: the game's and the engine's.
    static readonly Lazy<Type[]> behaviourTypes = new(() => [.. GameComponents.Types.Where(typeof(Behaviour).IsAssignableFrom)]);

    /// <summary>
    /// Looks up, for every behaviour type, the receivers of the events of every species' clips (on any thread,
    /// making the clips it lacks): an animal's events then find their receivers made when its scene warms it
    /// up or when they first fire.
    /// </summary>
    public static void PrepareEvents()
    {
        // one clip of all the events, each kind once: the clips of every species call the same few receivers
        var events = new AnimationClip("events", 1f);
        foreach (var e in AnimalKinds.All.SelectMany(k => Clips(k.Species).All.Values).SelectMany(c => c.Events).DistinctBy(e => (e.Function, e.Argument)))
            events.Events.Add(e);
        foreach (var type in behaviourTypes.Value) Animator.PrepareEvents(type, events);
    }

    /// <summary>The species of a model built by <see cref="AnimalArt"/>, from its rig.</summary>
    public static Species? SpeciesOf(SceneObject model) =>
        model.GetComponent<Rig>()?.AnimalSpecies;

    /// <summary>
    /// How fast the body of each animal moves over the ground when it walks and when it runs, in units a
    /// second (see <see cref="AnimalKinds"/>). The locomotion states play at whatever rate makes the stride fit.
    /// </summary>
    public static (float Walk, float Run) GroundSpeeds(Species s) => AnimalKinds.Of(s).GroundSpeeds;

    /// <summary>The playback rate of a locomotion clip that makes its stride times its cadence the ground speed.</summary>
    public static float PaceFor(QuadrupedClips clips, string clip, float groundSpeed) =>
        clips.GroundSpeed(clip) > 1e-4f ? groundSpeed / clips.GroundSpeed(clip) : 1f;

    public static AnimalRole DefaultRole(Species s) => AnimalKinds.Of(s).DefaultRole;

    /// <summary>The player tiger's controller.</summary>
    public static AnimationController TigerController(bool rollIdleVariants = false) => PlayerController(Species.Tiger, rollIdleVariants);

    /// <summary>
    /// Adds (or reuses) an <see cref="Animator"/> on a model built by <see cref="AnimalArt"/> and gives it the
    /// controller of its species and role (by default: cats and the dragon the player's, the others the enemy's).
    /// </summary>
    public static Animator Attach(SceneObject model, AnimalRole? role = null, bool rollIdleVariants = false)
    {
        var species = SpeciesOf(model) ?? throw new ArgumentException($"'{model.Name}' has no animal rig to animate", nameof(model));
        var animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        animator.Skeleton = Skeleton;
        animator.Controller = (role ?? DefaultRole(species)) == AnimalRole.Enemy
            ? EnemyController(species, rollIdleVariants)
            : PlayerController(species, rollIdleVariants);
        return animator;
    }

    /// <summary>The humanoid roles mapped onto the four-legged bones (hind legs as legs, front legs as arms).</summary>
    public static Skeleton Skeleton { get; } = new Skeleton("quadruped")
        .Map(HumanBone.Hips, QuadrupedBones.Hips).Map(HumanBone.Spine, QuadrupedBones.Spine).Map(HumanBone.Chest, QuadrupedBones.Chest)
        .Map(HumanBone.Neck, QuadrupedBones.Neck).Map(HumanBone.Head, QuadrupedBones.Head)
        .Map(HumanBone.LeftUpperArm, QuadrupedBones.FrontLeftUpper).Map(HumanBone.LeftLowerArm, QuadrupedBones.FrontLeftLower).Map(HumanBone.LeftHand, QuadrupedBones.FrontLeftPaw)
        .Map(HumanBone.RightUpperArm, QuadrupedBones.FrontRightUpper).Map(HumanBone.RightLowerArm, QuadrupedBones.FrontRightLower).Map(HumanBone.RightHand, QuadrupedBones.FrontRightPaw)
        .Map(HumanBone.LeftUpperLeg, QuadrupedBones.HindLeftUpper).Map(HumanBone.LeftLowerLeg, QuadrupedBones.HindLeftLower).Map(HumanBone.LeftFoot, QuadrupedBones.HindLeftPaw)
        .Map(HumanBone.RightUpperLeg, QuadrupedBones.HindRightUpper).Map(HumanBone.RightLowerLeg, QuadrupedBones.HindRightLower).Map(HumanBone.RightFoot, QuadrupedBones.HindRightPaw);

    /// <summary>
    /// The player animal's controller for a species: locomotion by the damped "vertical" float (idle below
    /// 0.1, walk up to about 1, run above), the action triggers, the air bool, the automatic run and leap,
    /// idle variants by "HorseFloat", death by "Died", and the family scene states.
    /// </summary>
    public static AnimationController PlayerController(Species species, bool rollIdleVariants = false)
    {
        var clips = Clips(species);
        var c = new AnimationController($"{species}.Player");
        c.AddFloat(AnimalParameters.Vertical).AddFloat(AnimalParameters.Horizontal).AddFloat(AnimalParameters.IdleVariant)
            .AddBool(AnimalParameters.OnAir).AddBool(AnimalParameters.AutoRun).AddBool(AnimalParameters.AutoLeap);
        foreach (var t in new[] { AnimalParameters.Attack1, AnimalParameters.Attack2, AnimalParameters.Creep, AnimalParameters.Jump, AnimalParameters.Died,
                     AnimalParameters.Eat, AnimalParameters.Hit, AnimalParameters.Power1, AnimalParameters.Power2, AnimalParameters.Power3 })
            c.AddTrigger(t);

        var layer = c.BaseLayer;
        var idle = AddIdles(layer, clips, rollIdleVariants);
        var (walkSpeed, runSpeed) = GroundSpeeds(species);
        var walk = layer.AddState(AnimalStates.Walk, clips[C.Walk], speed: PaceFor(clips, C.Walk, walkSpeed));
        var run = layer.AddState(AnimalStates.Run, clips[C.Run], speed: PaceFor(clips, C.Run, runSpeed));
        walk.AddBehaviour(new StridePacer { GroundSpeed = walkSpeed });
        run.AddBehaviour(new StridePacer { GroundSpeed = runSpeed });
        // The stalk plays once at its own slow pace.
        var creep = layer.AddState(AnimalStates.Creep, clips[C.Creep]);
        creep.LoopOverride = false;
        var actions = new List<(string trigger, AnimationStateDefinition state)>
        {
            (AnimalParameters.Attack1, layer.AddState(AnimalStates.Bite, clips[C.Bite])),
            (AnimalParameters.Attack2, layer.AddState(AnimalStates.Paw, clips[C.Paw])),
            (AnimalParameters.Creep, creep),
            (AnimalParameters.Jump, layer.AddState(AnimalStates.Jump, clips[C.Jump])),
            (AnimalParameters.Eat, layer.AddState(AnimalStates.Eat, clips[C.Eat])),
            (AnimalParameters.Hit, layer.AddState(AnimalStates.Hit, clips[C.Hit])),
        };
        if (clips.All.ContainsKey(C.Pounce))
        {
            actions.Add((AnimalParameters.Power1, layer.AddState(AnimalStates.Pounce, clips[C.Pounce])));
            actions.Add((AnimalParameters.Power2, layer.AddState(AnimalStates.DoubleSwipe, clips[C.DoubleSwipe])));
        }
        else
        {
            actions.Add((AnimalParameters.Power1, layer.AddState(AnimalStates.Pounce, clips[C.Bite])));
            actions.Add((AnimalParameters.Power2, layer.AddState(AnimalStates.DoubleSwipe, clips[C.Paw])));
        }
        actions.Add((AnimalParameters.Power3, layer.AddState(AnimalStates.HindKick, clips[C.HindKick])));
        var inAir = layer.AddState(AnimalStates.InAir, clips[C.InAir]);
        var leap = layer.AddState(AnimalStates.Leap, clips.All.TryGetValue(C.Leap, out var leapClip) ? leapClip : clips[C.Jump]);
        var die = layer.AddState(AnimalStates.Die, clips[C.Die]);
        var family = new[]
        {
            layer.AddState(AnimalStates.Family1, clips[C.Family1]), layer.AddState(AnimalStates.Family2, clips[C.Family2]),
            layer.AddState(AnimalStates.Family3, clips[C.Family3]),
        };
        layer.DefaultState = AnimalStates.Idle;

        layer.AddAnyStateTransition(AnimalStates.Die).When(AnimalParameters.Died).Over(0.15f);

        var ground = idle.Concat([walk, run]).ToArray();
        foreach (var g in ground)
        {
            g.AddTransition(AnimalStates.InAir).When(AnimalParameters.OnAir).Over(0.15f);
            g.AddTransition(AnimalStates.Leap).When(AnimalParameters.AutoLeap).Over(0.1f);
            foreach (var (trigger, state) in actions) g.AddTransition(state.Name).When(trigger).Over(0.1f);
        }
        foreach (var g in idle)
        {
            g.AddTransition(AnimalStates.Run).When(AnimalParameters.AutoRun).Over(0.2f);
            g.AddTransition(AnimalStates.Run).When(AnimalParameters.Vertical, ConditionMode.Greater, 1.1f).Over(0.25f);
            g.AddTransition(AnimalStates.Walk).When(AnimalParameters.Vertical, ConditionMode.Greater, 0.1f).Over(0.25f);
        }
        walk.AddTransition(AnimalStates.Run).When(AnimalParameters.AutoRun).Over(0.2f);
        walk.AddTransition(AnimalStates.Run).When(AnimalParameters.Vertical, ConditionMode.Greater, 1.1f).Over(0.3f);
        walk.AddTransition(AnimalStates.Idle).When(AnimalParameters.Vertical, ConditionMode.Less, 0.05f).WhenNot(AnimalParameters.AutoRun).Over(0.3f);
        run.AddTransition(AnimalStates.Idle).When(AnimalParameters.Vertical, ConditionMode.Less, 0.05f).WhenNot(AnimalParameters.AutoRun).Over(0.3f);
        run.AddTransition(AnimalStates.Walk).When(AnimalParameters.Vertical, ConditionMode.Less, 0.9f).WhenNot(AnimalParameters.AutoRun).Over(0.3f);

        // One-shot actions hand back to whatever the speed asks for when they end.
        foreach (var s in actions.Select(a => a.state).Concat(family).Distinct()) BackToGround(s);
        SlowGettingUp(layer);
        inAir.AddTransition(AnimalStates.Idle).WhenNot(AnimalParameters.OnAir).Over(0.15f);
        leap.AddTransition(AnimalStates.Idle).WhenNot(AnimalParameters.AutoLeap).Over(0.2f);
        leap.AddTransition(AnimalStates.Run).When(AnimalParameters.AutoRun).WhenNot(AnimalParameters.AutoLeap).Over(0.2f);

        if (clips.All.TryGetValue(C.WingFlap, out var flap))
        {
            // The creature body's own set: the integer "Idle" at 7 is its death pose.
            c.AddInt(AnimalParameters.CreaturePose);
            layer.AddAnyStateTransition(AnimalStates.Die).When(AnimalParameters.CreaturePose, ConditionMode.Equals, AnimalParameters.CreatureDeathPose).Over(0.15f);
            AddWingLayer(c, clips, flap);
        }
        return c;
    }

    /// <summary>
    /// An enemy animal's controller: bools "IsMove" (run), "IsAttack" (the looping attack, one hit-box
    /// opening per pass), "IsHit" (flinch, ahead of everything but death), trigger "IsDie".
    /// </summary>
    public static AnimationController EnemyController(Species species, bool rollIdleVariants = false)
    {
        var clips = Clips(species);
        var c = new AnimationController($"{species}.Enemy");
        c.AddBool(EnemyParameters.IsAttack).AddBool(EnemyParameters.IsMove).AddBool(EnemyParameters.IsHit).AddTrigger(EnemyParameters.IsDie)
            .AddFloat(AnimalParameters.IdleVariant);
        var layer = c.BaseLayer;
        var idle = AddIdles(layer, clips, rollIdleVariants);
        var move = layer.AddState(AnimalStates.Move, clips[C.Run], speed: PaceFor(clips, C.Run, GroundSpeeds(species).Run));
        move.AddBehaviour(new StridePacer { GroundSpeed = GroundSpeeds(species).Run });
        var attack = layer.AddState(AnimalStates.Attack, clips[C.EnemyAttack]);
        var hit = layer.AddState(AnimalStates.Hit, clips[C.Hit]);
        layer.AddState(AnimalStates.Die, clips[C.Die]);
        layer.DefaultState = AnimalStates.Idle;

        layer.AddAnyStateTransition(AnimalStates.Die).When(EnemyParameters.IsDie).Over(0.15f);
        foreach (var s in idle.Append(move).Append(attack))
            s.AddTransition(AnimalStates.Hit).When(EnemyParameters.IsHit).Over(0.08f);
        foreach (var s in idle)
        {
            s.AddTransition(AnimalStates.Attack).When(EnemyParameters.IsAttack).Over(0.15f);
            s.AddTransition(AnimalStates.Move).When(EnemyParameters.IsMove).Over(0.25f);
        }
        move.AddTransition(AnimalStates.Attack).When(EnemyParameters.IsAttack).Over(0.15f);
        move.AddTransition(AnimalStates.Idle).WhenNot(EnemyParameters.IsMove).Over(0.3f);
        attack.AddTransition(AnimalStates.Move).WhenNot(EnemyParameters.IsAttack).When(EnemyParameters.IsMove).Over(0.2f);
        attack.AddTransition(AnimalStates.Idle).WhenNot(EnemyParameters.IsAttack).WhenNot(EnemyParameters.IsMove).Over(0.25f);
        hit.AddTransition(AnimalStates.Attack).WhenNot(EnemyParameters.IsHit).When(EnemyParameters.IsAttack).Over(0.15f);
        hit.AddTransition(AnimalStates.Move).WhenNot(EnemyParameters.IsHit).When(EnemyParameters.IsMove).Over(0.2f);
        hit.AddTransition(AnimalStates.Idle).WhenNot(EnemyParameters.IsHit).Over(0.2f);
        SlowGettingUp(layer);
        return c;
    }

    /// <summary>Idle and its variants: each pass of the idle may hand over to the variant the idle float picks.</summary>
    static AnimationStateDefinition[] AddIdles(AnimationLayerDefinition layer, QuadrupedClips clips, bool roll)
    {
        var idle = layer.AddState(AnimalStates.Idle, clips[C.Idle]);
        if (roll) idle.AddBehaviour<IdleVariantRoller>();
        var look = layer.AddState(AnimalStates.LookAround, clips[C.LookAround]);
        var yawn = layer.AddState(AnimalStates.Yawn, clips[C.Yawn]);
        var lie = layer.AddState(AnimalStates.Lie, clips[C.Lie]);
        idle.AddTransition(AnimalStates.LookAround).AfterExitTime(0.97f).When(AnimalParameters.IdleVariant, ConditionMode.Greater, 1f)
            .When(AnimalParameters.IdleVariant, ConditionMode.Less, 2f).Over(0.4f);
        idle.AddTransition(AnimalStates.Yawn).AfterExitTime(0.97f).When(AnimalParameters.IdleVariant, ConditionMode.Greater, 2f)
            .When(AnimalParameters.IdleVariant, ConditionMode.Less, 3f).Over(0.4f);
        idle.AddTransition(AnimalStates.Lie).AfterExitTime(0.97f).When(AnimalParameters.IdleVariant, ConditionMode.Greater, 3f).Over(0.4f);
        foreach (var v in new[] { look, yawn, lie }) v.AddTransition(AnimalStates.Idle).AfterExitTime(1f).Over(0.4f);
        return [idle, look, yawn, lie];
    }

    /// <summary>
    /// An animal lying down that is asked to move gets up over a moment instead of popping upright: its
    /// transitions to anything but a flinch or death blend for longer.
    /// </summary>
    static void SlowGettingUp(AnimationLayerDefinition layer)
    {
        foreach (var t in layer.FindState(AnimalStates.Lie)!.Transitions)
            if (t.Destination is not (AnimalStates.Hit or AnimalStates.Die or AnimalStates.Idle)) t.Duration = MathF.Max(t.Duration, 0.6f);
    }

    static void BackToGround(AnimationStateDefinition s)
    {
        s.AddTransition(AnimalStates.Run).AfterExitTime(1f).When(AnimalParameters.Vertical, ConditionMode.Greater, 1.1f).Over(0.25f);
        s.AddTransition(AnimalStates.Walk).AfterExitTime(1f).When(AnimalParameters.Vertical, ConditionMode.Greater, 0.1f).Over(0.25f);
        s.AddTransition(AnimalStates.Idle).AfterExitTime(1f).Over(0.25f);
    }

    static void AddWingLayer(AnimationController c, QuadrupedClips clips, AnimationClip flap)
    {
        var wings = c.AddLayer(AnimalStates.WingLayer);
        foreach (var b in new[] { QuadrupedBones.LeftWing, QuadrupedBones.LeftWingTip, QuadrupedBones.RightWing, QuadrupedBones.RightWingTip }) wings.BoneMask.Add(b);
        wings.AddState(AnimalStates.WingsFolded, clips[C.Idle]);
        wings.AddState(AnimalStates.WingsFlap, flap);
        // Wings spread and beat in the air, and while running or leaping.
        wings.FindState(AnimalStates.WingsFolded)!.AddTransition(AnimalStates.WingsFlap).When(AnimalParameters.OnAir).Over(0.3f);
        wings.FindState(AnimalStates.WingsFolded)!.AddTransition(AnimalStates.WingsFlap).When(AnimalParameters.Vertical, ConditionMode.Greater, 1.1f).Over(0.3f);
        wings.FindState(AnimalStates.WingsFolded)!.AddTransition(AnimalStates.WingsFlap).When(AnimalParameters.AutoLeap).Over(0.2f);
        wings.FindState(AnimalStates.WingsFlap)!.AddTransition(AnimalStates.WingsFolded).WhenNot(AnimalParameters.OnAir).WhenNot(AnimalParameters.AutoLeap)
            .When(AnimalParameters.Vertical, ConditionMode.Less, 0.9f).Over(0.4f);
    }
}
