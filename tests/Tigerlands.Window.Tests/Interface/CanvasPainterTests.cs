/*
 * Checks the interface painters against a real hidden window, or only the text measuring when
 * there is none. Scene builds a host whose canvas holds a red panel, an invisible one, a
 * half-filled one and a label. The test steps the host once, runs the registered painters between
 * BeginDrawing and EndDrawing, and then samples screen pixels at places worked out from the
 * layout.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using R = Raylib_cs.Raylib;

namespace Tigerlands.Window.Tests.Interface;

public class CanvasPainterTests
{
    const int W = 640, H = 360;

    /// <summary>
    /// Places everything in canvas units, three to a pixel, so the test's sample points follow by
    /// division: the red panel at 30 with size 300 covers pixels 10 to 110, and the hidden one at x
    /// 600 covers 200 to 300.
    /// </summary>
    static GameHost Scene(out Text label)
    {
        var host = new GameHost(new HostOptions { Headless = false });
        RaylibInterface.Install(host);
        var canvas = Ui.Canvas(host.Scenes.Active, "hud");
        // 640x360 is a third of the reference: canvas units are divided by 3 on screen.
        Ui.Image(canvas.Transform, "red", UiTheme.Default.White, Ui.TopLeft, new Vector2(30, 30), new Vector2(300, 300), new Color(1, 0, 0));
        var hidden = Ui.Image(canvas.Transform, "hidden", UiTheme.Default.White, Ui.TopLeft, new Vector2(600, 30), new Vector2(300, 300), new Color(0, 0, 1));
        hidden.Object.AddComponent<CanvasGroup>().Alpha = 0;
        var half = Ui.Image(canvas.Transform, "half", UiTheme.Default.White, Ui.TopLeft, new Vector2(1200, 30), new Vector2(300, 300), new Color(0, 1, 0));
        half.Type = ImageType.Filled;
        // The image spans x 400 to 500 on screen, so a half fill ends at 450; the test samples 420
        // on the filled side and 480 on the empty one.
        half.FillAmount = 0.5f;
        label = Ui.Text(canvas.Transform, "label", "Tigerlands 40,000$", Ui.TopLeft, new Vector2(30, 600), new Vector2(1800, 300), 150, TextAlignment.MiddleLeft, true);
        label.ShadowColor = null;
        return host;
    }

    [Fact]
    public void Canvases_draw_images_fills_group_alpha_and_text_into_the_window_or_measure_without_one()
    {
        // Without a display raylib ends the process when asked for a window, so it is not asked.
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (display)
        {
            R.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
            R.InitWindow(W, H, "canvas painter test");
        }
        try
        {
            using var host = Scene(out var label);
            var ui = host.Get<InterfaceSystem>();
            if (!R.IsWindowReady())
            {
                // No display: the interface still lays out and measures text with the estimate.
                var lines = label.LayoutLines(new UiRect(0, 0, 600, 100), 1f / 3, ui.Measurer);
                // The label's size of 150 at scale 1/3 gives the 50 passed here; the last argument
                // compares to two decimals.
                Assert.Equal(ApproximateTextMeasurer.Instance.Width(label.Value, 50, true), lines[0].Width, 2);
                return;
            }
            host.Step(1f / 60f);
            R.BeginDrawing();
            R.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            foreach (var p in OverlayRegistry.Of(host).Painters) p.Paint(host, W, H);
            // The pixels are read before EndDrawing swaps the buffers.
            var shot = R.LoadImageFromScreen();
            R.EndDrawing();
            try
            {
                var red = R.GetImageColor(shot, 60, 60);
                Assert.True(red.R > 200 && red.G < 40 && red.B < 40, $"red panel is {red.R},{red.G},{red.B}");
                var hidden = R.GetImageColor(shot, 250, 60);
                Assert.True(hidden.B < 20, "a group with alpha 0 draws nothing");
                var filled = R.GetImageColor(shot, 420, 60);   // left half of the fill
                var empty = R.GetImageColor(shot, 480, 60);    // right half
                Assert.True(filled.G > 200 && empty.G < 20, $"fill {filled.G} / {empty.G}");
                int lit = 0;
                // Samples every second pixel of the label's box, whose canvas y of 600 to 900 is
                // 200 to 300 on screen.
                for (int x = 10; x < 630; x += 2)
                    for (int y = 200; y < 300; y += 2)
                        if (R.GetImageColor(shot, x, y).R > 128) lit++;
                Assert.True(lit > 50, "the label's glyphs reach the screen");
                // The measurer is the loaded font's: the label's width is its own, not the estimate's.
                float measured = ui.Measurer.Width(label.Value, 50, true);
                Assert.True(measured > 100 && measured < 900);
            }
            finally
            {
                R.UnloadImage(shot);
            }
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before the window and
            // its graphics context go.
            if (R.IsWindowReady()) R.CloseWindow();
        }
    }
}
