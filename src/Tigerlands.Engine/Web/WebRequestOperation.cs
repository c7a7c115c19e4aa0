using System.Text;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Web;

/// <summary>
/// A request under way. The background sender writes it, the main thread reads it: every result is in place
/// before <see cref="IsDone"/> turns true, so a routine that waited for it may read them all.
/// </summary>
public sealed class WebRequestOperation : IBackgroundOperation
{
    volatile bool done;
    long received;
    long expected = -1;
    byte[]? body;
    string? text;

    internal WebRequestOperation(WebRequest request) { Request = request; }

    internal CancellationTokenSource Cancellation { get; } = new();

    public WebRequest Request { get; }

    public bool IsDone => done;

    /// <summary>0 to 1 while the answer comes in (0 while its length is unknown), 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (done) return 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp(Interlocked.Read(ref received) / (float)total, 0f, 1f) : 0f;
        }
    }

    /// <summary>Bytes of the answer body received so far.</summary>
    public long BytesReceived => Interlocked.Read(ref received);

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong (no answer, time-out, size limit, an HTTP error status), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Done without an error.</summary>
    public bool Succeeded => done && Error == null;

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>The answer body (empty until done, and when there was none).</summary>
    public byte[] Bytes => body ?? [];

    /// <summary>The answer body as UTF-8 text.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Bytes);

    /// <summary>A response header, or null.</summary>
    public string? Header(string name) => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Stops the request; it ends with the error "aborted".</summary>
    public void Abort() => Cancellation.Cancel();

    internal void SetExpectedLength(long? length) => Interlocked.Exchange(ref expected, length ?? -1);

    internal void SetReceived(long bytes) => Interlocked.Exchange(ref received, bytes);

    internal void Finish(int status, byte[]? data, Dictionary<string, string> headers, string? error)
    {
        ResponseCode = status;
        body = data;
        ResponseHeaders = new Dictionary<string, string>(headers, StringComparer.OrdinalIgnoreCase);
        Error = error;
        done = true;
    }
}
