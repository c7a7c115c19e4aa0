using System.Diagnostics;

namespace Tigerlands.Window.Tests;

/// <summary>Finds and runs the built game executable.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    /// <summary>The repository root (the folder that holds Tigerlands.slnx).</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tigerlands.slnx"))) return d.FullName;
            throw new InvalidOperationException("Tigerlands.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The game's assembly built in the same configuration as these tests.</summary>
    public static string GameAssembly
    {
        get
        {
            // .../tests/Tigerlands.Window.Tests/bin/<Configuration>/<tfm>/
            var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = tfmDir.Name, configuration = tfmDir.Parent!.Name;
            var path = Path.Combine(RepositoryRoot, "src", "Tigerlands", "bin", configuration, tfm, "Tigerlands.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("the game is not built", path);
            return path;
        }
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    /// <summary>Runs the game with <paramref name="args"/>, optionally inside xvfb-run, with changes to its environment.</summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb = false, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (underXvfb)
        {
            info.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) info.ArgumentList.Add(a);
        }
        else
        {
            info.FileName = "dotnet";
        }
        info.ArgumentList.Add(GameAssembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(timeoutSeconds * 1000);
        if (!exited)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        return new Result(exited ? p.ExitCode : -1, stdout.Result, stderr.Result, !exited);
    }

    static int swept;

    /// <summary>
    /// A fresh folder for one run's data and pictures. Each holds the generated art cache (over 100 MB) and the
    /// test host ends without running exit handlers, so the first call also removes folders older runs left
    /// behind (over an hour old, long past any run still using them).
    /// </summary>
    public static string NewTempDir(string what)
    {
        var root = Path.Combine(Path.GetTempPath(), "tigerlands-window-tests");
        if (Interlocked.Exchange(ref swept, 1) == 0) RemoveOldRuns(root, TimeSpan.FromHours(1));
        var dir = Path.Combine(root, $"{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void RemoveOldRuns(string root, TimeSpan age)
    {
        if (!Directory.Exists(root)) return;
        foreach (var dir in Directory.GetDirectories(root))
        {
            try
            {
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) > age) Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
