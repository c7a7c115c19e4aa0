namespace Tigerlands.Engine.Audio.Synth;

/// <summary>
/// Small seeded generator (xorshift) for sound recipes: the same seed gives the same sound on every
/// machine and runtime, which <see cref="System.Random"/> does not promise.
/// </summary>
public sealed class SynthRandom
{
    uint state;

    public SynthRandom(int seed)
    {
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0) state = 0x1234567u;
        for (int i = 0; i < 4; i++) NextUInt();
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>-1 to 1.</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Range(int min, int maxExclusive) => min + (int)(Next() * (maxExclusive - min));

    /// <summary>A fresh generator derived from this one (for a layer that must not disturb the others).</summary>
    public SynthRandom Fork() => new((int)NextUInt());
}
