/*
 * Posts batches to the analytics endpoint over HTTP and checks both the answer and the rows that
 * end up in the database. Each test starts its own service, so the row counts start from nothing.
 * Accepted batches go through Post, which insists on status 200 and returns the three counters.
 * Refused ones are sent directly, so that the status and the error text can be checked, and most
 * of these tests then confirm that nothing of the refused body was stored.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tigerlands.Services.Tests;

public sealed class AnalyticsIntakeTests
{
    /// <summary>
    /// The three events differ on purpose: a UTC time with an id, a time with a +02:00 offset and a
    /// value, and one with no id and an explicit null value. The tests below rely on exactly two of
    /// the three having ids.
    /// </summary>
    const string Batch = """
        [
          {"id": "e1", "name": "StoryMode_Start_level_3", "time": "2025-05-01T12:00:00.0000000Z"},
          {"id": "e2", "name": "InterstaialAd_value_0.0012_Curruncycode_USD", "time": "2025-05-01T14:30:00+02:00", "value": 0.0012},
          {"name": "Working_Well", "time": "2025-05-01T12:00:05Z", "value": null}
        ]
        """;

    /// <summary>
    /// Use this only for batches that should be accepted, because any status but 200 fails the test
    /// here. In the results below, received equals stored plus duplicates.
    /// </summary>
    static async Task<(int Received, int Stored, int Duplicates)> Post(HttpClient client, string json)
    {
        using var response = await client.PostAsync("/analytics", Json.Body(json));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var r = doc.RootElement;
        return (r.GetProperty("received").GetInt32(), r.GetProperty("stored").GetInt32(), r.GetProperty("duplicates").GetInt32());
    }

    [Fact]
    public async Task A_batch_lands_in_the_sqlite_file_with_times_in_utc()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        Assert.Equal((3, 3, 0), await Post(s.Client, Batch));

        // Times are turned into UTC and written with seven decimals, so 14:30:00+02:00 becomes
        // 12:30:00.0000000Z. A missing id and a null or absent value are both stored as null, and
        // the rows come back in the order sent.
        var rows = s.StoredEvents();
        Assert.Equal(
            [
                ("e1", "StoryMode_Start_level_3", null, "2025-05-01T12:00:00.0000000Z"),
                ("e2", "InterstaialAd_value_0.0012_Curruncycode_USD", 0.0012, "2025-05-01T12:30:00.0000000Z"),
                (null, "Working_Well", null, "2025-05-01T12:00:05.0000000Z"),
            ],
            rows);
        Assert.Equal(Path.Combine(s.Folder, "analytics.db"), s.Options.SqliteFile);
        Assert.Equal("127.0.0.1", s.App.Address.Host);
    }

    [Fact]
    public async Task A_batch_sent_again_is_stored_once_by_its_ids()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        await Post(s.Client, Batch);
        // The event without an id cannot be told apart from a new one, so it is stored again.
        Assert.Equal((3, 1, 2), await Post(s.Client, Batch));
        // Ids are also compared within one batch: the first e3 is stored and the second counts as
        // a duplicate.
        Assert.Equal((2, 1, 1), await Post(s.Client, """[{"id":"e3","name":"a","time":"2025-05-01T12:00:00Z"},{"id":"e3","name":"a","time":"2025-05-01T12:00:00Z"}]"""));
        // The two nulls are the event without an id from the first and the second posting.
        Assert.Equal(["e1", "e2", null, null, "e3"], s.StoredEvents().Select(r => r.Id));
    }

    [Fact]
    public async Task A_body_over_the_cap_is_refused_as_too_large_whether_its_length_is_announced_or_not()
    {
        await using var s = await ServiceUnderTest.StartAsync(o => o with { Limits = o.Limits with { MaxBodyBytes = 4096 } });
        // Each event is 56 bytes, so the body is 100 × 56 + 99 commas + 2 brackets = 5701 bytes,
        // over the 4096 cap. A hundred events are well under the limit of 500, so only the size
        // can cause the refusal.
        string big = "[" + string.Join(",", Enumerable.Repeat("""{"name":"OpenWorld_Start","time":"2025-05-01T12:00:00Z"}""", 100)) + "]";
        using (var announced = await s.Client.PostAsync("/analytics", Json.Body(big)))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, announced.StatusCode);
            Assert.Contains("larger than 4096 bytes", await Json.ErrorOf(announced));
        }

        var streamed = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        streamed.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/analytics") { Content = streamed };
        // Chunked sending leaves out the Content-Length header, so the service can learn the size
        // only by counting the bytes as it reads them.
        request.Headers.TransferEncodingChunked = true;
        using (var chunked = await s.Client.SendAsync(request))
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunked.StatusCode);

        // A client that waits for the go-ahead hears the refusal before sending ten megabytes.
        using var huge = new HttpRequestMessage(HttpMethod.Post, "/analytics") { Content = Json.Body(new byte[10 << 20]) };
        // With this header the client holds the body back until the server answers. Without it the
        // client would start writing at once, and a server that stops reading could break the
        // connection before the status is read.
        huge.Headers.ExpectContinue = true;
        using (var tenMegabytes = await s.Client.SendAsync(huge))
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tenMegabytes.StatusCode);
        Assert.Empty(s.StoredEvents());
    }

    [Fact]
    public async Task A_body_that_is_not_json_is_refused_by_its_media_type()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        // The text is the same valid batch in both requests, so the media type alone decides:
        // text/plain gets 415, while a type with the +json suffix is accepted.
        using var form = await s.Client.PostAsync("/analytics", new StringContent(Batch, Encoding.UTF8, "text/plain"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, form.StatusCode);
        using var vendorJson = await s.Client.PostAsync("/analytics", new StringContent(Batch, Encoding.UTF8, "application/vnd.tigerlands+json"));
        Assert.Equal(HttpStatusCode.OK, vendorJson.StatusCode);
    }

    /// <summary>
    /// Each row pairs a body with a fragment of the expected error, not the whole text. Event
    /// numbers in the errors start at 0, so a fault in the second event is reported as event 1. The
    /// value 1e999 is well-formed JSON but too large for a double, so it falls under the finite
    /// number rule.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "{}", "must be a JSON array" },
        { "[]", "the batch is empty" },
        { "[1]", "event 0 must be an object" },
        { """[{"time":"2025-05-01T12:00:00Z"}]""", "event 0: 'name' is missing" },
        { """[{"name":"a"}]""", "event 0: 'time' is missing" },
        { """[{"name":"a","time":"2025-05-01T12:00:00Z"},{"name":7,"time":"2025-05-01T12:00:00Z"}]""", "event 1: 'name' must be text" },
        { """[{"name":"","time":"2025-05-01T12:00:00Z"}]""", "'name' must be 1 to 200 characters" },
        { """[{"name":"a\u0000b","time":"2025-05-01T12:00:00Z"}]""", "control character" },
        { """[{"name":"a","time":"2025-05-01T12:00:00"}]""", "with Z or an offset" },
        { """[{"name":"a","time":"yesterday"}]""", "'time' must be an ISO 8601" },
        { """[{"name":"a","time":"2025-05-01T12:00:00Z","value":"1"}]""", "'value' must be a finite number" },
        { """[{"name":"a","time":"2025-05-01T12:00:00Z","value":1e999}]""", "'value' must be a finite number" },
        { """[{"name":"a","time":"2025-05-01T12:00:00Z","id":"a b"}]""", "'id' must be 1 to 64" },
        { """[{"name":"a","time":"2025-05-01T12:00:00Z","extra":1}]""", "unknown field 'extra'" },
        { """[{"name":"a","name":"b","time":"2025-05-01T12:00:00Z"}]""", "'name' is given twice" },
        { """[{"name":{"deep":[1]},"time":"2025-05-01T12:00:00Z"}]""", "'name' must be text" },
        { """[{"name":"a","time":"2025-05-01T12:00:00Z"}""", "malformed JSON" },
        { """[{"name":"a","time":"2025-05-01T12:00:00Z"}] x""", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_input_answers_400_with_a_short_reason_and_stores_nothing(string body, string reason)
    {
        await using var s = await ServiceUnderTest.StartAsync();
        using var response = await s.Client.PostAsync("/analytics", Json.Body(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        string error = await Json.ErrorOf(response);
        Assert.Contains(reason, error);
        // The length limit keeps a reason from repeating the body it refuses. The error is passed
        // as the assertion's message, so a failure shows the text.
        Assert.True(error.Length < 120, error);
        Assert.Empty(s.StoredEvents());
    }

    [Fact]
    public async Task A_batch_over_the_event_count_or_a_name_over_its_length_is_refused()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        const string e = """{"name":"OpenWorld_Start","time":"2025-05-01T12:00:00Z"}""";
        // These 500 identical events carry no id, so none counts as a duplicate. That makes 500
        // the largest accepted batch, and one more is refused below.
        Assert.Equal((500, 500, 0), await Post(s.Client, "[" + string.Join(",", Enumerable.Repeat(e, 500)) + "]"));

        using var tooMany = await s.Client.PostAsync("/analytics", Json.Body("[" + string.Join(",", Enumerable.Repeat(e, 501)) + "]"));
        Assert.Equal(HttpStatusCode.BadRequest, tooMany.StatusCode);
        Assert.Contains("at most 500 events", await Json.ErrorOf(tooMany));

        // In a $$ raw string only double braces insert a value, so the single braces stay JSON. A
        // name of 200 characters passes and 201 fails.
        Assert.Equal((1, 1, 0), await Post(s.Client, $$"""[{"name":"{{new string('n', 200)}}","time":"2025-05-01T12:00:00Z"}]"""));
        using var tooLong = await s.Client.PostAsync("/analytics", Json.Body($$"""[{"name":"{{new string('n', 201)}}","time":"2025-05-01T12:00:00Z"}]"""));
        Assert.Equal(HttpStatusCode.BadRequest, tooLong.StatusCode);
        // 500 from the full batch plus the one with the 200-character name; the two refused
        // requests added nothing.
        Assert.Equal(501, s.StoredEvents().Count);
    }
}
