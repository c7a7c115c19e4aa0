/*
 * Plays level 3 in the order its objectives fall: two crops, the boar, the family spot and the
 * closing scene. Each stage checks the objective count before the next begins, so a step that
 * counts twice or not at all shows up where it happens. The family's companions must stay disabled
 * until the boar is dead.
 */
using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>The real level 3 ("Harvest") with keys and the stick: two crop patches, the raiding boar, the family scene, the end cut scene.</summary>
public sealed class Level3PlaythroughTests
{
    [Fact]
    public void Both_crops_the_boar_and_the_family_scene_win_through_the_end_cut_scene()
    {
        using var game = new StoryLevel(3);
        var tree = game.Level.Levels[2].LevelObject!.Transform;
        var crops = tree.Object.GetComponentsInChildren<CropEating>(true);
        Assert.Equal(2, crops.Length);
        game.Play();
        game.ToggleRun();
        var boar = game.Level.enemyslit.Single(e => e.Name == "Wild Boar");
        // Holds the expected count and is lowered before each comparison: the first crop must
        // leave 4 and the second 3. The boar then leaves 2 and the family scene 1.
        int left = 5;
        foreach (var crop in crops)
        {
            Assert.True(game.SteerUntil(() => crop.Transform.Position, () => crop.Eaten, 40), $"{crop.Name} not reached");
            Assert.True(StoryLevel.Shown(crop.cutscene2));
            Assert.False(crop.rest1!.ActiveSelf);
            // Waits slightly longer than the crop scene lasts, so the count and the closed scene
            // are read after it has ended.
            game.Idle(CropEating.SceneSeconds + 0.2f);
            Assert.Equal(--left, game.Level.Objectives);
            Assert.False(StoryLevel.Shown(crop.cutscene2));
        }
        Assert.False(game.Level.Levels[2].LevelObject!.Transform.FindDeep("Family")!.Object.GetComponentInChildren<CompanionAI>(true)!.Enabled);
        Assert.True(boar.Attacking, "the boar did not come for the tiger at its patch");
        Assert.True(game.Fight(boar), "the boar is alive");
        game.Idle(2.5f);
        Assert.Equal(2, game.Level.Objectives);
        // Two left: the family is awake and follows.
        var family = tree.FindDeep("Family")!.Object.GetComponentsInChildren<CompanionAI>(true);
        Assert.All(family, f => Assert.True(f.Enabled));

        var spot = tree.Object.GetComponentInChildren<activeCutscene>()!;
        var familyScene = spot.cutscene2!;
        Assert.True(game.SteerUntil(() => spot.Transform.Position, () => StoryLevel.Shown(familyScene), 40), "the family spot was not reached");
        game.Idle(5.5f);
        Assert.Equal(1, game.Session.CountLogged("Objective Minus"));
        Assert.Equal(1, game.Level.Objectives);
        game.Idle(6);
        Assert.True(game.Won);
        // The log count must still be 1 after the win, which shows that the family scene's entry
        // was not logged again while the tiger stayed at the spot.
        Assert.Equal(1, game.Session.CountLogged("Objective Minus"));
        game.Idle(3);
        Assert.True(StoryLevel.Shown(game.Level.Game_Elements.LevelComplete));
    }
}
