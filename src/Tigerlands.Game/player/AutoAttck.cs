using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Placeholder carried by some bodies; it does nothing.</summary>
public class AutoAttck : Behaviour
{
    public Animator? playerAnimator;
}
