using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;

namespace Tigerlands.Engine.Services;

/// <summary>
/// Analytics stand-in: every event becomes one JSON line in the data folder, and batches are posted
/// to an intake address when one is configured. Posting happens off the main thread and never blocks a frame.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    readonly string path;
    readonly Uri? intake;
    readonly Func<DateTime> clock;
    readonly List<AnalyticsEvent> batch = [];
    readonly object gate = new();
    readonly HttpClient? http;
    readonly int batchSize;

    public JsonLinesAnalytics(string dataFolder, Uri? intake = null, Func<DateTime>? clock = null, int batchSize = 20, HttpMessageHandler? handler = null)
    {
        Directory.CreateDirectory(dataFolder);
        path = Path.Combine(dataFolder, "analytics.jsonl");
        this.intake = intake;
        this.clock = clock ?? (() => DateTime.UtcNow);
        this.batchSize = Math.Max(1, batchSize);
        if (intake != null)
        {
            if (intake.Scheme != Uri.UriSchemeHttp && intake.Scheme != Uri.UriSchemeHttps)
                throw new ArgumentException("the analytics intake must be an http or https address", nameof(intake));
            http = handler == null ? new HttpClient() : new HttpClient(handler);
            http.Timeout = TimeSpan.FromSeconds(10);
        }
    }

    /// <summary>The file the events are appended to.</summary>
    public string FilePath => path;

    public void LogEvent(string name)
    {
        var e = new AnalyticsEvent(name, clock().ToString("O", CultureInfo.InvariantCulture));
        var line = JsonSerializer.Serialize(e, AnalyticsJson.Default.AnalyticsEvent);
        AnalyticsEvent[]? toSend = null;
        lock (gate)
        {
            File.AppendAllText(path, line + "\n");
            if (http != null)
            {
                batch.Add(e);
                if (batch.Count >= batchSize)
                {
                    toSend = batch.ToArray();
                    batch.Clear();
                }
            }
        }
        if (toSend != null) _ = PostAsync(toSend);
    }

    /// <summary>Posts what is waiting (at shutdown).</summary>
    public Task FlushAsync()
    {
        AnalyticsEvent[] toSend;
        lock (gate)
        {
            toSend = batch.ToArray();
            batch.Clear();
        }
        return toSend.Length == 0 ? Task.CompletedTask : PostAsync(toSend);
    }

    async Task PostAsync(AnalyticsEvent[] events)
    {
        try
        {
            using var response = await http!.PostAsJsonAsync(intake, events, AnalyticsJson.Default.AnalyticsEventArray).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                Log.Warning($"Analytics: intake answered {(int)response.StatusCode}; {events.Length} events kept only in the local file");
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            Log.Warning($"Analytics: intake unreachable ({ex.Message}); {events.Length} events kept only in the local file");
        }
    }

    public void Dispose() => http?.Dispose();
}

/// <summary>One recorded event.</summary>
public sealed record AnalyticsEvent(string Event, string Time);

[System.Text.Json.Serialization.JsonSerializable(typeof(AnalyticsEvent))]
[System.Text.Json.Serialization.JsonSerializable(typeof(AnalyticsEvent[]))]
internal sealed partial class AnalyticsJson : System.Text.Json.Serialization.JsonSerializerContext;
