using System.Text.Json;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Services.Analytics;

/// <summary>
/// The intake address of the analytics, from the key "AnalyticsUrl" of services.json in the data folder
/// (read with the other stand-ins' settings). No file, no key or an empty value: events stay in the local
/// file only.
/// </summary>
public static class AnalyticsAddress
{
    public const string FileName = ServicesSettings.FileName;
    public const string Key = "AnalyticsUrl";

    /// <summary>The address in the data folder's services.json, or null.</summary>
    public static Uri? Read(string dataFolder) => From(ServicesSettings.Load(Path.Combine(dataFolder, FileName)));

    /// <summary>The address, or null; a value that is not an http(s) address is reported once in the log.</summary>
    public static Uri? From(ServicesSettings settings)
    {
        var value = settings.Value(Key);
        if (value is not { } v || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String)
        {
            Log.Warning($"Analytics: {Key} in {settings.Origin} is not text; events stay in the local file");
            return null;
        }
        var text = v.GetString();
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        Log.Warning($"Analytics: {Key} '{text}' is not an http or https address; events stay in the local file");
        return null;
    }
}
