/*
 * Builds a small chunked ground in a game host and checks which renderers hold a mesh as the eye
 * moves, and what the frame planner then draws. The fixture wires chunks into blocks and the
 * blocks into a group. A test either calls Look, which refreshes the blocks and then plans a
 * frame, or calls Refresh alone and reads the renderers. A renderer that is not meant to draw has
 * a null Mesh, and the checks read that as their signal. Grid makes the test meshes and Triangles
 * flattens them for comparison.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Scenes.Gameplay;

/// <summary>The far ground drawn as merged blocks: one draw once every chunk is far, the chunks themselves otherwise.</summary>
public class TerrainFarBlocksTests
{
    /// <summary>
    /// The same 40 units go to each chunk renderer and into IsFar, so the setup and the expectation
    /// share one limit.
    /// </summary>
    const float Side = 20f, FarDistance = 40f;

    // 4 by 4 chunks of 20 units from the origin, in 2x2 blocks, the four blocks in one group
    sealed class Fixture : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly Camera Camera;
        public readonly FramePlanner Planner;
        public readonly TerrainFarBlocks Blocks;
        public readonly MeshRenderer Group;
        public readonly MeshRenderer[] BlockRenderers = new MeshRenderer[4];
        public readonly MeshRenderer[] Chunks = new MeshRenderer[16];
        public readonly Mesh[] Near = new Mesh[16], Far = new Mesh[16];
        long frame;

        public Fixture()
        {
            var scene = Host.Scenes.Active;
            Camera = new SceneObject("camera", scene).AddComponent<Camera>();
            Planner = new FramePlanner(RenderWorld.Of(Host), EffectsSystem.Of(Host));
            var material = new Material("ground");
            for (int i = 0; i < 16; i++)
            {
                // Chunk i lies in column i % 4 and row i / 4: chunk 6 is column 2, row 1, with its
                // corner at (40, 20). ChunksOf counts on this order.
                int cx = i % 4, cz = i / 4;
                // The near mesh has 8 by 8 cells of 2.5 units and the far one 2 by 2 cells of 10,
                // over the same square.
                Near[i] = Grid(cx * Side, cz * Side, 8, $"near {i}");
                Far[i] = Grid(cx * Side, cz * Side, 2, $"far {i}");
                var r = new SceneObject($"chunk {cx},{cz}", scene).AddComponent<MeshRenderer>();
                r.Mesh = Near[i];
                r.FarMesh = Far[i];
                r.FarDistance = FarDistance;
                r.Material = material;
                Chunks[i] = r;
            }
            Blocks = new SceneObject("blocks", scene).AddComponent<TerrainFarBlocks>();
            for (int b = 0; b < 4; b++)
            {
                // Block b covers two rows from b / 2 * 2 and two columns from b % 2 * 2, so block
                // 3 gets chunks 10, 11, 14 and 15. The renderers and the far meshes are picked by
                // the same indices, so the merged mesh covers just the chunks it replaces.
                var members = ChunksOf(b);
                BlockRenderers[b] = Blocks.AddBlock(new SceneObject($"block {b % 2},{b / 2}", scene), [.. members.Select(i => Chunks[i])],
                    TerrainFarBlocks.Merge([.. members.Select(i => Far[i])], $"block {b}"));
            }
            // The group comes last because it takes the renderers that AddBlock returned. Its mesh
            // is merged from the 16 far meshes, not from the blocks' meshes.
            Group = Blocks.AddGroup(new SceneObject("group", scene), BlockRenderers, TerrainFarBlocks.Merge(Far, "group"));
        }

        /// <summary>The chunk indices of block <paramref name="b"/>.</summary>
        public static int[] ChunksOf(int b) => [.. from z in new[] { 0, 1 } from x in new[] { 0, 1 } select (b / 2 * 2 + z) * 4 + b % 2 * 2 + x];

        public bool IsFar(int chunk, Vector3 eye)
        {
            // The bounds are taken of the near mesh, because the renderer's own Mesh is null while
            // a block or the group stands in for it. Taking the length of the extents off the
            // distance to the centre gives a lower bound on the distance to the box, so a chunk in
            // doubt counts as near.
            var box = Chunks[chunk].WorldBoundsOf(Near[chunk]);
            return Vector3.Distance(eye, box.Center) - box.Extents.Length() > FarDistance;
        }

        /// <summary>Refreshes the blocks from the camera's place and plans the frame it sees.</summary>
        public FramePlan Look(Vector3 eye, Quaternion rotation)
        {
            Camera.Transform.Position = eye;
            Camera.Transform.Rotation = rotation;
            // The refresh must come before the plan: it decides which renderers have a mesh, and
            // the planner draws from that.
            Blocks.Refresh(eye);
            return Planner.Build(1280, 720, frame++);
        }

        public void Dispose() => Host.Dispose();
    }

    static readonly Quaternion LookingNorth = Quaternion.Identity;
    /// <summary>
    /// A quarter turn about X by the negative angle swings the default view direction, -Z, down to
    /// -Y.
    /// </summary>
    static readonly Quaternion LookingDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    /// <summary>
    /// The far eye stands at z 250, 170 units beyond the ground's edge at z 80. From there the
    /// identity rotation faces the ground, and half a turn about Y faces away from it. From (10,
    /// 25, 10) the farthest chunk centre of the corner block, (30, 0, 30), is about 37.7 away, so
    /// that whole block is near.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, string[]> Views => new()
    {
        // high above a corner chunk, every chunk of the corner block is near, the rest far
        { "above a corner", new Vector3(Side / 2, 25, Side / 2), LookingDown, ["chunk 0,0", "chunk 0,1", "chunk 1,0", "chunk 1,1"] },
        { "all far", new Vector3(2 * Side, 5, 250), LookingNorth, ["group"] },
        { "all far, looking away", new Vector3(2 * Side, 5, 250), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), [] },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Far_ground_is_one_draw_and_is_culled_like_any_renderer(string view, Vector3 eye, Quaternion rotation, string[] drawn)
    {
        using var f = new Fixture();
        var plan = f.Look(eye, rotation);
        var names = plan.Drawn.Select(d => d.Renderer!.Name).ToArray();
        // from above the corner the view reaches past the corner block, whose neighbours may show too
        if (view == "above a corner") Assert.Superset(drawn.ToHashSet(), names.ToHashSet());
        else Assert.Equal(drawn, names.Order().ToArray());
        // The name alone would not show which mesh was used, so this checks that the draw carries
        // the group's merged mesh.
        if (drawn is ["group"]) Assert.Same(f.Group.Mesh, plan.Drawn[0].Mesh);
    }

    // From anywhere round and over the ground, each chunk is drawn exactly once: by itself, by its block or by
    // the group, and merged only when each chunk so drawn is past its far distance.
    [Fact]
    public void From_every_place_each_chunk_is_drawn_once_and_merged_only_when_all_of_its_square_is_far()
    {
        using var f = new Fixture();
        int merged = 0, grouped = 0, own = 0;
        // The eye takes 15 by 15 places, 6 units up, reaching 100 units past the ground on each
        // side, so it passes over the chunks as well as far from them.
        for (float x = -100; x <= 180; x += 20)
            for (float z = -100; z <= 180; z += 20)
            {
                var eye = new Vector3(x, 6, z);
                f.Blocks.Refresh(eye);
                bool groupShown = f.Group.Mesh != null;
                grouped += groupShown ? 1 : 0;
                if (groupShown) Assert.All(Enumerable.Range(0, 16), i => Assert.True(f.IsFar(i, eye)));
                for (int b = 0; b < 4; b++)
                {
                    bool blockShown = f.BlockRenderers[b].Mesh != null;
                    merged += blockShown ? 1 : 0;
                    // One near chunk is enough to forbid the merge, as the merged mesh is made of
                    // coarse parts only.
                    if (blockShown) Assert.All(Fixture.ChunksOf(b), i => Assert.True(f.IsFar(i, eye)));
                    foreach (int i in Fixture.ChunksOf(b))
                    {
                        var chunk = f.Chunks[i].Mesh;
                        own += chunk != null ? 1 : 0;
                        // A sum of 0 would be a hole in the ground, and 2 would be the same ground
                        // drawn twice.
                        Assert.Equal(1, (groupShown ? 1 : 0) + (blockShown ? 1 : 0) + (chunk != null ? 1 : 0));
                        // While a chunk draws itself its Mesh stays the near one, even if that
                        // chunk is far; the coarse mesh is held apart in FarMesh.
                        if (chunk != null) Assert.Same(f.Near[i], chunk);
                    }
                    // a block whose chunks are all far never leaves them to draw one by one
                    if (Fixture.ChunksOf(b).All(i => f.IsFar(i, eye))) Assert.True(groupShown || blockShown, $"block {b} from {eye}");
                }
            }
        // the walk met all three ways of drawing
        Assert.True(merged > 0 && grouped > 0 && own > 0, $"merged {merged}, grouped {grouped}, own {own}");
    }

    [Fact]
    public void Coming_back_near_gives_each_chunk_its_own_mesh_again()
    {
        using var f = new Fixture();
        f.Look(new Vector3(2 * Side, 5, 250), LookingNorth);
        Assert.All(f.Chunks, c => Assert.Null(c.Mesh));
        Assert.Equal(1, f.Blocks.FarGroups);
        // Over the middle of the ground each block has a chunk whose centre is only about 17.3
        // away, such as (30, 0, 30) from (40, 10, 40), so no block may stay merged.
        var plan = f.Look(new Vector3(2 * Side, 10, 2 * Side), LookingDown);
        Assert.Null(f.Group.Mesh);
        Assert.All(f.BlockRenderers, r => Assert.Null(r.Mesh));
        Assert.Equal(f.Near, f.Chunks.Select(c => c.Mesh));
        Assert.Equal(0, f.Blocks.FarBlocks);
        Assert.NotEmpty(plan.Drawn);
        Assert.All(plan.Drawn, d => Assert.Contains(d.Mesh!, f.Near));
    }

    [Fact]
    public void The_merged_mesh_is_every_triangle_of_its_parts_with_their_colours()
    {
        // The parts differ in size, with 16 and 36 vertices, so the second part's indices only
        // resolve to its own corners if the merge shifts them by 16.
        Mesh[] parts = [Grid(0, 0, 2, "a"), Grid(Side, 0, 3, "b")];
        var merged = TerrainFarBlocks.Merge(parts, "merged");
        var expected = parts.SelectMany(Triangles).ToList();
        Assert.Equal(expected, Triangles(merged));
        Assert.Equal(parts.SelectMany(p => p.Colors!), merged.Colors!);
        Assert.Equal(parts.SelectMany(p => p.UVs!), merged.UVs!);
        // The merged bounds must span both squares, x 0 to 40 and z 0 to 20, which puts the centre
        // at (20, 0, 10).
        Assert.Equal(new Vector3(Side, 0, Side / 2), merged.Bounds.Center);
    }

    static IEnumerable<(Vector3, Vector3, Vector3, Color32)> Triangles(Mesh m)
    {
        // Indices are resolved to positions, so two meshes compare equal by what they draw, in the
        // same order and winding. The first corner's colour is enough, because Grid gives the four
        // corners of a cell one colour.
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
                // Each cell gets four vertices of its own, shared with no neighbour, so that it
                // can have its own flat colour; a is the index of the first.
                int a = p.Count;
                var corner = new Vector3(x0 + x * step, 0, z0 + z * step);
                p.AddRange([corner, corner + new Vector3(0, 0, step), corner + new Vector3(step, 0, 0), corner + new Vector3(step, 0, step)]);
                uv.AddRange([new(x, z), new(x, z + 1), new(x + 1, z), new(x + 1, z + 1)]);
                // Blue holds the cell count, which tells a near grid from a far one. In an 8 cell
                // grid the last column or row gives 280, which the cast wraps to 24, still unlike
                // the other steps.
                var colour = new Color32((byte)(x * 40), (byte)(z * 40), (byte)cells, 255);
                c.AddRange([colour, colour, colour, colour]);
                // Both triangles wind so that their normal, by the right-hand rule, points up
                // along +Y.
                idx.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]);
            }
        var m = new Mesh { Name = name };
        m.Set([.. p], [.. idx], null, [.. uv], [.. c]);
        return m;
    }
}
