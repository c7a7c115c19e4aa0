using Tigerlands.Engine;
using Tigerlands.Game.QuestSystem;

namespace Tigerlands.Game;

/// <summary>
/// One objective of a quest, on its own object under the quest. The quest checks the objective in progress
/// every frame; a complete objective hides its object (and so stops listening to whatever it counted).
/// </summary>
public class QuestObjective : Behaviour, IQuestObjective
{
    public string name = "";
    /// <summary>Shown in the objective text while this objective is in progress.</summary>
    public string description = "";
    public string descriptionEnd = "";
    public bool isComplete;
    public bool isBonus;
    Quest? quest;

    public new string Name => name;
    public string Description => description;
    public string DescriptionEnd => descriptionEnd;
    public bool IsComplete => isComplete;
    public bool IsBonus => isBonus;

    /// <summary>The quest this objective belongs to, once it has run.</summary>
    public Quest? OwnQuest => quest;

    protected override void OnStart() => quest = GetComponentInParent<Quest>();

    public virtual void UpdateProgress()
    {
    }

    public virtual void CheckProgress()
    {
        // An objective made in code and never put on an object has nothing to hide.
        if (isComplete && Object != null) Object.SetActive(false);
    }

    /// <summary>Writes <paramref name="text"/> into the level's objective text.</summary>
    protected static void ShowObjective(string text)
    {
        var shown = LevelManager.Instance?.Game_Elements.objectivesText;
        if (shown != null) shown.Value = text;
    }
}
