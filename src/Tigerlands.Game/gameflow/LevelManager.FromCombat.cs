namespace Tigerlands.Game;

public partial class LevelManager
{
    /// <summary>The player animal's health; eating refills it.</summary>
    public Health? LionHealth;

    /// <summary>Number of the attack chosen on the attack buttons.</summary>
    public int LeopardAttackNo;

    /// <summary>Every enemy animal that has started in this scene; the power attacks pick from it.</summary>
    public List<EnemyAIAgent> enemyslit = [];
}
