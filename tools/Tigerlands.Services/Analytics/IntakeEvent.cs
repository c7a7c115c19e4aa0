namespace Tigerlands.Services.Analytics;

/// <summary>
/// One event as taken in. <see cref="Id"/> is the client's own id: an event sent twice (an answer lost on the
/// way back, then a retry) is stored once. <see cref="Value"/> is an optional number.
/// </summary>
public sealed record IntakeEvent(string? Id, string Name, DateTimeOffset Time, double? Value);
