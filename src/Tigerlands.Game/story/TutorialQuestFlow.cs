using Tigerlands.Engine;
using Tigerlands.Game.QuestSystem;

namespace Tigerlands.Game;

/// <summary>
/// A level that teaches first and then sets a quest: the quest starts once the tutorial chain has finished
/// (its object hidden). The chain counts its objective once a process, so on a replay it is skipped and its
/// objective counted here; otherwise the level could not be won again. Once the quest is done and something
/// is still open, <see cref="remainingText"/> goes into the objective text.
/// </summary>
public sealed class TutorialQuestFlow : Behaviour
{
    public TutorialManager? tutorial;
    public Quest? quest;
    public string remainingText = "";
    public float remainingDelay = 2;
    float sinceQuest = -1;
    bool skipped;

    /// <summary>The tutorial had been finished earlier in this process and was skipped.</summary>
    public bool Skipped => skipped;

    protected override void OnStart()
    {
        if (!GameManager.Instance.gameover || tutorial == null) return;
        skipped = true;
        tutorial.Object.SetActive(false);
        var lm = LevelManager.Instance;
        if (lm == null) return;
        lm.Objectives -= 1;
        lm.OnLevelCheck();
    }

    protected override void OnUpdate()
    {
        if (quest == null) return;
        if (!quest.startQuest)
        {
            if (tutorial == null || !tutorial.Object.ActiveInHierarchy) quest.startQuest = true;
            return;
        }
        if (!quest.QuestInfo.QuestCompleted || sinceQuest >= remainingDelay) return;
        if (sinceQuest < 0) sinceQuest = 0;
        sinceQuest += Time.DeltaTime;
        var lm = LevelManager.Instance;
        if (sinceQuest >= remainingDelay && lm is { Objectives: > 0 } && remainingText.Length > 0 && lm.Game_Elements.objectivesText != null)
            lm.Game_Elements.objectivesText.Value = remainingText;
    }
}
