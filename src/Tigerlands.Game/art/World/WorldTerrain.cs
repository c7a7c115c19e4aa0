using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.CoatTextures;

namespace Tigerlands.Game.Art;

/// <summary>One square of terrain: its full mesh, a coarse far mesh, and its bounds.</summary>
public sealed class TerrainChunk
{
    public int X { get; init; }
    public int Z { get; init; }
    public required Mesh Mesh { get; init; }
    /// <summary>A quarter-resolution mesh for far away (under the fog).</summary>
    public required Mesh FarMesh { get; init; }
    public Bounds Bounds { get; init; }
    /// <summary>The ground tag most of the chunk carries.</summary>
    public string GroundTag { get; init; } = "Grass";
}

/// <summary>
/// The world's ground as a deterministic function of a seed and the <see cref="WorldPlan"/>: rolling grass,
/// rocky hills, mountains closing the edge, carved river and lake beds, roads and pads levelled.
/// Physics and navigation sample <see cref="HeightAt"/>; the renderer draws <see cref="Chunks"/>.
/// </summary>
public sealed class WorldTerrain
{
    public const int ChunksPerSide = 16;
    public const float ChunkSize = WorldPlan.Size / ChunksPerSide;
    /// <summary>Quads along a chunk side in the full mesh.</summary>
    public const int ChunkQuads = 18;

    readonly Noise noise;
    readonly Noise colorNoise;
    readonly GeneratedArtCache? cache;
    TerrainChunk[]? chunks;

    public WorldPlan Plan { get; }
    public int Seed { get; }

    /// <param name="cache">Where the chunks' meshes are kept between runs; used for the standard plan only.</param>
    public WorldTerrain(int seed = 1, WorldPlan? plan = null, GeneratedArtCache? cache = null)
    {
        Seed = seed;
        Plan = plan ?? new WorldPlan();
        this.cache = plan == null ? cache : null;
        noise = new Noise(seed);
        colorNoise = new Noise(seed * 31 + 7);
    }

    static float Smooth(float edge0, float edge1, float x) => SmoothStep(edge0, edge1, x);

    /// <summary>Gentle base height (no detail): roads follow it.</summary>
    float Base(float x, float z) => 4.8f + noise.Fbm(x / 110f, z / 110f, 3) * 4.2f;

    float HillMask(float x, float z)
    {
        var h = Plan.RockyHills;
        float d = Vector2.Distance(new Vector2(x, z), h.Center);
        float r = h.Radius * (0.85f + 0.25f * noise.Value(x / 40f + 50, z / 40f));
        return Smooth(r, r * 0.35f, d);
    }

    /// <summary>Ground height at a world point; defined everywhere (outside the world it keeps rising).</summary>
    public float HeightAt(float x, float z)
    {
        var p = new Vector2(x, z);
        float baseH = Base(x, z);
        float h = baseH + noise.Fbm(x / 28f + 3, z / 28f - 8, 2) * 0.9f;
        // rocky hills: ridged crests on a raised mass
        float hill = HillMask(x, z);
        h += hill * (7f + noise.Ridged(x / 55f, z / 55f, 4) * 30f);
        // den outcrop rises behind the den mouth
        float denD = Vector2.Distance(p, Plan.Den.Center + new Vector2(-14, 14));
        h += Smooth(30, 6, denD) * 7f;
        // mountains close the edge of the world
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        h += Smooth(245, 300, edge) * (18f + noise.Ridged(x / 35f, z / 35f, 3) * 22f);
        h = MathF.Max(h, 1.0f);

        // levelled pads: farmland, outpost, village, the den floor
        h = Flatten(h, p, Plan.Farmland, Base(Plan.Farmland.Center.X, Plan.Farmland.Center.Y));
        h = Flatten(h, p, Plan.Outpost, Base(Plan.Outpost.Center.X, Plan.Outpost.Center.Y) + 0.5f);
        h = Flatten(h, p, Plan.Village, Base(Plan.Village.Center.X, Plan.Village.Center.Y));
        h = Flatten(h, p, new GroundArea("den floor", Plan.Den.Center, 12), Base(Plan.Den.Center.X, Plan.Den.Center.Y) + 0.3f);

        // river and lake beds
        float river = RiverWeight(p);
        float lake = LakeWeight(p);
        float water = MathF.Max(river, lake);

        // roads follow the gentle base, except where the bridge crosses the river
        // by index: an enumerator of the list would be made at every point asked for
        var roads = Plan.Roads;
        for (int i = 0; i < roads.Count; i++)
        {
            var road = roads[i];
            float d = road.DistanceTo(p);
            if (d == float.MaxValue) continue;
            float w = Smooth(road.Width * 0.5f + 9f, road.Width * 0.5f + 2.5f, d) * (1 - water);
            h += (MathF.Max(baseH, 2.2f) + 0.15f - h) * w;
        }

        float bed = Plan.WaterLevel - 1.4f - Smooth(0.5f, 1f, lake) * 2f;
        h += (bed - h) * water;
        return h;
    }

    float RiverWeight(Vector2 p)
    {
        float d = Plan.River.DistanceTo(p);
        if (d == float.MaxValue) return 0;
        float half = Plan.River.Width * 0.5f * (0.9f + 0.2f * noise.Value(p.X / 20f, p.Y / 20f));
        return Smooth(half + 11f, half - 1.5f, d);
    }

    float LakeWeight(Vector2 p)
    {
        var l = Plan.Lake;
        var d = p - l.Center;
        float ang = MathF.Atan2(d.Y, d.X);
        float r = l.Radius * (1 + 0.16f * noise.Value(MathF.Cos(ang) * 2 + 9, MathF.Sin(ang) * 2 + 9));
        return Smooth(r + 7f, r - 5f, d.Length());
    }

    static float Flatten(float h, Vector2 p, GroundArea a, float target)
    {
        float w = Smooth(a.Radius + 10f, a.Radius * 0.8f, Vector2.Distance(p, a.Center));
        return h + (target - h) * w;
    }

    /// <summary>Ground normal from central differences.</summary>
    public Vector3 NormalAt(float x, float z, float step = 0.5f)
    {
        float hl = HeightAt(x - step, z), hr = HeightAt(x + step, z);
        float hd = HeightAt(x, z - step), hu = HeightAt(x, z + step);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * step, hd - hu));
    }

    /// <summary>A point on the ground.</summary>
    public Vector3 OnGround(Vector2 p, float lift = 0) => new(p.X, HeightAt(p.X, p.Y) + lift, p.Y);

    public bool IsUnderWater(float x, float z) => HeightAt(x, z) < Plan.WaterLevel;

    /// <summary>The surface tag the ground carries at a point: "Road", "Street", "Water", "Tarren" (rough) or "Grass".</summary>
    public string GroundTagAt(float x, float z)
    {
        var p = new Vector2(x, z);
        if (Plan.Highway.Contains(p)) return Plan.Highway.GroundTag;
        if (Plan.VillageRoad.Contains(p)) return Plan.VillageRoad.GroundTag;
        if (HeightAt(x, z) < Plan.WaterLevel) return "Water";
        if (HillMask(x, z) > 0.4f || Plan.Outpost.Contains(p) || NormalAt(x, z).Y < 0.8f) return "Tarren";
        return "Grass";
    }

    /// <summary>Ground colour of the low-poly faces: grass shades, forest floor, dry hills, rock on slopes, sand and beds by water.</summary>
    public Color ColorAt(float x, float z, float h, Vector3 n)
    {
        var p = new Vector2(x, z);
        float v1 = colorNoise.Fbm(x / 45f, z / 45f, 3), v2 = colorNoise.Value(x / 9f, z / 9f);
        var lush = Color.FromHex(0x5E9A34);
        var light = Color.FromHex(0x8DB443);
        var dry = Color.FromHex(0xB7A95A);
        var col = Color.Lerp(lush, light, Math.Clamp(0.5f + v1 * 1.3f, 0, 1));
        col = Color.Lerp(col, Color.FromHex(0x47832A), Smooth(-0.15f, -0.5f, v1) * 0.8f);
        float meadow = colorNoise.Fbm(x / 70f + 20, z / 70f, 2);
        col = Color.Lerp(col, dry, Smooth(0.1f, 0.45f, meadow + v2 * 0.15f) * 0.75f);
        // forest floor
        float forest = Smooth(Plan.Forest.Radius + 10, Plan.Forest.Radius * 0.6f, Vector2.Distance(p, Plan.Forest.Center));
        col = Color.Lerp(col, Color.FromHex(0x4A7126), forest * 0.8f);
        // dry hills and rock
        float hill = HillMask(x, z);
        col = Color.Lerp(col, Color.FromHex(0xB89560), Smooth(0.2f, 0.6f, hill));
        float edge = Smooth(250, 285, MathF.Max(MathF.Abs(x), MathF.Abs(z)));
        float rock = MathF.Max(Smooth(0.88f, 0.7f, n.Y), Smooth(16, 26, h) * MathF.Max(hill, edge));
        col = Color.Lerp(col, Color.Lerp(Color.FromHex(0x8C8070), Color.FromHex(0xA89A86), 0.5f + v2 * 0.5f), rock);
        // snowy tops of the edge mountains
        col = Color.Lerp(col, Color.FromHex(0xF2F0EA), Smooth(34, 42, h) * Smooth(0.6f, 0.85f, n.Y));
        // farmland: ploughed soil
        float farm = Smooth(Plan.Farmland.Radius + 6, Plan.Farmland.Radius * 0.8f, Vector2.Distance(p, Plan.Farmland.Center));
        col = Color.Lerp(col, Color.FromHex(0x8E7A48), farm * 0.45f);
        foreach (var patch in Plan.CropPatches)
            if (patch.Contains(p))
            {
                float row = MathF.Abs(MathF.Sin(patch.ToLocal(p).X * 1.6f));
                col = Color.Lerp(Color.FromHex(0x6E4A2A), Color.FromHex(0x866038), row);
            }
        // outpost: trodden dusty ground
        float outpost = Smooth(Plan.Outpost.Radius + 8, Plan.Outpost.Radius * 0.7f, Vector2.Distance(p, Plan.Outpost.Center));
        col = Color.Lerp(col, Color.FromHex(0x9A8B6C), outpost * 0.85f);
        // wet sand by water, dark beds below it
        float shore = Smooth(Plan.WaterLevel + 1.6f, Plan.WaterLevel + 0.4f, h);
        col = Color.Lerp(col, Color.FromHex(0xD8C48E), shore);
        col = Color.Lerp(col, Color.FromHex(0x6A6A48), Smooth(Plan.WaterLevel, Plan.WaterLevel - 1.2f, h));
        // worn verges along the roads
        var roads = Plan.Roads;
        for (int i = 0; i < roads.Count; i++)
        {
            var road = roads[i];
            float d = road.DistanceTo(p);
            if (d < road.Width * 0.5f + 3f) col = Color.Lerp(col, Color.FromHex(0x9C8A5E), Smooth(road.Width * 0.5f + 3f, road.Width * 0.5f, d) * 0.7f);
        }
        return Shift(col, v2 * 0.035f);
    }

    /// <summary>The terrain chunks, built on first use (row-major from the north-west corner).</summary>
    public IReadOnlyList<TerrainChunk> Chunks
    {
        get
        {
            // made on a worker while the window opens, and read by the scene build: one set of chunks only
            if (chunks != null) return chunks;
            lock (chunkGate) return chunks ??= BuildChunks();
        }
    }

    readonly object chunkGate = new();

    public TerrainChunk ChunkAt(float x, float z)
    {
        int cx = Math.Clamp((int)((x + WorldPlan.HalfSize) / ChunkSize), 0, ChunksPerSide - 1);
        int cz = Math.Clamp((int)((z + WorldPlan.HalfSize) / ChunkSize), 0, ChunksPerSide - 1);
        return Chunks[cz * ChunksPerSide + cx];
    }

    TerrainChunk[] BuildChunks()
    {
        if (cache == null) return MakeChunks();
        TerrainChunk[]? made = null;
        var meshes = cache.Meshes($"world{Seed}.terrain", () =>
        {
            made = MakeChunks();
            return [.. made.SelectMany(c => new Mesh?[] { c.Mesh, c.FarMesh })];
        });
        if (made != null) return made;
        var result = new TerrainChunk[ChunksPerSide * ChunksPerSide];
        if (meshes.Length != result.Length * 2 || meshes.Any(m => m == null)) return MakeChunks();
        // the kept meshes stand in for the noise; the ground tags come from the plan's few samples as before
        Parallel.For(0, result.Length, i =>
        {
            int cx = i % ChunksPerSide, cz = i / ChunksPerSide;
            var mesh = meshes[2 * i]!;
            result[i] = new TerrainChunk { X = cx, Z = cz, Mesh = mesh, FarMesh = meshes[2 * i + 1]!, Bounds = mesh.Bounds, GroundTag = ChunkTag(cx, cz) };
        });
        return result;
    }

    TerrainChunk[] MakeChunks()
    {
        var result = new TerrainChunk[ChunksPerSide * ChunksPerSide];
        Parallel.For(0, result.Length, i => result[i] = BuildChunk(i % ChunksPerSide, i / ChunksPerSide));
        return result;
    }

    /// <summary>Builds one chunk: flat-shaded faces coloured at their centres, world-space UVs (one texture repeat per 4 units).</summary>
    public TerrainChunk BuildChunk(int cx, int cz)
    {
        float x0 = -WorldPlan.HalfSize + cx * ChunkSize, z0 = -WorldPlan.HalfSize + cz * ChunkSize;
        var mesh = BuildGrid(x0, z0, ChunkQuads, $"Terrain_{cx}_{cz}");
        var far = BuildGrid(x0, z0, ChunkQuads / 4, $"TerrainFar_{cx}_{cz}");
        return new TerrainChunk { X = cx, Z = cz, Mesh = mesh, FarMesh = far, Bounds = mesh.Bounds, GroundTag = ChunkTag(cx, cz) };
    }

    /// <summary>The ground tag most of a chunk carries, from 5 by 5 samples.</summary>
    string ChunkTag(int cx, int cz)
    {
        float x0 = -WorldPlan.HalfSize + cx * ChunkSize, z0 = -WorldPlan.HalfSize + cz * ChunkSize;
        var tags = new Dictionary<string, int>();
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
            {
                var t = GroundTagAt(x0 + (i + 0.5f) * ChunkSize / 5, z0 + (j + 0.5f) * ChunkSize / 5);
                tags[t] = tags.GetValueOrDefault(t) + 1;
            }
        return tags.Where(kv => kv.Key is "Grass" or "Tarren").OrderByDescending(kv => kv.Value).Select(kv => kv.Key).FirstOrDefault() ?? "Grass";
    }

    Mesh BuildGrid(float x0, float z0, int quads, string name)
    {
        int n = quads + 1;
        float step = ChunkSize / quads;
        var hs = new float[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                hs[j * n + i] = HeightAt(x0 + i * step, z0 + j * step);
        var b = new MeshBuilder();
        var mark = b.Mark();
        Vector3 P(int i, int j) => new(x0 + i * step, hs[j * n + i], z0 + j * step);
        for (int j = 0; j < quads; j++)
            for (int i = 0; i < quads; i++)
            {
                var a = P(i, j); var bb = P(i + 1, j); var c = P(i + 1, j + 1); var d = P(i, j + 1);
                // alternate the diagonal for a less regular facet pattern
                bool flip = ((i + j) & 1) == 0;
                if (flip) { Tri(b, a, d, c); Tri(b, a, c, bb); }
                else { Tri(b, a, d, bb); Tri(b, bb, d, c); }
            }
        b.Finish(mark, Shading.Flat);
        return b.ToMesh(name);
    }

    void Tri(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c)
    {
        var centre = (a + bb + c) / 3f;
        var n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
        b.Color = ColorAt(centre.X, centre.Z, centre.Y, n).ToColor32();
        int ia = b.AddVertex(a, new Vector2(a.X, a.Z) / 4f);
        int ib = b.AddVertex(bb, new Vector2(bb.X, bb.Z) / 4f);
        int ic = b.AddVertex(c, new Vector2(c.X, c.Z) / 4f);
        b.AddTriangle(ia, ib, ic);
    }

    /// <summary>
    /// A top-down picture of the world (north = row 0 = z -300) with hill shading, roads and water: the minimap's background.
    /// </summary>
    public Texture MapTexture(int size = 256)
    {
        var t = new Texture(size, size, "WorldMap") { Wrap = TextureWrap.Clamp };
        var sun = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.4f));
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float wx = -WorldPlan.HalfSize + (x + 0.5f) * WorldPlan.Size / size;
                float wz = -WorldPlan.HalfSize + (y + 0.5f) * WorldPlan.Size / size;
                float h = HeightAt(wx, wz);
                var n = NormalAt(wx, wz, 1f);
                var col = ColorAt(wx, wz, h, n);
                var p = new Vector2(wx, wz);
                if (h < Plan.WaterLevel) col = Color.FromHex(0x3F8FB0);
                else if (Plan.Highway.Contains(p)) col = Color.FromHex(0x46464A);
                else if (Plan.VillageRoad.Contains(p)) col = Color.FromHex(0xB09A72);
                float light = 0.55f + 0.55f * MathF.Max(0, Vector3.Dot(n, sun));
                t.Pixels[y * size + x] = (col * light).WithAlpha(1).ToColor32();
            }
        });
        t.Apply();
        return t;
    }
}
