/*
 * Tests the /config endpoint: reading, conditional reading, replacing by PUT, and editing the file
 * behind it. GetConfig fetches the values with their tag and GetWith asks again with a given
 * If-None-Match; most tests take a tag, change something and see whether the tag and values moved
 * with it. The tests that need a running service start their own, so edits do not carry over. The
 * last test parses documents directly, without a service.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Tigerlands.Services.RemoteConfig;
using RemoteConfigDocument = Tigerlands.Services.RemoteConfig.RemoteConfigDocument;

namespace Tigerlands.Services.Tests;

public sealed class RemoteConfigTests
{
    // The game's switches and in-app defaults, written out independently of the service's table.
    static readonly Dictionary<string, bool> Defaults = new()
    {
        ["is_BothBanner_OFF"] = false,
        ["is_Show_ADS"] = true,
        ["is_Show_Test_ADS"] = false,
        ["isBigBannerOff"] = false,
        ["is_AdmobSingleIdAdsUse"] = true,
        ["Is_Adaptive_Banner_On"] = true,
        ["is_AdmobMediationUse"] = true,
    };

    /// <summary>
    /// Asserts the 200 and the media type itself, so callers need not. Deserialising into bool
    /// values also throws if a switch is served as anything but true or false.
    /// </summary>
    static async Task<(Dictionary<string, bool> Values, string ETag)> GetConfig(HttpClient client)
    {
        using var response = await client.GetAsync("/config");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var values = JsonSerializer.Deserialize<Dictionary<string, bool>>(await response.Content.ReadAsStringAsync())!;
        return (values, response.Headers.ETag!.ToString());
    }

    static async Task<HttpStatusCode> GetWith(HttpClient client, string ifNoneMatch)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/config");
        // Added without validation because one caller passes "not a tag", which the typed header
        // collection would refuse before anything was sent.
        request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        using var response = await client.SendAsync(request);
        // A 304 tells the client to use its own copy, so it must come with an empty body.
        if (response.StatusCode == HttpStatusCode.NotModified) Assert.Empty(await response.Content.ReadAsByteArrayAsync());
        return response.StatusCode;
    }

    [Fact]
    public async Task The_seven_switches_are_served_with_their_defaults_and_a_tag_that_answers_not_modified()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        var (values, etag) = await GetConfig(s.Client);
        Assert.Equal(Defaults, values);
        // A strong tag: quotes around 32 lowercase hex digits, with no W/ prefix.
        Assert.Matches("^\"[0-9a-f]{32}\"$", etag);
        Assert.True(File.Exists(Path.Combine(s.Folder, "remote-config.json")), "the defaults are written for the operator to edit");

        Assert.Equal(HttpStatusCode.NotModified, await GetWith(s.Client, etag));
        // If-None-Match compares weakly, so a W/ prefix in front of the same tag still matches.
        Assert.Equal(HttpStatusCode.NotModified, await GetWith(s.Client, "W/" + etag));
        // One match anywhere in a list is enough, and "*" below matches whatever document is
        // current.
        Assert.Equal(HttpStatusCode.NotModified, await GetWith(s.Client, "\"0000\", " + etag));
        Assert.Equal(HttpStatusCode.NotModified, await GetWith(s.Client, "*"));
        Assert.Equal(HttpStatusCode.OK, await GetWith(s.Client, "\"0000\""));
        // A header that cannot be read as a tag counts as no match: the client gets the full
        // document, not an error.
        Assert.Equal(HttpStatusCode.OK, await GetWith(s.Client, "not a tag"));
    }

    [Fact]
    public async Task An_edit_of_the_operators_file_is_served_at_once_and_a_broken_edit_keeps_the_last_good_one()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        var (_, firstTag) = await GetConfig(s.Client);
        string file = s.Options.ConfigFile;

        // The comment and the trailing comma are deliberate: strict JSON forbids both, yet a file
        // edited by hand may contain them.
        File.WriteAllText(file, """
            // ads off while the new network is tried
            { "is_Show_ADS": false, "is_AdmobMediationUse": false, }
            """);
        var (values, editedTag) = await GetConfig(s.Client);
        Assert.False(values["is_Show_ADS"]);
        Assert.False(values["is_AdmobMediationUse"]);
        Assert.True(values["Is_Adaptive_Banner_On"], "a switch the file leaves out keeps its default");
        Assert.NotEqual(firstTag, editedTag);
        // A client still holding the defaults must get the new document, not a 304.
        Assert.Equal(HttpStatusCode.OK, await GetWith(s.Client, firstTag));

        // Four ways to break the file: cut-off JSON, a name in the wrong case, a string in place
        // of a boolean, and an empty file.
        foreach (var broken in new[] { "{ \"is_Show_ADS\": tru", "{ \"is_Show_Ads\": true }", "{ \"is_Show_ADS\": \"false\" }", "" })
        {
            File.WriteAllText(file, broken);
            var (stillValues, stillTag) = await GetConfig(s.Client);
            Assert.Equal(editedTag, stillTag);
            // The default is true, so false proves that the edited document is still served and
            // not the defaults.
            Assert.False(stillValues["is_Show_ADS"]);
        }
        // A missing file is treated like a broken one: the last good document stays in force.
        File.Delete(file);
        Assert.Equal(editedTag, (await GetConfig(s.Client)).ETag);
    }

    [Fact]
    public async Task A_put_replaces_the_document_in_the_file_and_in_what_is_served()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        var (_, oldTag) = await GetConfig(s.Client);
        using var put = await s.Client.PutAsync("/config", Json.Body("""{"isBigBannerOff": true, "is_BothBanner_OFF": true}"""));
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        // The reply to the PUT already carries the new tag, which must equal the one the next GET
        // serves; a writer can then go on without reading again.
        string newTag = put.Headers.ETag!.ToString();
        Assert.NotEqual(oldTag, newTag);

        var (values, servedTag) = await GetConfig(s.Client);
        Assert.Equal(newTag, servedTag);
        Assert.True(values["isBigBannerOff"]);
        Assert.True(values["is_BothBanner_OFF"]);
        using var onDisk = JsonDocument.Parse(File.ReadAllText(s.Options.ConfigFile));
        Assert.True(onDisk.RootElement.GetProperty("isBigBannerOff").GetBoolean());
        // The body named two switches, but the file lists all seven, the others filled in with
        // their defaults.
        Assert.Equal(7, onDisk.RootElement.EnumerateObject().Count());

        // A writer that read the old document is told it changed.
        using var stale = new HttpRequestMessage(HttpMethod.Put, "/config") { Content = Json.Body("""{"is_Show_ADS": false}""") };
        // If-Match carries the tag from before the first PUT, so the service must refuse with 412
        // and keep is_Show_ADS at true.
        stale.Headers.IfMatch.Add(EntityTagHeaderValue.Parse(oldTag));
        using var staleResponse = await s.Client.SendAsync(stale);
        Assert.Equal(HttpStatusCode.PreconditionFailed, staleResponse.StatusCode);
        Assert.True((await GetConfig(s.Client)).Values["is_Show_ADS"]);
    }

    /// <summary>
    /// Pairs of a body and a fragment of the expected error. Names are case-sensitive, null is not
    /// a boolean, a repeated switch is refused rather than letting the last one win, and text after
    /// the closing brace makes the whole body malformed.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { "[]", "must be a JSON object" },
        { "true", "must be a JSON object" },
        { """{"is_Show_ADS": 1}""", "must be true or false" },
        { """{"is_Show_ADS": null}""", "must be true or false" },
        { """{"is_Show_ADS": {"on": true}}""", "must be true or false" },
        { """{"is_show_ads": false}""", "unknown switch 'is_show_ads'" },
        { """{"is_Show_ADS": false, "is_Show_ADS": true}""", "given twice" },
        { """{"is_Show_ADS": false""", "malformed JSON" },
        { """{"is_Show_ADS": false} {}""", "malformed JSON" },
        { "", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public async Task A_bad_put_is_refused_with_its_reason_and_changes_nothing(string body, string reason)
    {
        await using var s = await ServiceUnderTest.StartAsync();
        var (_, tag) = await GetConfig(s.Client);
        // The tag and the file are both recorded before the PUT, because a refused body must
        // change neither the served document nor the text on disk.
        string fileBefore = File.ReadAllText(s.Options.ConfigFile);
        using var response = await s.Client.PutAsync("/config", Json.Body(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(reason, await Json.ErrorOf(response));
        Assert.Equal(tag, (await GetConfig(s.Client)).ETag);
        Assert.Equal(fileBefore, File.ReadAllText(s.Options.ConfigFile));
    }

    [Fact]
    public async Task With_an_operator_token_a_put_needs_it()
    {
        await using var s = await ServiceUnderTest.StartAsync(o => o with { OperatorToken = "s3cret" });
        using var without = await s.Client.PutAsync("/config", Json.Body("""{"is_Show_ADS": false}"""));
        Assert.Equal(HttpStatusCode.Unauthorized, without.StatusCode);

        using var wrong = new HttpRequestMessage(HttpMethod.Put, "/config") { Content = Json.Body("""{"is_Show_ADS": false}""") };
        // One character short of the configured token, so a check that accepted a mere prefix
        // would fail here.
        wrong.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "s3cre");
        using var wrongResponse = await s.Client.SendAsync(wrong);
        Assert.Equal(HttpStatusCode.Unauthorized, wrongResponse.StatusCode);
        // Still the default after both refusals, so neither request was applied before being
        // turned away.
        Assert.True((await GetConfig(s.Client)).Values["is_Show_ADS"]);

        // A new message is needed because HttpClient refuses to send the same HttpRequestMessage
        // twice.
        using var right = new HttpRequestMessage(HttpMethod.Put, "/config") { Content = Json.Body("""{"is_Show_ADS": false}""") };
        right.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "s3cret");
        using var rightResponse = await s.Client.SendAsync(right);
        Assert.Equal(HttpStatusCode.OK, rightResponse.StatusCode);
        Assert.False((await GetConfig(s.Client)).Values["is_Show_ADS"]);
    }

    [Fact]
    public async Task A_file_that_is_broken_at_start_stops_the_start_with_the_reason()
    {
        string folder = ServiceUnderTest.NewFolder();
        // The folder and its broken file must exist before the start, since the service reads the
        // configuration while starting.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "remote-config.json"), """{"is_Show_ADS": "no"}""");
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => ServiceUnderTest.StartAsync(folder: folder));
        Assert.Contains("must be true or false", e.Message);
        // The failed start returned no service to dispose, so the test removes the folder itself.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Documents_that_mean_the_same_carry_the_same_tag()
    {
        // The two documents differ in order, spacing and a comment, and b also names
        // is_AdmobMediationUse with its default value true. Both give the same seven values, so
        // the tag must depend on the values and not on the text.
        Assert.True(RemoteConfigDocument.TryParse("""{"is_Show_ADS": false, "isBigBannerOff": true}"""u8, out var a, out _));
        Assert.True(RemoteConfigDocument.TryParse("""
            {
              "isBigBannerOff": true, /* reordered */
              "is_Show_ADS": false,
              "is_AdmobMediationUse": true
            }
            """u8, out var b, out _));
        Assert.True(RemoteConfigDocument.TryParse("{}"u8, out var empty, out _));
        Assert.Equal(a.ETag, b.ETag);
        // An empty object changes nothing, so it must carry the tag of the defaults. The
        // inequality below rules out a tag that is the same for every document.
        Assert.Equal(RemoteConfigDocument.Defaults.ETag, empty.ETag);
        Assert.NotEqual(a.ETag, empty.ETag);
    }
}
