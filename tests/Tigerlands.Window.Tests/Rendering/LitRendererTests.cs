using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using Tigerlands.Game.Art;
using R = Raylib_cs.Raylib;

namespace Tigerlands.Window.Tests.Rendering;

/// <summary>
/// The lit shader in a real frame: a grey floor seen from above, lit by a dim sun, with a box on it and,
/// where asked, a point light. The variants the renderer picks per surface must all still show.
/// </summary>
public class LitRendererTests
{
    const int W = 480, H = 480;

    sealed class Stage : IDisposable
    {
        public readonly GameHost Host = new(new HostOptions { Headless = false });
        public readonly RaylibRenderer Renderer;
        public readonly Camera Camera;
        public readonly RenderSettings Settings;
        public readonly Light Sun;

        public Stage(bool pointLight, bool box, float fogStart = 500, float fogEnd = 800)
        {
            Renderer = new RaylibRenderer(Host);
            Host.AddSystem(Renderer);
            var scene = Host.Scenes.Active;
            Settings = RenderSettings.AddWithSun(scene, new Vector3(-90, 0, 0), Color.White, 0.35f);
            Sun = Settings.Sun!;
            Settings.AmbientIntensity = 0.25f;
            Settings.FogStart = fogStart;
            Settings.FogEnd = fogEnd;
            Settings.FogColor = new Color(0.1f, 0.3f, 0.9f);
            Settings.SkyHorizon = Settings.SkyTop = Settings.FogColor;

            var grey = new Material("floor") { Color = new Color(0.6f, 0.6f, 0.6f) };
            var b = new MeshBuilder();
            // a subdivided floor: the fog's colour is taken per vertex
            // (and enough triangles that the shadow pass keeps it in its map of still casters)
            for (int i = 0; i < 16; i++)
                for (int j = 0; j < 16; j++)
                    Shapes.Box(b, new Vector3(-32 + i * 4 + 2f, -0.5f, -32 + j * 4 + 2f), new Vector3(4, 1, 4));
            Add(scene, "floor", b.ToMesh("floor"), grey, Vector3.Zero);
            if (box)
            {
                var bb = new MeshBuilder();
                Shapes.Box(bb, new Vector3(0, 2, 0), new Vector3(4, 4, 4));
                Add(scene, "box", bb.ToMesh("box"), grey, new Vector3(6, 0, 0));
            }
            if (pointLight)
            {
                var lamp = scene.CreateObject("lamp");
                lamp.Transform.Position = new Vector3(-8, 1.5f, 0);
                var l = lamp.AddComponent<Light>();
                l.Type = LightType.Point;
                l.Range = 7;
                l.Intensity = 3;
            }
            var camObj = scene.CreateObject("camera");
            camObj.Tag = Camera.MainTag;
            Camera = camObj.AddComponent<Camera>();
            camObj.Transform.Position = new Vector3(0, 32, 24);
            camObj.Transform.LookAt(Vector3.Zero);
        }

        static void Add(Scene scene, string name, Mesh mesh, Material m, Vector3 at)
        {
            var o = scene.CreateObject(name);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = m;
        }

        public PngImage Frame(Action<int>? eachFrame = null, int frames = 10)
        {
            var path = Path.Combine(GameProcess.NewTempDir("lit"), "frame.png");
            // a few frames first: still casters settle into the kept shadow map
            for (int i = 0; i < frames; i++)
            {
                eachFrame?.Invoke(i);
                Host.Step(1f / 60f);
            }
            Renderer.CapturePath = path;
            Host.Step(1f / 60f);
            Assert.True(File.Exists(path), Renderer.CaptureError ?? "no capture written");
            return PngImage.Decode(File.ReadAllBytes(path));
        }

        public float Brightness(PngImage image, Vector3 world)
        {
            var p = Camera.WorldToScreen(world, W, H);
            var (r, g, b) = image.At((int)p.X, (int)p.Y);
            return (r + g + b) / 3f;
        }

        public void Dispose()
        {
            Renderer.Dispose();
            Host.Dispose();
        }
    }

    static void WithWindow(Action body)
    {
        // in-process drawing needs the display itself (xvfb-run gives one to the whole test run under CI)
        WindowEnvironment.RequireDisplay();
        R.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        R.InitWindow(W, H, "lit renderer test");
        try { body(); }
        finally { R.CloseWindow(); }
    }

    [WindowFact]
    public void Point_lights_shadows_and_fog_reach_the_frame() => WithWindow(() =>
    {
        using (var stage = new Stage(pointLight: true, box: true))
        {
            var frame = stage.Frame();
            float underLamp = stage.Brightness(frame, new Vector3(-8, 0, 0));
            float open = stage.Brightness(frame, new Vector3(-8, 0, 14));
            Assert.True(underLamp > open + 40, $"the floor under the point light ({underLamp}) is not brighter than open floor ({open})");

            // a second box far from the lamp: the light does not leak onto surfaces it cannot reach
            float boxTop = stage.Brightness(frame, new Vector3(6, 4, 0));
            Assert.InRange(boxTop, open - 25, open + 40);
        }
        using (var stage = new Stage(pointLight: false, box: true))
        {
            // the sun 60 degrees high, shining toward +Z (the camera's side): the box's shadow lies 2.3 units beyond its +Z face
            stage.Sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-60, 180, 0));
            stage.Sun.Intensity = 1.2f;
            var frame = stage.Frame();
            float open = stage.Brightness(frame, new Vector3(-10, 0, 0));
            float shaded = stage.Brightness(frame, new Vector3(6, 0, 3.2f));
            Assert.True(shaded < open - 30, $"the floor in the box's shadow ({shaded}) is not darker than open floor ({open})");
            // and open ground is exactly as bright as with no shadows at all
            stage.Settings.Shadows = false;
            float unshadowed = stage.Brightness(stage.Frame(), new Vector3(-10, 0, 0));
            Assert.InRange(open, unshadowed - 3, unshadowed + 3);
        }
        using (var stage = new Stage(pointLight: false, box: true))
        {
            // a caster that keeps moving over still ones kept in the shadow map: its shadow goes with it, no trail
            stage.Sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-60, 180, 0));
            stage.Sun.Intensity = 1.2f;
            var box = SceneObject.Find(stage.Host, "box")!;
            var frame = stage.Frame(i => box.Transform.Position = new Vector3(-12 + i * 0.25f, 0, 0), frames: 81);
            // the box now stands at x 8; its shadow falls on +Z of it, where it stood before stays lit
            float open = stage.Brightness(frame, new Vector3(-20, 0, -10));
            Assert.True(stage.Brightness(frame, new Vector3(8, 0, 3.2f)) < open - 30, "the moved box casts no shadow where it stands");
            for (float x = -14; x <= 4; x += 2)
                Assert.InRange(stage.Brightness(frame, new Vector3(x, 0, 3.2f)), open - 4, open + 4);
            for (float x = -20; x <= 20; x += 4)
                for (float z = -16; z <= 12; z += 4)
                    if (MathF.Abs(x - 8) > 4 || z < -3)
                        Assert.InRange(stage.Brightness(frame, new Vector3(x, 0, z)), open - 4, open + 4);
        }
        using (var stage = new Stage(pointLight: false, box: false, fogStart: 10, fogEnd: 30))
        {
            // the camera is 40 from the floor: everything lies beyond the fog's end and takes its blue
            var frame = stage.Frame();
            var p = stage.Camera.WorldToScreen(Vector3.Zero, W, H);
            var (r, g, b) = frame.At((int)p.X, (int)p.Y);
            Assert.True(b > 150 && r < 80, $"fogged floor is {r},{g},{b}, not the fog's blue");
        }
    });

    /// <summary>Paints nothing, but says it will cover a rectangle with nothing showing through.</summary>
    sealed class CoveringPainter(Tigerlands.Engine.Interface.UiRect rect) : IOverlayPainter
    {
        public int Order => 0;
        public void Paint(GameHost host, int width, int height) { }
        public void Prepare(GameHost host, int width, int height, List<Tigerlands.Engine.Interface.UiRect> covered) => covered.Add(rect);
    }

    [WindowFact]
    public void The_world_is_not_drawn_under_what_an_overlay_will_cover() => WithWindow(() =>
    {
        using var stage = new Stage(pointLight: false, box: false);
        stage.Camera.Clear = CameraClear.SolidColor;
        stage.Camera.ClearColor = new Color(1, 0, 0);
        OverlayRegistry.Of(stage.Host).Add(new CoveringPainter(new Tigerlands.Engine.Interface.UiRect(200, 200, 80, 60)));
        var frame = stage.Frame();
        Assert.Single(stage.Renderer.Plan.Cover.Rects);
        // inside the rectangle only the clear colour; round it the floor, which fills the view's middle
        foreach (var (x, y) in new[] { (201, 201), (240, 230), (278, 258) })
            Assert.Equal((255, 0, 0), frame.At(x, y));
        foreach (var (x, y) in new[] { (196, 230), (284, 230), (240, 196), (240, 264) })
        {
            var (r, g, b) = frame.At(x, y);
            Assert.True(Math.Abs(r - g) < 10 && g > 20, $"the floor beside the covered rectangle is {r},{g},{b}");
        }
    });
}
