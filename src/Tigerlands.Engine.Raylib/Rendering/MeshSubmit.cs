using System.Numerics;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tigerlands.Engine.Raylib;

/// <summary>Draws a planned batch: one instanced call per mesh part, or one call per member.</summary>
sealed unsafe class MeshSubmit(GpuMeshCache meshes)
{
    // GL takes the matrices transposed: one reused copy per batch
    Matrix4x4[] transposed = new Matrix4x4[64];

    public GpuMeshCache Meshes => meshes;

    /// <summary>
    /// Makes room for batches of up to <paramref name="members"/> (a scene's renderer count bounds any batch), so
    /// that a view turning to a larger crowd of one mesh does not grow the copy in play.
    /// </summary>
    public void Reserve(int members)
    {
        if (transposed.Length < members) transposed = new Matrix4x4[members];
    }

    /// <summary>Draws the batch with <paramref name="material"/> (an instancing program's when the batch is instanced); the draw calls made, 0 when the mesh cannot go to the GPU.</summary>
    public int Draw(DrawBatch batch, in RMaterial material)
    {
        var gpu = meshes.Get(batch.Mesh);
        if (gpu == null) return 0;
        int n = batch.Count;
        var models = batch.Models;
        if (batch.Instanced)
        {
            if (transposed.Length < n) transposed = new Matrix4x4[Math.Max(n, transposed.Length * 2)];
            for (int i = 0; i < n; i++) transposed[i] = Matrix4x4.Transpose(models[i]);
            foreach (var part in gpu.Parts) DrawInstanced(part, material, transposed, n);
            return gpu.Parts.Length;
        }
        for (int i = 0; i < n; i++)
        {
            var m = Matrix4x4.Transpose(models[i]);
            foreach (var part in gpu.Parts) RL.DrawMesh(part, material, m);
        }
        return gpu.Parts.Length * n;
    }

    /// <summary>Draws one mesh at one pose (transparent meshes, one at a time back to front).</summary>
    public int DrawOne(Mesh mesh, in Matrix4x4 model, in RMaterial material)
    {
        var gpu = meshes.Get(mesh);
        if (gpu == null) return 0;
        var m = Matrix4x4.Transpose(model);
        foreach (var part in gpu.Parts) RL.DrawMesh(part, material, m);
        return gpu.Parts.Length;
    }

    static void DrawInstanced(in RMesh part, in RMaterial mat, Matrix4x4[] transforms, int count)
    {
        fixed (Matrix4x4* t = transforms) RL.DrawMeshInstanced(part, mat, t, count);
        // the instance buffer is gone after the call: detach it from the mesh's vertex array
        Raylib_cs.Rlgl.EnableVertexArray(part.VaoId);
        for (uint i = 0; i < 4; i++) Raylib_cs.Rlgl.DisableVertexAttribute(Shaders.InstanceLocation + i);
        Raylib_cs.Rlgl.DisableVertexArray();
    }
}
