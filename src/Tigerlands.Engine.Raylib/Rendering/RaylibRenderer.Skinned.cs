using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using EMaterial = Tigerlands.Engine.Material;
using EMesh = Tigerlands.Engine.Mesh;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Skinned meshes bent in the vertex shader: each is drawn once with its bone palette (and once more into the
/// shadow map), never grouped, since every animal holds its own pose. Meshes the GPU path cannot take (too
/// many bones, transparent, split in parts) go the ordinary way, bent on the CPU.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    readonly struct SkinnedItem(GpuMesh gpu, EMaterial material, Matrix4x4 model, int palette, int bones, bool lights, bool receive, Bounds bounds)
    {
        public readonly GpuMesh Gpu = gpu;
        public readonly EMaterial Material = material;
        public readonly Matrix4x4 Model = model;
        public readonly int Palette = palette, Bones = bones;
        public readonly bool Lights = lights, Receive = receive;
        public readonly Bounds Bounds = bounds;
    }

    readonly SkinAttributes skinAttributes = new();
    // lit programs with skinning, by (with point/spot lights)
    readonly LitProgram?[] skinnedPrograms = new LitProgram?[2];
    LitProgram[] litPrograms = [];
    Shader skinDepth;
    RMaterial skinDepthMat;
    int skinDepthBones = -1;
    bool gpuSkinning;
    readonly List<SkinnedItem> skinnedOpaque = [], skinnedCasters = [];
    readonly List<Matrix4x4[]> palettes = [];
    int palettesUsed;

    bool skinningBuilt;

    /// <summary>Whether skinned meshes are bent in the shaders; false (or shaders that did not build) bends them on the CPU.</summary>
    public bool GpuSkinning
    {
        get => gpuSkinning;
        set => gpuSkinning = value && skinningBuilt;
    }

    void InitSkinning(bool shadowCompare)
    {
        litPrograms = programs;
        try
        {
            for (int i = 0; i < skinnedPrograms.Length; i++) skinnedPrograms[i] = new LitProgram(false, lights: i == 1, shadowCompare, skinned: true);
            skinDepth = RL.LoadShaderFromMemory(Shaders.SkinnedDepthVertex, Shaders.DepthFragment);
            if (!RL.IsShaderValid(skinDepth)) throw new InvalidOperationException("the skinned depth shader did not compile");
            skinDepthMat = MaterialFor(skinDepth);
            skinDepthBones = RL.GetShaderLocation(skinDepth, "uBones");
            gpuSkinning = skinningBuilt = skinnedPrograms.All(p => p!.Loc.Bones >= 0) && skinDepthBones >= 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"skinning on the GPU is not available ({e.Message}); skinned meshes are bent on the CPU");
            gpuSkinning = false;
        }
        if (skinningBuilt) litPrograms = [.. programs, .. skinnedPrograms!];
    }

    void BeginSkinned()
    {
        skinnedOpaque.Clear();
        skinnedCasters.Clear();
        palettesUsed = 0;
    }

    /// <summary>Whether the GPU path can bend this mesh; then its GPU copy, with the bone attributes on it.</summary>
    GpuMesh? SkinnedGpu(MeshRenderer r, EMesh mesh)
    {
        if (!gpuSkinning || r.Skin == null || !mesh.IsSkinned || mesh.BindPoses!.Length > Shaders.MaxBones) return null;
        var gpu = meshes.Get(mesh);
        return gpu != null && skinAttributes.Attach(gpu, mesh) ? gpu : null;
    }

    int KeepPalette(ReadOnlySpan<Matrix4x4> palette)
    {
        if (palettesUsed == palettes.Count) palettes.Add(new Matrix4x4[Shaders.MaxBones]);
        palette.CopyTo(palettes[palettesUsed]);
        return palettesUsed++;
    }

    /// <summary>Takes a visible skinned renderer into this frame's skinned draws; false leaves it to the ordinary path.</summary>
    bool TakeSkinned(MeshRenderer r, EMesh mesh, in Matrix4x4 model, float near, in Bounds bounds, RenderStats stats)
    {
        foreach (var m in r.Materials) if (m != null && m.IsTransparent) return false;
        var gpu = SkinnedGpu(r, mesh);
        if (gpu == null) return false;
        var palette = r.Skin!.PaletteFor(mesh);
        int slot = KeepPalette(palette);
        bool lights = LightsReach(bounds.Center, bounds.Extents.Length());
        foreach (var mat in r.Materials)
            if (mat != null) skinnedOpaque.Add(new SkinnedItem(gpu, mat, model, slot, palette.Length, lights, r.ReceiveShadows, bounds));
        stats.VisibleRenderers++;
        return true;
    }

    /// <summary>
    /// Takes a skinned shadow caster. It casts from its coarser body when it has one: bending costs per vertex,
    /// and a few percent fewer sides round the body move its outline by less than a shadow texel.
    /// </summary>
    bool TakeSkinnedCaster(MeshRenderer r, in Matrix4x4 model, in Bounds bounds)
    {
        var mesh = r.FarMesh is { IsSkinned: true } far && far.BindPoses!.Length == r.Mesh!.BindPoses?.Length ? far : r.Mesh!;
        var gpu = SkinnedGpu(r, mesh);
        if (gpu == null) return false;
        var palette = r.Skin!.PaletteFor(mesh);
        skinnedCasters.Add(new SkinnedItem(gpu, r.Material!, model, KeepPalette(palette), palette.Length, false, false, bounds));
        return true;
    }

    ShadowCache.Rect SkinnedCasterRect(in Matrix4x4 lightVP)
    {
        var rect = ShadowCache.Rect.Empty;
        foreach (var k in skinnedCasters) rect = rect.Union(ShadowCache.TexelRect(k.Bounds, lightVP, ShadowSize));
        return rect;
    }

    void DrawSkinnedOpaque(RenderStats stats)
    {
        foreach (var it in skinnedOpaque)
        {
            var program = skinnedPrograms[it.Lights && !it.Material.Unlit ? 1 : 0]!;
            var rmat = program.Material;
            ApplyMaterial(program.Shader, program.Loc, ref rmat, it.Material, it.Receive);
            UploadPalette(program.Shader, program.Loc.Bones, it.Palette, it.Bones);
            if (it.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            RL.DrawMesh(it.Gpu.Parts[0], rmat, Matrix4x4.Transpose(it.Model));
            if (it.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            stats.DrawCalls++;
            stats.Triangles += it.Gpu.Triangles;
        }
    }

    void DrawSkinnedCasters(RenderStats stats)
    {
        foreach (var k in skinnedCasters)
        {
            UploadPalette(skinDepth, skinDepthBones, k.Palette, k.Bones);
            RL.DrawMesh(k.Gpu.Parts[0], skinDepthMat, Matrix4x4.Transpose(k.Model));
            stats.ShadowDrawCalls++;
            stats.ShadowTriangles += k.Gpu.Triangles;
        }
    }

    // The wrapper's matrix-array upload leaves the layout to the native side; this one is explicit: the
    // palette's row-vector matrices read column by column are the column-vector matrices the shader wants.
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glUniformMatrix4fv")]
    static extern void GlUniformMatrix4fv(int location, int count, byte transpose, float* value);

    void UploadPalette(Shader shader, int location, int palette, int count)
    {
        Rlgl.EnableShader(shader.Id);
        fixed (Matrix4x4* p = palettes[palette]) GlUniformMatrix4fv(location, Math.Min(count, Shaders.MaxBones), 0, (float*)p);
        Rlgl.DisableShader();
    }

    void DisposeSkinning()
    {
        skinAttributes.Dispose();
        foreach (var p in skinnedPrograms) if (p != null) RL.UnloadShader(p.Shader);
        if (skinDepth.Id != 0) RL.UnloadShader(skinDepth);
    }
}
