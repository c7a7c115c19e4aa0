using Tigerlands.Engine;
using Tigerlands.Engine.Services;

namespace Tigerlands.Game;

/// <summary>The game's own services on a host: analytics into the data folder, and the ad networks' game side.</summary>
public static class GameServices
{
    public static void Install(GameHost host)
    {
        if (host.TryGet<IAnalyticsService>() == null)
            host.AddService<IAnalyticsService>(new JsonLinesAnalytics(host.Options.DataFolder));
        AdServices.Install(host);
    }
}
