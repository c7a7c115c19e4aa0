
namespace Tigerlands.Game.Art;

/// <summary>
/// Engine loops. Tones are whole multiples of the loop's frequency and everything is rendered a little
/// longer, then the overhang is faded into the start, so the seam cannot be heard.
/// </summary>
internal static class VehicleSounds
{
    const float Overhang = 0.25f;

    /// <summary>A four-cylinder cruise hum; 1 s loop, 48 firings a second.</summary>
    public static Signal CarEngineLoop(SynthRandom rng)
    {
        const float len = 1f, fire = 48f, n = len + Overhang;
        var firing = Signal.Tone(Wave.Pulse25, fire, n).LowPass(420, 1.5f);
        var body = Signal.Tone(Wave.Saw, fire / 2, n).LowPass(260).Gain(0.7f);
        var rumble = Signal.Noise(NoiseColor.Brown, n, rng).LowPass(300).Gain(0.5f);
        return new Signal(n).Mix(firing).Mix(body).Mix(rumble)
            .Gain(Curve.Lfo(0.92f, 0.08f, 4f)).Distort(1.6f).LoopCrossfade(len, Overhang, equalPower: false).RemoveOffset().Normalize(0.7f);
    }

    /// <summary>A higher, buzzier single-cylinder engine; 1 s loop.</summary>
    public static Signal BikeEngineLoop(SynthRandom rng)
    {
        const float len = 1f, fire = 75f, n = len + Overhang;
        var buzz = Signal.Tone(Wave.Saw, fire, n).Mix(Signal.Tone(Wave.Square, fire * 2, n), 0.3f)
            .BandPass(Curve.Lfo(900, 200, 2f), 1.1f);
        var putt = Signal.Tone(Wave.Pulse25, fire / 3, n).LowPass(300).Gain(0.6f);
        var hiss = Signal.Noise(NoiseColor.Pink, n, rng).BandPass(2500, 0.8f).Gain(0.08f);
        return new Signal(n).Mix(buzz).Mix(putt).Mix(hiss).Distort(2f).LoopCrossfade(len, Overhang, equalPower: false).RemoveOffset().Normalize(0.7f);
    }

    /// <summary>Propeller drone, turbine whine and wind; 2 s loop.</summary>
    public static Signal AircraftLoop(SynthRandom rng)
    {
        const float len = 2f, n = len + Overhang;
        var prop = Signal.Tone(Wave.Saw, 64f, n).LowPass(500).Gain(Curve.Lfo(0.75f, 0.25f, 16f));
        var turbine = Signal.Tone(Wave.Sine, 1850f, n).Mix(Signal.Tone(Wave.Sine, 2776.5f, n), 0.4f).Gain(0.07f);
        var wind = Signal.Noise(NoiseColor.Pink, n, rng).LowPass(Curve.Wander(1300, 400, 1.5f, rng.Fork(), n)).Gain(0.8f);
        return new Signal(n).Mix(prop).Mix(turbine).Mix(wind).LoopCrossfade(len, Overhang, equalPower: false).RemoveOffset().Normalize(0.7f);
    }
}
