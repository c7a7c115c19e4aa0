/*
 * Maps linear tween progress to eased progress with a stateless switch over the chosen curve.
 */
namespace Tigerlands.Engine.Tween;

/// <summary>The curve of a tween's progress.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InOutSine, OutBack }

public static class EaseCurves
{
    /// <summary>Eased progress for linear progress <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Outside 0..1 the curves go astray: OutQuad at 3 would give -3.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The halves mirror each other and meet at 0.5: 0.25 gives 0.125, 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.OutBack:
            {
                const float s = 1.70158f;
                float u = t - 1f;
                // Passes the target before settling: 0.5 gives about 1.088, so callers must accept
                // results above 1.
                return 1f + u * u * ((s + 1f) * u + s);
            }
            default: return t;
        }
    }
}
