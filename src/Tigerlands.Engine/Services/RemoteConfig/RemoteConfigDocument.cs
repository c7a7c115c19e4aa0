using System.Globalization;
using System.Text.Json;

namespace Tigerlands.Engine.Services.RemoteConfig;

/// <summary>
/// Reads a remote-configuration document: one JSON object of switch names to booleans, numbers or texts.
/// Anything else is refused whole (not an object, not JSON, too large, too deep, too many keys); a value of
/// another type is left out, so that its key keeps its in-app default.
/// </summary>
public static class RemoteConfigDocument
{
    public const int MaxBytes = 64 * 1024;
    public const int MaxKeys = 512;
    public const int MaxKeyLength = 256;
    public const int MaxValueLength = 4096;
    const int MaxDepth = 8;

    /// <summary>The values of <paramref name="json"/>, or null with <paramref name="problem"/> saying why not.</summary>
    public static Dictionary<string, string>? TryRead(ReadOnlySpan<byte> json, out string problem)
    {
        problem = "";
        if (json.Length > MaxBytes)
        {
            problem = $"the document is {json.Length} bytes, more than {MaxBytes}";
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Disallow });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (reader.Read())
            {
                problem = "the document goes on after its value";
                return null;
            }
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the document is a {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (values.Count >= MaxKeys)
                {
                    problem = $"the document has more than {MaxKeys} keys";
                    return null;
                }
                if (p.Name.Length == 0 || p.Name.Length > MaxKeyLength) continue;
                var text = p.Value.ValueKind switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.String => p.Value.GetString(),
                    _ => null,
                };
                if (text == null || text.Length > MaxValueLength) continue;
                values[p.Name] = text;
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = "the document is not valid JSON: " + e.Message;
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Text that is not UTF-8 is only found when a name or value is read.
            problem = "the document is not valid UTF-8 JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>A default value as the text the service keeps.</summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
