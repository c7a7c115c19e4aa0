namespace Tigerlands.Engine.Animation;

/// <summary>
/// Game code attached to an animation state. Each animator gets its own copy of the template added to the
/// state, so fields set on the template are its starting values and per-animator changes stay apart.
/// A state is entered when the machine switches to it (the start of a cross-fade) and left when the machine
/// switches away (the source of a cross-fade is left before the destination is entered); it is updated
/// every animation frame in between.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimationStateInfo state, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimationStateInfo state, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimationStateInfo state, int layerIndex) { }

    /// <summary>The per-animator copy; override to deep-copy reference fields that must not be shared.</summary>
    public virtual StateBehaviour CopyForAnimator() => (StateBehaviour)MemberwiseClone();
}
