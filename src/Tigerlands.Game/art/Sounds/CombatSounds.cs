/*
 * Synthesises combat effects in layers: each recipe renders noise, tones or SoundKit thumps and
 * grains, filters and shapes them separately, then mixes them at chosen gains and start times.
 * Distortion, where used, follows the mix so the layers saturate together, and Normalize comes
 * last because the earlier steps change the peak. The methods share no fields, but all draw from
 * the caller's generator, so adding or reordering random calls alters every later draw. The two
 * loops also render extra time for LoopCrossfade to blend over the seam.
 */
using static Tigerlands.Game.Art.SoundKit;

namespace Tigerlands.Game.Art;

/// <summary>Hits, weapons, blasts and machines.</summary>
internal static class CombatSounds
{
    public static Signal Hit(SynthRandom rng)
    {
        const float len = 0.35f;
        var punch = Thump(150, 45, 0.25f, 0.5f, rng);
        var slap = Signal.Noise(NoiseColor.White, 0.08f, rng).LowPass(2200).Gain(Curve.Percussive(0.001f, 0.08f));
        return new Signal(len).Mix(punch).Mix(slap, 0.6f).Resize(len).Distort(1.8f).Normalize(0.9f);
    }

    public static Signal GunShot(SynthRandom rng)
    {
        const float len = 0.7f;
        var crack = Signal.Noise(NoiseColor.White, 0.12f, rng).HighPass(900).Gain(Curve.Percussive(0.0005f, 0.09f));
        // Without a generator Thump leaves out its noise click, so the sharp attack comes from the
        // crack layer alone.
        var boom = Thump(110, 38, 0.3f).Gain(1.1f);
        var body = Signal.Noise(NoiseColor.Pink, 0.25f, rng).LowPass(1400).Gain(Curve.Percussive(0.001f, 0.25f));
        // The echo runs before Resize, so repeats past 0.7 s are cut, and the fade then keeps that
        // cut from clicking.
        return new Signal(len).Mix(crack, 0.7f).Mix(boom, 1f).Mix(body, 0.8f).Distort(2.5f).LowPass(7000).HighPass(25)
            .Echo(0.11f, 0.3f, 0.25f).Resize(len).FadeOut(0.1f).Normalize(0.92f);
    }

    public static Signal MissileLaunch(SynthRandom rng)
    {
        const float len = 1.9f;
        // The envelope reaches zero exactly at len, so thrust and whine end silently without a
        // separate fade.
        var env = Curve.Points((0f, 0f), (0.08f, 1f), (0.6f, 0.8f), (len, 0f));
        var thrust = Signal.Noise(NoiseColor.Pink, len, rng)
            .LowPass(Curve.Points((0f, 400f), (0.25f, 3500f), (len, 900f)), 1.1f).Gain(env);
        // The band-pass climbs with the pitch, from 500 over 180 Hz to 2000 over 900 Hz, so it
        // stays between the second and third harmonic.
        var whine = Signal.Tone(Wave.Saw, Curve.Glide(180, 900, len), len).BandPass(Curve.Glide(500, 2000, len), 2f)
            .Gain(env * 0.25f);
        var pop = Thump(90, 40, 0.2f, 0.6f, rng);
        return new Signal(len).Mix(thrust).Mix(whine).Mix(pop, 0.8f).Distort(1.8f).HighPass(25).Normalize(0.85f);
    }

    public static Signal Explosion(SynthRandom rng)
    {
        const float len = 2.6f;
        var blast = Signal.Noise(NoiseColor.Brown, len, rng)
            .LowPass(Curve.Glide(4000, 150, 1.2f), 0.9f).Gain(Curve.Percussive(0.004f, 2.2f));
        var sub = Signal.Tone(Wave.Sine, Curve.Glide(70, 24, 0.8f), len).Gain(Curve.Percussive(0.003f, 1.3f));
        // A front of 1.5 raises each random k to the power 2.5: k = 0.5 lands at about 0.25 s, not
        // 0.7 s, which crowds the debris near the blast.
        var crackle = Grains(rng, 40, 1.4f, 800, 5000, 1.2f, 0.005f, 0.03f, len, front: 1.5f).Gain(Curve.Percussive(0.01f, 2f));
        return new Signal(len).Mix(blast, 1.4f).Mix(sub, 0.9f).Mix(crackle, 0.35f, 0.03f).Distort(2.2f)
            .Reverb(0.8f, 0.25f, 1.0f).FadeOut(0.3f).Normalize(0.95f);
    }

    /// <summary>A humming energy beam; 1 s loop (whole-hertz tones meet at the seam).</summary>
    public static Signal LaserLoop(SynthRandom rng)
    {
        const float len = 1f, n = 1.25f;
        // The 110 Hz sine joins after the band-pass, which sweeps 900 to 1900 Hz and would
        // otherwise strip out most of this low tone.
        var buzz = Signal.Fm(220f, 1.5f, Curve.Lfo(2.2f, 1.2f, 6f), n)
            .Mix(Signal.Tone(Wave.Saw, 223f, n), 0.4f)
            .Mix(Signal.Tone(Wave.Saw, 440f, n), 0.2f)
            .BandPass(Curve.Lfo(1400, 500, 3f), 1.2f)
            .Mix(Signal.Tone(Wave.Sine, 110f, n), 0.5f);
        var fizz = Signal.Noise(NoiseColor.White, n, rng).HighPass(5000).Gain(0.06f);
        // The 0.25 s past the loop is in phase with its start, because tones and LFOs all complete
        // whole cycles in 1 s. Matching waves add directly, so an equal-power fade would swell at
        // the seam. Keep new rates at whole hertz.
        return buzz.Mix(fizz).Gain(Curve.Lfo(0.9f, 0.1f, 12f)).LoopCrossfade(len, n - len, equalPower: false).Normalize(0.7f);
    }

    /// <summary>A roaring jet of fire; 1.5 s loop.</summary>
    public static Signal FireBreathLoop(SynthRandom rng)
    {
        const float len = 1.5f, extra = 0.3f;
        // Rumble of the burning gas, the rush of the jet and the crackle of sparks.
        var roar = Signal.Noise(NoiseColor.Brown, len + extra, rng)
            .LowPass(Curve.Wander(1400, 500, 6, rng.Fork(), len + extra), 1.3f).HighPass(90);
        var rush = Signal.Noise(NoiseColor.Pink, len + extra, rng).BandPass(Curve.Wander(1800, 600, 4, rng.Fork(), len + extra), 0.7f)
            .Gain(Curve.Wander(0.8f, 0.2f, 9, rng.Fork(), len + extra));
        // Front stays at zero to scatter the sparks evenly; crowding them early would make a pulse
        // on every pass of the loop.
        var crackle = Grains(rng, 30, len + extra, 1500, 6000, 2f, 0.003f, 0.012f, len + extra);
        return roar.Mix(rush, 1.2f).Mix(crackle, 0.3f).Distort(1.5f).LoopCrossfade(len, extra).Normalize(0.75f);
    }

    /// <summary>A robot moves a joint and sets a metal foot down.</summary>
    public static Signal RobotStep(SynthRandom rng)
    {
        const float len = 0.6f;
        var servo = Signal.Tone(Wave.Square, Curve.Points((0f, 520f), (0.12f, 900f), (0.2f, 760f)), 0.22f)
            .BandPass(1400, 1.5f).Gain(Curve.Adsr(0.02f, 0.05f, 0.6f, 0.05f, 0.22f));
        var clank = Signal.Partials(240f, 0.45f, (1f, 0.5f, 0.3f), (2.76f, 0.4f, 0.25f), (5.4f, 0.3f, 0.15f), (8.93f, 0.2f, 0.1f));
        var thud = Thump(90, 45, 0.15f, 0.4f, rng);
        // Clank and thud start at 0.22 s, just as the servo ends. The clank would run to 0.67 s,
        // so Resize trims it to 0.6 s.
        return new Signal(len).Mix(servo, 0.5f).Mix(clank, 0.7f, 0.22f).Mix(thud, 0.9f, 0.22f)
            .Resize(len).Distort(1.3f).Normalize(0.8f);
    }

    /// <summary>A robot shuts down: power falls away under sparks, then the body drops.</summary>
    public static Signal RobotDeath(SynthRandom rng)
    {
        const float len = 1.6f;
        var powerDown = Signal.Tone(Wave.Saw, Curve.Glide(900, 60, 1.1f), 1.2f)
            .Mix(Signal.Tone(Wave.Square, Curve.Glide(450, 30, 1.1f), 1.2f), 0.4f)
            .LowPass(Curve.Glide(4000, 300, 1.1f), 2f).Gain(Curve.Points((0f, 0f), (0.02f, 1f), (0.8f, 0.6f), (1.2f, 0f)));
        var sparks = Grains(rng, 35, 0.9f, 2500, 8000, 3f, 0.002f, 0.01f, len, front: 0.5f);
        var drop = Signal.Partials(180f, 0.5f, (1f, 0.6f, 0.35f), (2.76f, 0.4f, 0.25f), (5.4f, 0.25f, 0.15f))
            .Mix(Thump(80, 40, 0.3f, 0.5f, rng));
        // The drop enters at 1.05 s, after the last spark can start (0.9 s) and while the
        // power-down is fading out, and ends at 1.55 s, inside len.
        return new Signal(len).Mix(powerDown, 0.8f).Mix(sparks, 0.4f).Mix(drop, 0.9f, 1.05f)
            .Resize(len).Distort(1.4f).Normalize(0.85f);
    }

    /// <summary>A machine reshapes itself: servo whirs up and down, latches clank into place.</summary>
    public static Signal Transform(SynthRandom rng)
    {
        const float len = 1.4f;
        var s = new Signal(len);
        float at = 0f;
        for (int i = 0; i < 4; i++)
        {
            float d = rng.Range(0.18f, 0.3f);
            float from = rng.Range(400, 700), to = from * rng.Range(1.3f, 1.8f);
            // Even passes glide up and odd passes glide down, since from is always the lower
            // pitch.
            var whir = Signal.Tone(Wave.Square, Curve.Glide(i % 2 == 0 ? from : to, i % 2 == 0 ? to : from, d), d)
                .BandPass(1500, 1.3f).Gain(Curve.Adsr(0.02f, 0.04f, 0.7f, 0.04f, d));
            var latch = Signal.Partials(rng.Range(300, 420), 0.25f, (1f, 0.5f, 0.2f), (2.76f, 0.4f, 0.15f), (5.4f, 0.3f, 0.1f));
            s.Mix(whir, 0.5f, at).Mix(latch, 0.7f, at + d);
            at += d + rng.Range(0.04f, 0.09f);
        }
        // Pass lengths are random, so the last latch can ring past 1.4 s; it is cut there before
        // the reverb is added.
        return s.Resize(len).Reverb(0.3f, 0.12f, 0.3f).Normalize(0.8f);
    }
}
