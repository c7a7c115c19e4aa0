using System.Numerics;
using Raylib_cs;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;

namespace Tigerlands.Window.Tests.Minimap;

public class MinimapPainterTests
{
    [WindowFact]
    public void The_corner_map_shows_its_disc_arrow_and_icons()
    {
        WindowEnvironment.RequireDisplay();
        NativeLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(960, 540, "minimap");
        Assert.True(Raylib.IsWindowReady(), "no window: run the window tests under a display (xvfb-run)");
        try
        {
            using var host = new GameHost();
            var s = host.Scenes.Active;
            var player = new SceneObject("player", s).Transform;
            var view = new SceneObject("minimap", s).AddComponent<MinimapView>();
            view.Player = player;
            view.Corner = ScreenCorner.TopRight;
            var enemy = new SceneObject("enemy", s);
            enemy.Transform.Position = new Vector3(0, 0, -30); // ahead of the player: above the centre
            var icon = enemy.AddComponent<MinimapIcon>();
            icon.Color = new Tigerlands.Engine.Assets.Color(1, 0, 0);
            icon.Size = 40;
            var painter = MinimapPainter.Install(host);
            Assert.Contains(painter, OverlayRegistry.Of(host).Painters);

            var (centre, radius) = view.Layout(960, 540);
            Image shot = Frame(host, painter);
            if (Environment.GetEnvironmentVariable("TIGERLANDS_SHOT") is { Length: > 0 } path) Raylib.ExportImage(shot, path);
            var background = Raylib.GetImageColor(shot, 5, 5);
            var middle = Raylib.GetImageColor(shot, (int)centre.X, (int)centre.Y - 4);
            var iconPixel = Raylib.GetImageColor(shot, (int)centre.X, (int)(centre.Y - radius * 0.5f));
            Raylib.UnloadImage(shot);
            Assert.Equal(0, background.R + background.G + background.B);
            Assert.True(middle.R > 200 && middle.G > 200, $"arrow pixel {middle.R},{middle.G},{middle.B}");
            Assert.True(iconPixel.R > 200 && iconPixel.G < 80, $"icon pixel {iconPixel.R},{iconPixel.G},{iconPixel.B}");

            icon.Remove();
            shot = Frame(host, painter);
            iconPixel = Raylib.GetImageColor(shot, (int)centre.X, (int)(centre.Y - radius * 0.5f));
            Raylib.UnloadImage(shot);
            Assert.False(iconPixel.R > 200 && iconPixel.G < 80, "removed icon still drawn");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static Image Frame(GameHost host, MinimapPainter painter)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        painter.Paint(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        return Raylib.LoadImageFromScreen();
    }
}
