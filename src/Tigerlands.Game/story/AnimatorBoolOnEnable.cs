using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Sets a bool of an animator each time this object is shown (a cut-scene actor's walk).</summary>
public sealed class AnimatorBoolOnEnable : Behaviour
{
    public Animator? animator;
    public string parameter = "";
    public bool value = true;

    protected override void OnEnable() => animator?.SetBool(parameter, value);
}
