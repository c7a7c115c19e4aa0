using System.Globalization;
using System.Text.Json;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Services.Analytics;

/// <summary>
/// Analytics stand-in: every event becomes one JSON line in the data folder ("analytics.jsonl"). With an
/// intake address the file is also posted in batches by an <see cref="AnalyticsUploader"/>, off the main
/// thread; writing a line is all that a frame ever waits for.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    readonly Func<DateTime> clock;
    readonly object gate = new();

    public JsonLinesAnalytics(string dataFolder, AnalyticsUploadOptions? upload = null, Func<DateTime>? clock = null)
    {
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        this.clock = clock ?? (() => DateTime.UtcNow);
        EndPartialLine();
        if (upload != null) Uploader = new AnalyticsUploader(FilePath, upload);
    }

    /// <summary>The file the events are appended to.</summary>
    public string FilePath { get; }

    /// <summary>Posts the file to the intake; null without an intake address.</summary>
    public AnalyticsUploader? Uploader { get; }

    public void LogEvent(string name)
    {
        var e = new AnalyticsEvent(Guid.NewGuid().ToString("N"), name, UtcText(clock()));
        string line = JsonSerializer.Serialize(e, AnalyticsJson.Default.AnalyticsEvent) + "\n";
        lock (gate) File.AppendAllText(FilePath, line);
        Uploader?.Notify();
    }

    static string UtcText(DateTime t)
    {
        t = t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);
        return t.ToString("O", CultureInfo.InvariantCulture);
    }

    // A crash in the middle of a line leaves it without its end; ending it keeps the next event on a line of its own.
    void EndPartialLine()
    {
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            if (stream.Length == 0) return;
            stream.Position = stream.Length - 1;
            if (stream.ReadByte() != '\n') stream.WriteByte((byte)'\n');
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: the event file {FilePath} cannot be checked ({ex.Message})");
        }
    }

    public void Dispose() => Uploader?.Dispose();
}
