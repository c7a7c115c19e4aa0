using System.Text.Json.Serialization;

namespace Tigerlands.Engine.Services.Analytics;

/// <summary>
/// One recorded event, as kept in the local file and as posted to the intake. <see cref="Id"/> is unique
/// per event, so an event posted twice (a retry after an answer was lost) is stored once by the intake.
/// <see cref="Time"/> is UTC in the round-trip form ("2025-05-01T12:00:00.0000000Z").
/// </summary>
public sealed record AnalyticsEvent(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("time")] string Time);

[JsonSerializable(typeof(AnalyticsEvent))]
[JsonSerializable(typeof(AnalyticsEvent[]))]
[JsonSerializable(typeof(List<AnalyticsEvent>))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;
