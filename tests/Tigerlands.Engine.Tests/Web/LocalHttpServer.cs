/*
 * Runs a small HTTP server inside the test process. The constructor takes a port, starts the
 * listener and launches Serve, which notes each request in Seen and passes it to the caller's
 * delegate on a task of its own, so a slow answer does not hold up the next request. The response
 * is closed once the delegate ends, so a handler only sets status, headers and body. Dispose stops
 * the listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Tigerlands.Engine.Tests.Web;

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering every request with <c>respond</c>.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Func<HttpListenerContext, Task> respond;
    readonly Task loop;

    public LocalHttpServer(Func<HttpListenerContext, Task> respond)
    {
        this.respond = respond;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path = "") => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>Requests seen, in order (method, path, request headers).</summary>
    public List<(string Method, string Path, WebHeaderCollection Headers)> Seen { get; } = [];

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The probe is stopped before
    /// returning, so nothing listens on the number handed back.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes a pending call throw, which the catch below turns
                // into the normal end of the loop.
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // The list serves as its own lock, so a reader that runs while requests may still
            // arrive has to take it too.
            lock (Seen) Seen.Add((context.Request.HttpMethod, context.Request.Url!.AbsolutePath, (WebHeaderCollection)context.Request.Headers));
            _ = Task.Run(async () =>
            {
                try
                {
                    await respond(context);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
                {
                    // the client went away (a time-out or a size limit under test)
                }
            });
        }
    }

    public static async Task Write(HttpListenerContext c, int status, string body, string type = "application/json")
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        c.Response.ContentType = type;
        // The length counts UTF-8 bytes, not characters ("é" is one character but two bytes), and
        // must be set before the first write sends the headers.
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
