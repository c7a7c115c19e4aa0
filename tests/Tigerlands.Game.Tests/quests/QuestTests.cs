/*
 * Checks how a quest steps through its objectives, when each kind of objective completes, and how
 * a manager picks the quest for a level. QuestStage builds an inactive quest, Add and Collect hang
 * hidden objectives on it, and Begin switches it on, so objectives have to be added before Begin.
 * The tests then push progress into the objectives directly, step frames, and read the quest's
 * index, the objective text and the level's count of open objectives. The manager test and the
 * constructor test need no such quest and use a plain StoryStage.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.QuestSystem;
using Xunit;

namespace Tigerlands.Game.Tests.Quests;

/// <summary>A quest's order, its one level objective, the objective kinds and the quest of the level being played.</summary>
public sealed class QuestTests
{
    /// <summary>A story stage with an objective text and one quest whose objectives are hidden until the quest shows them.</summary>
    sealed class QuestStage : IDisposable
    {
        public readonly StoryStage Stage;
        public readonly Text Text;
        public readonly Quest Quest;

        /// <summary>
        /// The number is the level's count of open objectives, from which a finished quest takes
        /// one. The root is hidden before the Quest goes on, so the quest does not run until Begin.
        /// It is marked as started here, and a test of a waiting quest has to clear startQuest
        /// itself.
        /// </summary>
        public QuestStage(int objectives = 5)
        {
            Stage = new StoryStage(level: 6, objectives);
            Text = Stage.Scene.CreateObject("Objective Text").AddComponent<Text>();
            Stage.Level.Game_Elements.objectivesText = Text;
            var root = Stage.Scene.CreateObject("Quest");
            root.SetActive(false);
            Quest = root.AddComponent<Quest>();
            Quest.startQuest = true;
        }

        /// <summary>
        /// Objectives join the list in the order of the calls, and that is the order the quest
        /// plays them. The description doubles as the object's name.
        /// </summary>
        public T Add<T>(string description) where T : QuestObjective, new()
        {
            var o = Stage.Scene.CreateObject(description, Quest.Transform);
            o.SetActive(false);
            var objective = o.AddComponent<T>();
            objective.description = description;
            Quest.objectives.Add(objective);
            return objective;
        }

        public CollectionObjectives Collect(int amount, string description)
        {
            var c = Add<CollectionObjectives>(description);
            c.collectionAmount = amount;
            return c;
        }

        /// <summary>
        /// Afterwards the first objective is shown, even if startQuest is off. Starting only
        /// governs checking and the text.
        /// </summary>
        public void Begin()
        {
            Quest.Object.SetActive(true);
            Stage.Frames(1);
        }

        public void Dispose() => Stage.Dispose();
    }

    /// <summary>
    /// An expected index of -1 stands for a finished quest. With amounts 2 and 1, one kill leaves
    /// index 0 at 1 of 2, the second moves on to "kill 1", and the third finishes. The row with
    /// amount 1 and four kills sends three kills too many, which must not count again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1 }, 0, 0, "kill 0")]
    [InlineData(new[] { 2, 1 }, 1, 0, "kill 0")]
    [InlineData(new[] { 2, 1 }, 2, 1, "kill 1")]
    [InlineData(new[] { 2, 1 }, 3, -1, Quest.CompletedText)]
    [InlineData(new[] { 1, 1, 1 }, 2, 2, "kill 2")]
    [InlineData(new[] { 1 }, 4, -1, Quest.CompletedText)]
    [InlineData(new[] { 3 }, 2, 0, "kill 0")]
    public void Kills_move_the_quest_one_objective_at_a_time_and_the_last_counts_one_level_objective(int[] amounts, int kills, int expectedIndex, string expectedText)
    {
        using var q = new QuestStage(objectives: 5);
        var steps = amounts.Select((a, i) => q.Collect(a, $"kill {i}")).ToArray();
        q.Begin();
        // Kills go on after the quest is done in the row of four, so Current must still give an
        // objective then.
        for (int k = 0; k < kills; k++)
        {
            // Each death goes to the objective in progress, as the robots' death event does.
            q.Quest.Current!.GetComponent<CollectionObjectives>()!.OnEnemyDeath();
            // The frame lets the quest move on before the next kill reads Current. Otherwise two
            // kills could land on the same objective.
            q.Stage.Frames(1);
        }
        // Idle frames give a wrongly repeated completion time to show, as a level count below 4 or
        // a second log entry.
        q.Stage.Frames(3);

        bool done = expectedIndex < 0;
        Assert.Equal(done, q.Quest.QuestInfo.QuestCompleted);
        Assert.Equal(expectedText, q.Text.Value);
        Assert.Equal(done ? 4 : 5, q.Stage.Level.Objectives);
        Assert.Equal(done ? 1 : 0, q.Stage.Logged("QuestCompleted"));
        for (int i = 0; i < steps.Length; i++)
        {
            // Finished objectives hide themselves, the one in progress is shown, later ones wait hidden.
            bool shown = !done && i == expectedIndex;
            Assert.Equal(shown, steps[i].Object.ActiveSelf);
            Assert.Equal(done || i < expectedIndex, steps[i].IsComplete);
        }
        if (!done) Assert.Equal(expectedIndex, q.Quest.currentObjective);
    }

    [Fact]
    public void A_completed_quest_is_final_and_reports_once()
    {
        using var q = new QuestStage(objectives: 2);
        var only = q.Collect(1, "kill one");
        q.Begin();
        only.OnEnemyDeath();
        q.Stage.Frames(1);
        // Undoes the completion by hand and shows the objective again. If the quest looked at its
        // objectives once more in the next two seconds, the count would leave 1 or the log would
        // grow.
        only.isComplete = false;
        only.Object.SetActive(true);
        q.Stage.Seconds(2);
        Assert.Equal(1, q.Stage.Level.Objectives);
        Assert.Equal(1, q.Stage.Logged("QuestCompleted"));
        Assert.Equal(Quest.CompletedText, q.Text.Value);
    }

    [Fact]
    public void A_quest_that_is_not_started_checks_nothing_until_it_is()
    {
        using var q = new QuestStage();
        var first = q.Collect(1, "kill one");
        q.Collect(1, "kill another");
        // With the quest not started, the first objective is shown but the level's instruction
        // must stay in the text.
        q.Quest.startQuest = false;
        q.Text.Value = "the level's instruction";
        q.Begin();
        Assert.True(first.Object.ActiveSelf);
        first.OnEnemyDeath();
        q.Stage.Seconds(1);
        Assert.Equal("the level's instruction", q.Text.Value);
        // The objective has its one kill already, but is not marked complete while the quest is
        // waiting.
        Assert.False(first.IsComplete);
        Assert.Equal(0, q.Quest.currentObjective);

        // The early kill was kept. One frame after the start the quest finds 1 of 1 and moves to
        // index 1 without another kill.
        q.Quest.startQuest = true;
        q.Stage.Frames(1);
        Assert.Equal(1, q.Quest.currentObjective);
        Assert.Equal("kill another", q.Text.Value);
    }

    [Fact]
    public void An_inventory_objective_never_completes_so_its_quest_never_counts()
    {
        using var q = new QuestStage();
        var kill = q.Collect(1, "kill one");
        var hold = q.Add<InventoryObjective>("hold five");
        hold.amount = 5;
        q.Begin();
        kill.OnEnemyDeath();
        q.Stage.Frames(2);
        Assert.Same(hold, q.Quest.Current);
        // Neither a direct progress call nor five seconds of frames completes this objective. The
        // quest therefore stays on it and the level keeps all 5.
        hold.UpdateProgress();
        q.Stage.Seconds(5);
        Assert.Same(hold, q.Quest.Current);
        Assert.False(hold.IsComplete);
        Assert.True(hold.Object.ActiveSelf);
        Assert.False(q.Quest.QuestInfo.QuestCompleted);
        Assert.False(q.Quest.CheckOverAllProgess());
        Assert.Equal(5, q.Stage.Level.Objectives);
    }

    /// <summary>
    /// A bonus left undone does not hold the quest back, so a lone unfinished bonus passes. A
    /// finished bonus does not make up for an ordinary objective that is still open, which is the
    /// fourth row.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, new[] { false, false }, true)]
    [InlineData(new[] { true, false }, new[] { false, false }, false)]
    [InlineData(new[] { true, false }, new[] { false, true }, true)]
    [InlineData(new[] { false, true }, new[] { false, true }, false)]
    [InlineData(new[] { false }, new[] { true }, true)]
    public void Overall_progress_needs_every_objective_complete_or_a_bonus(bool[] complete, bool[] bonus, bool expected)
    {
        using var q = new QuestStage();
        // The quest is neither started nor switched on, so the flags reach CheckOverAllProgess
        // just as they are set below.
        q.Quest.startQuest = false;
        for (int i = 0; i < complete.Length; i++)
        {
            var o = q.Add<QuestObjective>($"step {i}");
            o.isComplete = complete[i];
            o.isBonus = bonus[i];
        }
        Assert.Equal(expected, q.Quest.CheckOverAllProgess());
    }

    /// <summary>
    /// The objective completes where the last report equals toState. Reports of true and then false
    /// complete "leave the trailer", while a single true does not.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { false }, false)]
    [InlineData(true, new[] { false, true }, true)]
    [InlineData(false, new[] { true, false }, true)]
    [InlineData(false, new[] { true }, false)]
    public void The_trailer_objective_follows_the_last_attach_report(bool toState, bool[] reports, bool expected)
    {
        using var q = new QuestStage(objectives: 3);
        var trailer = q.Add<AttatchTruckObjective>(toState ? "attach the trailer" : "leave the trailer");
        trailer.toState = toState;
        q.Begin();
        // The reports all arrive before the next frame, so the quest sees only the state they
        // leave behind.
        foreach (var r in reports) trailer.OnAttatchTrigger(r);
        q.Stage.Frames(1);
        Assert.Equal(expected, q.Quest.QuestInfo.QuestCompleted);
        Assert.Equal(expected ? 2 : 3, q.Stage.Level.Objectives);
        Assert.Equal(expected ? Quest.CompletedText : trailer.description, q.Text.Value);
    }

    [Fact]
    public void A_location_objective_shows_the_shrinking_distance_and_completes_at_five()
    {
        using var q = new QuestStage();
        var holder = q.Stage.Scene.CreateObject("Bodies");
        holder.AddComponent<Health>();
        var character = holder.AddComponent<Character>();
        // The distance is measured from the body in this list, which is the one the loop moves.
        character.controllers = [q.Stage.Body];
        var target = q.Stage.Scene.CreateObject("Lookout").Transform;
        target.Position = new Vector3(100, 0, 0);
        var go = q.Add<LocationObjectives>("get there");
        go.targetLocation = target;
        // A second objective keeps the quest open when the place is reached, so that moving on can
        // be seen in the index and the text.
        q.Collect(1, "then this");
        q.Begin();

        // With the target at x = 100 the distances are 20, 8, 5.5 and 5. The last two show that
        // the limit includes 5 itself.
        foreach (var (x, complete) in new[] { (80f, false), (92f, false), (94.5f, false), (95f, true) })
        {
            q.Stage.Body.Transform.Position = new Vector3(x, 0, 0);
            q.Stage.Frames(1);
            float d = 100 - x;
            // The number follows the current culture, so 5.5 may read "5,5". The text is not
            // compared on the last step, since by then the quest shows the next objective.
            if (!complete) Assert.Equal("Get to Location\n  Distance \n" + d.ToString(System.Globalization.CultureInfo.CurrentCulture) + " M", q.Text.Value);
            Assert.Equal(complete, go.IsComplete);
        }
        Assert.Equal(1, q.Quest.currentObjective);
        Assert.Equal("then this", q.Text.Value);
    }

    [Fact]
    public void Next_objective_opens_the_panel_named_by_the_closing_text_with_the_game_frozen()
    {
        using var q = new QuestStage();
        var pause = q.Stage.Scene.CreateObject("Pause Panel");
        pause.SetActive(false);
        q.Stage.Level.Game_Elements.Pause = pause;
        var step = q.Collect(2, "kill two");
        // The closing text is "Pause", like the Game_Elements member filled above, while the panel
        // object itself is named "Pause Panel".
        step.descriptionEnd = "Pause";
        q.Begin();
        // Called directly with none of the two kills made, because opening the panel depends on
        // the step being left and not on its amount.
        q.Quest.NextObjective();
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0, q.Stage.Host.Time.Scale);
        Assert.True(AudioListener.Paused);
        // The flag is static and outlives the stage, so it is put back for the tests that follow.
        AudioListener.Paused = false;
    }

    /// <summary>
    /// Level 3 meets an empty place in the list and level 9 lies past its end. In both cases no
    /// quest is shown and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData(6, "Level 6 Quest")]
    [InlineData(2, "Level 2 Quest")]
    [InlineData(3, null)]
    [InlineData(9, null)]
    public void The_quest_manager_shows_only_the_quest_of_the_level_being_played(int level, string? shown)
    {
        using var stage = new StoryStage(level, objectives: 4);
        var quests = new Quest?[6];
        foreach (int n in new[] { 2, 6 })
        {
            var o = stage.Scene.CreateObject($"Level {n} Quest");
            o.SetActive(false);
            // The quest of level n sits at index n - 1, so levels 2 and 6 fill places 1 and 5 of
            // six and the rest stay null.
            quests[n - 1] = o.AddComponent<Quest>();
        }
        stage.Scene.CreateObject("Quests").AddComponent<QuestManager>().quest = quests;
        stage.Frames(1);
        var active = quests.Where(x => x != null && x.Object.ActiveSelf).Select(x => x!.Object.Name).ToArray();
        Assert.Equal(shown == null ? [] : [shown], active);
    }

    [Fact]
    public void A_collection_objective_made_in_code_is_named_from_its_verb_amount_and_item()
    {
        using var stage = new StoryStage(level: 6, objectives: 5);
        var item = stage.Scene.CreateObject("Robot");
        // The name joins verb, amount and the item's object name with spaces and adds no plural.
        // The description passed in is dropped, as the empty Description below shows.
        var c = new CollectionObjectives("Destroy", 3, item, "not kept", bonus: true);
        Assert.Equal("Destroy 3 Robot", c.Name);
        Assert.Equal((3, 0, "Destroy"), (c.CollectionAmount, c.CurrentAmount, c.Verb));
        Assert.Same(item, c.ItemToCollect);
        Assert.True(c.IsBonus);
        Assert.Equal("", c.Description);
        Assert.False(c.IsComplete);
        // An amount of zero is reached from the start, so the objective is complete without any
        // progress.
        var none = new CollectionObjectives("Find", 0, item, "", bonus: false);
        Assert.True(none.IsComplete);
    }
}
