using System.Globalization;
using System.Text.Json;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Storage;

/// <summary>
/// The persisted settings: integers, floats and strings by key, in one JSON file. Changes stay in
/// memory until <see cref="Save"/>; every save writes a temporary file, flushes it to disk and renames
/// it over the old one, so a crash leaves either the old or the new file, never half of one. A file
/// that cannot be read is set aside as "&lt;file&gt;.corrupt-&lt;utc time&gt;" and the store starts empty.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>File name of the settings in the data folder.</summary>
    public const string FileName = "settings.json";

    enum Kind : byte { Int, Float, String }

    readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly Func<DateTime> utcNow;
    bool dirty;
    bool saveFailing;

    /// <summary>Opens (or starts) the store kept in <paramref name="filePath"/>.</summary>
    public SettingsStore(string filePath, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    /// <summary>The host's store, in its data folder (created on first use).</summary>
    public static SettingsStore Of(GameHost host) =>
        host.TryGet<SettingsStore>() ?? host.AddService(new SettingsStore(Path.Combine(host.Options.DataFolder, FileName)));

    public string FilePath { get; }

    /// <summary>Where the unreadable file found at start was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Changes not yet saved.</summary>
    public bool HasUnsavedChanges => dirty;

    public IReadOnlyCollection<string> Keys => entries.Keys;

    public bool Has(string key) => entries.ContainsKey(key);

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="fallback"/> when absent or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)Math.Clamp(e.Int, int.MinValue, int.MaxValue) : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : fallback;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0, value));
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old == entry) return;
        entries[key] = entry;
        dirty = true;
    }

    public void Delete(string key)
    {
        if (entries.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        dirty = true;
    }

    /// <summary>Writes the store to disk atomically. False (with an error in the log) when the disk refused it.</summary>
    public bool Save()
    {
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("version", 1);
                    w.WriteStartObject("values");
                    foreach (var (key, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
                    {
                        w.WriteStartObject(key);
                        switch (e.Kind)
                        {
                            case Kind.Int: w.WriteNumber("int", e.Int); break;
                            case Kind.Float:
                                if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                                else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                                break;
                            default: w.WriteString("string", e.Text); break;
                        }
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
            saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once until a save works again: the game saves on every change.
            if (!saveFailing) Log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
            saveFailing = true;
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Saves what was changed since the last save.</summary>
    public void Dispose()
    {
        if (dirty) Save();
    }

    void Load()
    {
        TryDelete(FilePath + ".tmp"); // left by a save that never finished; the real file is intact
        if (Directory.Exists(FilePath))
        {
            // Nothing could ever be saved over a folder: it is set aside like an unreadable file.
            SetAside("it is a folder");
            return;
        }
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("no \"values\" object");
            foreach (var p in values.EnumerateObject())
                entries[p.Name] = ReadEntry(p.Value);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException or IOException or UnauthorizedAccessException)
        {
            entries.Clear();
            SetAside(e.Message);
        }
    }

    static Entry ReadEntry(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Object)
        {
            if (v.TryGetProperty("int", out var i)) return new Entry(Kind.Int, i.GetInt64(), 0, null);
            if (v.TryGetProperty("float", out var f))
                return new Entry(Kind.Float, 0, f.ValueKind == JsonValueKind.String ? float.Parse(f.GetString()!, CultureInfo.InvariantCulture) : f.GetSingle(), null);
            if (v.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) return new Entry(Kind.String, 0, 0, s.GetString());
        }
        throw new FormatException($"unreadable value {v}");
    }

    void SetAside(string reason)
    {
        string stamp = utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            SetAsidePath = aside;
            Log.Warning($"Settings file {FilePath} could not be read ({reason}); kept as {aside}, starting with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); starting with empty settings");
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
