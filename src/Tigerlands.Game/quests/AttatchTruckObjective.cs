using Tigerlands.Game.QuestSystem;

namespace Tigerlands.Game;

/// <summary>Attach (or, with <see cref="toState"/> false, detach) the trailer.</summary>
public class AttatchTruckObjective : QuestObjective
{
    public bool toState;

    public void OnAttatchTrigger(bool state) => isComplete = state == toState;

    public override void CheckProgress()
    {
        ShowObjective(description);
        base.CheckProgress();
    }
}
