using System.Text.Json;

namespace Tigerlands.Engine.Services;

/// <summary>
/// The intake address of the analytics, from the key "AnalyticsUrl" of services.json in the data folder
/// (an object whose other keys belong to the other service stand-ins). No file, no key or an empty value:
/// events stay in the local file only.
/// </summary>
public static class AnalyticsAddress
{
    public const string FileName = "services.json";
    public const string Key = "AnalyticsUrl";

    /// <summary>The address, or null; a value that is not an http(s) address is reported once in the log.</summary>
    public static Uri? Read(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return null;
        string? text;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(Key, out var value)) return null;
            if (value.ValueKind == JsonValueKind.Null) return null;
            if (value.ValueKind != JsonValueKind.String)
            {
                Log.Warning($"Analytics: {Key} in {path} is not text; events stay in the local file");
                return null;
            }
            text = value.GetString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Analytics: {path} cannot be read ({e.Message}); events stay in the local file");
            return null;
        }
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        Log.Warning($"Analytics: {Key} '{text}' is not an http or https address; events stay in the local file");
        return null;
    }
}
