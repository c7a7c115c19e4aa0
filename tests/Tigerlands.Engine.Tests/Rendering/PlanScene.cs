/*
 * Gives planner tests a small world to fill and a plan to read back. The constructor makes the
 * host and camera first and then the planner over that host's render world; tests add objects,
 * then call Build, which advances the frame number. Disposing the scene disposes the host.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

/// <summary>
/// A headless host with a camera at the origin looking down -Z and a planner for its world; renderers are
/// unit cubes (or a dense grid) placed by the tests.
/// </summary>
sealed class PlanScene : IDisposable
{
    public const int Width = 1280, Height = 720;

    public readonly GameHost Host = new();
    public readonly Camera Camera;
    public readonly FramePlanner Planner;
    public readonly Material Opaque = new("opaque");
    /// <summary>
    /// Shared by all scenes, so tests can compare by reference and cubes with the same material
    /// form one mesh and material pair.
    /// </summary>
    public static readonly Mesh Cube = MakeCube();
    long frame;

    public PlanScene()
    {
        var o = new SceneObject("camera", Host.Scenes.Active);
        Camera = o.AddComponent<Camera>();
        Planner = new FramePlanner(RenderWorld.Of(Host));
    }

    /// <summary>
    /// Frames count up from 0, one per call.
    /// </summary>
    public FramePlan Build() => Planner.Build(Width, Height, frame++);

    public MeshRenderer Add(string name, Vector3 position, Mesh? mesh = null, Material? material = null, float scale = 1f)
    {
        var o = new SceneObject(name, Host.Scenes.Active);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Cube;
        r.Material = material ?? Opaque;
        return r;
    }

    public RenderSettings Settings(Action<RenderSettings> set)
    {
        var s = new SceneObject("settings", Host.Scenes.Active).AddComponent<RenderSettings>();
        set(s);
        return s;
    }

    public Light AddSun(bool castShadows = true)
    {
        var o = new SceneObject("sun", Host.Scenes.Active);
        o.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-60f, 20f, 0f));
        var sun = o.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.CastShadows = castShadows;
        return sun;
    }

    /// <summary>
    /// Keeps the plan's order. It is lazy, and a draw without a renderer would throw when
    /// enumerated.
    /// </summary>
    public static IEnumerable<string> Names(IEnumerable<PlannedDraw> draws) => draws.Select(d => d.Renderer!.Name);

    static Mesh MakeCube()
    {
        var p = new List<Vector3>();
        // The low three bits of i pick the sign of x, y and z: i = 5 gives (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++) p.Add(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
        // Two triangles per face, wound counter-clockwise seen from outside.
        int[] idx = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5];
        var m = new Mesh { Name = "cube" };
        m.Set([.. p], idx);
        return m;
    }

    /// <summary>A flat square of <paramref name="cells"/> by <paramref name="cells"/> cells, two triangles each.</summary>
    public static Mesh Grid(int cells, float side)
    {
        // Needs at least one cell, since the positions divide by cells.
        var p = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                p.Add(new Vector3((x / (float)cells - 0.5f) * side, 0, (z / (float)cells - 0.5f) * side));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Rows hold cells + 1 vertices: with 2 cells, x = 1 and z = 1 give a = 4, b = 5, c
                // = 7, d = 8. The winding below faces up.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        var m = new Mesh { Name = "grid" };
        m.Set([.. p], [.. idx]);
        return m;
    }

    public void Dispose() => Host.Dispose();
}
