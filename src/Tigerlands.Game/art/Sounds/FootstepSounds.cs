/*
 * Builds one short paw step per ground type by mixing a low thump for the weight with a brighter
 * layer for the contact: scattered grains on loose ground, a single noise burst on hard ground.
 * Some pitches are drawn per call, so repeated calls on one generator give varied steps. Each
 * recipe trims to the shared Length before normalising.
 */
using static Tigerlands.Game.Art.SoundKit;

namespace Tigerlands.Game.Art;

/// <summary>A paw landing on each kind of ground the levels tag: soft grass, asphalt road, paved street, rough terrain.</summary>
internal static class FootstepSounds
{
    public const float Length = 0.3f;

    public static Signal Grass(SynthRandom rng)
    {
        // A front of 1.2 puts the median grain at about 0.03 s of the 0.13 s spread, so the rustle
        // peaks at contact.
        var rustle = Grains(rng, 22, 0.13f, 1600, 5000, 0.8f, 0.015f, 0.05f, Length, front: 1.2f).HighPass(1200).LowPass(6000);
        var thud = Thump(rng.Range(80, 100), 50, 0.09f).LowPass(300);
        return new Signal(Length).Mix(thud, 0.55f).Mix(rustle, 0.9f, 0.004f).Resize(Length).Normalize(0.55f);
    }

    public static Signal Road(SynthRandom rng)
    {
        var thud = Thump(rng.Range(105, 125), 60, 0.08f, 0.25f, rng);
        var scrape = Burst(rng, 0.08f, rng.Range(1500, 2100), 0.8f);
        // A lighter, higher second contact, mixed in 55 ms after the main thud.
        var toe = Thump(140, 80, 0.05f);
        return new Signal(Length).Mix(thud, 0.9f).Mix(scrape, 0.35f, 0.01f).Mix(toe, 0.4f, 0.055f)
            .Resize(Length).Normalize(0.6f);
    }

    public static Signal Street(SynthRandom rng)
    {
        var click = Burst(rng, 0.035f, rng.Range(2900, 3600), 1.6f);
        var stone = Signal.Partials(rng.Range(380, 460), 0.1f, (1f, 0.6f, 0.06f), (2.3f, 0.3f, 0.04f), (3.9f, 0.2f, 0.03f));
        var thud = Thump(150, 85, 0.06f);
        // Walls and hard ground give a short slap-back.
        return new Signal(Length).Mix(click, 0.8f).Mix(stone, 0.35f).Mix(thud, 0.6f)
            .Echo(0.045f, 0.2f, 0.22f).Resize(Length).Normalize(0.6f);
    }

    public static Signal Tarren(SynthRandom rng)
    {
        var gravel = Grains(rng, 26, 0.17f, 700, 3200, 1.6f, 0.006f, 0.03f, Length, front: 0.8f).LowPass(5000);
        var thud = Thump(rng.Range(70, 90), 45, 0.1f, 0.2f, rng).LowPass(400);
        return new Signal(Length).Mix(thud, 0.7f).Mix(gravel, 0.8f, 0.006f).Resize(Length).Normalize(0.6f);
    }
}
