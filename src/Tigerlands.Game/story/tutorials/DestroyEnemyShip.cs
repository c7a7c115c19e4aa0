using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Done once <see cref="EnemyToDestroy"/> enemies have been killed.</summary>
public class DestroyEnemyShip : Tutorial
{
    public int EnemyToDestroy;
    int currentEnemies;

    public override void CheckIfHappening()
    {
        if (currentEnemies >= EnemyToDestroy) Complete();
    }

    public void OnEnemyKilled() => currentEnemies += 1;
}
