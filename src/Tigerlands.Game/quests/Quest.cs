using Tigerlands.Engine;

namespace Tigerlands.Game.QuestSystem;

/// <summary>
/// An ordered list of objectives shown one at a time in the level's objective text. The quest checks only
/// while <see cref="startQuest"/> is set; once the last objective is complete it counts one level objective.
/// </summary>
public class Quest : Behaviour, IQuest
{
    public const string CompletedText = "Succssess";

    public QuestInformation questInfo = new();
    public List<QuestObjective> objectives = [];
    public bool startQuest;
    public int currentObjective;

    public QuestInformation QuestInfo => questInfo;

    /// <summary>The objective in progress, or none when the list is empty.</summary>
    public QuestObjective? Current => currentObjective >= 0 && currentObjective < objectives.Count ? objectives[currentObjective] : null;

    protected override void OnStart()
    {
        currentObjective = 0;
        Current?.Object.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (questInfo.QuestCompleted || !startQuest) return;
        var objective = Current;
        if (objective == null) return;
        objective.CheckProgress();
        if (objective.IsComplete) UpdateObjective();
    }

    public void UpdateObjective()
    {
        if (currentObjective < objectives.Count - 1)
        {
            currentObjective += 1;
            var next = objectives[currentObjective];
            var text = LevelManager.Instance?.Game_Elements.objectivesText;
            if (text != null) text.Value = next.description;
            next.Object.SetActive(true);
            return;
        }
        questInfo.QuestCompleted = true;
        var lm = LevelManager.Instance;
        if (lm != null)
        {
            if (lm.Game_Elements.objectivesText != null) lm.Game_Elements.objectivesText.Value = CompletedText;
            lm.Objectives -= 1;
            lm.OnLevelCheck();
        }
        Log.Info("QuestCompleted");
    }

    /// <summary>Shows the panel named by the current objective's closing text, with the game frozen.</summary>
    public void NextObjective()
    {
        var objective = Current;
        if (objective == null) return;
        LevelManager.Instance?.ShowInstruction(objective.descriptionEnd);
    }

    public bool CheckOverAllProgess()
    {
        foreach (var o in objectives)
            if (!o.IsComplete && !o.IsBonus) return false;
        return true;
    }
}
