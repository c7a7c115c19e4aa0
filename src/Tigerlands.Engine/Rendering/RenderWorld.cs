using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Rendering;

/// <summary>
/// Everything that is drawn, kept up to date by the components themselves as they are enabled and
/// disabled, so the renderer never searches the scenes. A host service, created on first use.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<MeshRenderer> renderers = [];
    readonly List<(Mesh Mesh, Material? Material)> preloads = [];
    internal readonly List<Camera> cameras = [];
    internal readonly List<Light> lights = [];
    internal readonly List<LineRenderer> lines = [];
    internal readonly List<RenderSettings> settings = [];
    internal readonly List<ScreenTitle> titles = [];

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<LineRenderer> Lines => lines;

    /// <summary>Counters the backend fills in every drawn frame.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>
    /// The camera that draws the frame: of the enabled cameras the one with the highest depth; among equals
    /// the first tagged "MainCamera", else the first.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
            {
                if (best == null || c.Depth > best.Depth ||
                    (c.Depth == best.Depth && c.CompareTag(Camera.MainTag) && !best.CompareTag(Camera.MainTag)))
                    best = c;
            }
            return best;
        }
    }

    /// <summary>The settings of the most recently enabled <see cref="RenderSettings"/>, or defaults.</summary>
    public RenderSettings? Settings => settings.Count > 0 ? settings[^1] : null;

    /// <summary>The sun: the settings' light when set and enabled, else the brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            var s = Settings?.Sun;
            if (s != null && s.IsActiveAndEnabled && s.Type == LightType.Directional) return s;
            Light? best = null;
            foreach (var l in lights)
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>
    /// Asks for <paramref name="mesh"/> to be made ready ahead of its first draw (put on the GPU, and batched with
    /// <paramref name="material"/> when given): for meshes a renderer swaps in later (merged far ground), which a
    /// look at the renderers as they stand would not find.
    /// </summary>
    public void Preload(Mesh mesh, Material? material = null) => preloads.Add((mesh, material));

    /// <summary>Meshes asked for with <see cref="Preload"/> and not yet taken.</summary>
    public int PreloadCount => preloads.Count;

    /// <summary>The meshes asked for with <see cref="Preload"/>, handed over once (the planner takes them).</summary>
    internal List<(Mesh Mesh, Material? Material)> Preloads => preloads;

    public static RenderWorld Of(GameHost host) => host.TryGet<RenderWorld>() ?? host.AddService(new RenderWorld());

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}

/// <summary>What the last drawn frame cost.</summary>
public sealed class RenderStats
{
    public int Triangles { get; set; }
    public int DrawCalls { get; set; }
    public int ShadowTriangles { get; set; }
    public int ShadowDrawCalls { get; set; }
    public int VisibleRenderers { get; set; }
    public int CulledRenderers { get; set; }
    /// <summary>1 when the still casters were drawn into the kept shadow map this frame.</summary>
    public int ShadowBakes { get; set; }

    /// <summary>CPU milliseconds of the frame's phases: gathering and sorting, the shadow pass, the 3D submit, the overlays, the buffer swap.</summary>
    public double GatherMs { get; set; }
    public double ShadowMs { get; set; }
    public double SubmitMs { get; set; }
    public double OverlayMs { get; set; }
    public double SwapMs { get; set; }

    public void Clear()
    {
        Triangles = DrawCalls = ShadowTriangles = ShadowDrawCalls = VisibleRenderers = CulledRenderers = 0;
        GatherMs = ShadowMs = SubmitMs = OverlayMs = SwapMs = 0;
        ShadowBakes = 0;
    }

    public override string ToString() =>
        $"{Triangles} triangles in {DrawCalls} draws (shadow {ShadowTriangles}/{ShadowDrawCalls}), {VisibleRenderers} visible, {CulledRenderers} culled";
}
