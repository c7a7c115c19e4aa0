/*
 * Plays the opening of four story levels and samples it at three moments: shortly after the
 * instruction panel closes, about halfway through, and just after its end. The first sample
 * records camera and actor positions that the second compares against, so the order of the runs
 * matters. The last checks that the hidden animals and controls are back.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>The story levels' opening cut scenes as the player sees them once the instruction panel is closed.</summary>
public sealed class StoryCutScenePlaythroughTests
{
    /// <summary>
    /// Reads the renderers' Enabled flags, so a body whose object stays active still counts as not
    /// drawn once they are all off.
    /// </summary>
    static bool Drawn(SceneObject o) => o.GetComponentsInChildren<MeshRenderer>().Any(r => r.Enabled);

    [Theory]
    [InlineData(1, Level1Story.StartSeconds)]
    [InlineData(2, Level2Story.StartSeconds)]
    [InlineData(3, Level3Story.StartSeconds)]
    [InlineData(5, Level5Story.StartSeconds)]
    public void The_opening_moves_its_own_camera_over_acting_animals_and_the_played_tiger_is_not_drawn_beside_its_copy(int level, float seconds)
    {
        using var game = new StoryLevel(level);
        // Levels is zero-based: level 5 sits at index 4.
        var opening = game.Level.Levels[level - 1].LevelObject!.Transform.FindDeep("Start Cut Scene")!.Object;
        var camera = opening.GetComponentInChildren<CutSceneCamera>(true)!;
        var actors = opening.GetComponentsInChildren<CutSceneActor>(true);
        var body = game.Level.Player!;
        game.Play();
        game.Session.Run(0.5f);
        Assert.True(StoryLevel.Shown(opening));
        var cameraAt = camera.Transform.Position;
        // ToArray stores the positions now; a lazy Select would read them again later and show no
        // movement.
        var actorsAt = actors.Select(a => a.Transform.Position).ToArray();
        Assert.False(Drawn(body), "the played tiger is drawn during the opening");
        Assert.True(Drawn(actors.First(a => a.Name == "Tiger Actor").Object));
        // Interface, minimap and touch controls are all hidden.
        Assert.Equal(0, game.Level.canvasGroup!.Alpha);
        Assert.Equal(0, game.Level.MapcanvasGroup!.Alpha);
        Assert.Equal(0, game.Level.canvasCF!.Alpha);
        if (level == 2) Assert.False(Drawn(game.Level.RacingAiAgent!), "the racing stag stands beside its copy");

        game.Session.Run(seconds / 2);
        Assert.True(StoryLevel.Shown(opening));
        Assert.True(System.Numerics.Vector3.Distance(cameraAt, camera.Transform.Position) > 0.5f, "the camera stands still");
        // One actor that has moved over half a unit is enough; the others may stand still.
        Assert.Contains(actors.Zip(actorsAt), p => System.Numerics.Vector3.Distance(p.First.Transform.Position, p.Second) > 0.5f);

        // With a 10 second opening the samples fall at about 0.5, 5.5 and 10.8 seconds.
        game.Session.Run(seconds / 2 + 0.3f);
        Assert.False(StoryLevel.Shown(opening));
        Assert.True(Drawn(body), "the played tiger is not drawn again after the opening");
        Assert.Equal(1, game.Level.canvasCF!.Alpha);
        if (level == 2) Assert.True(Drawn(game.Level.RacingAiAgent!));
    }
}
