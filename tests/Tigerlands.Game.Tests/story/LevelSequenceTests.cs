/*
 * Plays levels out on a StoryStage by walking the tiger into triggers and checking the objective
 * count after each step. ThreeObjectiveLevel wires an enabler, two cut scenes, a companion and two
 * triggers so that each part hands on to the next through that count. The other tests set up a
 * single trigger, such as a destination, a race finish or a final spot, and vary the level, the
 * count or who arrives. Time matters throughout, as cut scenes lower the count only when they end.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Xunit;

namespace Tigerlands.Game.Tests.Story;

/// <summary>How a level's triggers and cut scenes count its objectives down, and what each one shows or hides.</summary>
public sealed class LevelSequenceTests
{
    /// <summary>
    /// The two points lie 20 units apart on either side of the origin, so the tiger meets one
    /// trigger at a time.
    /// </summary>
    static readonly Vector3 StagePoint = new(10, 0, 0), DestinationPoint = new(-10, 0, 0);

    /// <summary>Three objectives: a stage closed by an in-level cut scene, a destination, the end cut scene; one companion.</summary>
    sealed class ThreeObjectiveLevel
    {
        public readonly StoryStage Stage;
        public readonly LevelObjectEnabler Enabler;
        public readonly SceneObject InLevel, End, Companion;
        public readonly cutsceneenabler StageEnd;

        public ThreeObjectiveLevel(StoryStage stage)
        {
            Stage = stage;
            InLevel = stage.Scene.CreateObject("In-Level Cut Scene");
            InLevel.SetActive(false);
            End = stage.Scene.CreateObject("End Cut Scene");
            End.SetActive(false);
            Companion = stage.Scene.CreateObject("Tigress");
            // The agent and the AI both start disabled, so if they are enabled later, the enabler
            // has woken them.
            Companion.AddComponent<NavigationAgent>().Enabled = false;
            var ai = Companion.AddComponent<CompanionAI>();
            ai.Enabled = false;
            ai.target = stage.Body.Transform;
            var tree = stage.Scene.CreateObject("Level");
            // The object is inactive while the enabler is added and filled in, and goes active
            // only below, so the enabler never runs with half its fields set.
            tree.SetActive(false);
            Enabler = tree.AddComponent<LevelObjectEnabler>();
            Enabler.LevelsCutScene = true;
            Enabler.levelsScene = [InLevel];
            // Three seconds here and four for the end scene set the waits in the tests that play
            // the whole level.
            Enabler.levelsSceneTime = 3;
            Enabler.CutSceneOnEnd = true;
            Enabler.OnEndCutScene = End;
            Enabler.EndSceneTime = 4;
            Enabler.CompanionsEnabled = true;
            Enabler.Companions = [Companion];
            tree.SetActive(true);

            StageEnd = stage.Trigger<cutsceneenabler>(StagePoint, "Stage End");
            // The marker is destroyed when the stage is reached and the next point is shown in its
            // place, so the next point must start hidden.
            StageEnd.SpotPoint = stage.Marker("Stage Marker");
            StageEnd.NextPoint = stage.Scene.CreateObject("Next Point");
            StageEnd.NextPoint.SetActive(false);
            stage.Trigger<FinalDestination>(DestinationPoint, "Destination").Object.AddComponent<MinimapIcon>();
        }
    }

    [Fact]
    public void Three_objectives_stage_then_destination_then_the_end_cut_scene_win_at_zero()
    {
        using var stage = new StoryStage(level: 1, objectives: 3);
        var level = new ThreeObjectiveLevel(stage);
        var lm = stage.Level;

        stage.Enter(StagePoint);
        Assert.True(level.StageEnd.NextPoint!.ActiveSelf);
        Assert.True(level.StageEnd.SpotPoint!.IsDestroyed);
        // Reaching the stage starts the cut scene but counts nothing yet: the objectives stay at 3
        // until the scene closes.
        stage.Seconds(0.3f);
        Assert.True(level.InLevel.ActiveSelf);
        // The in-level cut scene keeps the touch controls.
        Assert.Equal((0f, 0f, 1f), (lm.canvasGroup!.Alpha, lm.MapcanvasGroup!.Alpha, lm.canvasCF!.Alpha));
        Assert.Equal(3, lm.Objectives);
        Assert.False(level.Enabler.CompanionsWoken);

        // This makes 3.3 s since the stage was reached, past the scene's 3 s: the scene closes,
        // the count drops to 2 and the controls return.
        stage.Seconds(3);
        Assert.False(level.InLevel.ActiveSelf);
        Assert.Equal(2, lm.Objectives);
        Assert.Equal(1f, lm.canvasGroup.Alpha);
        // The companions are checked one frame later, since the enabler has to see the new count
        // of 2 first.
        stage.Frames(1);
        Assert.True(level.Enabler.CompanionsWoken);
        Assert.True(level.Companion.GetComponent<CompanionAI>()!.Enabled && level.Companion.GetComponent<NavigationAgent>()!.Enabled);

        stage.Enter(DestinationPoint);
        // Unlike the stage, the destination lowers the count at once. The 1 that is left is what
        // brings on the end cut scene.
        Assert.Equal(1, lm.Objectives);
        stage.Seconds(0.3f);
        Assert.True(level.End.ActiveSelf);
        // The end cut scene hides everything, the touch controls too.
        Assert.Equal((0f, 0f, 0f), (lm.canvasGroup.Alpha, lm.MapcanvasGroup.Alpha, lm.canvasCF.Alpha));
        // When the end scene's 4 s are over the last objective goes. The level check is logged
        // once and GameStatus is still null at this point, while the scene stays up and the
        // controls stay hidden.
        stage.Seconds(4);
        Assert.Equal(0, lm.Objectives);
        Assert.Null(GameManager.Instance.GameStatus);
        Assert.Equal(1, stage.Logged("Onlevel check."));
        Assert.True(level.End.ActiveSelf);
        Assert.Equal(0f, lm.canvasCF.Alpha);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Companions_wake_when_two_or_one_objectives_are_left(int objectives, bool woken)
    {
        using var stage = new StoryStage(level: 1, objectives: 3);
        var level = new ThreeObjectiveLevel(stage);
        // With one objective left the end cut scene would start and change the count by itself, so
        // it is turned off to test waking alone.
        level.Enabler.CutSceneOnEnd = false;
        stage.Level.Objectives = objectives;
        stage.Frames(2);
        Assert.Equal(woken, level.Enabler.CompanionsWoken);
        Assert.Equal(woken, level.Companion.GetComponent<CompanionAI>()!.Enabled);
        // Two frames have run but the line is logged once, so waking happens on one frame and is
        // not repeated. At 0 objectives, as at 3, it does not happen.
        Assert.Equal(woken ? 1 : 0, stage.Logged("Level Objective ----------->>>>>>>>>> " + objectives));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_destination_outside_the_race_level_only_lowers_the_count_once(int level)
    {
        using var stage = new StoryStage(level, objectives: 3);
        var hint = stage.Scene.CreateObject("Hint");
        hint.SetActive(false);
        var course = stage.Scene.CreateObject("Course");
        course.SetActive(false);
        var d = stage.Trigger<FinalDestination>(DestinationPoint);
        // The hint and the course are handed over although they must stay hidden, so their staying
        // so is the trigger's choice and not the lack of anything to show.
        d.HintDialog = hint;
        d.RacePoint = course;
        stage.Enter(DestinationPoint);
        stage.Leave();
        // The second entry must not count: 3 goes to 2 and stays there.
        stage.Enter(DestinationPoint);
        Assert.Equal(2, stage.Level.Objectives);
        Assert.False(hint.ActiveSelf || course.ActiveSelf);
        Assert.Equal(1f, stage.Host.Time.Scale);
        Assert.False(d.IsDestroyed);
    }

    [Fact]
    public void The_race_levels_destination_sets_up_the_race_behind_its_hint()
    {
        using var stage = new StoryStage(level: 2, objectives: 3);
        var hint = stage.Scene.CreateObject("Hint");
        // The card with the text is the second child, behind a backdrop, so the words must be
        // found past the first child.
        stage.Scene.CreateObject("Backdrop", hint.Transform);
        var words = stage.Scene.CreateObject("Card", hint.Transform).AddComponent<Text>();
        hint.SetActive(false);
        var course = stage.Scene.CreateObject("Course");
        course.SetActive(false);
        var start = stage.Scene.CreateObject("Race Start").Transform;
        start.Position = new Vector3(40, 0, 40);
        // The race start is far from the destination, so the tiger's position shows that it was
        // moved there.
        stage.Level.RacepointPosition = start;
        var d = stage.Trigger<FinalDestination>(DestinationPoint);
        d.HintDialog = hint;
        d.RacePoint = course;
        stage.Enter(DestinationPoint);
        Assert.Equal(2, stage.Level.Objectives);
        Assert.True(hint.ActiveSelf && course.ActiveSelf);
        Assert.Equal("Now it's time to win the Race.", words.Value);
        // The game is frozen while the hint is up, which is why the checks follow at once with no
        // time passing between.
        Assert.Equal(0f, stage.Host.Time.Scale);
        Assert.Equal(start.Position, stage.Body.Transform.Position);
        Assert.True(d.IsDestroyed);
    }

    public enum Arrival { Player, Enemy, Stranger, StrangerThenPlayer }

    /// <summary>
    /// The player's arrival takes one objective and removes the opponent; the enemy's arrival loses
    /// the game and leaves the count at 2. A stranger decides nothing.
    /// </summary>
    [Theory]
    [InlineData(Arrival.Player, 1, false, true)]
    [InlineData(Arrival.Enemy, 2, true, false)]
    [InlineData(Arrival.Stranger, 2, false, false)]
    [InlineData(Arrival.StrangerThenPlayer, 1, false, true)]
    public void The_race_finish_is_decided_by_who_reaches_it(Arrival who, int left, bool lost, bool opponentGone)
    {
        using var stage = new StoryStage(level: 2, objectives: 2);
        var opponent = stage.Scene.CreateObject("Stag");
        var finish = stage.Trigger<RaceSpot>(StagePoint, "Finish");
        finish.enemy = opponent;
        // The stranger comes before the player, so the last row shows that an untagged visitor
        // does not use up the finish.
        if (who is Arrival.Stranger or Arrival.StrangerThenPlayer) stage.Visitor("Untagged", StagePoint);
        if (who == Arrival.Enemy) stage.Visitor("Enemy", StagePoint);
        if (who is Arrival.Player or Arrival.StrangerThenPlayer) stage.Enter(StagePoint);
        stage.Frames(1);
        Assert.Equal(left, stage.Level.Objectives);
        Assert.Equal(lost, GameManager.Instance.GameStatus == GameManager.Loose);
        Assert.Equal(opponentGone, opponent.IsDestroyed);
        Assert.Equal(who != Arrival.Stranger, finish.Decided);
        // Once decided, the other side arriving changes nothing.
        if (who == Arrival.Player) stage.Visitor("Enemy", StagePoint);
        Assert.Equal(lost, GameManager.Instance.GameStatus == GameManager.Loose);
    }

    /// <summary>
    /// With one objective left the spot takes it, shows the grass scene, hides the interface and
    /// switches itself off. With two left it keeps the count, stays active and shows the hint
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 2, false)]
    public void The_final_spot_wins_only_as_the_last_objective(int objectives, int left, bool closes)
    {
        using var stage = new StoryStage(level: 10, objectives: objectives);
        var grass = stage.Scene.CreateObject("Grass Scene");
        grass.SetActive(false);
        var hint = stage.Scene.CreateObject("Hint");
        hint.SetActive(false);
        var spot = stage.Trigger<LevelCompleteSpot>(StagePoint);
        spot.grassScene = grass;
        spot.HintDialog = hint;
        spot.playerUI = stage.Level.canvasGroup;
        stage.Enter(StagePoint);
        Assert.Equal(left, stage.Level.Objectives);
        Assert.Equal(closes, grass.ActiveSelf);
        Assert.Equal(closes, !spot.Object.ActiveSelf);
        Assert.Equal(closes ? 0f : 1f, stage.Level.canvasGroup!.Alpha);
        Assert.Equal(!closes, hint.ActiveSelf);
        // The hint goes away by itself within 5.2 s; in the closing row it was never shown, so the
        // same check holds.
        stage.Seconds(5.2f);
        Assert.False(hint.ActiveSelf);
    }
}
