using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>
/// The story levels lost as a player loses them: the tiger walks up to the level's fighting animal and does
/// not fight back, and its bites end the level.
/// </summary>
public sealed class StoryLossPlaythroughTests
{
    [Theory]
    [InlineData(1, "Enemy Horse")]
    [InlineData(3, "Wild Boar")]
    [InlineData(5, "Wolf")]
    public void A_tiger_that_does_not_fight_back_is_bitten_to_death_and_the_level_is_lost(int level, string foeName)
    {
        using var game = new StoryLevel(level);
        game.Play();
        game.Idle(6);
        var foe = game.Level.enemyslit.Single(e => e.Name == foeName);
        var health = game.Level.LionHealth!;
        // It waits where the level put it until the tiger comes within its reach.
        Assert.False(foe.Attacking, $"the {foeName} came for the tiger from {foe.distancce:0} away");

        game.ToggleRun();
        Assert.True(game.SteerUntil(() => foe.Transform.Position, () => foe.Attacking, 60), $"the {foeName} never came for the tiger");
        Assert.InRange(foe.distancce, 0, StoryScenes.GuardReach);
        // What the way there counted (a patch or a point passed) has settled after a few seconds.
        game.Idle(5);
        int objectives = game.Level.Objectives;
        for (int i = 0; i < 30 * 400 && !game.Lost; i++) game.Step();

        Assert.True(game.Lost, $"not lost; the tiger has {health.CurrentHealth} left");
        Assert.True(health.isDead);
        // Bites of 3 from the starting health, and the dead take no more.
        Assert.InRange(health.CurrentHealth, -2, 0);
        Assert.Equal(0, (health.StartingHealth - health.CurrentHealth) % 3);
        Assert.False(foe.Dead);
        Assert.Equal(objectives, game.Level.Objectives);
        game.Idle(4);
        Assert.True(StoryLevel.Shown(game.Level.Game_Elements.LevelFailed), "no level-failed panel");
        Assert.False(StoryLevel.Shown(game.Level.Game_Elements.LevelComplete));
    }
}
