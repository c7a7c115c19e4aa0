/*
 * Checks the remote config service through its cycle: defaults answer first, a fetch brings values
 * in, and activation makes them the ones read. The source is either a file in a temporary folder
 * or a local HTTP server, and time comes from a clock the tests set by hand, so expiry and
 * throttling need no waiting. Service builds an instance over the test's cache file; building a
 * second one in the same test plays the next run of the program. Fetch turns a failed fetch into a
 * returned exception, so a test can assert on either result.
 */
using Tigerlands.Engine.Services;
using Tigerlands.Engine.Tests.Web;

namespace Tigerlands.Engine.Tests.Services;

public sealed class RemoteConfigServiceTests : IDisposable
{
    static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The expiration passed with every fetch: values younger than this are reused without asking
    /// the source.
    /// </summary>
    static readonly TimeSpan Minute = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A new name for each test instance keeps one test's cache file from being found by another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N"));
    readonly LocalClock clock = new();

    public RemoteConfigServiceTests()
    {
        Directory.CreateDirectory(folder);
        clock.SetFixed(Start);
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so the folder may
        // be left behind.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    string Source(string json)
    {
        var path = Path.Combine(folder, "remote.json");
        File.WriteAllText(path, json);
        return path;
    }

    RemoteConfigService Service(string source, int fetchesPerWindow = 20)
    {
        var s = new RemoteConfigService(new RemoteConfigOptions
        {
            Source = source,
            CachePath = Path.Combine(folder, "cache.json"),
            FetchesPerWindow = fetchesPerWindow,
        }, clock);
        // The default for "a" is true while most sources here send false, so its value tells which
        // of the two is answering.
        _ = s.SetDefaultsAsync(new Dictionary<string, object> { ["a"] = true, ["b"] = false, ["n"] = 3 });
        return s;
    }

    static async Task<Exception?> Fetch(RemoteConfigService s)
    {
        try
        {
            // The limit is real time, not the test clock. A timeout is not caught below, so a
            // hanging fetch fails the test instead of passing for a refused one.
            await s.FetchAsync(Minute).WaitAsync(TimeSpan.FromSeconds(20));
            return null;
        }
        catch (RemoteConfigFetchException e)
        {
            return e;
        }
    }

    [Fact]
    public async Task Defaults_answer_until_the_fetched_values_are_activated()
    {
        var s = Service(Source("""{"a": false, "b": "yes", "extra": 1}"""));
        Assert.Equal((true, RemoteValueSource.Default), (s.GetValue("a").BooleanValue, s.GetValue("a").Source));
        Assert.Equal(RemoteFetchStatus.NoFetchYet, s.Info.LastFetchStatus);
        Assert.Null(await Fetch(s));
        Assert.Equal((RemoteFetchStatus.Success, Start), (s.Info.LastFetchStatus, s.Info.FetchTime));
        Assert.True(s.GetValue("a").BooleanValue); // fetched, not yet active
        Assert.True(await s.ActivateAsync());
        // The second activation finds nothing new to put in place and says so.
        Assert.False(await s.ActivateAsync());
        Assert.Equal((false, RemoteValueSource.Remote), (s.GetValue("a").BooleanValue, s.GetValue("a").Source));
        Assert.True(s.GetValue("b").BooleanValue);
        // "n" is absent from the document, so its default outlives the activation; a key known to
        // neither side comes back as Static.
        Assert.Equal(3, s.GetValue("n").DoubleValue);
        Assert.Equal(RemoteValueSource.Static, s.GetValue("missing").Source);
        Assert.False(s.GetValue("missing").BooleanValue);
    }

    [Fact]
    public async Task Values_fetched_less_than_the_expiration_ago_are_reused_also_by_the_next_run()
    {
        int hits = 0;
        using var server = new LocalHttpServer(c =>
        {
            // Requests are handled outside the test's own flow, so the count is raised atomically.
            Interlocked.Increment(ref hits);
            return LocalHttpServer.Write(c, 200, """{"a": false}""");
        });
        Assert.Null(await Fetch(Service(server.Url("config"))));
        // One second short of the expiration. The new instance must find the values in the cache
        // file and take over their fetch time, without a second request.
        clock.Advance(TimeSpan.FromSeconds(59));
        var nextRun = Service(server.Url("config"));
        Assert.Null(await Fetch(nextRun));
        Assert.Equal(1, hits);
        Assert.Equal(Start, nextRun.Info.FetchTime);
        await nextRun.ActivateAsync();
        Assert.False(nextRun.GetValue("a").BooleanValue);
        // Now 61 seconds after the fetch, so the cached values have expired and the server is
        // asked again.
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Null(await Fetch(nextRun));
        Assert.Equal(2, hits);
    }

    [Fact]
    public async Task An_unchanged_document_answered_304_keeps_the_cached_values()
    {
        using var server = new LocalHttpServer(c =>
        {
            c.Response.Headers["ETag"] = "\"7\"";
            if (c.Request.Headers["If-None-Match"] == "\"7\"")
            {
                c.Response.StatusCode = 304;
                return Task.CompletedTask;
            }
            return LocalHttpServer.Write(c, 200, """{"a": false}""");
        });
        var s = Service(server.Url("config"));
        Assert.Null(await Fetch(s));
        // Past the expiration, so the service has to ask and can offer the tag it was given.
        clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Null(await Fetch(s));
        Assert.Equal("\"7\"", server.Seen[1].Headers["If-None-Match"]);
        // A 304 brings no values but counts as a fetch: the old values are fresh again from this
        // moment.
        Assert.Equal(Start.AddMinutes(5), s.Info.FetchTime);
        await s.ActivateAsync();
        Assert.False(s.GetValue("a").BooleanValue);
    }

    [Fact]
    public async Task Too_many_fetches_within_the_window_are_throttled_until_the_oldest_leaves_it()
    {
        var s = Service(Source("""{"a": false}"""), fetchesPerWindow: 2);
        Assert.Null(await Fetch(s));
        // Two minutes outlast the expiration; a fetch answered from the cache would prove nothing
        // about the limit.
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Null(await Fetch(s));
        clock.Advance(TimeSpan.FromMinutes(2));
        var e = Assert.IsType<RemoteConfigFetchException>(await Fetch(s));
        Assert.Equal(RemoteFetchFailure.Throttled, e.Reason);
        // The fetches at 12:00 and 12:02 fill the window of two, so the one at 12:04 is refused
        // until the oldest is an hour old, at 13:00.
        Assert.Equal((RemoteFetchStatus.Failure, RemoteFetchFailure.Throttled, Start.AddHours(1)),
            (s.Info.LastFetchStatus, s.Info.LastFetchFailureReason, s.Info.ThrottledEndTime));
        // Just the fetch of 12:02 is left in the window, which makes room for one more.
        clock.SetFixed(Start.AddHours(1).AddSeconds(1));
        Assert.Null(await Fetch(s));
    }

    [Fact]
    public async Task A_busy_service_throttles_for_as_long_as_it_asks()
    {
        int hits = 0;
        using var server = new LocalHttpServer(c =>
        {
            Interlocked.Increment(ref hits);
            c.Response.Headers["Retry-After"] = "120";
            c.Response.StatusCode = 429;
            return Task.CompletedTask;
        });
        var s = Service(server.Url("config"));
        Assert.IsType<RemoteConfigFetchException>(await Fetch(s));
        Assert.Equal((RemoteFetchFailure.Throttled, Start.AddSeconds(120)), (s.Info.LastFetchFailureReason, s.Info.ThrottledEndTime));
        // Half of the 120 seconds has passed. The new instance can know of the wait only through
        // what the first one stored.
        clock.Advance(TimeSpan.FromSeconds(60));
        Assert.IsType<RemoteConfigFetchException>(await Fetch(Service(server.Url("config"))));
        Assert.Equal(1, hits); // the next run waits too, without asking
    }

    [Theory]
    [InlineData("missing file")]
    [InlineData("server error")]
    [InlineData("nobody listening")]
    [InlineData("not json")]
    [InlineData("array")]
    public async Task A_failed_fetch_is_an_error_and_the_defaults_stay(string how)
    {
        // Started for every case, though two of them use a source that does not lead to it. The
        // default body breaks off in the middle of a value.
        using var server = new LocalHttpServer(c => how == "server error"
            ? LocalHttpServer.Write(c, 500, "oops")
            : LocalHttpServer.Write(c, 200, how == "array" ? "[true]" : "{\"a\": fal"));
        string source = how switch
        {
            "missing file" => Path.Combine(folder, "nowhere.json"),
            "nobody listening" => $"http://127.0.0.1:{LocalHttpServer.FreePort()}/config",
            _ => server.Url("config"),
        };
        var s = Service(source);
        var e = Assert.IsType<RemoteConfigFetchException>(await Fetch(s));
        Assert.Equal(RemoteFetchFailure.Error, e.Reason);
        Assert.Equal((RemoteFetchStatus.Failure, RemoteFetchFailure.Error), (s.Info.LastFetchStatus, s.Info.LastFetchFailureReason));
        // A failed fetch leaves nothing to activate, so reading goes on with the defaults.
        Assert.False(await s.ActivateAsync());
        Assert.Equal((true, RemoteValueSource.Default), (s.GetValue("a").BooleanValue, s.GetValue("a").Source));
    }

    [Fact]
    public async Task A_damaged_cache_file_is_ignored()
    {
        // The fetch time lies one second before the clock's, so a cache taken at its word would
        // count as fresh and keep the source from being read. Getting false for "a" shows that it
        // was read.
        File.WriteAllText(Path.Combine(folder, "cache.json"), "{\"fetchTime\": \"2025-03-01T11:59:59Z\", \"values\": {\"a\": [");
        var s = Service(Source("""{"a": false}"""));
        Assert.Null(await Fetch(s));
        await s.ActivateAsync();
        Assert.False(s.GetValue("a").BooleanValue);
    }

    [Fact]
    public async Task The_dependency_check_answers_the_configured_status_on_a_worker()
    {
        var options = RemoteConfigOptions.From(ServicesSettings.Parse("""{"remoteConfig": {"dependencyStatus": "missing", "source": "http://127.0.0.1:9/config"}}"""), folder);
        var s = new RemoteConfigService(options, clock);
        Assert.Equal(ServicesDependencyStatus.Missing, await s.CheckDependenciesAsync());
        Assert.Equal("http://127.0.0.1:9/config", options.Source);
        // With no settings given, the status is Available.
        Assert.Equal(ServicesDependencyStatus.Available,
            await new RemoteConfigService(RemoteConfigOptions.From(ServicesSettings.Empty, folder), clock).CheckDependenciesAsync());
    }
}
