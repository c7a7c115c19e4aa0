using Tigerlands.Engine;
using Tigerlands.Engine.Services;

namespace Tigerlands.Game;

/// <summary>
/// The game's own services on a host: analytics into the data folder, posted to the intake named by
/// "AnalyticsUrl" in services.json once the player's consent allows it, and the ad networks' game side.
/// </summary>
public static class GameServices
{
    public static void Install(GameHost host)
    {
        if (host.TryGet<IAnalyticsService>() == null)
        {
            var folder = host.Options.DataFolder;
            var intake = AnalyticsAddress.Read(folder);
            var upload = intake == null ? null : new AnalyticsUploadOptions { Intake = intake, MayUpload = static () => CustomAnalytics.IsAnalyticsOkToUse };
            host.AddService<IAnalyticsService>(new JsonLinesAnalytics(folder, upload));
        }
        AdServices.Install(host);
        // The player's volumes hold from the first scene on, whichever scene a launch starts in.
        host.Scenes.Loaded += _ =>
        {
            GameOptions.Apply(host);
            KeyBindings.Apply(host);
        };
    }
}
