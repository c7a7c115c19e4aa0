using Tigerlands.Engine;
using Tigerlands.Game.QuestSystem;

namespace Tigerlands.Game;

/// <summary>Switches on the quest of the story level being played: element i is level i + 1's (none for a level without).</summary>
public class QuestManager : Behaviour
{
    public Quest?[] quest = [];

    protected override void OnStart()
    {
        int index = GameManager.Instance.CurrentLevel - 1;
        if (index < 0 || index >= quest.Length) return;
        quest[index]?.Object.SetActive(true);
    }
}
