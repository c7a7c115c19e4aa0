using System.Net.Http.Headers;

namespace Tigerlands.Engine.Web;

/// <summary>
/// One HTTP request: made on the main thread, sent in the background, and polled by a routine through the
/// <see cref="WebRequestOperation"/> it returns (<c>yield return Wait.For(operation)</c>). Only absolute http and
/// https addresses are sent. Every request has a time-out and a limit on the size of the answer.
/// </summary>
public sealed class WebRequest
{
    /// <summary>Answers larger than this are cut off with an error unless a request says otherwise.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        // Each request keeps its own time-out; the client's would cut off long downloads.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new("GET", url);

    /// <summary>A POST of <paramref name="body"/> to <paramref name="url"/>.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType = "application/json") =>
        new("POST", url) { Body = body, ContentType = contentType };

    public string Method { get; }

    public string Url { get; }

    public byte[]? Body { get; init; }

    public string ContentType { get; init; } = "application/octet-stream";

    /// <summary>Request headers (If-None-Match, Accept...).</summary>
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>From sending to the last byte of the answer.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest answer body accepted.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>Replaces the network for tests (a handler that answers in memory).</summary>
    public HttpMessageHandler? Handler { get; set; }

    /// <summary>Sends the request in the background; poll or wait for the returned operation.</summary>
    public WebRequestOperation Send()
    {
        var op = new WebRequestOperation(this);
        if (!IsSendable(Url, out var uri, out var refusal))
        {
            op.Finish(0, null, [], refusal);
            return op;
        }
        _ = Task.Run(() => RunAsync(uri!, op, op.Cancellation.Token));
        return op;
    }

    /// <summary>Sends the request and waits for its end, for work that is already off the main thread.</summary>
    public async Task<WebRequestOperation> SendAsync(CancellationToken cancel = default)
    {
        var op = new WebRequestOperation(this);
        if (!IsSendable(Url, out var uri, out var refusal))
        {
            op.Finish(0, null, [], refusal);
            return op;
        }
        using var link = CancellationTokenSource.CreateLinkedTokenSource(cancel, op.Cancellation.Token);
        await RunAsync(uri!, op, link.Token).ConfigureAwait(false);
        return op;
    }

    /// <summary>True for absolute http and https addresses.</summary>
    public static bool IsSendable(string? url, out Uri? uri, out string refusal)
    {
        uri = null;
        refusal = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u))
        {
            refusal = "not an absolute address";
            return false;
        }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"only http and https addresses are requested, not {u.Scheme}";
            return false;
        }
        uri = u;
        return true;
    }

    async Task RunAsync(Uri uri, WebRequestOperation op, CancellationToken cancel)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        using var link = CancellationTokenSource.CreateLinkedTokenSource(cancel, timeout.Token);
        var token = link.Token;
        int status = 0;
        string? reason = null;
        Dictionary<string, string> headers = [];
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
            foreach (var (name, value) in Headers) message.Headers.TryAddWithoutValidation(name, value);
            if (Body != null)
            {
                message.Content = new ByteArrayContent(Body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
            }
            var client = Handler == null ? SharedClient : new HttpClient(Handler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
            try
            {
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                reason = response.ReasonPhrase;
                foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                long? length = response.Content.Headers.ContentLength;
                if (length > MaxBytes)
                {
                    op.Finish(status, null, headers, $"the answer is {length} bytes, more than the limit of {MaxBytes}");
                    return;
                }
                op.SetExpectedLength(length);
                var body = await ReadBodyAsync(response, op, token).ConfigureAwait(false);
                if (body == null)
                {
                    op.Finish(status, null, headers, $"the answer is more than the limit of {MaxBytes} bytes");
                    return;
                }
                op.Finish(status, body, headers, status >= 400 ? $"HTTP {status} {reason}".TrimEnd() : null);
            }
            finally
            {
                if (Handler != null) client.Dispose();
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            op.Finish(status, null, headers, $"timed out after {Timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            op.Finish(status, null, headers, "aborted");
        }
        catch (HttpRequestException e)
        {
            op.Finish(status, null, headers, e.Message);
        }
        catch (IOException e)
        {
            op.Finish(status, null, headers, e.Message);
        }
    }

    async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, WebRequestOperation op, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            if (kept.Length + n > MaxBytes) return null;
            kept.Write(buffer, 0, n);
            op.SetReceived(kept.Length);
        }
        return kept.ToArray();
    }
}
