/*
 * Checks how Preferences keeps player progress in the settings store: its defaults, what an
 * assignment writes, what Reset removes and what survives a restart. FreshHost gives each test a
 * host on a new folder, and Preferences.Instance is then read against that host. Disk contents are
 * checked by opening a second store or a second host on the same folder.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Gameflow;

public class PreferencesTests
{
    /// <summary>
    /// The folder name is a new GUID, so no earlier progress can be found. The caller owns the host
    /// and must dispose it.
    /// </summary>
    static (GameHost host, string folder) FreshHost()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N"));
        return (new GameHost(new HostOptions { DataFolder = folder }), folder);
    }

    [Fact]
    public void A_fresh_store_reads_level_1_and_no_coins_and_holds_no_key_until_an_assignment()
    {
        var (host, _) = FreshHost();
        using var _h = host;
        var prefs = Preferences.Instance;
        Assert.Equal(1, prefs.Level);
        Assert.Equal(0, prefs.Coins);
        Assert.Equal(1, prefs.RateUs);
        // Reading the defaults must not store them: the level reads 1 although no key exists.
        Assert.Empty(SettingsStore.Of(host).Keys);
    }

    public static TheoryData<string, Action<Preferences>> Assignments => new()
    {
        { "Level", p => p.Level = 4 },
        { "Coins", p => p.Coins = 500 },
        { "RateUs", p => p.RateUs = 0 },
        { "isRate", p => p.isRate = 1 },
        { "Score", p => p.Score = 77 },
    };

    [Theory]
    [MemberData(nameof(Assignments))]
    public void Any_assignment_writes_all_five_keys_and_saves_them_to_disk(string property, Action<Preferences> assign)
    {
        var (host, folder) = FreshHost();
        using var _h = host;
        assign(Preferences.Instance);

        // What is on disk, read by a second store.
        using var onDisk = new SettingsStore(Path.Combine(folder, SettingsStore.FileName));
        foreach (var key in new[] { "level", "coins", "rateUs", "israte", "score" })
            Assert.True(onDisk.Has(key), $"{property}: '{key}' was not written");
        // The row changes one property and the other four keep their defaults, so comparing all
        // five shows that the defaults are written along with the changed value.
        var p = Preferences.Instance;
        Assert.Equal(p.Level, onDisk.GetInt("level"));
        Assert.Equal(p.Coins, onDisk.GetInt("coins"));
        Assert.Equal(p.RateUs, onDisk.GetInt("rateUs"));
        Assert.Equal(p.isRate, onDisk.GetInt("israte"));
        Assert.Equal(p.Score, onDisk.GetInt("score"));
    }

    [Fact]
    public void Coins_on_a_fresh_store_leave_the_other_defaults_in_the_store()
    {
        var (host, _) = FreshHost();
        using var _h = host;
        Preferences.Instance.Coins = 500;
        var store = SettingsStore.Of(host);
        Assert.Equal(1, store.GetInt("level"));
        Assert.Equal(1, store.GetInt("rateUs"));
        Assert.Equal(500, store.GetInt("coins"));
    }

    [Fact]
    public void Reset_deletes_every_key_of_the_store_and_returns_to_the_defaults()
    {
        var (host, _) = FreshHost();
        using var _h = host;
        var store = SettingsStore.Of(host);
        // These two keys do not belong to Preferences; they are here to show that Reset empties
        // the whole store and not just its own five keys.
        store.SetInt("ConsentAccepted", 1);
        store.SetInt("continuesDaysPlaying", 3);
        Preferences.Instance.Level = 6;
        Preferences.Instance.Coins = 90000;

        Preferences.Instance.Reset();

        Assert.Empty(store.Keys);
        Assert.Equal(1, Preferences.Instance.Level);
        Assert.Equal(0, Preferences.Instance.Coins);
    }

    [Fact]
    public void Saved_progress_is_read_back_by_a_new_process()
    {
        var (host, folder) = FreshHost();
        // The first host is disposed before the second opens the same folder, as when one process
        // ends and another starts.
        using (host)
        {
            Preferences.Instance.Level = 5;
            Preferences.Instance.Coins = 40000;
        }
        using var again = new GameHost(new HostOptions { DataFolder = folder });
        Assert.Equal(5, Preferences.Instance.Level);
        Assert.Equal(40000, Preferences.Instance.Coins);
    }
}
