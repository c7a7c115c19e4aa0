namespace Tigerlands.Game;

/// <summary>Anything with health that can take damage.</summary>
public interface IDamageable
{
    float StartingHealth { get; set; }
    float CurrentHealth { get; set; }
    void TakeDamage(float damageAmount);
    /// <summary>It has died (a death can come from a blast or a power attack as well as from its health running out).</summary>
    bool IsDead { get; }
}
