/*
 * Plays level 2 up to the race hint through one shared helper, then lets each test take the race a
 * different way. The helper leaves the game frozen at time scale 0 with two objectives left, so
 * every test has to tap Enter before anything can move. From there one test runs to the finish and
 * follows the win to its panel, one checks the finish's map icon, and one stands still until the
 * race is lost.
 */
using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>The real level 2 ("The Race") played with keys and the stick: the race won by running, and lost by dawdling.</summary>
public sealed class Level2PlaythroughTests
{
    static FinalDestination Destination(StoryLevel game) => game.Find<FinalDestination>();

    /// <summary>Plays through the start cut scene and walks to the destination, where the race hint freezes the game.</summary>
    static void ReachTheRaceHint(StoryLevel game)
    {
        game.Play();
        // The text component is kept, not its string, so the same reference shows the first
        // objective here and the race objective at the end of the helper.
        var objective = game.Level.Game_Elements.objectivesText!;
        Assert.Contains("Meet it at the flag", objective.Value);
        var hint = Destination(game).HintDialog!;
        var opening = game.Level.Levels[1].LevelObject!.Transform.FindDeep("Start Cut Scene")!.Object;
        game.Session.Run(1);
        Assert.True(StoryLevel.Shown(opening), "the start cut scene is not playing");
        // The canvasCF overlay must be transparent while the opening plays, and canvasGroup must
        // be fully visible once it is over.
        Assert.Equal(0, game.Level.canvasCF!.Alpha);
        game.Session.Run(4);
        Assert.False(StoryLevel.Shown(opening));
        Assert.Equal(1, game.Level.canvasGroup!.Alpha);

        // The position is read once before steering, so the tiger heads for a fixed point even if
        // the destination object changes on arrival.
        var goal = Destination(game).Transform.Position;
        Assert.True(game.SteerUntil(() => goal, () => StoryLevel.Shown(hint), 20), "the destination was not reached");
        Assert.Equal(0, game.Session.Host.Time.Scale);
        Assert.Equal(2, game.Level.Objectives);
        Assert.Equal(FinalDestination.RaceHint, hint.Transform.GetChild(1).Object.GetComponentInChildren<Text>()!.Value);
        // The flag is behind the tiger now: the card tells it where the race goes, not to meet at the flag.
        Assert.Equal(FinalDestination.RaceObjective, objective.Value);
    }

    [Fact]
    public void Running_all_the_way_wins_the_race_and_the_end_cut_scene_closes_the_level()
    {
        using var game = new StoryLevel(2);
        ReachTheRaceHint(game);
        // The opponent is fetched before the race, because winning removes it and the check below
        // needs the old reference.
        var stag = game.Level.RacingAiAgent!;
        game.Tap(Key.Enter);
        Assert.Equal(1, game.Session.Host.Time.Scale);
        var finish = game.Find<RaceSpot>();
        var endScene = game.Level.Levels[1].LevelObject!.Transform.FindDeep("End Cut Scene")!.Object;
        game.ToggleRun();
        Assert.True(game.SteerUntil(() => finish.Transform.Position, () => finish.Decided, 60), "the race was not decided");
        // One more step runs after the finish is decided, so the outcome has a frame to take
        // effect before the loss flag, the opponent and the objective count are read.
        game.Step();
        Assert.False(game.Lost);
        Assert.False(stag.Exists(), "the opponent is still there");
        // Winning the race takes the count from 2 to 1; the level itself is won only after the end
        // cut scene has run.
        Assert.Equal(1, game.Level.Objectives);
        game.Session.Run(1);
        Assert.True(StoryLevel.Shown(endScene), "no end cut scene");
        game.Session.Run(9);
        Assert.True(game.Won);
        Assert.True(StoryLevel.Shown(game.Level.Game_Elements.LevelComplete), "no level-complete panel");
    }

    [Fact]
    public void Once_the_race_is_on_the_finish_shows_on_the_corner_map()
    {
        using var game = new StoryLevel(2);
        ReachTheRaceHint(game);
        game.Tap(Key.Enter);
        game.Session.Run(4);
        var flag = game.Find<RaceSpot>().Transform.FindDeep("Finish Flag")!.Object;
        Assert.True(flag.ActiveInHierarchy, "the finish flag is not out");
        var icon = flag.GetComponent<MinimapIcon>()!;
        Assert.True(icon.IsActiveAndEnabled && icon.ClampToEdge);
    }

    [Fact]
    public void Standing_at_the_start_loses_the_race_to_the_stag()
    {
        using var game = new StoryLevel(2);
        ReachTheRaceHint(game);
        game.Tap(Key.Enter);
        var stag = game.Level.RacingAiAgent!;
        // No steering is given for the whole wait, so the stag decides the race. The count then
        // stays at 2 and the stag remains, the opposite of the winning run.
        game.Idle(40);
        Assert.True(game.Lost);
        Assert.True(stag.Exists());
        Assert.Equal(2, game.Level.Objectives);
        game.Idle(4);
        Assert.True(StoryLevel.Shown(game.Level.Game_Elements.LevelFailed), "no level-failed panel");
        Assert.False(StoryLevel.Shown(game.Level.Game_Elements.LevelComplete));
    }
}
