/*
 * Judges a sound by cutting it into Hann-windowed frames and running each through a private
 * in-place FFT. Average is the base of the two single-number measures: Centroid weighs its bins by
 * frequency, and PeakFrequency picks its largest. Frame looks at one moment instead and shares
 * only the window and the transform. Bin k stands for k × rate / size hertz, and magnitudes are
 * not scaled by size, so compare only spectra of equal size.
 */
using System.Numerics;

namespace Tigerlands.Engine.Audio.Synth;

/// <summary>Measures of a sound's spectrum, for checking generated sounds without listening to them.</summary>
public static class Spectrum
{
    /// <summary>Average magnitude spectrum over frames of <paramref name="size"/> samples (a power of two), bins 0..size/2.</summary>
    public static float[] Average(ReadOnlySpan<float> samples, int size = 2048)
    {
        if (size < 16 || (size & (size - 1)) != 0) throw new ArgumentException("size must be a power of two of at least 16", nameof(size));
        var sum = new float[size / 2 + 1];
        var buf = new Complex[size];
        int frames = 0;
        // Frames overlap by half, so sound that the window fades at one frame's edge counts fully
        // in the next. A tail too short for a whole frame is left out.
        for (int start = 0; start + size <= samples.Length; start += size / 2)
        {
            for (int i = 0; i < size; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)); // Hann window
                buf[i] = new Complex(samples[start + i] * w, 0);
            }
            Fft(buf);
            for (int k = 0; k < sum.Length; k++) sum[k] += (float)buf[k].Magnitude;
            frames++;
        }
        // Input shorter than one frame leaves every bin at zero.
        if (frames > 0)
            for (int k = 0; k < sum.Length; k++) sum[k] /= frames;
        return sum;
    }

    /// <summary>Magnitudes (bins 0..size/2) of one Hann-windowed frame starting at <paramref name="start"/>; past the end counts as silence.</summary>
    public static float[] Frame(ReadOnlySpan<float> samples, int start, int size)
    {
        if (size < 16 || (size & (size - 1)) != 0) throw new ArgumentException("size must be a power of two of at least 16", nameof(size));
        var buf = new Complex[size];
        for (int i = 0; i < size; i++)
        {
            int at = start + i;
            float x = at >= 0 && at < samples.Length ? samples[at] : 0f;
            buf[i] = new Complex(x * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1))), 0);
        }
        Fft(buf);
        var mag = new float[size / 2 + 1];
        for (int k = 0; k < mag.Length; k++) mag[k] = (float)buf[k].Magnitude;
        return mag;
    }

    /// <summary>The spectrum's centre of mass in hertz: low for rumbles, high for hiss and clicks.</summary>
    public static float Centroid(ReadOnlySpan<float> samples, int rate, int size = 2048)
    {
        // Shrinks the frame so a short sound still fills one: 1500 samples round up to 2048,
        // halved to 1024. Below 16 samples no frame fits and the result is 0.
        if (samples.Length < size) size = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)samples.Length) / 2);
        var mag = Average(samples, size);
        double num = 0, den = 0;
        // Bin 0 is the constant offset, not a pitch, so it stays out of both sums.
        for (int k = 1; k < mag.Length; k++)
        {
            double hz = (double)k * rate / size;
            num += hz * mag[k];
            den += mag[k];
        }
        return den <= 0 ? 0 : (float)(num / den);
    }

    /// <summary>The frequency of the strongest bin in hertz.</summary>
    public static float PeakFrequency(ReadOnlySpan<float> samples, int rate, int size = 4096)
    {
        var mag = Average(samples, size);
        // Starts past the offset bin; an all-zero spectrum therefore yields bin 1. Steps are rate
        // / size wide, about 10.8 Hz at 44100 and 4096.
        int best = 1;
        for (int k = 2; k < mag.Length; k++) if (mag[k] > mag[best]) best = k;
        return (float)best * rate / size;
    }

    /// <summary>
    /// Radix-2 transform that overwrites its input; the length must be a power of two, which both
    /// callers check.
    /// </summary>
    static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the samples in bit-reversed order, with j counting as i mirrored: for n = 8, index
        // 1 swaps with 4. Testing i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Merges neighbouring transforms of len / 2 into one of len, until a single one spans the
        // array.
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
