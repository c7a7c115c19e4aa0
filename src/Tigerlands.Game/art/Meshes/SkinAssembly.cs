using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Gathers the parts of one skinned model in model space with the bones that move each vertex: rigid parts
/// built in a bone's own space (eyes, hooves, antlers), weighted parts such as lofted bodies. Bones are
/// given by their rest position in model space (rest rotations are identity).
/// </summary>
public sealed class SkinAssembly
{
    readonly MeshBuilder builder = new() { Color = new Color32(255, 255, 255) };
    readonly List<BoneWeight4> weights = [];
    readonly Dictionary<string, int> index = [];
    readonly List<Vector3> rest = [];

    public MeshBuilder Builder => builder;

    /// <summary>The bones in the order of the mesh's bind poses.</summary>
    public IReadOnlyList<string> Bones => [.. index.OrderBy(p => p.Value).Select(p => p.Key)];

    public int AddBone(string name, Vector3 restPosition)
    {
        if (index.TryGetValue(name, out int i)) return i;
        index[name] = rest.Count;
        rest.Add(restPosition);
        return rest.Count - 1;
    }

    public int Bone(string name) => index.TryGetValue(name, out int i) ? i : throw new KeyNotFoundException($"no bone '{name}' in the skin");

    public Vector3 RestPosition(string name) => rest[Bone(name)];

    /// <summary>A part built in the bone's own space that moves with that bone alone.</summary>
    public void Rigid(string bone, Action<MeshBuilder> build)
    {
        int b = Bone(bone);
        var save = builder.Transform;
        builder.Transform = Matrix4x4.CreateTranslation(rest[b]);
        int from = builder.VertexCount;
        build(builder);
        builder.Transform = save;
        Pad(from, BoneWeight4.Single(b));
    }

    /// <summary>A part built in model space whose vertices get weights by position.</summary>
    public void Weighted(Action<MeshBuilder> build, Func<int, Vector3, BoneWeight4> weigh)
    {
        int from = builder.VertexCount;
        build(builder);
        for (int v = from; v < builder.VertexCount; v++) weights.Add(weigh(v - from, builder.GetPosition(v)));
    }

    void Pad(int from, BoneWeight4 w)
    {
        for (int v = from; v < builder.VertexCount; v++) weights.Add(w);
    }

    public Mesh ToMesh(string name)
    {
        if (weights.Count != builder.VertexCount) throw new InvalidOperationException("a part was added without weights");
        var mesh = builder.ToMesh(name);
        mesh.BoneWeights = [.. weights];
        mesh.BindPoses = [.. rest.Select(p => Matrix4x4.CreateTranslation(-p))];
        return mesh;
    }
}
