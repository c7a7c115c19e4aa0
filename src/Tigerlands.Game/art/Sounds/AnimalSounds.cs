/*
 * Builds each animal sound as a one-shot signal, or a loop for the heartbeat, by layering short
 * synthesized parts. Most calls draw a pitch curve and a loudness curve over the same length, feed
 * them to a voice and mix in a thump or some noise at a set offset. Distortion, filtering and
 * reverb follow the mix, and normalizing comes last because those steps change the level. Each
 * method stands alone and shares no state beyond the generator it is given.
 */
using static Tigerlands.Game.Art.SoundKit;

namespace Tigerlands.Game.Art;

/// <summary>Voices and bodies of the animals.</summary>
internal static class AnimalSounds
{
    public static Signal Roar(SynthRandom rng)
    {
        const float len = 2.3f;
        var pitch = Curve.Points((0f, 95f), (0.25f, 165f), (0.8f, 150f), (1.6f, 95f), (len, 62f));
        var env = Curve.Points((0f, 0f), (0.18f, 0.85f), (0.5f, 1f), (1.3f, 0.8f), (1.9f, 0.35f), (len, 0f));
        var voice = Voice(rng, pitch, len, env, 0.85f, 0.35f, (320f, 1f, 2.2f), (820f, 0.75f, 3f), (2100f, 0.3f, 4f), (3400f, 0.1f, 5f));
        // An octave below the voice (82.5 Hz when the voice peaks at 165) and under the same
        // envelope, so the chest swells with the roar. It is mixed in before Distort so that both
        // are driven together.
        var chest = Signal.Tone(Wave.Triangle, pitch * 0.5f, len).LowPass(220).Gain(env).Gain(0.6f);
        return voice.Mix(chest).Distort(2.2f).LowPass(4200).Reverb(0.55f, 0.18f, 0.8f).Normalize(0.95f);
    }

    public static Signal Growl(SynthRandom rng)
    {
        const float len = 1.6f;
        var pitch = Curve.Points((0f, 62f), (0.4f, 74f), (1.1f, 68f), (len, 55f));
        var env = Curve.Points((0f, 0f), (0.25f, 0.9f), (0.7f, 1f), (1.2f, 0.7f), (len, 0f));
        var voice = Voice(rng, pitch, len, env, 1f, 0.45f, (260f, 1f, 2f), (640f, 0.6f, 3f), (1700f, 0.2f, 4f));
        // The low-pass comes after Distort to take off the bright overtones that distortion adds;
        // before it, they would remain.
        return voice.Distort(2.8f).LowPass(1800).Reverb(0.3f, 0.1f, 0.4f).Normalize(0.85f);
    }

    public static Signal Bite(SynthRandom rng)
    {
        const float len = 0.4f;
        var snap = Burst(rng, 0.05f, 3200, 0.9f).Gain(0.9f);
        var jaw = Thump(160, 55, 0.12f, 0.3f, rng);
        var crunch = Grains(rng, 14, 0.18f, 700, 2600, 1.4f, 0.01f, 0.04f, len, front: 1f);
        // The layers are staggered by milliseconds, with the snap first, the jaw at 5 ms and the
        // crunch at 30 ms, so they read as one bite with a sharp front.
        var s = new Signal(len).Mix(snap).Mix(jaw, 0.9f, 0.005f).Mix(crunch, 0.7f, 0.03f);
        return s.Distort(1.5f).FadeOut(0.05f).Normalize(0.9f);
    }

    public static Signal PawSwipe(SynthRandom rng)
    {
        const float len = 0.45f;
        var whoosh = Signal.Noise(NoiseColor.Pink, len, rng)
            .BandPass(Curve.Points((0f, 350f), (0.16f, 2600f), (0.32f, 700f), (len, 400f)), 1.3f)
            .Gain(Curve.Points((0f, 0f), (0.14f, 1f), (0.3f, 0.25f), (len, 0f)));
        var contact = Thump(130, 60, 0.1f, 0.2f, rng);
        return whoosh.Mix(contact, 0.5f, 0.17f).Normalize(0.8f);
    }

    public static Signal PlayerHurt(SynthRandom rng)
    {
        const float len = 0.55f;
        var pitch = Curve.Points((0f, 420f), (0.06f, 520f), (0.3f, 300f), (len, 240f));
        // Full loudness within 30 ms makes the yelp sudden, and the pitch keeps rising until 60 ms
        // before it falls.
        var env = Curve.Points((0f, 0f), (0.03f, 1f), (0.2f, 0.6f), (len, 0f));
        var yelp = Voice(rng, pitch, len, env, 0.4f, 0.25f, (700f, 1f, 3f), (1300f, 0.7f, 4f), (2800f, 0.25f, 5f));
        var knock = Thump(120, 50, 0.15f, 0.3f, rng);
        return yelp.Mix(knock, 0.6f).Distort(1.4f).Normalize(0.85f);
    }

    public static Signal AnimalDeath(SynthRandom rng)
    {
        const float len = 1.6f;
        var pitch = Curve.Points((0f, 260f), (0.12f, 300f), (0.8f, 150f), (len, 70f));
        var env = Curve.Points((0f, 0f), (0.06f, 1f), (0.5f, 0.7f), (1.2f, 0.3f), (len, 0f));
        // The tremor moves the loudness between 0.7 and 1 times the envelope six times a second.
        // As it multiplies, the start and end stay at zero.
        var moan = Voice(rng, pitch, len, env * Curve.Lfo(0.85f, 0.15f, 6f), 0.5f, 0.3f,
            (500f, 1f, 2.5f), (1100f, 0.6f, 3.5f), (2400f, 0.2f, 4f));
        var fall = Thump(90, 40, 0.35f, 0.4f, rng);
        // The body hits the ground at 1.0 s, while the moan is fading, and the 0.35 s thump ends
        // before the moan does.
        return moan.Mix(fall, 0.7f, 1.0f).Reverb(0.4f, 0.15f, 0.5f).Normalize(0.85f);
    }

    public static Signal WolfHowl(SynthRandom rng)
    {
        const float len = 2.8f;
        var pitch = Curve.Points((0f, 380f), (0.5f, 620f), (1.8f, 640f), (2.4f, 520f), (len, 430f))
            * Curve.Lfo(1f, 0.012f, 5.2f);
        var env = Curve.Points((0f, 0f), (0.35f, 0.8f), (0.8f, 1f), (2.0f, 0.85f), (len, 0f));
        // A howl is nearly pure: a soft triangle with a touch of buzz through an "oo" mouth.
        var tone = Signal.Tone(Wave.Triangle, pitch, len).Mix(Signal.Tone(Wave.Saw, pitch, len), 0.15f)
            .Formants((650f, 1f, 1.5f), (1300f, 0.3f, 3f)).Gain(env);
        var air = Signal.Noise(NoiseColor.Pink, len, rng).BandPass(1200, 0.8f).Gain(env * 0.06f);
        return tone.Mix(air).Reverb(0.85f, 0.35f, 1.5f).Normalize(0.8f);
    }

    public static Signal HorseNeigh(SynthRandom rng)
    {
        const float len = 1.5f;
        // The whinny: a high call that shakes quickly while it falls.
        var pitch = Curve.Points((0f, 700f), (0.1f, 980f), (0.7f, 760f), (1.1f, 520f), (len, 430f))
            * new Curve(t => 1f + 0.09f * MathF.Sin(2 * MathF.PI * (9f + 4f * t) * t));
        var env = Curve.Points((0f, 0f), (0.05f, 1f), (0.8f, 0.8f), (1.2f, 0.4f), (len, 0f));
        var call = Voice(rng, pitch, len, env, 0.3f, 0.2f, (900f, 1f, 3f), (1700f, 0.7f, 4f), (3000f, 0.25f, 5f));
        var snort = Signal.Noise(NoiseColor.Pink, 0.3f, rng).BandPass(600, 0.7f).Gain(Curve.Percussive(0.02f, 0.3f));
        // The snort starts at 1.15 s, as the call dies down, and its 0.3 s end just inside the
        // length.
        return call.Mix(snort, 0.7f, 1.15f).Reverb(0.5f, 0.15f, 0.6f).Normalize(0.85f);
    }

    public static Signal DeerCall(SynthRandom rng)
    {
        const float len = 0.95f;
        var s = new Signal(len);
        for (int i = 0; i < 2; i++)
        {
            const float n = 0.32f;
            var pitch = Curve.Points((0f, 360f), (0.08f, 560f), (n, 300f));
            var env = Curve.Points((0f, 0f), (0.02f, 1f), (0.18f, 0.6f), (n, 0f));
            var bleat = Voice(rng, pitch, n, env, 0.35f, 0.15f, (1200f, 1f, 4f), (2500f, 0.5f, 5f), (600f, 0.4f, 3f));
            // The second, quieter bleat starts at 0.42 s, leaving a 0.1 s gap after the first. It
            // ends at 0.74 s, within the 0.95 s signal.
            s.Mix(bleat, i == 0 ? 1f : 0.75f, i * 0.42f);
        }
        return s.Reverb(0.6f, 0.2f, 0.6f).Normalize(0.8f);
    }

    public static Signal Eating(SynthRandom rng)
    {
        const float len = 1.3f;
        var s = new Signal(len);
        for (int i = 0; i < 4; i++)
        {
            // Up to 40 ms of jitter keeps the chewing from sounding mechanical. The last bite
            // starts by 0.97 s, so its 0.25 s of crunch still fits in 1.3 s.
            float at = i * 0.31f + rng.Range(0f, 0.04f);
            var crunch = Grains(rng, 10, 0.12f, 500, 2800, 1.3f, 0.01f, 0.05f, 0.25f, front: 1f);
            var squelch = Signal.Noise(NoiseColor.Brown, 0.15f, rng).BandPass(Curve.Glide(900, 300, 0.15f), 2f)
                .Gain(Curve.Percussive(0.01f, 0.15f));
            s.Mix(crunch, 0.9f, at).Mix(squelch, 0.8f, at + 0.02f).Mix(Thump(110, 70, 0.08f), 0.35f, at);
        }
        return s.Resize(len).FadeOut(0.05f).Normalize(0.75f);
    }

    /// <summary>One beat (lub-dub) at 60 a minute; loops.</summary>
    public static Signal Heartbeat(SynthRandom rng)
    {
        const float len = 1f;
        var lub = Thump(62, 42, 0.16f).LowPass(180);
        var dub = Thump(72, 48, 0.12f).LowPass(200);
        // The dub is over by 0.39 s, so the loop joins in the quiet part of the beat. Resize holds
        // the length at exactly one second, which sets the pulse when it repeats.
        return new Signal(len).Mix(lub, 1f, 0.01f).Mix(dub, 0.7f, 0.27f).Resize(len).Distort(1.3f).Normalize(0.9f);
    }
}
