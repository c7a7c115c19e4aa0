using System.Text.Json;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Device;
using Tigerlands.Engine.Web;

namespace Tigerlands.Engine.Services.RemoteConfig;

/// <summary>How the remote configuration is reached.</summary>
public sealed record RemoteConfigOptions
{
    /// <summary>A file (relative to the game's folder, or absolute) or an http(s) address answering with the document.</summary>
    public string Source { get; init; } = "data/remote-config.json";

    /// <summary>Where the last fetched values are kept.</summary>
    public string CachePath { get; init; } = "remote-config-cache.json";

    /// <summary>At most this many fetches from the source within <see cref="ThrottleWindow"/>.</summary>
    public int FetchesPerWindow { get; init; } = 20;

    public TimeSpan ThrottleWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Throttle time when the service says it is busy without saying for how long.</summary>
    public TimeSpan DefaultServerThrottle { get; init; } = TimeSpan.FromMinutes(1);

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>What the dependency check answers (a broken install can be played through with another value).</summary>
    public ServicesDependencyStatus DependencyStatus { get; init; } = ServicesDependencyStatus.Available;

    /// <summary>Reads the "remoteConfig" section of the services' settings; missing values keep their defaults.</summary>
    public static RemoteConfigOptions From(ServicesSettings settings, string dataFolder)
    {
        var s = settings.Section("remoteConfig");
        var d = new RemoteConfigOptions();
        var status = s.String("dependencyStatus", "available");
        return new RemoteConfigOptions
        {
            Source = s.String("source", d.Source),
            CachePath = Path.Combine(dataFolder, d.CachePath),
            FetchesPerWindow = (int)s.Long("fetchesPerWindow", d.FetchesPerWindow, 1, 10_000),
            ThrottleWindow = TimeSpan.FromSeconds(s.Number("throttleWindowSeconds", d.ThrottleWindow.TotalSeconds, 1, 86_400 * 7)),
            Timeout = TimeSpan.FromSeconds(s.Number("timeoutSeconds", d.Timeout.TotalSeconds, 0.1, 300)),
            DependencyStatus = Enum.TryParse<ServicesDependencyStatus>(status, ignoreCase: true, out var st) ? st : ServicesDependencyStatus.Available,
        };
    }
}

/// <summary>
/// The remote-configuration service: in-app defaults, a fetch from the configured source with a cache
/// expiration (values fetched less long ago are reused, also across runs), activation of the fetched values,
/// the last fetch's information and typed look-ups. Fetches run in the background and may complete on a
/// worker thread; the values are swapped whole, so look-ups on the main thread never see half of a change.
/// </summary>
public sealed class RemoteConfigService
{
    readonly RemoteConfigOptions options;
    readonly LocalClock clock;
    readonly object gate = new();
    volatile Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    volatile Dictionary<string, string>? active;
    volatile Dictionary<string, string>? fetched;
    volatile RemoteFetchInfo info = RemoteFetchInfo.None;
    RemoteConfigCache? cache;
    Task? running;
    bool fetchedIsActive;

    public RemoteConfigService(RemoteConfigOptions options, LocalClock clock)
    {
        this.options = options;
        this.clock = clock;
    }

    /// <summary>The service of <paramref name="host"/>, set up from the services' settings.</summary>
    public static RemoteConfigService Of(GameHost host)
    {
        var s = host.TryGet<RemoteConfigService>();
        if (s != null) return s;
        var options = RemoteConfigOptions.From(ServicesSettings.Of(host), DataFolder.Of(host).Path);
        return host.AddService(new RemoteConfigService(options, LocalClock.Of(host)));
    }

    public RemoteConfigOptions Options => options;

    /// <summary>The latest fetch's information.</summary>
    public RemoteFetchInfo Info => info;

    /// <summary>Checks that the client library can be used; completes on a worker thread.</summary>
    public Task<ServicesDependencyStatus> CheckDependenciesAsync() => Task.Run(() => options.DependencyStatus);

    /// <summary>Registers the in-app defaults (booleans, numbers, texts).</summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> values)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in values) d[k] = RemoteConfigDocument.ToText(v);
        defaults = d;
        return Task.CompletedTask;
    }

    /// <summary>The value of <paramref name="key"/>: the activated remote value, else the default, else an empty static value.</summary>
    public RemoteConfigValue GetValue(string key)
    {
        if (active is { } a && a.TryGetValue(key, out var r)) return new RemoteConfigValue(r, RemoteValueSource.Remote);
        if (defaults.TryGetValue(key, out var d)) return new RemoteConfigValue(d, RemoteValueSource.Default);
        return new RemoteConfigValue("", RemoteValueSource.Static);
    }

    /// <summary>
    /// Fetches the values unless those fetched less than <paramref name="cacheExpiration"/> ago can be reused.
    /// The task fails (with a <see cref="RemoteConfigFetchException"/>) when no values came; <see cref="Info"/> says why.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (gate)
        {
            if (running is { IsCompleted: false }) return running;
            info = info with { LastFetchStatus = RemoteFetchStatus.Pending };
            return running = Task.Run(() => FetchCoreAsync(cacheExpiration));
        }
    }

    /// <summary>Makes the fetched values the ones that look-ups answer; true when something new was activated.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched == null || fetchedIsActive) return Task.FromResult(false);
            active = fetched;
            fetchedIsActive = true;
            return Task.FromResult(true);
        }
    }

    async Task FetchCoreAsync(TimeSpan cacheExpiration)
    {
        var now = clock.UtcNow;
        cache ??= RemoteConfigCache.Read(options.CachePath);
        if (cache.Values != null && now - cache.FetchTime < cacheExpiration && cache.FetchTime <= now)
        {
            Succeed(cache.Values, cache.FetchTime);
            return;
        }
        if (cache.ThrottledUntil > now) Throttle(cache.ThrottledUntil, "the source asked to wait");
        cache.Fetches.RemoveAll(t => t <= now - options.ThrottleWindow || t > now);
        if (cache.Fetches.Count >= options.FetchesPerWindow)
            Throttle(cache.Fetches.Min() + options.ThrottleWindow, $"more than {options.FetchesPerWindow} fetches within {options.ThrottleWindow}");
        cache.Fetches.Add(now);
        // Counted before the answer: a run that fails still used up its fetch.
        cache.Write(options.CachePath);

        Dictionary<string, string>? values;
        string? etag = cache.ETag;
        if (WebRequest.IsSendable(options.Source, out _, out _))
        {
            var request = WebRequest.Get(options.Source);
            request.Timeout = options.Timeout;
            request.MaxBytes = RemoteConfigDocument.MaxBytes;
            if (cache.Values != null && etag != null) request.Headers["If-None-Match"] = etag;
            var op = await request.SendAsync().ConfigureAwait(false);
            if (op.ResponseCode is 429 or 503)
            {
                var until = now + RetryAfter(op);
                cache.ThrottledUntil = until;
                cache.Write(options.CachePath);
                Throttle(until, $"the source answered {op.ResponseCode}");
            }
            if (op.ResponseCode == 304 && cache.Values != null)
            {
                values = cache.Values;
            }
            else
            {
                if (op.Error != null || op.ResponseCode != 200) Fail($"the source could not be fetched ({op.Error ?? "HTTP " + op.ResponseCode})");
                values = RemoteConfigDocument.TryRead(op.Bytes, out var problem) ?? Fail(problem);
                etag = op.Header("ETag");
            }
        }
        else
        {
            values = RemoteConfigDocument.TryRead(ReadFile(), out var problem) ?? Fail(problem);
            etag = null;
        }
        cache.Values = values;
        cache.ETag = etag;
        cache.FetchTime = now;
        cache.Write(options.CachePath);
        Succeed(values, now);
    }

    byte[] ReadFile()
    {
        var path = Path.IsPathRooted(options.Source) ? options.Source : Path.Combine(AppContext.BaseDirectory, options.Source);
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > RemoteConfigDocument.MaxBytes) Fail($"the document is {stream.Length} bytes, more than {RemoteConfigDocument.MaxBytes}");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail<byte[]>($"the source file could not be read ({e.Message})");
        }
    }

    TimeSpan RetryAfter(WebRequestOperation op)
    {
        var text = op.Header("Retry-After");
        if (int.TryParse(text, out int seconds) && seconds >= 0) return TimeSpan.FromSeconds(Math.Min(seconds, 86_400));
        return options.DefaultServerThrottle;
    }

    void Succeed(Dictionary<string, string> values, DateTime fetchTime)
    {
        lock (gate)
        {
            if (!ReferenceEquals(values, fetched)) fetchedIsActive = false;
            fetched = values;
            info = new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailure.None, DateTime.MinValue, fetchTime);
        }
    }

    void Throttle(DateTime until, string why)
    {
        info = info with { LastFetchStatus = RemoteFetchStatus.Failure, LastFetchFailureReason = RemoteFetchFailure.Throttled, ThrottledEndTime = until };
        throw new RemoteConfigFetchException(RemoteFetchFailure.Throttled, "Remote configuration throttled: " + why);
    }

    Dictionary<string, string> Fail(string why) => Fail<Dictionary<string, string>>(why);

    T Fail<T>(string why)
    {
        Log.Warning("Remote configuration: " + why);
        info = info with { LastFetchStatus = RemoteFetchStatus.Failure, LastFetchFailureReason = RemoteFetchFailure.Error };
        throw new RemoteConfigFetchException(RemoteFetchFailure.Error, "Remote configuration fetch failed: " + why);
    }
}
