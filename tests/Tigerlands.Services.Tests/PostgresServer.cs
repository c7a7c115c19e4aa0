using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Tigerlands.Services.Tests;

/// <summary>
/// A throwaway PostgreSQL server: a cluster made by initdb in a temporary folder, listening on 127.0.0.1 on a
/// free port, stopped and deleted at the end. The server refuses to run as root, so under root (CI) its
/// programs run as "nobody".
/// </summary>
public sealed class PostgresServer : IAsyncLifetime
{
    string? folder;
    string? bin;

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The folder of initdb, pg_ctl and postgres (Debian keeps them per version), or null.</summary>
    public static string? FindBinaries()
    {
        var candidates = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin"))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int n) ? n : 0)
            : Enumerable.Empty<string>();
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        return candidates.Concat(onPath).FirstOrDefault(d => new[] { "initdb", "pg_ctl", "postgres" }.All(p => File.Exists(Path.Combine(d, p))));
    }

    /// <summary>Why the PostgreSQL tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason => FindBinaries() != null || IsCi
        ? null
        : "no PostgreSQL server programs (initdb, pg_ctl, postgres) under /usr/lib/postgresql/*/bin or on PATH; install Debian's postgresql to run this test";

    public string ConnectionString { get; private set; } = "";

    public async Task InitializeAsync()
    {
        bin = FindBinaries();
        if (bin == null)
        {
            if (IsCi) throw new InvalidOperationException("CI=true but the PostgreSQL server programs are missing: .ci/run installs Debian's postgresql");
            return;
        }
        // Short: the server's socket lives in it, and socket paths are limited to about 100 bytes.
        folder = Path.Combine("/tmp", "tl-pg-" + Guid.NewGuid().ToString("N")[..10]);
        int port = FreePort();
        await RunAsync("initdb", "-D", folder, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-locale", "--no-sync", "--no-instructions");
        await RunAsync("pg_ctl", "-D", folder, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
            "-o", $"-p {port.ToString(CultureInfo.InvariantCulture)} -c listen_addresses=127.0.0.1 -c unix_socket_directories={folder} -c fsync=off",
            "start");
        ConnectionString = new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = port, Username = "postgres", Database = "postgres" }.ToString();
    }

    /// <summary>A new empty database on the server; its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        string name = "t_" + Guid.NewGuid().ToString("N")[..12];
        await using (var connection = new NpgsqlConnection(ConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(ConnectionString) { Database = name }.ToString();
    }

    public async Task DisposeAsync()
    {
        if (folder == null) return;
        NpgsqlConnection.ClearAllPools();
        try
        {
            await RunAsync("pg_ctl", "-D", folder, "-m", "immediate", "-w", "stop");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    async Task RunAsync(string program, params string[] args)
    {
        bool root = Environment.UserName == "root";
        var start = new ProcessStartInfo
        {
            FileName = root ? "runuser" : Path.Combine(bin!, program),
            WorkingDirectory = "/tmp",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (root)
            foreach (var a in new[] { "-u", "nobody", "--", Path.Combine(bin!, program) }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
        {
            string log = folder != null && File.Exists(Path.Combine(folder, "server.log")) ? File.ReadAllText(Path.Combine(folder, "server.log")) : "";
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {await output}{await errors}{log}");
        }
    }
}

/// <summary>A test that needs a PostgreSQL server: skipped with the reason where none can be started, never under CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresServer.SkipReason is { } reason) Skip = reason;
    }
}
