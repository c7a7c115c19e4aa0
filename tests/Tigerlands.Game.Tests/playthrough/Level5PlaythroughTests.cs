using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>The real level 5 ("Deer Trail") with keys and the stick: the trail points in turn, the wolf, the tigress joining, the final spot and the end.</summary>
public sealed class Level5PlaythroughTests
{
    [Fact]
    public void The_trail_points_in_order_the_wolf_and_the_final_spot_win()
    {
        using var game = new StoryLevel(5);
        var tree = game.Level.Levels[4].LevelObject!.Transform;
        var tigress = tree.FindDeep("Family")!.Object.GetComponentInChildren<CompanionAI>(true)!;
        game.Play();
        Assert.False(tigress.Object.ActiveInHierarchy, "the tigress is on the trail before she comes");
        game.ToggleRun();
        var wolf = game.Level.enemyslit.Single(e => e.Name == "Wolf");
        string[] names = ["Trail Point 1", "Trail Point 2", "Final Spot"];
        int[] after = [4, 3, 0];
        for (int i = 0; i < names.Length; i++)
        {
            var point = tree.FindDeep(names[i])!.Object.GetComponent<cutsceneenabler>()!;
            Assert.True(point.Object.ActiveInHierarchy, $"{names[i]} is not shown yet");
            if (i + 1 < names.Length) Assert.False(tree.FindDeep(names[i + 1])!.Object.ActiveInHierarchy);
            if (i == 2)
            {
                // The wolf waits by the herd until the tiger comes near on its way on; its death leaves two.
                Assert.False(wolf.Attacking, "the wolf came for the tiger from afar");
                Assert.True(game.SteerUntil(() => point.Transform.Position, () => wolf.Attacking, 60), "the wolf never came for the tiger");
                Assert.False(point.Fired);
                Assert.True(game.Fight(wolf), "the wolf is alive");
                game.Idle(2.5f);
                Assert.Equal(2, game.Level.Objectives);
                Assert.True(tigress.Enabled, "the tigress did not wake at two left");
            }
            Assert.True(game.SteerUntil(() => point.Transform.Position, () => point.Fired, 60), $"{names[i]} not reached");
            game.Idle(i < 2 ? 4.5f : 6f);
            Assert.Equal(after[i], game.Level.Objectives);
            if (i == 1) Assert.True(tigress.Object.ActiveInHierarchy, "the tigress did not come in the second stage");
        }
        Assert.True(game.Won);
        game.Idle(3);
        Assert.True(StoryLevel.Shown(game.Level.Game_Elements.LevelComplete));
    }
}
