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
}
