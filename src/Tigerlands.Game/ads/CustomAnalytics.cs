using Tigerlands.Engine;
using Tigerlands.Engine.Services;

namespace Tigerlands.Game;

/// <summary>The game's one door to the analytics service; events pass only once the service is usable and the player agreed.</summary>
public static class CustomAnalytics
{
    /// <summary>Set once by the boot flow when the service works and consent was given.</summary>
    public static bool IsAnalyticsOkToUse { get => isAnalyticsOkToUseSlot.Value; set => isAnalyticsOkToUseSlot.Value = value; }
    static readonly HostLocal<bool> isAnalyticsOkToUseSlot = new();

    public static void logDesignEvent(string eventName)
    {
        if (!IsAnalyticsOkToUse)
        {
            Log.Error("Analytics: the analytics service may not be used (no consent or not ready); dropped " + eventName);
            return;
        }
        var name = eventName.Replace(' ', '_');
        try
        {
            var service = GameHost.Current?.TryGet<IAnalyticsService>()
                ?? throw new InvalidOperationException("no analytics service is installed");
            service.LogEvent(name);
            Log.Info("Analytics: " + name);
        }
        catch (Exception e)
        {
            Log.Error("Analytics: Error in Analytics: " + e.Message);
        }
    }
}
