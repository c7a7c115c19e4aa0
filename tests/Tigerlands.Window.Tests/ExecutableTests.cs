/*
 * Starts the game with dotnet run in a child process and judges it by exit code, output and the
 * screenshot it writes. RunGame builds the command line, either under xvfb-run for a virtual
 * display or through bash, and returns once the process has ended. Each test passes a new folder
 * from TempDir as the data folder, so runs share no saved state. WindowTheoryAttribute decides
 * whether the screenshot cases can run on this machine.
 */
using System.Diagnostics;

namespace Tigerlands.Window.Tests;

/// <summary>Runs the built game as a player would, from the command line.</summary>
public class ExecutableTests
{
    /// <summary>
    /// Climbs from the test binaries to the first folder holding Tigerlands.slnx, so the result
    /// does not depend on the working directory; past the root it throws.
    /// </summary>
    internal static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tigerlands.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Tigerlands.slnx not found above the test folder");
        }
    }

    /// <summary>
    /// The args text goes into the command line as it stands, so callers must quote values that may
    /// contain spaces. In env a null value removes a variable the child would otherwise inherit.
    /// </summary>
    internal static (int code, string stdout, string stderr) RunGame(string args, bool underXvfb, IDictionary<string, string?>? env = null, int timeoutSeconds = 240)
    {
        var project = Path.Combine(RepoRoot, "src", "Tigerlands");
        string command = $"dotnet run --project \"{project}\" -- {args}";
        // With -a, xvfb-run looks for a free display number, so parallel runs do not collide. The
        // bash branch passes the whole command as one quoted argument, so its inner quotes must be
        // escaped.
        var psi = underXvfb
            ? new ProcessStartInfo("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" {command}")
            : new ProcessStartInfo("bash", $"-c \"{command.Replace("\"", "\\\"")}\"");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; otherwise a full pipe would block it until
        // the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The limit also covers any build that dotnet run does first. The game runs below other
        // processes, so the whole tree has to be killed.
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s: {command}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tigerlands-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Scenes are given by number or by name; "GamePlayS 4" contains a space and depends on the
    /// quotes around the argument.
    /// </summary>
    [WindowTheory]
    [InlineData("0")]
    [InlineData("MainMenu")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("GamePlayS 4")]
    public void Each_scene_renders_a_screenshot_that_is_not_blank(string scene)
    {
        var dir = TempDir();
        var png = Path.Combine(dir, "shot.png");
        var (code, _, stderr) = RunGame($"--scene \"{scene}\" --frames 60 --screenshot \"{png}\" --data-dir \"{dir}\"", underXvfb: true);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(File.Exists(png), "no screenshot written");
        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // Every 16th pixel in both directions gives 80 x 45 = 3600 samples. A blank frame
            // would yield a single colour, far from the more than 50 required.
            var distinct = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < image.Height; y += 16)
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    distinct.Add((c.R, c.G, c.B));
                }
            Assert.True(distinct.Count > 50, $"only {distinct.Count} colours: the frame looks blank");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_fails()
    {
        var dir = TempDir();
        var (code, _, stderr) = RunGame($"--frames 5 --data-dir \"{dir}\"", underXvfb: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, code);
        // Empty entries are dropped, so the newline ending the message does not count as a second
        // line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
        // Lines of a .NET stack trace start with "   at ", so this rules out an unhandled
        // exception's dump.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void Headless_runs_its_frames_and_exits_cleanly()
    {
        var dir = TempDir();
        // Both display variables are removed to show that headless mode needs neither, even when
        // the tests run on a desktop.
        var (code, stdout, stderr) = RunGame($"--headless --frames 120 --data-dir \"{dir}\"", underXvfb: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("Scene 'Boot' loaded", stdout);
    }

    [Theory]
    [InlineData("--fly", "unknown option '--fly'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--headless --scene Nowhere", "no scene named \"Nowhere\"")]
    public void Bad_arguments_get_a_clear_message(string args, string message)
    {
        var dir = TempDir();
        // The data folder option follows args, so in the bare "--frames" case the next word is
        // "--data-dir", which must not be taken as the missing value.
        var (code, _, stderr) = RunGame($"{args} --data-dir \"{dir}\"", underXvfb: false);
        Assert.NotEqual(0, code);
        Assert.Contains(message, stderr);
        Assert.DoesNotContain("   at ", stderr);
    }
}

/// <summary>
/// A test that needs a window: skipped, with the reason, when there is neither a display nor xvfb-run,
/// except under CI=true, where it always runs (and fails if it cannot).
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Only xvfb-run counts here, not $DISPLAY, because the screenshot test always starts the game
    /// under it. With CI set to exactly "true" nothing is skipped.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (!HasXvfbRun()) Skip = "xvfb-run is not installed, so no window can be opened here";
    }

    static bool HasXvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run")));
}
