namespace Tigerlands.Engine.Services.Analytics;

/// <summary>Where and how the recorded events are posted.</summary>
public sealed record AnalyticsUploadOptions
{
    /// <summary>The intake address (http or https), e.g. http://127.0.0.1:5080/analytics.</summary>
    public required Uri Intake { get; init; }

    /// <summary>Asked before every upload: nothing is posted while it answers false.</summary>
    public Func<bool> MayUpload { get; init; } = static () => true;

    /// <summary>Most events in one request.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>Most bytes of the local file read for one request (below the intake's body cap).</summary>
    public int MaxBatchBytes { get; init; } = 128 * 1024;

    /// <summary>Wait after a new event before posting, so that events close together go in one request.</summary>
    public TimeSpan GatherDelay { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>First wait after a failed post; it doubles with each further failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How often an idle uploader looks for events left from before (another run, or consent given later).</summary>
    public TimeSpan IdleCheck { get; init; } = TimeSpan.FromMinutes(1);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Post from a worker of its own; false leaves the posting to <see cref="AnalyticsUploader.UploadPendingAsync"/> calls (tests).</summary>
    public bool Background { get; init; } = true;

    /// <summary>The transport, for tests; null uses the system's.</summary>
    public HttpMessageHandler? Handler { get; init; }
}
