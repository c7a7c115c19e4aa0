using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Device;

/// <summary>The device as game code sees it, over the running host's services.</summary>
public static class Device
{
    static GameHost Host => GameHost.RequireCurrent();

    /// <summary>Whether the network can be reached (see <see cref="NetworkReachability"/>).</summary>
    public static bool IsNetworkReachable => NetworkReachability.Of(Host).IsReachable;

    public static ScreenInfo Screen => ScreenInfo.Of(Host);

    public static LocalClock Clock => LocalClock.Of(Host);

    /// <summary>The persistent data folder.</summary>
    public static DataFolder DataFolder => DataFolder.Of(Host);

    /// <summary>Opens an http or https address in the browser; other addresses are refused.</summary>
    public static bool OpenAddress(string address) => AddressOpener.Of(Host).Open(address);

    /// <summary>Ends the application (the window loop stops after this frame).</summary>
    public static void Quit() => Host.Quit();
}
