/*
 * Turns command-line flags and environment variables into one immutable set of start options.
 * Parse walks the arguments once, checks the port and the addresses, then fills gaps from the
 * environment and makes the paths absolute. Checks live only in Parse, so an instance built
 * directly with an initialiser is taken as it is. Computed properties such as ListenUrls and
 * ConfigFile resolve what was left null, so consumers read those rather than the raw Urls or
 * ConfigPath.
 */
using System.Globalization;

namespace Tigerlands.Services;

/// <summary>How the service is started: its flags, with the environment as a fallback for the secrets.</summary>
public sealed record ServiceOptions
{
    public const int DefaultPort = 5080;
    public const string DataDirVariable = "TIGERLANDS_SERVICES_DIR";
    public const string PostgresVariable = "TIGERLANDS_SERVICES_POSTGRES";
    public const string TokenVariable = "TIGERLANDS_SERVICES_TOKEN";

    /// <summary>
    /// The default port and the variable names are plain text here, so a change to the constants
    /// above must be repeated by hand.
    /// </summary>
    public const string Usage = """
        usage: Tigerlands.Services [options]
          --port N              listen on 127.0.0.1:N (default 5080; 0 picks a free port)
          --urls URLS           listen on these addresses instead (e.g. "http://0.0.0.0:5080;http://[::]:5080")
          --data-dir DIR        the service's folder (default $TIGERLANDS_SERVICES_DIR, else
                                $XDG_DATA_HOME/tigerlands-services, else ~/.local/share/tigerlands-services)
          --config FILE         the remote configuration the operator edits (default DIR/remote-config.json)
          --sqlite FILE         the analytics database (default DIR/analytics.db)
          --postgres CONN       keep analytics in PostgreSQL instead (a connection string; or $TIGERLANDS_SERVICES_POSTGRES)
          --operator-token T    PUT /config needs "Authorization: Bearer T" (or $TIGERLANDS_SERVICES_TOKEN);
                                without a token it is taken from this machine only
          --help                show this text
        """;

    public int Port { get; init; } = DefaultPort;

    /// <summary>Explicit listen addresses; null listens on 127.0.0.1:<see cref="Port"/>.</summary>
    public string? Urls { get; init; }

    public required string DataFolder { get; init; }
    public string? ConfigPath { get; init; }
    public string? SqlitePath { get; init; }
    public string? PostgresConnection { get; init; }
    public string? OperatorToken { get; init; }
    public Analytics.IntakeLimits Limits { get; init; } = new();

    /// <summary>Log to the console (off in tests).</summary>
    public bool ConsoleLog { get; init; } = true;

    public bool Help { get; init; }

    public string[] ListenUrls => Urls != null
        ? Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        : [$"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}"];

    /// <summary>
    /// Follows DataFolder unless a path was given, so moving the folder moves this file too.
    /// </summary>
    public string ConfigFile => ConfigPath ?? Path.Combine(DataFolder, "remote-config.json");
    public string SqliteFile => SqlitePath ?? Path.Combine(DataFolder, "analytics.db");

    /// <summary>Reads the flags; throws <see cref="ArgumentException"/> with a one-line reason.</summary>
    public static ServiceOptions Parse(string[] argv, Func<string, string?>? environment = null)
    {
        // A caller can pass its own lookup, which then answers for every variable read below,
        // including those for the default folder.
        environment ??= Environment.GetEnvironmentVariable;
        int port = DefaultPort;
        string? urls = null, dataDir = null, config = null, sqlite = null, postgres = null, token = null;
        bool help = false;
        for (int i = 0; i < argv.Length; i++)
        {
            string flag = argv[i];
            // Consumes the argument after the current flag by advancing the loop's own index, so
            // the value is not then read as a flag. With "--port 0" at index 0, i becomes 1 here
            // and the loop continues at 2. A following argument that starts with "--" counts as a
            // missing value, so "--config --help" is an error.
            string Value()
            {
                if (i + 1 >= argv.Length || argv[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{flag} needs a value");
                return argv[++i];
            }
            switch (flag)
            {
                case "--port":
                    var v = Value();
                    // NumberStyles.None admits digits only, so "-1" and "+80" fail to parse, and
                    // 65536 parses but fails the range test. 0 is allowed and leaves the choice of
                    // port to the system.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        throw new ArgumentException($"--port needs a port number from 0 to 65535, not '{v}'");
                    break;
                case "--urls": urls = Value(); break;
                case "--data-dir": dataDir = Value(); break;
                case "--config": config = Value(); break;
                case "--sqlite": sqlite = Value(); break;
                case "--postgres": postgres = Value(); break;
                case "--operator-token": token = Value(); break;
                // Parsing goes on after this flag, so "--help --bogus" still ends as an unknown
                // option.
                case "--help" or "-h": help = true; break;
                default: throw new ArgumentException($"unknown option '{flag}'");
            }
        }
        if (urls != null)
        {
            var each = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (each.Length == 0) throw new ArgumentException("--urls needs at least one address");
            foreach (var u in each)
            {
                // "*" and "+" stand for every address of the machine.
                var probe = u.Replace("://*", "://any", StringComparison.Ordinal).Replace("://+", "://any", StringComparison.Ordinal);
                // The substituted host serves only this test; the address is kept as typed. The
                // scheme test also catches "localhost:5080", which parses as an absolute URI whose
                // scheme is "localhost".
                if (!Uri.TryCreate(probe, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    throw new ArgumentException($"--urls needs http or https addresses, not '{u}'");
            }
        }
        if (postgres != null && sqlite != null) throw new ArgumentException("--sqlite and --postgres exclude each other");
        // A blank variable must become null, because ServiceApp chooses PostgreSQL whenever the
        // connection string is not null.
        postgres ??= NullIfEmpty(environment(PostgresVariable));
        // Blank becomes null before the trim, so the token is never an empty string; null limits
        // PUT /config to this machine. The endpoint trims the token it receives as well, so
        // surrounding spaces do not matter on either side.
        token = NullIfEmpty(token ?? environment(TokenVariable))?.Trim();
        // Relative paths are fixed against the working directory of this moment. A file path that
        // was not given stays null, which lets the computed properties fall back to the data
        // folder.
        return new ServiceOptions
        {
            Port = port,
            Urls = urls,
            DataFolder = Path.GetFullPath(dataDir ?? DefaultDataFolder(environment)),
            ConfigPath = config == null ? null : Path.GetFullPath(config),
            SqlitePath = sqlite == null ? null : Path.GetFullPath(sqlite),
            PostgresConnection = postgres,
            OperatorToken = token,
            Help = help,
        };
    }

    static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    static string DefaultDataFolder(Func<string, string?> environment)
    {
        if (NullIfEmpty(environment(DataDirVariable)) is { } fromEnv) return fromEnv;
        var xdg = environment("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, and the search moves on to the home folder.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tigerlands-services");
        // HOME comes first, and the platform's own profile folder is used only when it is unset or
        // blank.
        var home = NullIfEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "tigerlands-services");
    }
}
