using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Tells the animated object when its state is entered (true) and left (false), through the message <see cref="State"/>.</summary>
public sealed class StateBehavior : StateBehaviour
{
    public string State = "";

    public override void OnStateEnter(Animator animator, AnimationStateInfo state, int layerIndex) => Send(animator, true);

    public override void OnStateExit(Animator animator, AnimationStateInfo state, int layerIndex) => Send(animator, false);

    void Send(Animator animator, bool entered)
    {
        if (State.Length > 0) animator.Object.SendMessage(State, entered);
    }
}
