using Tigerlands.Engine;
using Tigerlands.Engine.Services;

namespace Tigerlands.Game;

/// <summary>
/// Starts the outside services once per launch with the player's answer to the consent question: both ad
/// networks at once, and after the services' dependency check (whose completion is handed back to the main
/// thread) the remote configuration and, only with consent, analytics. The boot scene's consent dialog calls
/// <see cref="StartAll"/> with the answer; a launch that skips the boot scene (a scene chosen on the command
/// line) has no dialog, so the stored answer is used when the component first runs.
/// </summary>
public sealed class OutsideServices : Behaviour
{
    static bool started;

    /// <summary>Set while a consent dialog waits for its answer: the stored answer is then not used.</summary>
    public static bool WaitForAnswer;

    /// <summary>Start with the stored answer when the component first runs (a missing answer counts as no).</summary>
    public bool StartWithStoredAnswer = true;

    /// <summary>The services were started in this launch.</summary>
    public static bool Started => started;

    protected override void OnStart()
    {
        if (StartWithStoredAnswer && !WaitForAnswer) StartAll(StoredSettings.GetInt("ConsentAccepted", 0) == 1);
    }

    /// <summary>Starts everything with <paramref name="consent"/>; later calls in the same launch do nothing.</summary>
    public void StartAll(bool consent)
    {
        if (started) return;
        started = true;
        var check = RemoteConfigService.Of(Host).CheckDependenciesAsync();
        StartRoutine(AfterCheck(check, consent));
        var sdk = Engine.Services.Ads.MobileAdsSdk.Of(Host);
        MediationPrivacy.Apply(sdk, consent);
        AdmobMediationManager.Instance?.InitilaizeAds(consent);
        MediationPrivacy.StartNetworkC(sdk);
        MaxMediationManager.Instance?.InitilaizeAds(consent);
    }

    IEnumerator<Wait> AfterCheck(Task<ServicesDependencyStatus> check, bool consent)
    {
        yield return Wait.Until(() => check.IsCompleted);
        var status = check.IsCompletedSuccessfully ? check.Result : ServicesDependencyStatus.Missing;
        if (status != ServicesDependencyStatus.Available)
        {
            Log.Error("Could not resolve all dependencies of the remote configuration and analytics: " + status);
            yield break;
        }
        RemoteValues.Instance?.Initialize();
        if (consent) CustomAnalytics.IsAnalyticsOkToUse = true;
    }

    /// <summary>A fresh launch, for tests.</summary>
    internal static void ResetForTests()
    {
        started = false;
        WaitForAnswer = false;
    }
}
