namespace Tigerlands.Game.QuestSystem;

/// <summary>Marks a quest; it asks nothing of it.</summary>
public interface IQuest
{
}
