using System.Numerics;
using System.Runtime.CompilerServices;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Rendering;

/// <summary>
/// Bends the skinned mesh of the <see cref="MeshRenderer"/> on the same object by its <see cref="Bones"/>:
/// each vertex follows up to four bones by weight. The palette maps the mesh's rest space to where the
/// bones now hold it, in this object's space, so the renderer keeps drawing at the object's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    /// <summary>The bones in the order of the mesh's <see cref="Mesh.BindPoses"/>.</summary>
    public Transform[] Bones { get; set; } = [];

    [NonSerialized] Matrix4x4[] palette = [];
    [NonSerialized] readonly Dictionary<Mesh, Posed> posed = new(ReferenceEqualityComparer.Instance);

    sealed class Posed(Mesh output)
    {
        public readonly Mesh Output = output;
        public Matrix4x4[] Palette = [];
        public int BindVersion = -1;
    }

    /// <summary>
    /// The bone matrices of the current pose: bind pose, then the bone's world matrix, then back into this
    /// object's space. Recomputed on every call; the array is reused.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> Palette
    {
        get
        {
            var bind = Object.GetComponent<MeshRenderer>()?.Mesh?.BindPoses ?? [];
            ComputePalette(bind);
            return palette;
        }
    }

    /// <summary>The palette for one of the renderer's meshes (near or far; both hang on the same bones).</summary>
    public ReadOnlySpan<Matrix4x4> PaletteFor(Mesh mesh)
    {
        ComputePalette(mesh.BindPoses ?? []);
        return palette;
    }

    void ComputePalette(Matrix4x4[] bind)
    {
        int n = Math.Min(bind.Length, Bones.Length);
        if (palette.Length != bind.Length) palette = new Matrix4x4[bind.Length];
        var toLocal = Transform.WorldToLocal;
        for (int i = 0; i < n; i++) palette[i] = Bones[i] == null ? Matrix4x4.Identity : bind[i] * Bones[i].LocalToWorld * toLocal;
        for (int i = n; i < palette.Length; i++) palette[i] = Matrix4x4.Identity;
    }

    /// <summary>The box around the mesh as the bones now hold it, in this object's space.</summary>
    public Bounds PoseBounds(Mesh mesh)
    {
        if (!mesh.IsSkinned) return mesh.Bounds;
        ComputePalette(mesh.BindPoses!);
        var (boxes, rest) = BoneBoxes.Of(mesh);
        bool any = false;
        Vector3 min = default, max = default;
        for (int i = 0; i < boxes.Length && i < palette.Length; i++)
        {
            if (boxes[i] is not { } box) continue;
            var b = box.Transform(rest[i] * palette[i]);
            if (!any) { min = b.Min; max = b.Max; any = true; }
            else { min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max); }
        }
        return any ? Bounds.FromMinMax(min, max) : mesh.Bounds;
    }

    /// <summary>Box of the world pose (for culling and picking).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Object.GetComponent<MeshRenderer>()?.Mesh;
            return mesh == null ? new Bounds(Transform.Position, default) : PoseBounds(mesh).Transform(Transform.LocalToWorld);
        }
    }

    /// <summary>
    /// A copy of <paramref name="bind"/> bent into the current pose on the CPU (this object's space), kept per
    /// mesh and refreshed only when the palette moved: the path for backends and tests without GPU skinning.
    /// </summary>
    public Mesh PosedMesh(Mesh bind)
    {
        if (!bind.IsSkinned) return bind;
        ComputePalette(bind.BindPoses!);
        if (!posed.TryGetValue(bind, out var p))
        {
            p = new Posed(new Mesh { Name = bind.Name + ".Posed" });
            posed[bind] = p;
        }
        if (p.BindVersion == bind.Version && palette.AsSpan().SequenceEqual(p.Palette)) return p.Output;
        var outMesh = p.Output;
        var pos = outMesh.Positions.Length == bind.Positions.Length ? outMesh.Positions : new Vector3[bind.Positions.Length];
        var nrm = outMesh.Normals is { } n0 && n0.Length == pos.Length ? n0 : new Vector3[pos.Length];
        Skin(bind, palette, pos, nrm);
        outMesh.Set(pos, bind.Indices, nrm, bind.UVs, bind.Colors);
        if (p.Palette.Length != palette.Length) p.Palette = new Matrix4x4[palette.Length];
        palette.AsSpan().CopyTo(p.Palette);
        p.BindVersion = bind.Version;
        return outMesh;
    }

    /// <summary>Software skinning: every vertex and normal of <paramref name="bind"/> moved by its weighted bone matrices.</summary>
    public static void Skin(Mesh bind, ReadOnlySpan<Matrix4x4> palette, Span<Vector3> positions, Span<Vector3> normals)
    {
        var src = bind.Positions;
        var srcN = bind.Normals;
        var weights = bind.BoneWeights ?? throw new ArgumentException("the mesh has no bone weights", nameof(bind));
        for (int v = 0; v < src.Length; v++)
        {
            var w = weights[v];
            var m = palette[w.Bone0] * w.Weight0;
            if (w.Weight1 > 0) m += palette[w.Bone1] * w.Weight1;
            if (w.Weight2 > 0) m += palette[w.Bone2] * w.Weight2;
            if (w.Weight3 > 0) m += palette[w.Bone3] * w.Weight3;
            positions[v] = Vector3.Transform(src[v], m);
            if (srcN != null && v < normals.Length)
            {
                var n = Vector3.TransformNormal(srcN[v], m);
                float len = n.Length();
                normals[v] = len > 1e-8f ? n / len : srcN[v];
            }
        }
    }

    protected override void OnEnable()
    {
        if (Object.GetComponent<MeshRenderer>() is { } r) r.Skin = this;
    }

    protected override void OnDisable()
    {
        if (Object.GetComponent<MeshRenderer>() is { } r && r.Skin == this) r.Skin = null;
    }
}

/// <summary>Per bone, the rest-space box of the vertices that bone moves at all: posed by the palette, their union holds the bent mesh.</summary>
static class BoneBoxes
{
    static readonly ConditionalWeakTable<Mesh, Entry> Cache = [];

    sealed class Entry(int version, Bounds?[] boxes, Matrix4x4[] rest)
    {
        public readonly int Version = version;
        public readonly Bounds?[] Boxes = boxes;
        public readonly Matrix4x4[] Rest = rest;
    }

    /// <summary>The boxes in bone space, and each bone's rest pose (bone space to mesh space).</summary>
    public static (Bounds?[] Boxes, Matrix4x4[] RestPoses) Of(Mesh mesh)
    {
        if (Cache.TryGetValue(mesh, out var e) && e.Version == mesh.Version) return (e.Boxes, e.Rest);
        var bind = mesh.BindPoses!;
        var min = new Vector3[bind.Length];
        var max = new Vector3[bind.Length];
        var seen = new bool[bind.Length];
        var pos = mesh.Positions;
        var weights = mesh.BoneWeights!;
        for (int v = 0; v < pos.Length; v++)
            for (int k = 0; k < BoneWeight4.MaxInfluences; k++)
            {
                var w = weights[v];
                if (w.WeightAt(k) <= 0) continue;
                int b = w.BoneAt(k);
                // in the bone's own rest space, so a bone's turn turns its box with it
                var p = Vector3.Transform(pos[v], bind[b]);
                if (!seen[b]) { min[b] = max[b] = p; seen[b] = true; }
                else { min[b] = Vector3.Min(min[b], p); max[b] = Vector3.Max(max[b], p); }
            }
        var boxes = new Bounds?[bind.Length];
        var rest = new Matrix4x4[bind.Length];
        for (int b = 0; b < boxes.Length; b++)
        {
            Matrix4x4.Invert(bind[b], out rest[b]);
            if (seen[b]) boxes[b] = Bounds.FromMinMax(min[b], max[b]);
        }
        Cache.AddOrUpdate(mesh, new Entry(mesh.Version, boxes, rest));
        return (boxes, rest);
    }
}
