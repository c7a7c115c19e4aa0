/*
 * Exercises RemoteValues, which answers switch lookups from a RemoteConfigService fed by a file or
 * a local HTTP server. Lookups pass through three stages: true before initialisation, the defaults
 * afterwards, and fetched values once they are active. A test that needs its own service registers
 * it before Load and then initialises. Failed fetches and damaged documents must leave the
 * defaults in force, which All makes easy to compare in one step.
 */
using System.Text;
using Tigerlands.Engine;
using Tigerlands.Engine.Services;
using Tigerlands.Engine.Tests.Web;

namespace Tigerlands.Game.Tests.Ads;

/// <summary>The remote switches: uninitialised, at their defaults, after activation, and every fetch outcome.</summary>
public sealed class RemoteValuesTests : IDisposable
{
    readonly AdsSession ads = new();

    public void Dispose() => ads.Dispose();

    static readonly string[] Keys =
    [
        RemortConfigConstants.BothBannerOFF, RemortConfigConstants.isAdsShow, RemortConfigConstants.ShowTestAds, RemortConfigConstants.isBigBannerOff,
        RemortConfigConstants.isAdmobSingleIdAdsUse, RemortConfigConstants.isAdmobMediationUse, RemortConfigConstants.isAdaptiveBannerOn,
    ];

    /// <summary>
    /// The keys are written out as literal text, so a changed constant in Keys makes the
    /// comparisons fail. Entries stand in the same order as Keys, which the SequenceEqual check on
    /// damaged documents relies on.
    /// </summary>
    static readonly Dictionary<string, bool> Defaults = new()
    {
        ["is_BothBanner_OFF"] = false, ["is_Show_ADS"] = true, ["is_Show_Test_ADS"] = false, ["isBigBannerOff"] = false,
        ["is_AdmobSingleIdAdsUse"] = true, ["is_AdmobMediationUse"] = true, ["Is_Adaptive_Banner_On"] = true,
    };

    /// <summary>
    /// Reads through the component, not the service, so each call also passes its initialisation
    /// check and its logging.
    /// </summary>
    Dictionary<string, bool> All() => Keys.ToDictionary(k => k, ads.Values.GetRemoteValueAsBool);

    [Fact]
    public void Uninitialised_every_switch_reads_true_also_unknown_ones()
    {
        ads.Load();
        Assert.All(All().Values, Assert.True);
        Assert.True(ads.Values.GetRemoteValueAsBool("no_such_switch"));
        // The missing "Getting" lines show that uninitialised lookups return before they reach the
        // logged read.
        Assert.DoesNotContain(Log.Messages, m => m.StartsWith("RemoteConfig::Getting", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Initialised_the_switches_read_their_defaults_until_the_fetched_values_are_active()
    {
        // Holds back the server's answer, so the test can look at the switches while the fetch is
        // certain to be unfinished. The ten-second limit frees the server if the test fails before
        // Set.
        var hold = new ManualResetEventSlim();
        using var server = new LocalHttpServer(async c =>
        {
            hold.Wait(TimeSpan.FromSeconds(10));
            await LocalHttpServer.Write(c, 200, """{"isBigBannerOff": true, "is_Show_ADS": false}""");
        });
        ads.Host.AddService(new RemoteConfigService(new RemoteConfigOptions
        {
            Source = server.Url("config"),
            CachePath = Path.Combine(ads.DataFolder, "cache.json"),
        }, ads.Clock));
        ads.Load();
        ads.Values.Initialize();
        Assert.Equal(Defaults, All()); // the fetch is still under way
        hold.Set();
        // Fetching is the task started by Initialize; awaiting it makes sure the new values are
        // active before they are read.
        await ads.Values.Fetching!.WaitAsync(TimeSpan.FromSeconds(20));
        // The document names two switches, so those change and the other five keep their defaults.
        var expected = new Dictionary<string, bool>(Defaults) { ["isBigBannerOff"] = true, ["is_Show_ADS"] = false };
        Assert.Equal(expected, All());
        // An unknown key reads false once initialised, whereas it read true before.
        Assert.False(ads.Values.GetRemoteValueAsBool("no_such_switch"));
        Assert.True(ads.Logged("RemoteConfig::Getting Remote Value for Key: isBigBannerOff Value   :     True"));
        Assert.True(ads.Logged("RemoteConfig::Getting Remote Value for Key: is_Show_ADS Value   :     False"));
    }

    [Fact]
    public void A_successful_fetch_logs_its_outcome_and_its_time()
    {
        ads.RemoteDocument(("is_Show_ADS", true));
        ads.Load().InitialiseRemote();
        var lines = Log.Messages.Where(m => m.StartsWith("RemoteConfig::", StringComparison.Ordinal)).ToList();
        // The full list is compared, so the order of the lines and the absence of further ones are
        // checked too. The time comes from the session's clock.
        Assert.Equal(["RemoteConfig::Fetching data...", "RemoteConfig::Fetch completed successfully!",
            "RemoteConfig::Remote data loaded and ready (last fetch time 06/01/2025 10:00:00)."], lines);
    }

    [Theory]
    [InlineData("{\"is_Show_ADS\": fal")]
    [InlineData("[true]")]
    [InlineData("")]
    public void A_failed_fetch_logs_an_error_and_the_defaults_stay(string document)
    {
        // Three ways to fail: JSON cut off in the middle of a value, valid JSON whose root is not
        // an object, and an empty file.
        File.WriteAllText(ads.RemoteDocumentPath, document);
        ads.Load().InitialiseRemote();
        Assert.True(ads.Logged("RemoteConfig::Fetch encountered an error."));
        Assert.True(ads.Logged("RemoteConfig::Fetch failed for unknown reason"));
        Assert.False(ads.Logged("RemoteConfig::Fetch completed successfully!"));
        Assert.Equal(Defaults, All());
    }

    [Fact]
    public void A_throttled_fetch_logs_the_end_of_the_throttle_and_the_defaults_stay()
    {
        using var server = new LocalHttpServer(c =>
        {
            c.Response.Headers["Retry-After"] = "90";
            c.Response.StatusCode = 429;
            return Task.CompletedTask;
        });
        ads.Host.AddService(new RemoteConfigService(new RemoteConfigOptions
        {
            Source = server.Url("config"),
            CachePath = Path.Combine(ads.DataFolder, "cache.json"),
        }, ads.Clock));
        // The local file says false where the default is true, so a fall-back to the file after
        // the refusal would show up in the comparison with Defaults.
        ads.RemoteDocument(("is_Show_ADS", false));
        ads.Load().InitialiseRemote();
        Assert.True(ads.Logged("RemoteConfig::Fetch encountered an error."));
        // The Retry-After of 90 seconds is added to the session clock's 10:00:00, which gives
        // 10:01:30.
        Assert.True(ads.Logged("RemoteConfig::Fetch throttled until 06/01/2025 10:01:30"));
        Assert.Equal(Defaults, All());
    }

    [Fact]
    public void The_services_address_is_fetched_like_the_file()
    {
        using var server = new LocalHttpServer(c =>
        {
            c.Response.Headers["ETag"] = "\"1\"";
            return LocalHttpServer.Write(c, 200, """{"is_AdmobMediationUse": false}""");
        });
        ads.Host.AddService(new RemoteConfigService(new RemoteConfigOptions
        {
            Source = server.Url("config"),
            CachePath = Path.Combine(ads.DataFolder, "cache.json"),
        }, ads.Clock));
        ads.Load().InitialiseRemote();
        Assert.False(ads.Values.GetRemoteValueAsBool(RemortConfigConstants.isAdmobMediationUse));
        // Single also proves that one request was enough.
        Assert.Equal("/config", server.Seen.Single().Path);
    }

    [Fact]
    public async Task A_completion_that_finds_a_fetch_still_running_says_it_is_pending()
    {
        var hold = new ManualResetEventSlim();
        using var server = new LocalHttpServer(async c =>
        {
            hold.Wait(TimeSpan.FromSeconds(10));
            await LocalHttpServer.Write(c, 200, "{}");
        });
        var slow = ads.Host.AddService(new RemoteConfigService(new RemoteConfigOptions
        {
            Source = server.Url("config"),
            CachePath = Path.Combine(ads.DataFolder, "cache.json"),
        }, ads.Clock));
        ads.Load();
        // Starts a fetch directly on the service and leaves it waiting at the server, so the
        // service's latest fetch is still pending when the next line reports a completion.
        var running = slow.FetchAsync(TimeSpan.FromSeconds(60));
        // The task passed in has already succeeded, so the completion is logged as successful,
        // while the service's own state adds the "still pending" line.
        ads.Values.FetchComplete(Task.CompletedTask);
        hold.Set();
        Assert.True(ads.Logged("RemoteConfig::Latest Fetch call still pending."));
        Assert.True(ads.Logged("RemoteConfig::Fetch completed successfully!"));
        await running.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_second_initialise_fetches_nothing_more()
    {
        ads.Load().InitialiseRemote();
        var first = ads.Values.Fetching;
        ads.Values.Initialize();
        // The same task object means that no second fetch was started; the log count below
        // confirms it.
        Assert.Same(first, ads.Values.Fetching);
        Assert.Equal(1, ads.CountLogged("RemoteConfig::Fetching data..."));
    }

    [Fact]
    public void A_second_copy_in_a_scene_destroys_itself_and_the_first_survives_scene_loads()
    {
        ads.Host.Scenes.RegisterExtra("Two Copies", s =>
        {
            s.CreateObject("Copy 1").AddComponent<RemoteValues>();
            s.CreateObject("Copy 2").AddComponent<RemoteValues>();
        });
        ads.Host.Scenes.RegisterExtra("Next", s => s.CreateObject("Copy 3").AddComponent<RemoteValues>());
        ads.Host.Scenes.Load("Two Copies");
        // A frame has to pass before the surplus copy is gone, so the count is taken after the
        // step.
        ads.Step();
        var kept = RemoteValues.Instance!;
        Assert.Equal("Copy 1", kept.Object.Name);
        Assert.Single(SceneObject.FindAll<RemoteValues>(ads.Host));
        ads.Host.Scenes.Load("Next");
        ads.Step();
        ads.Step();
        // Copy 3 arrives with the new scene and must give way to the survivor, so Instance still
        // refers to the object from the scene before.
        Assert.Same(kept, RemoteValues.Instance);
        Assert.Single(SceneObject.FindAll<RemoteValues>(ads.Host));
    }

    public static IEnumerable<object[]> Damaged()
    {
        const string valid = """{"is_Show_ADS": false, "isBigBannerOff": true, "is_AdmobMediationUse": false}""";
        // The first 25 characters still contain the complete pair for is_Show_ADS, so this row
        // shows that a broken document is rejected whole and not used up to the break.
        yield return ["truncated", valid[..25]];
        yield return ["wrong types", """{"is_Show_ADS": {"on": false}, "isBigBannerOff": [true], "is_AdmobMediationUse": null}"""];
        // The large and the deep document both set is_Show_ADS to false in well-formed JSON, so a
        // default of true afterwards means that the document was refused for its size or depth.
        yield return ["huge", "{\"is_Show_ADS\": false, \"pad\": \"" + new string('x', 200_000) + "\"}"];
        yield return ["deep", "{\"is_Show_ADS\": false, \"a\": " + new string('[', 500) + new string(']', 500) + "}"];
        yield return ["not an object", "\"is_Show_ADS\""];
        yield return ["binary", Encoding.Latin1.GetString([0xFF, 0xFE, 0x00, 0x7B, 0x00])];
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_documents_leave_every_switch_at_its_default(string what, string document)
    {
        // Latin-1 writes each character up to 0xFF as one byte, so the binary row reaches the file
        // with exactly the bytes it lists.
        File.WriteAllText(ads.RemoteDocumentPath, document, Encoding.Latin1);
        ads.Load().InitialiseRemote();
        // SequenceEqual compares the pairs in enumeration order, so both dictionaries must be
        // filled in the same order. The row's name is the failure message.
        Assert.True(Defaults.SequenceEqual(All()), what);
    }

    [Fact]
    public async Task Generated_damaged_documents_never_break_the_switches_or_the_facade()
    {
        ads.Load();
        // The fixed seed repeats the same 300 documents on each run, so a failure can be
        // reproduced.
        var random = new Random(21);
        var valid = Encoding.UTF8.GetBytes("""{"is_Show_ADS": false, "isBigBannerOff": true, "is_BothBanner_OFF": true, "Is_Adaptive_Banner_On": false}""");
        for (int i = 0; i < 300; i++)
        {
            var doc = (byte[])valid.Clone();
            // Even rounds cut the document at a random length, possibly to nothing; odd rounds
            // overwrite three random positions, which can leave it readable.
            if (i % 2 == 0) doc = doc[..random.Next(doc.Length)];
            else for (int n = 0; n < 3; n++) doc[random.Next(doc.Length)] = (byte)random.Next(256);
            var values = RemoteConfigDocument.TryRead(doc, out _);
            // A cache file of its own for each round keeps values from an earlier document out of
            // this one.
            var service = new RemoteConfigService(new RemoteConfigOptions { Source = Write(doc), CachePath = Path.Combine(ads.DataFolder, $"c{i}.json") }, ads.Clock);
            _ = service.SetDefaultsAsync(Defaults.ToDictionary(p => p.Key, p => (object)p.Value));
            // A rejected document may end in this one exception type; any other exception fails
            // the test.
            try { await service.FetchAsync(TimeSpan.Zero); }
            catch (RemoteConfigFetchException) { }
            _ = service.ActivateAsync();
            foreach (var key in Keys)
            {
                bool read = service.GetValue(key).BooleanValue;
                // A key is checked only if the document could not be read or no longer holds it. A
                // key that survived the damage may have a changed value, so nothing is claimed
                // about it.
                if (values == null || !values.ContainsKey(key)) Assert.Equal(Defaults[key], read);
            }
        }
        AdsUtility.showBigBanner(BigBannerPosition.Right, false); // still answers
    }

    /// <summary>
    /// Reuses one file for all rounds, which works because each fetch is awaited before the next
    /// document is written.
    /// </summary>
    string Write(byte[] doc)
    {
        var path = Path.Combine(ads.DataFolder, "generated.json");
        File.WriteAllBytes(path, doc);
        return path;
    }
}
