using System.Globalization;
using Tigerlands.Engine;
using Tigerlands.Engine.Services;

namespace Tigerlands.Game;

/// <summary>
/// The remote switches: registers the in-app defaults, fetches the remote values once a run and answers
/// boolean look-ups. Until it is initialised every switch reads true. One per run; it survives scene loads.
/// </summary>
public sealed class RemoteValues : Behaviour
{
    static ref RemoteValues? _instance => ref instanceSlot.Ref;
    static readonly HostLocal<RemoteValues?> instanceSlot = new();

    // Written once, possibly from the thread that completed the services' check; read by look-ups.
    volatile bool is_initialized;
    Dictionary<string, object> defaults = [];
    RemoteConfigService? service;

    /// <summary>The component of this run, looked up in the loaded scenes when none is recorded yet.</summary>
    public static RemoteValues? Instance => AdSingleton.Lookup(ref _instance);

    /// <summary>The fetch of this run with its completion (for tests).</summary>
    internal Task? Fetching { get; private set; }

    /// <summary>Initialised: look-ups answer the service's values.</summary>
    public bool IsInitialized => is_initialized;

    protected override void OnCreate()
    {
        if (!AdSingleton.Claim(ref _instance, this)) return;
        // Taken here, on the main thread: Initialize may come from a worker.
        service = RemoteConfigService.Of(Host);
    }

    /// <summary>Registers the defaults and starts the fetch; look-ups answer the service from now on.</summary>
    public void Initialize()
    {
        if (is_initialized || service == null) return;
        defaults = new Dictionary<string, object>
        {
            [RemortConfigConstants.BothBannerOFF] = false,
            [RemortConfigConstants.isAdsShow] = true,
            [RemortConfigConstants.ShowTestAds] = false,
            [RemortConfigConstants.isBigBannerOff] = false,
            [RemortConfigConstants.isAdmobSingleIdAdsUse] = true,
            [RemortConfigConstants.isAdaptiveBannerOn] = true,
            [RemortConfigConstants.isAdmobMediationUse] = true,
        };
        _ = service.SetDefaultsAsync(defaults);
        Fetching = FetchDataAsync();
        is_initialized = true;
    }

    Task FetchDataAsync()
    {
        Log("Fetching data...");
        var fetchTask = service!.FetchAsync(TimeSpan.FromSeconds(60));
        return fetchTask.ContinueWith(FetchComplete, TaskScheduler.Default);
    }

    internal void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log("Fetch completed successfully!");

        var info = service!.Info;
        switch (info.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                _ = service.ActivateAsync();
                Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                break;
            case RemoteFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case RemoteFetchFailure.Throttled:
                        Log("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case RemoteFetchFailure.Error:
                        Log("Fetch failed for unknown reason");
                        break;
                }
                break;
            case RemoteFetchStatus.Pending:
                Log("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>The switch <paramref name="key"/>; true for every key until initialised.</summary>
    public bool GetRemoteValueAsBool(string key)
    {
        if (!is_initialized || service == null) return true;
        bool value = service.GetValue(key).BooleanValue;
        Log("Getting Remote Value for Key: " + key + " Value   :     " + (value ? "True" : "False"));
        return value;
    }

    static void Log(string msg) => Tigerlands.Engine.Core.Log.Info("RemoteConfig::" + msg);
}
