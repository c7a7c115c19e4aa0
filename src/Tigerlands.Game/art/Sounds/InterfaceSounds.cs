/*
 * Builds the interface sounds from short layers of tones, bells, horns and noise, each shaped by
 * an envelope. GameSounds passes each recipe a newly seeded generator and turns the returned
 * Signal into a clip. Mix adds a layer in place at a given gain and start time in seconds, so the
 * longer jingles fill one buffer step by step. Normalize comes last, so that the level is set
 * after all layers and effects.
 */
using static Tigerlands.Game.Art.SoundKit;

namespace Tigerlands.Game.Art;

/// <summary>Buttons, coins, countdowns and the jingles of winning and losing.</summary>
internal static class InterfaceSounds
{
    public static Signal Click(SynthRandom rng)
    {
        const float len = 0.08f;
        var tick = Signal.Tone(Wave.Sine, Curve.Glide(2400, 1300, 0.02f), len).Gain(Curve.Percussive(0.0005f, 0.03f));
        var body = Signal.Tone(Wave.Triangle, 620f, len).Gain(Curve.Percussive(0.001f, 0.05f));
        var snap = Burst(rng, 0.01f, 4500, 1f);
        return tick.Mix(body, 0.5f).Mix(snap, 0.3f).Resize(len).Normalize(0.6f);
    }

    public static Signal Coin(SynthRandom rng)
    {
        const float len = 0.6f;
        var first = Bell(Note(83), 0.15f, 2f, 1.2f);
        // Note 88 is about 1319 Hz, five half steps above the first note's 988 Hz. It enters at
        // 0.07 s, while the first still rings, and ends at 0.57 s, inside len.
        var second = Bell(Note(88), 0.5f, 2f, 1.5f).Mix(Signal.Tone(Wave.Square, Note(88), 0.5f).Gain(Curve.Percussive(0.001f, 0.35f)), 0.12f);
        return new Signal(len).Mix(first, 0.8f).Mix(second, 1f, 0.07f).Resize(len).Echo(0.09f, 0.2f, 0.15f).Normalize(0.7f);
    }

    /// <summary>A short brass flourish for rewards: a rising major arpeggio into a held chord.</summary>
    public static Signal RewardFanfare(SynthRandom rng)
    {
        const float len = 1.9f;
        var s = new Signal(len);
        int[] run = [60, 64, 67];
        // Notes start at 0, 0.12 and 0.24 s and last 0.16 s, so neighbours overlap slightly. The
        // chord, thump and noise take the next slot, 3 * 0.12 = 0.36 s.
        for (int i = 0; i < run.Length; i++) s.Mix(Brass(Note(run[i]), 0.16f), 0.7f, i * 0.12f);
        foreach (var n in new[] { 60, 64, 67, 72 }) s.Mix(Brass(Note(n), 1.3f, 0.8f), 0.45f, 0.36f);
        // Without an rng Thump leaves out its click, so this adds only the falling sine.
        s.Mix(Thump(80, 45, 0.4f), 0.4f, 0.36f);
        s.Mix(Signal.Noise(NoiseColor.White, 0.6f, rng).HighPass(6000).Gain(Curve.Percussive(0.002f, 0.6f)), 0.15f, 0.36f);
        return s.Resize(len).Reverb(0.6f, 0.22f, 0.6f).Normalize(0.85f);
    }

    public static Signal CountdownTick(SynthRandom rng)
    {
        const float len = 0.12f;
        var wood = Signal.Partials(1600f, len, (1f, 0.8f, 0.05f), (2.7f, 0.3f, 0.03f));
        var knock = Burst(rng, 0.02f, 3000, 2f);
        return wood.Mix(knock, 0.5f).Resize(len).Normalize(0.6f);
    }

    /// <summary>A clock's tick-tock, one second; loops under the last seconds of a countdown.</summary>
    public static Signal CountdownLoop(SynthRandom rng)
    {
        const float len = 1f;
        var tick = CountdownTick(rng);
        // Continues the same random sequence as the tick, so its knock noise differs; swapping the
        // two calls would change both.
        var tock = CountdownTick(rng).Speed(1.25f);
        // The tock sits at exactly half of len, so the beats stay evenly spaced across the loop's
        // seam.
        return new Signal(len).Mix(tick, 1f, 0f).Mix(tock, 0.7f, 0.5f).Resize(len).Normalize(0.6f);
    }

    public static Signal RaceBeep(SynthRandom rng)
    {
        const float len = 0.3f;
        var env = Curve.Adsr(0.005f, 0.03f, 0.8f, 0.06f, len);
        return Signal.Tone(Wave.Square, Note(81), len).LowPass(3500).Mix(Signal.Tone(Wave.Sine, Note(81), len), 0.8f)
            .Gain(env).Normalize(0.6f);
    }

    public static Signal RaceGo(SynthRandom rng)
    {
        // An octave above RaceBeep (1760 Hz against 880 Hz), with the beep's own pitch mixed in
        // underneath.
        const float len = 0.75f;
        var env = Curve.Adsr(0.005f, 0.05f, 0.85f, 0.2f, len);
        return Signal.Tone(Wave.Square, Note(93), len).LowPass(5000).Mix(Signal.Tone(Wave.Sine, Note(93), len), 0.8f)
            .Mix(Signal.Tone(Wave.Sine, Note(81), len), 0.4f).Gain(env).Normalize(0.7f);
    }

    /// <summary>A bright bell melody over a warm chord: the level is won.</summary>
    public static Signal LevelComplete(SynthRandom rng)
    {
        const float len = 2.6f;
        var s = new Signal(len);
        (int note, float at)[] tune = [(67, 0f), (72, 0.15f), (76, 0.3f), (79, 0.45f), (76, 0.65f), (79, 0.8f), (84, 1.0f)];
        // Notes ring into each other, 0.5 s long but at most 0.2 s apart. The last, at 1.0 s, gets
        // 1.5 s and ends at 2.5 s.
        foreach (var (note, at) in tune) s.Mix(Bell(Note(note), at < 1f ? 0.5f : 1.5f, 3.5f, 1.8f), 0.6f, at);
        foreach (var n in new[] { 48, 55, 64 })
        {
            var pad = Signal.Tone(Wave.Triangle, Note(n), 1.6f).Gain(Curve.Adsr(0.05f, 0.3f, 0.6f, 0.6f, 1.6f));
            // The pads enter with the final note and end at 1.0 + 1.6 = 2.6 s, exactly len; a
            // longer pad needs a longer len.
            s.Mix(pad, 0.3f, 1.0f);
        }
        s.Mix(Signal.Pluck(Note(60), 1f, rng, 0.6f), 0.4f, 0f);
        return s.Resize(len).Reverb(0.7f, 0.25f, 0.8f).FadeOut(0.3f).Normalize(0.85f);
    }

    /// <summary>A muted horn sliding down in half steps: the level is lost.</summary>
    public static Signal LevelFailed(SynthRandom rng)
    {
        const float len = 2.4f;
        var s = new Signal(len);
        int[] down = [67, 66, 65];
        // Each note lasts 0.42 s in a 0.45 s slot, leaving a short gap. The final one starts at 3
        // * 0.45 = 1.35 s and ends at 2.4 s, exactly len.
        for (int i = 0; i < down.Length; i++) s.Mix(Wah(Note(down[i]), 0.42f), 0.8f, i * 0.45f);
        s.Mix(Wah(Note(64), 1.05f, wobble: true), 0.9f, 1.35f);
        s.Mix(Signal.Tone(Wave.Triangle, Note(40), 1f).Gain(Curve.Adsr(0.02f, 0.2f, 0.6f, 0.4f, 1f)), 0.5f, 1.35f);
        return s.Resize(len).Reverb(0.5f, 0.18f, 0.6f).FadeOut(0.25f).Normalize(0.8f);
    }

    /// <summary>
    /// One envelope drives both loudness and filter, while a 3 Hz sine opens and closes the filter.
    /// At the 0.75 sustain the cutoff moves between 560 and 1400 Hz, and it falls to 350 Hz as the
    /// note dies. With wobble the pitch also sways by 2 percent, six times a second.
    /// </summary>
    static Signal Wah(float hz, float seconds, bool wobble = false)
    {
        var pitch = wobble ? Curve.Lfo(hz, hz * 0.02f, 6f) : (Curve)hz;
        var env = Curve.Adsr(0.03f, 0.1f, 0.75f, 0.12f, seconds);
        return Signal.Tone(Wave.Saw, pitch, seconds)
            .LowPass(new Curve(t => 350 + 1400 * env[t] * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 3f * t))), 3f)
            .Gain(env);
    }
}
