namespace Tigerlands.Engine.Services.Analytics;

/// <summary>The analytics service: named events without parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Records an event; may throw when the service fails.</summary>
    void LogEvent(string name);
}
