using System.Text.Json;

namespace Tigerlands.Window.Tests;

/// <summary>Each front-end screen drawn in the window: its screenshot shows the screen's own controls where they belong.</summary>
public class FrontEndScreenTests
{
    public enum Hue { Green, Red, Blue, Orange }

    static bool Is(Hue hue, (byte r, byte g, byte b) c) => hue switch
    {
        Hue.Green => c.g > c.r + 40 && c.g > c.b + 30,
        Hue.Red => c.r > c.g + 60 && c.r > c.b + 40,
        Hue.Blue => c.b > c.r + 80 && c.b > c.g + 30,
        _ => c.r > c.g + 50 && c.g > c.b + 40,
    };

    /// <summary>The share of pixels of <paramref name="hue"/> in a rectangle given on a 1280 x 720 screen.</summary>
    static double Share(PngImage image, Hue hue, int x0, int y0, int x1, int y1)
    {
        double sx = image.Width / 1280.0, sy = image.Height / 720.0;
        int hits = 0, all = 0;
        for (int y = (int)(y0 * sy); y < (int)(y1 * sy); y += 2)
            for (int x = (int)(x0 * sx); x < (int)(x1 * sx); x += 2)
            {
                all++;
                if (Is(hue, image.At(x, y))) hits++;
            }
        return all == 0 ? 0 : (double)hits / all;
    }

    /// <summary>A data folder whose settings say: consent given (or not), and the daily reward claimed just now.</summary>
    static string DataFolder(string dir, bool consent, bool claimedToday)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var values = new Dictionary<string, object>();
        if (consent) values["ConsentAccepted"] = new { @int = 1 };
        if (claimedToday)
        {
            var n = DateTime.Now;
            values["isFirstTime"] = new { @int = 1 };
            foreach (var (key, v) in new[] { ("olddateyear", n.Year), ("olddatemonth", n.Month), ("olddateday", n.Day), ("olddatehour", n.Hour), ("olddateminit", n.Minute), ("olddatesec", n.Second) })
                values[key] = new { @int = v };
        }
        File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(new { version = 1, values }));
        return data;
    }

    [DisplayTheory]
    // The consent question on a fresh start: accept green on the left, refuse red on the right.
    [InlineData("0", false, false, 60, Hue.Green, 370, 490, 600, 545, true)]
    [InlineData("0", false, false, 60, Hue.Red, 680, 490, 900, 545, true)]
    // Accepted before: no question over the loading screen.
    [InlineData("0", true, false, 60, Hue.Green, 370, 490, 600, 545, false)]
    // The menu's Play button at the right, below the coins and the store.
    [InlineData("1", true, true, 200, Hue.Green, 890, 310, 1210, 390, true)]
    // On a fresh start the daily reward stands in front of the menu: its claim button in the middle.
    [InlineData("1", false, false, 200, Hue.Green, 510, 490, 770, 545, true)]
    // The level select's mode cards: story orange on the left, open world blue on the right.
    [InlineData("2", true, true, 200, Hue.Orange, 200, 300, 550, 360, true)]
    [InlineData("2", true, true, 200, Hue.Blue, 720, 300, 1050, 360, true)]
    // The character selection: the first tiger is owned, so Play shows under it.
    [InlineData("3", true, true, 200, Hue.Green, 720, 590, 1000, 650, true)]
    public void Each_screen_shows_its_controls(string scene, bool consent, bool claimedToday, int frames, Hue hue, int x0, int y0, int x1, int y1, bool shown)
    {
        Assert.True(WindowEnvironment.HasXvfb || WindowEnvironment.HasDisplay, "CI=true, but neither xvfb-run nor a display is available");
        var dir = GameProcess.NewTempDir("front-end");
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot,
            "--data-dir", DataFolder(dir, consent, claimedToday), "--seed", "7"], underXvfb: !WindowEnvironment.HasDisplay && WindowEnvironment.HasXvfb);
        Assert.True(r.ExitCode == 0 && File.Exists(shot), $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");

        double share = Share(PngImage.Decode(File.ReadAllBytes(shot)), hue, x0, y0, x1, y1);
        if (shown) Assert.True(share > 0.5, $"scene {scene}: only {share:P0} {hue} in ({x0},{y0})-({x1},{y1})");
        else Assert.True(share < 0.1, $"scene {scene}: {share:P0} {hue} in ({x0},{y0})-({x1},{y1})");
    }
}
