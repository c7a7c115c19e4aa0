/*
 * Drives a quest with the deaths of patrol robots and with changes of body, and checks which
 * objective an event reaches and when the quest finishes. The quest root is created inactive,
 * objectives are hung under it with Objective, and Quest then fills the quest's list and connects
 * the text. The root is switched on last, so the quest starts with its full list. After that the
 * tests raise events through OnHit or TrySwitch and step frames before they look, because the
 * quest moves on as frames run.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.QuestSystem;
using Xunit;

namespace Tigerlands.Game.Tests.Quests;

/// <summary>Quests fed by the game's own events: the patrol robots' deaths and the change of body.</summary>
public sealed class QuestRobotTests
{
    /// <summary>
    /// Patrol goes on last, so the body, agent and animator are already on the object when it is
    /// added.
    /// </summary>
    static Patrol Robot(RobotArena a, Vector3 at)
    {
        var o = a.Scene.CreateObject("Robot");
        o.Tag = "PatrolAi";
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<NavigationAgent>();
        o.AddComponent<Animator>();
        return o.AddComponent<Patrol>();
    }

    /// <summary>
    /// Finds the quest through the parent of the first objective, so at least one objective must be
    /// passed, and its parent must already carry a Quest. The order of the arguments is the order
    /// in which the quest plays them. Call it while the root is still inactive.
    /// </summary>
    static (Quest quest, Text text) Quest(RobotArena a, params QuestObjective[] objectives)
    {
        var text = a.Scene.CreateObject("Objective Text").AddComponent<Text>();
        a.Level.Game_Elements.objectivesText = text;
        var quest = objectives[0].Object.Transform.Parent!.Object.GetComponent<Quest>()!;
        quest.objectives.AddRange(objectives);
        quest.startQuest = true;
        return (quest, text);
    }

    /// <summary>
    /// The description also becomes the object's name. The object is hidden before its component
    /// goes on, which leaves it to the quest to show it.
    /// </summary>
    static T Objective<T>(SceneObject questRoot, string description) where T : QuestObjective, new()
    {
        var o = questRoot.Scene.CreateObject(description, questRoot.Transform);
        o.SetActive(false);
        var objective = o.AddComponent<T>();
        objective.description = description;
        return objective;
    }

    [Fact]
    public void Robot_deaths_complete_two_collection_objectives_and_the_quest_counts_once_beside_the_robots_own()
    {
        using var a = new RobotArena();
        var root = a.Scene.CreateObject("Quest");
        root.SetActive(false);
        root.AddComponent<Quest>();
        var two = Objective<CollectionObjectives>(root, "destroy two");
        two.collectionAmount = 2;
        var one = Objective<CollectionObjectives>(root, "destroy one more");
        one.collectionAmount = 1;
        var (quest, text) = Quest(a, two, one);
        var robots = Enumerable.Range(0, 4).Select(i => Robot(a, new Vector3(-40 - 5 * i, 0, 40))).ToArray();
        a.Level.Objectives = 10;
        root.SetActive(true);
        a.Frames(2);

        // From 10, the first two deaths take one each (9, 8) and finish "destroy two". The third
        // takes one for the robot and one for the finished quest (6), and the fourth only its own
        // (5).
        int[] objectivesAfter = [9, 8, 6, 5];
        // The full name is needed because the plain name Quest means the helper method in this
        // class.
        string[] textAfter = ["destroy two", "destroy one more", Tigerlands.Game.QuestSystem.Quest.CompletedText, Tigerlands.Game.QuestSystem.Quest.CompletedText];
        for (int i = 0; i < robots.Length; i++)
        {
            robots[i].OnHit();
            a.Frames(2);
            // Each robot counts for the level itself; the quest adds one when its last objective is done.
            Assert.Equal(objectivesAfter[i], a.Level.Objectives);
            Assert.Equal(textAfter[i], text.Value);
        }
        // The fourth death came after the quest was done, so the amounts stay at 2 and 1.
        Assert.Equal((2, 1), (two.CurrentAmount, one.CurrentAmount));
        Assert.True(quest.QuestInfo.QuestCompleted);
    }

    [Fact]
    public void A_death_before_its_objective_is_shown_does_not_count_for_it()
    {
        using var a = new RobotArena();
        var root = a.Scene.CreateObject("Quest");
        root.SetActive(false);
        root.AddComponent<Quest>();
        var first = Objective<QuestObjective>(root, "something else first");
        var kill = Objective<CollectionObjectives>(root, "destroy one");
        kill.collectionAmount = 1;
        var (quest, _) = Quest(a, first, kill);
        root.SetActive(true);
        a.Frames(1);
        // This robot dies while the first objective is in progress, so the kill objective is still
        // hidden and its amount must stay 0.
        Robot(a, new Vector3(-40, 0, 40)).OnHit();
        first.isComplete = true;
        a.Frames(2);
        Assert.Same(kill, quest.Current);
        Assert.Equal(0, kill.CurrentAmount);
        // The earlier death was not saved up, so it takes a second robot to finish the quest.
        Robot(a, new Vector3(-50, 0, 40)).OnHit();
        a.Frames(2);
        Assert.True(quest.QuestInfo.QuestCompleted);
    }

    [Fact]
    public void A_change_of_body_completes_the_transform_objective_only_while_it_is_shown()
    {
        using var a = new RobotArena();
        var robotForm = a.Scene.CreateObject("Robot Form", a.Combat.PlayerMain.Transform);
        robotForm.SetActive(false);
        // With two bodies in the list, the first switch goes to the robot form and the second
        // wraps round to the body.
        a.Character.controllers = [a.Body, robotForm];
        var switcher = a.Scene.CreateObject("Switch").AddComponent<BodySwitch>();
        switcher.character = a.Character;
        var root = a.Scene.CreateObject("Quest");
        root.SetActive(false);
        root.AddComponent<Quest>();
        var first = Objective<QuestObjective>(root, "first");
        var change = Objective<TransformObjective>(root, "change form");
        var (quest, text) = Quest(a, first, change);
        root.SetActive(true);
        // Passes the three seconds during which a switch is refused.
        a.Seconds(3.1f);

        Assert.True(switcher.TrySwitch());
        first.isComplete = true;
        a.Frames(2);
        Assert.Same(change, quest.Current);
        Assert.False(change.IsComplete);
        Assert.Equal("change form", text.Value);

        // This comes only two frames after the last check and still succeeds, so the wait is not
        // repeated between switches.
        Assert.True(switcher.TrySwitch());
        Assert.Same(a.Body, a.Character.currentController);
        a.Frames(1);
        Assert.True(change.IsComplete);
        Assert.True(quest.QuestInfo.QuestCompleted);
    }
}
