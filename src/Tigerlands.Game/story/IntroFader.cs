using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The intro camera's fade: darkens its screen-wide image while its animator's "Fade" is set, and clears it
/// otherwise. Runs in real time, since the intro plays while the level waits frozen behind its instruction.
/// </summary>
public sealed class IntroFader : Behaviour
{
    public Animator? Animator;
    public UiImage? Image;
    /// <summary>How dark the faded screen gets (the instruction panel stays readable over it).</summary>
    public float FadedAlpha = 0.6f;
    public float Seconds = 0.6f;

    protected override void OnUpdate()
    {
        if (Image == null) return;
        float goal = Animator != null && Animator.GetBool(Cinematic.FadeParameter) ? FadedAlpha : 0;
        var c = Image.Color;
        float step = Seconds > 0 ? Time.UnscaledDeltaTime * FadedAlpha / Seconds : 1;
        float a = c.A < goal ? MathF.Min(goal, c.A + step) : MathF.Max(goal, c.A - step);
        if (a != c.A) Image.Color = c with { A = a };
    }
}
