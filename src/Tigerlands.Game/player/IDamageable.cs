namespace Tigerlands.Game;

/// <summary>Anything with health that can take damage.</summary>
public interface IDamageable
{
    float StartingHealth { get; set; }
    float CurrentHealth { get; set; }
    void TakeDamage(float damageAmount);
}
