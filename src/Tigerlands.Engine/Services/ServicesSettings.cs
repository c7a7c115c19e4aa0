using System.Text.Json;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Device;

namespace Tigerlands.Engine.Services;

/// <summary>
/// The stand-in services' settings: "services.json" in the data folder, else the copy shipped beside the
/// game (data/services.json), else nothing (every service then uses its built-in defaults). Each service
/// reads its own section; a file that cannot be read is reported once and ignored.
/// </summary>
public sealed class ServicesSettings
{
    public const string FileName = "services.json";

    /// <summary>Larger files are not read: settings are a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly Dictionary<string, JsonElement> sections;

    ServicesSettings(Dictionary<string, JsonElement> sections, string? origin)
    {
        this.sections = sections;
        Origin = origin;
    }

    /// <summary>The file the settings came from, or null for the built-in defaults.</summary>
    public string? Origin { get; }

    /// <summary>No settings: every service uses its defaults.</summary>
    public static ServicesSettings Empty { get; } = new([], null);

    /// <summary>The shipped copy beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    /// <summary>The settings of <paramref name="host"/>, read once.</summary>
    public static ServicesSettings Of(GameHost host)
    {
        var s = host.TryGet<ServicesSettings>();
        if (s != null) return s;
        return host.AddService(Load(DataFolder.Of(host).Combine(FileName), ShippedPath));
    }

    /// <summary>Reads the first of <paramref name="paths"/> that exists.</summary>
    public static ServicesSettings Load(params string[] paths)
    {
        foreach (var path in paths)
        {
            if (!File.Exists(path)) continue;
            try
            {
                var info = new FileInfo(path);
                if (info.Length > MaxFileBytes)
                {
                    Log.Warning($"Services: {path} is larger than {MaxFileBytes} bytes; using the built-in settings");
                    return Empty;
                }
                return Parse(File.ReadAllText(path), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Services: {path} could not be read ({e.Message}); using the built-in settings");
                return Empty;
            }
        }
        return Empty;
    }

    /// <summary>Settings from a document; a document that is not a JSON object gives the defaults.</summary>
    public static ServicesSettings Parse(string json, string? origin = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Services: {origin ?? "the settings"} is not a JSON object; using the built-in settings");
                return Empty;
            }
            var sections = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) sections[p.Name] = p.Value.Clone();
            return new ServicesSettings(sections, origin);
        }
        catch (JsonException e)
        {
            Log.Warning($"Services: {origin ?? "the settings"} is not valid JSON ({e.Message}); using the built-in settings");
            return Empty;
        }
    }

    /// <summary>A top-level section, or null when it is missing or not an object.</summary>
    /// <summary>A top-level value of any kind, or null.</summary>
    public JsonElement? Value(string name) => sections.TryGetValue(name, out var e) ? e : null;

    public JsonElement? Section(string name) =>
        sections.TryGetValue(name, out var e) && e.ValueKind == JsonValueKind.Object ? e : null;
}

/// <summary>Tolerant readers for settings sections: a missing or mistyped value gives the fallback.</summary>
public static class SettingsJson
{
    public static JsonElement? Child(this JsonElement? e, string name) =>
        e is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(name, out var v) ? v : null;

    public static double Number(this JsonElement? e, string name, double fallback, double min = double.MinValue, double max = double.MaxValue) =>
        e.Child(name) is { ValueKind: JsonValueKind.Number } v && v.TryGetDouble(out var d) && double.IsFinite(d) ? Math.Clamp(d, min, max) : fallback;

    public static long Long(this JsonElement? e, string name, long fallback, long min = long.MinValue, long max = long.MaxValue) =>
        e.Child(name) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt64(out var l) ? Math.Clamp(l, min, max) : fallback;

    public static string String(this JsonElement? e, string name, string fallback) =>
        e.Child(name) is { ValueKind: JsonValueKind.String } v ? v.GetString() ?? fallback : fallback;

    public static bool Bool(this JsonElement? e, string name, bool fallback) =>
        e.Child(name) is { ValueKind: JsonValueKind.True or JsonValueKind.False } v ? v.GetBoolean() : fallback;

    /// <summary>True/false, or null when the value is missing or null.</summary>
    public static bool? OptionalBool(this JsonElement? e, string name) =>
        e.Child(name) is { ValueKind: JsonValueKind.True or JsonValueKind.False } v ? v.GetBoolean() : null;
}
