using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>The four tiger skins, in the order of the character selection.</summary>
public enum TigerSkin { Bengal = 0, Snow = 1, Shadow = 2, Amber = 3 }

/// <summary>
/// Animal coats. Layout shared by every coat: u runs around a body segment (0 = along the spine or the
/// outside of a leg, 0.5 = belly or the inside), v runs along it. Rows near v = 0 and v = 1 are plain white:
/// details painted with vertex colours (eyes, nose, claws, hooves, antlers) point their UVs there.
/// </summary>
public static class CoatTextures
{
    public const int Size = 256;

    /// <summary>Texture coordinate of the plain white patch.</summary>
    public static readonly Vector2 DetailUV = new(0.5f, 0.985f);

    /// <summary>Part of v that carries the coat pattern; body segments map into it.</summary>
    public const float CoatV0 = 0.06f, CoatV1 = 0.94f;

    public static readonly string[] SkinNames = ["Bengal", "Snow", "Shadow", "Amber"];

    record struct StripeStyle(Color Base, Color Back, Color Belly, Color Stripe, float Frequency, float Width, float Faint, int Seed);

    static StripeStyle Style(TigerSkin skin) => skin switch
    {
        TigerSkin.Snow => new(Color.FromHex(0xECE8E0), Color.FromHex(0xD8D4CE), Color.FromHex(0xFAFAF7), Color.FromHex(0x45464C), 13, 0.38f, 1f, 21),
        TigerSkin.Shadow => new(Color.FromHex(0x2A2628), Color.FromHex(0x1A1718), Color.FromHex(0x46403E), Color.FromHex(0x070606), 13, 0.4f, 0.9f, 33),
        TigerSkin.Amber => new(Color.FromHex(0xF0B448), Color.FromHex(0xDE9A30), Color.FromHex(0xFBEBC8), Color.FromHex(0x6E3A12), 19, 0.18f, 1f, 47),
        _ => new(Color.FromHex(0xE8781E), Color.FromHex(0xC95E12), Color.FromHex(0xF8EEDC), Color.FromHex(0x17100C), 13, 0.4f, 1f, 5),
    };

    /// <summary>A tiger coat: stripes that run around the body, thin out towards the pale belly, and fork.</summary>
    public static Texture Tiger(TigerSkin skin)
    {
        var st = Style(skin);
        var noise = new Noise(st.Seed);
        var c = new Canvas(Size, Size);
        c.FillWith((u, v) =>
        {
            if (v < CoatV0 || v > CoatV1) return Color.White;
            var ring = new Vector3(MathF.Cos(u * MathF.Tau), MathF.Sin(u * MathF.Tau), 0);
            float belly = MathF.Pow(MathF.Max(0, -MathF.Cos(u * MathF.Tau)), 1.6f); // 0 on the back, 1 under the belly
            float back = MathF.Pow(MathF.Max(0, MathF.Cos(u * MathF.Tau)), 3f);
            var col = Color.Lerp(st.Base, st.Back, back * 0.8f);
            col = Color.Lerp(col, st.Belly, SmoothStep(0.35f, 0.8f, belly));
            // stripes: bands along v bent by noise around the body, thinned on the flanks, gone on the belly
            float warp = noise.Fbm(ring * 1.6f + new Vector3(0, 0, v * 3), 3) * 0.9f;
            float phase = v * st.Frequency + warp + MathF.Abs(MathF.Sin(u * MathF.PI)) * 0.35f;
            float band = MathF.Abs(phase - MathF.Round(phase)) * 2; // 0 at a stripe centre
            float width = st.Width * (1.25f - SmoothStep(0.0f, 0.6f, belly) * 1.25f) * (0.7f + 0.6f * noise.Value(ring * 3f + new Vector3(v * 9, 0, 0)));
            // forks and breaks
            float breakUp = noise.Value(ring * 2.2f + new Vector3(0, v * 9, 1.7f));
            width *= 1 - SmoothStep(0.4f, 0.75f, breakUp) * 0.5f;
            float stripe = (1 - SmoothStep(width - 0.05f, width + 0.05f, band)) * SmoothStep(0.02f, 0.08f, width);
            col = Color.Lerp(col, st.Stripe, stripe * st.Faint);
            float fur = noise.Value(new Vector3(u * 180, v * 90, 3)) * 0.05f + noise.Value(new Vector3(u * 40, v * 30, 9)) * 0.05f;
            return Shift(col, fur);
        });
        var t = c.ToTexture("Tiger" + SkinNames[(int)skin]);
        return t;
    }

    /// <summary>A plain coat: back colour, flank colour, belly colour, optional spots, fine fur noise.</summary>
    public static Texture Plain(string name, Color back, Color flank, Color belly, int seed, float spots = 0, float bristle = 0.06f,
        float bellyStart = 0.45f)
    {
        var noise = new Noise(seed);
        var c = new Canvas(Size, Size);
        c.FillWith((u, v) =>
        {
            if (v < CoatV0 || v > CoatV1) return Color.White;
            var ring = new Vector3(MathF.Cos(u * MathF.Tau), MathF.Sin(u * MathF.Tau), 0);
            float under = MathF.Max(0, -MathF.Cos(u * MathF.Tau));
            float backness = MathF.Max(0, MathF.Cos(u * MathF.Tau));
            var col = Color.Lerp(flank, back, SmoothStep(0.3f, 0.95f, backness + noise.Value(ring * 2 + new Vector3(0, 0, v * 6)) * 0.15f));
            col = Color.Lerp(col, belly, SmoothStep(bellyStart, bellyStart + 0.3f, under + noise.Value(ring * 3 + new Vector3(v * 8, 0, 0)) * 0.1f));
            if (spots > 0)
            {
                float sp = noise.Value(ring * 6 + new Vector3(0, 0, v * 40));
                float mask = SmoothStep(0.2f, 0.6f, backness) * (1 - SmoothStep(0.2f, 0.5f, under));
                col = Color.Lerp(col, Color.FromHex(0xF3E8D4), SmoothStep(0.55f, 0.62f, sp) * mask * spots);
            }
            float fur = noise.Value(new Vector3(u * 200, v * 60, 1)) * bristle + noise.Value(new Vector3(u * 30, v * 25, 4)) * 0.05f;
            return Shift(col, fur);
        });
        return c.ToTexture(name);
    }

    /// <summary>Overlapping scales: a green back, a golden belly.</summary>
    public static Texture DragonScales()
    {
        var noise = new Noise(77);
        var c = new Canvas(Size, Size);
        var back = Color.FromHex(0x2E6B4A);
        var flank = Color.FromHex(0x3F8F5C);
        var belly = Color.FromHex(0xE0B552);
        c.FillWith((u, v) =>
        {
            if (v < CoatV0 || v > CoatV1) return Color.White;
            float bellyK = MathF.Max(0, -MathF.Cos(u * MathF.Tau));
            var col = Color.Lerp(flank, back, MathF.Max(0, MathF.Cos(u * MathF.Tau)));
            // scallops: rows of half circles
            float rows = 24, cols = 16;
            float ry = v * rows, rx = u * cols + (MathF.Floor(ry) % 2) * 0.5f;
            var cell = new Vector2(rx - MathF.Floor(rx) - 0.5f, ry - MathF.Floor(ry));
            float edge = SmoothStep(0.35f, 0.5f, cell.Length());
            if (bellyK > 0.55f)
            {
                // belly plates: broad bands
                float band = (v * 40) % 1f;
                return Shift(Color.Lerp(belly, belly * 0.7f, SmoothStep(0.75f, 0.95f, band)), noise.Value(new Vector3(u * 90, v * 90, 0)) * 0.05f);
            }
            col = Color.Lerp(col * 1.1f, col * 0.55f, edge);
            return Shift(col, noise.Value(new Vector3(u * 20, v * 20, 2)) * 0.06f);
        });
        return c.ToTexture("DragonScales");
    }

    internal static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    internal static Color Shift(Color c, float d) => new(Math.Clamp(c.R + d, 0, 1), Math.Clamp(c.G + d, 0, 1), Math.Clamp(c.B + d, 0, 1), c.A);
}
