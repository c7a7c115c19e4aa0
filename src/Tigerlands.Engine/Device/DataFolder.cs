using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Device;

/// <summary>
/// The folder that holds saves, the log, caches and downloads. Chosen, first match wins, from the
/// executable's --data-dir, the environment variable TIGERLANDS_DATA_DIR, $XDG_DATA_HOME/tigerlands,
/// and ~/.local/share/tigerlands.
/// </summary>
public sealed class DataFolder
{
    public const string EnvironmentVariable = "TIGERLANDS_DATA_DIR";
    public const string LogFileName = "tigerlands.log";

    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The host's data folder (its <see cref="HostOptions.DataFolder"/>).</summary>
    public static DataFolder Of(GameHost host) => host.TryGet<DataFolder>() ?? host.AddService(new DataFolder(host.Options.DataFolder));

    public string Path { get; }

    /// <summary>The log file of the game in this folder.</summary>
    public string LogPath => Combine(LogFileName);

    /// <summary>A path inside the folder.</summary>
    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>Creates the folder when missing; returns its path.</summary>
    public string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    /// <summary>Sends every further log line to the log file in this folder too.</summary>
    public void OpenLog()
    {
        Ensure();
        Log.OpenFile(LogPath);
    }

    /// <summary>The data folder for <paramref name="commandLineDir"/> (--data-dir, may be null) and the environment.</summary>
    public static string Resolve(string? commandLineDir, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return System.IO.Path.GetFullPath(commandLineDir);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return System.IO.Path.GetFullPath(fromEnv);
        // Relative values of XDG_DATA_HOME are invalid by its rules and ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "tigerlands");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "tigerlands");
    }
}
