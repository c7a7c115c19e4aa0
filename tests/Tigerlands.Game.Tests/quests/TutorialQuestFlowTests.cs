/*
 * Checks the hand-over from a tutorial to a quest, and the relay that feeds a held button into a
 * hold step. FlowStage puts up a tutorial card with one jump step, a quest with one kill, and a
 * TutorialQuestFlow that links them. The tests press scripted keys and let time pass: the finished
 * step counts one level objective, the card closes, the quest starts and later counts one of its
 * own. The hold tests need no quest and wire a HeldButtonRelay to a HoldButtonTutorial themselves.
 */
using Tigerlands.Engine;
using Tigerlands.Game.QuestSystem;
using Xunit;

namespace Tigerlands.Game.Tests.Quests;

/// <summary>A level that teaches first and then sets its quest; the held-button binding of a hold step.</summary>
public sealed class TutorialQuestFlowTests
{
    /// <summary>
    /// Tutorial and quest take one level objective each. Starting with 3 therefore leaves 1 open
    /// after both, and starting with 2 closes the level.
    /// </summary>
    sealed class FlowStage : IDisposable
    {
        public readonly StoryStage Stage;
        public readonly ScriptedInputBackend Input = new();
        public readonly Text Objective;
        public readonly TutorialManager Tutorial;
        public readonly Quest Quest;
        public readonly CollectionObjectives Kill;
        public readonly TutorialQuestFlow Flow;

        public FlowStage(int objectives, bool tutorialDoneBefore = false)
        {
            Stage = new StoryStage(level: 6, objectives);
            // GameManager.Instance is shared between tests, so the flag is written in both cases
            // and a value left by an earlier test has no effect. True makes the flow skip the
            // tutorial.
            GameManager.Instance.gameover = tutorialDoneBefore;
            InputSystem.Of(Stage.Host).Backend = Input;
            var scene = Stage.Scene;
            Objective = scene.CreateObject("Objective Text").AddComponent<Text>();
            // A known starting value lets the tests see whether the text was left alone.
            Objective.Value = "instruction";
            Stage.Level.Game_Elements.objectivesText = Objective;

            var card = scene.CreateObject("Tutorial Card");
            card.SetActive(false);
            Tutorial = card.AddComponent<TutorialManager>();
            Tutorial.expText = scene.CreateObject("Tip").AddComponent<Text>();
            var step = scene.CreateObject("Jump Step", card.Transform).AddComponent<KeyTutorial>();
            step.keys = ["Jump"];

            var questRoot = scene.CreateObject("Quest");
            // Unlike the card, the quest object is active from the beginning. It waits only
            // because startQuest is still false.
            Quest = questRoot.AddComponent<Quest>();
            var killObject = scene.CreateObject("Kill", questRoot.Transform);
            Kill = killObject.AddComponent<CollectionObjectives>();
            Kill.collectionAmount = 1;
            Kill.description = "kill one";
            Quest.objectives.Add(Kill);

            // The level object stays inactive until the flow has its tutorial, quest and closing
            // text, so nothing on it runs half connected.
            var level = scene.CreateObject("Level Tree");
            level.SetActive(false);
            Flow = level.AddComponent<TutorialQuestFlow>();
            Flow.tutorial = Tutorial;
            Flow.quest = Quest;
            Flow.remainingText = "now the tower";
            level.AddComponent<ShowWhileEnabled>().pieces = [card];
            level.SetActive(true);
            Stage.Frames(1);
        }

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void The_quest_waits_for_the_tutorial_then_each_counts_one_objective()
    {
        using var f = new FlowStage(objectives: 3);
        Assert.True(f.Tutorial.Object.ActiveSelf);
        // The objective takes this kill, but the quest has not started, so the text and the count
        // of 3 must not change.
        f.Kill.OnEnemyDeath();
        f.Stage.Seconds(1);
        Assert.False(f.Quest.startQuest);
        Assert.Equal("instruction", f.Objective.Value);
        Assert.Equal(3, f.Stage.Level.Objectives);

        // Space answers the step's "Jump" key. One frame is enough to finish the step and take the
        // count from 3 to 2, but the quest has to wait until the card closes.
        f.Input.Press(Key.Space);
        f.Stage.Frames(1);
        f.Input.ReleaseAll();
        Assert.Equal(2, f.Stage.Level.Objectives);
        Assert.False(f.Quest.startQuest);
        f.Stage.Seconds(2.1f);
        Assert.False(f.Tutorial.Object.ActiveSelf);
        Assert.True(f.Quest.startQuest);
        // The kill made during the tutorial still counts for the quest.
        f.Stage.Frames(2);
        Assert.True(f.Quest.QuestInfo.QuestCompleted);
        Assert.Equal(1, f.Stage.Level.Objectives);
        Assert.Equal(Quest.CompletedText, f.Objective.Value);
        // The closing text is looked at about 1.7 and 2.2 seconds after completion. It still
        // stands at the first look and has given way to remainingText at the second.
        f.Stage.Seconds(1.7f);
        Assert.Equal(Quest.CompletedText, f.Objective.Value);
        f.Stage.Seconds(0.5f);
        Assert.Equal("now the tower", f.Objective.Value);
    }

    [Fact]
    public void A_quest_that_closes_the_level_leaves_its_own_text()
    {
        // The tutorial takes the count from 2 to 1 and the quest takes it to 0. With nothing left
        // to do, the closing text stays even after three seconds, when the flow would otherwise
        // have put up remainingText.
        using var f = new FlowStage(objectives: 2);
        f.Input.Press(Key.Space);
        f.Stage.Frames(1);
        f.Input.ReleaseAll();
        f.Stage.Seconds(2.1f);
        f.Kill.OnEnemyDeath();
        f.Stage.Seconds(3);
        Assert.Equal(0, f.Stage.Level.Objectives);
        Assert.Equal(Quest.CompletedText, f.Objective.Value);
    }

    /// <summary>
    /// Skipping still counts the tutorial's objective, from 3 to 2, and starts the quest at once.
    /// The three further seconds would reveal a second count.
    /// </summary>
    [Fact]
    public void A_replay_in_the_same_process_skips_the_finished_tutorial_and_counts_its_objective_once()
    {
        using var f = new FlowStage(objectives: 3, tutorialDoneBefore: true);
        f.Stage.Frames(2);
        Assert.True(f.Flow.Skipped);
        Assert.False(f.Tutorial.Object.ActiveSelf);
        Assert.True(f.Quest.startQuest);
        Assert.Equal(2, f.Stage.Level.Objectives);
        f.Stage.Seconds(3);
        Assert.Equal(2, f.Stage.Level.Objectives);
        Assert.Equal("kill one", f.Objective.Value);
    }

    /// <summary>
    /// The step needs one second in total. Two holds of 0.6 add up to 1.2 and pass, while three of
    /// 0.3 reach only 0.9. If the half-second pauses counted too, that last row would come to 2.4
    /// and pass.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.6f }, false)]
    [InlineData(new[] { 1.1f }, true)]
    [InlineData(new[] { 0.6f, 0.6f }, true)]
    [InlineData(new[] { 0.3f, 0.3f, 0.3f }, false)]
    public void A_hold_step_counts_the_time_the_fire_button_is_held_in_total(float[] holds, bool done)
    {
        using var stage = new StoryStage(level: 6, objectives: 5);
        var input = new ScriptedInputBackend();
        InputSystem.Of(stage.Host).Backend = input;
        var card = stage.Scene.CreateObject("Card");
        var manager = card.AddComponent<TutorialManager>();
        manager.expText = stage.Scene.CreateObject("Tip").AddComponent<Text>();
        var hold = stage.Scene.CreateObject("Hold", card.Transform).AddComponent<HoldButtonTutorial>();
        hold.movementTime = 1;
        var relay = hold.Object.AddComponent<HeldButtonRelay>();
        relay.step = hold;
        stage.Frames(1);
        foreach (var seconds in holds)
        {
            input.Press(Key.LeftControl);
            stage.Seconds(seconds);
            input.ReleaseAll();
            stage.Seconds(0.5f);
            // The relay must clear the flag on release, or the pause would go on adding time.
            Assert.False(hold.isTrue);
        }
        // The card has a single step, so finishing it finishes the tutorial. The level then drops
        // from 5 to 4 and the tip shows the closing text.
        Assert.Equal(done ? 4 : 5, stage.Level.Objectives);
        Assert.Equal(done ? TutorialManager.DoneText : "", manager.expText?.Value ?? "");
    }

    [Fact]
    public void A_relay_switched_off_while_the_button_is_held_lets_the_step_go()
    {
        using var stage = new StoryStage(level: 6, objectives: 5);
        var input = new ScriptedInputBackend();
        InputSystem.Of(stage.Host).Backend = input;
        var hold = stage.Scene.CreateObject("Hold").AddComponent<HoldButtonTutorial>();
        var relay = hold.Object.AddComponent<HeldButtonRelay>();
        relay.step = hold;
        input.Press(Key.LeftControl);
        stage.Frames(2);
        Assert.True(hold.isTrue);
        // The key stays down and no frame runs before the check, so it is the switching off itself
        // that clears the flag.
        relay.Enabled = false;
        Assert.False(hold.isTrue);
    }
}
