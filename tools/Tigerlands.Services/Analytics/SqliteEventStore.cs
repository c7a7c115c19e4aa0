/*
 * Writes each batch to a local database file inside one transaction, one INSERT per event.
 * InitialiseAsync must run first, since it creates the folder, the file and the table. Each call
 * opens its own pooled connection, and the writer semaphore lets one AddAsync through at a time
 * within this instance. Disposal ends the semaphore, so it must come after the last AddAsync has
 * finished.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tigerlands.Services.Analytics;

/// <summary>Events in one SQLite file: the default, enough for one machine.</summary>
public sealed class SqliteEventStore : IEventStore
{
    /// <summary>
    /// UNIQUE allows many NULL ids, so events without an id are all stored.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS analytics_events (
            seq INTEGER PRIMARY KEY,
            event_id TEXT UNIQUE,
            name TEXT NOT NULL,
            value REAL,
            event_time TEXT NOT NULL,
            received_time TEXT NOT NULL
        );
        """;

    const string Insert = """
        INSERT INTO analytics_events (event_id, name, value, event_time, received_time)
        VALUES ($id, $name, $value, $time, $received)
        ON CONFLICT (event_id) DO NOTHING;
        """;

    readonly string connectionString;
    // SQLite takes one writer at a time; queueing here avoids busy errors under load.
    readonly SemaphoreSlim writer = new(1, 1);

    public SqliteEventStore(string path)
    {
        // Made absolute so that a later change of working directory does not point to another
        // file.
        Path = System.IO.Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
    }

    public string Path { get; }

    /// <summary>Times are kept as UTC text in this form, which sorts in time order.</summary>
    public static string FormatTime(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    public async Task InitialiseAsync(CancellationToken ct)
    {
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Write-ahead logging lets readers go on during a write; the mode is stored in the file
        // and holds for later connections.
        command.CommandText = "PRAGMA journal_mode = WAL;" + Schema;
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public async Task<int> AddAsync(IReadOnlyList<IntakeEvent> events, DateTimeOffset received, CancellationToken ct)
    {
        // Waits outside the try: a cancelled wait took no permit, so the finally block must not
        // release one.
        await writer.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(ct).ConfigureAwait(false);
            // If anything throws before the commit, disposing the transaction rolls back the
            // events already inserted.
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Insert;
            // The parameters are created once and only their values change per event, so the same
            // command is run again and again.
            var id = command.Parameters.Add("$id", SqliteType.Text);
            var name = command.Parameters.Add("$name", SqliteType.Text);
            var value = command.Parameters.Add("$value", SqliteType.Real);
            var time = command.Parameters.Add("$time", SqliteType.Text);
            command.Parameters.AddWithValue("$received", FormatTime(received));
            int stored = 0;
            foreach (var e in events)
            {
                // A missing id must be sent as DBNull, because the provider treats a plain null as
                // a value that was not set.
                id.Value = (object?)e.Id ?? DBNull.Value;
                name.Value = e.Name;
                value.Value = e.Value is { } v ? v : DBNull.Value;
                time.Value = FormatTime(e.Time);
                // Gives 1 for a new row and 0 for a known id, also when the id is repeated within
                // the batch: ids a, b, a store 2.
                stored += await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            await transaction.CommitAsync(ct).ConfigureAwait(false);
            return stored;
        }
        catch (SqliteException e)
        {
            throw new EventStoreUnavailableException($"SQLite refused the batch: {e.Message}", e);
        }
        finally
        {
            writer.Release();
        }
    }

    public ValueTask DisposeAsync()
    {
        writer.Dispose();
        // Pooled connections keep the file open after use. This closes the idle ones of every
        // SQLite pool in the process, not just this store's.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
