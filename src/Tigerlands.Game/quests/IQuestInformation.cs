namespace Tigerlands.Game.QuestSystem;

/// <summary>The texts of a quest.</summary>
public interface IQuestInformation
{
    string Name { get; }
    string Summary { get; }
    string Hint { get; }
    string Dialogue { get; }
}
