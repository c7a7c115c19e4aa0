/*
 * Plays the animals' animation controllers frame by frame and checks which state they reach, which
 * events their clips send and how fast they play. Animated builds an animal, attaches its animator
 * and an EventLog, and steps the host at a fixed 60 frames a second. A test sets parameters as
 * game code would, calls Run long enough for the blend or clip to pass, then reads State or the
 * log. Player animals are driven by a float speed and triggers, enemies mostly by bools, so the
 * parameter names differ by role.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using P = Tigerlands.Game.Art.AnimalParameters;
using E = Tigerlands.Game.Art.EnemyParameters;
using S = Tigerlands.Game.Art.AnimalStates;

namespace Tigerlands.Game.Tests.Art.Animations;

/// <summary>Writes down the animation events the clips send to the animal.</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<string> Calls = [];

    /// <summary>
    /// These handlers are private and nothing here calls them: the clips' events find them by name
    /// and argument, so renaming one would leave its events out of the log. A value of 1f is
    /// written as "1", which is the form the expected lists use.
    /// </summary>
    void ColliderEnable(string part) => Calls.Add($"ColliderEnable:{part}");
    void FrontAttack(float value) => Calls.Add($"FrontAttack:{value}");
    void BackAttack(float value) => Calls.Add($"BackAttack:{value}");
    void Mom_tex1() => Calls.Add("Mom_tex1");
    void Mom_tex2() => Calls.Add("Mom_tex2");
    void Mom_tex3() => Calls.Add("Mom_tex3");
}

public class AnimalControllerTests
{
    const float Dt = 1 / 60f;

    sealed class Animated : IDisposable
    {
        public readonly AnimalFixture Fixture;
        public readonly Animator Animator;
        public readonly EventLog Log;

        public Animated(Species species, AnimalRole? role = null, bool rollIdleVariants = false)
        {
            Fixture = new AnimalFixture(species);
            Animator = AnimalAnimations.Attach(Fixture.Model, role, rollIdleVariants);
            // The log sits on the same object as the animator, where the clips' events arrive.
            Log = Fixture.Model.AddComponent<EventLog>();
            // One frame is played at once so that a test can read State before its first Run, as
            // the parameter test does.
            Fixture.Host.Step(Dt);
        }

        public string State => Animator.GetCurrentState().Name;

        public void Run(float seconds, Action? everyFrame = null)
        {
            // Rounded, not cut off: 0.2 s is 12 frames, and a float quotient just under 12 would
            // otherwise lose one.
            for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
            {
                // Called before the step, so the values it sets already count in the frame that
                // follows.
                everyFrame?.Invoke();
                Fixture.Host.Step(Dt);
            }
        }

        public void Dispose() => Fixture.Dispose();
    }

    public static TheoryData<Species> AllSpecies => new(Enum.GetValues<Species>());

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Each_animal_gets_the_parameters_and_states_its_game_code_uses(Species species)
    {
        using var a = new Animated(species);
        var c = a.Animator.Controller!;
        // ToDictionary throws on a repeated key, so a controller that declares a parameter twice
        // fails here too.
        var kinds = c.Parameters.ToDictionary(p => p.Name, p => p.Kind);
        (string name, ParameterKind kind)[] expected = AnimalAnimations.DefaultRole(species) == AnimalRole.Enemy
            ?
            [
                (E.IsAttack, ParameterKind.Bool), (E.IsMove, ParameterKind.Bool), (E.IsHit, ParameterKind.Bool), (E.IsDie, ParameterKind.Trigger),
                (P.IdleVariant, ParameterKind.Float),
            ]
            :
            [
                (P.Vertical, ParameterKind.Float), (P.Horizontal, ParameterKind.Float), (P.OnAir, ParameterKind.Bool),
                ("Attack1", ParameterKind.Trigger), ("Attack2", ParameterKind.Trigger), ("Creep", ParameterKind.Trigger), ("Jump", ParameterKind.Trigger),
                ("Died", ParameterKind.Trigger), ("Eat", ParameterKind.Trigger), ("attack1", ParameterKind.Trigger), ("attack2", ParameterKind.Trigger),
                ("attack3", ParameterKind.Trigger), ("run", ParameterKind.Bool), ("jump", ParameterKind.Bool), ("HorseFloat", ParameterKind.Float),
            ];
        foreach (var (name, kind) in expected)
        {
            Assert.True(kinds.TryGetValue(name, out var k), $"{c.Name} lacks '{name}'");
            Assert.Equal(kind, k);
        }
        // Every transition leads to a state that exists and tests a declared parameter.
        foreach (var layer in c.Layers)
            foreach (var t in layer.States.SelectMany(s => s.Transitions).Concat(layer.AnyStateTransitions))
            {
                Assert.NotNull(layer.FindState(t.Destination));
                Assert.All(t.Conditions, cond => Assert.True(kinds.ContainsKey(cond.Parameter), $"undeclared '{cond.Parameter}'"));
            }
        Assert.Equal(S.Idle, a.State);
    }

    [Theory]
    [InlineData("Attack1", S.Bite, new[] { "ColliderEnable:Head" })]
    [InlineData("Attack2", S.Paw, new[] { "FrontAttack:1", "ColliderEnable:Leg", "FrontAttack:0" })]
    [InlineData("attack1", S.Pounce, new[] { "FrontAttack:1", "ColliderEnable:Both", "FrontAttack:0" })]
    [InlineData("attack2", S.DoubleSwipe, new[] { "FrontAttack:1", "ColliderEnable:Leg", "FrontAttack:0" })]
    [InlineData("attack3", S.HindKick, new[] { "BackAttack:1", "ColliderEnable:Both", "BackAttack:0" })]
    public void Attacks_open_their_hit_boxes_once_and_in_order_then_hand_back(string trigger, string state, string[] calls)
    {
        using var a = new Animated(Species.Tiger);
        a.Animator.SetTrigger(trigger);
        a.Run(0.2f);
        Assert.Equal(state, a.State);
        // Together with the first 0.2 s this outlasts the attack. The whole log is compared, so an
        // event that fires twice, late or out of order fails the test.
        a.Run(2.4f);
        Assert.Equal(calls, a.Log.Calls);
        Assert.Equal(S.Idle, a.State);
    }

    [Fact]
    public void The_damped_speed_walks_runs_and_stops_the_tiger()
    {
        using var a = new Animated(Species.Tiger);
        // Damping moves the parameter only part of the way on each call, so it has to be set again
        // every frame; a single call would leave it far short of the target. The drives last 1 to
        // 2 s, several times the 0.3 s damping time, so the value has settled before the state is
        // read.
        void Drive(float target, float seconds) => a.Run(seconds, () => a.Animator.SetFloat(P.Vertical, target, 0.3f, Dt));
        Drive(0.5f, 1.5f);
        Assert.Equal(S.Walk, a.State);
        Drive(2f, 1.5f);
        Assert.Equal(S.Run, a.State);
        Drive(0.5f, 1.5f);
        Assert.Equal(S.Walk, a.State);
        Drive(0f, 2f);
        Assert.Equal(S.Idle, a.State);
        // While moving, an attack still plays and then goes back to moving.
        Drive(0.5f, 1f);
        a.Animator.SetTrigger(P.Attack1);
        Drive(0.5f, 0.2f);
        Assert.Equal(S.Bite, a.State);
        Drive(0.5f, 1.2f);
        Assert.Equal(S.Walk, a.State);
    }

    [Fact]
    public void Airborne_leap_and_idle_variants_come_and_go()
    {
        using var a = new Animated(Species.Tiger);
        a.Animator.SetBool(P.OnAir, true);
        a.Run(0.3f);
        Assert.Equal(S.InAir, a.State);
        a.Animator.SetBool(P.OnAir, false);
        a.Run(0.3f);
        Assert.Equal(S.Idle, a.State);

        a.Animator.SetBool(P.AutoLeap, true);
        a.Run(0.3f);
        Assert.Equal(S.Leap, a.State);
        a.Animator.SetBool(P.AutoLeap, false);
        a.Run(0.4f);
        Assert.Equal(S.Idle, a.State);

        // An idle float above 3 lies down at the end of the idle's pass, and gets up again.
        a.Animator.SetFloat(P.IdleVariant, 3.5f);
        a.Run(3.2f);
        Assert.Equal(S.Lie, a.State);
        a.Animator.SetFloat(P.IdleVariant, 0f);
        a.Run(8.5f);
        Assert.Equal(S.Idle, a.State);
    }

    [Fact]
    public void A_dead_tiger_lies_still_whatever_it_is_asked_to_do()
    {
        using var a = new Animated(Species.Tiger);
        a.Animator.SetFloat(P.Vertical, 2f);
        a.Run(0.5f);
        a.Animator.SetTrigger(P.Died);
        a.Run(3f);
        Assert.Equal(S.Die, a.State);
        var spine = a.Fixture.Bone(QuadrupedBones.Spine);
        // Taken once the fall is over, to compare with the position after three more seconds of
        // requests.
        var lying = spine.Position;
        a.Animator.SetTrigger(P.Attack1);
        a.Animator.SetTrigger(P.Jump);
        a.Animator.SetBool(P.OnAir, true);
        a.Run(3f);
        Assert.Equal(S.Die, a.State);
        Assert.True(Vector3.Distance(lying, spine.Position) < 1e-3f);
        // An up vector with a height under 0.2 is within about 12 degrees of level, so the tiger
        // is on its side.
        Assert.True(MathF.Abs(spine.Up.Y) < 0.2f);
        // The attack requested after death would have logged its hit box events if it had played
        // even briefly.
        Assert.Empty(a.Log.Calls);
    }

    [Fact]
    public void A_wolf_chases_bites_once_per_pass_flinches_and_dies()
    {
        using var a = new Animated(Species.Wolf);
        a.Animator.SetBool(E.IsMove, true);
        a.Run(0.5f);
        Assert.Equal(S.Move, a.State);
        a.Animator.SetBool(E.IsMove, false);
        a.Animator.SetBool(E.IsAttack, true);
        a.Run(0.3f);
        Assert.Equal(S.Attack, a.State);
        // Drops whatever the first 0.3 s of the attack logged, so that counting starts from a
        // known point.
        a.Log.Calls.Clear();
        float pass = a.Animator.GetCurrentState().Length;
        // Three whole passes contain a given moment of the clip three times, wherever in the pass
        // the counting starts.
        a.Run(pass * 3);
        Assert.Equal(["ColliderEnable:Head", "ColliderEnable:Head", "ColliderEnable:Head"], a.Log.Calls);

        a.Animator.SetBool(E.IsHit, true);
        a.Run(0.2f);
        Assert.Equal(S.Hit, a.State);
        // IsAttack is still set, so the end of the flinch has to lead back to the attack and not
        // to idle.
        a.Animator.SetBool(E.IsHit, false);
        a.Run(0.3f);
        Assert.Equal(S.Attack, a.State);

        a.Animator.SetTrigger(E.IsDie);
        // Death and a hit are asked for in the same frame, and death has to win and hold although
        // IsHit stays true.
        a.Animator.SetBool(E.IsHit, true);
        a.Run(2.5f);
        Assert.Equal(S.Die, a.State);
    }

    [Theory]
    [InlineData(S.Family1, "Mom_tex1")]
    [InlineData(S.Family2, "Mom_tex2")]
    [InlineData(S.Family3, "Mom_tex3")]
    public void Family_scenes_call_their_coat_step_once(string state, string call)
    {
        using var a = new Animated(Species.Tigress);
        // Enters the scene's state directly, without a parameter or transition; the way back to
        // idle is still the controller's own.
        a.Animator.Play(state);
        a.Run(5f);
        Assert.Equal([call], a.Log.Calls);
        Assert.Equal(S.Idle, a.State);
    }

    [Fact]
    public void Left_standing_an_animal_that_rolls_its_own_variants_shows_several_of_them()
    {
        using var a = new Animated(Species.Wolf, AnimalRole.Player, rollIdleVariants: true);
        var seen = new HashSet<string>();
        // The state is noted every frame, so a short variant can't slip by between samples.
        a.Run(90f, () => seen.Add(a.State));
        Assert.Contains(S.Idle, seen);
        // The rolls are random, so two of the three variants are enough to pass; asking for all of
        // them could fail by chance.
        Assert.True(seen.Intersect([S.LookAround, S.Yawn, S.Lie]).Count() >= 2, string.Join(", ", seen));
        // The allowed set comes first: no state outside idle and its variants may turn up in an
        // animal left alone.
        Assert.Subset(new HashSet<string> { S.Idle, S.LookAround, S.Yawn, S.Lie }, seen);
    }

    [Fact]
    public void The_dragon_beats_its_wings_in_the_air_and_dies_on_its_pose_number()
    {
        using var a = new Animated(Species.Dragon);
        // The wings play on a layer of their own, beside the body's state, so each has to be read
        // separately.
        int wings = a.Animator.GetLayerIndex(S.WingLayer);
        Assert.Equal(S.WingsFolded, a.Animator.GetCurrentState(wings).Name);
        a.Animator.SetBool(P.OnAir, true);
        a.Run(0.6f);
        Assert.Equal(S.WingsFlap, a.Animator.GetCurrentState(wings).Name);
        Assert.Equal(S.InAir, a.State);
        a.Animator.SetBool(P.OnAir, false);
        // This death is started by a pose number and not by the Died trigger, once the dragon is
        // no longer in the air.
        a.Animator.SetInteger(P.CreaturePose, P.CreatureDeathPose);
        a.Run(1f);
        Assert.Equal(S.Die, a.State);
    }

    /// <summary>
    /// The rate follows the ground speed: the tiger's run plays at 1 for a speed of 8, and so at 14
    /// / 8 = 1.75 for 14. Both rows set the same Vertical value, so only the movement of the body
    /// can tell them apart.
    /// </summary>
    [Theory]
    // the player's run, the automatic attack run, a half-pushed stick; an enemy agent braking; standing in place
    [InlineData(Species.Tiger, S.Run, 8f, 1f)]
    [InlineData(Species.Tiger, S.Run, 14f, 1.75f)]
    [InlineData(Species.Tiger, S.Walk, 1.5f, 0.5f)]
    [InlineData(Species.Wolf, S.Move, 3.25f, 0.5f)]
    [InlineData(Species.Horse, S.Move, 0f, 1f)]
    public void Locomotion_plays_at_the_rate_the_body_really_moves_and_stops_pacing_when_left(Species species, string state, float speed, float rate)
    {
        using var a = new Animated(species);
        bool enemy = AnimalAnimations.DefaultRole(species) == AnimalRole.Enemy;
        void Go(bool on)
        {
            if (enemy) a.Animator.SetBool(E.IsMove, on);
            else a.Animator.SetFloat(P.Vertical, on ? (state == S.Run ? 2f : 0.5f) : 0f);
        }
        Go(true);
        var forward = a.Fixture.Model.Transform.Forward;
        // The body is moved by hand before each step, by speed * Dt along the direction it faced
        // at the start, since the parameters alone don't move it.
        a.Run(1.5f, () => a.Fixture.Model.Transform.Position += forward * speed * Dt);
        Assert.Equal(state, a.State);
        // A 7 percent margin either way: for 1.75 that is about 1.63 to 1.87.
        Assert.InRange(a.Animator.Speed, rate * 0.93f, rate * 1.07f);
        Go(false);
        a.Run(1f);
        Assert.Equal(S.Idle, a.State);
        // Compared exactly: the locomotion rate must not linger and slow down or speed up the
        // idle.
        Assert.Equal(1f, a.Animator.Speed);
    }
}
