using System.Diagnostics;
using Tigerlands.Engine;
using Tigerlands.Game;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Bench;

/// <summary>
/// Start-up of the gameplay scene. "startup phases" builds it in this process and prints what each part of
/// the first build costs (time, allocation, collections, JIT), then the same build again. "startup [runs]
/// [game path]" starts the game in fresh processes (headless and, with a display, windowed) straight into
/// the gameplay scene and prints the medians of launch to first frame as the game logs it: cold with an
/// empty data folder, warm with the folder of the previous run; with a display, level 4 is then played in a
/// window for 20 seconds and its frame statistics printed (hitch, bytes allocated per frame of play).
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "phases") return Phases();
        int runs = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 5;
        string game = args.Length > 2 ? args[2] : DefaultGame();
        Processes(game, runs, headless: true);
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            Processes(game, runs, headless: false);
            Play(game);
        }
        else Console.WriteLine("windowed: skipped (no DISPLAY; run under xvfb-run)");
        return 0;
    }

    /// <summary>
    /// Level 4 played in a window for 20 seconds in a fresh process: Enter (sent with xdotool) closes its
    /// instruction, and the game's frame statistics at exit give the hitch and the bytes per frame of play.
    /// </summary>
    static void Play(string game)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tigerlands-bench", Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--level", "4", "--frames", "1200", "--data-dir", folder, "--seed", "7" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        var logPath = Path.Combine(folder, "tigerlands.log");
        var wait = Stopwatch.StartNew();
        while (!p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(60) &&
               !(File.Exists(logPath) && File.ReadAllText(logPath).Contains("First frame after ", StringComparison.Ordinal)))
            Thread.Sleep(200);
        Thread.Sleep(1000);
        for (int i = 0; i < 3 && !p.HasExited; i++)
        {
            try { using var key = Process.Start("xdotool", ["key", "Return"]); key.WaitForExit(); }
            catch (System.ComponentModel.Win32Exception) { Console.WriteLine("windowed play: skipped (no xdotool)"); p.Kill(); return; }
            Thread.Sleep(300);
        }
        p.WaitForExit();
        output.Wait();
        errors.Wait();
        const string marker = "Frame statistics: ";
        var line = File.ReadAllLines(logPath).LastOrDefault(l => l.Contains(marker, StringComparison.Ordinal));
        Console.WriteLine(line == null ? $"windowed play: no frame statistics in the log (exit {p.ExitCode})"
            : $"windowed play of level 4: {line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..]}; {HitchGoal(line)}");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Whether the logged worst frame after the first second stays within twice the median.</summary>
    static string HitchGoal(string statistics)
    {
        var m = System.Text.RegularExpressions.Regex.Match(statistics, @"median ([\d.]+) ms, worst after the first second ([\d.]+) ms");
        if (!m.Success) return "hitch goal: no median and worst in the line";
        double median = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double worst = double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        return $"hitch goal (worst at most 2 times the median, {2 * median:0.0} ms): {(worst <= 2 * median ? "met" : "missed")}, worst {worst:0.0} ms is {worst / median:0.00} times the median {median:0.0} ms";
    }

    static string DefaultGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tigerlands.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("run from inside the repository or pass the game's path");
        return Path.Combine(dir.FullName, "src", "Tigerlands", "bin", "Release", "net10.0", "Tigerlands");
    }

    static void Processes(string game, int runs, bool headless)
    {
        var cold = new List<double>();
        var warm = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "tigerlands-bench", Guid.NewGuid().ToString("N"));
            cold.Add(FirstFrame(game, folder, headless));
            warm.Add(FirstFrame(game, folder, headless));
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        string mode = headless ? "headless" : "windowed";
        Console.WriteLine($"{mode}: launch to first frame, cold (empty data folder) median {Median(cold):0} ms [{string.Join(" ", cold.Select(v => v.ToString("0")))}]");
        Console.WriteLine($"{mode}: launch to first frame, warm (data folder of a run before) median {Median(warm):0} ms [{string.Join(" ", warm.Select(v => v.ToString("0")))}]");
    }

    // The game logs the first frame's time since the process started; the process runs that one frame only.
    static double FirstFrame(string game, string folder, bool headless)
    {
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--scene", "4", "--frames", "1", "--data-dir", folder, "--seed", "7" }) psi.ArgumentList.Add(a);
        if (headless) psi.ArgumentList.Add("--headless");
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var log = File.ReadAllLines(Path.Combine(folder, "tigerlands.log"));
        const string marker = "First frame after ";
        var line = log.LastOrDefault(l => l.Contains(marker, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"no first-frame line in the log (exit {p.ExitCode})");
        var text = line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Split(' ')[0];
        return double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }

    static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }

    static int Phases()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tigerlands-bench", Guid.NewGuid().ToString("N"));
        for (int round = 1; round <= 2; round++)
        {
            using var host = new GameHost(new HostOptions { DataFolder = folder, Seed = 7, Headless = true });
            GameServices.Install(host);
            BuildList.Register(host.Scenes);
            var game = GameManager.Instance;
            game.Mode = 1;
            game.CurrentLevel = 4;
            game.SessionStatus = 1;
            Console.WriteLine($"build {round}:");
            var total = Sample.Start();
            var art = ArtLibrary.Of(host);
            Step("textures", () => { _ = art.TigerSkins; _ = art.Icons; _ = art.NatureAtlas; _ = art.GroundDetail; });
            Step("world art", () => _ = GameplayWorld.Art(host));
            Step("merged scenery", () => { var w = GameplayWorld.Art(host); _ = w.MergedScenery; _ = w.CropPieces; _ = w.Solids; });
            host.Scenes.RegisterExtra("Startup Bench", s => Step("scene objects", () => GameplayScene.Build(s)));
            Step("scene load", () => host.Scenes.Load("Startup Bench"));
            Step("first step", () => host.Step(1 / 60f));
            total.Print("total");
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return 0;
    }

    static void Step(string name, Action a)
    {
        var s = Sample.Start();
        a();
        s.Print("  " + name);
    }

    readonly record struct Sample(long Ticks, long Bytes, int Gen0, int Gen1, int Gen2, long JitMethods, TimeSpan JitTime)
    {
        public static Sample Start() => new(Stopwatch.GetTimestamp(), GC.GetTotalAllocatedBytes(), GC.CollectionCount(0), GC.CollectionCount(1),
            GC.CollectionCount(2), System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());

        public void Print(string label)
        {
            var now = Start();
            Console.WriteLine($"{label,-20} {Stopwatch.GetElapsedTime(Ticks).TotalMilliseconds,7:0} ms {(now.Bytes - Bytes) / 1048576.0,7:0.0} MB  gc {now.Gen0 - Gen0}/{now.Gen1 - Gen1}/{now.Gen2 - Gen2}  " +
                              $"jit {now.JitMethods - JitMethods} methods {(now.JitTime - JitTime).TotalMilliseconds:0} ms");
        }
    }
}
