
/*
 * Generates signals from seeds, waves and curves, runs them through filters, gain, mixing and loop
 * tools, and measures the result by length, peak, RMS or strongest frequency. Most operations are
 * chained on one Signal and change it in place, so a test that compares before and after takes its
 * first measurement before the call.
 */
namespace Tigerlands.Engine.Tests.Audio.Synth;

public class SynthTests
{
    /// <summary>
    /// The whole chain of noise, gliding filter and reverb has to repeat sample for sample, not
    /// just the random numbers. The second seed and the RMS range rule out a match that comes from
    /// constant or silent output.
    /// </summary>
    [Theory]
    [InlineData(NoiseColor.White)]
    [InlineData(NoiseColor.Pink)]
    [InlineData(NoiseColor.Brown)]
    public void The_same_seed_gives_the_same_samples(NoiseColor color)
    {
        var a = Signal.Noise(color, 0.5f, new SynthRandom(7)).LowPass(Curve.Glide(4000, 200, 0.5f)).Reverb(0.5f, 0.3f);
        var b = Signal.Noise(color, 0.5f, new SynthRandom(7)).LowPass(Curve.Glide(4000, 200, 0.5f)).Reverb(0.5f, 0.3f);
        var c = Signal.Noise(color, 0.5f, new SynthRandom(8)).LowPass(Curve.Glide(4000, 200, 0.5f)).Reverb(0.5f, 0.3f);
        Assert.Equal(a.Data, b.Data);
        Assert.NotEqual(a.Data, c.Data);
        Assert.InRange(a.Rms(), 0.01f, 1f);
    }

    /// <summary>
    /// 0.99999994 is the largest float below 1, so Next may give 0 but not 1. A tenth of 20000
    /// values is 2000, with 10% allowed either way. Range(2, 6) leaves out its upper end and gives
    /// 2 to 5.
    /// </summary>
    [Fact]
    public void Random_values_cover_their_range_evenly()
    {
        var r = new SynthRandom(1);
        var floats = Enumerable.Range(0, 20000).Select(_ => r.Next()).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 0f, 0.99999994f));
        Assert.InRange(floats.Average(), 0.49f, 0.51f);
        Assert.InRange(floats.Count(f => f < 0.1f), 1800, 2200);
        var ints = Enumerable.Range(0, 1000).Select(_ => r.Range(2, 6)).ToArray();
        Assert.Equal([2, 3, 4, 5], ints.Distinct().Order());
    }

    /// <summary>
    /// The length is seconds times rate, so 0.25 s at 44100 is 11025 samples. Zero seconds is
    /// allowed and gives an empty signal and an empty clip.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100, 44100)]
    [InlineData(0.25f, 44100, 11025)]
    [InlineData(0.5f, 22050, 11025)]
    [InlineData(0f, 44100, 0)]
    public void Lengths_are_exact(float seconds, int rate, int samples)
    {
        Assert.Equal(samples, Signal.Tone(Wave.Sine, 440, seconds, rate: rate).Length);
        Assert.Equal(samples, Signal.Noise(NoiseColor.Pink, seconds, new SynthRandom(1), rate).Length);
        Assert.Equal(samples, Signal.Tone(Wave.Saw, 100, seconds, rate: rate).ToClip("x").FrameCount);
    }

    [Theory]
    [InlineData(Wave.Sine, 440f)]
    [InlineData(Wave.Saw, 220f)]
    [InlineData(Wave.Square, 330f)]
    [InlineData(Wave.Triangle, 550f)]
    public void Oscillators_sound_at_their_frequency(Wave wave, float hz)
    {
        var s = Signal.Tone(wave, hz, 1f);
        Assert.InRange(Spectrum.PeakFrequency(s.Data, s.Rate), hz - 12, hz + 12);
        // The upper bound lies above 1 because a wave may overshoot its nominal peak a little.
        Assert.InRange(s.Peak(), 0.9f, 1.2f);
    }

    [Fact]
    public void A_pitch_glide_ends_where_it_was_sent()
    {
        var s = Signal.Tone(Wave.Sine, Curve.Glide(200, 800, 0.5f), 1f);
        // The glide takes 0.5 s of a 1 s tone, so the second half is steady at 800 Hz. Measuring
        // the whole signal would mix in the frequencies passed on the way.
        var tail = s.Data.AsSpan(s.Length / 2);
        Assert.InRange(Spectrum.PeakFrequency(tail, s.Rate), 788, 812);
    }

    [Theory]
    [InlineData(5000f, 500f, true)]
    [InlineData(300f, 5000f, false)]
    public void Filters_keep_their_side_of_the_cutoff(float toneHz, float cutoff, bool lowPass)
    {
        var s = Signal.Tone(Wave.Sine, toneHz, 0.5f);
        // Read first, because the filters change s itself.
        var before = s.Rms();
        if (lowPass) s.LowPass(cutoff); else s.HighPass(cutoff);
        Assert.True(s.Rms() < before * 0.05f, $"{s.Rms()} of {before}");
        // Picks a tone two octaves to the kept side of the cutoff: 125 Hz for the low-pass at 500,
        // and 20000 Hz for the high-pass at 5000, which is still under half the sample rate.
        var pass = Signal.Tone(Wave.Sine, cutoff < toneHz ? cutoff / 4 : cutoff * 4, 0.5f);
        float passBefore = pass.Rms();
        if (lowPass) pass.LowPass(cutoff); else pass.HighPass(cutoff);
        Assert.InRange(pass.Rms(), passBefore * 0.9f, passBefore * 1.1f);
    }

    [Fact]
    public void Normalising_sets_the_peak_and_leaves_silence_alone()
    {
        // The gain first makes the tone quiet, so Normalize has to raise it. Silence has a peak of
        // 0, which no factor can bring up, and it stays at 0.
        Assert.Equal(0.8f, Signal.Tone(Wave.Saw, 100, 0.2f).Gain(0.1f).Normalize(0.8f).Peak(), 4);
        Assert.Equal(0f, Signal.Silence(0.2f).Normalize().Peak());
    }

    [Fact]
    public void Clips_never_leave_the_full_scale()
    {
        var loud = Signal.Tone(Wave.Square, 100, 0.1f).Gain(3f);
        // ToClip has to deal with two kinds of bad sample: those pushed past full scale by the
        // gain of 3 are brought into -1 to 1, and a NaN becomes 0.
        loud.Data[10] = float.NaN;
        var clip = loud.ToClip("loud");
        Assert.All(clip.Samples, x => Assert.InRange(x, -1f, 1f));
        Assert.Equal(0f, clip.Samples[10]);
    }

    [Fact]
    public void Plucked_strings_ring_down()
    {
        var s = Signal.Pluck(220, 2f, new SynthRandom(3));
        // Compares the first and last 0.1 s, 4410 samples each. The end must be under half as loud
        // but not yet fully silent.
        float early = new Signal(s.Data[..4410]).Rms(), late = new Signal(s.Data[^4410..]).Rms();
        Assert.True(late < early * 0.5f && late > 0, $"early {early} late {late}");
        Assert.InRange(Spectrum.PeakFrequency(s.Data, s.Rate), 200, 240);
    }

    [Fact]
    public void Mixing_past_the_end_grows_the_signal()
    {
        // The tone starts at 0.75 s and lasts 0.5 s, so it ends at 1.25 s, past the 1 s of silence
        // it is mixed into.
        var s = Signal.Silence(1f).Mix(Signal.Tone(Wave.Sine, 100, 0.5f), 1f, 0.75f);
        Assert.Equal(1.25f, s.Seconds, 3);
    }

    [Fact]
    public void Folded_loops_keep_the_tail_and_meet_at_the_seam()
    {
        // A note that rings past the loop's end continues at its start.
        var s = Signal.Silence(1f).Mix(Signal.Tone(Wave.Sine, 100, 0.5f), 1f, 0.75f).LoopFold(1f);
        Assert.Equal(44100, s.Length);
        // The tail from 1.0 to 1.25 s is folded onto the first quarter second, which was silent
        // before. The first fifth lies wholly inside it, where a full sine has an RMS of about
        // 0.7.
        Assert.True(new Signal(s.Data[..(44100 / 5)]).Rms() > 0.5f);
        // 100 Hz over exactly 1 s: the wave meets itself.
        Assert.InRange(MathF.Abs(s.Data[^1] - s.Data[0]), 0f, 0.02f);
    }

    [Fact]
    public void Crossfaded_loops_have_no_jump_at_the_seam()
    {
        // The noise is half a second longer than the loop, which gives the 0.5 s crossfade its
        // material.
        var noise = Signal.Noise(NoiseColor.Brown, 1.5f, new SynthRandom(4)).LowPass(500);
        float jumpBefore = MathF.Abs(noise.Data[44099] - noise.Data[0]);
        noise.LoopCrossfade(1f, 0.5f);
        Assert.Equal(44100, noise.Length);
        float typical = 0;
        for (int i = 1; i < noise.Length; i++) typical = MathF.Max(typical, MathF.Abs(noise.Data[i] - noise.Data[i - 1]));
        float seam = MathF.Abs(noise.Data[^1] - noise.Data[0]);
        // The seam may be as large as the biggest step between neighbouring samples inside the
        // loop, since such a step does not stand out. The jump before the crossfade is only shown
        // in the message.
        Assert.True(seam <= typical, $"seam {seam}, largest step {typical}, before {jumpBefore}");
    }
}
