/*
 * Sends generated bad bodies to a running service, eight requests at a time, and checks both the
 * replies and what the service holds afterwards. SendAll returns a description of each reply that
 * was not a 400 with a short reason; its callers assert that there are none, then look at the
 * stored events or the configuration's tag. The randomly damaged batches are counted separately,
 * because a damaged batch can still be valid.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Tigerlands.Services.Tests;

/// <summary>Thousands of generated bad bodies against the running service: each is refused with 400 and a reason, none crashes it.</summary>
public sealed class MalformedInputTests
{
    static readonly ParallelOptions EightAtOnce = new() { MaxDegreeOfParallelism = 8 };

    /// <summary>
    /// Cuts by bytes, not characters: a character split at the cut, like any invalid UTF-8, decodes
    /// to a replacement character instead of throwing. A 200-byte body shows its first 80 bytes and
    /// "... (200 bytes)".
    /// </summary>
    static string Preview(byte[] body) =>
        body.Length <= 80 ? Encoding.UTF8.GetString(body) : Encoding.UTF8.GetString(body, 0, 80) + $"... ({body.Length} bytes)";

    static async Task<ConcurrentBag<string>> SendAll(ServiceUnderTest s, HttpMethod method, string path, IEnumerable<(string Kind, byte[] Body)> cases)
    {
        // Filled from parallel callbacks, hence a concurrent bag. Collecting failures instead of
        // asserting inside the loop lets one run report several bad cases.
        var wrong = new ConcurrentBag<string>();
        await Parallel.ForEachAsync(cases, EightAtOnce, async (c, ct) =>
        {
            using var request = new HttpRequestMessage(method, path) { Content = Json.Body(c.Body) };
            using var response = await s.Client.SendAsync(request, ct);
            string text = await response.Content.ReadAsStringAsync(ct);
            if (response.StatusCode != HttpStatusCode.BadRequest)
            {
                wrong.Add($"{c.Kind}: {(int)response.StatusCode} for {Preview(c.Body)}");
                return;
            }
            using var reply = JsonDocument.Parse(text);
            // The pattern also rejects a null error; accepted lengths run from 1 to 119.
            if (reply.RootElement.GetProperty("error").GetString() is not { Length: > 0 and < 120 })
                wrong.Add($"{c.Kind}: no short reason for {Preview(c.Body)}");
        });
        return wrong;
    }

    [Fact]
    public async Task Malformed_batches_answer_400_store_nothing_and_the_intake_still_works()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        var wrong = await SendAll(s, HttpMethod.Post, "/analytics", MalformedInput.Batches(seed: 20250501));
        Assert.True(wrong.IsEmpty, string.Join("\n", wrong.Take(20)));
        Assert.Empty(s.StoredEvents());

        using var good = await s.Client.PostAsync("/analytics", Json.Body(MalformedInput.ValidBatch));
        Assert.Equal(HttpStatusCode.OK, good.StatusCode);
        // The store was empty just before, so these three events come from the valid batch alone.
        Assert.Equal(3, s.StoredEvents().Count);
    }

    [Fact]
    public async Task Malformed_configurations_answer_400_and_leave_the_document_alone()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        using var before = await s.Client.GetAsync("/config");
        var wrong = await SendAll(s, HttpMethod.Put, "/config", MalformedInput.Configs(seed: 7));
        Assert.True(wrong.IsEmpty, string.Join("\n", wrong.Take(20)));
        using var after = await s.Client.GetAsync("/config");
        Assert.Equal(before.Headers.ETag, after.Headers.ETag);
    }

    [Fact]
    public async Task Randomly_damaged_batches_are_either_stored_whole_or_refused_and_nothing_else()
    {
        await using var s = await ServiceUnderTest.StartAsync();
        var unexpected = new ConcurrentBag<string>();
        // Both totals are shared by the parallel callbacks, so they change only through
        // Interlocked.
        int stored = 0, accepted = 0;
        await Parallel.ForEachAsync(MalformedInput.Mutations(seed: 99, count: 1000), EightAtOnce, async (body, ct) =>
        {
            using var response = await s.Client.PostAsync("/analytics", Json.Body(body), ct);
            if (response.StatusCode == HttpStatusCode.OK)
            {
                using var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct));
                Interlocked.Add(ref stored, reply.RootElement.GetProperty("stored").GetInt32());
                Interlocked.Increment(ref accepted);
            }
            else if (response.StatusCode != HttpStatusCode.BadRequest)
            {
                unexpected.Add($"{(int)response.StatusCode} for {Preview(body)}");
            }
        });
        Assert.True(unexpected.IsEmpty, string.Join("\n", unexpected.Take(20)));
        // A refused batch that left some of its events behind would make the store larger than the
        // sum the replies reported.
        Assert.Equal(stored, s.StoredEvents().Count);
        // Of 1000 bodies, at least one must be accepted and one refused, so both branches above
        // were really exercised.
        Assert.InRange(accepted, 1, 999);
    }
}
