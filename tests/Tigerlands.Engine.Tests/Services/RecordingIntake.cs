using System.Net;
using System.Text.Json;

namespace Tigerlands.Engine.Tests.Services;

/// <summary>
/// A stand-in for the intake's network: records every posted batch and answers what the test scripts
/// (a status, or an exception thrown as by an unreachable host).
/// </summary>
public sealed class RecordingIntake : HttpMessageHandler
{
    readonly object gate = new();
    readonly List<Posted> posts = [];

    public sealed record Posted(string ContentType, byte[] Body, IReadOnlyList<JsonElement> Events);

    /// <summary>Decides the answer of each request; by default 200.</summary>
    public Func<HttpStatusCode> Answer { get; set; } = () => HttpStatusCode.OK;

    /// <summary>When set, requests wait for it before they are answered.</summary>
    public Task? Hold { get; set; }

    public IReadOnlyList<Posted> Posts
    {
        get
        {
            lock (gate) return posts.ToArray();
        }
    }

    public IReadOnlyList<string> PostedNames => Posts.SelectMany(p => p.Events).Select(e => e.GetProperty("name").GetString()!).ToArray();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        Assert.Equal(HttpMethod.Post, request.Method);
        var body = await request.Content!.ReadAsByteArrayAsync(ct);
        using (var doc = JsonDocument.Parse(body))
        {
            var events = doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToArray();
            lock (gate) posts.Add(new Posted(request.Content.Headers.ContentType?.MediaType ?? "", body, events));
        }
        if (Hold != null) await Hold.WaitAsync(ct);
        var status = Answer();
        return new HttpResponseMessage(status) { Content = new StringContent("{\"error\":\"scripted\"}") };
    }
}
