using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Services.Analytics;

/// <summary>What one upload pass did.</summary>
public enum UploadOutcome
{
    /// <summary>Nothing was waiting.</summary>
    Idle,
    /// <summary>Everything that was waiting is done with (accepted, or refused by the intake as malformed).</summary>
    Sent,
    /// <summary>Posting is not allowed yet; nothing was read.</summary>
    NotAllowed,
    /// <summary>The intake could not be reached or answered a failure; the events wait for the next pass.</summary>
    Failed,
}

/// <summary>
/// Posts the events of the local file to the intake in batches, on a worker of its own, so no frame waits
/// for the network. The file is the queue: the byte offset up to which the intake has taken the events is
/// kept beside it (in "analytics.jsonl.sent"), so a failed post, a closed game or a crash loses nothing,
/// and memory holds one batch at most. The offset moves only after the intake answered; an event sent
/// again after a lost answer is stored once, by its id.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    /// <summary>The intake's limits on an event; a line past them is not sent (it stays in the file).</summary>
    public const int MaxNameLength = 200;
    public const int MaxIdLength = 64;

    readonly string eventsPath;
    readonly string cursorPath;
    readonly AnalyticsUploadOptions options;
    readonly HttpClient http;
    readonly SemaphoreSlim wake = new(0, 1);
    readonly SemaphoreSlim onePass = new(1, 1);
    readonly CancellationTokenSource stop = new();
    readonly Task? worker;
    long offset;
    bool failing;
    bool cursorWriteFailing;

    public AnalyticsUploader(string eventsPath, AnalyticsUploadOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Intake.Scheme != Uri.UriSchemeHttp && options.Intake.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("the analytics intake must be an http or https address", nameof(options));
        this.eventsPath = Path.GetFullPath(eventsPath);
        cursorPath = this.eventsPath + ".sent";
        this.options = options with { BatchSize = Math.Max(1, options.BatchSize), MaxBatchBytes = Math.Max(1024, options.MaxBatchBytes) };
        offset = ReadCursor();
        http = options.Handler == null ? new HttpClient() : new HttpClient(options.Handler, disposeHandler: false);
        http.Timeout = options.RequestTimeout;
        if (options.Background) worker = Task.Run(() => RunAsync(stop.Token));
    }

    /// <summary>Bytes of the local file that the intake has taken.</summary>
    public long SentOffset => Interlocked.Read(ref offset);

    /// <summary>A new event was written: the worker posts it soon (after the gather delay).</summary>
    public void Notify()
    {
        try
        {
            if (wake.CurrentCount == 0) wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // Another caller woke it first.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Posts what is waiting, batch after batch, until all is sent or a post fails.</summary>
    public async Task<UploadOutcome> UploadPendingAsync(CancellationToken ct = default)
    {
        await onePass.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (!options.MayUpload()) return UploadOutcome.NotAllowed;
            var outcome = UploadOutcome.Idle;
            while (true)
            {
                var batch = ReadBatch(out long end);
                if (end == offset) return outcome;
                if (batch.Count > 0 && !await PostAsync(batch, ct).ConfigureAwait(false)) return UploadOutcome.Failed;
                MoveCursor(end);
                outcome = UploadOutcome.Sent;
            }
        }
        catch (IOException e)
        {
            Log.Warning($"Analytics: the event file cannot be read for upload ({e.Message})");
            return UploadOutcome.Failed;
        }
        finally
        {
            onePass.Release();
        }
    }

    async Task RunAsync(CancellationToken ct)
    {
        var retry = options.RetryDelay;
        bool woken = true; // events left from an earlier run go out at start
        try
        {
            while (!ct.IsCancellationRequested)
            {
                if (woken && options.GatherDelay > TimeSpan.Zero) await Task.Delay(options.GatherDelay, ct).ConfigureAwait(false);
                UploadOutcome outcome;
                try
                {
                    outcome = await UploadPendingAsync(ct).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Log.Error($"Analytics: upload failed: {e.Message}");
                    outcome = UploadOutcome.Failed;
                }
                if (outcome == UploadOutcome.Failed)
                {
                    // New events do not cut a back-off short: a down intake is not asked more often.
                    await Task.Delay(retry, ct).ConfigureAwait(false);
                    retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, options.MaxRetryDelay.Ticks));
                    woken = false;
                    continue;
                }
                retry = options.RetryDelay;
                woken = await wake.WaitAsync(options.IdleCheck, ct).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    List<AnalyticsEvent> ReadBatch(out long end)
    {
        var batch = new List<AnalyticsEvent>();
        end = offset;
        FileStream stream;
        try
        {
            stream = new FileStream(eventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return batch;
        }
        int skipped = 0;
        using (stream)
        {
            if (offset > stream.Length)
            {
                Log.Warning("Analytics: the event file is shorter than its upload mark (replaced?); sending it from its start");
                MoveCursor(0);
                end = 0;
            }
            long available = stream.Length - offset;
            if (available <= 0) return batch;
            var buffer = new byte[(int)Math.Min(available, options.MaxBatchBytes)];
            stream.Position = offset;
            stream.ReadExactly(buffer);
            int pos = 0;
            while (batch.Count < options.BatchSize)
            {
                int newline = Array.IndexOf(buffer, (byte)'\n', pos);
                if (newline < 0) break; // a line still being written waits for its end
                var line = buffer.AsSpan(pos, newline - pos);
                pos = newline + 1;
                if (line.IsEmpty) continue;
                if (TryRead(line, out var e)) batch.Add(e);
                else skipped++;
            }
            if (pos == 0 && buffer.Length == options.MaxBatchBytes)
            {
                // A "line" longer than a whole batch is no event of ours: step over it.
                pos = buffer.Length;
                skipped++;
            }
            end = offset + pos;
        }
        if (skipped > 0) Log.Warning($"Analytics: {skipped} unreadable lines of the event file are not sent");
        return batch;
    }

    static bool TryRead(ReadOnlySpan<byte> line, out AnalyticsEvent e)
    {
        e = null!;
        try
        {
            var read = JsonSerializer.Deserialize(line, AnalyticsJson.Default.AnalyticsEvent);
            if (read is not { Id: { } id, Name: { } name, Time: { } time }) return false;
            if (name.Length is 0 or > MaxNameLength || name.Any(char.IsControl)) return false;
            if (id.Length is 0 or > MaxIdLength || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')) return false;
            if (!DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) || t.Kind != DateTimeKind.Utc) return false;
            e = read;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    async Task<bool> PostAsync(List<AnalyticsEvent> batch, CancellationToken ct)
    {
        using var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(batch, AnalyticsJson.Default.ListAnalyticsEvent));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        string problem;
        try
        {
            using var response = await http.PostAsync(options.Intake, content, ct).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode || status is 400 or 413)
            {
                if (!response.IsSuccessStatusCode)
                {
                    // Sending it again would be refused again; the events stay in the local file.
                    string reason = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
                    Log.Warning($"Analytics: the intake refused {batch.Count} events ({status} {Shorten(reason)}); they are kept only in the local file");
                }
                if (failing) Log.Info("Analytics: the intake takes events again");
                failing = false;
                return true;
            }
            problem = $"the intake answered {status}";
        }
        catch (Exception e) when (e is HttpRequestException || (e is TaskCanceledException && !ct.IsCancellationRequested))
        {
            problem = $"the intake cannot be reached ({e.Message})";
        }
        // Said once per outage: the worker keeps trying with growing pauses.
        if (!failing) Log.Warning($"Analytics: {problem}; the events wait in the local file and are sent later");
        failing = true;
        return false;
    }

    static string Shorten(string s)
    {
        s = s.Trim();
        return s.Length <= 200 ? s : s[..200] + "...";
    }

    long ReadCursor()
    {
        try
        {
            if (File.Exists(cursorPath)
                && long.TryParse(File.ReadAllText(cursorPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long n))
                return n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // Without a mark everything is sent; the intake keeps each id once.
        return 0;
    }

    void MoveCursor(long end)
    {
        Interlocked.Exchange(ref offset, end);
        string temp = cursorPath + ".tmp";
        try
        {
            File.WriteAllText(temp, end.ToString(CultureInfo.InvariantCulture));
            File.Move(temp, cursorPath, overwrite: true);
            cursorWriteFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!cursorWriteFailing) Log.Warning($"Analytics: the upload mark cannot be saved ({e.Message}); a restart may send events again");
            cursorWriteFailing = true;
        }
    }

    /// <summary>Stops the worker; what was not sent is sent by the next run.</summary>
    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        try
        {
            worker?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        http.Dispose();
        stop.Dispose();
    }
}
