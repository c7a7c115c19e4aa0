using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// The corner map's picture of the world: the ground's own colours with hill shading, water deeper blue where
/// it is deep, the roads with their edges, and the crowns of trees and the roofs of houses seen from above.
/// North (world -Z) is row 0, west (world -X) column 0; it covers the whole world. Made once per world.
/// </summary>
public static class WorldMapImage
{
    public const int DefaultSize = 1024;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<WorldArt, Lazy<Texture>> made = new();

    /// <summary>The world X and Z of the picture's top-left corner.</summary>
    public static Vector2 WorldMin => new(-WorldPlan.HalfSize, -WorldPlan.HalfSize);

    /// <summary>World units across and down the picture.</summary>
    public static Vector2 WorldSize => new(WorldPlan.Size, WorldPlan.Size);

    /// <summary>The picture of <paramref name="world"/>, drawn on first use and kept with it.</summary>
    public static Texture Of(WorldArt world) => made.GetOrAdd(world, w => new Lazy<Texture>(() =>
    {
        Texture Make() => Render(w.Terrain, w.Scenery.Batches, DefaultSize);
        var cache = w.Art.Cache;
        return cache == null ? Make() : cache.Texture("worldmap." + w.Terrain.Seed, Make);
    })).Value;

    /// <summary>The picture when it is made already, without waiting for it.</summary>
    public static bool TryGet(WorldArt world, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Texture? picture)
    {
        picture = made.TryGetValue(world, out var lazy) && lazy.IsValueCreated ? lazy.Value : null;
        return picture != null;
    }

    /// <summary>Another thread is making the picture (and <see cref="TryGet"/> will have it once it is done).</summary>
    public static bool IsBeingMade(WorldArt world) => made.TryGetValue(world, out var lazy) && !lazy.IsValueCreated;

    /// <summary>The pixel of a world point on a picture <paramref name="size"/> pixels across.</summary>
    public static (int X, int Y) Pixel(Vector2 worldXZ, int size) =>
        ((int)((worldXZ.X - WorldMin.X) / WorldSize.X * size), (int)((worldXZ.Y - WorldMin.Y) / WorldSize.Y * size));

    public static Texture Render(WorldTerrain terrain, IReadOnlyList<InstanceBatch>? scenery, int size)
    {
        var plan = terrain.Plan;
        var px = new Vector4[size * size];
        var sun = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.4f));
        float step = WorldPlan.Size / size;
        var shallow = Color.FromHex(0x5DB4D2).ToVector4();
        var deep = Color.FromHex(0x21598A).ToVector4();
        var highway = Color.FromHex(0x4A4A50).ToVector4();
        var highwayEdge = Color.FromHex(0xD8D4C8).ToVector4();
        var street = Color.FromHex(0xC9AF7E).ToVector4();
        var streetEdge = Color.FromHex(0x7A6444).ToVector4();
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float wx = WorldMin.X + (x + 0.5f) * step, wz = WorldMin.Y + (y + 0.5f) * step;
                float h = terrain.HeightAt(wx, wz);
                Vector4 c;
                if (h < plan.WaterLevel)
                {
                    // Depth reads as shade: the river's bed and the lake's middle darker than their edges.
                    float depth = Math.Clamp((plan.WaterLevel - h) / 3f, 0f, 1f);
                    c = Vector4.Lerp(shallow, deep, depth);
                }
                else
                {
                    var n = terrain.NormalAt(wx, wz, step);
                    float light = 0.6f + 0.55f * MathF.Max(0, Vector3.Dot(n, sun));
                    var ground = terrain.ColorAt(wx, wz, h, n).ToVector4();
                    c = new Vector4(new Vector3(ground.X, ground.Y, ground.Z) * light, 1);
                    var p = new Vector2(wx, wz);
                    // The highway over the street where they cross, as on the ground.
                    c = Road(c, plan.VillageRoad, p, street, streetEdge, step);
                    c = Road(c, plan.Highway, p, highway, highwayEdge, step);
                }
                c.W = 1;
                px[y * size + x] = c;
            }
        });
        if (scenery != null) Stamp(px, size, scenery);
        var t = new Texture(size, size, "World Map") { Wrap = TextureWrap.Clamp, Mipmaps = false };
        for (int i = 0; i < px.Length; i++)
        {
            var v = Vector4.Clamp(px[i], Vector4.Zero, Vector4.One);
            t.Pixels[i] = new Color(v.X, v.Y, v.Z, 1).ToColor32();
        }
        t.Apply();
        return t;
    }

    static Vector4 Road(Vector4 c, GroundPath road, Vector2 p, Vector4 fill, Vector4 edge, float step)
    {
        float half = road.Width * 0.5f;
        // Far from the road's box nothing needs the exact distance.
        float d = road.DistanceTo(p);
        if (d > half + step) return c;
        float band = MathF.Max(step, 1f);
        var col = d > half - band ? edge : fill;
        float cover = Math.Clamp((half + step - d) / step, 0f, 1f);
        return Vector4.Lerp(c, col, cover);
    }

    /// <summary>Tree crowns as dark discs, houses and the den as roofs: what the eye finds its way by.</summary>
    static void Stamp(Vector4[] px, int size, IReadOnlyList<InstanceBatch> scenery)
    {
        var crown = new Vector4(0.13f, 0.27f, 0.10f, 0.7f);
        var roof = Color.FromHex(0x9A4A32).ToVector4() with { W = 0.95f };
        var den = Color.FromHex(0x5A4A3A).ToVector4() with { W = 0.95f };
        foreach (var batch in scenery)
        {
            (Vector4 colour, float radius, bool square) = batch.Kind switch
            {
                "Tree" => (crown, 2.2f, false),
                "House" => (roof, 4.5f, true),
                "Den" => (den, 3.5f, false),
                _ => (Vector4.Zero, 0f, false),
            };
            if (radius <= 0) continue;
            foreach (var m in batch.Transforms)
            {
                float scale = new Vector3(m.M11, m.M12, m.M13).Length();
                Dot(px, size, new Vector2(m.Translation.X, m.Translation.Z), radius * scale, colour, square);
            }
        }
    }

    static void Dot(Vector4[] px, int size, Vector2 at, float radius, Vector4 colour, bool square)
    {
        float perPixel = size / WorldPlan.Size;
        var (cx, cy) = Pixel(at, size);
        float r = MathF.Max(radius * perPixel, 0.75f);
        int reach = (int)MathF.Ceiling(r + 1);
        for (int y = cy - reach; y <= cy + reach; y++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                if ((uint)x >= (uint)size || (uint)y >= (uint)size) continue;
                float dx = x - cx, dy = y - cy;
                float d = square ? MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) : MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(r + 0.5f - d, 0f, 1f) * colour.W;
                if (cover <= 0) continue;
                ref var p = ref px[y * size + x];
                p = new Vector4(Vector3.Lerp(new Vector3(p.X, p.Y, p.Z), new Vector3(colour.X, colour.Y, colour.Z), cover), 1);
            }
    }
}
