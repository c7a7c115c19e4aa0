/*
 * Generates faulty request bodies for the analytics and configuration endpoints, mostly by
 * damaging a small valid document in one known way. Batches and Configs promise that every body
 * deserves a 400 and name the kind of fault, so a failing case can be traced. Mutations makes no
 * such promise, since a random edit can leave a valid batch. The bodies are produced lazily, and
 * the random ones depend only on the seed, so the same seed repeats the same sequence.
 */
using System.Text;

namespace Tigerlands.Services.Tests;

/// <summary>Generated bodies that no reading of the contract accepts, each with the kind of fault it carries.</summary>
public static class MalformedInput
{
    public const string ValidBatch =
        """[{"id":"e1","name":"StoryMode_Start_level_1","time":"2025-05-01T12:00:00Z"},""" +
        """{"id":"e2","name":"BannerAd_value_0.5_Curruncycode_USD","time":"2025-05-01T12:00:01+01:00","value":0.5},""" +
        """{"name":"Working_Well","time":"2025-05-01T12:00:02.123Z"}]""";

    public const string ValidConfig = """{"is_Show_ADS":false,"isBigBannerOff":true,"is_AdmobMediationUse":true}""";

    /// <summary>
    /// The quotes are part of the constant, because field values here are raw JSON pasted into the
    /// text.
    /// </summary>
    const string GoodTime = "\"2025-05-01T12:00:00Z\"";

    /// <summary>
    /// Raw JSON values that are not strings. Null is left out, and the lists that must refuse it
    /// add it themselves.
    /// </summary>
    static readonly string[] NotText = ["1", "-0.5", "true", "false", "{}", "[]", "[[1]]", """{"a":{"b":1}}""", """["x"]"""];

    /// <summary>
    /// Raw JSON values that are wrong for each field. The long ones sit just over the limits, 201
    /// for a name and 65 for an id. Null is not listed under value because the service accepts it
    /// there.
    /// </summary>
    static readonly Dictionary<string, string[]> BadFieldValues = new()
    {
        ["name"] = [.. NotText, "null", "\"\"", $"\"{new string('n', 201)}\"", "\"a\\u0001\"", "\"tab\\there\""],
        ["time"] = [.. NotText, "null", "\"\"", "\"yesterday\"", "\"2025-13-01T00:00:00Z\"", "\"2025-05-01T25:00:00Z\"", "\"2025-05-01T12:00:00\"",
            "\"2025-05-01 12:00:00Z\"", "\"1714564800\"", "\"2025-02-30T00:00:00Z\"", "\"2025-05-01T12:00:00+25:00\"", "\"Thu, 01 May 2025 12:00:00 GMT\""],
        ["id"] = [.. NotText, "\"\"", "\"has space\"", "\"semi;colon\"", $"\"{new string('i', 65)}\"", "\"é\""],
        ["value"] = ["\"1\"", "true", "{}", "[]", "[1]", "\"NaN\"", "1e999", "-1e999"],
    };

    /// <summary>Analytics bodies that must each be refused with 400.</summary>
    public static IEnumerable<(string Kind, byte[] Body)> Batches(int seed)
    {
        var valid = Encoding.UTF8.GetBytes(ValidBatch);
        // The cuts run from the empty body to one lacking only its last bracket; the whole
        // document is not among them.
        for (int i = 0; i < valid.Length; i++) yield return ("cut short", valid[..i]);
        foreach (var c in StructuralDeletions(valid)) yield return ("structure removed", c);

        // The bound 3 matches the number of events in WithField; a larger index would throw there.
        for (int e = 0; e < 3; e++)
        {
            foreach (var (field, values) in BadFieldValues)
                foreach (var v in values) yield return ($"bad {field}", Encoding.UTF8.GetBytes(WithField(e, field, v)));
            // Field names are matched by case, so "Name" is an unknown field beside the correct
            // "name".
            yield return ("unknown field", Encoding.UTF8.GetBytes(WithField(e, "Name", "\"x\"")));
            // The second time is itself valid, so the repetition is the only fault.
            yield return ("field twice", Encoding.UTF8.GetBytes(WithField(e, "time", GoodTime, keepOld: true)));
        }

        foreach (var root in new[] { "{}", "\"x\"", "1", "null", "true", "[]", "[1]", "[[]]", "[null]", "[\"a\"]", "[true]", "[{}]",
                     "{\"events\":" + ValidBatch + "}", "[" + ValidBatch + "]", " ", "\n", "\uFEFF" + ValidBatch })
            yield return ("wrong root", Encoding.UTF8.GetBytes(root));

        foreach (var tail in new[] { "x", "]", ",", "[]", "{}", "0", "\"\"", "/* c */" })
            yield return ("trailing content", Encoding.UTF8.GetBytes(ValidBatch + tail));
        yield return ("comment", Encoding.UTF8.GetBytes("/* c */" + ValidBatch));
        yield return ("trailing comma", Encoding.UTF8.GetBytes(ValidBatch[..^1] + ",]"));
        // This matches the first and third events, which end in a time; the second ends in a
        // number and stays as it is.
        yield return ("trailing comma", Encoding.UTF8.GetBytes(ValidBatch.Replace("Z\"}", "Z\",}")));
        yield return ("single quotes", Encoding.UTF8.GetBytes(ValidBatch.Replace('"', '\'')));

        // Each shape is wrong at any depth, so the result does not hang on the parser's depth
        // limit. For the closed brackets, n = 1 is an empty batch and n = 2 holds an array where
        // an object belongs; the other shapes are unclosed, give a name that is not text, or use
        // an unknown field.
        for (int n = 1; n <= 300; n++)
        {
            yield return ("deep nesting", Encoding.UTF8.GetBytes(new string('[', n)));
            yield return ("deep nesting", Encoding.UTF8.GetBytes(new string('[', n) + new string(']', n)));
            yield return ("deep nesting", Encoding.UTF8.GetBytes($"[{{\"name\":{new string('[', n)}{new string(']', n)},\"time\":{GoodTime}}}]"));
            yield return ("deep nesting", Encoding.UTF8.GetBytes($"[{string.Concat(Enumerable.Repeat("{\"a\":", n))}1{new string('}', n)}]"));
        }
        // A reader that called itself once per bracket could run out of stack here.
        yield return ("deep nesting", Encoding.UTF8.GetBytes(new string('[', 200_000)));

        // The bytes are joined as bytes because encoding a string would not produce the invalid
        // sequences. The last three entries are valid UTF-8, but JSON does not allow raw control
        // characters inside a string.
        foreach (var bytes in new byte[][] { [0xff], [0xc0, 0x80], [0xed, 0xa0, 0x80], [0xe2, 0x82], [0xf8, 0x88, 0x80, 0x80, 0x80], [0x00], [0x01], [(byte)'\n'] })
        {
            var body = new List<byte>(Encoding.UTF8.GetBytes("[{\"name\":\"a"));
            body.AddRange(bytes);
            body.AddRange(Encoding.UTF8.GetBytes("b\",\"time\":" + GoodTime + "}]"));
            yield return ("bad bytes in text", body.ToArray());
        }
        // The lone backslash escapes the quote that should close the name, so the string runs on
        // into the next field.
        foreach (var escape in new[] { "\\ud800", "\\udc00x", "\\ud800\\u0041", "\\x41", "\\u12", "\\u00", "\\", "\\q" })
            yield return ("bad escape", Encoding.UTF8.GetBytes($"[{{\"name\":\"a{escape}\",\"time\":{GoodTime}}}]"));

        foreach (var number in new[] { "01", "1.", ".5", "+1", "NaN", "Infinity", "-Infinity", "0x10", "1e", "--1", "1_000" })
            yield return ("bad number", Encoding.UTF8.GetBytes($"[{{\"name\":\"a\",\"time\":{GoodTime},\"value\":{number}}}]"));

        const string one = "{\"name\":\"a\",\"time\":" + GoodTime + "}";
        foreach (int count in new[] { 501, 777, 2000 })
            yield return ("too many events", Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat(one, count)) + "]"));
        yield return ("huge name", Encoding.UTF8.GetBytes($"[{{\"name\":\"{new string('n', 200_000)}\",\"time\":{GoodTime}}}]"));

        // Both random loops draw from this one generator, so changing the count or lengths in the
        // first also changes every text in the second.
        var random = new Random(seed);
        for (int i = 0; i < 1500; i++)
        {
            var garbage = new byte[random.Next(0, 200)];
            random.NextBytes(garbage);
            yield return ("random bytes", garbage);
        }
        const string alphabet = "[]{}\":,0123456789.-+eEtrufalsn \\";
        for (int i = 0; i < 1000; i++)
        {
            var chars = new char[random.Next(1, 60)];
            for (int k = 0; k < chars.Length; k++) chars[k] = alphabet[random.Next(alphabet.Length)];
            yield return ("random json-like text", Encoding.UTF8.GetBytes(chars));
        }
    }

    /// <summary>Configuration bodies that must each be refused with 400.</summary>
    public static IEnumerable<(string Kind, byte[] Body)> Configs(int seed)
    {
        var valid = Encoding.UTF8.GetBytes(ValidConfig);
        for (int i = 0; i < valid.Length; i++) yield return ("cut short", valid[..i]);
        foreach (var c in StructuralDeletions(valid)) yield return ("structure removed", c);
        // True and false are taken out because they are the valid values of a switch.
        foreach (var v in NotText.Where(t => t is not ("true" or "false")).Concat(["null", "\"true\"", "0", "\"\""]))
            yield return ("not a boolean", Encoding.UTF8.GetBytes($"{{\"is_Show_ADS\":{v}}}"));
        // Switch names must match exactly, so a change of case, a trailing space or an escaped
        // null character each makes an unknown name.
        foreach (var key in new[] { "is_show_ads", "IS_SHOW_ADS", "is_Show_ADS ", "", "isAdsShow", "is_Show_ADS\\u0000" })
            yield return ("unknown switch", Encoding.UTF8.GetBytes($"{{\"{key}\":true}}"));
        foreach (var root in new[] { "[]", "true", "null", "\"{}\"", "[" + ValidConfig + "]", ValidConfig + ValidConfig })
            yield return ("wrong root", Encoding.UTF8.GetBytes(root));
        for (int n = 1; n <= 100; n++)
            yield return ("deep nesting", Encoding.UTF8.GetBytes($"{{\"is_Show_ADS\":{new string('[', n)}{new string(']', n)}}}"));
        var random = new Random(seed);
        for (int i = 0; i < 500; i++)
        {
            var garbage = new byte[random.Next(0, 120)];
            random.NextBytes(garbage);
            yield return ("random bytes", garbage);
        }
    }

    /// <summary>The valid batch with a few random bytes replaced, inserted or removed: some still valid, most not.</summary>
    public static IEnumerable<byte[]> Mutations(int seed, int count)
    {
        var random = new Random(seed);
        var valid = Encoding.UTF8.GetBytes(ValidBatch);
        const string alphabet = "[]{}\":,0123456789.-+eEZT \\ux";
        for (int i = 0; i < count; i++)
        {
            var body = new List<byte>(valid);
            // One to three edits are made. The count check matters because removals shrink the
            // body, and indexing an empty one would throw.
            for (int edits = random.Next(1, 4); edits > 0 && body.Count > 0; edits--)
            {
                int at = random.Next(body.Count);
                // About one byte in four can be any value; the rest come from JSON's own
                // characters, which keeps more of the bodies close to valid.
                byte b = random.Next(4) == 0 ? (byte)random.Next(256) : (byte)alphabet[random.Next(alphabet.Length)];
                switch (random.Next(3))
                {
                    case 0: body[at] = b; break;
                    case 1: body.Insert(at, b); break;
                    default: body.RemoveAt(at); break;
                }
            }
            yield return body.ToArray();
        }
    }

    // Removing any one bracket, brace, quote, colon or comma breaks the document.
    static IEnumerable<byte[]> StructuralDeletions(byte[] valid)
    {
        // Colons inside the times are removed too. There the JSON stays well formed and the time
        // is what breaks, as in 12:00:00 becoming 1200:00.
        for (int i = 0; i < valid.Length; i++)
            if ("{}[]\":,".Contains((char)valid[i])) yield return [.. valid[..i], .. valid[(i + 1)..]];
    }

    /// <summary>
    /// Writes three valid events with one field of one event changed. The value is pasted in as raw
    /// JSON, and a field the event lacks is added. A dictionary cannot hold a key twice, so keepOld
    /// appends the second copy as text at the end of that object.
    /// </summary>
    static string WithField(int index, string field, string json, bool keepOld = false)
    {
        var events = new[]
        {
            new Dictionary<string, string> { ["id"] = "\"e1\"", ["name"] = "\"StoryMode_Start_level_1\"", ["time"] = GoodTime },
            new Dictionary<string, string> { ["id"] = "\"e2\"", ["name"] = "\"b\"", ["time"] = GoodTime, ["value"] = "0.5" },
            new Dictionary<string, string> { ["name"] = "\"Working_Well\"", ["time"] = GoodTime },
        };
        var target = events[index];
        string extra = "";
        if (keepOld) extra = $",\"{field}\":{json}";
        else target[field] = json;
        return "[" + string.Join(",", events.Select((e, i) => "{" + string.Join(",", e.Select(p => $"\"{p.Key}\":{p.Value}")) + (i == index ? extra : "") + "}")) + "]";
    }
}
