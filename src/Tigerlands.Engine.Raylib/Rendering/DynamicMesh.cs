/*
 * Holds GPU buffers sized once in the constructor; Upload then overwrites them from a batch built
 * on the CPU, ahead of the draw, until Dispose frees them.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Tigerlands.Engine.Raylib;

/// <summary>A GPU mesh of fixed capacity rewritten every frame (particles, line ribbons).</summary>
sealed unsafe class DynamicMesh : IDisposable
{
    public RMesh Mesh;
    public readonly int Capacity;

    public DynamicMesh(int capacity)
    {
        // Rounded up to whole quads: 5 gives 8 vertices, with room for 4 triangles (12 indices).
        Capacity = (capacity + 3) / 4 * 4;
        Mesh = new RMesh(Capacity, Capacity / 2);
        Mesh.AllocVertices();
        Mesh.AllocTexCoords();
        Mesh.AllocNormals();
        Mesh.AllocColors();
        Mesh.AllocIndices();
        // Upload sends no normals, so they are filled here, before UploadMesh copies them to the
        // GPU.
        for (int i = 0; i < Capacity; i++) ((Vector3*)Mesh.Normals)[i] = Vector3.UnitY;
        RL.UploadMesh(ref Mesh, true);
    }

    /// <summary>
    /// The caller must pick a mesh whose Capacity holds the batch's vertices.
    /// </summary>
    public void Upload(BillboardBatch b)
    {
        int v = b.VertexCount;
        fixed (Vector3* p = b.Positions) RL.UpdateMeshBuffer(Mesh, 0, p, v * 12, 0);
        fixed (Vector2* p = b.UVs) RL.UpdateMeshBuffer(Mesh, 1, p, v * 8, 0);
        fixed (Color32* p = b.Colors) RL.UpdateMeshBuffer(Mesh, 3, p, v * 4, 0);
        fixed (ushort* p = b.Indices) RL.UpdateMeshBuffer(Mesh, 6, p, b.IndexCount * 2, 0);
        // Limits the draw to this batch, leaving out stale indices from a larger earlier one.
        Mesh.TriangleCount = b.IndexCount / 3;
    }

    public void Dispose() => RL.UnloadMesh(Mesh);
}
