using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Draws the far ground in blocks of chunks: a block whose chunks would all show their coarse mesh draws those
/// meshes merged into one instead, and its chunks draw nothing. Each draw has a fixed cost however few its
/// triangles, and a coarse chunk has only a few dozen; the picture is the same, as the merged mesh is the chunks'
/// own coarse meshes side by side.
/// </summary>
public sealed class TerrainFarBlocks : Behaviour
{
    /// <summary>Chunks along a block's side.</summary>
    public const int ChunksPerBlockSide = 2;

    sealed class Block
    {
        public required MeshRenderer Merged;
        public required Mesh MergedMesh;
        public required MeshRenderer[] Chunks;
        public required Mesh[] NearMeshes;
        public required Bounds[] ChunkBounds;
        public bool Far;
    }

    readonly List<Block> blocks = [];

    /// <summary>Blocks drawn merged at the last refresh.</summary>
    public int FarBlocks => blocks.Count(b => b.Far);

    /// <summary>
    /// Groups these chunk renderers (their <see cref="MeshRenderer.FarMesh"/> and <see cref="MeshRenderer.FarDistance"/>
    /// set, standing still) under one renderer on <paramref name="holder"/> that draws <paramref name="mergedFar"/>,
    /// their coarse meshes in the holder's space (<see cref="Merge"/>).
    /// </summary>
    public MeshRenderer AddBlock(SceneObject holder, IReadOnlyList<MeshRenderer> chunks, Mesh mergedFar)
    {
        var merged = holder.AddComponent<MeshRenderer>();
        merged.Material = chunks[0].Material;
        merged.CastShadows = false;
        merged.ReceiveShadows = chunks[0].ReceiveShadows;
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

    protected override void OnLateUpdate()
    {
        if (RenderWorld.Of(Host).MainCamera is { } camera) Refresh(camera.Transform.Position);
    }

    /// <summary>Hands each block to its merged mesh or to its chunks, as seen from <paramref name="eye"/>.</summary>
    public void Refresh(Vector3 eye)
    {
        foreach (var b in blocks)
        {
            bool far = AllFar(b, eye);
            if (far == b.Far && (b.Merged.Mesh != null) == far) continue;
            b.Far = far;
            b.Merged.Mesh = far ? b.MergedMesh : null;
            for (int i = 0; i < b.Chunks.Length; i++) b.Chunks[i].Mesh = far ? null : b.NearMeshes[i];
        }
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

    /// <summary>Meshes of one space laid into one mesh; an attribute is kept when every mesh has it.</summary>
    public static Mesh Merge(IReadOnlyList<Mesh> meshes, string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color32>();
        var indices = new List<int>();
        bool hasNormals = meshes.All(m => m.Normals != null), hasUvs = meshes.All(m => m.UVs != null), hasColors = meshes.All(m => m.Colors != null);
        foreach (var m in meshes)
        {
            int start = positions.Count;
            positions.AddRange(m.Positions);
            if (hasNormals) normals.AddRange(m.Normals!);
            if (hasUvs) uvs.AddRange(m.UVs!);
            if (hasColors) colors.AddRange(m.Colors!);
            foreach (int i in m.Indices) indices.Add(start + i);
        }
        var merged = new Mesh { Name = name };
        merged.Set([.. positions], [.. indices], hasNormals ? [.. normals] : null, hasUvs ? [.. uvs] : null, hasColors ? [.. colors] : null);
        return merged;
    }
}
