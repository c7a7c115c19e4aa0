using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The player's power-attack volume: one hit per armed power attack, at most one every 0.5 s.</summary>
public class PlayerTrigger : Behaviour
{
    public float damageValue;
    bool once;

    protected override void OnStart()
    {
        once = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The animal's head counts as the animal.
        var enemy = EnemyAIAgent.OwnerOf(other);
        if (enemy != null && once && HandlePowerEffects.EnableAttack)
        {
            enemy.TakeDamage();
            once = false;
            HandlePowerEffects.EnableAttack = false;
        }
        Invoke(nameof(Check), 0.5f);
    }

    public void Check()
    {
        once = true;
    }
}
