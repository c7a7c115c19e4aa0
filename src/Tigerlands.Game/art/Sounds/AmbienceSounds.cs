/*
 * Synthesizes two stereo loops from a random generator, each returned as a left and a right
 * signal. Ambience lays panned bird calls over two separately generated winds and crossfades the
 * loop ends, while Music writes eight bars into buffers longer than the loop and folds the tail
 * back in. Wind, Bird and Flute each build one layer, which the two public methods place by time
 * and gain. The order of random draws matters, because a draw added to a shared generator changes
 * what comes after it.
 */
using static Tigerlands.Game.Art.SoundKit;

namespace Tigerlands.Game.Art;

/// <summary>The world's background: wind and birds, and the game's music. Both are stereo loops.</summary>
internal static class AmbienceSounds
{
    public const float AmbienceSeconds = 12f;

    public static (Signal left, Signal right) Ambience(SynthRandom rng)
    {
        // The wind is made 1.5 s longer than the 12 s loop, so the crossfade has 13.5 s of
        // material to blend from.
        const float len = AmbienceSeconds, extra = 1.5f, n = len + extra;
        var left = Wind(rng.Fork(), n);
        var right = Wind(rng.Fork(), n);
        var birds = rng.Fork();
        float at = 0.4f;
        while (at < len - 0.5f)
        {
            var call = Bird(birds);
            // The two gains add up to 0.8 for each call: a pan of 0.25 gives 0.55 left and 0.25
            // right. The 0.1 floor keeps a call audible on its far side.
            float pan = birds.Next();
            left.Mix(call, 0.6f * (1 - pan) + 0.1f, at);
            right.Mix(call, 0.6f * pan + 0.1f, at);
            at += birds.Range(0.6f, 2.2f);
        }
        // Bird calls end before the loop point, so only the wind needs the crossfade.
        return (left.Resize(n).LoopCrossfade(len, extra).Normalize(0.5f), right.Resize(n).LoopCrossfade(len, extra).Normalize(0.5f));
    }

    static Signal Wind(SynthRandom rng, float seconds) =>
        Signal.Noise(NoiseColor.Pink, seconds, rng)
            .BandPass(Curve.Wander(550, 300, 0.35f, rng.Fork(), seconds), 0.8f)
            .Gain(Curve.Wander(0.45f, 0.25f, 0.25f, rng.Fork(), seconds))
            .LowPass(1600);

    static Signal Bird(SynthRandom rng)
    {
        // Only a starting length: later chirps are mixed in well past 0.1 s, so this counts on Mix
        // to lengthen the signal.
        var s = new Signal(0.1f);
        int chirps = rng.Range(2, 6);
        float baseHz = rng.Range(2600, 4200);
        float at = 0;
        for (int i = 0; i < chirps; i++)
        {
            float d = rng.Range(0.05f, 0.12f);
            float top = baseHz * rng.Range(1.1f, 1.5f);
            // Half the chirps rise and fall, the others only fall. With baseHz 3000, top 3600 and
            // d 0.1, the first kind goes 3000, 3600 at 0.04 s, 2700; the second slides from 3600
            // to 2400.
            var pitch = rng.Next() < 0.5f ? Curve.Points((0f, baseHz), (d * 0.4f, top), (d, baseHz * 0.9f)) : Curve.Glide(top, baseHz * 0.8f, d);
            var chirp = Signal.Tone(Wave.Sine, pitch * Curve.Lfo(1f, 0.03f, 40f), d)
                .Mix(Signal.Tone(Wave.Sine, pitch * 2f, d), 0.15f)
                .Gain(Curve.Adsr(0.008f, 0.02f, 0.7f, 0.03f, d));
            s.Mix(chirp, rng.Range(0.6f, 1f), at);
            at += d + rng.Range(0.02f, 0.09f);
        }
        return s.Reverb(0.7f, 0.3f, 0.4f);
    }

    public const float MusicBeat = 0.5f; // 120 a minute
    /// <summary>
    /// 32 beats are the eight bars of four that Music writes, so changing the bar count there means
    /// changing this too.
    /// </summary>
    public const float MusicSeconds = 32 * MusicBeat;

    /// <summary>
    /// A light, warm tune for menus and levels: I–vi–IV–V twice, pad, bass, plucked arpeggios, a soft
    /// flute melody from the pentatonic scale and brushed percussion; 16 s loop.
    /// </summary>
    public static (Signal left, Signal right) Music(SynthRandom rng)
    {
        const float beat = MusicBeat, bar = 4 * beat, len = MusicSeconds;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        // The 2 s beyond the loop catch what rings past the last bar, such as its pads, which last
        // 0.4 s longer than a bar.
        var left = new Signal(len + 2f);
        var right = new Signal(len + 2f);
        // The tune has its own generator, so draws made for plucks and shakers don't alter its
        // notes.
        var melody = rng.Fork();
        int[] scale = [72, 74, 76, 79, 81, 84];
        // Kept outside the bar loop so the walk carries on from bar to bar; it starts from note
        // 76.
        int step = 2;
        for (int b = 0; b < 8; b++)
        {
            var chord = chords[b % 4];
            float t0 = b * bar;
            // Pad: slightly detuned triangles, wide.
            foreach (var n in chord)
            {
                var pad = Signal.Tone(Wave.Triangle, Note(n - 12), bar + 0.4f)
                    .Mix(Signal.Tone(Wave.Saw, Note(n - 12) * 1.003f, bar + 0.4f).LowPass(900), 0.25f)
                    .Gain(Curve.Adsr(0.25f, 0.3f, 0.8f, 0.4f, bar + 0.4f));
                left.Mix(pad, 0.09f, t0);
                // The slight speed change detunes the right side against the left, which is what
                // makes the pad wide.
                right.Mix(pad.Speed(1.002f), 0.09f, t0);
            }
            // Bass on beats one and three.
            foreach (var k in new[] { 0, 2 })
            {
                // At 1.8 beats (0.9 s) each note stops 0.1 s before the next, which starts two
                // beats later.
                var bass = Signal.Tone(Wave.Sine, Note(chord[0] - 24), beat * 1.8f)
                    .Mix(Signal.Tone(Wave.Triangle, Note(chord[0] - 24), beat * 1.8f), 0.4f)
                    .Gain(Curve.Adsr(0.01f, 0.2f, 0.6f, 0.2f, beat * 1.8f));
                left.Mix(bass, 0.32f, t0 + k * beat);
                right.Mix(bass, 0.32f, t0 + k * beat);
            }
            // Arpeggio in eighths, plucked.
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int e = 0; e < 8; e++)
            {
                var pluck = Signal.Pluck(Note(chord[order[e]]), 0.6f, rng, 0.4f);
                // Plucks alternate sides: even eighths lean left at 0.7 to 0.3, odd ones right.
                float side = e % 2 == 0 ? 0.7f : 0.3f;
                left.Mix(pluck, 0.16f * side, t0 + e * beat / 2);
                right.Mix(pluck, 0.16f * (1 - side), t0 + e * beat / 2);
            }
            // Melody: a step-wise walk on the scale, resting now and then.
            for (int q = 0; q < 4; q++)
            {
                if (melody.Next() < 0.25f) continue;
                // The clamp holds the walk on the lowest or highest note when a move would leave
                // the scale.
                step = Math.Clamp(step + melody.Range(-2, 3), 0, scale.Length - 1);
                // A two-beat note doesn't skip the next slot, so it can overlap the note that
                // follows.
                float d = melody.Next() < 0.3f ? beat * 2 : beat;
                var flute = Flute(Note(scale[step]), d * 0.95f, melody);
                left.Mix(flute, 0.14f, t0 + q * beat);
                right.Mix(flute, 0.12f, t0 + q * beat);
            }
            // Brushes: soft kick on one and three, shaker on the eighths.
            for (int e = 0; e < 8; e++)
            {
                var shaker = Signal.Noise(NoiseColor.White, 0.06f, rng).HighPass(6000).Gain(Curve.Percussive(0.004f, 0.06f));
                float g = e % 2 == 1 ? 0.05f : 0.03f;
                left.Mix(shaker, g, t0 + e * beat / 2);
                right.Mix(shaker, g * 0.8f, t0 + e * beat / 2);
            }
            foreach (var k in new[] { 0, 2 })
            {
                var kick = Thump(90, 45, 0.25f).LowPass(400);
                left.Mix(kick, 0.22f, t0 + k * beat);
                right.Mix(kick, 0.22f, t0 + k * beat);
            }
        }
        // The results aren't reassigned and the peak is read from the same objects, so these calls
        // have to work in place.
        left.Reverb(0.6f, 0.2f, 1f).LoopFold(len);
        right.Reverb(0.65f, 0.2f, 1f).LoopFold(len);
        // One peak for both sides keeps the stereo balance; scaling each side by its own would
        // shift it.
        float peak = MathF.Max(left.Peak(), right.Peak());
        return (left.Gain(0.7f / peak), right.Gain(0.7f / peak));
    }

    static Signal Flute(float hz, float seconds, SynthRandom rng)
    {
        var pitch = Curve.Lfo(hz, hz * 0.006f, 5f, rng.Next());
        var env = Curve.Adsr(0.06f, 0.1f, 0.8f, 0.15f, seconds);
        var tone = Signal.Tone(Wave.Sine, pitch, seconds).Mix(Signal.Tone(Wave.Sine, pitch * 2f, seconds), 0.12f);
        // The breath noise is centred an octave above the note and joins before the envelope, so
        // it swells and fades with the tone.
        var breath = Signal.Noise(NoiseColor.Pink, seconds, rng).BandPass(hz * 2, 2f).Gain(0.15f);
        return tone.Mix(breath).Gain(env);
    }
}
