using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using Tigerlands.Game.Art;
using R = Raylib_cs.Raylib;

namespace Tigerlands.Window.Tests.Rendering;

/// <summary>A skinned tiger in a real frame: bent in the shader it must look as bent on the CPU, in one draw.</summary>
public class SkinnedRendererTests
{
    const int W = 480, H = 360;

    sealed class Stage : IDisposable
    {
        public readonly GameHost Host = new(new HostOptions { Headless = false });
        public readonly RaylibRenderer Renderer;
        public readonly Camera Camera;
        public readonly SceneObject Tiger;

        public Stage(Vector3 cameraAt, Vector3 lookAt)
        {
            Renderer = new RaylibRenderer(Host);
            Host.AddSystem(Renderer);
            var scene = Host.Scenes.Active;
            var settings = RenderSettings.AddWithSun(scene, new Vector3(-60, 30, 0), Color.White, 1f);
            settings.Fog = false;
            var floor = scene.CreateObject("floor").AddComponent<MeshRenderer>();
            var b = new MeshBuilder();
            Shapes.Box(b, new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 12));
            floor.Mesh = b.ToMesh("floor");
            floor.Material = new Material("floor") { Color = new Color(0.3f, 0.5f, 0.3f) };
            Tiger = AnimalArt.Tiger(scene, ArtLibrary.Of(Host));
            var camObj = scene.CreateObject("camera");
            camObj.Tag = Camera.MainTag;
            Camera = camObj.AddComponent<Camera>();
            camObj.Transform.Position = cameraAt;
            camObj.Transform.LookAt(lookAt);
        }

        public PngImage Frame()
        {
            var path = Path.Combine(GameProcess.NewTempDir("skinned"), "frame.png");
            for (int i = 0; i < 3; i++) Host.Step(1f / 60f);
            Renderer.CapturePath = path;
            Host.Step(1f / 60f);
            Assert.True(File.Exists(path), Renderer.CaptureError ?? "no capture written");
            return PngImage.Decode(File.ReadAllBytes(path));
        }

        public void Dispose()
        {
            Renderer.Dispose();
            Host.Dispose();
        }
    }

    static void WithWindow(Action body)
    {
        WindowEnvironment.RequireDisplay();
        R.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        R.InitWindow(W, H, "skinned renderer test");
        try { body(); }
        finally { R.CloseWindow(); }
    }

    /// <summary>Share of pixels whose colours differ by more than <paramref name="tolerance"/> in some channel.</summary>
    static float Differing(PngImage a, PngImage b, int tolerance = 24)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (r0, g0, b0) = a.At(x, y);
                var (r1, g1, b1) = b.At(x, y);
                if (Math.Abs(r0 - r1) > tolerance || Math.Abs(g0 - g1) > tolerance || Math.Abs(b0 - b1) > tolerance) n++;
            }
        return n / (float)(a.Width * a.Height);
    }

    [WindowFact]
    public void The_shader_bends_the_body_as_the_cpu_does_in_one_draw() => WithWindow(() =>
    {
        using var stage = new Stage(new Vector3(3.2f, 1.4f, -0.4f), new Vector3(0, 0.6f, -0.4f));
        Assert.True(stage.Renderer.GpuSkinning, "the skinning shaders did not build");
        var rest = stage.Frame();
        // a strong pose: mid-gallop, legs far from where they rest, head and tail swung
        new ClipPreview(stage.Tiger.Transform).Pose(AnimalAnimations.Clips(Species.Tiger).All[QuadrupedClipNames.Run], 0.3f);
        var gpu = stage.Frame();
        var stats = RenderWorld.Of(stage.Host).Stats;
        // floor, tiger and sky: the whole animal is one draw, and one more into the shadow map
        Assert.Equal(3, stats.DrawCalls);
        Assert.Equal(2, stats.ShadowDrawCalls);
        stage.Renderer.GpuSkinning = false;
        var cpu = stage.Frame();
        float moved = Differing(rest, gpu), apart = Differing(cpu, gpu);
        Assert.True(moved > 0.03f, $"the pose changed only {moved:P1} of the frame: the shader did not bend the body");
        Assert.True(apart < moved * 0.1f, $"shader and CPU bends differ on {apart:P1} of the frame (the pose itself moved {moved:P1})");
    });

    static float Diff(PngImage img, int x0, int x1, int y)
    {
        var (r0, g0, b0) = img.At(x0, y);
        var (r1, g1, b1) = img.At(x1, y);
        return (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1)) / 3f;
    }

    /// <summary>How unlike the pixels at equal distances left and right of a column are, up to six pixels out.</summary>
    static float Mirrored(PngImage img, int x, int y)
    {
        float sum = 0;
        for (int d = 1; d <= 6; d++) sum += Diff(img, x - d, x + d, y);
        return sum / 6;
    }

    [WindowFact]
    public void Stripes_run_on_across_the_seam_along_the_back() => WithWindow(() =>
    {
        // from straight above, the sun overhead: both sides of the spine lit alike
        using var stage = new Stage(new Vector3(0, 4.2f, 0.01f), Vector3.Zero);
        var sun = RenderWorld.Of(stage.Host).Sun!;
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-90, 0, 0));
        var image = stage.Frame();
        // the coat's seam: the body's vertices where u starts and ends its turn, on the back between hips and shoulders
        var body = stage.Tiger.GetComponent<MeshRenderer>()!.Mesh!;
        var hips = stage.Tiger.GetComponent<Rig>()!.Bone(QuadrupedBones.Hips)!.Position;
        var chest = stage.Tiger.GetComponent<Rig>()!.Bone(QuadrupedBones.Chest)!.Position;
        var seam = body.Positions.Where((p, v) => (body.UVs![v].X is 0f or 1f) && p.Y > hips.Y && p.Z < hips.Z - 0.1f && p.Z > chest.Z + 0.1f).ToList();
        Assert.True(seam.Count >= 6, $"found {seam.Count} seam vertices on the back");
        // every row of the frame along the seam, between the seam's points as the frame shows them
        var points = seam.Select(p => stage.Camera.WorldToScreen(p, W, H)).OrderBy(p => p.Y).ToList();
        float across = 0, beside = 0;
        int n = 0;
        for (int i = 0; i + 1 < points.Count; i++)
            for (int y = (int)MathF.Ceiling(points[i].Y); y < points[i + 1].Y; y++)
            {
                float t = (y - points[i].Y) / MathF.Max(points[i + 1].Y - points[i].Y, 1e-3f);
                int x = (int)MathF.Round(points[i].X + (points[i + 1].X - points[i].X) * t);
                // mirrored pixel pairs around the seam, and around lines either side of it
                across += Mirrored(image, x, y);
                beside += (Mirrored(image, x - 14, y) + Mirrored(image, x + 14, y)) * 0.5f;
                n++;
            }
        Assert.True(n >= 30, $"the seam covers only {n} rows of the frame");
        across /= n;
        beside /= n;
        Assert.True(across <= beside * 1.5f + 4f, $"colour steps {across:0.0} across the seam against {beside:0.0} beside it: the pattern breaks there");
    });
}
