namespace Tigerlands.Game;

/// <summary>Anything that can die and be revived.</summary>
public interface IKillable
{
    void Die();
    void Revive();
}
