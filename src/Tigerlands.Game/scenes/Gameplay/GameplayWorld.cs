using System.Numerics;
using System.Runtime.InteropServices;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// The one outdoor world under every level: its art, the sun and sky, the ground collider and the walkable
/// grid. The generated data is kept for the process, so reloading the gameplay scene costs only the objects.
/// </summary>
public static class GameplayWorld
{
    // one lock each: the walkable grid bakes on a worker while the scene's objects are made, and takes the heights
    static readonly object gate = new(), heightsGate = new(), gridGate = new();
    static WorldArt? art;
    static float[]? heights;
    static NavGrid? grid;

    const int HeightSamples = 601; // one sample per unit over 600 units

    /// <summary>The layer of the ground and of everything that stands on it; the follow camera's rays meet only this.</summary>
    public const int SceneryLayer = GameLayers.Scenery;

    public static WorldArt Art(GameHost host) => Art(ArtLibrary.Of(host));

    /// <summary>The world's art made from <paramref name="library"/> when this process has none yet.</summary>
    public static WorldArt Art(ArtLibrary library)
    {
        lock (gate) return art ??= new WorldArt(library);
    }

    /// <summary>Builds the world into <paramref name="scene"/> and returns the world's art.</summary>
    public static WorldArt Build(Scene scene, PhaseTimer? timer = null)
    {
        var world = Art(scene.Host);
        timer?.Mark("world art");
        // the grid depends on nothing the scene makes: it bakes beside the world's objects
        var baking = Task.Run(() => Grid(world));
        Layers.Define(SceneryLayer, "Scenery");
        AddLight(scene);
        var root = WorldBuilder.Build(scene, world);
        Budget(root, world);
        timer?.Mark("world objects");
        AddGround(scene, world);
        AddSolids(scene, world.Solids);
        timer?.Mark("colliders");
        NavigationSystem.Of(scene.Host).SetGrid(scene, baking.GetAwaiter().GetResult());
        timer?.Mark("walkable grid");
        return world;
    }

    /// <summary>
    /// One static collider per standing thing (the drawn scenery is merged per cell, its colliders are not):
    /// the tiger's body stops at them and the camera pulls in before them. They are grouped in cells of which
    /// only those near the tiger are on; the walkable grid goes round the same solids everywhere.
    /// </summary>
    internal static NearbySceneryColliders AddSolids(Scene scene, IEnumerable<ScenerySolid> solids)
    {
        var root = scene.CreateObject("Scenery Colliders");
        root.Layer = SceneryLayer;
        var cells = root.AddComponent<NearbySceneryColliders>();
        foreach (var solid in solids)
        {
            var o = scene.CreateObject(solid.Kind, cells.CellAt(solid.Center.X, solid.Center.Z).Transform);
            o.Layer = SceneryLayer;
            o.Transform.Position = solid.Center;
            o.Transform.Rotation = solid.Rotation;
            switch (solid.Shape)
            {
                case SolidShape.Sphere:
                    o.AddComponent<SphereCollider>().Radius = solid.Size.X;
                    break;
                case SolidShape.Capsule:
                    var capsule = o.AddComponent<CapsuleCollider>();
                    capsule.Radius = solid.Size.X;
                    capsule.Height = solid.Size.Y;
                    break;
                default:
                    o.AddComponent<BoxCollider>().Size = solid.Size;
                    break;
            }
        }
        return cells;
    }

    /// <summary>
    /// What the camera draws: the ground far away as its coarse mesh, scenery only inside the fog, where it
    /// can be seen at all.
    /// </summary>
    static void Budget(SceneObject root, WorldArt world)
    {
        var far = world.Terrain.Chunks.ToDictionary(c => c.Mesh, c => c.FarMesh);
        var chunkRenderers = new Dictionary<Mesh, MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh != null && far.TryGetValue(r.Mesh, out var coarse))
            {
                r.FarMesh = coarse;
                r.FarDistance = TerrainFarDistance;
                chunkRenderers[r.Mesh] = r;
            }
            else if (r.CullDistance == 0 && (r.Object.Transform.Parent?.Object.Name is "Scenery" || r.Object.Transform.Parent?.Parent?.Object.Name is "Crops"))
            {
                r.CullDistance = 120f;
            }
        }
        AddFarBlocks(root, world, chunkRenderers);
    }

    const float TerrainFarDistance = 40f;

    /// <summary>The far ground in blocks of chunks and groups of blocks, each one draw once all of its chunks are far.</summary>
    static void AddFarBlocks(SceneObject root, WorldArt world, Dictionary<Mesh, MeshRenderer> chunkRenderers)
    {
        var chunks = world.Terrain.Chunks;
        var merged = FarBlockMeshes(world);
        var holder = root.Scene.CreateObject("Terrain Far Blocks", root.Transform);
        var blocks = holder.AddComponent<TerrainFarBlocks>();
        const int side = TerrainFarBlocks.ChunksPerBlockSide, perSide = WorldTerrain.ChunksPerSide / side;
        var blockRenderers = new MeshRenderer?[perSide * perSide];
        for (int bz = 0; bz < perSide; bz++)
            for (int bx = 0; bx < perSide; bx++)
            {
                var members = new List<MeshRenderer>();
                foreach (var c in SquareOfChunks(chunks, bx, bz, side))
                    if (chunkRenderers.TryGetValue(c.Mesh, out var r)) members.Add(r);
                if (members.Count != side * side) continue;
                var o = root.Scene.CreateObject($"TerrainFar_{bx}_{bz}", holder.Transform);
                o.Layer = members[0].Object.Layer;
                blockRenderers[bz * perSide + bx] = blocks.AddBlock(o, members, merged.Blocks[bz * perSide + bx]);
            }
        const int groupSide = TerrainFarBlocks.BlocksPerGroupSide, groupsPerSide = perSide / groupSide;
        for (int gz = 0; gz < groupsPerSide; gz++)
            for (int gx = 0; gx < groupsPerSide; gx++)
            {
                var members = new List<MeshRenderer>();
                for (int z = 0; z < groupSide; z++)
                    for (int x = 0; x < groupSide; x++)
                        if (blockRenderers[(gz * groupSide + z) * perSide + gx * groupSide + x] is { } r) members.Add(r);
                if (members.Count != groupSide * groupSide) continue;
                var o = root.Scene.CreateObject($"TerrainFarGroup_{gx}_{gz}", holder.Transform);
                o.Layer = members[0].Object.Layer;
                blocks.AddGroup(o, members, merged.Groups[gz * groupsPerSide + gx]);
            }
    }

    /// <summary>The chunks of the square <paramref name="side"/> chunks wide at (<paramref name="sx"/>, <paramref name="sz"/>) in squares.</summary>
    static IEnumerable<TerrainChunk> SquareOfChunks(IReadOnlyList<TerrainChunk> chunks, int sx, int sz, int side)
    {
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
                yield return chunks[(sz * side + z) * WorldTerrain.ChunksPerSide + sx * side + x];
    }

    static (Mesh[] Blocks, Mesh[] Groups)? farMeshes;

    /// <summary>
    /// The blocks' and groups' merged coarse meshes, made once for the process like the rest of the world's art
    /// (and kept in the art cache: merging them is a third of a second of a worker's time).
    /// </summary>
    internal static (Mesh[] Blocks, Mesh[] Groups) FarBlockMeshes(WorldArt world)
    {
        lock (gate) return farMeshes ??= KeptFarBlockMeshes(world);
    }

    internal static (Mesh[] Blocks, Mesh[] Groups) KeptFarBlockMeshes(WorldArt world)
    {
        Mesh[] Blocks() => Squares(world, TerrainFarBlocks.ChunksPerBlockSide, "TerrainFar");
        Mesh[] Groups() => Squares(world, TerrainFarBlocks.ChunksPerBlockSide * TerrainFarBlocks.BlocksPerGroupSide, "TerrainFarGroup");
        var cache = world.Art.Cache;
        if (cache == null) return (Blocks(), Groups());
        int blocks = Squares(TerrainFarBlocks.ChunksPerBlockSide);
        var all = cache.Meshes($"world{world.Terrain.Seed}.farblocks", () => [.. Blocks(), .. Groups()]);
        // sound but not of this world's shape (never written by this build): made afresh, not trusted
        if (all.Length != blocks + Squares(TerrainFarBlocks.ChunksPerBlockSide * TerrainFarBlocks.BlocksPerGroupSide) || all.Any(m => m == null))
            return (Blocks(), Groups());
        return ([.. all[..blocks].Select(m => m!)], [.. all[blocks..].Select(m => m!)]);
    }

    static int Squares(int side) => WorldTerrain.ChunksPerSide / side * (WorldTerrain.ChunksPerSide / side);

    static Mesh[] Squares(WorldArt world, int side, string name)
    {
        int perSide = WorldTerrain.ChunksPerSide / side;
        var chunks = world.Terrain.Chunks;
        var made = new Mesh[perSide * perSide];
        for (int i = 0; i < made.Length; i++)
            made[i] = TerrainFarBlocks.Merge([.. SquareOfChunks(chunks, i % perSide, i / perSide, side).Select(c => c.FarMesh)], $"{name}_{i % perSide}_{i / perSide}");
        return made;
    }

    static void AddLight(Scene scene)
    {
        var settings = RenderSettings.AddWithSun(scene, new Vector3(-42f, 28f, 0f), Color.FromHex(0xFFE4BC), 1.15f);
        settings.FogStart = 70f;
        settings.FogEnd = 240f;
    }

    static void AddGround(Scene scene, WorldArt world)
    {
        var ground = scene.CreateObject("Ground Collider");
        ground.Tag = "Grass";
        ground.Layer = SceneryLayer;
        ground.Transform.Position = new Vector3(-WorldPlan.HalfSize, 0, -WorldPlan.HalfSize);
        var collider = ground.AddComponent<TerrainCollider>();
        collider.SetHeights(Heights(world), HeightSamples, HeightSamples, WorldPlan.Size, WorldPlan.Size);
    }

    /// <summary>The ground collider's height samples, made once for the process.</summary>
    internal static float[] Heights(WorldArt world)
    {
        lock (heightsGate) return heights ??= KeptHeights(world);
    }

    /// <summary>The height samples from the art cache when it holds a sound copy, else made (and kept there).</summary>
    internal static float[] KeptHeights(WorldArt world)
    {
        float[] Make()
        {
            var h = new float[HeightSamples * HeightSamples];
            float step = WorldPlan.Size / (HeightSamples - 1);
            Parallel.For(0, HeightSamples, z =>
            {
                for (int x = 0; x < HeightSamples; x++)
                    h[z * HeightSamples + x] = world.Terrain.HeightAt(-WorldPlan.HalfSize + x * step, -WorldPlan.HalfSize + z * step);
            });
            return h;
        }
        var cache = world.Art.Cache;
        return cache == null ? Make()
            : cache.Data($"world{world.Terrain.Seed}.heights", Make, h => MemoryMarshal.AsBytes(h.AsSpan()).ToArray(), ReadHeights);
    }

    static float[]? ReadHeights(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != HeightSamples * HeightSamples * sizeof(float)) return null;
        var h = MemoryMarshal.Cast<byte, float>(bytes).ToArray();
        foreach (float v in h)
            if (!float.IsFinite(v)) return null;
        return h;
    }

    /// <summary>Bilinear height between the samples, clamped to the world's edge.</summary>
    static float SampleHeights(float[] h, float x, float z)
    {
        float step = WorldPlan.Size / (HeightSamples - 1);
        float fx = Math.Clamp((x + WorldPlan.HalfSize) / step, 0, HeightSamples - 1.001f);
        float fz = Math.Clamp((z + WorldPlan.HalfSize) / step, 0, HeightSamples - 1.001f);
        int ix = (int)fx, iz = (int)fz;
        float tx = fx - ix, tz = fz - iz;
        int i = iz * HeightSamples + ix;
        float a = h[i] + (h[i + 1] - h[i]) * tx;
        float b = h[i + HeightSamples] + (h[i + HeightSamples + 1] - h[i + HeightSamples]) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>The walkable grid of the world: its ground, less the water and whatever the scenery colliders block.</summary>
    internal static NavGrid Grid(WorldArt world)
    {
        lock (gridGate) return grid ??= KeptGrid(world);
    }

    /// <summary>The walkable grid from the art cache when it holds a sound copy baked the same way, else baked (and kept there).</summary>
    internal static NavGrid KeptGrid(WorldArt world)
    {
        var settings = new NavBakeSettings();
        var cache = world.Art.Cache;
        return cache == null ? Bake(world, settings)
            : cache.Data($"world{world.Terrain.Seed}.grid", () => Bake(world, settings), NavGridFile.Write, bytes => NavGridFile.Read(bytes, settings));
    }

    static NavGrid Bake(WorldArt world, NavBakeSettings settings)
    {
        // Grass, flowers, bushes and crops are walked through; trunks, rocks and buildings are not.
        var obstacles = world.Solids.Select(s => s.ToNavObstacle()).ToList();
        // The walkable grid samples the ground collider's heights: the same ground, far cheaper than the noise.
        var samples = Heights(world);
        float water = world.Terrain.Plan.WaterLevel - 0.6f;
        float Height(float x, float z) => SampleHeights(samples, x, z);
        var geometry = new HeightFieldGeometry(Height, obstacles, (x, z) => Height(x, z) > water);
        return NavGrid.Bake(geometry, settings);
    }
}
