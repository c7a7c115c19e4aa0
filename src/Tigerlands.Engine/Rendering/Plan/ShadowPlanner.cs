using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>
/// Plans the shadow pass and remembers the kept map between frames: the still casters' depth is drawn once
/// and copied into the map each frame, and only what moves is drawn again (see <see cref="ShadowCache"/>).
/// The backend must carry out every plan it is given, or the memory here goes wrong.
/// </summary>
public sealed class ShadowPlanner
{
    public const int MapSize = 2048;

    /// <summary>Steps the square moves in, as a part of its side: between steps the kept map stays good.</summary>
    const int CentreSteps = 16;

    struct Caster
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Matrix4x4 Model;
        public Bounds Bounds;
        public bool Still;
        public bool InKeptMap;
    }

    readonly List<Caster> found = [];

    /// <summary>Room for <paramref name="casters"/> casters in one pass (made while loading, not as the square moves).</summary>
    internal void Reserve(int casters)
    {
        if (found.Capacity < casters) found.Capacity = casters;
    }
    bool keptValid;
    Matrix4x4 keptViewProjection;
    int keptGeneration, keptCount;
    long lastBake = long.MinValue / 2;
    ShadowCache.Rect dirty;

    /// <summary>Most bones of a skinned caster the backend bends in its depth shader (see <see cref="FramePlanner.GpuSkinBones"/>).</summary>
    public int GpuSkinBones { get; set; }

    /// <summary>
    /// The body a skinned caster draws into the map: its far body when that hangs on the same bones. Bending
    /// costs per vertex, and a few percent fewer sides round the body move its outline by less than a texel.
    /// </summary>
    public static Mesh SkinnedCasterMesh(MeshRenderer r) =>
        r.FarMesh is { IsSkinned: true } far && far.BindPoses!.Length == r.Mesh!.BindPoses?.Length ? far : r.Mesh!;

    /// <summary>The middle of the shadowed square: the settings' focus, else a little ahead of the eye.</summary>
    public static Vector3 Centre(RenderSettings settings, in FrameView view)
    {
        if (settings.ShadowFocus is { } focus && focus.Exists()) return focus.Position;
        var forward = view.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        return view.Position + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * (settings.ShadowDistance * 0.35f);
    }

    public void Plan(ShadowPlan plan, RenderWorld world, RenderSettings settings, Light? sun, Vector3 sunDirection, in FrameView view, long frame)
    {
        plan.casters.Clear();
        plan.skinned.Clear();
        plan.Baked.Clear(frame);
        plan.Moving.Clear(frame);
        plan.Restore = ShadowCache.Rect.Empty;
        if (!settings.Shadows || sun == null || !sun.CastShadows || sun.Intensity <= 0f)
        {
            plan.Work = ShadowMapWork.None;
            return;
        }
        float side = settings.ShadowDistance;
        LightMatrices(Centre(settings, view), sunDirection, side, out var lightView, out var lightProjection);
        plan.LightView = lightView;
        plan.LightProjection = lightProjection;
        var viewProjection = lightView * lightProjection;
        var box = Frustum.FromMatrix(viewProjection);
        plan.Box = box;
        plan.Reach.Reset(viewProjection);

        // casters: opaque, shadow-casting, inside the light's box; those baked into the kept map and not
        // moved since are skipped, a baked one that moved or went away forces a new bake
        bool keep = keptValid && viewProjection == keptViewProjection;
        int bakedSeen = 0, settledTriangles = 0;
        var skinnedRect = ShadowCache.Rect.Empty;
        found.Clear();
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.Material;
            var mesh = r.Mesh;
            if (!r.CastShadows || mesh == null || mat == null || !mat.CastsShadows || mat.IsTransparent || !FramePlanner.IsDrawable(mesh)) continue;
            var model = r.Transform.LocalToWorld;
            var bounds = r.WorldBoundsOf(mesh);
            if (!box.Intersects(bounds)) continue;
            plan.Reach.AddCaster(bounds);
            if (FramePlanner.SkinsOnGpu(r, mesh, GpuSkinBones))
            {
                var body = SkinnedCasterMesh(r);
                plan.skinned.Add(new PlannedDraw { Kind = DrawKind.Skinned, Renderer = r, Mesh = body, Material = mat, Model = model, Lod = body == mesh ? 0 : 1 });
                skinnedRect = skinnedRect.Union(ShadowCache.TexelRect(bounds, viewProjection, MapSize));
                plan.casters.Add(r);
                continue;
            }
            // bent on the CPU: the posed copy gets a new version whenever the pose moves, so it counts as moving
            mesh = r.Drawn(mesh);
            bool still = ShadowCache.Observe(ref r.shadowState, r.Transform.Version, mesh, mat, frame);
            bool baked = keptValid && r.shadowState.BakedIn == keptGeneration;
            if (baked)
            {
                if (still) bakedSeen++;
                else keep = false;
            }
            else if (still && ShadowCache.StillLongEnough(r.shadowState, frame)) settledTriangles += mesh.TriangleCount;
            found.Add(new Caster { Renderer = r, Mesh = mesh, Model = model, Bounds = bounds, Still = still, InKeptMap = baked && still });
            plan.casters.Add(r);
        }
        // a baked caster gone, or enough newly still ones drawn every frame: bake again
        if (keep && (bakedSeen != keptCount || settledTriangles > ShadowCache.RebakeTriangles)) keep = false;

        if (!keep && frame - lastBake < ShadowCache.MinBakeInterval)
        {
            plan.Work = ShadowMapWork.Direct;
            keptValid = false;
            foreach (var c in found) AddTo(plan.Moving, c);
            dirty = ShadowCache.Rect.Empty;
            return;
        }
        if (!keep)
        {
            plan.Work = ShadowMapWork.Bake;
            lastBake = frame;
            keptGeneration++;
            keptCount = 0;
            for (int i = 0; i < found.Count; i++)
            {
                var c = found[i];
                if (c.Still && ShadowCache.StillLongEnough(c.Renderer.shadowState, frame))
                {
                    c.Renderer.shadowState.BakedIn = keptGeneration;
                    keptCount++;
                    AddTo(plan.Baked, c);
                    c.InKeptMap = true;
                }
                else c.InKeptMap = false;
                found[i] = c;
            }
            keptViewProjection = viewProjection;
            keptValid = true;
        }
        else
        {
            plan.Work = ShadowMapWork.Keep;
            plan.Restore = dirty;
        }

        // the moving casters on top of the kept map, and where they were drawn for the next frame
        var rect = skinnedRect;
        foreach (var c in found)
        {
            if (c.InKeptMap) continue;
            AddTo(plan.Moving, c);
            rect = rect.Union(ShadowCache.TexelRect(c.Bounds, viewProjection, MapSize));
        }
        dirty = rect;
    }

    static void AddTo(BatchSet set, in Caster c) => set.Of(c.Mesh, c.Renderer.Material!).Add(c.Model);

    /// <summary>
    /// The sun's view and orthographic projection over a square of <paramref name="side"/> around the centre,
    /// the centre held to steps of a sixteenth of the side and the view to whole texels, so edges do not crawl
    /// and the kept map survives small moves.
    /// </summary>
    public static void LightMatrices(Vector3 centre, Vector3 sunDirection, float side, out Matrix4x4 view, out Matrix4x4 projection)
    {
        float depthRange = side * 3f;
        float step = side / CentreSteps;
        centre = new Vector3(MathF.Round(centre.X / step), MathF.Round(centre.Y / step), MathF.Round(centre.Z / step)) * step;
        var up = MathF.Abs(sunDirection.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        view = Matrix4x4.CreateLookAt(centre - sunDirection * depthRange * 0.5f, centre, up);
        var c = Vector3.Transform(centre, view);
        float texel = side / MapSize;
        view *= Matrix4x4.CreateTranslation(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0);
        projection = Matrix4x4.CreateOrthographic(side, side, 0.1f, depthRange);
    }
}
