using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using static Tigerlands.Engine.Raylib.Uniforms;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// The sun's depth maps and the pass that carries out a <see cref="ShadowPlan"/>: the map the lit programs
/// read, and two kept maps of the still casters: one copied into it, the other drawn a share at a time.
/// </summary>
sealed unsafe class ShadowMapPass : IDisposable
{
    readonly uint mapFbo, mapTex;
    readonly uint[] keptFbo = new uint[2], keptTex = new uint[2];
    readonly Shader depth, depthInstanced;
    readonly RMaterial depthMat, depthInstMat;
    readonly int size = ShadowPlanner.MapSize;

    /// <summary>The map's sampler compares depths itself (four texels weighed per fetch).</summary>
    public bool CompareInSampler { get; }

    public uint Texture => mapTex;

    public ShadowMapPass()
    {
        mapFbo = Rlgl.LoadFramebuffer();
        mapTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(mapFbo, mapTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(mapFbo)) Log.Warning("shadow framebuffer incomplete; shadows off");
        for (int i = 0; i < 2; i++)
        {
            keptFbo[i] = Rlgl.LoadFramebuffer();
            keptTex[i] = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(keptFbo[i], keptTex[i], FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        Rlgl.EnableTexture(mapTex);
        Rlgl.TextureParameters(mapTex, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(mapTex, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(mapTex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(mapTex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // each parameter call of the wrapper unbinds the texture when done: bind it again for ours
        Rlgl.EnableTexture(mapTex);
        CompareInSampler = TryCompareInSampler();
        Rlgl.DisableTexture();

        depth = RL.LoadShaderFromMemory(Shaders.DepthVertex(false), Shaders.DepthFragment);
        depthInstanced = RL.LoadShaderFromMemory(Shaders.DepthVertex(true), Shaders.DepthFragment);
        if (!RL.IsShaderValid(depth) || !RL.IsShaderValid(depthInstanced)) throw new InvalidOperationException("the depth shader did not compile on this GPU");
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        depthMat = MaterialFor(depth);
        depthInstMat = MaterialFor(depthInstanced);
    }

    // The wrapper sets no comparison mode on textures: the GL call itself, on the bound shadow map.
    const int GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLequal = 0x0203;

    static bool TryCompareInSampler()
    {
        try
        {
            Gl.TexParameteri(Gl.Texture2D, GlTextureCompareMode, GlCompareRefToTexture);
            Gl.TexParameteri(Gl.Texture2D, GlTextureCompareFunc, GlLequal);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"shadow map: depth comparison in the sampler is not available ({e.GetType().Name}); softer edges cost more");
            return false;
        }
    }

    /// <summary>Draws the plan's casters; the light's view-projection in GL's clip depth (identity without shadows).</summary>
    public Matrix4x4 Execute(ShadowPlan plan, MeshSubmit submit, SkinnedCasters skinnedCasters, SkinnedSubmit skinned, RenderStats stats)
    {
        if (!plan.Enabled) return Matrix4x4.Identity;
        var projection = GlDepth(plan.LightProjection);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // back faces into the map: closed low-poly shapes then never shadow their own lit side

        if (plan.Bakes)
        {
            // this frame's share of the kept map being drawn, in the light's matrices of its own square
            SetMatrices(GlDepth(plan.BakeProjection), plan.BakeView);
            Bind(keptFbo[plan.BakeInto], clear: plan.BakeClears);
            DrawCasters(plan.Baked, submit, stats);
            Rlgl.DrawRenderBatchActive();
            stats.ShadowBakes++;
        }
        SetMatrices(projection, plan.LightView);
        switch (plan.Work)
        {
            case ShadowMapWork.Direct:
                Bind(mapFbo, clear: true);
                break;
            case ShadowMapWork.Swap:
                CopyKept(plan.KeptFrom, 0, 0, size, size);
                break;
            case ShadowMapWork.Keep:
                if (plan.Restore.W > 0) CopyKept(plan.KeptFrom, plan.Restore.X, plan.Restore.Y, plan.Restore.W, plan.Restore.H);
                break;
        }
        if (plan.Work != ShadowMapWork.Direct) Bind(mapFbo, clear: false);
        DrawCasters(plan.Moving, submit, stats);
        skinnedCasters.Draw(plan, skinned, submit, depthMat, stats);
        Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
        // one matrix stack serves both modes: only the projection was pushed
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        // hands the map's drawing to the rasteriser now, so it runs while the rest of the frame is planned
        Gl.Flush();
        return plan.LightView * projection;
    }

    static void SetMatrices(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    void Bind(uint fbo, bool clear)
    {
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, size, size);
        if (!clear) return;
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
    }

    void DrawCasters(BatchSet casters, MeshSubmit submit, RenderStats stats)
    {
        for (int i = 0; i < casters.Count; i++)
        {
            var b = casters[i];
            int draws = submit.Draw(b, b.Instanced ? depthInstMat : depthMat);
            if (draws == 0) continue;
            stats.ShadowDrawCalls += draws;
            stats.ShadowTriangles += b.Triangles;
        }
    }

    // the binding of the blit in this version of the wrapper takes no arguments; the native one takes nine
    [System.Runtime.InteropServices.DllImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int mask);

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;

    /// <summary>Copies a texel rectangle of a kept map's depth into the map.</summary>
    void CopyKept(int kept, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, keptFbo[kept]);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, mapFbo);
        // the native call hands its numbers straight to the GL blit, which takes corners, not sizes
        BlitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, Gl.DepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(mapFbo);
        Rlgl.UnloadTexture(mapTex);
        for (int i = 0; i < 2; i++)
        {
            Rlgl.UnloadFramebuffer(keptFbo[i]);
            Rlgl.UnloadTexture(keptTex[i]);
        }
        RL.UnloadShader(depth);
        RL.UnloadShader(depthInstanced);
    }
}
