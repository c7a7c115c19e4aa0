using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Scenes.Gameplay;

/// <summary>The far ground drawn as merged blocks: one draw once every chunk is far, the chunks themselves otherwise.</summary>
public class TerrainFarBlocksTests
{
    const float Side = 20f, FarDistance = 40f;

    sealed class Fixture : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly Camera Camera;
        public readonly FramePlanner Planner;
        public readonly TerrainFarBlocks Blocks;
        public readonly MeshRenderer Merged;
        public readonly MeshRenderer[] Chunks;
        public readonly Mesh[] Near, Far;
        long frame;

        public Fixture()
        {
            var scene = Host.Scenes.Active;
            Camera = new SceneObject("camera", scene).AddComponent<Camera>();
            Planner = new FramePlanner(RenderWorld.Of(Host), EffectsSystem.Of(Host));
            var material = new Material("ground");
            Near = new Mesh[4];
            Far = new Mesh[4];
            Chunks = new MeshRenderer[4];
            for (int i = 0; i < 4; i++)
            {
                float x0 = (i % 2) * Side, z0 = (i / 2) * Side;
                Near[i] = Grid(x0, z0, 8, $"near {i}");
                Far[i] = Grid(x0, z0, 2, $"far {i}");
                var r = new SceneObject($"chunk {i}", scene).AddComponent<MeshRenderer>();
                r.Mesh = Near[i];
                r.FarMesh = Far[i];
                r.FarDistance = FarDistance;
                r.Material = material;
                Chunks[i] = r;
            }
            var holder = new SceneObject("blocks", scene);
            Blocks = holder.AddComponent<TerrainFarBlocks>();
            Merged = Blocks.AddBlock(new SceneObject("block", scene), Chunks, TerrainFarBlocks.Merge(Far, "merged"));
        }

        /// <summary>Refreshes the blocks from the camera's place and plans the frame it sees.</summary>
        public FramePlan Look(Vector3 eye, Quaternion rotation)
        {
            Camera.Transform.Position = eye;
            Camera.Transform.Rotation = rotation;
            Blocks.Refresh(eye);
            return Planner.Build(1280, 720, frame++);
        }

        public void Dispose() => Host.Dispose();
    }

    static readonly Quaternion LookingNorth = Quaternion.Identity;
    static readonly Quaternion LookingDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    public static TheoryData<string, Vector3, Quaternion, string[]> Views => new()
    {
        // from above the middle every chunk is near: each draws its own mesh
        { "above the middle", new Vector3(Side, 10, Side), LookingDown, ["chunk 0", "chunk 1", "chunk 2", "chunk 3"] },
        // the nearest chunk within its far distance keeps the whole block apart
        { "one chunk still near", new Vector3(Side / 2, 5, 2 * Side + 30), LookingNorth, ["chunk 0", "chunk 1", "chunk 2", "chunk 3"] },
        { "all far", new Vector3(Side, 5, 200), LookingNorth, ["block"] },
        { "all far, looking away", new Vector3(Side, 5, 200), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), [] },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_block_is_one_draw_only_when_all_its_chunks_are_far_and_is_culled_like_any_renderer(string view, Vector3 eye, Quaternion rotation, string[] drawn)
    {
        using var f = new Fixture();
        var plan = f.Look(eye, rotation);
        Assert.Equal(drawn, plan.Drawn.Select(d => d.Renderer!.Name).Order().ToArray());
        if (drawn is ["block"]) Assert.Same(f.Merged.Mesh, plan.Drawn[0].Mesh);
        Assert.Equal(view.StartsWith("all far") ? 1 : 0, f.Blocks.FarBlocks);
    }

    [Fact]
    public void Coming_back_near_gives_each_chunk_its_own_mesh_again()
    {
        using var f = new Fixture();
        f.Look(new Vector3(Side, 5, 200), LookingNorth);
        Assert.All(f.Chunks, c => Assert.Null(c.Mesh));
        var plan = f.Look(new Vector3(Side, 10, Side), LookingDown);
        Assert.Null(f.Merged.Mesh);
        Assert.Equal(f.Near, f.Chunks.Select(c => c.Mesh));
        Assert.Equal(f.Near.Sum(m => m.TriangleCount), plan.Drawn.Sum(d => d.Mesh!.TriangleCount));
    }

    [Fact]
    public void The_merged_mesh_is_every_triangle_of_its_parts_with_their_colours()
    {
        Mesh[] parts = [Grid(0, 0, 2, "a"), Grid(Side, 0, 3, "b")];
        var merged = TerrainFarBlocks.Merge(parts, "merged");
        var expected = parts.SelectMany(Triangles).ToList();
        Assert.Equal(expected, Triangles(merged));
        Assert.Equal(parts.SelectMany(p => p.Colors!), merged.Colors!);
        Assert.Equal(parts.SelectMany(p => p.UVs!), merged.UVs!);
        Assert.Equal(new Vector3(Side, 0, Side / 2), merged.Bounds.Center);
    }

    static IEnumerable<(Vector3, Vector3, Vector3, Color32)> Triangles(Mesh m)
    {
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
            yield return (m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]], m.Colors![m.Indices[i]]);
    }

    /// <summary>A flat square of <paramref name="cells"/> by <paramref name="cells"/> cells from (x0, z0), coloured by cell.</summary>
    static Mesh Grid(float x0, float z0, int cells, string name)
    {
        var p = new List<Vector3>();
        var uv = new List<Vector2>();
        var c = new List<Color32>();
        var idx = new List<int>();
        float step = Side / cells;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = p.Count;
                var corner = new Vector3(x0 + x * step, 0, z0 + z * step);
                p.AddRange([corner, corner + new Vector3(0, 0, step), corner + new Vector3(step, 0, 0), corner + new Vector3(step, 0, step)]);
                uv.AddRange([new(x, z), new(x, z + 1), new(x + 1, z), new(x + 1, z + 1)]);
                var colour = new Color32((byte)(x * 40), (byte)(z * 40), (byte)cells, 255);
                c.AddRange([colour, colour, colour, colour]);
                idx.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]);
            }
        var m = new Mesh { Name = name };
        m.Set([.. p], [.. idx], null, [.. uv], [.. c]);
        return m;
    }
}
