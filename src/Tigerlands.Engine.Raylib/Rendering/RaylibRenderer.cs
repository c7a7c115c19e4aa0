using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using EColor = Tigerlands.Engine.Color;
using EMaterial = Tigerlands.Engine.Material;
using EMesh = Tigerlands.Engine.Mesh;
using ETexture = Tigerlands.Engine.Texture;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Draws the frame of a host: a shadow map from the sun around the camera, the sky, opaque meshes
/// (repeated mesh+material pairs instanced), then transparent meshes, particles and lines back to
/// front, then the overlay painters. Needs an open window; runs in the host's render phase.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IEngineSystem, IDisposable
{
    const int InstanceThreshold = 3;
    const int ShadowSize = 2048;

    readonly GameHost host;
    readonly RenderWorld world;
    readonly GpuMeshCache meshes = new();
    readonly TextureCache textures;
    // lit programs by (instanced, with point/spot lights)
    readonly LitProgram[] programs = new LitProgram[4];
    Shader depth, depthInstanced, sky;
    RMaterial depthMat, depthInstMat, skyMat;
    RMesh skyMesh;
    readonly int[] skyLoc;
    uint shadowFbo, shadowTex;
    // the still casters' depth, kept while the light's square and those casters stay put
    uint staticFbo, staticTex;
    Matrix4x4 staticVP;
    bool staticValid;
    int staticGeneration, staticBaked;
    long lastBake = long.MinValue / 2;
    ShadowCache.Rect dirty;
    readonly List<Caster> casters = [];

    readonly record struct Caster(MeshRenderer Renderer, GpuMesh Gpu, EMaterial Material, Matrix4x4 Model, Bounds Bounds, bool Still, bool InKeptMap);
    Texture2D white, dot;
    readonly BillboardBatch batch = new();
    readonly Dictionary<object, DynamicMesh> dynamicMeshes = new(ReferenceEqualityComparer.Instance);

    // per-frame work lists, reused
    DrawItem[] items = new DrawItem[1024];
    Entry[] entries = new Entry[1024];
    int itemCount, entryCount;
    readonly Dictionary<BatchKey, Group> groups = [];
    readonly List<Group> activeGroups = [];
    readonly Light?[] nearLights = new Light?[4];

    /// <summary>A PNG path written from the next drawn frame (then cleared).</summary>
    public string? CapturePath { get; set; }
    /// <summary>Set when the last capture failed, with the reason.</summary>
    public string? CaptureError { get; private set; }

    public int Order => 1000;

    struct Entry
    {
        public int Kind; // 0 mesh, 1 particles, 2 line
        public MeshRenderer? Renderer;
        public EMaterial? Material;
        public GpuMesh? Gpu;
        public Component? Effect;
        public Matrix4x4 Model;
        /// <summary>Distance from the camera to the bounds.</summary>
        public float Near;
        /// <summary>A picked point or spot light reaches the bounds.</summary>
        public bool Lights;
    }

    readonly record struct BatchKey(GpuMesh Mesh, EMaterial Material)
    {
        public bool Equals(BatchKey o) => ReferenceEquals(Mesh, o.Mesh) && ReferenceEquals(Material, o.Material);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), RuntimeHelpers.GetHashCode(Material));
    }

    sealed class Group
    {
        public GpuMesh Mesh = null!;
        public EMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public bool ReceiveShadows = true;
        public int Queue;
        public float Near;
        public bool Lights;
        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly LitLocations Loc;
        public RMaterial Material;

        public LitProgram(bool instanced, bool lights, bool shadowCompare, bool skinned = false)
        {
            Shader = RL.LoadShaderFromMemory(Shaders.LitVertex(instanced, skinned), Shaders.LitFragment(shadowCompare, lights));
            if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile on this GPU");
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            Loc = new LitLocations(Shader);
            Material = MaterialFor(Shader);
        }
    }

    LitProgram Program(bool instanced, bool lights) => programs[(instanced ? 1 : 0) + (lights ? 2 : 0)];

    sealed class LitLocations
    {
        public int Tint, Emission, Unlit, Receive, Tiling, CamPos, SunDir, SunColor, SkyTop, SkyHorizon, FogColor, AmbSky, AmbGround,
            ShadowOn, ShadowStrength, ShadowTexel, FogParams, LightVP, ShadowMap, LightCount, LightPos, LightColor, LightDir, Bones;

        public LitLocations(Shader s)
        {
            Tint = RL.GetShaderLocation(s, "uTint"); Emission = RL.GetShaderLocation(s, "uEmission");
            Unlit = RL.GetShaderLocation(s, "uUnlit"); Receive = RL.GetShaderLocation(s, "uReceiveShadows");
            Tiling = RL.GetShaderLocation(s, "uTiling"); CamPos = RL.GetShaderLocation(s, "camPos");
            SunDir = RL.GetShaderLocation(s, "sunDir"); SunColor = RL.GetShaderLocation(s, "sunColor");
            SkyTop = RL.GetShaderLocation(s, "skyTop"); SkyHorizon = RL.GetShaderLocation(s, "skyHorizon");
            FogColor = RL.GetShaderLocation(s, "fogColor"); AmbSky = RL.GetShaderLocation(s, "ambSky");
            AmbGround = RL.GetShaderLocation(s, "ambGround"); ShadowOn = RL.GetShaderLocation(s, "shadowOn");
            ShadowStrength = RL.GetShaderLocation(s, "shadowStrength"); ShadowTexel = RL.GetShaderLocation(s, "shadowTexel");
            FogParams = RL.GetShaderLocation(s, "fogParams"); LightVP = RL.GetShaderLocation(s, "lightVP");
            ShadowMap = RL.GetShaderLocation(s, "shadowMap"); LightCount = RL.GetShaderLocation(s, "lightCount");
            LightPos = RL.GetShaderLocation(s, "lightPos"); LightColor = RL.GetShaderLocation(s, "lightColor");
            LightDir = RL.GetShaderLocation(s, "lightDir");
            Bones = RL.GetShaderLocation(s, "uBones");
        }
    }

    public RaylibRenderer(GameHost host)
    {
        this.host = host;
        world = RenderWorld.Of(host);
        textures = TextureCache.Of(host);
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFbo)) Log.Warning("shadow framebuffer incomplete; shadows off");
        staticFbo = Rlgl.LoadFramebuffer();
        staticTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(staticFbo, staticTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableTexture(shadowTex);
        Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // each parameter call of the wrapper unbinds the texture when done: bind it again for ours
        Rlgl.EnableTexture(shadowTex);
        bool shadowCompare = TryCompareInSampler();
        Rlgl.DisableTexture();

        for (int i = 0; i < programs.Length; i++) programs[i] = new LitProgram(instanced: (i & 1) != 0, lights: (i & 2) != 0, shadowCompare);
        InitSkinning(shadowCompare);
        depth = RL.LoadShaderFromMemory(Shaders.DepthVertex(false), Shaders.DepthFragment);
        depthInstanced = RL.LoadShaderFromMemory(Shaders.DepthVertex(true), Shaders.DepthFragment);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!RL.IsShaderValid(depth) || !RL.IsShaderValid(sky))
            throw new InvalidOperationException("the depth or sky shader did not compile on this GPU");
        depthMat = MaterialFor(depth);
        depthInstMat = MaterialFor(depthInstanced);
        skyMat = MaterialFor(sky);
        skyLoc = [RL.GetShaderLocation(sky, "sunDir"), RL.GetShaderLocation(sky, "sunColor"), RL.GetShaderLocation(sky, "skyTop"),
            RL.GetShaderLocation(sky, "skyHorizon"), RL.GetShaderLocation(sky, "fogColor")];
        skyMesh = RL.GenMeshSphere(1f, 16, 24);

        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        dot = MakeDot();

    }

    // The wrapper sets no comparison mode on textures: the GL call itself, on the bound shadow map.
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    static extern void GlTexParameteri(int target, int pname, int param);

    const int GlTexture2D = 0x0DE1, GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLequal = 0x0203;

    /// <summary>Lets the shadow map's sampler compare depths (four texels weighed per fetch); false where the GL library is not reachable.</summary>
    static bool TryCompareInSampler()
    {
        try
        {
            GlTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            GlTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"shadow map: depth comparison in the sampler is not available ({e.GetType().Name}); softer edges cost more");
            return false;
        }
    }

    static RMaterial MaterialFor(Shader s)
    {
        var m = RL.LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    static Texture2D MakeDot()
    {
        const int n = 32;
        var img = RL.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
                a = a * a * (3 - 2 * a);
                RL.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255)));
            }
        var t = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
        return t;
    }

    // ---------------------------------------------------------------- the frame

    public void Render()
    {
        var stats = world.Stats;
        stats.Clear();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        float aspect = h > 0 ? (float)w / h : 1f;
        var cam = world.MainCamera;
        var settings = world.Settings ?? RenderSettings.Default;
        var sun = world.Sun;

        Vector3 camPos = cam?.Transform.Position ?? new Vector3(0, 5, 12);
        Quaternion camRot = cam?.Transform.Rotation ?? MathUtil.LookRotation(Vector3.Normalize(-camPos), Vector3.UnitY);
        float fov = cam?.FieldOfView ?? 60f, near = MathF.Max(cam?.NearClip ?? 0.3f, 0.01f), far = MathF.Max(cam?.FarClip ?? 1000f, near + 0.1f);
        var view = Matrix4x4.CreateLookAt(camPos, camPos + Vector3.Transform(-Vector3.UnitZ, camRot), Vector3.Transform(Vector3.UnitY, camRot));
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fov, 1f, 179f) * MathUtil.Deg2Rad, aspect, near, far);
        var frustum = Frustum.FromMatrix(view * proj);
        var camRight = Vector3.Transform(Vector3.UnitX, camRot);
        var camUp = Vector3.Transform(Vector3.UnitY, camRot);

        bool fog = settings.Fog;
        float fogStart = settings.FogStart, fogEnd = settings.FogEnd;
        float drawDistance = fog ? MathF.Min(far, fogEnd * 1.02f) : far;

        Vector3 sunDir = sun != null ? Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, sun.Transform.Rotation)) : Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.3f));
        EColor sunColor = sun != null ? sun.Radiance : new EColor(1f, 0.93f, 0.8f);

        // ---- gather
        long t0 = Stopwatch.GetTimestamp();
        PickLights(camPos);
        // pixels one unit covers at one unit from the eye
        float pixelsPerUnit = h / (2f * MathF.Tan(Math.Clamp(fov, 1f, 179f) * 0.5f * MathUtil.Deg2Rad));
        Gather(camPos, in frustum, drawDistance, cam?.CullingMask ?? LayerMask.Everything, pixelsPerUnit, stats);
        long t1 = Stopwatch.GetTimestamp();

        // ---- shadow pass
        bool shadows = settings.Shadows && sun != null && sun.CastShadows && sun.Intensity > 0f;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        float shadowSide = settings.ShadowDistance;
        if (shadows)
        {
            var forward = Vector3.Transform(-Vector3.UnitZ, camRot);
            var flat = new Vector3(forward.X, 0, forward.Z);
            var center = settings.ShadowFocus is { } focus && focus.Exists()
                ? focus.Position
                : camPos + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * (shadowSide * 0.35f);
            lightVP = ShadowPass(center, sunDir, shadowSide, stats);
        }
        long t2 = Stopwatch.GetTimestamp();

        RL.BeginDrawing();
        var clear = cam is { Clear: CameraClear.SolidColor } ? ToRl(cam.ClearColor) : ToRl(settings.FogColor);
        RL.ClearBackground(clear);

        Rlgl.SetClipPlanes(near, far);
        RL.BeginMode3D(new Camera3D(camPos, camPos + Vector3.Transform(-Vector3.UnitZ, camRot), camUp, fov, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlDepth(proj)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        var skyTop = settings.SkyTop;
        var skyHorizon = settings.SkyHorizon;
        var fogColor = settings.FogColor;

        float ambI = settings.AmbientIntensity;
        var ambSky = settings.AmbientSky * ambI;
        var ambGround = settings.AmbientGround * ambI;
        foreach (var program in litPrograms)
        {
            var shader = program.Shader;
            var loc = program.Loc;
            SetVec3(shader, loc.CamPos, camPos);
            SetVec3(shader, loc.SunDir, sunDir);
            SetColor3(shader, loc.SunColor, sunColor);
            SetColor3(shader, loc.SkyTop, skyTop);
            SetColor3(shader, loc.SkyHorizon, skyHorizon);
            SetColor3(shader, loc.FogColor, fogColor);
            SetColor3(shader, loc.AmbSky, ambSky);
            SetColor3(shader, loc.AmbGround, ambGround);
            SetFloat(shader, loc.ShadowOn, shadows ? 1f : 0f);
            SetFloat(shader, loc.ShadowStrength, settings.ShadowStrength);
            SetFloat(shader, loc.ShadowTexel, 1f / ShadowSize);
            SetVec3(shader, loc.FogParams, new Vector3(fogStart, fogEnd, fog ? 1f : 0f));
            RL.SetShaderValueMatrix(shader, loc.LightVP, Matrix4x4.Transpose(lightVP));
            UploadLights(shader, loc);
        }
        // the shadow map sits on a slot of its own that mesh drawing does not touch
        const int shadowSlot = 10;
        Rlgl.ActiveTextureSlot(shadowSlot);
        Rlgl.EnableTexture(shadowTex);
        int slot = shadowSlot;
        foreach (var program in litPrograms) RL.SetShaderValue(program.Shader, program.Loc.ShadowMap, &slot, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(0);

        // ---- opaque: grouped, instanced where repeated
        DrawOpaque(stats);

        // the sky after the opaque meshes: depth-tested, it shades only the pixels nothing covers
        if (cam is not { Clear: CameraClear.SolidColor })
            DrawSky(camPos, MathF.Min(far * 0.8f, 900f), sunDir, sunColor, skyTop, skyHorizon, fogColor, stats);

        // ---- transparent: meshes, particles and lines back to front
        DrawTransparent(camPos, camRight, camUp, stats);

        Rlgl.ActiveTextureSlot(shadowSlot);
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

        if (CapturePath != null) Capture();
        long t4 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        long t5 = Stopwatch.GetTimestamp();
        stats.GatherMs = Ms(t0, t1);
        stats.ShadowMs = Ms(t1, t2);
        stats.SubmitMs = Ms(t2, t3);
        stats.OverlayMs = Ms(t3, t4);
        stats.SwapMs = Ms(t4, t5);
        meshes.EndFrame();
        SweepDynamic();
    }

    /// <summary>A renderer whose bounding sphere covers less than this many pixels across is not drawn: eyes, claws and whiskers far away.</summary>
    public const float MinPixelsAcross = 1.5f;

    void Gather(Vector3 camPos, in Frustum frustum, float drawDistance, LayerMask mask, float pixelsPerUnitAtOne, RenderStats stats)
    {
        itemCount = entryCount = 0;
        BeginSkinned();
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.Materials.Length == 0 || !mask.Contains(r.Object.Layer)) continue;
            var model = r.Transform.LocalToWorld;
            var b = r.LocalBounds(mesh).Transform(model);
            float radius = b.Extents.Length();
            float dist = Vector3.Distance(camPos, b.Center) - radius;
            float limit = r.CullDistance > 0 ? MathF.Min(r.CullDistance, drawDistance) : drawDistance;
            if (dist > limit || 2f * radius * pixelsPerUnitAtOne < MinPixelsAcross * (dist + radius) || !frustum.Intersects(b))
            {
                stats.CulledRenderers++;
                continue;
            }
            if (r.FarMesh != null && dist > r.FarDistance) mesh = r.FarMesh;
            if (TakeSkinned(r, mesh, model, dist, b, stats)) continue;
            var gpu = meshes.Get(r.Drawn(mesh));
            if (gpu == null) continue;
            stats.VisibleRenderers++;
            float d2 = Vector3.DistanceSquared(camPos, b.Center);
            bool lights = LightsReach(b.Center, radius);
            foreach (var mat in r.Materials)
            {
                if (mat == null) continue;
                AddEntry(new Entry { Kind = 0, Renderer = r, Material = mat, Gpu = gpu, Model = model, Near = dist, Lights = lights },
                    mat.RenderQueue, mat.IsTransparent, d2, RuntimeHelpers.GetHashCode(gpu) ^ RuntimeHelpers.GetHashCode(mat));
            }
        }
        foreach (var ps in world.particles)
        {
            if (ps.ParticleCount == 0 || !mask.Contains(ps.Object.Layer)) continue;
            var c = ps.SimulationSpace == SimulationSpace.Local ? ps.Transform.Position : Average(ps);
            AddEntry(new Entry { Kind = 1, Effect = ps, Material = ps.Material }, ps.Material?.RenderQueue is int q && q >= 2500 ? q : EMaterial.TransparentQueue, true, Vector3.DistanceSquared(camPos, c), 0);
        }
        foreach (var line in world.lines)
        {
            if (!line.IsDrawable || !mask.Contains(line.Object.Layer)) continue;
            var mid = (line.WorldPosition(0) + line.WorldPosition(line.PositionCount - 1)) * 0.5f;
            AddEntry(new Entry { Kind = 2, Effect = line, Material = line.Material }, line.Material?.RenderQueue is int q && q >= 2500 ? q : EMaterial.TransparentQueue, true, Vector3.DistanceSquared(camPos, mid), 0);
        }
        RenderOrder.Sort(items.AsSpan(0, itemCount));
    }

    static Vector3 Average(ParticleSystem ps)
    {
        var list = ps.Particles;
        var sum = Vector3.Zero;
        int step = Math.Max(1, list.Length / 16), n = 0;
        for (int i = 0; i < list.Length; i += step) { sum += list[i].Position; n++; }
        return n > 0 ? sum / n : ps.Transform.Position;
    }

    void AddEntry(in Entry e, int queue, bool transparent, float d2, int batchKey)
    {
        if (entryCount == entries.Length)
        {
            Array.Resize(ref entries, entryCount * 2);
            Array.Resize(ref items, entryCount * 2);
        }
        entries[entryCount] = e;
        items[itemCount++] = new DrawItem { Queue = queue, Transparent = transparent, DistanceSq = d2, BatchKey = batchKey, Index = entryCount };
        entryCount++;
    }

    Matrix4x4 ShadowPass(Vector3 center, Vector3 sunDir, float side, RenderStats stats)
    {
        float depthRange = side * 3f;
        // the square moves in steps of a sixteenth of its side, so the still casters' map can be kept
        // between steps; the shadowed area still holds the player well inside its fading border
        float step = side / 16f;
        center = new Vector3(MathF.Round(center.X / step), MathF.Round(center.Y / step), MathF.Round(center.Z / step)) * step;
        var up = MathF.Abs(sunDir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(center - sunDir * depthRange * 0.5f, center, up);
        // snap to whole shadow texels so edges do not crawl as the camera moves
        var c = Vector3.Transform(center, lightView);
        float texel = side / ShadowSize;
        var snap = new Vector3(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0);
        lightView *= Matrix4x4.CreateTranslation(snap);
        var lightProj = Matrix4x4.CreateOrthographic(side, side, 0.1f, depthRange);
        var lightVP = lightView * GlDepth(lightProj);
        var shadowFrustum = Frustum.FromMatrix(lightView * lightProj);

        // casters: opaque, shadow-casting, inside the light's box; those baked into the kept map and not
        // moved since are skipped, a baked one that moved or went away forces a new bake
        long frame = host.Time.FrameCount;
        bool keep = staticValid && lightVP == staticVP;
        int bakedSeen = 0, settledTriangles = 0;
        casters.Clear();
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.Material;
            if (!r.CastShadows || r.Mesh == null || mat == null || !mat.CastsShadows || mat.IsTransparent) continue;
            var model = r.Transform.LocalToWorld;
            var bounds = r.LocalBounds(r.Mesh).Transform(model);
            if (!shadowFrustum.Intersects(bounds)) continue;
            if (TakeSkinnedCaster(r, model, bounds)) continue;
            var drawn = r.Drawn(r.Mesh);
            var gpu = meshes.Get(drawn);
            if (gpu == null) continue;
            int version = r.Transform.Version;
            bool still = ShadowCache.Observe(ref r.shadowState, version, drawn, mat, frame);
            bool baked = staticValid && r.shadowState.BakedIn == staticGeneration;
            if (baked)
            {
                if (still) bakedSeen++;
                else keep = false;
            }
            else if (still && ShadowCache.StillLongEnough(r.shadowState, frame)) settledTriangles += gpu.Triangles;
            casters.Add(new Caster(r, gpu, mat, model, bounds, still, baked && still));
        }
        // a baked caster gone, or enough newly still ones drawn every frame: bake again
        if (keep && (bakedSeen != staticBaked || settledTriangles > ShadowCache.RebakeTriangles)) keep = false;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlDepth(lightProj)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // back faces into the map: closed low-poly shapes then never shadow their own lit side

        if (!keep && frame - lastBake < ShadowCache.MinBakeInterval)
        {
            // the square moves faster than a bake pays off: draw every caster straight into the map
            staticValid = false;
            Rlgl.EnableFramebuffer(shadowFbo);
            Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
            dirty = ShadowCache.Rect.Empty;
        }
        else if (!keep)
        {
            lastBake = frame;
            // bake the still casters into the kept map (the caster list then holds only the moving ones)
            staticGeneration++;
            staticBaked = 0;
            BeginCasterGroups();
            int moving = 0;
            for (int i = 0; i < casters.Count; i++)
            {
                var k = casters[i];
                if (k.Still && ShadowCache.StillLongEnough(k.Renderer.shadowState, frame))
                {
                    k.Renderer.shadowState.BakedIn = staticGeneration;
                    staticBaked++;
                    GroupOf(k.Gpu, k.Material).Add(Matrix4x4.Transpose(k.Model));
                }
                else casters[moving++] = k;
            }
            casters.RemoveRange(moving, casters.Count - moving);
            Rlgl.EnableFramebuffer(staticFbo);
            Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
            DrawCasterGroups(stats);
            Rlgl.DrawRenderBatchActive();
            staticVP = lightVP;
            staticValid = true;
            CopyStatic(0, 0, ShadowSize, ShadowSize);
            stats.ShadowBakes++;
        }
        else
        {
            // put back the kept depth where last frame's moving casters were drawn
            if (dirty.W > 0) CopyStatic(dirty.X, dirty.Y, dirty.W, dirty.H);
            casters.RemoveAll(k => k.InKeptMap);
        }
        bool direct = !staticValid;

        // the moving casters on top of the kept map, and where they were drawn for the next frame
        BeginCasterGroups();
        var rect = ShadowCache.Rect.Empty;
        foreach (var k in casters)
        {
            GroupOf(k.Gpu, k.Material).Add(Matrix4x4.Transpose(k.Model));
            if (!direct) rect = rect.Union(ShadowCache.TexelRect(k.Bounds, lightVP, ShadowSize));
        }
        if (!direct) rect = rect.Union(SkinnedCasterRect(lightVP));
        dirty = rect;
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        DrawCasterGroups(stats);
        DrawSkinnedCasters(stats);
        Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
        // one matrix stack serves both modes: only the projection was pushed
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        return lightVP;
    }

    // the binding of the blit in this version of the wrapper takes no arguments; the native one takes nine
    [System.Runtime.InteropServices.DllImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int mask);

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlDepthBufferBit = 0x100;

    /// <summary>Copies a texel rectangle of the kept still-caster depth into the shadow map.</summary>
    void CopyStatic(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, staticFbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, shadowFbo);
        // the native call hands its numbers straight to the GL blit, which takes corners, not sizes
        BlitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, GlDepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    void BeginCasterGroups()
    {
        foreach (var g in activeGroups) g.Count = 0;
        activeGroups.Clear();
    }

    void DrawCasterGroups(RenderStats stats)
    {
        foreach (var g in activeGroups)
        {
            if (g.Count >= InstanceThreshold)
            {
                foreach (var part in g.Mesh.Parts) DrawInstanced(part, depthInstMat, g);
                stats.ShadowDrawCalls += g.Mesh.Parts.Length;
            }
            else
            {
                for (int k = 0; k < g.Count; k++)
                    foreach (var part in g.Mesh.Parts) RL.DrawMesh(part, depthMat, g.Transforms[k]);
                stats.ShadowDrawCalls += g.Mesh.Parts.Length * g.Count;
            }
            stats.ShadowTriangles += g.Mesh.Triangles * g.Count;
        }
    }

    static void DrawInstanced(in RMesh part, in RMaterial mat, Group g)
    {
        fixed (Matrix4x4* t = g.Transforms) RL.DrawMeshInstanced(part, mat, t, g.Count);
        // the instance buffer is gone after the call: detach it from the mesh's vertex array
        Rlgl.EnableVertexArray(part.VaoId);
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute(Shaders.InstanceLocation + i);
        Rlgl.DisableVertexArray();
    }

    Group GroupOf(GpuMesh gpu, EMaterial mat)
    {
        var key = new BatchKey(gpu, mat);
        if (!groups.TryGetValue(key, out var g))
        {
            g = new Group { Mesh = gpu, Material = mat };
            groups[key] = g;
        }
        if (g.Count == 0) activeGroups.Add(g);
        return g;
    }

    void DrawSky(Vector3 camPos, float radius, Vector3 sunDir, EColor sunColor, EColor top, EColor horizon, EColor fogColor, RenderStats stats)
    {
        SetVec3(sky, skyLoc[0], sunDir);
        SetColor3(sky, skyLoc[1], sunColor);
        SetColor3(sky, skyLoc[2], top);
        SetColor3(sky, skyLoc[3], horizon);
        SetColor3(sky, skyLoc[4], fogColor);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(skyMesh, skyMat, Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camPos)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        stats.DrawCalls++;
        stats.Triangles += skyMesh.TriangleCount;
    }

    void DrawOpaque(RenderStats stats)
    {
        foreach (var g in activeGroups) g.Count = 0;
        activeGroups.Clear();
        for (int i = 0; i < itemCount; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Transparent) break;
            ref readonly var e = ref entries[it.Index];
            var g = GroupOf(e.Gpu!, e.Material!);
            if (g.Count == 0) { g.ReceiveShadows = e.Renderer!.ReceiveShadows; g.Queue = it.Queue; g.Near = e.Near; g.Lights = e.Lights; }
            else { g.ReceiveShadows &= e.Renderer!.ReceiveShadows; g.Near = MathF.Min(g.Near, e.Near); g.Lights |= e.Lights; }
            g.Add(Matrix4x4.Transpose(e.Model));
        }
        // nearest first, so the depth test rejects hidden pixels before they are shaded
        activeGroups.Sort(NearFirst);
        foreach (var g in activeGroups)
        {
            bool instanced = g.Count >= InstanceThreshold;
            var program = Program(instanced, g.Lights && !g.Material.Unlit);
            var shader = program.Shader;
            var loc = program.Loc;
            var rmat = program.Material;
            ApplyMaterial(shader, loc, ref rmat, g.Material, g.ReceiveShadows);
            if (g.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (instanced)
            {
                foreach (var part in g.Mesh.Parts) DrawInstanced(part, rmat, g);
                stats.DrawCalls += g.Mesh.Parts.Length;
            }
            else
            {
                for (int k = 0; k < g.Count; k++)
                    foreach (var part in g.Mesh.Parts) RL.DrawMesh(part, rmat, g.Transforms[k]);
                stats.DrawCalls += g.Mesh.Parts.Length * g.Count;
            }
            stats.Triangles += g.Mesh.Triangles * g.Count;
            if (g.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        DrawSkinnedOpaque(stats);
    }

    static readonly Comparison<Group> NearFirst = (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        return c != 0 ? c : a.Near.CompareTo(b.Near);
    };

    void DrawTransparent(Vector3 camPos, Vector3 camRight, Vector3 camUp, RenderStats stats)
    {
        Rlgl.DisableDepthMask();
        for (int i = 0; i < itemCount; i++)
        {
            ref readonly var it = ref items[i];
            if (!it.Transparent) continue;
            ref readonly var e = ref entries[it.Index];
            if (e.Kind == 0)
            {
                var program = Program(false, e.Lights && !e.Material!.Unlit);
                var rmat = program.Material;
                ApplyMaterial(program.Shader, program.Loc, ref rmat, e.Material!, e.Renderer!.ReceiveShadows);
                if (e.Material!.DoubleSided) Rlgl.DisableBackfaceCulling();
                foreach (var part in e.Gpu!.Parts) RL.DrawMesh(part, rmat, Matrix4x4.Transpose(e.Model));
                if (e.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
                stats.DrawCalls += e.Gpu.Parts.Length;
                stats.Triangles += e.Gpu.Triangles;
                continue;
            }
            batch.Clear();
            bool additive;
            if (e.Effect is ParticleSystem ps) { additive = ps.Additive; batch.AddParticles(ps, camRight, camUp, additive ? null : camPos); }
            else { var line = (LineRenderer)e.Effect!; batch.AddLine(line, camPos); additive = line.Additive; }
            if (batch.VertexCount == 0) continue;
            var dyn = DynamicFor(e.Effect!, batch.VertexCount);
            dyn.Upload(batch);
            var unlit = Program(false, false);
            var mat = unlit.Material;
            var m = e.Material;
            var tex = m?.MainTexture != null ? textures.Get(m.MainTexture) : e.Kind == 1 ? dot : white;
            mat.Maps[0].Texture = tex;
            mat.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
            SetColor4(unlit.Shader, unlit.Loc.Tint, m?.Color ?? EColor.White);
            SetColor3(unlit.Shader, unlit.Loc.Emission, m?.Emission ?? EColor.Black);
            SetFloat(unlit.Shader, unlit.Loc.Unlit, 1f);
            SetFloat(unlit.Shader, unlit.Loc.Tiling, 1f);
            if (additive) Rlgl.SetBlendMode(BlendMode.Additive);
            Rlgl.DisableBackfaceCulling();
            RL.DrawMesh(dyn.Mesh, mat, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
            stats.DrawCalls++;
            stats.Triangles += batch.IndexCount / 3;
        }
        Rlgl.EnableDepthMask();
    }

    void ApplyMaterial(Shader shader, LitLocations loc, ref RMaterial rmat, EMaterial m, bool receiveShadows)
    {
        rmat.Maps[0].Texture = m.MainTexture != null ? textures.Get(m.MainTexture) : white;
        rmat.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        SetColor4(shader, loc.Tint, m.Color);
        SetColor3(shader, loc.Emission, m.Emission);
        SetFloat(shader, loc.Unlit, m.Unlit ? 1f : 0f);
        SetFloat(shader, loc.Receive, receiveShadows ? 1f : 0f);
        SetFloat(shader, loc.Tiling, m.Tiling);
    }

    // ---------------------------------------------------------------- lights

    void PickLights(Vector3 camPos)
    {
        Array.Clear(nearLights);
        Span<float> best = stackalloc float[4];
        best.Fill(float.MaxValue);
        foreach (var l in world.lights)
        {
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            float d = Vector3.Distance(camPos, l.Transform.Position) - l.Range;
            for (int k = 0; k < 4; k++)
            {
                if (d >= best[k]) continue;
                for (int j = 3; j > k; j--) { best[j] = best[j - 1]; nearLights[j] = nearLights[j - 1]; }
                best[k] = d;
                nearLights[k] = l;
                break;
            }
        }
    }

    /// <summary>Whether a picked light's range meets the sphere around a renderer's bounds.</summary>
    bool LightsReach(Vector3 center, float radius)
    {
        foreach (var l in nearLights)
        {
            if (l == null) continue;
            float reach = l.Range + radius;
            if (Vector3.DistanceSquared(center, l.Transform.Position) <= reach * reach) return true;
        }
        return false;
    }

    void UploadLights(Shader shader, LitLocations loc)
    {
        if (loc.LightCount < 0) return; // the variant without lights
        Span<Vector4> pos = stackalloc Vector4[4], col = stackalloc Vector4[4], dir = stackalloc Vector4[4];
        int n = 0;
        foreach (var l in nearLights)
        {
            if (l == null) continue;
            var rad = l.Radiance;
            pos[n] = new Vector4(l.Transform.Position, MathF.Max(l.Range, 1e-3f));
            col[n] = new Vector4(rad.R, rad.G, rad.B, l.Type == LightType.Spot ? 2f : 1f);
            dir[n] = new Vector4(Vector3.Transform(-Vector3.UnitZ, l.Transform.Rotation), MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad));
            n++;
        }
        RL.SetShaderValue(shader, loc.LightCount, &n, ShaderUniformDataType.Int);
        fixed (Vector4* p = pos) RL.SetShaderValueV(shader, loc.LightPos, p, ShaderUniformDataType.Vec4, 4);
        fixed (Vector4* p = col) RL.SetShaderValueV(shader, loc.LightColor, p, ShaderUniformDataType.Vec4, 4);
        fixed (Vector4* p = dir) RL.SetShaderValueV(shader, loc.LightDir, p, ShaderUniformDataType.Vec4, 4);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A clip-depth 0..1 projection turned into OpenGL's -1..1.</summary>
    static Matrix4x4 GlDepth(in Matrix4x4 p)
    {
        var remap = Matrix4x4.Identity;
        remap.M33 = 2f;
        remap.M43 = -1f;
        return p * remap;
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    static void SetFloat(Shader s, int loc, float v) { if (loc >= 0) RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float); }
    static void SetVec3(Shader s, int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
    static void SetColor3(Shader s, int loc, EColor c) { var v = new Vector3(c.R, c.G, c.B); SetVec3(s, loc, v); }
    static void SetColor4(Shader s, int loc, EColor c) { var v = new Vector4(c.R, c.G, c.B, c.A); if (loc >= 0) RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4); }
    static Raylib_cs.Color ToRl(EColor c) { var b = c.ToColor32(); return new Raylib_cs.Color(b.R, b.G, b.B, b.A); }

    void Capture()
    {
        var path = CapturePath!;
        CapturePath = null;
        CaptureError = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            if (!ok) CaptureError = $"could not write the screenshot to {path}";
        }
        catch (Exception e)
        {
            CaptureError = $"could not write the screenshot to {path}: {e.Message}";
        }
        if (CaptureError != null) Log.Error(CaptureError);
        else Log.Info($"Screenshot written to {path}");
    }

    DynamicMesh DynamicFor(object owner, int vertices)
    {
        if (!dynamicMeshes.TryGetValue(owner, out var d) || d.Capacity < vertices)
        {
            d?.Dispose();
            d = new DynamicMesh(Math.Max(vertices, d?.Capacity * 2 ?? 64));
            dynamicMeshes[owner] = d;
        }
        d.LastFrame = (int)host.Time.FrameCount;
        return d;
    }

    readonly List<object> deadDynamic = [];

    void SweepDynamic()
    {
        if (host.Time.FrameCount % 300 != 0) return;
        deadDynamic.Clear();
        foreach (var (k, d) in dynamicMeshes)
            if (host.Time.FrameCount - d.LastFrame > 300) deadDynamic.Add(k);
        foreach (var k in deadDynamic)
        {
            dynamicMeshes[k].Dispose();
            dynamicMeshes.Remove(k);
        }
    }

    public void Shutdown() => Dispose();

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        foreach (var d in dynamicMeshes.Values) d.Dispose();
        dynamicMeshes.Clear();
        RL.UnloadTexture(dot);
        Rlgl.UnloadFramebuffer(shadowFbo);
        Rlgl.UnloadTexture(shadowTex);
        Rlgl.UnloadFramebuffer(staticFbo);
        Rlgl.UnloadTexture(staticTex);
        RL.UnloadMesh(skyMesh);
        foreach (var program in programs) RL.UnloadShader(program.Shader);
        DisposeSkinning();
        RL.UnloadShader(depth); RL.UnloadShader(depthInstanced); RL.UnloadShader(sky);
    }
}

/// <summary>A GPU mesh of fixed capacity rewritten every frame (particles, line ribbons).</summary>
sealed unsafe class DynamicMesh : IDisposable
{
    public RMesh Mesh;
    public readonly int Capacity;
    public int LastFrame;

    public DynamicMesh(int capacity)
    {
        Capacity = (capacity + 3) / 4 * 4;
        Mesh = new RMesh(Capacity, Capacity / 2);
        Mesh.AllocVertices();
        Mesh.AllocTexCoords();
        Mesh.AllocNormals();
        Mesh.AllocColors();
        Mesh.AllocIndices();
        for (int i = 0; i < Capacity; i++) ((Vector3*)Mesh.Normals)[i] = Vector3.UnitY;
        RL.UploadMesh(ref Mesh, true);
    }

    public void Upload(BillboardBatch b)
    {
        int v = b.VertexCount;
        fixed (Vector3* p = b.Positions) RL.UpdateMeshBuffer(Mesh, 0, p, v * 12, 0);
        fixed (Vector2* p = b.UVs) RL.UpdateMeshBuffer(Mesh, 1, p, v * 8, 0);
        fixed (Color32* p = b.Colors) RL.UpdateMeshBuffer(Mesh, 3, p, v * 4, 0);
        fixed (ushort* p = b.Indices) RL.UpdateMeshBuffer(Mesh, 6, p, b.IndexCount * 2, 0);
        Mesh.TriangleCount = b.IndexCount / 3;
    }

    public void Dispose() => RL.UnloadMesh(Mesh);
}
