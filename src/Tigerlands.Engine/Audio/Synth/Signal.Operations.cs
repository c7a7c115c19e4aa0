using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Audio.Synth;

public sealed partial class Signal
{
    float T(int i) => (float)i / Rate;

    /// <summary>Multiplies by a gain (a number or an envelope).</summary>
    public Signal Gain(Curve gain)
    {
        var d = Data;
        if (gain.IsConstant)
        {
            float g = gain[0];
            for (int i = 0; i < d.Length; i++) d[i] *= g;
        }
        else
            for (int i = 0; i < d.Length; i++) d[i] *= gain[T(i)];
        return this;
    }

    /// <summary>Multiplies by another signal (ring modulation, noise-shaped gates).</summary>
    public Signal Multiply(Signal other)
    {
        int n = Math.Min(Length, other.Length);
        for (int i = 0; i < n; i++) Data[i] *= other.Data[i];
        for (int i = n; i < Length; i++) Data[i] = 0;
        return this;
    }

    /// <summary>Adds <paramref name="other"/> × <paramref name="gain"/> starting at <paramref name="atSeconds"/>, growing when it runs past the end.</summary>
    public Signal Mix(Signal other, float gain = 1f, float atSeconds = 0f)
    {
        int start = Math.Max(0, (int)MathF.Round(atSeconds * Rate));
        int end = start + other.Length;
        if (end > Length)
        {
            var grown = new float[end];
            Array.Copy(Data, grown, Length);
            Data = grown;
        }
        for (int i = 0; i < other.Length; i++) Data[start + i] += other.Data[i] * gain;
        return this;
    }

    /// <summary>Cuts or pads to <paramref name="seconds"/>.</summary>
    public Signal Resize(float seconds)
    {
        var d = new float[Math.Max(0, (int)MathF.Round(seconds * Rate))];
        Array.Copy(Data, d, Math.Min(d.Length, Length));
        Data = d;
        return this;
    }

    public Signal FadeIn(float seconds)
    {
        int n = Math.Min(Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) Data[i] *= (float)i / n;
        return this;
    }

    public Signal FadeOut(float seconds)
    {
        int n = Math.Min(Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) Data[Length - 1 - i] *= (float)i / n;
        return this;
    }

    /// <summary>Soft saturation: grit for roars, engines and blasts.</summary>
    public Signal Distort(float drive)
    {
        float norm = 1f / MathF.Tanh(MathF.Max(drive, 1e-3f));
        for (int i = 0; i < Length; i++) Data[i] = MathF.Tanh(Data[i] * drive) * norm;
        return this;
    }

    /// <summary>Subtracts the average (for loops, where a filter would disturb the seam; one-shots use a high-pass).</summary>
    public Signal RemoveOffset()
    {
        if (Length == 0) return this;
        double sum = 0;
        foreach (var x in Data) sum += x;
        float mean = (float)(sum / Length);
        for (int i = 0; i < Length; i++) Data[i] -= mean;
        return this;
    }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public Signal Normalize(float peak = 0.9f)
    {
        float max = Peak();
        if (max > 1e-9f) Gain(peak / max);
        return this;
    }

    public float Peak()
    {
        float max = 0;
        foreach (var x in Data) max = MathF.Max(max, MathF.Abs(x));
        return max;
    }

    public float Rms()
    {
        if (Length == 0) return 0;
        double sum = 0;
        foreach (var x in Data) sum += x * x;
        return (float)Math.Sqrt(sum / Length);
    }

    /// <summary>Plays faster or slower (pitch and length change together).</summary>
    public Signal Speed(float factor)
    {
        int n = Math.Max(1, (int)(Length / factor));
        var d = new float[n];
        for (int i = 0; i < n; i++)
        {
            double p = i * (double)factor;
            int a = (int)p;
            if (a >= Length - 1) { d[i] = Length > 0 ? Data[^1] : 0; continue; }
            float k = (float)(p - a);
            d[i] = Data[a] + (Data[a + 1] - Data[a]) * k;
        }
        Data = d;
        return this;
    }

    public Signal Reverse()
    {
        Array.Reverse(Data);
        return this;
    }

    // ---- filters ----

    enum Kind { LowPass, HighPass, BandPass }

    /// <summary>Resonant low-pass; <paramref name="cutoff"/> may move over time (sweeps, wah).</summary>
    public Signal LowPass(Curve cutoff, float q = 0.707f) => Biquad(Kind.LowPass, cutoff, q);

    public Signal HighPass(Curve cutoff, float q = 0.707f) => Biquad(Kind.HighPass, cutoff, q);

    /// <summary>Keeps a band around <paramref name="center"/> (formants of voices, resonances of bodies).</summary>
    public Signal BandPass(Curve center, float q = 1f) => Biquad(Kind.BandPass, center, q);

    Signal Biquad(Kind kind, Curve cutoff, float q)
    {
        float b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        var d = Data;
        for (int i = 0; i < d.Length; i++)
        {
            if ((i & 15) == 0)
            {
                float f = Math.Clamp(cutoff[T(i)], 10f, Rate * 0.45f);
                float w = 2 * MathF.PI * f / Rate;
                float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * MathF.Max(q, 0.05f));
                float a0 = 1 + alpha;
                switch (kind)
                {
                    case Kind.LowPass:
                        b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                        break;
                    case Kind.HighPass:
                        b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                        break;
                    default:
                        b0 = alpha; b1 = 0; b2 = -alpha;
                        break;
                }
                a1 = -2 * cos;
                a2 = 1 - alpha;
                b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
            }
            float x = d[i];
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            d[i] = y;
        }
        return this;
    }

    /// <summary>Several band-passes in parallel, one per (centre, gain, q): the vowel colour of a voice.</summary>
    public Signal Formants(params (float hz, float gain, float q)[] bands)
    {
        var dry = Copy();
        Array.Clear(Data);
        foreach (var (hz, gain, q) in bands) Mix(dry.Copy().BandPass(hz, q), gain);
        return this;
    }

    // ---- space ----

    /// <summary>A repeating echo, <paramref name="feedback"/> of each repeat going on to the next.</summary>
    public Signal Echo(float delaySeconds, float feedback, float wet, float tailSeconds = 0f)
    {
        if (tailSeconds > 0) Resize(Seconds + tailSeconds);
        int delay = Math.Max(1, (int)(delaySeconds * Rate));
        var line = new float[delay];
        int at = 0;
        for (int i = 0; i < Length; i++)
        {
            float echoed = line[at];
            line[at] = Data[i] + echoed * feedback;
            Data[i] += echoed * wet;
            at = (at + 1) % delay;
        }
        return this;
    }

    /// <summary>A small room or an open field: four combs and two all-passes, <paramref name="size"/> 0..1.</summary>
    public Signal Reverb(float size, float wet, float tailSeconds = 0.6f)
    {
        Resize(Seconds + tailSeconds);
        var dry = (float[])Data.Clone();
        var outp = new float[Length];
        float scale = Rate / 44100f;
        int[] combs = [1557, 1617, 1491, 1422];
        float fb = 0.7f + 0.27f * Math.Clamp(size, 0f, 1f);
        foreach (var c in combs)
        {
            int len = Math.Max(1, (int)(c * scale * (0.6f + 0.6f * size)));
            var line = new float[len];
            int at = 0;
            float lp = 0;
            for (int i = 0; i < Length; i++)
            {
                float y = line[at];
                lp = y * 0.7f + lp * 0.3f; // damping: the tail darkens as it fades
                line[at] = dry[i] + lp * fb;
                outp[i] += y * 0.25f;
                at = (at + 1) % len;
            }
        }
        foreach (var a in new[] { 225, 556 })
        {
            int len = Math.Max(1, (int)(a * scale));
            var line = new float[len];
            int at = 0;
            for (int i = 0; i < Length; i++)
            {
                float buf = line[at];
                float x = outp[i];
                float y = -x + buf;
                line[at] = x + buf * 0.5f;
                outp[i] = y;
                at = (at + 1) % len;
            }
        }
        for (int i = 0; i < Length; i++) Data[i] = dry[i] + outp[i] * wet;
        return this;
    }

    // ---- loops ----

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopSeconds"/> from a longer render: the part past the
    /// loop is crossfaded into its start. Equal power suits noise; a straight fade suits tones that
    /// repeat with the loop (it also hides filters settling at the start).
    /// </summary>
    public Signal LoopCrossfade(float loopSeconds, float fadeSeconds, bool equalPower = true)
    {
        int n = (int)MathF.Round(loopSeconds * Rate);
        int x = Math.Min((int)(fadeSeconds * Rate), Length - n);
        if (n <= 0 || x <= 0) return Resize(loopSeconds);
        var d = new float[n];
        Array.Copy(Data, d, n);
        for (int i = 0; i < x; i++)
        {
            float k = (float)i / x;
            float fadeIn = equalPower ? MathF.Sin(k * MathF.PI / 2) : k;
            float fadeOut = equalPower ? MathF.Cos(k * MathF.PI / 2) : 1 - k;
            d[i] = Data[i] * fadeIn + Data[n + i] * fadeOut;
        }
        Data = d;
        return this;
    }

    /// <summary>Folds everything past <paramref name="loopSeconds"/> back onto the start: note tails and echoes carry over the loop point.</summary>
    public Signal LoopFold(float loopSeconds)
    {
        int n = (int)MathF.Round(loopSeconds * Rate);
        if (n <= 0) return this;
        var d = new float[n];
        for (int i = 0; i < Length; i++) d[i % n] += Data[i];
        Data = d;
        return this;
    }

    // ---- out ----

    /// <summary>The finished mono clip (samples limited to -1..1).</summary>
    public AudioClip ToClip(string name)
    {
        var s = new float[Length];
        for (int i = 0; i < s.Length; i++) s[i] = float.IsFinite(Data[i]) ? Math.Clamp(Data[i], -1f, 1f) : 0f;
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A stereo clip of two signals (the shorter one padded with silence).</summary>
    public static AudioClip ToStereoClip(string name, Signal left, Signal right)
    {
        if (left.Rate != right.Rate) throw new ArgumentException("both sides need the same rate");
        int n = Math.Max(left.Length, right.Length);
        var s = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float l = i < left.Length ? left.Data[i] : 0, r = i < right.Length ? right.Data[i] : 0;
            s[2 * i] = float.IsFinite(l) ? Math.Clamp(l, -1f, 1f) : 0f;
            s[2 * i + 1] = float.IsFinite(r) ? Math.Clamp(r, -1f, 1f) : 0f;
        }
        return new AudioClip(name, s, left.Rate, 2);
    }
}
