namespace Tigerlands.Game.QuestSystem;

/// <summary>A quest's texts, set with the quest in the scene, and whether it is done.</summary>
[Serializable]
public sealed class QuestInformation : IQuestInformation
{
    internal string name = "";
    internal string summary = "";
    internal string hint = "";
    internal string dialogue = "";
    internal bool questCompleted;

    public string Name => name;
    public string Summary => summary;
    public string Hint => hint;
    public string Dialogue => dialogue;

    public bool QuestCompleted
    {
        get => questCompleted;
        set => questCompleted = value;
    }
}
