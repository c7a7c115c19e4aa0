using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>What the shadow pass does with its two maps this frame.</summary>
public enum ShadowMapWork
{
    /// <summary>No shadows: no sun, a sun that casts none, or shadows off in the settings.</summary>
    None,
    /// <summary>Clear the map and draw every caster into it: no kept map holds for the square.</summary>
    Direct,
    /// <summary>Copy the kept map <see cref="ShadowPlan.KeptFrom"/> whole into the map, then draw the moving casters.</summary>
    Swap,
    /// <summary>Put back the kept depth where last frame's moving casters were, then draw this frame's moving ones.</summary>
    Keep,
}

/// <summary>The shadow pass of a frame: the sun's square, its casters and what becomes of the kept map.</summary>
public sealed class ShadowPlan
{
    internal readonly List<MeshRenderer> casters = [];
    internal readonly List<PlannedDraw> skinned = [];

    public ShadowMapWork Work { get; internal set; }
    public bool Enabled => Work != ShadowMapWork.None;

    /// <summary>Side in texels of both square maps.</summary>
    public int MapSize => ShadowPlanner.MapSize;

    public Matrix4x4 LightView { get; internal set; } = Matrix4x4.Identity;
    /// <summary>Orthographic, clip depth 0..1.</summary>
    public Matrix4x4 LightProjection { get; internal set; } = Matrix4x4.Identity;
    public Matrix4x4 LightViewProjection => LightView * LightProjection;

    internal Frustum Box;

    internal readonly ShadowReach Reach = new();

    /// <summary>Whether bounds reach into the sun's box (false without shadows).</summary>
    public bool Covers(in Bounds bounds) => Enabled && Box.Intersects(bounds);

    /// <summary>
    /// Whether a surface with these bounds can lie in some caster's shadow: inside the sun's box, under a caster
    /// nearer the sun. Only such draws look their shadows up.
    /// </summary>
    public bool CanShadow(in Bounds bounds) => Covers(bounds) && Reach.Reaches(bounds);

    /// <summary>Every caster inside the sun's box this frame, baked or not.</summary>
    public IReadOnlyList<MeshRenderer> Casters => casters;

    /// <summary>
    /// This frame's share of still casters for the kept map being drawn, <see cref="BakeInto"/>, with the light's
    /// matrices of its own square (<see cref="BakeView"/>); drawn before the map's work.
    /// </summary>
    public BatchSet Baked { get; } = new();

    /// <summary>Which of the two kept maps (0 or 1) <see cref="Baked"/> goes into; never the one read this frame, unless it is complete and swapped in.</summary>
    public int BakeInto { get; internal set; }

    /// <summary>The first share of a new kept map: clear it before drawing.</summary>
    public bool BakeClears { get; internal set; }

    /// <summary>Whether anything is drawn into a kept map this frame.</summary>
    public bool Bakes => BakeClears || Baked.Count > 0;

    public Matrix4x4 BakeView { get; internal set; } = Matrix4x4.Identity;
    public Matrix4x4 BakeProjection { get; internal set; } = Matrix4x4.Identity;

    /// <summary>The kept map (0 or 1) copied from when keeping or swapping.</summary>
    public int KeptFrom { get; internal set; }

    /// <summary>Casters drawn straight into the map on top of what it holds.</summary>
    public BatchSet Moving { get; } = new();

    /// <summary>
    /// Skinned casters bent by the shaders, drawn into the map every frame on top of the rest (their pose moves
    /// without their transform, so they are never kept); each casts from its far body when it has one.
    /// </summary>
    public IReadOnlyList<PlannedDraw> Skinned => skinned;

    /// <summary>Texels copied back from the kept map before the moving casters (only when keeping it).</summary>
    public ShadowCache.Rect Restore { get; internal set; }
}
