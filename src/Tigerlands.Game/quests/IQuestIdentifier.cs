namespace Tigerlands.Game.QuestSystem;

/// <summary>Where a quest comes from and which quest follows it.</summary>
public interface IQuestIdentifier
{
    int QuestID { get; }
    int SourceID { get; }
    int ChainQuestID { get; }
}
