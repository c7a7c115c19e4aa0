/*
 * Checks the consent question of the boot scene: when it appears, what an answer stores, when the
 * outside services start, and which address the privacy link opens. The constructor replaces the
 * network state and the address opener, so a test needs no connection and opens no browser. The
 * services and the analytics flag are static and outlive a scene, so NextLaunch resets them while
 * leaving the stored settings alone, which is what a restart of the process would do. Tests set
 * stored values first, then open the boot scene, and then answer.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>The boot scene's consent question: when it is asked, what each answer stores and starts, and the privacy link.</summary>
public sealed class ConsentTests : IDisposable
{
    readonly FrontEndDriver d = new();
    readonly List<string> opened = [];

    public ConsentTests()
    {
        // Static, so a value left by an earlier test would otherwise carry over into this one.
        CustomAnalytics.IsAnalyticsOkToUse = false;
        NetworkReachability.Of(d.Host).Override = true;
        // Records the first argument, the address, and reports success, so a test can compare
        // exactly what would have been opened.
        AddressOpener.Of(d.Host).Launcher = (_, args) =>
        {
            opened.Add(args[0]);
            return true;
        };
    }

    public void Dispose() => d.Dispose();

    /// <summary>
    /// Looked up on each use, because NextLaunch builds a new boot scene. The consent object stays
    /// active while its first child, the question, is shown or hidden.
    /// </summary>
    SceneObject Dialog => d.Find<ConsentScript>().Transform.GetChild(0).Object;
    Text Tip => d.Object("Tip").GetComponent<Text>()!;

    /// <summary>The process ends and starts again on the same data folder.</summary>
    void NextLaunch()
    {
        OutsideServices.ResetForTests();
        CustomAnalytics.IsAnalyticsOkToUse = false;
        d.Open(BuildList.Boot);
    }

    /// <summary>
    /// A refusal leaves the stored value at 0, while an acceptance stores 1. The services start
    /// after either answer; what differs is the privacy settings they are given and whether
    /// analytics may be used.
    /// </summary>
    [Theory]
    [InlineData(0, Key.Y, true)]
    [InlineData(0, Key.N, false)]
    public void Without_a_stored_acceptance_the_question_holds_the_loading_until_answered_and_the_answer_starts_the_services(int stored, Key answer, bool consent)
    {
        StoredSettings.SetInt("ConsentAccepted", stored);
        d.Open(BuildList.Boot);
        Assert.True(Dialog.ActiveInHierarchy);
        Assert.False(ConsentScript.consentValue);

        d.Tap(Key.Space); // no other key answers it, nor skips to the menu
        // Four seconds is well past the one second after which the first tip would show, so the
        // empty tip proves that the loading is held.
        d.Run(4);
        Assert.Equal(BuildList.Boot, d.Scene);
        Assert.Equal("", Tip.Value);
        Assert.False(OutsideServices.Started);
        Assert.False(AdmobMediationManager.Instance!.IsInitialized);

        d.Tap(answer);
        Assert.False(Dialog.ActiveInHierarchy);
        Assert.True(OutsideServices.Started);
        Assert.Equal(consent ? 1 : stored, StoredSettings.GetInt("ConsentAccepted", 0));
        var sdk = MobileAdsSdk.Of(d.Host);
        // The flag is the opposite of the consent: accepting gives "false", refusing gives "true".
        Assert.Equal(consent ? "false" : "true", sdk.MediationSettings[(MediationPrivacy.NetworkB, "do_not_sell")]);
        Assert.Equal(consent ? "accepted" : "denied", sdk.MediationSettings[(MediationPrivacy.NetworkA, "consent_status")]);

        d.Run(1.2f);
        // The sleep gives real time to work that does not run on frames; without it the frames
        // could all pass before the answers arrive.
        Assert.Equal(BootScene.Tips[0], Tip.Value); // the loading screen follows either answer after a second
        // The network's start-up and the services' check answer on their own clocks: frames go on meanwhile.
        Assert.True(d.Host.RunUntil(() => { Thread.Sleep(1); return AdmobMediationManager.Instance!.IsInitialized && RemoteValues.Instance!.IsInitialized; }, 600, GameplaySession.Frame));
        Assert.Equal(consent, CustomAnalytics.IsAnalyticsOkToUse);
        // With the 1.2 s already run this makes at least 9.2 s since the answer, past the nine
        // seconds of the loading screen.
        d.Run(8);
        Assert.Equal(BuildList.MainMenu, d.Scene);
    }

    /// <summary>
    /// The second launch reads what the first one stored. An acceptance sets consentValue with no
    /// key pressed, while a refusal brings the question back and holds the services and the tips
    /// again.
    /// </summary>
    [Theory]
    [InlineData(Key.Y, false)]
    [InlineData(Key.N, true)]
    public void A_refusal_asks_again_at_the_next_launch_and_an_acceptance_never_again(Key answer, bool askedAgain)
    {
        d.Open(BuildList.Boot);
        d.Tap(answer);
        NextLaunch();
        Assert.Equal(askedAgain, Dialog.ActiveInHierarchy);
        Assert.Equal(!askedAgain, ConsentScript.consentValue);
        // Asked again: nothing runs until the answer. Accepted before: the services and the loading start alone.
        Assert.Equal(!askedAgain, OutsideServices.Started);
        d.Run(1.2f);
        Assert.Equal(askedAgain ? "" : BootScene.Tips[0], Tip.Value);
    }

    /// <summary>
    /// With a stored acceptance the services start as the scene opens. The later call to No must
    /// leave the setting at "false", the value given for consent at that start.
    /// </summary>
    [Fact]
    public void The_services_start_once_per_launch_whatever_is_answered_later()
    {
        StoredSettings.SetInt("ConsentAccepted", 1);
        d.Open(BuildList.Boot);
        Assert.True(OutsideServices.Started);
        var consent = d.Find<ConsentScript>();
        consent.No();
        Assert.Equal("false", MobileAdsSdk.Of(d.Host).MediationSettings[(MediationPrivacy.NetworkB, "do_not_sell")]);
    }

    /// <summary>
    /// An empty link falls back to the makers' page and a web address is used as given. The file
    /// and javascript rows expect nothing to be opened.
    /// </summary>
    [Theory]
    [InlineData("", PrivacyScript.MakersPrivacyPage)]
    [InlineData("https://tigerlands.example/privacy/consent", "https://tigerlands.example/privacy/consent")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    public void The_privacy_link_opens_its_address_in_the_browser_falling_back_to_the_makers_page_and_only_for_web_addresses(string link, string? expected)
    {
        d.Host.Scenes.RegisterExtra("Consent With Link", s =>
        {
            BootScene.Build(s);
            // The link has to be set while the scene is being built, before its objects run. Roots
            // without the script give null and are passed over, and the search includes inactive
            // objects.
            s.Roots.Select(r => r.GetComponentInChildren<ConsentScript>(includeInactive: true)).First(c => c != null)!.PrivacyPolicyLink = link;
        });
        d.Open("Consent With Link");
        d.Tap(Key.P);
        Assert.Equal(expected == null ? [] : [expected], opened);
        Assert.True(Dialog.ActiveInHierarchy); // reading the policy answers nothing
    }

    /// <summary>
    /// Tests the button's script alone in a bare scene, apart from the consent question, and calls
    /// its handler directly.
    /// </summary>
    [Theory]
    [InlineData("", PrivacyScript.MakersPrivacyPage)]
    [InlineData("https://tigerlands.example/other", "https://tigerlands.example/other")]
    public void The_privacy_button_opens_its_own_address_or_the_makers_page(string link, string expected)
    {
        d.Host.Scenes.RegisterExtra("Privacy Button", s =>
        {
            var o = s.CreateObject("Privacy");
            o.AddComponent<PrivacyScript>().PrivacyPolicyLink = link;
        });
        d.Open("Privacy Button");
        d.Find<PrivacyScript>().PrivacyPolicy();
        Assert.Equal([expected], opened);
    }
}
