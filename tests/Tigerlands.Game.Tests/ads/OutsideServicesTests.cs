/*
 * Checks how the player's consent answer starts the ad networks, the remote switches and
 * analytics. StartAll takes the answer directly; the last test instead loads a scene and lets the
 * component decide for itself. Remote start-up finishes on a worker thread, so tests keep running
 * frames until its result shows.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services;

namespace Tigerlands.Game.Tests.Ads;

public sealed class OutsideServicesTests : IDisposable
{
    AdsSession ads = new();

    public void Dispose() => ads.Dispose();

    OutsideServices Starter => SceneObject.FindFirst<OutsideServices>(ads.Host)!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_answer_starts_both_networks_the_remote_switches_and_analytics_only_with_consent(bool consent)
    {
        // This flag is static and may hold a value from another test, so it is cleared first.
        CustomAnalytics.IsAnalyticsOkToUse = false;
        ads.Load();
        Starter.StartAll(consent);
        // Sleeping one millisecond per frame gives the worker real time to finish, and the limit
        // of 600 frames ends the wait if it never does.
        Assert.True(ads.Host.RunUntil(() => { Thread.Sleep(1); return ads.Values.IsInitialized; }, 600, AdsSession.Frame));
        ads.Run(1.2f);
        Assert.True(ads.First.IsInitialized);
        Assert.True(ads.Second.IsInitialized);
        Assert.Equal(consent, CustomAnalytics.IsAnalyticsOkToUse);
        Starter.StartAll(!consent); // once per launch
        Assert.Equal(consent, CustomAnalytics.IsAnalyticsOkToUse);
    }

    [Fact]
    public void A_failed_dependency_check_logs_its_status_and_leaves_the_switches_uninitialised_while_the_ads_start()
    {
        // The failing service is registered before Load, so it is in place when StartAll asks for
        // the dependency check.
        ads.Host.AddService(new RemoteConfigService(new RemoteConfigOptions { DependencyStatus = ServicesDependencyStatus.Outdated }, ads.Clock));
        ads.Load();
        Starter.StartAll(true);
        ads.Run(1.2f);
        // The check completes on a worker: frames go on until its answer has been handled.
        const string line = "Could not resolve all dependencies of the remote configuration and analytics: Outdated";
        Assert.True(ads.Host.RunUntil(() => { Thread.Sleep(1); return ads.Logged(line); }, 600, AdsSession.Frame));
        Assert.False(ads.Values.IsInitialized);
        Assert.True(ads.First.IsInitialized);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(0, false, true)]
    public void On_its_own_it_starts_with_the_stored_answer_unless_a_dialog_waits(int stored, bool dialogWaits, bool expectStarted)
    {
        // Set before the scene loads, because the starter reads it as it comes up. A stored
        // refusal (0) also starts the services; only a waiting dialog holds them back.
        OutsideServices.WaitForAnswer = dialogWaits;
        ads.Host.Scenes.RegisterExtra("With Answer", s =>
        {
            // Stored before the singletons are built, so the answer is there when they first run.
            StoredSettings.SetInt("ConsentAccepted", stored);
            Tigerlands.Game.Scenes.AdSingletons.Build(s);
        });
        ads.Host.Scenes.Load("With Answer");
        ads.Step();
        Assert.Equal(expectStarted, OutsideServices.Started);
    }
}
