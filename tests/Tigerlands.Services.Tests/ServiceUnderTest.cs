/*
 * Starts the service inside the test process and cleans up after it. StartAsync settles the
 * folder, builds the options, lets the caller adjust them and starts the app; only then is the
 * object constructed, because its client needs the app's address. Tests talk to the service
 * through Client or read its database with StoredEvents, and must await DisposeAsync to stop it
 * and remove the folder.
 */
using Microsoft.Data.Sqlite;

namespace Tigerlands.Services.Tests;

/// <summary>The service on 127.0.0.1 on a free port, with a data folder of its own, and a client for it.</summary>
public sealed class ServiceUnderTest : IAsyncDisposable
{
    ServiceUnderTest(string folder, ServiceOptions options, ServiceApp app)
    {
        Folder = folder;
        Options = options;
        App = app;
        // The address comes from the running app because port 0 in the options leaves the choice
        // of a free port to the system.
        Client = new HttpClient { BaseAddress = app.Address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public string Folder { get; }
    public ServiceOptions Options { get; }
    public ServiceApp App { get; }
    public HttpClient Client { get; }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "tigerlands-tests", "service-" + Guid.NewGuid().ToString("N"));

    public static async Task<ServiceUnderTest> StartAsync(Func<ServiceOptions, ServiceOptions>? adjust = null, string? folder = null)
    {
        // Noted before the folder is filled in: when the start fails, a folder named here is
        // deleted, but one the caller passed in is kept.
        bool ownFolder = folder == null;
        folder ??= NewFolder();
        var options = new ServiceOptions { DataFolder = folder, Port = 0, ConsoleLog = false };
        if (adjust != null) options = adjust(options);
        try
        {
            return new ServiceUnderTest(folder, options, await ServiceApp.StartAsync(options));
        }
        catch
        {
            if (ownFolder && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>Reads the SQLite store directly, as an analyst would.</summary>
    public List<(string? Id, string Name, double? Value, string Time)> StoredEvents()
    {
        // Read-only mode creates no database where none exists, and without pooling the file is
        // closed with the connection, so no handle outlives this call.
        using var connection = new SqliteConnection($"Data Source={Options.SqliteFile};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT event_id, name, value, event_time FROM analytics_events ORDER BY seq";
        using var reader = command.ExecuteReader();
        var rows = new List<(string?, string, double?, string)>();
        while (reader.Read())
            rows.Add((reader.IsDBNull(0) ? null : reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetDouble(2), reader.GetString(3)));
        return rows;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // The app stops before its folder is deleted, since it may still hold files open there.
        // The folder goes even when the caller supplied it, so read what you need from it first.
        await App.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
