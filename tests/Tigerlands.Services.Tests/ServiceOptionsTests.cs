/*
 * Checks how ServiceOptions.Parse turns a command line and environment variables into settings:
 * the defaults, the addresses to listen on, which source wins, and the message for a refused flag.
 * The tests go through one helper that gives Parse a dictionary lookup in place of the real
 * environment, so the machine's own variables cannot change a result. Two tables feed the
 * theories, one row per command line.
 */
namespace Tigerlands.Services.Tests;

public sealed class ServiceOptionsTests
{
    /// <summary>
    /// A name missing from the dictionary, or no dictionary at all, reads as null, which is how an
    /// unset variable looks to Parse.
    /// </summary>
    static ServiceOptions Parse(string[] argv, Dictionary<string, string>? env = null) =>
        ServiceOptions.Parse(argv, name => env != null && env.TryGetValue(name, out var v) ? v : null);

    [Fact]
    public void By_default_the_service_listens_on_the_loopback_address_only_and_keeps_its_files_in_its_folder()
    {
        var o = Parse([], new() { ["HOME"] = "/home/op" });
        Assert.Equal(["http://127.0.0.1:5080"], o.ListenUrls);
        Assert.Equal("/home/op/.local/share/tigerlands-services", o.DataFolder);
        Assert.Equal("/home/op/.local/share/tigerlands-services/remote-config.json", o.ConfigFile);
        Assert.Equal("/home/op/.local/share/tigerlands-services/analytics.db", o.SqliteFile);
        Assert.Null(o.PostgresConnection);
        Assert.Null(o.OperatorToken);
    }

    /// <summary>
    /// Port 0 is accepted and kept as written. A --urls value is split at ';' with the space around
    /// each address dropped, and it replaces the --port address instead of adding to it.
    /// </summary>
    public static TheoryData<string[], string[]> Addresses => new()
    {
        { ["--port", "8080"], ["http://127.0.0.1:8080"] },
        { ["--port", "0"], ["http://127.0.0.1:0"] },
        { ["--urls", "http://0.0.0.0:5080; http://[::]:5080"], ["http://0.0.0.0:5080", "http://[::]:5080"] },
        { ["--port", "9000", "--urls", "http://localhost:7000"], ["http://localhost:7000"] },
        { ["--urls", "http://*:5080"], ["http://*:5080"] },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Other_addresses_are_listened_on_only_when_asked_for(string[] argv, string[] expected) =>
        Assert.Equal(expected, Parse(argv).ListenUrls);

    [Fact]
    public void The_folder_and_the_secrets_may_come_from_the_environment_and_flags_win()
    {
        // TIGERLANDS_SERVICES_DIR is taken as the folder itself and beats XDG_DATA_HOME, which
        // names only the parent: /xdg alone gives /xdg/tigerlands-services. The spaces around the
        // token check that it is trimmed.
        var env = new Dictionary<string, string>
        {
            ["TIGERLANDS_SERVICES_DIR"] = "/srv/tl",
            ["XDG_DATA_HOME"] = "/xdg",
            ["TIGERLANDS_SERVICES_POSTGRES"] = "Host=db;Username=tl",
            ["TIGERLANDS_SERVICES_TOKEN"] = " t0ken ",
        };
        var fromEnv = Parse([], env);
        Assert.Equal("/srv/tl", fromEnv.DataFolder);
        Assert.Equal("Host=db;Username=tl", fromEnv.PostgresConnection);
        Assert.Equal("t0ken", fromEnv.OperatorToken);

        // The same environment is passed again, so each flag has a rival value to beat.
        var fromFlags = Parse(["--data-dir", "/data", "--postgres", "Host=other", "--operator-token", "flag"], env);
        Assert.Equal("/data", fromFlags.DataFolder);
        Assert.Equal("Host=other", fromFlags.PostgresConnection);
        Assert.Equal("flag", fromFlags.OperatorToken);

        Assert.Equal("/xdg/tigerlands-services", Parse([], new() { ["XDG_DATA_HOME"] = "/xdg" }).DataFolder);
    }

    /// <summary>
    /// The second column is a fragment of the message, so the wording around it may change. 65536
    /// is one above the highest port, and ";" holds a separator but no address.
    /// </summary>
    public static TheoryData<string[], string> BadFlags => new()
    {
        { ["--port"], "--port needs a value" },
        { ["--port", "65536"], "port number" },
        { ["--port", "-1"], "port number" },
        { ["--port", "eighty"], "port number" },
        { ["--urls", ";"], "at least one address" },
        { ["--urls", "127.0.0.1:5080"], "http or https addresses" },
        { ["--urls", "ftp://127.0.0.1:21"], "http or https addresses" },
        { ["--sqlite", "a.db", "--postgres", "Host=x"], "exclude each other" },
        { ["--verbose"], "unknown option '--verbose'" },
    };

    /// <summary>
    /// Assert.Throws accepts exactly ArgumentException; a derived type such as
    /// ArgumentNullException would fail the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFlags))]
    public void A_bad_flag_is_refused_with_its_reason(string[] argv, string reason) =>
        Assert.Contains(reason, Assert.Throws<ArgumentException>(() => Parse(argv)).Message);
}
