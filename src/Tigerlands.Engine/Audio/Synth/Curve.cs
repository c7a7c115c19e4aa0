namespace Tigerlands.Engine.Audio.Synth;

/// <summary>
/// A value over time in seconds (a frequency, a gain, a cutoff). Plain numbers convert to constant
/// curves, so a recipe writes <c>Tone(Wave.Saw, 110, 1)</c> or <c>Tone(Wave.Saw, Curve.Glide(110, 80, 1), 1)</c>.
/// </summary>
public readonly struct Curve
{
    readonly Func<float, float>? f;
    readonly float constant;

    public Curve(Func<float, float> f)
    {
        this.f = f;
        constant = 0;
    }

    Curve(float value)
    {
        f = null;
        constant = value;
    }

    public float this[float t] => f == null ? constant : f(t);

    public bool IsConstant => f == null;

    public static implicit operator Curve(float value) => new(value);

    public static Curve Const(float value) => new(value);

    /// <summary>Straight from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, then holds.</summary>
    public static Curve Line(float from, float to, float seconds) =>
        new(t => t >= seconds ? to : from + (to - from) * MathF.Max(0, t) / seconds);

    /// <summary>Exponential glide (even in pitch) from <paramref name="from"/> to <paramref name="to"/>; both above 0.</summary>
    public static Curve Glide(float from, float to, float seconds)
    {
        float ratio = MathF.Log(to / from);
        return new(t => from * MathF.Exp(ratio * Math.Clamp(t / seconds, 0f, 1f)));
    }

    /// <summary>Straight segments through (time, value) points; holds the ends.</summary>
    public static Curve Points(params (float t, float v)[] points)
    {
        if (points.Length == 0) return 0f;
        var p = points.OrderBy(x => x.t).ToArray();
        return new(t =>
        {
            if (t <= p[0].t) return p[0].v;
            for (int i = 1; i < p.Length; i++)
                if (t <= p[i].t)
                {
                    float span = p[i].t - p[i - 1].t;
                    float k = span <= 0 ? 1 : (t - p[i - 1].t) / span;
                    return p[i - 1].v + (p[i].v - p[i - 1].v) * k;
                }
            return p[^1].v;
        });
    }

    /// <summary>Attack, decay to the sustain level, hold until <paramref name="release"/> seconds before <paramref name="length"/>, release.</summary>
    public static Curve Adsr(float attack, float decay, float sustain, float release, float length)
    {
        float relStart = MathF.Max(attack + decay, length - release);
        return new(t =>
        {
            if (t < 0) return 0;
            if (t < attack) return t / attack;
            if (t < attack + decay) return 1 - (1 - sustain) * (t - attack) / decay;
            if (t < relStart) return sustain;
            float level = relStart < attack + decay ? 1 : sustain;
            return t >= relStart + release ? 0 : level * (1 - (t - relStart) / release);
        });
    }

    /// <summary>A quick attack then exponential decay: the envelope of plucks, hits and clicks.</summary>
    public static Curve Percussive(float attack, float decaySeconds)
    {
        float tau = decaySeconds / 6.9f; // down 60 dB at decaySeconds
        return new(t => t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau));
    }

    /// <summary>Sine wobble around <paramref name="center"/>.</summary>
    public static Curve Lfo(float center, float depth, float hz, float phase = 0) =>
        new(t => center + depth * MathF.Sin(2 * MathF.PI * (hz * t + phase)));

    /// <summary>Smooth random wander around <paramref name="center"/>: new targets <paramref name="hz"/> times a second, eased between.</summary>
    public static Curve Wander(float center, float depth, float hz, SynthRandom rng, float seconds)
    {
        int n = (int)MathF.Ceiling(seconds * hz) + 3;
        var pts = new float[n];
        for (int i = 0; i < n; i++) pts[i] = rng.Bipolar();
        return new(t =>
        {
            float x = MathF.Max(0, t) * hz;
            int i = Math.Min((int)x, n - 2);
            float k = x - i;
            k = k * k * (3 - 2 * k);
            return center + depth * (pts[i] + (pts[i + 1] - pts[i]) * k);
        });
    }

    public static Curve operator *(Curve a, Curve b) =>
        a.IsConstant && b.IsConstant ? new Curve(a.constant * b.constant) : new Curve(t => a[t] * b[t]);

    public static Curve operator +(Curve a, Curve b) =>
        a.IsConstant && b.IsConstant ? new Curve(a.constant + b.constant) : new Curve(t => a[t] + b[t]);

    /// <summary>The curve started <paramref name="seconds"/> later.</summary>
    public Curve Delayed(float seconds)
    {
        var self = this;
        return new(t => self[t - seconds]);
    }
}
