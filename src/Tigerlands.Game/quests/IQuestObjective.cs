namespace Tigerlands.Game.QuestSystem;

/// <summary>One step of a quest, which decides by itself when it is complete.</summary>
public interface IQuestObjective
{
    string Name { get; }
    string Description { get; }
    bool IsComplete { get; }
    bool IsBonus { get; }
    void UpdateProgress();
    void CheckProgress();
}
