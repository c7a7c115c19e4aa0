/*
 * Exercises WebRequest against a real local server whose handler each test scripts: answers, error
 * statuses, time-outs, size limits, progress, posts, refused addresses and aborts. A test builds a
 * request, calls Send and usually passes the operation to Finish, which blocks until it is done;
 * the assertions then read its status, error text and bytes. Only the first test runs the
 * operation inside a game host, through a routine that yields on it.
 */
using Tigerlands.Engine.Tests.Core;
using Tigerlands.Engine.Web;

namespace Tigerlands.Engine.Tests.Web;

public sealed class WebRequestTests
{
    /// <summary>
    /// Polls in real time and fails the test after 20 seconds instead of hanging. No host is
    /// stepped meanwhile, so the operation has to complete in the background.
    /// </summary>
    static WebRequestOperation Finish(WebRequestOperation op)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!op.IsDone && DateTime.UtcNow < end) Thread.Sleep(5);
        Assert.True(op.IsDone, "the request did not end");
        return op;
    }

    [Fact]
    public void A_routine_waits_for_the_answer_and_reads_body_status_and_headers()
    {
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.Headers["ETag"] = "\"v7\"";
            await LocalHttpServer.Write(c, 200, "{\"ok\":true}");
        });
        using var host = HostFactory.New();
        var owner = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        WebRequestOperation? seen = null;
        IEnumerator<Wait> Fetch()
        {
            var op = WebRequest.Get(server.Url("config")).Send();
            yield return Wait.For(op);
            seen = op;
        }
        owner.StartRoutine(Fetch());
        // The sleep gives the server real time to answer between checks; without it the host could
        // run through its limit before the answer arrives.
        Assert.True(host.RunUntil(() => { Thread.Sleep(2); return seen != null; }, maxSeconds: 600));
        // The header is sent as "ETag" and asked for as "etag", so the lookup must ignore case.
        Assert.Equal((200, "{\"ok\":true}", "\"v7\"", 1f), (seen!.ResponseCode, seen.Text, seen.Header("etag"), seen.Progress));
        Assert.True(seen.Succeeded);
        Assert.Null(seen.Error);
    }

    [Fact]
    public void Request_headers_go_out_and_a_not_modified_answer_is_no_error()
    {
        using var server = new LocalHttpServer(c =>
        {
            // The status depends on the header having arrived: a request that lost it would get
            // 200, so the 304 checked below also proves that the header was sent.
            c.Response.StatusCode = c.Request.Headers["If-None-Match"] == "\"v7\"" ? 304 : 200;
            return Task.CompletedTask;
        });
        var request = WebRequest.Get(server.Url("config"));
        request.Headers["If-None-Match"] = "\"v7\"";
        var op = Finish(request.Send());
        Assert.Equal(304, op.ResponseCode);
        Assert.Null(op.Error);
        Assert.Empty(op.Bytes);
    }

    [Theory]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(503, "HTTP 503 Service Unavailable")]
    public void An_error_status_is_reported_as_error_text_with_the_body_kept(int status, string error)
    {
        using var server = new LocalHttpServer(c => LocalHttpServer.Write(c, status, "why"));
        var op = Finish(WebRequest.Get(server.Url()).Send());
        Assert.Equal((status, error, "why"), (op.ResponseCode, op.Error, op.Text));
        Assert.False(op.Succeeded);
    }

    [Fact]
    public void A_slow_server_runs_into_the_time_out()
    {
        using var server = new LocalHttpServer(async c =>
        {
            // The delay is far longer than the client's 200 ms, so the time-out wins. The late
            // write may then fail on a closed connection, which the server's own catch swallows.
            await Task.Delay(3000);
            await LocalHttpServer.Write(c, 200, "late");
        });
        var request = WebRequest.Get(server.Url());
        request.Timeout = TimeSpan.FromMilliseconds(200);
        var op = Finish(request.Send());
        Assert.Equal("timed out after 0.2 s", op.Error);
        Assert.Empty(op.Bytes);
    }

    [Theory]
    [InlineData(true)]   // the length is announced: refused before reading
    [InlineData(false)]  // sent in chunks: cut off once the limit is passed
    public void An_answer_over_the_size_limit_is_refused(bool announced)
    {
        using var server = new LocalHttpServer(async c =>
        {
            var chunk = new byte[4096];
            // Both cases send up to 8 x 4096 = 32768 bytes against a limit of 10000. With the
            // length announced the total is known from the headers; in chunks the running count
            // goes 4096, 8192, 12288 and passes the limit in the third.
            if (announced) c.Response.ContentLength64 = chunk.Length * 8;
            else c.Response.SendChunked = true;
            for (int i = 0; i < 8; i++) await c.Response.OutputStream.WriteAsync(chunk);
        });
        var request = WebRequest.Get(server.Url());
        request.MaxBytes = 10_000;
        var op = Finish(request.Send());
        Assert.NotNull(op.Error);
        Assert.Contains("limit of 10000", op.Error);
        Assert.Empty(op.Bytes);
    }

    [Fact]
    public void Progress_follows_the_announced_length_while_the_body_arrives()
    {
        // Holds back the second half of the body, so that the test can look at the operation while
        // exactly 1000 of 2000 bytes have been sent.
        var release = new ManualResetEventSlim();
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.ContentLength64 = 2000;
            await c.Response.OutputStream.WriteAsync(new byte[1000]);
            // Without the flush the first half could stay in a buffer and the client would wait
            // for bytes that were never sent.
            await c.Response.OutputStream.FlushAsync();
            // The wait is bounded so that a failed assertion before Set does not block this
            // handler for good.
            release.Wait(TimeSpan.FromSeconds(10));
            await c.Response.OutputStream.WriteAsync(new byte[1000]);
        });
        var op = WebRequest.Get(server.Url()).Send();
        var end = DateTime.UtcNow.AddSeconds(10);
        while (op.BytesReceived < 1000 && DateTime.UtcNow < end) Thread.Sleep(5);
        Assert.False(op.IsDone);
        // 1000 received of 2000 announced gives 0.5, compared to three decimals.
        Assert.Equal(0.5f, op.Progress, 3);
        release.Set();
        Finish(op);
        Assert.Equal((1f, 2000), (op.Progress, op.Bytes.Length));
    }

    [Fact]
    public void A_post_carries_its_body_and_content_type()
    {
        // Both are written by the handler on another thread. The response is closed only after the
        // handler ends, so they are set by the time Finish returns.
        string? got = null, type = null;
        using var server = new LocalHttpServer(async c =>
        {
            using var reader = new StreamReader(c.Request.InputStream);
            got = await reader.ReadToEndAsync();
            type = c.Request.ContentType;
            c.Response.StatusCode = 204;
        });
        var op = Finish(WebRequest.Post(server.Url("events"), "[1,2]"u8.ToArray()).Send());
        Assert.Equal((204, "[1,2]", "application/json"), (op.ResponseCode, got, type));
    }

    [Theory]
    [InlineData("file:///etc/passwd", "only http and https addresses are requested, not file")]
    [InlineData("not an address", "not an absolute address")]
    [InlineData("", "not an absolute address")]
    public void Addresses_that_are_not_http_are_refused_at_once(string url, string error)
    {
        // Finish is left out on purpose: the refusal has to be complete when Send returns, without
        // any waiting.
        var op = WebRequest.Get(url).Send();
        Assert.True(op.IsDone);
        Assert.Equal((0, error), (op.ResponseCode, op.Error));
    }

    [Fact]
    public void Nobody_listening_gives_an_error_without_a_status()
    {
        // FreePort has already released the port, so the connection fails before any HTTP answer
        // exists and the status stays 0.
        var op = Finish(WebRequest.Get($"http://127.0.0.1:{LocalHttpServer.FreePort()}/").Send());
        Assert.Equal(0, op.ResponseCode);
        Assert.False(string.IsNullOrEmpty(op.Error));
    }

    [Fact]
    public void An_aborted_request_ends_as_aborted()
    {
        using var server = new LocalHttpServer(async c =>
        {
            await Task.Delay(5000);
            c.Response.StatusCode = 200;
        });
        var op = WebRequest.Get(server.Url()).Send();
        // Gives the request time to get under way, while the handler's five seconds keep it
        // unanswered when Abort is called.
        Thread.Sleep(50);
        op.Abort();
        Finish(op);
        Assert.Equal("aborted", op.Error);
    }
}
