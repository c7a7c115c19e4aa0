using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A button that opens the privacy policy; without an address of its own, the maker's page.</summary>
public sealed class PrivacyScript : Behaviour
{
    /// <summary>The maker's privacy-policy page.</summary>
    public const string MakersPrivacyPage = "https://tigerlands.example/privacy";

    public string PrivacyPolicyLink = "";

    readonly string TempPrivacyPolicyLink = MakersPrivacyPage;

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(PrivacyPolicyLink)) PrivacyPolicyLink = TempPrivacyPolicyLink;
    }

    public void PrivacyPolicy() => Device.OpenAddress(PrivacyPolicyLink);
}
