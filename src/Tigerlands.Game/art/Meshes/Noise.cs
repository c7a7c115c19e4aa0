/*
 * Turns a seed and a position into repeatable pseudo-random values. Hash fixes a number for each
 * integer lattice point, the Value overloads blend the 4 or 8 corners around a position, and the
 * fractal sums layer Value at rising frequency, then divide by the total amplitude. The seed is
 * the only state and never changes, so calls can come in any order.
 */
using System.Numerics;

namespace Tigerlands.Game.Art;

/// <summary>Seeded value noise in two and three dimensions with fractal sums. Pure functions of the seed.</summary>
public sealed class Noise
{
    readonly int seed;

    public Noise(int seed) { this.seed = seed; }

    /// <summary>A hash of integer lattice coordinates to 0..1.</summary>
    public float Hash(int x, int y, int z = 0)
    {
        // Negative coordinates and the large products must wrap, not throw, even where overflow
        // checks are on.
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u; h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du; h = (h << 17) | (h >> 15);
            h ^= (uint)z * 0x27D4EB2Fu;
            h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
            // 24 bits fit a float exactly, so both 0 and 1 can be reached.
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>
    /// Slope and curvature are zero at t = 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    /// <summary>Smooth value noise in -1..1.</summary>
    public float Value(float x, float y)
    {
        // Floor, not a plain cast, keeps fractions in 0..1 below zero: -0.3 lies in cell -1 at
        // 0.7.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = Fade(x - ix), fy = Fade(y - iy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        float v = a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        return v * 2 - 1;
    }

    /// <summary>Smooth value noise in -1..1.</summary>
    public float Value(Vector3 p)
    {
        int ix = (int)MathF.Floor(p.X), iy = (int)MathF.Floor(p.Y), iz = (int)MathF.Floor(p.Z);
        float fx = Fade(p.X - ix), fy = Fade(p.Y - iy), fz = Fade(p.Z - iz);
        float L(int dx, int dy, int dz) => Hash(ix + dx, iy + dy, iz + dz);
        float x00 = Lerp(L(0, 0, 0), L(1, 0, 0), fx), x10 = Lerp(L(0, 1, 0), L(1, 1, 0), fx);
        float x01 = Lerp(L(0, 0, 1), L(1, 0, 1), fx), x11 = Lerp(L(0, 1, 1), L(1, 1, 1), fx);
        return Lerp(Lerp(x00, x10, fy), Lerp(x01, x11, fy), fz) * 2 - 1;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, roughly -1..1.</summary>
    public float Fbm(float x, float y, int octaves = 4, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            // The shift per octave keeps the layers' lattices from lining up at the origin.
            sum += Value(x + i * 17.31f, y - i * 9.17f) * amp;
            norm += amp;
            amp *= gain;
            x *= lacunarity; y *= lacunarity;
        }
        // Needs at least one octave, since zero gives 0/0, which is NaN.
        return sum / norm;
    }

    public float Fbm(Vector3 p, int octaves = 3)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(p + new Vector3(i * 7.1f, i * 3.3f, -i * 5.7f)) * amp;
            norm += amp;
            amp *= 0.5f;
            p *= 2f;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal in 0..1: sharp crests, for rocky hills.</summary>
    public float Ridged(float x, float y, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            // Crests lie where Value crosses zero: 0 gives 1, while 0.5 or -0.5 gives 0.25 once
            // squared.
            float n = 1 - MathF.Abs(Value(x + i * 5.3f, y + i * 11.9f));
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2; y *= 2;
        }
        return sum / norm;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
