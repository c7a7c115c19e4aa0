using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.CoatTextures;

namespace Tigerlands.Game.Art;

/// <summary>Tileable surface textures. Most are near-white in hue so vertex colours carry the tint.</summary>
public static class SurfaceTextures
{
    /// <summary>Tile-safe noise: samples on a torus so the texture repeats without seams.</summary>
    static float Tile(Noise n, float u, float v, float freq, int octaves = 3)
    {
        float a = u * MathF.Tau, b = v * MathF.Tau;
        float r = freq / MathF.Tau;
        return n.Fbm(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r + MathF.Cos(b) * r, MathF.Sin(b) * r), octaves);
    }

    /// <summary>Ground detail: fine grass blades and soil specks, light and neutral, tiled over the terrain.</summary>
    public static Texture GroundDetail()
    {
        var n = new Noise(11);
        var c = new Canvas(256, 256);
        c.FillWith((u, v) =>
        {
            float k = 0.86f + Tile(n, u, v, 24, 2) * 0.10f + Tile(n, u, v, 90, 1) * 0.08f;
            float blade = Tile(n, u * 3, v * 0.6f, 140, 1);
            k += blade > 0.35f ? 0.08f : 0;
            return new Color(k, k * 1.01f, k * 0.97f);
        });
        return c.ToTexture("GroundDetail");
    }

    public static Texture Water()
    {
        var n = new Noise(12);
        var c = new Canvas(256, 256);
        c.FillWith((u, v) =>
        {
            float w = Tile(n, u, v, 8, 3);
            float ripple = MathF.Abs(Tile(n, u, v, 22, 2));
            var deep = Color.FromHex(0x1F6E8C);
            var light = Color.FromHex(0x5FB9C9);
            var col = Color.Lerp(deep, light, Math.Clamp(0.45f + w * 0.6f, 0, 1));
            if (ripple < 0.05f) col = Color.Lerp(col, Color.FromHex(0xD8F4F4), 0.55f);
            return col.WithAlpha(0.78f);
        });
        return c.ToTexture("Water");
    }

    public static Texture Bark()
    {
        var n = new Noise(13);
        var c = new Canvas(128, 128);
        c.FillWith((u, v) =>
        {
            float streak = Tile(n, u * 6, v * 0.5f, 20, 2);
            float k = 0.55f + streak * 0.35f + Tile(n, u, v, 40, 1) * 0.1f;
            if (MathF.Abs(streak) < 0.04f) k *= 0.55f;
            return new Color(0.55f * k + 0.2f, 0.40f * k + 0.14f, 0.28f * k + 0.08f);
        });
        return c.ToTexture("Bark");
    }

    public static Texture Leaves()
    {
        var n = new Noise(14);
        var c = new Canvas(128, 128);
        c.FillWith((u, v) =>
        {
            float clump = Tile(n, u, v, 10, 3);
            float leaf = Tile(n, u, v, 48, 1);
            float k = 0.72f + clump * 0.3f + (leaf > 0.2f ? 0.12f : leaf < -0.3f ? -0.14f : 0);
            return new Color(k * 0.92f, k, k * 0.80f);
        });
        return c.ToTexture("Leaves");
    }

    public static Texture Rock()
    {
        var n = new Noise(15);
        var c = new Canvas(128, 128);
        c.FillWith((u, v) =>
        {
            float k = 0.78f + Tile(n, u, v, 12, 3) * 0.2f + Tile(n, u, v, 60, 1) * 0.08f;
            float crack = MathF.Abs(Tile(n, u, v, 16, 2));
            if (crack < 0.03f) k *= 0.7f;
            return new Color(k, k * 0.97f, k * 0.92f);
        });
        return c.ToTexture("Rock");
    }

    /// <summary>A highway lane pair: u across (edges at 0 and 1), v along the road; white edge lines and a dashed centre line.</summary>
    public static Texture Highway()
    {
        var n = new Noise(16);
        var c = new Canvas(128, 256);
        c.FillWith((u, v) =>
        {
            float k = 0.24f + Tile(n, u, v, 60, 2) * 0.05f + Tile(n, u, v, 8, 2) * 0.03f;
            var col = new Color(k, k, k * 1.04f);
            float edge = MathF.Min(MathF.Abs(u - 0.07f), MathF.Abs(u - 0.93f));
            if (edge < 0.018f) col = Color.FromHex(0xE8E6DC);
            if (MathF.Abs(u - 0.5f) < 0.016f && v % 0.5f < 0.28f) col = Color.FromHex(0xF0C030);
            if (u < 0.02f || u > 0.98f) col = Color.FromHex(0x6A6458);
            return col;
        });
        return c.ToTexture("Highway");
    }

    /// <summary>A village road: packed earth with gravel and two worn wheel tracks.</summary>
    public static Texture VillageRoad()
    {
        var n = new Noise(17);
        var c = new Canvas(128, 256);
        c.FillWith((u, v) =>
        {
            float k = 0.9f + Tile(n, u, v, 40, 2) * 0.12f;
            float track = MathF.Min(MathF.Abs(u - 0.3f), MathF.Abs(u - 0.7f));
            if (track < 0.07f) k *= 0.86f;
            float pebble = Tile(n, u, v, 120, 1);
            if (pebble > 0.4f) k *= 1.12f;
            var col = new Color(0.68f * k, 0.56f * k, 0.40f * k);
            float side = MathF.Min(u, 1 - u);
            if (side < 0.08f) col = Color.Lerp(Color.FromHex(0x7F9A45), col, side / 0.08f);
            return col;
        });
        return c.ToTexture("VillageRoad");
    }

    /// <summary>Robot hull panels: seams, rivets, wear; light so vertex colours paint the hull.</summary>
    public static Texture MetalPanels()
    {
        var n = new Noise(18);
        var c = new Canvas(128, 128);
        c.FillWith((u, v) =>
        {
            float k = 0.86f + Tile(n, u, v, 30, 2) * 0.06f;
            float pu = u * 4 % 1f, pv = v * 4 % 1f;
            if (pu < 0.03f || pv < 0.03f) k *= 0.55f;
            var rivet = new Vector2(MathF.Min(pu, 1 - pu), MathF.Min(pv, 1 - pv));
            if (Math.Abs(rivet.X - 0.1f) < 0.03f && Math.Abs(rivet.Y - 0.1f) < 0.03f) k *= 1.2f;
            float scratch = Tile(n, u * 4, v, 50, 1);
            if (MathF.Abs(scratch) < 0.02f) k *= 1.1f;
            return new Color(k, k, k);
        });
        return c.ToTexture("MetalPanels");
    }

    /// <summary>A soft bright texture for plain vertex-coloured surfaces (keeps them from looking like flat plastic).</summary>
    public static Texture Plain()
    {
        var n = new Noise(19);
        var c = new Canvas(64, 64);
        c.FillWith((u, v) =>
        {
            float k = 0.95f + Tile(n, u, v, 16, 2) * 0.05f;
            return new Color(k, k, k);
        });
        return c.ToTexture("Plain");
    }

    /// <summary>Four tiles in one texture so all scenery of a chunk shares one material: bark, leaves, rock, plain.</summary>
    public static Texture NatureAtlas()
    {
        var bark = Bark(); var leaves = Leaves(); var rock = Rock();
        var plain = new Canvas(128, 128);
        var n = new Noise(20);
        plain.FillWith((u, v) => { float k = 0.93f + Tile(n, u, v, 20, 2) * 0.07f; return new Color(k, k, k); });
        var plainTex = plain.ToTexture("p");
        var t = new Texture(256, 256, "NatureAtlas");
        void Blit(Texture src, int ox, int oy)
        {
            for (int y = 0; y < 128; y++)
                for (int x = 0; x < 128; x++)
                    t.SetPixel(ox + x, oy + y, src.GetPixel(x * src.Width / 128, y * src.Height / 128));
        }
        Blit(bark, 0, 0); Blit(leaves, 128, 0); Blit(rock, 0, 128); Blit(plainTex, 128, 128);
        t.Apply();
        return t;
    }

    /// <summary>Tiles of <see cref="NatureAtlas"/>.</summary>
    public enum AtlasTile { Bark, Leaves, Rock, Plain }

    /// <summary>Maps a 0..1 UV (clamped: atlas tiles cannot repeat) into a tile of the nature atlas, inset against bleeding.</summary>
    public static Vector2 AtlasUV(AtlasTile tile, Vector2 uv)
    {
        float fu = Math.Clamp(uv.X, 0, 1), fv = Math.Clamp(uv.Y, 0, 1);
        var origin = tile switch
        {
            AtlasTile.Bark => new Vector2(0, 0),
            AtlasTile.Leaves => new Vector2(0.5f, 0),
            AtlasTile.Rock => new Vector2(0, 0.5f),
            _ => new Vector2(0.5f, 0.5f),
        };
        return origin + new Vector2(0.02f + fu * 0.46f, 0.02f + fv * 0.46f);
    }

    internal static float Smooth(float a, float b, float x) => SmoothStep(a, b, x);
}
