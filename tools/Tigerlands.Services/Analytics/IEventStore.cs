namespace Tigerlands.Services.Analytics;

/// <summary>Where accepted events are kept.</summary>
public interface IEventStore : IAsyncDisposable
{
    /// <summary>Creates the table when it is missing.</summary>
    Task InitialiseAsync(CancellationToken ct);

    /// <summary>Stores a batch in one transaction; returns how many were new (an id already stored is skipped).</summary>
    Task<int> AddAsync(IReadOnlyList<IntakeEvent> events, DateTimeOffset received, CancellationToken ct);
}

/// <summary>The store could not be reached or refused the write; the client should send again later.</summary>
public sealed class EventStoreUnavailableException(string message, Exception inner) : Exception(message, inner);
