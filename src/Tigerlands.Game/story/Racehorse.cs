using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Receives the attack events of a race animal's clips; they do nothing.</summary>
public class Racehorse : Behaviour
{
    public void FrontAttack(float value)
    {
    }

    public void BackAttack(float value)
    {
    }
}
