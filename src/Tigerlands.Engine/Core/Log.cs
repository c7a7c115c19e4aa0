using System.Collections.Concurrent;
using System.Globalization;

namespace Tigerlands.Engine.Core;

/// <summary>Line levels; <see cref="Debug"/> is below the console's default and so goes to the file only.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime UtcTime)
{
    /// <summary>The plain line as written to the console and the log file.</summary>
    public string Format() =>
        $"{UtcTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {LevelName(Level)} {Message}";

    /// <summary>Writes the line of <see cref="Format"/> and a line break, without making a string of it.</summary>
    internal void WriteLineTo(TextWriter writer)
    {
        const int Head = 32; // the time, the level and two spaces
        int length = Head + Message.Length;
        char[]? rented = length > 512 ? System.Buffers.ArrayPool<char>.Shared.Rent(length) : null;
        Span<char> line = rented ?? stackalloc char[512];
        UtcTime.TryFormat(line, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        line[n++] = ' ';
        LevelName(Level).AsSpan().CopyTo(line[n..]);
        n += 5;
        line[n++] = ' ';
        Message.AsSpan().CopyTo(line[n..]);
        n += Message.Length;
        // One call: a line from another thread cannot land in the middle of it.
        writer.WriteLine(line[..n]);
        if (rented != null) System.Buffers.ArrayPool<char>.Shared.Return(rented);
    }

    static string LevelName(LogLevel l) => l switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        LogLevel.Debug => "DEBUG",
        _ => "INFO ",
    };
}

/// <summary>
/// The engine's log: plain lines with a level, to the console, to an optional file and to an
/// in-memory record that tests read. Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<LogEntry> recent = [];
    // The flow each kept line was written in: side-by-side tests read their own lines.
    static readonly List<object?> recentScopes = [];
    static readonly AsyncLocal<object?> scope = new();
    static StreamWriter? file;
    // Replaced whole when one is added: reading it for every line takes no snapshot.
    static volatile Action<LogEntry>[] listeners = [];

    /// <summary>How many lines the in-memory record keeps before dropping the oldest.</summary>
    public static int RecentCapacity { get; set; } = 20_000;

    /// <summary>Write lines to the console (on by default; benchmarks switch it off).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The lowest level written to the console (the file and the record keep everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>A line for the file (and the in-memory record), not the console.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (gate)
        {
            // Full size at the first line: a list that doubles as lines come keeps allocating through play.
            if (recent.Capacity < RecentCapacity)
            {
                recent.Capacity = RecentCapacity;
                recentScopes.Capacity = RecentCapacity;
            }
            if (recent.Count >= RecentCapacity)
            {
                recent.RemoveRange(0, RecentCapacity / 4);
                recentScopes.RemoveRange(0, RecentCapacity / 4);
            }
            recent.Add(entry);
            recentScopes.Add(scope.Value);
            if (file != null)
            {
                try
                {
                    entry.WriteLineTo(file);
                }
                catch (IOException)
                {
                    file = null; // a full or vanished disk must not stop the game
                }
            }
        }
        if (ToConsole && level >= ConsoleLevel) entry.WriteLineTo(level == LogLevel.Error ? Console.Error : Console.Out);
        foreach (var l in listeners) l(entry);
    }

    /// <summary>Appends every further line to a file (the data folder's log).</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>
    /// Files the in-memory lines written from here on in the calling flow (and the tasks it starts) apart from
    /// those of other flows; a flow keeps its first. A host does this when it is made, and so does
    /// <see cref="ClearRecent"/>.
    /// </summary>
    internal static void BeginScope() => scope.Value ??= new object();

    /// <summary>
    /// A copy of the lines kept in memory, oldest first, of the calling flow's scope (see <see cref="BeginScope"/>;
    /// so tests side by side each read their own), or, for a flow without one, of the other flows without.
    /// </summary>
    public static IReadOnlyList<LogEntry> Recent
    {
        get
        {
            var current = scope.Value;
            lock (gate)
            {
                var mine = new List<LogEntry>();
                for (int i = 0; i < recent.Count; i++)
                    if (ReferenceEquals(recentScopes[i], current)) mine.Add(recent[i]);
                return mine;
            }
        }
    }

    /// <summary>The messages of <see cref="Recent"/>, oldest first.</summary>
    public static IReadOnlyList<string> Messages => Recent.Select(e => e.Message).ToArray();

    /// <summary>Forgets the lines <see cref="Recent"/> would show, and gives the calling flow a scope of its own.</summary>
    public static void ClearRecent()
    {
        var current = scope.Value;
        // A flow without a scope gets a fresh, empty one: the lines of other flows without stay theirs.
        if (current == null)
        {
            BeginScope();
            return;
        }
        lock (gate)
        {
            int kept = 0;
            for (int i = 0; i < recent.Count; i++)
            {
                if (ReferenceEquals(recentScopes[i], current)) continue;
                recent[kept] = recent[i];
                recentScopes[kept] = recentScopes[i];
                kept++;
            }
            recent.RemoveRange(kept, recent.Count - kept);
            recentScopes.RemoveRange(kept, recentScopes.Count - kept);
        }
    }

    /// <summary>Calls <paramref name="listener"/> for every further line (for on-screen consoles).</summary>
    public static void AddListener(Action<LogEntry> listener)
    {
        lock (gate) listeners = [.. listeners, listener];
    }
}
