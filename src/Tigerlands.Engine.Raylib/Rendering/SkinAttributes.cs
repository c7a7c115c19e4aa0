using System.Runtime.CompilerServices;
using Raylib_cs;
using EMesh = Tigerlands.Engine.Assets.Mesh;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// The bone indices and weights of skinned meshes as two extra vertex buffers on the mesh's own vertex array,
/// added once per upload of the mesh (a new upload makes a new vertex array, so they follow it).
/// </summary>
sealed unsafe class SkinAttributes : IDisposable
{
    sealed class Entry
    {
        public uint VaoId;
        public int Version = -1;
        public uint Bones, Weights;
    }

    readonly ConditionalWeakTable<GpuMesh, Entry> map = [];
    readonly List<Entry> all = [];

    /// <summary>Makes sure the single-part GPU copy of <paramref name="mesh"/> carries its bone attributes.</summary>
    public bool Attach(GpuMesh gpu, EMesh mesh)
    {
        if (gpu.Parts.Length != 1 || mesh.BoneWeights is not { } w || w.Length != gpu.VertexCount) return false;
        uint vao = gpu.Parts[0].VaoId;
        if (vao == 0) return false;
        // a new upload may reuse the vertex array's id: the mesh's version tells them apart
        if (map.TryGetValue(gpu, out var e) && e.VaoId == vao && e.Version == gpu.Version) return true;
        if (e != null) Release(e);
        e ??= new Entry();
        if (!all.Contains(e)) all.Add(e);
        map.AddOrUpdate(gpu, e);
        int n = w.Length;
        var bones = new float[n * 4];
        var weights = new float[n * 4];
        for (int v = 0; v < n; v++)
        {
            var bw = w[v];
            for (int k = 0; k < BoneWeight4.MaxInfluences; k++)
            {
                bones[v * 4 + k] = bw.BoneAt(k);
                weights[v * 4 + k] = bw.WeightAt(k);
            }
        }
        Rlgl.EnableVertexArray(vao);
        e.VaoId = vao;
        e.Version = gpu.Version;
        e.Bones = Buffer(bones, Shaders.BoneIndexLocation);
        e.Weights = Buffer(weights, Shaders.BoneWeightLocation);
        Rlgl.DisableVertexArray();
        return true;
    }

    static uint Buffer(float[] data, int location)
    {
        uint id;
        fixed (float* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }

    const int GlFloat = 0x1406;

    static void Release(Entry e)
    {
        if (e.Bones != 0) Rlgl.UnloadVertexBuffer(e.Bones);
        if (e.Weights != 0) Rlgl.UnloadVertexBuffer(e.Weights);
        e.Bones = e.Weights = 0;
        e.VaoId = 0;
    }

    public void Dispose()
    {
        foreach (var e in all) Release(e);
        all.Clear();
    }
}
