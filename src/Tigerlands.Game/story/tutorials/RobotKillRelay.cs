using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Counts every patrol robot's death for a destroy step, while this component is enabled.</summary>
public sealed class RobotKillRelay : Behaviour
{
    public DestroyEnemyShip? step;

    protected override void OnEnable() => Patrol.OnEnemyDeath += Killed;

    protected override void OnDisable() => Patrol.OnEnemyDeath -= Killed;

    void Killed() => step?.OnEnemyKilled();
}
