using Tigerlands.Engine;
using Tigerlands.Game.QuestSystem;

namespace Tigerlands.Game.Scenes;

/// <summary>The quest of "Metal Jungle": destroy the patrol robots, then change form; it counts one objective.</summary>
public static class Level6Quest
{
    public const string DestroyRobots = "Destroy the two patrol robots.";
    public const string ChangeForm = "Press Tab to change form.";

    /// <summary>The quest object, hidden until the quest manager shows it; it checks once the level starts it.</summary>
    public static Quest Build(StoryLevelContext c, int robots)
    {
        var root = c.Scene.CreateObject("Quest", c.Content);
        root.SetActive(false);
        var quest = root.AddComponent<Quest>();
        quest.questInfo.name = "Metal Jungle";
        quest.questInfo.summary = "Clear the outpost of its robots.";

        var destroy = Objective<CollectionObjectives>(root, "Destroy Robots", DestroyRobots);
        destroy.collectionAmount = robots;
        destroy.verb = "Destroy";
        quest.objectives.Add(destroy);
        quest.objectives.Add(Objective<TransformObjective>(root, "Change Form", ChangeForm));
        return quest;
    }

    static T Objective<T>(SceneObject quest, string name, string description) where T : QuestObjective, new()
    {
        var o = quest.Scene.CreateObject(name, quest.Transform);
        o.SetActive(false);
        var objective = o.AddComponent<T>();
        objective.name = name;
        objective.description = description;
        return objective;
    }
}
