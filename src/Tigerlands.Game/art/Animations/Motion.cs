namespace Tigerlands.Game.Art;

/// <summary>Small shaping functions of normalized clip time used by the procedural clips.</summary>
static class Motion
{
    public const float Tau = MathF.Tau;

    public static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>A sine wave with <paramref name="cycles"/> whole cycles per pass, so that it loops.</summary>
    public static float Wave(float t, float cycles = 1, float phase = 0) => MathF.Sin(Tau * (cycles * t + phase));

    /// <summary>0 before <paramref name="a"/>, 1 after <paramref name="b"/>, eased between.</summary>
    public static float Ramp(float t, float a, float b)
    {
        if (b <= a) return t >= b ? 1 : 0;
        float x = Math.Clamp((t - a) / (b - a), 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Rises over [a, b], holds, and falls over [c, d].</summary>
    public static float Hold(float t, float a, float b, float c, float d) => Ramp(t, a, b) * (1 - Ramp(t, c, d));

    /// <summary>A smooth bump that is 1 at <paramref name="peak"/> and 0 outside [a, b].</summary>
    public static float Bump(float t, float a, float peak, float b)
    {
        if (t <= a || t >= b) return 0;
        return t < peak ? Ramp(t, a, peak) : 1 - Ramp(t, peak, b);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
