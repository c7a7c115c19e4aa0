using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Rides on a car's wreck and, when called, gives the fire back to the hidden car before the wreck goes.</summary>
public sealed class WreckKeeper : Behaviour
{
    public EnemyCarHealth? Car;

    public void ReParent() => Car?.ReParent();
}
