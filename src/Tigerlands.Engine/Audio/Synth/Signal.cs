using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Audio.Synth;

public enum Wave { Sine, Triangle, Saw, Square, Pulse25 }

public enum NoiseColor
{
    /// <summary>Flat spectrum: hiss, clicks, cracks.</summary>
    White,
    /// <summary>Even per octave: wind, surf, fire.</summary>
    Pink,
    /// <summary>Falling steeply: rumble, distant thunder, engines.</summary>
    Brown,
}

/// <summary>
/// A mono sound being built: generators make one, the operations change it in place and return it,
/// so recipes read as chains. <see cref="ToClip"/> turns the result into an <see cref="AudioClip"/>.
/// </summary>
public sealed partial class Signal
{
    public const int DefaultRate = 44100;

    public Signal(float seconds, int rate = DefaultRate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate));
        Rate = rate;
        Data = new float[Math.Max(0, (int)MathF.Round(seconds * rate))];
    }

    public Signal(float[] data, int rate = DefaultRate)
    {
        Rate = rate;
        Data = data;
    }

    public float[] Data { get; private set; }
    public int Rate { get; }
    public int Length => Data.Length;
    public float Seconds => (float)Data.Length / Rate;

    public Signal Copy() => new((float[])Data.Clone(), Rate);

    // ---- generators ----

    public static Signal Silence(float seconds, int rate = DefaultRate) => new(seconds, rate);

    /// <summary>An oscillator whose frequency follows <paramref name="hz"/> (band-limited enough for game sounds).</summary>
    public static Signal Tone(Wave wave, Curve hz, float seconds, float phase = 0f, int rate = DefaultRate)
    {
        var s = new Signal(seconds, rate);
        double ph = phase;
        double dt = 1.0 / rate;
        var d = s.Data;
        for (int i = 0; i < d.Length; i++)
        {
            float f = hz[(float)(i * dt)];
            double inc = f * dt;
            d[i] = Osc(wave, ph, inc);
            ph += inc;
            ph -= Math.Floor(ph);
        }
        return s;
    }

    static float Osc(Wave wave, double phase, double inc)
    {
        float p = (float)phase;
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(2 * MathF.PI * p);
            case Wave.Triangle: return 1f - 4f * MathF.Abs(p - 0.5f);
            case Wave.Saw: return 2f * p - 1f - PolyBlep(phase, inc);
            case Wave.Square:
                return (p < 0.5f ? 1f : -1f) + PolyBlep(phase, inc) - PolyBlep((phase + 0.5) % 1.0, inc);
            default:
                // A narrow pulse sits off centre; shifting it by its mean keeps the speaker from being pushed.
                return ((p < 0.25f ? 1f : -1f) + PolyBlep(phase, inc) - PolyBlep((phase + 0.75) % 1.0, inc) + 0.5f) * (2f / 3f);
        }
    }

    // Smooths the jump of saw and square waves so that high notes do not alias into whistles.
    static float PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1.0);
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (float)(t * t + t + t + 1.0);
        }
        return 0;
    }

    /// <summary>Noise of a colour, seeded.</summary>
    public static Signal Noise(NoiseColor color, float seconds, SynthRandom rng, int rate = DefaultRate)
    {
        var s = new Signal(seconds, rate);
        var d = s.Data;
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float w = rng.Bipolar();
            switch (color)
            {
                case NoiseColor.White: d[i] = w; break;
                case NoiseColor.Pink:
                    b0 = 0.99765f * b0 + w * 0.0990460f;
                    b1 = 0.96300f * b1 + w * 0.2965164f;
                    b2 = 0.57000f * b2 + w * 1.0526913f;
                    d[i] = (b0 + b1 + b2 + w * 0.1848f) * 0.25f;
                    break;
                default:
                    brown = (brown + 0.02f * w) / 1.02f;
                    d[i] = brown * 3.5f;
                    break;
            }
        }
        return s;
    }

    /// <summary>
    /// Two-operator FM: a sine carrier at <paramref name="hz"/> whose phase a modulator at
    /// <paramref name="hz"/> × <paramref name="ratio"/> pushes by <paramref name="index"/> radians.
    /// Bells, metal, brass and growls come from here.
    /// </summary>
    public static Signal Fm(Curve hz, Curve ratio, Curve index, float seconds, int rate = DefaultRate)
    {
        var s = new Signal(seconds, rate);
        double pc = 0, pm = 0, dt = 1.0 / rate;
        var d = s.Data;
        for (int i = 0; i < d.Length; i++)
        {
            float t = (float)(i * dt);
            float f = hz[t];
            d[i] = MathF.Sin((float)(2 * Math.PI * pc) + index[t] * MathF.Sin((float)(2 * Math.PI * pm)));
            pc += f * dt;
            pm += f * ratio[t] * dt;
            pc -= Math.Floor(pc);
            pm -= Math.Floor(pm);
        }
        return s;
    }

    /// <summary>Sum of sine partials at <paramref name="hz"/> × ratio with their own gains and decay times (bells, metal, wood).</summary>
    public static Signal Partials(Curve hz, float seconds, params (float ratio, float gain, float decay)[] partials)
    {
        var s = new Signal(seconds);
        foreach (var (ratio, gain, decay) in partials)
        {
            var p = Tone(Wave.Sine, hz * ratio, seconds).Gain(Curve.Percussive(0.002f, decay));
            s.Mix(p, gain);
        }
        return s;
    }

    /// <summary>A plucked string (a delay line that filters itself), seeded.</summary>
    public static Signal Pluck(float hz, float seconds, SynthRandom rng, float brightness = 0.5f, int rate = DefaultRate)
    {
        var s = new Signal(seconds, rate);
        int n = Math.Max(2, (int)(rate / hz));
        var line = new float[n];
        for (int i = 0; i < n; i++) line[i] = rng.Bipolar();
        // Each pass averages neighbours (a gentle low-pass) and loses a little: the string rings down.
        float decay = 0.996f - 0.008f * (1 - brightness);
        int at = 0;
        var d = s.Data;
        float prev = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float v = line[at];
            int next = (at + 1) % n;
            float nv = 0.5f * (v + line[next]) * decay;
            nv = brightness * nv + (1 - brightness) * 0.5f * (nv + prev);
            prev = nv;
            line[at] = nv;
            d[i] = v;
            at = next;
        }
        return s;
    }
}
