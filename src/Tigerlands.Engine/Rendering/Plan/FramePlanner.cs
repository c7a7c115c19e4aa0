using System.Numerics;
using System.Runtime.CompilerServices;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Effects;
using Tigerlands.Engine.Interface;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>
/// Turns what a host's <see cref="RenderWorld"/> holds into the frame's <see cref="FramePlan"/>, headless: the
/// renderers the drawing camera sees (frustum, distance and pixel-size cuts), the level of detail by distance,
/// the lights, the order of the opaque and transparent queues, the instancing batches and the shadow pass.
/// Its lists are kept between frames, so a steady scene plans without allocating.
/// </summary>
public sealed class FramePlanner(RenderWorld world, EffectsSystem effects)
{
    /// <summary>A renderer whose bounding sphere covers fewer pixels across than this is not drawn: eyes, claws and whiskers far away.</summary>
    public const float MinPixelsAcross = 1.5f;

    /// <summary>The draw distance reaches a little past the fog's end, where everything has turned to fog.</summary>
    const float PastFogEnd = 1.02f;

    readonly FramePlan plan = new();
    readonly ShadowPlanner shadows = new();
    DrawItem[] items = new DrawItem[1024];
    PlannedDraw[] entries = new PlannedDraw[1024];
    int count;

    public FramePlan Plan => plan;

    /// <summary>
    /// Most bones a skinned mesh may have for the backend to bend it in its shaders (a <see cref="DrawKind.Skinned"/>
    /// draw); 0, the default, or a mesh with more bones, is bent on the CPU and drawn as an ordinary mesh.
    /// </summary>
    public int GpuSkinBones
    {
        get => shadows.GpuSkinBones;
        set => shadows.GpuSkinBones = Math.Max(0, value);
    }

    /// <summary>Whether the shaders bend this mesh of the renderer, rather than the CPU.</summary>
    internal static bool SkinsOnGpu(MeshRenderer r, Mesh mesh, int bones) =>
        r.Skin != null && mesh.IsSkinned && mesh.BindPoses!.Length <= bones;

    /// <summary>A mesh the backend can draw: some vertices and at least one triangle.</summary>
    public static bool IsDrawable(Mesh mesh) => mesh.Positions.Length > 0 && mesh.Indices.Length >= 3;

    /// <summary>
    /// Makes ahead the opaque batches every renderer's meshes may need, near and far, those of the shadow pass
    /// and those of the world's <see cref="RenderWorld.Preload"/>s, and calls <paramref name="mesh"/> with each
    /// mesh a rigid renderer may draw (for the backend to upload): a level's scenery first seen in play then
    /// neither plans nor uploads anything new.
    /// </summary>
    public void Prepare(Action<Mesh>? mesh = null)
    {
        var renderers = world.renderers;
        int draws = effects.particles.Count + world.lines.Count;
        plan.Opaque.BeginPrepare();
        plan.Shadow.Baked.BeginPrepare();
        plan.Shadow.Moving.BeginPrepare();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            draws += r.Materials.Length;
            if (r.Materials.Length == 0) continue;
            // skinned renderers draw a pose of their own, made as they are drawn
            bool rigid = r.Skin == null;
            for (int lod = 0; lod < 2; lod++)
            {
                var m = lod == 0 ? r.Mesh : r.FarMesh;
                if (m == null || !IsDrawable(m)) continue;
                if (rigid) mesh?.Invoke(m);
                foreach (var mat in r.Materials)
                    if (mat != null && !mat.IsTransparent && (rigid || !m.IsSkinned)) plan.Opaque.Prepare(m, mat);
                if (lod == 0 && rigid && r.CastShadows && r.Material is { IsTransparent: false, CastsShadows: true } first)
                {
                    plan.Shadow.Baked.Prepare(m, first);
                    plan.Shadow.Moving.Prepare(m, first);
                }
            }
        }
        var preloads = world.Preloads;
        for (int i = 0; i < preloads.Count; i++)
        {
            var (m, mat) = preloads[i];
            if (!IsDrawable(m)) continue;
            mesh?.Invoke(m);
            if (mat is { IsTransparent: false }) plan.Opaque.Prepare(m, mat);
        }
        preloads.Clear();
        // Room for a frame that sees everything, and some more for what comes (effects, a crowd)
        int room = draws + draws / 4;
        if (entries.Length < draws)
        {
            Array.Resize(ref entries, room);
            Array.Resize(ref items, room);
        }
        if (plan.drawn.Capacity < draws) plan.drawn.Capacity = room;
        int casters = renderers.Count + renderers.Count / 4;
        if (plan.Shadow.casters.Capacity < renderers.Count) plan.Shadow.casters.Capacity = casters;
        shadows.Reserve(casters);
    }

    static readonly List<UiRect> NoCover = [];

    /// <summary>
    /// Screen rectangles (pixels from the top left) that opaque overlays will paint over this frame, read by the
    /// next <see cref="BuildDraws"/>; none by default.
    /// </summary>
    public IReadOnlyList<UiRect> Covered { get; set; } = NoCover;

    /// <summary>Plans the frame of the world's drawing camera on a screen of this size.</summary>
    public FramePlan Build(int width, int height, long frame)
    {
        BuildShadows(width, height, frame);
        return BuildDraws(frame);
    }

    /// <summary>
    /// The first half of <see cref="Build"/>: the view, the lights and the shadow pass, so a backend can start the
    /// shadow map drawing while the draws are gathered (<see cref="BuildDraws"/>, which must follow for the frame).
    /// </summary>
    public FramePlan BuildShadows(int width, int height, long frame)
    {
        var camera = world.MainCamera;
        var settings = world.Settings ?? RenderSettings.Default;
        var sun = world.Sun;
        var view = FrameView.Of(camera, width, height);
        plan.View = view;
        plan.Settings = settings;
        plan.SunDirection = sun != null
            ? Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, sun.Transform.Rotation))
            : Vector3.Normalize(settings.SunDirectionWithoutSun);
        plan.SunColor = sun?.Radiance ?? settings.SunColorWithoutSun;
        plan.DrawDistance = settings.Fog ? MathF.Min(view.Far, settings.FogEnd * PastFogEnd) : view.Far;
        bool solid = camera is { Clear: CameraClear.SolidColor };
        plan.DrawSky = !solid;
        plan.ClearColor = solid ? camera!.ClearColor : settings.FogColor;
        plan.Lights.Pick(world.lights, view.Position);
        // the shadow pass first: the gather asks which draws reach into its square
        shadows.Plan(plan.Shadow, world, settings, sun, plan.SunDirection, view, frame);
        return plan;
    }

    /// <summary>The second half of <see cref="Build"/>: culling, level of detail, the queues and the batches.</summary>
    public FramePlan BuildDraws(long frame)
    {
        plan.Cover.Set(Covered, plan.View.Width, plan.View.Height);
        Gather(plan.View, frame);
        return plan;
    }

    void Gather(in FrameView view, long frame)
    {
        count = 0;
        plan.drawn.Clear();
        plan.transparent.Clear();
        plan.skinned.Clear();
        plan.Opaque.Clear(frame);
        int visible = 0, culled = 0;
        var eye = view.Position;
        var frustum = view.Frustum;
        var mask = view.CullingMask;
        var shadow = plan.Shadow;
        float pixelsPerUnit = view.PixelsPerUnit;
        float drawDistance = plan.DrawDistance;
        var cover = plan.Cover;
        var viewProjection = view.View * view.Projection;

        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.Materials.Length == 0 || !mask.Contains(r.Object.Layer)) continue;
            var model = r.Transform.LocalToWorld;
            // a skinned mesh is culled by the box round its current pose, which may reach well past its rest pose
            var b = r.WorldBoundsOf(mesh);
            float radius = b.Extents.Length();
            float centre = Vector3.Distance(eye, b.Center);
            float near = centre - radius;
            float limit = r.CullDistance > 0 ? MathF.Min(r.CullDistance, drawDistance) : drawDistance;
            // the sphere's width in pixels at its centre's distance
            bool tooSmall = 2f * radius * pixelsPerUnit < MinPixelsAcross * centre;
            if (near > limit || tooSmall || !frustum.Intersects(b) || cover.Hides(view, viewProjection, b))
            {
                culled++;
                continue;
            }
            int lod = 0;
            if (r.FarMesh != null && near > r.FarDistance)
            {
                mesh = r.FarMesh;
                lod = 1;
            }
            if (!IsDrawable(mesh)) continue;
            visible++;
            bool gpuSkin = SkinsOnGpu(r, mesh, GpuSkinBones);
            Mesh? cpuBent = null;
            float d2 = centre * centre;
            bool lights = plan.Lights.Reaches(b.Center, radius);
            // beyond the square, or where no caster lies between it and the sun, the shadow lookup would only
            // ever answer "lit": such draws go without it
            bool inSquare = shadow.CanShadow(b);
            foreach (var mat in r.Materials)
            {
                if (mat == null) continue;
                // transparent skinned surfaces go back to front with the rest, bent on the CPU
                bool skinned = gpuSkin && !mat.IsTransparent;
                var drawn = skinned ? mesh : cpuBent ??= r.Drawn(mesh);
                Add(new PlannedDraw
                {
                    Kind = skinned ? DrawKind.Skinned : DrawKind.Mesh, Renderer = r, Mesh = drawn, Material = mat, Model = model, Near = near, Lod = lod,
                    LitByLights = lights && !mat.Unlit, Shadowed = r.ReceiveShadows && inSquare && !mat.Unlit,
                }, mat.RenderQueue, mat.IsTransparent, d2, skinned ? 0 : RuntimeHelpers.GetHashCode(drawn) ^ RuntimeHelpers.GetHashCode(mat));
            }
        }
        foreach (var ps in effects.particles)
        {
            if (ps.ParticleCount == 0 || !mask.Contains(ps.Object.Layer)) continue;
            var c = ps.SimulationSpace == SimulationSpace.Local ? ps.Transform.Position : Average(ps);
            Add(new PlannedDraw { Kind = DrawKind.Particles, Effect = ps, Material = ps.Material }, EffectQueue(ps.Material), true, Vector3.DistanceSquared(eye, c), 0);
        }
        foreach (var line in world.lines)
        {
            if (!line.IsDrawable || !mask.Contains(line.Object.Layer)) continue;
            var mid = (line.WorldPosition(0) + line.WorldPosition(line.PositionCount - 1)) * 0.5f;
            Add(new PlannedDraw { Kind = DrawKind.Line, Effect = line, Material = line.Material }, EffectQueue(line.Material), true, Vector3.DistanceSquared(eye, mid), 0);
        }
        plan.VisibleRenderers = visible;
        plan.CulledRenderers = culled;

        RenderOrder.Sort(items.AsSpan(0, count));
        for (int i = 0; i < count; i++)
        {
            ref readonly var it = ref items[i];
            ref readonly var e = ref entries[it.Index];
            if (e.Kind is DrawKind.Mesh or DrawKind.Skinned) plan.drawn.Add(e);
            if (it.Transparent)
            {
                plan.transparent.Add(e);
                continue;
            }
            // all skinned draws share one sort key, so they come in queue order, nearest first
            if (e.Kind == DrawKind.Skinned)
            {
                plan.skinned.Add(e);
                continue;
            }
            var batch = plan.Opaque.Of(e.Mesh!, e.Material!);
            bool receives = e.Renderer!.ReceiveShadows;
            if (batch.Count == 0)
            {
                batch.ReceiveShadows = receives;
                batch.InShadowSquare = e.Shadowed;
                batch.Queue = it.Queue;
                batch.Near = e.Near;
                batch.LitByLights = e.LitByLights;
            }
            else
            {
                batch.ReceiveShadows &= receives;
                batch.InShadowSquare |= e.Shadowed;
                batch.Near = MathF.Min(batch.Near, e.Near);
                batch.LitByLights |= e.LitByLights;
            }
            batch.Add(e.Model);
        }
        plan.Opaque.Sort(NearestFirst);
    }

    static readonly Comparison<DrawBatch> NearestFirst = (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        return c != 0 ? c : a.Near.CompareTo(b.Near);
    };

    /// <summary>Effects draw with the transparent queues: their material's when it is one, else the first.</summary>
    static int EffectQueue(Material? m) => m?.RenderQueue is int q && q >= 2500 ? q : Material.TransparentQueue;

    static Vector3 Average(ParticleSystem ps)
    {
        var list = ps.Particles;
        var sum = Vector3.Zero;
        int step = Math.Max(1, list.Length / 16), n = 0;
        for (int i = 0; i < list.Length; i += step) { sum += list[i].Position; n++; }
        return n > 0 ? sum / n : ps.Transform.Position;
    }

    void Add(in PlannedDraw e, int queue, bool transparent, float d2, int batchKey)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref items, count * 2);
        }
        entries[count] = e;
        items[count] = new DrawItem { Queue = queue, Transparent = transparent, DistanceSq = d2, BatchKey = batchKey, Index = count };
        count++;
    }
}
