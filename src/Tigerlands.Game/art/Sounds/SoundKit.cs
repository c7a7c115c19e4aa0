
namespace Tigerlands.Game.Art;

/// <summary>Building blocks shared by the game's sound recipes.</summary>
internal static class SoundKit
{
    /// <summary>Frequency of a note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A falling sine thump: the weight of a step, a hit, a kick drum.</summary>
    public static Signal Thump(float fromHz, float toHz, float seconds, float click = 0.15f, SynthRandom? rng = null)
    {
        var body = Signal.Tone(Wave.Sine, Curve.Glide(fromHz, toHz, seconds * 0.6f), seconds)
            .Gain(Curve.Percussive(0.002f, seconds));
        if (click > 0 && rng != null)
            body.Mix(Signal.Noise(NoiseColor.White, 0.015f, rng).LowPass(2500).Gain(Curve.Percussive(0.0005f, 0.015f)), click);
        return body;
    }

    /// <summary>A short band of noise with a percussive envelope.</summary>
    public static Signal Burst(SynthRandom rng, float seconds, float centerHz, float q, NoiseColor color = NoiseColor.White) =>
        Signal.Noise(color, seconds, rng).BandPass(centerHz, q).Gain(Curve.Percussive(0.001f, seconds));

    /// <summary>
    /// Many tiny noise bursts scattered over <paramref name="spread"/> seconds: crunch of gravel,
    /// rustle of grass, chewing, crackle of fire.
    /// </summary>
    public static Signal Grains(SynthRandom rng, int count, float spread, float minHz, float maxHz, float q,
        float minDecay, float maxDecay, float seconds, float front = 0f)
    {
        var s = new Signal(seconds);
        for (int i = 0; i < count; i++)
        {
            // Front-loaded: most grains fall early, like the moment a foot lands.
            float k = rng.Next();
            float at = spread * (front > 0 ? MathF.Pow(k, 1 + front) : k);
            float d = rng.Range(minDecay, maxDecay);
            var g = Burst(rng, d, rng.Range(minHz, maxHz), q);
            s.Mix(g, rng.Range(0.3f, 1f), at);
        }
        return s.Resize(seconds);
    }

    /// <summary>
    /// An animal voice: a buzzing source at <paramref name="pitch"/> with jitter, rough amplitude
    /// flutter and breath noise, shaped by the mouth's formants and an envelope.
    /// </summary>
    public static Signal Voice(SynthRandom rng, Curve pitch, float seconds, Curve envelope, float roughness, float breath,
        params (float hz, float gain, float q)[] formants)
    {
        var p = pitch * Curve.Wander(1f, 0.025f, 24f, rng.Fork(), seconds);
        var src = Signal.Tone(Wave.Saw, p, seconds)
            .Mix(Signal.Tone(Wave.Pulse25, p * 0.5f, seconds), 0.35f);
        if (roughness > 0)
        {
            // Irregular flutter of the vocal folds: the rasp of a growl.
            src.Gain(Curve.Wander(1f - roughness * 0.5f, roughness * 0.5f, 38f, rng.Fork(), seconds));
        }
        src.Formants(formants);
        if (breath > 0)
        {
            var air = Signal.Noise(NoiseColor.Pink, seconds, rng.Fork()).BandPass(1400, 0.6f).Gain(breath);
            src.Mix(air);
        }
        return src.Gain(envelope);
    }

    /// <summary>A bell-like note (FM with a falling index).</summary>
    public static Signal Bell(float hz, float seconds, float ratio = 3.5f, float index = 2.5f) =>
        Signal.Fm(hz, ratio, Curve.Percussive(0.001f, seconds * 0.6f) * index, seconds)
            .Gain(Curve.Percussive(0.002f, seconds));

    /// <summary>A brassy note: a saw whose filter opens with the attack.</summary>
    public static Signal Brass(float hz, float seconds, float brightness = 1f)
    {
        var env = Curve.Adsr(0.03f, 0.15f, 0.7f, 0.12f, seconds);
        return Signal.Tone(Wave.Saw, Curve.Lfo(hz, hz * 0.004f, 5.5f), seconds)
            .Mix(Signal.Tone(Wave.Saw, hz * 1.004f, seconds), 0.6f)
            .LowPass(new Curve(t => 400 + 3200 * brightness * env[t]), 1.2f)
            .Gain(env);
    }
}
