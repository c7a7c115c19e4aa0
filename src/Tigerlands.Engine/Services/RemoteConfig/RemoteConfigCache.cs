/*
 * Carries the remote configuration's fetch state from one run to the next in a single JSON file.
 * RemoteConfigService reads it at its first fetch, then changes the fields in memory and writes
 * the whole object back when it counts a fetch, is told to wait or gets values. Nothing here
 * locks; the service keeps one fetch running at a time. File errors are logged rather than thrown.
 */
using System.Globalization;
using System.Text.Json;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Services.RemoteConfig;

/// <summary>
/// The last fetched values kept in the data folder with their fetch time and version tag, and the times
/// of the recent fetches that the throttle counts. Written whole to a temporary file and renamed.
/// </summary>
internal sealed class RemoteConfigCache
{
    public DateTime FetchTime = DateTime.MinValue;
    public string? ETag;
    /// <summary>
    /// Null makes the service ask the source without sending the ETag, since a 304 answer would
    /// have no values to stand for.
    /// </summary>
    public Dictionary<string, string>? Values;
    public List<DateTime> Fetches = [];
    /// <summary>
    /// Holds only a wait asked for by the source; the limit per window is worked out from Fetches.
    /// </summary>
    public DateTime ThrottledUntil = DateTime.MinValue;

    public static RemoteConfigCache Read(string path)
    {
        var cache = new RemoteConfigCache();
        if (!File.Exists(path)) return cache;
        try
        {
            var bytes = File.ReadAllBytes(path);
            // 4 * 65,536 = 262,144 bytes, leaving room for indentation, escapes and fetch times
            // around the values.
            if (bytes.Length > 4 * RemoteConfigDocument.MaxBytes) throw new JsonException("the cache is too large");
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the cache is not an object");
            cache.FetchTime = Time(root, "fetchTime");
            cache.ThrottledUntil = Time(root, "throttledUntil");
            if (root.TryGetProperty("etag", out var e) && e.ValueKind == JsonValueKind.String) cache.ETag = e.GetString();
            // The values pass the same checks as a fetched document; a refusal leaves Values null
            // and keeps the other fields.
            if (root.TryGetProperty("values", out var v) && v.ValueKind == JsonValueKind.Object)
                cache.Values = RemoteConfigDocument.TryRead(System.Text.Encoding.UTF8.GetBytes(v.GetRawText()), out _);
            if (root.TryGetProperty("fetches", out var f) && f.ValueKind == JsonValueKind.Array)
                foreach (var t in f.EnumerateArray())
                    if (t.ValueKind == JsonValueKind.String && TryTime(t.GetString(), out var when)) cache.Fetches.Add(when);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: the cache {Path.GetFileName(path)} could not be read ({ex.Message}); it is ignored");
            // Starting empty also forgets the counted fetches and any wait.
            return new RemoteConfigCache();
        }
        return cache;
    }

    public void Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("fetchTime", Text(FetchTime));
                if (ETag != null) w.WriteString("etag", ETag);
                w.WriteString("throttledUntil", Text(ThrottledUntil));
                w.WriteStartObject("values");
                // Null values become an empty object, which reads back as an empty dictionary, not
                // null.
                foreach (var (k, val) in Values ?? []) w.WriteString(k, val);
                w.WriteEndObject();
                w.WriteStartArray("fetches");
                foreach (var t in Fetches) w.WriteStringValue(Text(t));
                w.WriteEndArray();
                w.WriteEndObject();
                w.Flush();
                // The bytes must reach the disk before the rename, or a crash could leave the
                // final name on incomplete data.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: the cache could not be written ({e.Message})");
        }
    }

    static string Text(DateTime t) => t.ToString("O", CultureInfo.InvariantCulture);

    static DateTime Time(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String && TryTime(e.GetString(), out var t) ? t : DateTime.MinValue;

    /// <summary>
    /// Text without a zone counts as UTC and an offset is converted: 12:00+02:00 gives 10:00 UTC.
    /// </summary>
    static bool TryTime(string? text, out DateTime t) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out t);
}
