using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Tigerlands.Engine.Assets.Mesh;
using static Tigerlands.Engine.Raylib.Uniforms;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Carries out the host's <see cref="FramePlan"/> every frame: the shadow pass, the opaque batches (repeated
/// mesh and material pairs instanced), the sky, the transparent meshes and effects back to front, then the
/// overlay painters. Needs an open window; runs in the host's render phase.
/// </summary>
public sealed class RaylibRenderer : IEngineSystem, IDisposable
{
    readonly GameHost host;
    readonly RenderWorld world;
    readonly FramePlanner planner;
    readonly GpuMeshCache meshes = new();
    readonly MeshSubmit submit;
    readonly SkinnedSubmit skinned;
    readonly ShadowMapPass shadows;
    readonly SkinnedCasters skinnedCasters;
    readonly LitPrograms programs;
    readonly SkyDome sky;
    readonly EffectBatches effects;

    /// <summary>A PNG path written from the next drawn frame (then cleared).</summary>
    public string? CapturePath { get; set; }
    /// <summary>Set when the last capture failed, with the reason.</summary>
    public string? CaptureError { get; private set; }

    /// <summary>False leaves the frame to another system (a bench's reference frame): nothing is drawn or swapped here.</summary>
    public bool DrawScene { get; set; } = true;

    public FrameSlot Slot => FrameSlot.Render;

    readonly bool skinningBuilt;

    /// <summary>Whether skinned meshes are bent in the shaders; false (or shaders that did not build) bends them on the CPU.</summary>
    public bool GpuSkinning
    {
        get => planner.GpuSkinBones > 0;
        set => planner.GpuSkinBones = value && skinningBuilt ? Shaders.MaxBones : 0;
    }

    /// <summary>The GPU copies of the meshes drawn.</summary>

    /// <summary>The plan of the last drawn frame (benches and debug views read it).</summary>
    public FramePlan Plan => planner.Plan;

    public RaylibRenderer(GameHost host)
    {
        this.host = host;
        world = RenderWorld.Of(host);
        planner = new FramePlanner(world, EffectsSystem.Of(host));
        submit = new MeshSubmit(meshes);
        skinned = new SkinnedSubmit(meshes);
        var textures = TextureCache.Of(host);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        shadows = new ShadowMapPass();
        programs = new LitPrograms(shadows.CompareInSampler, textures, white);
        skinnedCasters = new SkinnedCasters();
        skinningBuilt = programs.Skinning && skinnedCasters.Built;
        GpuSkinning = true;
        sky = new SkyDome();
        effects = new EffectBatches(textures, white);
        upload = Upload;
    }

    readonly Action<EngineMesh> upload;

    public void Render()
    {
        var stats = world.Stats;
        stats.Clear();
        if (!DrawScene) return;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        int frame = (int)host.Time.FrameCount;

        long t0 = Stopwatch.GetTimestamp();
        PrepareAhead();
        var plan = planner.BuildShadows(w, h, frame);
        long t1 = Stopwatch.GetTimestamp();
        // the shadow map first: the rasteriser draws it while the frame's draws are gathered, and the first
        // draw that reads the map waits for less
        var lightVP = shadows.Execute(plan.Shadow, submit, skinnedCasters, skinned, stats);
        long t2 = Stopwatch.GetTimestamp();
        // the overlays lay out while the rasteriser draws the map
        PrepareOverlays(w, h);
        planner.BuildDraws(frame);
        stats.VisibleRenderers = plan.VisibleRenderers;
        stats.CulledRenderers = plan.CulledRenderers;
        long gathered = Stopwatch.GetTimestamp();

        var view = plan.View;
        RL.BeginDrawing();
        // the sky is drawn on every pixel nothing else covers: then only depth needs clearing
        if (plan.DrawSky) Gl.Clear(Gl.DepthBufferBit);
        else RL.ClearBackground(ToRl(plan.ClearColor));
        CoverMask.Apply(plan.Cover, w, h, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.SetClipPlanes(view.Near, view.Far);
        RL.BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlDepth(view.Projection)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        programs.SetFrame(plan, lightVP);
        Rlgl.ActiveTextureSlot(LitPrograms.ShadowSlot);
        Rlgl.EnableTexture(shadows.Texture);
        Rlgl.ActiveTextureSlot(0);

        DrawOpaque(plan, stats);
        if (plan.DrawSky) sky.Draw(plan, stats);
        DrawTransparent(plan, frame, stats);

        Rlgl.ActiveTextureSlot(LitPrograms.ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        RL.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
        Rlgl.DrawRenderBatchActive();
        long t3 = Stopwatch.GetTimestamp();

        var painters = OverlayRegistry.Of(host).Painters;
        for (int i = 0; i < painters.Count; i++)
        {
            var painter = painters[i];
            try { painter.Paint(host, w, h); }
            catch (Exception e) { Log.Error($"overlay {painter.GetType().Name} failed: {e.Message}"); }
        }
        if (CapturePath != null)
        {
            CaptureError = ScreenCapture.Write(CapturePath);
            CapturePath = null;
        }
        long t4 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        long t5 = Stopwatch.GetTimestamp();
        stats.GatherMs = Ms(t0, t1) + Ms(t2, gathered);
        stats.ShadowMs = Ms(t1, t2);
        stats.SubmitMs = Ms(gathered, t3);
        stats.OverlayMs = Ms(t3, t4);
        stats.SwapMs = Ms(t4, t5);
        meshes.EndFrame();
    }

    readonly List<UiRect> covered = [];

    /// <summary>The overlays lay out ahead of the 3D pass, which then leaves undrawn what they will cover.</summary>
    void PrepareOverlays(int w, int h)
    {
        covered.Clear();
        var painters = OverlayRegistry.Of(host).Painters;
        for (int i = 0; i < painters.Count; i++)
        {
            var painter = painters[i];
            try { painter.Prepare(host, w, h, covered); }
            catch (Exception e) { Log.Error($"overlay {painter.GetType().Name} failed to prepare: {e.Message}"); }
        }
        planner.Covered = covered;
    }

    Scene? preparedScene, shownScene;
    int preparedRenderers;

    /// <summary>
    /// When a scene comes or the renderers outnumber any count seen before (a level's content switched on),
    /// every renderer's batches are made and its meshes uploaded, so that none waits for its first view.
    /// </summary>
    void PrepareAhead()
    {
        var scene = host.Scenes.Active;
        int count = world.Renderers.Count;
        if (ReferenceEquals(scene, preparedScene) && count <= preparedRenderers && world.PreloadCount == 0) return;
        // a new scene's first frame uploads only what it sees: the rest (a quarter of a second for a whole level
        // on a software GL) waits one frame, so the player is not kept from the first picture
        if (!ReferenceEquals(scene, preparedScene) && !ReferenceEquals(scene, shownScene))
        {
            shownScene = scene;
            return;
        }
        preparedScene = scene;
        preparedRenderers = Math.Max(count, preparedRenderers);
        submit.Reserve(count);
        planner.Prepare(upload);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++) skinned.Prepare(renderers[i]);
    }

    void Upload(EngineMesh mesh) => meshes.Get(mesh);

    public void SceneUnloaded(Scene scene)
    {
        meshes.SceneUnloaded();
        preparedRenderers = 0;
    }

    void DrawOpaque(FramePlan plan, RenderStats stats)
    {
        // by index: a foreach over the read-only list would box its enumerator every frame
        var opaque = plan.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            var b = opaque[i];
            var program = programs.Apply(b.Instanced, b.LitByLights, b.Material, b.Shadowed);
            if (b.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            int draws = submit.Draw(b, program.Material);
            if (b.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            if (draws == 0) continue;
            stats.DrawCalls += draws;
            stats.Triangles += b.Triangles;
        }
        DrawSkinned(plan, stats);
    }

    /// <summary>The opaque skinned draws, one call each with the draw's own palette.</summary>
    void DrawSkinned(FramePlan plan, RenderStats stats)
    {
        var list = plan.Skinned;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var m = e.Material!;
            var program = programs.Apply(false, e.LitByLights, m, e.Shadowed, skinned: true);
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            int triangles = skinned.Draw(e.Renderer!, e.Mesh!, e.Model, program.Shader, program.Loc.Bones, program.Material);
            if (triangles == 0)
            {
                // the GPU copy cannot carry the bones: the CPU-bent copy with the rigid program
                var posed = e.Renderer!.Drawn(e.Mesh!);
                var rigid = programs.Apply(false, e.LitByLights, m, e.Shadowed);
                if (submit.DrawOne(posed, e.Model, rigid.Material) > 0) triangles = posed.TriangleCount;
            }
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            if (triangles == 0) continue;
            stats.DrawCalls++;
            stats.Triangles += triangles;
        }
    }

    void DrawTransparent(FramePlan plan, int frame, RenderStats stats)
    {
        Rlgl.DisableDepthMask();
        var transparent = plan.Transparent;
        for (int i = 0; i < transparent.Count; i++)
        {
            var e = transparent[i];
            switch (e.Kind)
            {
                case DrawKind.Mesh:
                {
                    var program = programs.Apply(false, e.LitByLights, e.Material!, e.Shadowed);
                    if (e.Material!.DoubleSided) Rlgl.DisableBackfaceCulling();
                    int draws = submit.DrawOne(e.Mesh!, e.Model, program.Material);
                    if (e.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
                    stats.DrawCalls += draws;
                    if (draws > 0) stats.Triangles += e.Mesh!.TriangleCount;
                    break;
                }
                case DrawKind.Particles:
                case DrawKind.Line:
                    effects.Draw(e, plan.View, programs, frame, stats);
                    break;
            }
        }
        Rlgl.EnableDepthMask();
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public void Shutdown() => Dispose();

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        effects.Dispose();
        skinned.Dispose();
        skinnedCasters.Dispose();
        shadows.Dispose();
        sky.Dispose();
        programs.Dispose();
    }
}
