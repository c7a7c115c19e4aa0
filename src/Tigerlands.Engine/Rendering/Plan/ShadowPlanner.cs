using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>
/// Plans the shadow pass and remembers the kept maps between frames: the still casters' depth is drawn into a
/// kept map and copied into the map each frame, and only what moves is drawn again (see <see cref="ShadowCache"/>).
/// A new kept map is drawn into the second one a share of casters per frame while the first keeps serving, and
/// takes over when complete; a kept map that no longer holds (a caster in it moved, the square went more than a
/// step away) is never read: its successor is then drawn whole in that frame.
/// The backend must carry out every plan it is given, or the memory here goes wrong.
/// </summary>
public sealed class ShadowPlanner
{
    public const int MapSize = 2048;

    struct Caster
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Matrix4x4 Model;
        public Bounds Bounds;
        public PlannedDraw SkinnedDraw;
        public bool Skinned;
        public bool Still;
        public bool Settled;
        public bool InKept, InBuild, InAim;
    }

    readonly List<Caster> found = [];
    readonly List<Caster> building = [];

    /// <summary>Room for <paramref name="casters"/> casters in one pass (made while loading, not as the square moves).</summary>
    internal void Reserve(int casters)
    {
        if (found.Capacity < casters) found.Capacity = casters;
        if (building.Capacity < casters) building.Capacity = casters;
    }

    // the kept map that serves, and the one being drawn a share at a time; generations name both (0: none)
    bool keptValid, buildActive;
    ShadowSquare keptSquare, buildSquare;
    int keptGeneration, keptCount, keptIndex, buildGeneration, buildIndex, buildNext, generations;
    // where last frame's moving casters were drawn over the copy of the kept map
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
        plan.BakeClears = false;
        if (!settings.Shadows || sun == null || !sun.CastShadows || sun.Intensity <= 0f)
        {
            plan.Work = ShadowMapWork.None;
            return;
        }
        // the square where it should be; a kept map or a build more than a step behind it is given up
        var aim = new ShadowSquare(Centre(settings, view), sunDirection, settings.ShadowDistance);
        if (keptValid && keptSquare.StepsFrom(aim) > 1) keptValid = false;
        if (buildActive && buildSquare.StepsFrom(aim) > 1) buildActive = false;
        var aimBox = Frustum.FromMatrix(aim.ViewProjection);
        var keptBox = keptValid ? Frustum.FromMatrix(keptSquare.ViewProjection) : aimBox;
        var buildBox = buildActive ? Frustum.FromMatrix(buildSquare.ViewProjection) : aimBox;

        // casters: opaque, shadow-casting, inside any of the squares; a kept map holds while all its casters are
        // there unmoved, a build while all of its are
        int bakedSeen = 0, buildSeen = 0, settledTriangles = 0;
        found.Clear();
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.Material;
            var mesh = r.Mesh;
            if (!r.CastShadows || mesh == null || mat == null || !mat.CastsShadows || mat.IsTransparent || !FramePlanner.IsDrawable(mesh)) continue;
            var bounds = r.WorldBoundsOf(mesh);
            bool inKept = keptValid && keptBox.Intersects(bounds), inBuild = buildActive && buildBox.Intersects(bounds), inAim = aimBox.Intersects(bounds);
            if (!inKept && !inBuild && !inAim)
            {
                // watched outside the squares too, so still scenery comes into a square already settled and goes
                // into the next kept map at once instead of being drawn every frame until it has been seen long enough
                if (r.Skin == null || !mesh.IsSkinned) ShadowCache.Observe(ref r.shadowState, r.Transform.Version, mesh, mat, frame);
                continue;
            }
            var model = r.Transform.LocalToWorld;
            var c = new Caster { Renderer = r, Model = model, Bounds = bounds, InKept = inKept, InBuild = inBuild, InAim = inAim };
            if (FramePlanner.SkinsOnGpu(r, mesh, GpuSkinBones))
            {
                var body = SkinnedCasterMesh(r);
                c.Skinned = true;
                c.Mesh = body;
                c.SkinnedDraw = new PlannedDraw { Kind = DrawKind.Skinned, Renderer = r, Mesh = body, Material = mat, Model = model, Lod = body == mesh ? 0 : 1 };
                found.Add(c);
                continue;
            }
            // bent on the CPU: the posed copy gets a new version whenever the pose moves, so it counts as moving
            mesh = r.Drawn(mesh);
            c.Mesh = mesh;
            c.Still = ShadowCache.Observe(ref r.shadowState, r.Transform.Version, mesh, mat, frame);
            c.Settled = c.Still && ShadowCache.StillLongEnough(r.shadowState, frame);
            if (keptValid && r.shadowState.BakedIn == keptGeneration)
            {
                if (c.Still && inKept) bakedSeen++;
            }
            else if (c.Settled && inAim) settledTriangles += mesh.TriangleCount;
            if (buildActive && r.shadowState.BuildIn == buildGeneration && c.Still && inBuild) buildSeen++;
            found.Add(c);
        }
        // a caster gone or moved: that map no longer holds
        if (keptValid && bakedSeen != keptCount) keptValid = false;
        if (buildActive && buildSeen != building.Count) buildActive = false;
        if (!buildActive && (!keptValid || keptSquare.StepsFrom(aim) != 0 || settledTriangles > ShadowCache.RebakeTriangles)) StartBuild(aim);
        // with no kept map serving, the map would be drawn whole every frame until the build is done: drawing
        // the build whole at once costs that frame about the same and spares the frames after it
        bool swapped = buildActive && DrawShare(plan, whole: !keptValid);

        ShadowSquare served;
        if (keptValid)
        {
            served = keptSquare;
            plan.KeptFrom = keptIndex;
            // a kept map serving now served last frame too, unless it came in this frame
            if (swapped) plan.Work = ShadowMapWork.Swap;
            else
            {
                plan.Work = ShadowMapWork.Keep;
                plan.Restore = dirty;
            }
        }
        else
        {
            served = aim;
            plan.Work = ShadowMapWork.Direct;
        }
        plan.LightView = served.View;
        plan.LightProjection = served.Projection;
        plan.Box = keptValid ? Frustum.FromMatrix(served.ViewProjection) : aimBox;
        plan.Reach.Reset(served.ViewProjection);

        // the casters of the served square not in its kept map, and where they were drawn for the next frame
        var rect = ShadowCache.Rect.Empty;
        foreach (var c in found)
        {
            if (!(keptValid ? c.InKept : c.InAim)) continue;
            plan.Reach.AddCaster(c.Bounds);
            plan.casters.Add(c.Renderer);
            if (c.Skinned) plan.skinned.Add(c.SkinnedDraw);
            else if (keptValid && c.Still && c.Renderer.shadowState.BakedIn == keptGeneration) continue;
            else AddTo(plan.Moving, c);
            rect = rect.Union(ShadowCache.TexelRect(c.Bounds, served.ViewProjection, MapSize));
        }
        dirty = rect;
    }

    /// <summary>Begins a new kept map of the aimed square with the casters settled in it, drawn into the map not serving.</summary>
    void StartBuild(in ShadowSquare aim)
    {
        buildActive = true;
        buildSquare = aim;
        buildGeneration = ++generations;
        buildNext = 0;
        buildIndex = 1 - keptIndex;
        building.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            c.InBuild = c.InAim;
            found[i] = c;
            if (c.Skinned || !c.InAim || !c.Settled) continue;
            c.Renderer.shadowState.BuildIn = buildGeneration;
            building.Add(c);
        }
    }

    /// <summary>
    /// This frame's share of the build: casters in order up to <see cref="ShadowCache.BakeShareTriangles"/> (at
    /// least one), or all that are left when <paramref name="whole"/>. True when it was the last: the new map then
    /// serves from this frame on.
    /// </summary>
    bool DrawShare(ShadowPlan plan, bool whole)
    {
        plan.BakeInto = buildIndex;
        plan.BakeClears = buildNext == 0;
        plan.BakeView = buildSquare.View;
        plan.BakeProjection = buildSquare.Projection;
        int triangles = 0;
        while (buildNext < building.Count)
        {
            var c = building[buildNext];
            if (!whole && triangles > 0 && triangles + c.Mesh.TriangleCount > ShadowCache.BakeShareTriangles) break;
            AddTo(plan.Baked, c);
            triangles += c.Mesh.TriangleCount;
            buildNext++;
        }
        if (buildNext < building.Count) return false;

        buildActive = false;
        keptValid = true;
        keptSquare = buildSquare;
        keptGeneration = buildGeneration;
        keptIndex = buildIndex;
        keptCount = building.Count;
        foreach (var c in building) c.Renderer.shadowState.BakedIn = keptGeneration;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            c.InKept = c.InBuild;
            found[i] = c;
        }
        return true;
    }

    static void AddTo(BatchSet set, in Caster c) => set.Of(c.Mesh, c.Renderer.Material!).Add(c.Model);

    /// <summary>
    /// The sun's view and orthographic projection over a square of <paramref name="side"/> around the centre,
    /// the centre held to steps of a sixteenth of the side (<see cref="ShadowSquare.CentreSteps"/>) and the view to whole texels, so edges do not crawl
    /// and the kept map survives small moves.
    /// </summary>
    public static void LightMatrices(Vector3 centre, Vector3 sunDirection, float side, out Matrix4x4 view, out Matrix4x4 projection)
    {
        float depthRange = side * 3f;
        float step = side / ShadowSquare.CentreSteps;
        centre = new Vector3(MathF.Round(centre.X / step), MathF.Round(centre.Y / step), MathF.Round(centre.Z / step)) * step;
        var up = MathF.Abs(sunDirection.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        view = Matrix4x4.CreateLookAt(centre - sunDirection * depthRange * 0.5f, centre, up);
        var c = Vector3.Transform(centre, view);
        float texel = side / MapSize;
        view *= Matrix4x4.CreateTranslation(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0);
        projection = Matrix4x4.CreateOrthographic(side, side, 0.1f, depthRange);
    }
}
