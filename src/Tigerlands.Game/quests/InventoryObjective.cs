namespace Tigerlands.Game;

/// <summary>Hold an amount of an item. It never completes, so a quest that carries one never ends.</summary>
public class InventoryObjective : QuestObjective
{
    public int itemID;
    public int amount;

    public override void UpdateProgress()
    {
    }

    public override void CheckProgress()
    {
    }
}
