using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using Mesh = Tigerlands.Engine.Assets.Mesh;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Draws a skinned mesh bent in the vertex shader: its bone attributes on the GPU copy, its palette into the
/// program, one call. A mesh the shaders cannot take (split in parts) is left to the caller, bent on the CPU.
/// </summary>
sealed unsafe class SkinnedSubmit(GpuMeshCache meshes) : IDisposable
{
    readonly SkinAttributes attributes = new();
    readonly Matrix4x4[] palette = new Matrix4x4[Shaders.MaxBones];

    /// <summary>
    /// Draws <paramref name="mesh"/> of the renderer at <paramref name="model"/> with a skinned program; the
    /// triangles drawn, 0 when the GPU copy cannot carry the bones (the caller draws the CPU-bent copy).
    /// </summary>
    public int Draw(MeshRenderer renderer, Mesh mesh, in Matrix4x4 model, Shader shader, int bonesLocation, in RMaterial material)
    {
        if (renderer.Skin == null || !mesh.IsSkinned || mesh.BindPoses!.Length > Shaders.MaxBones) return 0;
        var gpu = meshes.Get(mesh);
        if (gpu == null || !attributes.Attach(gpu, mesh)) return 0;
        Upload(shader, bonesLocation, renderer.Skin.PaletteFor(mesh));
        RL.DrawMesh(gpu.Parts[0], material, Matrix4x4.Transpose(model));
        return gpu.Triangles;
    }

    /// <summary>
    /// Uploads the renderer's skinned mesh with its bone attributes, as its first skinned draw would: done while
    /// loading, so that the first sight of an animal in play builds no attribute arrays.
    /// </summary>
    public void Prepare(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        if (renderer.Skin == null || mesh == null || !mesh.IsSkinned || mesh.BindPoses!.Length > Shaders.MaxBones) return;
        var gpu = meshes.Get(mesh);
        if (gpu != null) attributes.Attach(gpu, mesh);
    }

    // The wrapper's matrix-array upload leaves the layout to the native side; this one is explicit: the
    // palette's row-vector matrices read column by column are the column-vector matrices the shader wants.
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glUniformMatrix4fv")]
    static extern void GlUniformMatrix4fv(int location, int count, byte transpose, float* value);

    void Upload(Shader shader, int location, ReadOnlySpan<Matrix4x4> bones)
    {
        int n = Math.Min(bones.Length, Shaders.MaxBones);
        bones[..n].CopyTo(palette);
        Rlgl.EnableShader(shader.Id);
        fixed (Matrix4x4* p = palette) GlUniformMatrix4fv(location, n, 0, (float*)p);
        Rlgl.DisableShader();
    }

    public void Dispose() => attributes.Dispose();
}
