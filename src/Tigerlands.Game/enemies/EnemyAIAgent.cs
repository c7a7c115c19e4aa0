using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>An enemy or prey animal driven by a navigation agent.</summary>
public partial class EnemyAIAgent : Behaviour
{
    /// <summary>Engaged: chases the player, or runs the race.</summary>
    public bool Attacking;
}
