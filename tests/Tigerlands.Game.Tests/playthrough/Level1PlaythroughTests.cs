/*
 * Plays level 1 through in one run, where each stage depends on the one before. The story has to
 * be closed first, then steering to the lookout fires its scene, and the end of that scene leaves
 * two objectives and wakes the tigress. Only then is the rival fought, and its death must lead to
 * the meeting that wins the level. The cub and the result panel are checked last, because both
 * appear some time after the win.
 */
using System.Numerics;
using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>The real level 1 ("The Rival") with keys and the stick: the lookout's stage, the rival killed, the tigress's meeting and the cub.</summary>
public sealed class Level1PlaythroughTests
{
    [Fact]
    public void The_lookout_then_the_rivals_death_bring_the_tigress_and_the_cub_and_win()
    {
        using var game = new StoryLevel(1);
        var tree = game.Level.Levels[0].LevelObject!.Transform;
        var enabler = tree.Object.GetComponent<LevelObjectEnabler>()!;
        // The tigress is looked up with inactive objects included and kept, because her Enabled
        // flag is compared before and after the lookout's scene.
        var tigress = tree.Object.GetComponentInChildren<CompanionAI>(true)!;
        var cub = tree.FindDeep("Family")!.Object.GetComponent<Sonborn>()!.son!;
        game.Play();
        game.Session.Run(5.5f);
        // The story is told over the opening; its NEXT key moves it on and the fifth press closes it.
        var story = game.Level.Story!;
        Assert.True(StoryLevel.Shown(story), "the story panel did not open");
        var text = story.GetComponentInChildren<Text>()!;
        Assert.StartsWith("The valley was quiet", text.Value);
        for (int i = 0; i < 4; i++) game.Tap(Key.N);
        // Four presses reach the last message with the story still incomplete. The wait comes
        // before a comparison with the whole message, whereas the opening check needed only the
        // first words.
        game.Session.Run(7);
        Assert.Equal(Tigerlands.Game.Scenes.GameplayPanels.StoryMessages[^1], text.Value);
        Assert.False(LevelManager.StoryComplete);
        game.Tap(Key.N);
        Assert.True(LevelManager.StoryComplete);
        Assert.False(StoryLevel.Shown(story));

        var lookout = tree.Object.GetComponentInChildren<cutsceneenabler>()!;
        Assert.True(game.SteerUntil(() => lookout.Transform.Position, () => lookout.Fired, 20), "the lookout was not reached");
        // Reaching the lookout alone must not wake the tigress; she is enabled by the time its
        // scene has ended, checked below.
        Assert.False(tigress.Enabled);
        game.Idle(0.5f);
        Assert.True(StoryLevel.Shown(tree.FindDeep("Rival Cut Scene")!.Object), "no rival cut scene");
        // Its actor copy comes on: the rival itself is not drawn, nor its mark, until the scene is over.
        var rival = game.Level.enemyslit.First(e => e.EnemyHorse);
        Assert.DoesNotContain(rival.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled);
        Assert.False(rival.GetComponent<OverheadMarker>()!.holder!.Object.ActiveSelf);
        Assert.Equal(0, game.Level.canvasGroup!.Alpha);
        Assert.Equal(1, game.Level.canvasCF!.Alpha);
        game.Idle(4);
        Assert.Equal(2, game.Level.Objectives);
        Assert.True(tigress.Enabled && enabler.CompanionsWoken);
        Assert.Contains(rival.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled);

        var horse = game.Level.enemyslit.First(e => e.EnemyHorse);
        Assert.False(horse.Attacking, "the rival came for the tiger before it walked on from the lookout");
        game.ToggleRun();
        game.Fight(horse);
        Assert.True(horse.Dead, "the rival is alive");
        Assert.True(GameManager.EnemyHorseDie);
        game.Input.ReleaseAll();
        // The keys are released first, so the tiger no longer steers and the tigress has to close
        // the distance. The loop allows at most 600 steps and stops early on the win.
        for (int i = 0; i < 30 * 20 && !game.Won; i++) game.Step();
        Assert.True(game.Won, $"the tigress did not meet the tiger ({tigress.distancce:0.0} away)");
        Assert.True(tigress.HasWon);
        Assert.Equal(1, CompanionAI.inwincheck);
        // The cub must still be inactive at the moment of the win and active 2.2 later, so this
        // pair of checks pins the birth to after the meeting.
        Assert.False(cub.ActiveSelf);
        game.Idle(2.2f);
        Assert.True(cub.ActiveSelf, "the cub was not born");
        game.Idle(1.5f);
        Assert.True(StoryLevel.Shown(game.Level.Game_Elements.LevelComplete));
    }
}
