using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>
/// The player's consent handed to the first network's mediated adapters, in the order their SDKs expect it,
/// before the network starts. Each adapter reads its own keys.
/// </summary>
public static class MediationPrivacy
{
    public const string NetworkA = "network-a", NetworkB = "network-b", NetworkC = "network-c", NetworkD = "network-d";

    /// <summary>The settings as (adapter, key, value), in the order they are handed over.</summary>
    public static IReadOnlyList<(string Adapter, string Key, string Value)> For(bool consent)
    {
        string yes = consent ? "true" : "false", no = consent ? "false" : "true";
        return
        [
            (NetworkA, "consent_status", consent ? "accepted" : "denied"),
            (NetworkA, "consent_message_version", "1.0.0"),
            (NetworkB, "do_not_sell", no),
            (NetworkC, "has_user_consent", yes),
            (NetworkB, "consent", yes),
            (NetworkC, "do_not_sell", no),
            (NetworkD, "gdpr.consent", yes),
            (NetworkD, "privacy.consent", yes),
        ];
    }

    public static void Apply(MobileAdsSdk sdk, bool consent)
    {
        foreach (var (adapter, key, value) in For(consent)) sdk.SetMediationSetting(adapter, key, value);
    }

    /// <summary>Network C's adapter starts on its own once its consent is set.</summary>
    public static void StartNetworkC(MobileAdsSdk sdk) => sdk.SetMediationSetting(NetworkC, "initialized", "true");
}
