using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tigerlands.Services.RemoteConfig;

/// <summary>
/// The game's seven ad switches with their values. A document is read from JSON that names any of the
/// switches (the others keep their defaults) and nothing else; it is served as canonical JSON with all
/// seven, so two files that mean the same carry the same entity tag.
/// </summary>
public sealed class RemoteConfigDocument
{
    /// <summary>The switches in the order the game registers its in-app defaults, with those defaults.</summary>
    public static readonly IReadOnlyList<(string Key, bool Default)> Switches =
    [
        ("is_BothBanner_OFF", false),
        ("is_Show_ADS", true),
        ("is_Show_Test_ADS", false),
        ("isBigBannerOff", false),
        ("is_AdmobSingleIdAdsUse", true),
        ("Is_Adaptive_Banner_On", true),
        ("is_AdmobMediationUse", true),
    ];

    /// <summary>Largest document accepted, from a file or a request.</summary>
    public const int MaxBytes = 64 * 1024;

    readonly bool[] values;

    RemoteConfigDocument(bool[] values)
    {
        this.values = values;
        Json = Write(indented: false);
        ETag = "\"" + Convert.ToHexStringLower(SHA256.HashData(Json), 0, 16) + "\"";
    }

    public static RemoteConfigDocument Defaults { get; } = new(Switches.Select(s => s.Default).ToArray());

    /// <summary>The served form: one JSON object of the seven switches.</summary>
    public byte[] Json { get; }

    /// <summary>The strong entity tag of <see cref="Json"/>, quoted.</summary>
    public string ETag { get; }

    public bool this[string key]
    {
        get
        {
            int i = IndexOf(key);
            if (i < 0) throw new KeyNotFoundException($"no switch named '{key}'");
            return values[i];
        }
    }

    /// <summary>The form written for an operator to edit: the same object, indented.</summary>
    public byte[] ToEditableJson() => Write(indented: true);

    /// <summary>Reads a document; on failure <paramref name="error"/> says what is wrong in a few words.</summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out RemoteConfigDocument document, out string error)
    {
        document = Defaults;
        if (json.Length > MaxBytes)
        {
            error = $"the document is larger than {MaxBytes} bytes";
            return false;
        }
        var vals = Switches.Select(s => s.Default).ToArray();
        var seen = new bool[vals.Length];
        // Comments and trailing commas are allowed: operators write this file by hand.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 2,
        });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                error = "the document must be a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                int i = IndexOf(key);
                if (i < 0)
                {
                    error = $"unknown switch '{Shorten(key)}'";
                    return false;
                }
                if (seen[i])
                {
                    error = $"switch '{key}' is given twice";
                    return false;
                }
                seen[i] = true;
                reader.Read();
                if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
                {
                    error = $"switch '{key}' must be true or false";
                    return false;
                }
                vals[i] = reader.GetBoolean();
            }
            // Anything after the closing brace other than white space makes the reader throw.
            while (reader.Read())
            {
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            error = $"malformed JSON near byte {reader.BytesConsumed}";
            return false;
        }
        document = new RemoteConfigDocument(vals);
        error = "";
        return true;
    }

    static int IndexOf(string key)
    {
        for (int i = 0; i < Switches.Count; i++)
            if (Switches[i].Key == key) return i;
        return -1;
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    byte[] Write(bool indented)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            for (int i = 0; i < Switches.Count; i++) w.WriteBoolean(Switches[i].Key, values[i]);
            w.WriteEndObject();
        }
        stream.Write("\n"u8);
        return stream.ToArray();
    }

    public override string ToString() => Encoding.UTF8.GetString(Json).TrimEnd();
}
