/*
 * Logs events through JsonLinesAnalytics into a file in a temporary folder and checks what its
 * uploader posts to a recording intake, which stands in as the HTTP handler. Most tests run one
 * pass at a time with UploadPendingAsync and read its outcome, while two start the background
 * worker and poll for its effect. The thread through them is SentOffset, the uploader's byte mark
 * in the file: it passes lines that were sent or skipped, stays put when a post fails, and carries
 * over to the next run.
 */
using System.Net;
using System.Text.Json;
using Tigerlands.Engine.Services;

namespace Tigerlands.Engine.Tests.Services;

public sealed class AnalyticsUploadTests : IDisposable
{
    static readonly Uri Intake = new("http://127.0.0.1:5080/analytics");
    readonly string folder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", "upload-" + Guid.NewGuid().ToString("N"));
    readonly RecordingIntake intake = new();
    readonly List<IDisposable> opened = [];

    /// <summary>
    /// With the worker off by default, nothing is sent until a test asks for a pass. The short
    /// delays keep the worker tests quick, and the fixed clock makes event times exact. Calling
    /// this again in one test reopens the same folder, as a new run would.
    /// </summary>
    JsonLinesAnalytics Open(Func<bool>? mayUpload = null, int batchSize = 50, bool background = false, int maxBatchBytes = 128 * 1024)
    {
        var analytics = new JsonLinesAnalytics(folder, new AnalyticsUploadOptions
        {
            Intake = Intake,
            MayUpload = mayUpload ?? (() => true),
            BatchSize = batchSize,
            MaxBatchBytes = maxBatchBytes,
            Background = background,
            GatherDelay = TimeSpan.Zero,
            RetryDelay = TimeSpan.FromMilliseconds(20),
            Handler = intake,
        }, () => new DateTime(2025, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        opened.Add(analytics);
        return analytics;
    }

    string LocalFile => Path.Combine(folder, JsonLinesAnalytics.FileName);

    static void LogAll(JsonLinesAnalytics a, IEnumerable<string> names)
    {
        foreach (var n in names) a.LogEvent(n);
    }

    [Fact]
    public async Task The_file_is_posted_in_batches_of_the_set_size_in_order_and_once()
    {
        var a = Open(batchSize: 3);
        var names = Enumerable.Range(1, 7).Select(i => $"StoryMode_Start_level_{i}").ToArray();
        LogAll(a, names);

        Assert.Equal(UploadOutcome.Sent, await a.Uploader!.UploadPendingAsync());
        Assert.Equal([3, 3, 1], intake.Posts.Select(p => p.Events.Count));
        Assert.Equal(names, intake.PostedNames);
        Assert.All(intake.Posts, p => Assert.Equal("application/json", p.ContentType));
        var first = intake.Posts[0].Events[0];
        Assert.Equal("2025-05-01T12:00:00.0000000Z", first.GetProperty("time").GetString());
        // All seven events carry the same clock time, so their ids must differ by something else.
        Assert.Equal(7, intake.Posts.SelectMany(p => p.Events).Select(e => e.GetProperty("id").GetString()).Distinct().Count());

        // Nothing lies beyond the mark now, so the second pass is idle and adds no post.
        Assert.Equal(UploadOutcome.Idle, await a.Uploader.UploadPendingAsync());
        Assert.Equal(3, intake.Posts.Count);
        Assert.Equal(new FileInfo(LocalFile).Length, a.Uploader.SentOffset);
    }

    [Fact]
    public async Task A_batch_never_exceeds_its_byte_budget()
    {
        // The limit of 500 is above the 400 events logged, so only the byte budget can split them.
        var a = Open(batchSize: 500, maxBatchBytes: 4096);
        LogAll(a, Enumerable.Range(0, 400).Select(i => "OpenWorld_Start_" + i));
        Assert.Equal(UploadOutcome.Sent, await a.Uploader!.UploadPendingAsync());
        Assert.True(intake.Posts.Count > 1);
        Assert.All(intake.Posts, p => Assert.True(p.Body.Length <= 4096 + 2, $"a batch of {p.Body.Length} bytes"));
        Assert.Equal(400, intake.PostedNames.Distinct().Count());
    }

    [Fact]
    public async Task Nothing_is_posted_before_it_is_allowed_and_everything_after()
    {
        bool allowed = false;
        // The lambda reads the variable at each call, so setting it to true later takes effect
        // without reopening the analytics.
        var a = Open(() => allowed);
        LogAll(a, ["OpenWorld_Start", "Fail_Open_World_Mode"]);

        Assert.Equal(UploadOutcome.NotAllowed, await a.Uploader!.UploadPendingAsync());
        Assert.Empty(intake.Posts);
        Assert.Equal(2, File.ReadAllLines(LocalFile).Length);

        allowed = true;
        Assert.Equal(UploadOutcome.Sent, await a.Uploader.UploadPendingAsync());
        Assert.Equal(["OpenWorld_Start", "Fail_Open_World_Mode"], intake.PostedNames);
    }

    public static TheoryData<string> Failures => ["503", "404", "500", "unreachable", "timeout"];

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_post_keeps_the_events_and_the_next_pass_sends_the_same_ones(string failure)
    {
        var a = Open();
        LogAll(a, ["Complete_Story_Mode_Level_1", "Complete_Story_Mode_Level_2"]);
        long before = new FileInfo(LocalFile).Length;
        // The numeric names become HTTP statuses, while the other two throw what HttpClient throws
        // for a broken connection and for a timeout.
        intake.Answer = failure switch
        {
            "unreachable" => () => throw new HttpRequestException("connection refused"),
            "timeout" => () => throw new TaskCanceledException("timed out"),
            _ => () => (HttpStatusCode)int.Parse(failure),
        };

        Assert.Equal(UploadOutcome.Failed, await a.Uploader!.UploadPendingAsync());
        Assert.Equal(0, a.Uploader.SentOffset);
        Assert.Equal(before, new FileInfo(LocalFile).Length);
        Assert.Contains(Log.Messages, m => m.StartsWith("Analytics: ", StringComparison.Ordinal) && m.Contains("sent later"));

        intake.Answer = () => HttpStatusCode.OK;
        Assert.Equal(UploadOutcome.Sent, await a.Uploader.UploadPendingAsync());
        // The intake records failed attempts too, so there are two posts: the failed one and its
        // repeat. Equal ids show that the events were sent again unchanged and not given new ids.
        var ids = intake.Posts.Select(p => string.Join(",", p.Events.Select(e => e.GetProperty("id").GetString()))).ToArray();
        Assert.Equal(2, ids.Length);
        Assert.Equal(ids[0], ids[1]);
    }

    [Fact]
    public async Task A_batch_the_intake_refuses_as_malformed_is_stepped_over_but_kept_in_the_file()
    {
        var a = Open(batchSize: 1);
        LogAll(a, ["first", "second"]);
        int call = 0;
        // Only the first post gets a 400. With one event to a batch, "first" is refused alone, and
        // "second" arriving shows that the same pass went on.
        intake.Answer = () => call++ == 0 ? HttpStatusCode.BadRequest : HttpStatusCode.OK;

        Assert.Equal(UploadOutcome.Sent, await a.Uploader!.UploadPendingAsync());
        Assert.Equal(["first", "second"], intake.PostedNames);
        Assert.Contains(File.ReadAllLines(LocalFile), l => l.Contains("\"first\""));
        Assert.Contains(Log.Messages, m => m.Contains("refused 1 events (400"));
    }

    [Fact]
    public async Task A_new_run_goes_on_from_the_mark_of_the_last_one()
    {
        var a = Open();
        LogAll(a, ["run1_a", "run1_b"]);
        await a.Uploader!.UploadPendingAsync();
        // The test's own Dispose closes this object once more, so disposing it twice must do no
        // harm.
        a.Dispose();

        // This is a new object, so the mark must have outlived the first one; starting again from
        // zero would post the run1 events twice.
        var b = Open();
        b.LogEvent("run2_a");
        Assert.Equal(UploadOutcome.Sent, await b.Uploader!.UploadPendingAsync());
        Assert.Equal(["run1_a", "run1_b", "run2_a"], intake.PostedNames);
    }

    [Fact]
    public async Task Unreadable_lines_are_skipped_and_a_line_cut_by_a_crash_is_ended_at_start()
    {
        Directory.CreateDirectory(folder);
        var good = JsonSerializer.Serialize(new { id = "a1", name = "kept", time = "2025-05-01T12:00:00.0000000Z" });
        var noOffset = JsonSerializer.Serialize(new { id = "a2", name = "local_time", time = "2025-05-01T12:00:00" });
        // Only the "kept" line is fit to post. The others are not JSON, blank, without a name and
        // time, without an offset in the time, or cut short with no line end.
        File.WriteAllText(LocalFile, $"not json\n{good}\n\n{{\"id\":\"x\"}}\n{noOffset}\n{{\"id\":\"cut\",\"na");

        // Opening must end the cut line, or "after_crash" would be joined to it and lost with it.
        var a = Open();
        a.LogEvent("after_crash");
        Assert.Equal(UploadOutcome.Sent, await a.Uploader!.UploadPendingAsync());
        Assert.Equal(["kept", "after_crash"], intake.PostedNames);
        Assert.Equal(new FileInfo(LocalFile).Length, a.Uploader.SentOffset);
    }

    [Fact]
    public async Task A_line_still_being_written_waits_for_its_end()
    {
        var a = Open();
        a.LogEvent("whole");
        // The analytics are already open, so this half line is not ended as one left by a crash
        // would be. The first pass must stop before it, and the second sends it once its line end
        // is there.
        File.AppendAllText(LocalFile, "{\"id\":\"p1\",\"name\":\"half");
        Assert.Equal(UploadOutcome.Sent, await a.Uploader!.UploadPendingAsync());
        File.AppendAllText(LocalFile, "\",\"time\":\"2025-05-01T12:00:01.0000000Z\"}\n");
        Assert.Equal(UploadOutcome.Sent, await a.Uploader.UploadPendingAsync());
        Assert.Equal(["whole", "half"], intake.PostedNames);
    }

    [Fact]
    public async Task The_worker_posts_in_the_background_and_logging_never_waits_for_the_network()
    {
        var release = new TaskCompletionSource();
        // The intake records a post before it waits on this task, so the test can see the post
        // arrive while its answer is still held back.
        intake.Hold = release.Task;
        var a = Open(background: true);

        var logged = Task.Run(() => a.LogEvent("while_the_intake_hangs"));
        await logged.WaitAsync(TimeSpan.FromSeconds(5)); // throws when logging waited for the network
        await WaitUntil(() => intake.Posts.Count == 1);
        // The mark moves only when the answer comes, not when the post goes out.
        Assert.Equal(0, a.Uploader!.SentOffset);

        release.SetResult();
        await WaitUntil(() => a.Uploader.SentOffset == new FileInfo(LocalFile).Length);
        Assert.Equal(["while_the_intake_hangs"], intake.PostedNames);
    }

    [Fact]
    public async Task The_worker_retries_after_a_failure_by_itself()
    {
        int calls = 0;
        // Calls 1 and 2 answer 503 and call 3 answers OK, which makes three posts of one event.
        // The count is interlocked because the worker's posts do not run on the test's own flow.
        intake.Answer = () => Interlocked.Increment(ref calls) < 3 ? HttpStatusCode.ServiceUnavailable : HttpStatusCode.OK;
        var a = Open(background: true);
        a.LogEvent("Working_Well");
        await WaitUntil(() => a.Uploader!.SentOffset == new FileInfo(LocalFile).Length);
        Assert.Equal(3, intake.Posts.Count);
    }

    [Fact]
    public void Without_an_address_events_only_go_to_the_file()
    {
        var a = new JsonLinesAnalytics(folder);
        opened.Add(a);
        a.LogEvent("OpenWorld_Start");
        Assert.Null(a.Uploader);
        Assert.Single(File.ReadAllLines(LocalFile));
    }

    /// <summary>
    /// Polls every 10 milliseconds and fails the test after ten seconds, so a stuck worker cannot
    /// hang the run.
    /// </summary>
    static async Task WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the uploader");
            await Task.Delay(10);
        }
    }

    public void Dispose()
    {
        // The analytics go first, since their uploaders still use both the intake and the folder.
        foreach (var d in opened) d.Dispose();
        intake.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
