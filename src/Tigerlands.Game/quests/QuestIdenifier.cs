namespace Tigerlands.Game.QuestSystem;

/// <summary>A quest's numbers: its source, itself and the quest chained after it.</summary>
[Serializable]
public sealed class QuestIdenifier : IQuestIdentifier
{
    internal int sourceID;
    internal int questID;
    internal int chainQuestID;

    public QuestIdenifier()
    {
    }

    public QuestIdenifier(int sourceID, int questID, int chainQuestID)
    {
        this.sourceID = sourceID;
        this.questID = questID;
        this.chainQuestID = chainQuestID;
    }

    public int SourceID => sourceID;
    public int QuestID => questID;
    public int ChainQuestID => chainQuestID;
}
