using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game;

/// <summary>On entering its state, picks a random idle variant from 0 to 4.</summary>
public sealed class BlendIdle : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimationStateInfo state, int layerIndex) =>
        animator.SetFloat(AnimalParameters.IdleVariant, (float)(animator.Host.Random.NextDouble() * 4.0));
}
