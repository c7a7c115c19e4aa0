/*
 * Checks how a player body loses and regains health. Each test opens a CombatScene, lets Body add
 * a PlayerHealth and an Animator, then deals hits or steps the clock and reads the health back.
 * Delayed hits, immediate hits and regeneration are tested apart, since a delayed hit needs time
 * to pass before it shows.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Player;

public class PlayerHealthTests
{
    static PlayerHealth Body(CombatScene s, float health, bool delay)
    {
        var o = s.Scene.CreateObject("Bike");
        o.Tag = "Player";
        var anim = o.AddComponent<Animator>();
        var h = o.AddComponent<PlayerHealth>();
        h.useHitDelay = delay;
        // Regeneration is off so that the damage tests see nothing but their own hits; the
        // regeneration test sets its rate afterwards.
        h.healthRegen = 0;
        h.currentHealth = health;
        h.playeranimator = anim;
        return h;
    }

    public static TheoryData<float, float[], float, bool> Delayed => new()
    {
        // Two hits of 10 and 30 arriving 0.1 s apart each apply their own amount.
        { 100, [10, 30], 60, false },
        // The first hit kills; the second finds the body dead and does nothing.
        { 20, [30, 30], -10, true },
    };

    [Theory]
    [MemberData(nameof(Delayed))]
    public void Delayed_hits_apply_their_own_amount_and_stop_at_death(float start, float[] hits, float left, bool dies)
    {
        using var s = new CombatScene();
        var h = Body(s, start, delay: true);
        foreach (var hit in hits)
        {
            h.DamagePlayer(hit);
            s.Seconds(0.1f);
        }
        // Only 0.2 s have passed since the first hit, so neither amount has come off yet.
        Assert.Equal(start, h.currentHealth);
        // This makes 0.65 s since the first hit and 0.55 s since the second, enough for both to
        // fall due.
        s.Seconds(0.45f);
        Assert.Equal(left, h.currentHealth);
        Assert.Equal(dies, h.isDead);
        Assert.Equal(dies, h.playeranimator!.GetTrigger("OnPlayerDie"));
        s.Seconds(2.6f);
        Assert.Equal(dies ? GameManager.Loose : null, GameManager.Instance.GameStatus);
    }

    [Fact]
    public void Without_delay_a_hit_applies_at_once_and_the_dead_take_no_more()
    {
        using var s = new CombatScene();
        var h = Body(s, 25, delay: false);
        h.DamagePlayer(10);
        Assert.Equal(15, h.currentHealth);
        h.DamagePlayer(20);
        Assert.True(h.isDead);
        h.DamagePlayer(20);
        Assert.Equal(-5, h.currentHealth);
        // No time has been stepped since the death, so the loss is not declared yet.
        Assert.Null(GameManager.Instance.GameStatus);
    }

    /// <summary>
    /// From 90, the fourth point is not yet due after 2.5 s, hence 93. From 99.5 a whole point is
    /// still added, giving 100.5, and then it stops: the limit decides whether to add and does not
    /// cap the result.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 90f, 2.5f, 93f)]
    [InlineData(1.5f, 99.5f, 3f, 100.5f)]
    [InlineData(1.5f, 100f, 3f, 100f)]
    public void Regeneration_adds_a_point_per_1_over_rate_seconds_only_below_100(float rate, float start, float seconds, float expected)
    {
        using var s = new CombatScene();
        var h = Body(s, start, delay: false);
        h.healthRegen = rate;
        // About 0.68 s per point at 60 frames a second: the accumulator restarts at 0 after each point.
        s.Host.StepFrames((int)MathF.Round(seconds * 60), CombatScene.Dt);
        Assert.Equal(expected, h.currentHealth);
    }
}
