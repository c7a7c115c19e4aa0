using Tigerlands.Engine;
using Tigerlands.Engine.Services;
using Tigerlands.Engine.Services.Ads;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game;

/// <summary>
/// The game's side of the ad networks on a host: its own ads' contents, its name on app-open ads, the
/// network setting of services.json, and the ad singletons placed in the first scene of the build list that loads.
/// </summary>
public static class AdServices
{
    public static void Install(GameHost host)
    {
        if (host.TryGet<IAdCreativeSource>() == null)
        {
            // Looked up here: the pictures may be painted on a worker, which must not touch the host's services.
            var art = ArtLibrary.Of(host);
            var creatives = new TigerlandsAdCreatives(() => art.Icons);
            host.AddService<IAdCreativeSource>(creatives);
            // A window shows ads soon after it opens: their pictures are painted meanwhile, off the frame.
            if (!host.Options.Headless) creatives.Warm();
        }
        AdStage.Of(host).AppName = "Tigerlands";
        // "network": {"reachable": true | false} stands in for the device's own check (offline machines, tests).
        if (ServicesSettings.Of(host).Section("network").OptionalBool("reachable") is { } reachable)
            NetworkReachability.Of(host).Override = reachable;
        host.Scenes.Loaded += scene =>
        {
            if (scene.BuildIndex >= 0 && AdmobMediationManager.Instance == null) AdSingletons.Build(scene);
        };
    }
}
