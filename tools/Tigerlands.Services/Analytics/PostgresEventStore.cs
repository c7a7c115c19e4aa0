/*
 * Stores each batch with a single INSERT whose columns are sent as arrays, so a batch costs one
 * round trip however many events it holds. InitialiseAsync must have created the table before
 * AddAsync can succeed. Commands come from one shared data source, which lives until DisposeAsync.
 * Driver errors and timeouts are turned into EventStoreUnavailableException, while a cancellation
 * passes through unchanged.
 */
using Npgsql;
using NpgsqlTypes;

namespace Tigerlands.Services.Analytics;

/// <summary>Events in a PostgreSQL database, for when one machine is not enough.</summary>
public sealed class PostgresEventStore : IEventStore
{
    /// <summary>
    /// UNIQUE lets any number of NULL ids stand side by side, so events without an id are never
    /// taken for duplicates.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS analytics_events (
            seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            event_id TEXT UNIQUE,
            name TEXT NOT NULL,
            value DOUBLE PRECISION,
            event_time TIMESTAMPTZ NOT NULL,
            received_time TIMESTAMPTZ NOT NULL
        );
        """;

    // One statement per batch: the columns travel as arrays.
    const string Insert = """
        INSERT INTO analytics_events (event_id, name, value, event_time, received_time)
        SELECT e.id, e.name, e.value, e.time, $5
        FROM unnest($1::text[], $2::text[], $3::float8[], $4::timestamptz[]) AS e(id, name, value, time)
        ON CONFLICT (event_id) DO NOTHING;
        """;

    /// <summary>
    /// Owns the connection pool; creating it opens no connection, so an unreachable server shows
    /// only at the first command.
    /// </summary>
    readonly NpgsqlDataSource source;

    /// <exception cref="EventStoreUnavailableException">The connection string does not read.</exception>
    public PostgresEventStore(string connectionString)
    {
        try
        {
            source = NpgsqlDataSource.Create(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new EventStoreUnavailableException($"the PostgreSQL connection string is not valid: {e.Message}", e);
        }
    }

    public async Task InitialiseAsync(CancellationToken ct)
    {
        try
        {
            await using var command = source.CreateCommand(Schema);
            await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            throw new EventStoreUnavailableException($"PostgreSQL could not be used: {e.Message}", e);
        }
    }

    public async Task<int> AddAsync(IReadOnlyList<IntakeEvent> events, DateTimeOffset received, CancellationToken ct)
    {
        try
        {
            await using var command = source.CreateCommand(Insert);
            // Parameters are unnamed and bind by position, so they must be added in the order $1
            // to $5. The arrays have one entry per event, and unnest joins entries of equal index
            // into a row.
            command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = events.Select(e => e.Id).ToArray() });
            command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = events.Select(e => e.Name).ToArray() });
            command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Double, Value = events.Select(e => e.Value).ToArray() });
            // Npgsql wants UTC values for timestamptz, so the offset the client sent is not kept.
            command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz, Value = events.Select(e => e.Time.UtcDateTime).ToArray() });
            command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.TimestampTz, Value = received.UtcDateTime });
            // Rows skipped by ON CONFLICT are not counted, so the result is the number of new
            // events. As one statement it takes effect whole or not at all.
            return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            throw new EventStoreUnavailableException($"PostgreSQL refused the batch: {e.Message}", e);
        }
    }

    public ValueTask DisposeAsync() => source.DisposeAsync();
}
