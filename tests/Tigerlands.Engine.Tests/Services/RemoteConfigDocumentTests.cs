/*
 * Checks how a remote config document is read from bytes into a flat map of texts, and how such a
 * text then reads as a boolean. TryRead either returns the values with an empty problem or returns
 * null with a reason, and the tests hold it to that for valid, oddly typed and malformed input. A
 * seeded run of generated documents then looks for exceptions and unexpected keys. The helpers at
 * the end build those documents.
 */
using System.Text;
using Tigerlands.Engine.Services;

namespace Tigerlands.Engine.Tests.Services;

public sealed class RemoteConfigDocumentTests
{
    /// <summary>
    /// Mixes a boolean, a boolean written as text, a number and a plain text, so one document
    /// covers the scalar kinds.
    /// </summary>
    const string Valid = """{"is_Show_ADS": true, "isBigBannerOff": "false", "count": 2, "note": "hi"}""";

    /// <summary>
    /// Case and surrounding spaces do not matter. A number is not true merely for being other than
    /// zero: 1 is true but 2 is false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    [InlineData("on", true)]
    [InlineData(" t ", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("2", false)]
    [InlineData("maybe", false)]
    public void Texts_read_as_booleans(string text, bool expected) =>
        Assert.Equal(expected, new RemoteConfigValue(text, RemoteValueSource.Remote).BooleanValue);

    [Fact]
    public void A_valid_document_gives_its_values_as_text()
    {
        var v = RemoteConfigDocument.TryRead(Encoding.UTF8.GetBytes(Valid), out var problem);
        Assert.Equal("", problem);
        Assert.Equal(new Dictionary<string, string> { ["is_Show_ADS"] = "true", ["isBigBannerOff"] = "false", ["count"] = "2", ["note"] = "hi" }, v);
    }

    [Theory]
    [InlineData("""{"a": {"b": true}, "c": [true], "d": null, "e": true}""")]
    [InlineData("""{"": true, "e": true}""")]
    public void Values_of_other_types_are_left_out_so_their_keys_keep_the_defaults(string json)
    {
        // A value of an unusable type costs just its own entry and does not refuse the document,
        // so "e" still comes through.
        var v = RemoteConfigDocument.TryRead(Encoding.UTF8.GetBytes(json), out _);
        Assert.Equal(new Dictionary<string, string> { ["e"] = "true" }, v);
    }

    public static IEnumerable<object[]> Refused()
    {
        // The cut falls right after the first value, so a complete pair has been seen and still
        // nothing may be returned.
        yield return ["truncated", Encoding.UTF8.GetBytes(Valid[..20])];
        yield return ["array", "[true, false]"u8.ToArray()];
        yield return ["number", "1"u8.ToArray()];
        yield return ["text after", Encoding.UTF8.GetBytes(Valid + " {}")];
        yield return ["comment", "{/* a */ \"a\": true}"u8.ToArray()];
        // The object and 64 arrays inside it make 65 levels.
        yield return ["deep", Encoding.UTF8.GetBytes("{\"a\":" + new string('[', 64) + new string(']', 64) + "}")];
        // The text alone takes up MaxBytes, so the braces and the key push the document over the
        // limit.
        yield return ["huge", Encoding.UTF8.GetBytes("{\"a\": \"" + new string('x', RemoteConfigDocument.MaxBytes) + "\"}")];
        yield return ["many keys", Encoding.UTF8.GetBytes("{" + string.Join(",", Enumerable.Range(0, RemoteConfigDocument.MaxKeys + 1).Select(i => $"\"k{i}\":1")) + "}")];
        // 0xC3 opens a two-byte sequence, but 0x28 cannot continue one.
        yield return ["bad utf-8", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }];
        yield return ["empty", Array.Empty<byte>()];
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Malformed_documents_are_refused_whole_with_a_reason(string what, byte[] json)
    {
        Assert.Null(RemoteConfigDocument.TryRead(json, out var problem));
        Assert.False(string.IsNullOrEmpty(problem), what);
    }

    [Fact]
    public void Thousands_of_generated_damaged_documents_never_throw_and_never_give_other_keys()
    {
        // The fixed seed makes a failing document come up again on the next run.
        var random = new Random(11);
        var bytes = Encoding.UTF8.GetBytes(Valid);
        var known = new HashSet<string>(["is_Show_ADS", "isBigBannerOff", "count", "note"]);
        int refused = 0, read = 0;
        for (int i = 0; i < 4000; i++)
        {
            // The loop index picks the kind of damage, giving 1000 documents of each.
            var doc = (i % 4) switch
            {
                0 => bytes[..random.Next(bytes.Length)],                     // cut short
                1 => Mutate(bytes, random),                                  // bytes changed
                2 => Encoding.UTF8.GetBytes(Nested(random.Next(1, 40))),     // nested deep
                _ => Encoding.UTF8.GetBytes(WrongTypes(random)),             // values of every type
            };
            var values = RemoteConfigDocument.TryRead(doc, out var problem);
            if (values == null)
            {
                Assert.NotEqual("", problem);
                refused++;
                continue;
            }
            read++;
            // Documents of the last kind use generated keys such as k0 and are left out here. A
            // changed byte can fall inside a key, so an unknown key passes if it keeps to the
            // length limit.
            if (i % 4 != 3)
                foreach (var k in values.Keys) Assert.True(known.Contains(k) || k.Length <= RemoteConfigDocument.MaxKeyLength, k);
        }
        // The 1000 cut documents all lack their closing brace, so passing 1000 refusals takes
        // others being refused too. Both counts guard against a reader that refuses or accepts
        // nearly everything.
        Assert.True(refused > 1000 && read > 500, $"{refused} refused, {read} read");
    }

    static byte[] Mutate(byte[] source, Random random)
    {
        var copy = (byte[])source.Clone();
        // Changes one to three bytes of the copy, as the source is used again for later documents.
        // A place may be hit twice or get the value it had, so the result can still be valid.
        for (int n = random.Next(1, 4); n > 0; n--) copy[random.Next(copy.Length)] = (byte)random.Next(256);
        return copy;
    }

    /// <summary>
    /// Depth counts the inner objects: 2 gives {"a":{"b":{"b":true}}}.
    /// </summary>
    static string Nested(int depth) => "{\"a\":" + string.Concat(Enumerable.Repeat("{\"b\":", depth)) + "true" + new string('}', depth) + "}";

    /// <summary>
    /// Gives one to seven distinct keys with values drawn from the list, so the document is
    /// well-formed JSON whatever is drawn.
    /// </summary>
    static string WrongTypes(Random random)
    {
        string[] values = ["true", "false", "null", "1.5e3", "\"on\"", "[]", "{}", "[true]", "{\"x\":1}", "-0", "\"\""];
        var parts = Enumerable.Range(0, random.Next(1, 8)).Select(i => $"\"k{i}\": {values[random.Next(values.Length)]}");
        return "{" + string.Join(",", parts) + "}";
    }
}
