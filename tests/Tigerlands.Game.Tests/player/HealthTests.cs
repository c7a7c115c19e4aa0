/*
 * Checks the player's health: its starting value, bar and text, damage up to death, the leg
 * colliders and revival. The Player helper builds a combat scene with a fake animal, a rigid body
 * and a bar, then runs one frame before handing them over. Damage shows on the bar and text at
 * once, while values written straight into the health show after the next frame, so those tests
 * step a frame before reading. The helper returns a tuple, so each test disposes the scene through
 * a second local.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Player;

public class HealthTests
{
    static (CombatScene s, Health h, Slider bar, FakeAnimal animal, RigidBody body) Player(int character) => Player(character, out _);

    /// <summary>The health on a bar set up by the scene with another range (0 to 100, at 50) and a text.</summary>
    static (CombatScene s, Health h, Slider bar, FakeAnimal animal, RigidBody body) Player(int character, out Text text)
    {
        var s = new CombatScene(character);
        var animal = s.PlayerMain.AddComponent<FakeAnimal>();
        var body = s.PlayerMain.AddComponent<RigidBody>();
        var canvas = Ui.Canvas(s.Scene, "Hud");
        var bar = Ui.Slider(canvas.Transform, "Health", Ui.Top, Vector2.Zero, new Vector2(200, 20), 0, 100, 50);
        text = Ui.Text(bar.Transform, "Value", "?", Ui.Center, Vector2.Zero, new Vector2(200, 20));
        var h = s.PlayerMain.AddComponent<Health>();
        h.health_slider = bar;
        // Bar and text are assigned before the frame below, so the health can set them up when it
        // first runs. The bar's own range of 0 to 100 must be replaced by then.
        h.health_text = text;
        s.Frames(1);
        return (s, h, bar, animal, body);
    }

    // Every character's bar spans its own full health and starts full, so the first bites already show on it.
    [Theory]
    [InlineData(1, 400f, "397 / 400")]
    [InlineData(2, 500f, "497 / 500")]
    [InlineData(3, 600f, "597 / 600")]
    [InlineData(4, 400f, "397 / 400")]
    public void Starting_health_and_bar_follow_the_chosen_character(int character, float health, string afterABite)
    {
        var (s, h, bar, _, _) = Player(character, out var text);
        using var _s = s;
        Assert.Equal(health, h.StartingHealth);
        Assert.Equal(health, h.CurrentHealth);
        Assert.Equal(health, bar.Max);
        Assert.Equal(health, bar.Value);
        Assert.Equal($"{health} / {health}", text.Value);

        // No frame runs after this bite, so the bar and text must be updated by the call itself.
        h.TakeDamage(3);
        Assert.Equal(health - 3, bar.Value);
        Assert.True(bar.NormalizedValue < 1, "the bar shows the bite");
        Assert.Equal(afterABite, text.Value);
    }

    [Fact]
    public void Health_written_from_outside_shows_on_the_bar_and_the_text_never_counts_below_0()
    {
        var (s, h, bar, _, _) = Player(1, out var text);
        using var _s = s;
        // The bite leaves 297, and the 100 put back makes 397.
        h.TakeDamage(103);
        // Eating puts health back directly.
        h.CurrentHealth += 100;
        s.Frames(1);
        Assert.Equal(397f, bar.Value);
        Assert.Equal("397 / 400", text.Value);

        // From 397, the 133rd bite of 3 brings the health to -2 and kills; the 134th is ignored,
        // or the value would be -5. The health keeps its negative value while text and bar stop at
        // 0.
        for (int i = 0; i < 134; i++) h.TakeDamage(3);
        Assert.Equal(-2f, h.CurrentHealth);
        Assert.Equal("0 / 400", text.Value);
        Assert.Equal(0f, bar.Value);
    }

    // Health and full health written from outside, beyond the usual range too, part points shown whole.
    [Theory]
    [InlineData(400f, 398.5f, "399 / 400")]
    [InlineData(400f, 450f, "450 / 400")]
    [InlineData(250f, 100f, "100 / 250")]
    [InlineData(399.2f, 0.1f, "1 / 400")]
    [InlineData(400f, -5f, "0 / 400")]
    [InlineData(20_000f, 12_345f, "12345 / 20000")]
    public void The_text_follows_any_health_over_any_full_health(float full, float current, string shown)
    {
        // Part points are rounded up on both sides: 398.5 shows as 399, 0.1 as 1, and a full
        // health of 399.2 as 400. A current value above the full one is shown as it is, and one
        // below 0 as 0.
        var (s, h, _, _, _) = Player(1, out var text);
        using var _s = s;
        h.TakeDamage(3);
        h.StartingHealth = full;
        h.CurrentHealth = current;
        s.Frames(1);
        Assert.Equal(shown, text.Value);

        // and back to where the level started
        h.StartingHealth = 400;
        h.CurrentHealth = 397;
        s.Frames(1);
        Assert.Equal("397 / 400", text.Value);
    }

    [Fact]
    public void The_134th_bite_kills_a_400_animal_leaving_minus_2_and_later_bites_change_nothing()
    {
        var (s, h, _, animal, body) = Player(1);
        using var _s = s;
        // 133 bites of 3 take 399 of the 400 points, leaving the animal alive with 1; the next one
        // takes it to -2.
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

        // The dead animal takes no more damage, so the health stays at -2 and the death is not
        // reported to the animal twice.
        h.TakeDamage(3);
        h.TakeDamage(50);
        Assert.Equal(-2f, h.CurrentHealth);
        Assert.Equal(1, animal.Deaths);
    }

    /// <summary>
    /// Anything but 1 closes the colliders, values above it included: 2 closes them just as 0.5
    /// does.
    /// </summary>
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
        // The front call must leave the back legs alone. They are still enabled from their
        // creation, whatever value was passed.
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
        // The list holds the player's own body first and a second body after it. One revival must
        // reach both, and the first is the current one afterwards.
        character.controllers = [s.PlayerMain, second.Object];
        s.Frames(1);
        // 134 bites of 3 make 402, enough to kill from 400, so the revival starts from a dead
        // animal.
        for (int i = 0; i < 134; i++) h.TakeDamage(3);

        character.OnRevive();
        Assert.False(h.isDead);
        Assert.Equal(400f, h.CurrentHealth);
        Assert.Equal(1, animal.Revivals);
        Assert.Equal(1, second.Revivals);
        Assert.Same(s.PlayerMain, character.currentController);
    }
}
