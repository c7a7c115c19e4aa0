using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>
/// A frame as data, made by <see cref="FramePlanner"/> and carried out by the backend: the view, the sun and
/// the picked lights, the opaque batches nearest first, the transparent draws back to front, and the shadow pass.
/// One instance is refilled every frame.
/// </summary>
public sealed class FramePlan
{
    // Room from the start for a level's views and a fight's effects: a view turning to more than any before (a
    // bite's blood on top of the scene's effects) would otherwise grow them in play.
    internal readonly List<PlannedDraw> drawn = new(1024);
    internal readonly List<PlannedDraw> transparent = new(128);
    internal readonly List<PlannedDraw> skinned = new(128);

    public FrameView View { get; internal set; }
    public RenderSettings Settings { get; internal set; } = RenderSettings.Default;

    /// <summary>Direction the sunlight travels (the settings' fallback when there is no sun).</summary>
    public Vector3 SunDirection { get; internal set; }
    public Color SunColor { get; internal set; }

    /// <summary>Nothing beyond this distance is drawn: the far clip, or just past the fog's end.</summary>
    public float DrawDistance { get; internal set; }
    /// <summary>The sky is drawn behind everything (else the camera's solid colour stays).</summary>
    public bool DrawSky { get; internal set; }
    public Color ClearColor { get; internal set; }

    public LightChoice Lights { get; } = new();

    /// <summary>Every mesh draw of the frame, opaque and transparent, in gather order (tests and stats).</summary>
    public IReadOnlyList<PlannedDraw> Drawn => drawn;

    /// <summary>Opaque draws grouped by mesh and material, by queue, then nearest first so depth rejects hidden pixels early.</summary>
    public BatchSet Opaque { get; } = new();

    /// <summary>Opaque skinned draws, one each (never batched), by queue then nearest first; drawn after the batches.</summary>
    public IReadOnlyList<PlannedDraw> Skinned => skinned;

    /// <summary>Transparent meshes and effects, by queue, then back to front.</summary>
    public IReadOnlyList<PlannedDraw> Transparent => transparent;

    public ShadowPlan Shadow { get; } = new();

    /// <summary>The screen the opaque overlays paint over, left undrawn by the 3D pass.</summary>
    public ScreenCover Cover { get; } = new();

    public int VisibleRenderers { get; internal set; }
    public int CulledRenderers { get; internal set; }
}
