/*
 * Starts the game as a separate process with different command lines and judges it from outside,
 * by its exit code, its output streams and the files it leaves behind. Runs that write files get a
 * directory from GameProcess.NewTempDir, so the screenshot and log checks look only where that run
 * was told to write. Only the screenshot test needs a display; the others run headless, ask for
 * help or take the display away.
 */
namespace Tigerlands.Window.Tests;

public class WindowRunTests
{
    /// <summary>
    /// Fails up front with the packages to install, since without a display the run would only fail
    /// later and less clearly.
    /// </summary>
    static void RequireDisplay() =>
        Assert.True(WindowEnvironment.HasXvfb || WindowEnvironment.HasDisplay,
            "CI=true, but neither xvfb-run nor a display is available: install xvfb and xauth");

    /// <summary>
    /// Puts the child's exit code, timeout and both streams into the assertion message, as a bare
    /// exit code would not explain a failure.
    /// </summary>
    static string Describe(GameProcess.Result r) => $"exit {r.ExitCode}{(r.TimedOut ? " (timed out)" : "")}\n--- stdout\n{r.Stdout}\n--- stderr\n{r.Stderr}";

    /// <summary>
    /// Scenes are given both by number and by name. "GamePlayS 4" holds a space and must reach the
    /// game as one argument, which is why the arguments travel as a list.
    /// </summary>
    [DisplayTheory]
    [InlineData("0")]
    [InlineData("MainMenu")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("GamePlayS 4")]
    public void The_window_draws_the_scene_into_a_screenshot(string scene)
    {
        RequireDisplay();
        var dir = GameProcess.NewTempDir("shot");
        var shot = Path.Combine(dir, "shot.png");
        // An existing display is used as it is; starting a second X server beside it races for display numbers.
        var r = GameProcess.Run(["--scene", scene, "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--seed", "7"],
            underXvfb: !WindowEnvironment.HasDisplay && WindowEnvironment.HasXvfb);
        Assert.True(r.ExitCode == 0, Describe(r));
        Assert.True(File.Exists(shot), "no screenshot written\n" + Describe(r));

        var image = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.True(image.Width >= 320 && image.Height >= 200, $"screenshot is only {image.Width}x{image.Height}");
        // A blank frame would pass the checks on file and size, so at least two different colours
        // are required.
        Assert.True(image.DistinctColours() > 1, $"the screenshot of scene {scene} is one single colour {image.At(0, 0)}");
    }

    [Fact]
    public void Headless_runs_the_frames_and_exits_cleanly()
    {
        var dir = GameProcess.NewTempDir("headless");
        var data = Path.Combine(dir, "data");
        // Both display variables are passed as null, so the run cannot lean on a desktop session
        // of the machine running the tests.
        var r = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", data],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, Describe(r));
        Assert.True(File.Exists(Path.Combine(data, "tigerlands.log")), "no log file in the data folder\n" + Describe(r));
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_one_clear_line()
    {
        var dir = GameProcess.NewTempDir("nodisplay");
        var r = GameProcess.Run(["--frames", "5", "--data-dir", Path.Combine(dir, "data")],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 60);
        // A hang is ruled out first, because a timed-out run might otherwise count as a refusal by
        // its exit code.
        Assert.False(r.TimedOut, Describe(r));
        Assert.NotEqual(0, r.ExitCode);
        // Trimming and dropping empty entries keeps a trailing line break or carriage return from
        // counting as a second line.
        var errorLines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(errorLines.Length == 1, "expected exactly one error line\n" + Describe(r));
        Assert.Contains("display", errorLines[0], StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", r.Stdout + r.Stderr); // no stack trace
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        var r = GameProcess.Run(["--help"], timeoutSeconds: 60);
        Assert.True(r.ExitCode == 0, Describe(r));
        foreach (var flag in new[] { "--headless", "--scene", "--frames", "--screenshot", "--data-dir", "--seed", "--help" })
            Assert.Contains(flag, r.Stdout);
    }

    [Theory]
    [InlineData(new[] { "--frames", "many" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--no-such-flag", "1" }, "unknown option '--no-such-flag'")]
    [InlineData(new[] { "--scene", "Nowhere" }, "no scene named \"Nowhere\"")]
    public void A_bad_command_line_is_refused_with_a_clear_message(string[] args, string message)
    {
        // The case's arguments follow --headless, so no case depends on a display.
        var r = GameProcess.Run(["--headless", .. args], timeoutSeconds: 60);
        Assert.NotEqual(0, r.ExitCode);
        Assert.DoesNotContain("   at ", r.Stdout + r.Stderr);
        Assert.Contains(message, r.Stderr);
    }
}
