/*
 * Runs the event intake against a real PostgreSQL server and compares its HTTP replies with the
 * rows in the table. The tests of PostgresIntakeTests share one server as a class fixture, but
 * each creates its own database, so events from one cannot be counted as duplicates in the other.
 * PostgresStartTests needs no server: it points the service at a closed port and expects the start
 * to fail.
 */
using System.Net;
using System.Text.Json;
using Npgsql;
using Tigerlands.Services.Analytics;

namespace Tigerlands.Services.Tests;

public sealed class PostgresIntakeTests(PostgresServer server) : IClassFixture<PostgresServer>
{
    /// <summary>
    /// Two events carry an id and the third has none, so a resend can be recognised for two of
    /// them. The time of p2, 09:00 at -03:00, is 12:00 UTC, and the third has half a second, which
    /// tests offsets and fractions.
    /// </summary>
    const string Batch = """
        [
          {"id": "p1", "name": "Complete_Story_Mode_Level_4", "time": "2025-05-01T12:00:00Z"},
          {"id": "p2", "name": "RewardedAd_value_0.02_Curruncycode_EUR", "time": "2025-05-01T09:00:00-03:00", "value": 0.02},
          {"name": "Fail_Open_World_Mode", "time": "2025-05-01T12:00:01.5Z"}
        ]
        """;

    /// <summary>
    /// Reads the table directly, so the check does not rely on the service's own view. Ordering by
    /// seq makes the list comparable by position, and the nullable columns are tested first because
    /// GetString and GetDouble throw on NULL.
    /// </summary>
    static async Task<List<(string? Id, string Name, double? Value, DateTime Time)>> Rows(string connectionString)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT event_id, name, value, event_time FROM analytics_events ORDER BY seq", connection);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<(string?, string, double?, DateTime)>();
        while (await reader.ReadAsync())
            rows.Add((reader.IsDBNull(0) ? null : reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetDouble(2), reader.GetDateTime(3)));
        return rows;
    }

    [PostgresFact]
    public async Task Batches_land_in_postgresql_and_a_resent_batch_is_stored_once()
    {
        string db = await server.CreateDatabaseAsync();
        await using var s = await ServiceUnderTest.StartAsync(o => o with { PostgresConnection = db });
        using (var first = await s.Client.PostAsync("/analytics", Json.Body(Batch)))
        {
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            Assert.Equal("""{"received":3,"stored":3,"duplicates":0}""", await first.Content.ReadAsStringAsync());
        }
        // The resend finds p1 and p2 already there, giving 2 duplicates; the event without an id
        // cannot be matched and is stored again.
        using (var again = await s.Client.PostAsync("/analytics", Json.Body(Batch)))
            Assert.Equal("""{"received":3,"stored":1,"duplicates":2}""", await again.Content.ReadAsStringAsync());

        var rows = await Rows(db);
        // Four rows: three from the first post and the event without an id once more. DateTime
        // equality compares ticks and ignores Kind, so the UTC markers here document the meaning
        // but are not themselves checked.
        Assert.Equal(
            [
                ("p1", "Complete_Story_Mode_Level_4", null, new DateTime(2025, 5, 1, 12, 0, 0, DateTimeKind.Utc)),
                ("p2", "RewardedAd_value_0.02_Curruncycode_EUR", 0.02, new DateTime(2025, 5, 1, 12, 0, 0, DateTimeKind.Utc)),
                (null, "Fail_Open_World_Mode", null, new DateTime(2025, 5, 1, 12, 0, 1, 500, DateTimeKind.Utc)),
                (null, "Fail_Open_World_Mode", null, new DateTime(2025, 5, 1, 12, 0, 1, 500, DateTimeKind.Utc)),
            ],
            rows);
        Assert.False(File.Exists(s.Options.SqliteFile), "with PostgreSQL no SQLite file is made");
    }

    [PostgresFact]
    public async Task A_store_that_fails_answers_503_so_that_the_client_sends_again_later()
    {
        string db = await server.CreateDatabaseAsync();
        await using var s = await ServiceUnderTest.StartAsync(o => o with { PostgresConnection = db });
        // The table is dropped after the service has started, so the start succeeds and the
        // failure comes while handling the post.
        await using (var connection = new NpgsqlConnection(db))
        {
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP TABLE analytics_events", connection);
            await drop.ExecuteNonQueryAsync();
        }
        using var response = await s.Client.PostAsync("/analytics", Json.Body(Batch));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        using var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Contains("send the batch again later", reply.RootElement.GetProperty("error").GetString());
    }
}

public sealed class PostgresStartTests
{
    [Fact]
    public async Task An_unreachable_database_stops_the_start_with_the_reason()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing should be
        // listening there, so the connection fails; Timeout=3 limits the wait.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var e = await Assert.ThrowsAsync<EventStoreUnavailableException>(() =>
            ServiceUnderTest.StartAsync(o => o with { PostgresConnection = $"Host=127.0.0.1;Port={closedPort};Username=postgres;Timeout=3" }));
        Assert.Contains("PostgreSQL could not be used", e.Message);
    }
}
