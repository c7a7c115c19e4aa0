using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests;

public class HealthTests
{
    static (CombatScene s, Health h, Slider bar, FakeAnimal animal, RigidBody body) Player(int character)
    {
        var s = new CombatScene(character);
        var animal = s.PlayerMain.AddComponent<FakeAnimal>();
        var body = s.PlayerMain.AddComponent<RigidBody>();
        var canvas = Ui.Canvas(s.Scene, "Hud");
        var bar = Ui.Slider(canvas.Transform, "Health", Ui.Top, Vector2.Zero, new Vector2(200, 20), 0, 100, 50);
        var h = s.PlayerMain.AddComponent<Health>();
        h.health_slider = bar;
        s.Frames(1);
        return (s, h, bar, animal, body);
    }

    [Theory]
    [InlineData(1, 400f, 100f, 50f)]
    [InlineData(2, 500f, 500f, 500f)]
    [InlineData(3, 600f, 600f, 600f)]
    [InlineData(4, 400f, 100f, 50f)]
    public void Starting_health_and_bar_follow_the_chosen_character(int character, float health, float barMax, float barValue)
    {
        var (s, h, bar, _, _) = Player(character);
        using var _s = s;
        Assert.Equal(health, h.StartingHealth);
        Assert.Equal(health, h.CurrentHealth);
        Assert.Equal(barMax, bar.Max);
        Assert.Equal(barValue, bar.Value);
    }

    [Fact]
    public void The_134th_bite_kills_a_400_animal_leaving_minus_2_and_later_bites_change_nothing()
    {
        var (s, h, _, animal, body) = Player(1);
        using var _s = s;
        for (int i = 0; i < 133; i++) h.TakeDamage(3);
        Assert.Equal(1f, h.CurrentHealth);
        Assert.False(h.isDead);
        Assert.Equal(0, animal.Deaths);

        h.TakeDamage(3);
        Assert.Equal(-2f, h.CurrentHealth);
        Assert.True(h.isDead);
        Assert.Equal(1, animal.Deaths);
        Assert.False(animal.Enabled);
        Assert.True(body.IsKinematic);
        Assert.Contains(Log.Recent, e => e.Message == "----------->>>>>>>>>>>>>>>> Horse Died.");

        h.TakeDamage(3);
        h.TakeDamage(50);
        Assert.Equal(-2f, h.CurrentHealth);
        Assert.Equal(1, animal.Deaths);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0f, false)]
    [InlineData(2f, false)]
    public void Leg_colliders_open_only_at_exactly_1(float value, bool open)
    {
        var (s, h, _, _, _) = Player(1);
        using var _s = s;
        var front = new[] { s.Scene.CreateObject("FL").AddComponent<CapsuleCollider>(), s.Scene.CreateObject("FR").AddComponent<CapsuleCollider>() };
        var back = new[] { s.Scene.CreateObject("BL").AddComponent<CapsuleCollider>() };
        h.FrontLegscapsuleCollider = front;
        h.BackLegscapsuleCollider = back;

        h.FrontAttack(value);
        Assert.All(front, c => Assert.Equal(open, c.Enabled));
        Assert.True(back[0].Enabled);
        h.BackAttack(value);
        Assert.Equal(open, back[0].Enabled);
    }

    [Fact]
    public void Revival_refills_health_and_revives_every_body_in_order()
    {
        var (s, h, _, animal, _) = Player(1);
        using var _s = s;
        var character = s.PlayerMain.AddComponent<Character>();
        var second = s.Scene.CreateObject("Robot").AddComponent<FakeAnimal>();
        character.controllers = [s.PlayerMain, second.Object];
        s.Frames(1);
        for (int i = 0; i < 134; i++) h.TakeDamage(3);

        character.OnRevive();
        Assert.False(h.isDead);
        Assert.Equal(400f, h.CurrentHealth);
        Assert.Equal(1, animal.Revivals);
        Assert.Equal(1, second.Revivals);
        Assert.Same(s.PlayerMain, character.currentController);
    }
}
