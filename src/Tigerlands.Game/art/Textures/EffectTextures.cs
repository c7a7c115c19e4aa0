/*
 * Paints the particle and beam sprites in code. A builder makes a Canvas, colours it by UV through
 * FillWith or by pixel position through DrawSdf, and turns it into a texture, with the outline
 * carried in alpha. Smoke and dust share one noisy disc painter, and the coin is left to IconArt.
 * Nothing is cached, so a repeated call paints again and a caller that wants one instance must
 * keep it.
 */
using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.CoatTextures;

namespace Tigerlands.Game.Art;

/// <summary>Particle and beam textures. White or light where the particle colour over life tints them.</summary>
public static class EffectTextures
{
    const int S = 64;

    public static Texture SoftDot()
    {
        var c = new Canvas(S, S);
        c.FillWith((u, v) =>
        {
            // d is 0 in the centre, 1 at the middle of a side and about 1.41 in a corner, so
            // without the clamp below Pow would get a negative base and return NaN.
            float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2;
            return Color.White.WithAlpha(MathF.Pow(Math.Clamp(1 - d, 0, 1), 1.8f));
        });
        return c.ToTexture("SoftDot", TextureWrap.Clamp);
    }

    static Texture Puff(string name, int seed, Color tint, float lumpy)
    {
        var n = new Noise(seed);
        var c = new Canvas(S, S);
        c.FillWith((u, v) =>
        {
            var p = new Vector2(u, v) - new Vector2(0.5f);
            float ang = MathF.Atan2(p.Y, p.X);
            // Noise is read on a circle, not by the angle itself, so the outline closes where
            // Atan2 jumps from pi to -pi instead of showing a notch there.
            float edge = 0.42f + n.Fbm(MathF.Cos(ang) * 2 + 5, MathF.Sin(ang) * 2 + 5, 3) * lumpy;
            float d = p.Length() / edge;
            float a = Math.Clamp(1 - d, 0, 1);
            float body = 0.75f + n.Fbm(u * 6, v * 6, 3) * 0.35f;
            return Shift(tint * body, 0).WithAlpha(Math.Clamp(MathF.Pow(a, 0.6f) * 1.3f * body, 0, 1));
        });
        return c.ToTexture(name, TextureWrap.Clamp);
    }

    public static Texture SmokePuff() => Puff("SmokePuff", 31, Color.White, 0.12f);

    public static Texture Dust() => Puff("Dust", 32, Color.FromHex(0xE6D2B0), 0.16f);

    /// <summary>A four-pointed glint with a hot core.</summary>
    public static Texture Spark()
    {
        var c = new Canvas(S, S);
        c.FillWith((u, v) =>
        {
            var p = (new Vector2(u, v) - new Vector2(0.5f)) * 2;
            // Two crossed bars, gone at 1/9 to either side (about 3.5 pixels) and fading linearly
            // toward the canvas edge. Max instead of a sum keeps their crossing from doubling.
            float rays = MathF.Max(Math.Clamp(1 - MathF.Abs(p.X) * 9, 0, 1) * Math.Clamp(1 - MathF.Abs(p.Y), 0, 1),
                Math.Clamp(1 - MathF.Abs(p.Y) * 9, 0, 1) * Math.Clamp(1 - MathF.Abs(p.X), 0, 1));
            float core = MathF.Pow(Math.Clamp(1 - p.Length() * 2.2f, 0, 1), 1.5f);
            float a = Math.Clamp(rays + core, 0, 1);
            return Color.Lerp(Color.FromHex(0xFFD27A), Color.White, core).WithAlpha(a);
        });
        return c.ToTexture("Spark", TextureWrap.Clamp);
    }

    /// <summary>A flame tongue, white-yellow at the base, orange to red at the tip.</summary>
    public static Texture Flame()
    {
        var n = new Noise(33);
        var c = new Canvas(S, S);
        c.FillWith((u, v) =>
        {
            float y = 1 - v; // 0 base, 1 tip
            float width = 0.34f * MathF.Pow(1 - y, 0.7f) * (0.85f + 0.3f * MathF.Sin(y * 9));
            float x = MathF.Abs(u - 0.5f + n.Value(y * 5, 2) * 0.05f);
            // Max avoids dividing by zero at the tip, where width shrinks to 0; the last factor
            // fades in the lowest sixth to soften the base.
            float a = Math.Clamp(1 - x / MathF.Max(width, 0.001f), 0, 1) * Math.Clamp(y * 6, 0, 1);
            // Adding x turns the flanks orange lower down than the middle. Orange is complete by y
            // = 0.55, where the red below sets in.
            var col = Color.Lerp(Color.FromHex(0xFFF2B0), Color.FromHex(0xFF8A1E), SmoothStep(0.1f, 0.55f, y + x));
            col = Color.Lerp(col, Color.FromHex(0xD8301A), SmoothStep(0.55f, 0.95f, y));
            return col.WithAlpha(MathF.Pow(a, 0.7f));
        });
        return c.ToTexture("Flame", TextureWrap.Clamp);
    }

    public static Texture BloodDrop()
    {
        var c = new Canvas(S, S);
        c.DrawSdf(p => Sdf.SmoothUnion(Sdf.Circle(p, new Vector2(32, 40), 15), Sdf.Tapered(p, new Vector2(32, 8), new Vector2(32, 36), 1, 13), 4),
            Color.FromHex(0x9A0E12), 1.2f, p => Color.Lerp(Color.FromHex(0xC4161C), Color.FromHex(0x6A060A), (p.Y - 8) / 50f));
        // Drawn second so that the highlight lies over the drop.
        c.DrawSdf(p => Sdf.Ellipse(p, new Vector2(26, 38), new Vector2(3.5f, 6)), Color.White.WithAlpha(0.55f), 1.5f);
        return c.ToTexture("BloodDrop", TextureWrap.Clamp);
    }

    public static Texture Coin()
    {
        var c = new Canvas(S, S);
        IconArt.DrawCoin(c, new Vector2(32, 32), 28);
        return c.ToTexture("CoinParticle", TextureWrap.Clamp);
    }

    /// <summary>A beam seen from the side: v across (hot white core, coloured glow), u along (repeats).</summary>
    public static Texture LaserBeam()
    {
        var n = new Noise(34);
        var c = new Canvas(128, 32);
        c.FillWith((u, v) =>
        {
            float d = MathF.Abs(v - 0.5f) * 2;
            // The white core ends at d = 1 / 3.2, about 0.31, while the glow runs out only at the
            // edges.
            float core = MathF.Pow(Math.Clamp(1 - d * 3.2f, 0, 1), 0.8f);
            float glow = MathF.Pow(Math.Clamp(1 - d, 0, 1), 2.2f) * (0.8f + 0.2f * n.Value(u * 24, 0.5f));
            var col = Color.Lerp(Color.FromHex(0xFF3030), Color.White, core);
            return col.WithAlpha(Math.Clamp(core + glow * 0.9f, 0, 1));
        });
        // Leaves the wrap mode at its default, since clamping would smear the end column when u
        // runs past 1.
        return c.ToTexture("LaserBeam");
    }

    /// <summary>A star-shaped muzzle flash: white core, yellow spikes.</summary>
    public static Texture MuzzleFlash()
    {
        var c = new Canvas(S, S);
        // The colour runs from white to orange over 30 pixels, but alpha divides by 34, so at 30
        // pixels about 0.12 is left.
        c.DrawSdf(p => Sdf.Star(p, new Vector2(32, 32), 30, 9, 7), Color.FromHex(0xFFC040), 2.5f,
            p => Color.Lerp(Color.White, Color.FromHex(0xFF9A20), Vector2.Distance(p, new Vector2(32)) / 30f).WithAlpha(1 - Vector2.Distance(p, new Vector2(32)) / 34f));
        return c.ToTexture("MuzzleFlash", TextureWrap.Clamp);
    }

    /// <summary>A fireball for explosions: hot centre, orange body, dark smoky rim.</summary>
    public static Texture Explosion()
    {
        var n = new Noise(35);
        var c = new Canvas(S, S);
        c.FillWith((u, v) =>
        {
            var p = new Vector2(u, v) - new Vector2(0.5f);
            float ang = MathF.Atan2(p.Y, p.X);
            float edge = 0.44f + n.Fbm(MathF.Cos(ang) * 2.5f, MathF.Sin(ang) * 2.5f, 3) * 0.1f;
            float d = p.Length() / edge;
            // Turbulence goes into the colour blends only; alpha uses plain d, so the swirls do
            // not disturb the outline.
            float turb = n.Fbm(u * 7, v * 7, 3) * 0.25f;
            var col = Color.Lerp(Color.FromHex(0xFFF2C0), Color.FromHex(0xFF8A20), SmoothStep(0.1f, 0.55f, d + turb));
            col = Color.Lerp(col, Color.FromHex(0x4A2A1A), SmoothStep(0.6f, 1f, d + turb));
            // Opaque out to d = 0.75, then a fade over the last quarter: d = 0.9 gives 0.4.
            return col.WithAlpha(Math.Clamp((1 - d) * 4, 0, 1));
        });
        return c.ToTexture("Explosion", TextureWrap.Clamp);
    }
}
