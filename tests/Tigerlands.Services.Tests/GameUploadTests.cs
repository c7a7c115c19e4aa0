/*
 * Runs the game's analytics against a live service and checks that events leave the machine only
 * with the player's agreement. InitializeAsync starts the service and writes its address to
 * services.json, which has to exist before GameServices.Install sets up the host.
 * CustomAnalytics.IsAnalyticsOkToUse is static, so it is cleared both before and after the test.
 */
using System.Text.Json;
using Tigerlands.Engine;
using Tigerlands.Engine.Services;
using Tigerlands.Game;

namespace Tigerlands.Services.Tests;

/// <summary>The game's own analytics, set up as the game sets it up, posting into the running service.</summary>
public sealed class GameUploadTests : IAsyncLifetime
{
    readonly string gameFolder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", "game-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by InitializeAsync, which xunit awaits before the test method runs.
    /// </summary>
    ServiceUnderTest service = null!;

    public async Task InitializeAsync()
    {
        service = await ServiceUnderTest.StartAsync();
        Directory.CreateDirectory(gameFolder);
        File.WriteAllText(Path.Combine(gameFolder, "services.json"),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["AnalyticsUrl"] = new Uri(service.App.Address, "/analytics").ToString() }));
        CustomAnalytics.IsAnalyticsOkToUse = false;
    }

    [Fact]
    public async Task The_games_events_reach_the_service_only_once_the_player_has_agreed()
    {
        // An event kept from an earlier run waits until this run has the player's agreement too.
        File.WriteAllText(Path.Combine(gameFolder, JsonLinesAnalytics.FileName),
            """{"id":"earlier1","name":"OpenWorld_Start","time":"2025-05-01T12:00:00.0000000Z"}""" + "\n");
        using var host = new GameHost(new HostOptions { DataFolder = gameFolder });
        GameServices.Install(host);
        var analytics = Assert.IsType<JsonLinesAnalytics>(host.TryGet<IAnalyticsService>());
        Assert.NotNull(analytics.Uploader);

        // Logged without agreement, this event is dropped and not queued: level_1 is missing from
        // the stored names even after the later upload.
        CustomAnalytics.logDesignEvent("StoryMode_Start_level_1");
        Assert.Equal(UploadOutcome.NotAllowed, await analytics.Uploader.UploadPendingAsync());
        Assert.Empty(service.StoredEvents());

        CustomAnalytics.IsAnalyticsOkToUse = true;
        CustomAnalytics.logDesignEvent("StoryMode_Start_level_2");
        CustomAnalytics.logDesignEvent("Working Well");
        await analytics.Uploader.UploadPendingAsync();

        var stored = service.StoredEvents();
        // The earlier event comes first because the file is sent from its start, and the space in
        // "Working Well" has become an underscore.
        Assert.Equal(["OpenWorld_Start", "StoryMode_Start_level_2", "Working_Well"], stored.Select(e => e.Name));
        var localIds = File.ReadAllLines(analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString());
        Assert.Equal(localIds, stored.Select(e => e.Id));
        // The sent offset is a byte position in the local file; when it equals the file's length,
        // nothing is left to send.
        Assert.Equal(new FileInfo(analytics.FilePath).Length, analytics.Uploader.SentOffset);
    }

    public async Task DisposeAsync()
    {
        CustomAnalytics.IsAnalyticsOkToUse = false;
        await service.DisposeAsync();
        try
        {
            Directory.Delete(gameFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
