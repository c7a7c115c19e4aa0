/*
 * Tests the minimap painter in two ways: by pixels read back from a hidden 960x540 window, and by
 * the rectangles that Prepare reports as covered, which needs no window. Each test builds its own
 * host with a MinimapView that follows a player, and takes the disc's centre and radius from
 * view.Layout, so sample points follow the layout instead of being fixed. The window tests open
 * the window first, dispose the host on leaving the try block, and close the window last.
 */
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
        // InitWindow reports failure through IsWindowReady, so this stops the test before any
        // drawing call is made without a context.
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
            // Frame calls the painter directly, so its registration with the host has to be
            // checked separately.
            Assert.Contains(painter, OverlayRegistry.Of(host).Painters);

            var (centre, radius) = view.Layout(960, 540);
            Image shot = Frame(host, painter);
            // Setting TIGERLANDS_SHOT to a file path keeps the first frame for viewing; unset or
            // empty skips the export.
            if (Environment.GetEnvironmentVariable("TIGERLANDS_SHOT") is { Length: > 0 } path) Raylib.ExportImage(shot, path);
            var background = Raylib.GetImageColor(shot, 5, 5);
            var middle = Raylib.GetImageColor(shot, (int)centre.X, (int)centre.Y - 4);
            // The enemy stands 30 units ahead, which is expected to land half a radius above the
            // centre. The size of 40 gives the sample some room around that point.
            var iconPixel = Raylib.GetImageColor(shot, (int)centre.X, (int)(centre.Y - radius * 0.5f));
            // The image is native memory that the garbage collector does not free, so it is
            // released before the asserts, which may throw.
            Raylib.UnloadImage(shot);
            // Bytes add up as int, so the sum is zero only when all three channels are. The point
            // (5, 5) is far from the top right corner and must keep the black clear colour.
            Assert.Equal(0, background.R + background.G + background.B);
            Assert.True(middle.R > 200 && middle.G > 200, $"arrow pixel {middle.R},{middle.G},{middle.B}");
            Assert.True(iconPixel.R > 200 && iconPixel.G < 80, $"icon pixel {iconPixel.R},{iconPixel.G},{iconPixel.B}");

            icon.Remove();
            shot = Frame(host, painter);
            iconPixel = Raylib.GetImageColor(shot, (int)centre.X, (int)(centre.Y - radius * 0.5f));
            Raylib.UnloadImage(shot);
            // Tests the same pixel with the same red limits as before, so the first frame proves
            // that this point does show the icon when there is one.
            Assert.False(iconPixel.R > 200 && iconPixel.G < 80, "removed icon still drawn");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void Over_an_opaque_picture_the_hidden_layers_are_left_out_without_changing_a_pixel()
    {
        WindowEnvironment.RequireDisplay();
        NativeLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(960, 540, "minimap layers");
        Assert.True(Raylib.IsWindowReady(), "no window: run the window tests under a display (xvfb-run)");
        try
        {
            using var host = new GameHost();
            var s = host.Scenes.Active;
            var view = new SceneObject("minimap", s).AddComponent<MinimapView>();
            view.Player = new SceneObject("player", s).Transform;
            var image = new Tigerlands.Engine.Assets.Texture(32, 32);
            // A gradient gives neighbouring texels different colours, so a shifted or missing part
            // of the picture would show up in the comparison; a flat colour could hide it.
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                    image.SetPixel(x, y, new Tigerlands.Engine.Assets.Color32((byte)(x * 8), (byte)(y * 8), 90));
            view.Image = image;
            view.ImageWorldMin = new Vector2(-200, -200);
            view.ImageWorldSize = new Vector2(400, 400);
            var painter = MinimapPainter.Install(host);
            // a light background, so that the shadow round the disc shows
            Image Shot(bool hidden)
            {
                // The host is not stepped between the two shots, so this switch is the only thing
                // the test changes from one to the other.
                painter.DrawsHiddenLayers = hidden;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(230, 220, 200, 255));
                painter.Paint(host, 960, 540);
                Raylib.EndDrawing();
                return Raylib.LoadImageFromScreen();
            }
            var all = Shot(true);
            var left = Shot(false);
            var (centre, radius) = view.Layout(960, 540);
            int differ = 0, shadowed = 0;
            // Scans the disc's bounding square with 12 pixels more on each side, to take in the
            // shadow outside the rim.
            for (int y = (int)(centre.Y - radius - 12); y < centre.Y + radius + 12; y++)
                for (int x = (int)(centre.X - radius - 12); x < centre.X + radius + 12; x++)
                {
                    var a = Raylib.GetImageColor(all, x, y);
                    var b = Raylib.GetImageColor(left, x, y);
                    if (a.R != b.R || a.G != b.G || a.B != b.B) differ++;
                    // The background's red is 230, so a value under 200 more than 2 pixels outside
                    // the rim counts as shadow. Without this count the comparison could pass with
                    // no shadow drawn at all.
                    if (a.R < 200 && Vector2.Distance(new Vector2(x, y), centre) > radius + 2) shadowed++;
                }
            Raylib.UnloadImage(all);
            Raylib.UnloadImage(left);
            Assert.Equal(0, differ);
            Assert.True(shadowed > 40, $"only {shadowed} shadowed pixels round the disc");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void The_square_inside_an_opaque_picture_is_covered_and_a_faded_holed_or_too_small_one_is_not()
    {
        using var host = new GameHost();
        var s = host.Scenes.Active;
        var view = new SceneObject("minimap", s).AddComponent<MinimapView>();
        view.Player = new SceneObject("player", s).Transform;
        var image = new Tigerlands.Engine.Assets.Texture(16, 16);
        Array.Fill(image.Pixels, new Tigerlands.Engine.Assets.Color32(40, 120, 40));
        view.Image = image;
        view.ImageWorldMin = new Vector2(-200, -200);
        view.ImageWorldSize = new Vector2(400, 400);
        var painter = new MinimapPainter();
        // Prepare adds to the list it is given, so each call starts with a new one and shows only
        // the current state.
        List<Tigerlands.Engine.Interface.UiRect> Covered()
        {
            var list = new List<Tigerlands.Engine.Interface.UiRect>();
            painter.Prepare(host, 960, 540, list);
            return list;
        }

        var (centre, radius) = view.Layout(960, 540);
        var square = Assert.Single(Covered());
        Assert.Equal(centre, square.Center);
        // The largest square in a circle has a side of radius times the square root of 2, about
        // 1.4142. The upper limit lies just below that, so the square's corners stay inside the
        // disc: for radius 100 the side must be 140 to 141.4.
        Assert.InRange(square.Width, radius * 1.40f, radius * 1.414f);

        view.Alpha = 0.5f;
        Assert.Empty(Covered());
        view.Alpha = 1f;
        // One texel with alpha 200 among 256 is enough to lose the cover. Setting it back below
        // must restore the square, so the answer may not stick after the pixels change.
        image.SetPixel(3, 3, new Tigerlands.Engine.Assets.Color32(40, 120, 40, 200));
        image.Apply();
        Assert.Empty(Covered());
        image.SetPixel(3, 3, new Tigerlands.Engine.Assets.Color32(40, 120, 40));
        image.Apply();
        Assert.Single(Covered());
        // the picture ends inside the disc: the background shows past it
        view.ImageWorldSize = new Vector2(40, 40);
        // The corner moves along with the size so that the picture still surrounds the origin,
        // from -20 to 20; left at -200 it would end at -160.
        view.ImageWorldMin = new Vector2(-20, -20);
        Assert.Empty(Covered());
    }

    /// <summary>
    /// Draws one frame on black and returns a copy of the screen, which the caller must unload.
    /// </summary>
    static Image Frame(GameHost host, MinimapPainter painter)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        painter.Paint(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        return Raylib.LoadImageFromScreen();
    }
}
