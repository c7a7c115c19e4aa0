/*
 * Checks the player's power attacks: how long an attack stays armed, which enemy a leap picks, and
 * how a run turns into a leap and a kill. Each test builds a Rig, which puts HandlePowerEffects,
 * AnimalAIControl, a NavigationAgent and an Animator on the player of a CombatScene. LeopardPower3
 * picks a target from the level's enemy list and hands it to AnimalAIControl, which runs or leaps
 * at it as frames are stepped. The armed flag EnableAttack is static, so it belongs to no single
 * rig.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game.Tests.Player;

public class PowerAttackTests
{
    sealed class Rig : IDisposable
    {
        public readonly CombatScene S = new();
        public readonly HandlePowerEffects Powers;
        public readonly AnimalAIControl Run;
        public readonly NavigationAgent Agent;
        public readonly Animator Anim;

        public Rig()
        {
            var p = S.PlayerMain;
            Anim = p.AddComponent<Animator>();
            Agent = p.AddComponent<NavigationAgent>();
            Agent.Speed = 2;
            Run = p.AddComponent<AnimalAIControl>();
            // The runner and its agent start switched off, so a test that finds them enabled knows
            // that a power turned them on.
            Run.Enabled = false;
            Agent.Enabled = false;
            Powers = p.AddComponent<HandlePowerEffects>();
            Powers.playerAnimator = Anim;
            S.Frames(1);
        }

        public EnemyAIAgent Enemy(Vector3 at)
        {
            var e = EnemyAnimals.ShyDeer(S.Scene, null, at);
            // With Beware off the deer is meant to stay where it was placed, as the distances in
            // the tests rely on it.
            e.Beware = false;
            return e;
        }

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// Holds the method name, the animator trigger it must set and the time scale. A scale of 0 is
    /// the paused game, where a timer on scaled time would never run out.
    /// </summary>
    public static TheoryData<string, string, float> Arming => new()
    {
        { nameof(HandlePowerEffects.LeopardPower1), "attack1", 1 },
        { nameof(HandlePowerEffects.LeopardPower2), "attack2", 0 },
        { nameof(HandlePowerEffects.LeopardPower4), "attack3", 0 },
        { nameof(HandlePowerEffects.LeopardPower4), "attack3", 1 },
    };

    [Theory]
    [MemberData(nameof(Arming))]
    public void A_power_attack_stays_armed_for_1_3_s_of_real_time_also_while_paused(string power, string trigger, float timeScale)
    {
        using var r = new Rig();
        r.S.Host.Time.Scale = timeScale;
        // The method is looked up by name so that one test body serves several powers; nameof in
        // the data keeps the names right when a method is renamed.
        typeof(HandlePowerEffects).GetMethod(power)!.Invoke(r.Powers, null);
        Assert.True(HandlePowerEffects.EnableAttack);
        Assert.True(r.Anim.GetTrigger(trigger));
        // Twelve steps of 0.1 s make 1.2 s, just short of the limit; the next 0.15 s bring it to
        // 1.35 s, just past it.
        for (int i = 0; i < 12; i++) r.S.Host.Step(0.1f);
        Assert.True(HandlePowerEffects.EnableAttack);
        r.S.Host.Step(0.15f);
        Assert.False(HandlePowerEffects.EnableAttack);
    }

    [Fact]
    public void A_second_press_does_not_extend_the_first_arming()
    {
        using var r = new Rig();
        r.Powers.LeopardPower1();
        r.S.Host.Step(1.0f);
        r.Powers.LeopardPower2();
        // That is 1.4 s after the first press but only 0.4 s after the second. A timer restarted
        // by the second press would still hold the attack armed here.
        r.S.Host.Step(0.4f);
        Assert.False(HandlePowerEffects.EnableAttack);
    }

    /// <summary>
    /// 12.3 and 12.9 both become 12, so the first registered wins, even in the second case where
    /// the other enemy is really nearer. Against 11.9, which becomes 11, the second enemy wins.
    /// </summary>
    [Theory]
    [InlineData(12.3f, 12.9f, 12, 12, 0)]
    [InlineData(12.9f, 12.3f, 12, 12, 0)]
    [InlineData(12.9f, 11.9f, 12, 11, 1)]
    public void Distances_are_truncated_and_a_tie_keeps_the_enemy_registered_first(float first, float second, int d0, int d1, int chosen)
    {
        using var r = new Rig();
        var a = r.Enemy(new Vector3(first, 0, 0));
        // A frame between the two enemies lets the first register before the second exists, which
        // fixes the order that the tie depends on.
        r.S.Frames(1);
        var b = r.Enemy(new Vector3(0, 0, second));
        r.S.Frames(1);
        Assert.Equal([a, b], r.S.Level.enemyslit);

        r.Powers.LeopardPower3();
        Assert.Equal([d0, d1], r.Powers.Distances);
        var target = chosen == 0 ? a : b;
        Assert.Same(target.Transform, r.Run.target);
        // A chosen enemy leaves the list, so the next leap cannot pick it again.
        Assert.DoesNotContain(target, r.S.Level.enemyslit);
        Assert.True(r.Run.Enabled);
        Assert.True(r.Agent.Enabled);
        Assert.True(HandlePowerEffects.EnableAttack);
        Assert.False(r.S.Level.HorseControlls!.ActiveSelf);
    }

    [Fact]
    public void Leaps_pass_over_taken_and_dead_enemies_and_with_none_left_only_show_the_controls()
    {
        using var r = new Rig();
        // The dead enemy at 3 and the destroyed one at 5 are both nearer than the living ones at
        // 20 and 30, so a search that failed to pass over them would pick one of them.
        var dead = r.Enemy(new Vector3(3, 0, 0));
        var first = r.Enemy(new Vector3(20, 0, 0));
        var second = r.Enemy(new Vector3(-30, 0, 0));
        var gone = r.Enemy(new Vector3(0, 0, 5));
        r.S.Frames(1);
        for (int i = 0; i < 4; i++) dead.TakeDamage();
        SceneObject.Destroy(gone.Object);
        r.S.Frames(1);

        r.Powers.LeopardPower3();
        Assert.Same(first.Transform, r.Run.target);
        r.Powers.LeopardPower3();
        Assert.Same(second.Transform, r.Run.target);

        // The earlier leaps left the runner on, a target set and the attack armed. Clearing all
        // three shows that the last press sets none of them again.
        r.Run.Enabled = false;
        r.Run.target = null;
        HandlePowerEffects.EnableAttack = false;
        r.Powers.LeopardPower3();
        Assert.True(r.S.Level.HorseControlls!.ActiveSelf);
        Assert.False(HandlePowerEffects.EnableAttack);
        Assert.False(r.Run.Enabled);
        Assert.Null(r.Run.target);
    }

    [Theory]
    // last measured distance, target distance, leaps at once
    [InlineData(8f, 15f, true)]
    [InlineData(0f, 15f, false)]
    [InlineData(15f, 15f, false)]
    [InlineData(7f, 15f, false)]
    [InlineData(10f, 15f, false)]
    public void An_auto_attack_leaps_at_once_only_from_between_7_and_10(float lastDistance, float targetDistance, bool leapsAtOnce)
    {
        using var r = new Rig();
        var wolf = r.Enemy(new Vector3(0, 0, -targetDistance));
        r.S.Frames(1);
        r.Run.Enabled = true;
        r.Agent.Enabled = true;
        r.Run.SetTarget(wolf.Transform);
        // The stored distance is set by hand to differ from the real one. With 8 stored and the
        // target 15 away the leap starts at once, so the choice rests on the stored value. The
        // bounds 7 and 10 themselves do not count.
        r.Run.LastDistance = lastDistance;

        r.Run.AutoAttack();
        Assert.True(HandlePowerEffects.EnableAttack);
        Assert.Equal(leapsAtOnce, r.Run.Leaping);
        Assert.Equal(leapsAtOnce, r.Anim.GetBool("jump"));
        Assert.Equal(!leapsAtOnce, r.Anim.GetBool("run"));
        // The body faces the target.
        Assert.True(Vector3.Dot(r.S.PlayerMain.Transform.Forward, -Vector3.UnitZ) > 0.99f);

        // A run starts the leap in the first frame within 20.
        r.S.Frames(1);
        Assert.True(r.Run.Leaping);
        Assert.True(r.Anim.GetBool("jump"));
        Assert.False(r.Anim.GetBool("run"));
    }

    [Fact]
    public void A_run_from_afar_leaps_in_the_first_frame_within_20_and_finishes_the_enemy()
    {
        using var r = new Rig();
        r.Agent.Speed = 8;
        var wolf = r.Enemy(new Vector3(0, 0, -40));
        r.S.Frames(1);
        r.Powers.LeopardPower3();
        Assert.False(r.Run.Leaping);
        Assert.True(r.Anim.GetBool("run"));

        Assert.True(r.S.Host.RunUntil(() => r.Run.Leaping, 10, CombatScene.Dt), "the run never turned into a leap");
        // At speed 8 a frame covers about 0.13, so the first distance under 20 must still be above
        // 19. A lower value would mean that the leap started late.
        Assert.InRange(r.Run.LastDistance, 19f, 20f);
        // The enemy's place is taken when the leap begins, since that is where the tiger should
        // come down; heights are left out of the comparison.
        var landing = wolf.Transform.Position;
        r.S.Seconds(1.1f);
        Assert.True(Vector3.Distance(r.S.PlayerMain.Transform.Position with { Y = 0 }, landing with { Y = 0 }) < 1.5f);

        // 2 s after the leap the controls return and the finish starts; 1 s later the kill counts.
        r.S.Seconds(1.0f);
        Assert.True(r.S.Level.HorseControlls!.ActiveSelf);
        Assert.False(r.Anim.GetBool("jump"));
        // 2.1 s after the leap the objective count is still 4, so the finish has started without
        // counting the kill.
        Assert.Equal(4, r.S.Level.Objectives);
        r.S.Seconds(1.0f);
        Assert.Equal(3, r.S.Level.Objectives);
        Assert.False(r.Run.Enabled);
        r.S.Seconds(1.1f);
        Assert.False(wolf.Object.ActiveSelf);
    }

    [Fact]
    public void Controls_on_shows_the_controls_and_hides_every_distance_badge()
    {
        using var r = new Rig();
        var a = r.Enemy(new Vector3(5, 0, 0));
        var b = r.Enemy(new Vector3(-5, 0, 0));
        r.S.Frames(1);
        // The controls are hidden first so that the call has something to show, and one enemy is
        // destroyed so that the call also meets an enemy that is gone.
        r.S.Level.HorseControlls!.SetActive(false);
        SceneObject.Destroy(b.Object);
        r.S.Frames(1);

        r.Powers.ContrlosOn();
        Assert.True(r.S.Level.HorseControlls.ActiveSelf);
        Assert.False(a.distImg!.ActiveSelf);
    }

    [Fact]
    public void The_rotating_kick_leaves_a_copy_for_3_s_and_restarts_its_effect()
    {
        using var r = new Rig();
        var effect = r.S.Scene.CreateObject("Kick");
        effect.AddComponent<ParticleSystem>();
        var spot = r.S.Scene.CreateObject("Spot").Transform;
        spot.Position = new Vector3(1, 2, 3);
        r.Powers.RotateKickEffect = effect;
        r.Powers.rockeffectpos = spot;

        r.Powers.ActiveRotateKickEffect();
        Assert.True(effect.ActiveSelf);
        // The effect itself also has a name that starts with Kick, so it is left out to find the
        // one copy.
        var copy = Assert.Single(r.S.Scene.Roots, o => o != effect && o.Name.StartsWith("Kick"));
        Assert.Equal(spot.Position, copy.Transform.Position);
        r.S.Seconds(2.9f);
        Assert.False(copy.IsDestroyed);
        r.S.Seconds(0.2f);
        Assert.True(copy.IsDestroyed);
    }
}
