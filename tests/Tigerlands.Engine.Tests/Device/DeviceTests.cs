/*
 * Checks the services that tie the engine to the machine it runs on: data folder and log file,
 * opening web addresses, network reachability, clock, screen size and the static Device facade.
 * Outside influences are replaced where they would make results vary, with a dictionary for
 * environment variables, a recording launcher for the external program, a loopback listener for
 * the network and a fixed time for the clock. The log and the facade are reached through static
 * members, so those tests touch state beyond their own objects.
 */
using System.Net;
using System.Net.Sockets;

namespace Tigerlands.Engine.Tests.Device;

/// <summary>
/// Log is used through static calls, so its open file is shared by the whole process. xUnit does
/// not run tests of one collection in parallel, which keeps this class from overlapping with others
/// in the same collection.
/// </summary>
[Collection(Tigerlands.Engine.Tests.Core.LogFileCollection.Name)]
public class DeviceTests
{
    // --data-dir, TIGERLANDS_DATA_DIR, XDG_DATA_HOME, HOME, expected
    [Theory]
    [InlineData("/flag", "/env", "/xdg", "/home/u", "/flag")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/tigerlands")]
    [InlineData(null, "", "relative/xdg", "/home/u", "/home/u/.local/share/tigerlands")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/tigerlands")]
    public void The_data_folder_is_chosen_in_order(string? flag, string? env, string? xdg, string? home, string expected)
    {
        // Lookups go to this dictionary, so the real environment is neither read nor changed. A
        // null value and a missing name look the same to Resolve. An empty override and a relative
        // XDG path are both passed over, which leads to the folder under HOME.
        var vars = new Dictionary<string, string?> { [DataFolder.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(flag, name => vars.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_log_file_is_written_in_the_data_folder()
    {
        // A fresh GUID gives each run its own folder, so lines from an earlier run cannot satisfy
        // the check.
        var folder = new DataFolder(Path.Combine(Path.GetTempPath(), "tigerlands-tests", "log-" + Guid.NewGuid().ToString("N")));
        try
        {
            folder.OpenLog();
            Log.Warning("written to the file");
        }
        finally
        {
            // Closing in the finally keeps later tests from logging into this file even if the
            // write throws. It also comes before the read, so the check does not depend on when
            // the log flushes.
            Log.CloseFile();
        }
        var lines = File.ReadAllLines(folder.LogPath);
        Assert.Contains(lines, l => l.Contains("WARN") && l.EndsWith("written to the file"));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://store.example/app?id=1&x=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/a", false)]
    [InlineData("mailto:a@example.org", false)]
    [InlineData("https://", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/$(reboot)", true)] // harmless: no shell ever sees it
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_open_and_go_to_the_opener_as_one_argument(string? address, bool opens)
    {
        var opener = new AddressOpener();
        var calls = new List<(string program, IReadOnlyList<string> args)>();
        opener.Launcher = (p, a) => { calls.Add((p, a)); return true; };
        Assert.Equal(opens, opener.Open(address));
        if (!opens)
        {
            // A refused address must not reach the launcher at all; a false return alone would not
            // show that.
            Assert.Empty(calls);
            return;
        }
        var (program, args) = Assert.Single(calls);
        Assert.Equal("xdg-open", program);
        // The opener is given the normalized form of the address, not the raw text. The null case
        // has already returned above, so address is set here.
        Assert.Equal(new Uri(address!).AbsoluteUri, Assert.Single(args));
    }

    [Fact]
    public void Reachability_checks_for_real_and_can_be_overridden()
    {
        // Port 0 lets the system pick a free port, which can only be read after Start. That avoids
        // clashing with whatever else is listening on the machine.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int open = ((IPEndPoint)listener.LocalEndpoint).Port;
        var r = new NetworkReachability { ProbeHost = "127.0.0.1", ProbePort = open, Timeout = TimeSpan.FromSeconds(2) };
        Assert.True(r.Check());
        Assert.True(r.IsReachable);

        listener.Stop(); // nothing listens there any more
        Assert.False(r.Check());
        Assert.False(r.IsReachable);

        // The override wins over the last probe, which has just failed, without a new Check.
        r.Override = true;
        Assert.True(r.IsReachable);
        r.Override = false;
        Assert.False(r.IsReachable);
    }

    [Fact]
    public void The_clock_can_be_fixed_and_moved_forward()
    {
        // A fixed time zone makes Now equal the UTC time set below on any machine.
        var clock = new LocalClock { TimeZone = TimeZoneInfo.Utc };
        clock.SetFixed(new DateTime(2026, 12, 23, 23, 30, 0, DateTimeKind.Utc));
        Assert.Equal(new DateTime(2026, 12, 23, 23, 30, 0), clock.Now);
        // 23:30 plus one hour crosses midnight, so the day goes from 23 to 24.
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(24, clock.Now.Day);
        clock.UseSystemClock();
        Assert.InRange(clock.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }

    [Fact]
    public void Screen_size_is_kept_and_reported()
    {
        var screen = new ScreenInfo();
        int changes = 0;
        screen.Changed += _ => changes++;
        screen.Set(1920, 1080, 144);
        // Setting the same values again must not raise Changed, which is why one change is
        // expected after two calls.
        screen.Set(1920, 1080, 144);
        Assert.Equal((1920, 1080, 144f), (screen.Width, screen.Height, screen.Dpi));
        Assert.Equal(1, changes);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSize(0, 10));
    }

    [Fact]
    public void The_device_facade_reaches_the_host_services_and_quits()
    {
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N")) });
        // Forcing the answer keeps the check independent of the machine's real network.
        NetworkReachability.Of(host).Override = false;
        // The full name is needed because in this namespace a bare Device means the enclosing test
        // namespace, not the facade class.
        Assert.False(Tigerlands.Engine.Device.Device.IsNetworkReachable);
        Assert.Same(ScreenInfo.Of(host), Tigerlands.Engine.Device.Device.Screen);
        Assert.Equal(host.Options.DataFolder, Tigerlands.Engine.Device.Device.DataFolder.Path);
        // Quit only has to raise the request on the host; the test process carries on and disposes
        // the host itself.
        Tigerlands.Engine.Device.Device.Quit();
        Assert.True(host.QuitRequested);
    }
}
