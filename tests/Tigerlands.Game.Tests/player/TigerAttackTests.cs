using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game.Tests.Player;

/// <summary>The art's tiger against wolves: what its bites and swipes reach, and how an attack turns it onto its prey.</summary>
public class TigerAttackTests
{
    const float Stop = -1;

    /// <summary>Runs the attack through its strike and back to standing.</summary>
    static void Attack(TigerFight f, string attack)
    {
        typeof(DeerControllers).GetMethod(attack)!.Invoke(f.Deer, null);
        f.S.Seconds(1.4f);
    }

    // A wolf at bay stands at its stopping distance, most often not dead ahead: the attack turns onto it and
    // lands. Out of reach, or outside the cone in front, it does not.
    [Theory]
    [InlineData("Attack1", Stop, 0f, true)]
    [InlineData("Attack1", Stop, 25f, true)]
    [InlineData("Attack1", Stop, -60f, true)]
    [InlineData("Attack1", 1.0f, 15f, true)]
    [InlineData("Attack1", 1.8f, -10f, true)]
    [InlineData("Attack2", Stop, 0f, true)]
    [InlineData("Attack2", Stop, 30f, true)]
    [InlineData("Attack1", 3.5f, 0f, false)]
    [InlineData("Attack1", Stop, 160f, false)]
    [InlineData("Attack2", Stop, 180f, false)]
    public void An_attack_lands_on_a_wolf_in_front_within_reach(string attack, float distance, float degreesRight, bool lands)
    {
        using var f = new TigerFight();
        float stop = EnemyAnimals.Wolf(f.S.Scene, null, new Vector3(0, 0, 80)).GetComponent<NavigationAgent>()!.StoppingDistance;
        var wolf = f.StillWolf(distance == Stop ? stop : distance, degreesRight);

        Attack(f, attack);
        Assert.Equal(lands ? 0.7f : 1f, wolf.HealthLeft, 4);
        var box = attack == "Attack1" ? f.Jaws : f.Paw;
        Assert.Equal(lands ? 1 : 0, box.Hits);
    }

    [Fact]
    public void A_landed_bite_shows_blood_on_the_wolf_sounds_and_flashes_its_bar()
    {
        using var f = new TigerFight();
        var wolf = f.StillWolf(1.2f, 10);
        var fill = wolf.healthSlider!.Fill!.GetComponent<UiImage>()!;
        var colour = fill.Color;

        f.Deer.Attack1();
        Assert.True(f.S.Host.RunUntil(() => wolf.HealthLeft < 1, 1.2f, CombatScene.Dt), "the bite never landed");
        Assert.Equal(f.S.Host.Time.Now, wolf.LastHitTime, 2);
        Assert.Equal(Color.White, fill.Color);
        Assert.True(f.Jaws.hitSound!.OneShotCount > 0, "no bite sound");
        var reach = wolf.GetComponent<CapsuleCollider>()!.WorldBounds;
        var bounds = new Bounds(reach.Center, reach.Extents + new Vector3(0.45f));
        Assert.Contains(f.S.Scene.Roots, r => r.Name.StartsWith("Bite Blood") && r.ActiveSelf && bounds.Contains(r.Transform.Position));

        f.S.Seconds(EnemyAIAgent.HitFlashSeconds + 0.05f);
        Assert.Equal(colour, fill.Color);
    }

    // Two wolves side by side under the jaws: the bite closes on one of them, the one it turned to.
    [Fact]
    public void A_bite_takes_one_wolf_of_two_under_the_jaws()
    {
        using var f = new TigerFight();
        var near = f.StillWolf(1.1f, 12);
        var far = f.StillWolf(1.5f, -18);

        Attack(f, "Attack1");
        Assert.Equal(0.7f, near.HealthLeft, 4);
        Assert.Equal(1f, far.HealthLeft);
    }

    [Theory]
    // the wolves as (distance, degrees right of the facing); the one the attack turns to, or -1 for none
    [InlineData(new[] { 3f, 50f, 1.5f, 180f }, 0)]
    [InlineData(new[] { 2f, 40f, 3f, -20f }, 0)]
    [InlineData(new[] { 3f, -65f, 2.5f, 120f }, 1)]
    [InlineData(new[] { 2f, 100f, 6f, 0f }, 0)]
    [InlineData(new[] { 1.5f, -90f }, 0)]
    [InlineData(new[] { 1.5f, 150f, 5f, 0f }, -1)]
    public void An_attack_turns_quickly_onto_the_nearest_wolf_in_reach_that_is_not_behind(float[] wolves, int chosen)
    {
        using var f = new TigerFight();
        var placed = new List<EnemyAIAgent>();
        for (int i = 0; i < wolves.Length; i += 2) placed.Add(f.StillWolf(wolves[i], wolves[i + 1]));
        var facing = f.Body.Forward;

        f.Deer.Attack1();
        f.S.Seconds(DeerControllers.FaceSeconds + 0.03f);
        if (chosen < 0)
        {
            Assert.Null(f.Deer.Prey);
            Assert.True(Vector3.Dot(f.Body.Forward, facing) > 0.999f, "turned with nothing in front");
        }
        else
        {
            Assert.Same(placed[chosen], f.Deer.Prey);
            Assert.InRange(f.AngleTo(placed[chosen]), 0, 3);
        }
    }

    [Fact]
    public void The_turn_passes_over_the_dead_and_keeps_the_body_on_its_prey_until_the_strike_is_over()
    {
        using var f = new TigerFight(withCamera: true);
        var dead = f.StillWolf(1.2f, -5);
        for (int i = 0; i < 4; i++) dead.TakeDamage();
        var prey = f.StillWolf(1.3f, 40);

        // The stick steers to the left all through the attack: until the strike is over the body stays on its
        // prey, then it turns with the stick again.
        f.Deer.Attack1();
        Assert.Same(prey, f.Deer.Prey);
        f.Devices.SetAxis(PadAxis.LeftX, -0.3f);
        float turned = f.S.Host.Time.Now + DeerControllers.FaceSeconds + 0.02f, widest = 0;
        Assert.True(f.S.Host.RunUntil(() =>
        {
            if (f.Deer.Prey != null && f.S.Host.Time.Now > turned) widest = MathF.Max(widest, f.AngleTo(prey));
            return f.Deer.Prey == null;
        }, 1.5f, CombatScene.Dt), "the strike never ended");
        Assert.True(widest > 0, "the body was let go before the strike");
        Assert.InRange(widest, 0, 5);
        Assert.Equal(0.7f, prey.HealthLeft, 4);
        Assert.True(f.S.Host.RunUntil(() => f.AngleTo(prey) > 30, 0.5f, CombatScene.Dt), "the stick no longer turns the body");
    }

    [Fact]
    public void A_wolf_that_slips_under_the_tiger_is_not_ground_to_stand_on()
    {
        using var f = new TigerFight();
        float ground = f.Body.Position.Y;
        var wolf = EnemyAnimals.Wolf(f.S.Scene, null, f.Body.Position);
        wolf.EnemyAttack = false;
        f.S.Seconds(0.5f);
        Assert.Equal(ground, f.Body.Position.Y, 2);
        Assert.True(f.Deer.OnGround());
    }
}
