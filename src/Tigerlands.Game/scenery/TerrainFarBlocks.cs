using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game;

/// <summary>
/// Draws the far ground in blocks of chunks: a block whose chunks would all show their coarse mesh draws those
/// meshes merged into one instead, and its chunks draw nothing; a group of such blocks, all far, likewise. Each draw has a fixed cost however few its
/// triangles, and a coarse chunk has only a few dozen; the picture is the same, as the merged mesh is the chunks'
/// own coarse meshes side by side.
/// </summary>
public sealed class TerrainFarBlocks : Behaviour
{
    /// <summary>Chunks along a block's side.</summary>
    public const int ChunksPerBlockSide = 2;

    /// <summary>Blocks along a group's side: a group of far blocks is drawn as one again.</summary>
    public const int BlocksPerGroupSide = 2;

    enum Shown { Chunks, Merged, Hidden }

    sealed class Block
    {
        public required MeshRenderer Merged;
        public required Mesh MergedMesh;
        public required MeshRenderer[] Chunks;
        public required Mesh[] NearMeshes;
        public required Bounds[] ChunkBounds;
        public Shown Shown;
    }

    sealed class Group
    {
        public required MeshRenderer Merged;
        public required Mesh MergedMesh;
        public required Block[] Blocks;
        public bool Far;
    }

    readonly List<Block> blocks = [];
    readonly List<Group> groups = [];
    readonly HashSet<Block> grouped = [];

    /// <summary>Blocks drawn merged at the last refresh (not counting those drawn as part of a group).</summary>
    public int FarBlocks => blocks.Count(b => b.Shown == Shown.Merged);

    /// <summary>Groups drawn merged at the last refresh.</summary>
    public int FarGroups => groups.Count(g => g.Far);

    /// <summary>
    /// Groups these chunk renderers (their <see cref="MeshRenderer.FarMesh"/> and <see cref="MeshRenderer.FarDistance"/>
    /// set, standing still) under one renderer on <paramref name="holder"/> that draws <paramref name="mergedFar"/>,
    /// their coarse meshes in the holder's space (<see cref="Merge"/>).
    /// </summary>
    public MeshRenderer AddBlock(SceneObject holder, IReadOnlyList<MeshRenderer> chunks, Mesh mergedFar)
    {
        var merged = MergedRenderer(holder, chunks[0]);
        // Ready ahead: the merged mesh and the chunks' own are swapped in as the eye moves, after the renderers
        // were seen (a headless host has nothing to make ready, and would only keep the list).
        if (!holder.Host.Options.Headless)
        {
            var world = RenderWorld.Of(holder.Host);
            world.Preload(mergedFar, merged.Material);
            foreach (var c in chunks) world.Preload(c.Mesh!, c.Material);
        }
        blocks.Add(new Block
        {
            Merged = merged,
            MergedMesh = mergedFar,
            Chunks = [.. chunks],
            NearMeshes = [.. chunks.Select(c => c.Mesh!)],
            ChunkBounds = [.. chunks.Select(c => c.Mesh!.Bounds.Transform(c.Transform.LocalToWorld))],
        });
        return merged;
    }

    /// <summary>
    /// Groups blocks made by <see cref="AddBlock"/> (given by the renderers it returned) under one renderer drawing
    /// <paramref name="mergedFar"/> once every chunk of every block is far.
    /// </summary>
    public MeshRenderer AddGroup(SceneObject holder, IReadOnlyList<MeshRenderer> blockRenderers, Mesh mergedFar)
    {
        var members = blockRenderers.Select(r => blocks.Single(b => b.Merged == r)).ToArray();
        var merged = MergedRenderer(holder, members[0].Chunks[0]);
        if (!holder.Host.Options.Headless) RenderWorld.Of(holder.Host).Preload(mergedFar, merged.Material);
        groups.Add(new Group { Merged = merged, MergedMesh = mergedFar, Blocks = members });
        grouped.UnionWith(members);
        return merged;
    }

    static MeshRenderer MergedRenderer(SceneObject holder, MeshRenderer like)
    {
        var merged = holder.AddComponent<MeshRenderer>();
        merged.Material = like.Material;
        merged.CastShadows = false;
        merged.ReceiveShadows = like.ReceiveShadows;
        return merged;
    }

    protected override void OnLateUpdate()
    {
        if (RenderWorld.Of(Host).MainCamera is { } camera) Refresh(camera.Transform.Position);
    }

    /// <summary>Hands each group and block to its merged mesh or to its parts, as seen from <paramref name="eye"/>.</summary>
    public void Refresh(Vector3 eye)
    {
        foreach (var g in groups)
        {
            bool far = true;
            foreach (var b in g.Blocks) far &= AllFar(b, eye);
            g.Far = far;
            g.Merged.Mesh = far ? g.MergedMesh : null;
            foreach (var b in g.Blocks) Show(b, far ? Shown.Hidden : AllFar(b, eye) ? Shown.Merged : Shown.Chunks);
        }
        foreach (var b in blocks)
            if (!grouped.Contains(b)) Show(b, AllFar(b, eye) ? Shown.Merged : Shown.Chunks);
    }

    static void Show(Block b, Shown shown)
    {
        if (b.Shown == shown && (b.Merged.Mesh != null) == (shown == Shown.Merged)) return;
        b.Shown = shown;
        b.Merged.Mesh = shown == Shown.Merged ? b.MergedMesh : null;
        for (int i = 0; i < b.Chunks.Length; i++) b.Chunks[i].Mesh = shown == Shown.Chunks ? b.NearMeshes[i] : null;
    }

    // the same measure the planner picks a renderer's coarse mesh by: the distance to its bounding sphere
    static bool AllFar(Block b, Vector3 eye)
    {
        for (int i = 0; i < b.Chunks.Length; i++)
        {
            var box = b.ChunkBounds[i];
            if (Vector3.Distance(eye, box.Center) - box.Extents.Length() <= b.Chunks[i].FarDistance) return false;
        }
        return true;
    }

    /// <summary>Meshes of one space laid into one mesh.</summary>
    public static Mesh Merge(IReadOnlyList<Mesh> meshes, string name)
    {
        var builder = new MeshBuilder();
        foreach (var m in meshes) builder.Append(m, Matrix4x4.Identity);
        return builder.ToMesh(name);
    }
}
