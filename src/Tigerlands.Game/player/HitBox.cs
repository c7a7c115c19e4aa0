using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The player's attack volume: hurts an enemy animal it touches and notes when the player wades in.</summary>
public class HitBox : Behaviour
{
    public SceneObject? BloodParticles;
    public Transform? ParticlePoint;
    public SceneObject? waterPatricl;
    readonly BloodCopies blood = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Enemy"))
        {
            var enemy = other.Object.GetComponent<EnemyAIAgent>();
            if (enemy == null) return;
            enemy.TakeDamage();
            if (BloodParticles != null && ParticlePoint != null) blood.Show(BloodParticles, ParticlePoint.Position, Host);
        }
        else if (other.CompareTag("Water"))
        {
            var game = GameManager.Instance;
            Log.Info("player enter in water." + game.water);
            game.water = true;
            Log.Info("In Water From Collider");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        GameManager.Instance.water = false;
    }
}
