using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// Build index 0: the consent question until the player accepts once, then the outdoor backdrop under the
/// loading screen, whose bar fills while three tips take turns, then the main menu. Any key, click or tap
/// goes to the menu at once (once the question is answered).
/// </summary>
public static class BootScene
{
    static UiTheme Theme => UiTheme.Default;

    public static readonly string[] Tips =
    [
        "Move with W A S D, look with the mouse, hold Shift to run.",
        "Left click or Ctrl bites; 1 to 4 arm power attacks and Q leaps at the nearest enemy.",
        "Hurt? Find meat and press E to eat.",
    ];

    public static void Build(Scene scene)
    {
        FrontPieces.Grassland(scene, 0);
        var canvas = Ui.Canvas(scene, "Loading Canvas");
        var title = Ui.Element(canvas.Transform, "Title Art", Ui.Top, new Vector2(0, 140), new Vector2(1400, 220));
        var shade = Ui.Text(title.Transform, "Name Shade", "TIGERLANDS", Ui.Top, new Vector2(10, 12), new Vector2(1400, 220), 190, bold: true, color: Color.FromHex(0x5A2410));
        shade.ShadowColor = null;
        Ui.Text(title.Transform, "Name", "TIGERLANDS", Ui.Top, Vector2.Zero, new Vector2(1400, 220), 190, bold: true, color: Theme.Gold);
        var loadingObj = Ui.Element(canvas.Transform, "Loading Screen").Object;
        var loading = loadingObj.AddComponent<AssetsLoadingScript>();
        loading.Instructions = Tips;

        var card = Ui.Panel(canvas.Transform, "Tip Card", Ui.Bottom, new Vector2(0, -250), new Vector2(1500, 120), Theme.PanelColor);
        loading.ShowText = Ui.Text(card.Transform, "Tip", "", Ui.Center, Vector2.Zero, new Vector2(1420, 100), 38);

        var track = Ui.Panel(canvas.Transform, "Loading Track", Ui.Bottom, new Vector2(0, -150), new Vector2(1200, 40), Theme.TrackColor);
        var fill = Ui.Image(track.Transform, "Loading Fill", Theme.RoundedSmall, Ui.Center, Vector2.Zero, new Vector2(1200, 40), Theme.Primary);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        loading.FillBar = fill;

        // The whole screen is the tap-to-play button; any key presses it too. It waits behind the consent question.
        var tapLayer = Ui.Element(canvas.Transform, "Tap Layer");
        var tap = loadingObj.AddComponent<TaptoPlayScript>();
        var button = Ui.Button(tapLayer.Transform, "Tap To Play", "", Ui.Center, Vector2.Zero, new Vector2(1920, 1080), tap.LoadMenuScene, color: new Color(0, 0, 0, 0));
        button.Object.GetComponent<UiImage>()!.Shadow = null;
        button.Object.AddComponent<AnyKeyClick>();
        Ui.Text(tapLayer.Transform, "Hint", "PRESS ANY KEY", Ui.Bottom, new Vector2(0, -80), new Vector2(800, 50), 30, bold: true, color: Theme.Gold);

        BuildConsent(scene, loading, tapLayer.Object);
    }

    /// <summary>The consent question over the loading screen; either answer starts the loading.</summary>
    static ConsentScript BuildConsent(Scene scene, AssetsLoadingScript loading, SceneObject tapLayer)
    {
        var modal = FrontPieces.Navigable(Ui.Canvas(scene, "Consent Canvas", sortingOrder: 15));
        var holder = Ui.Element(modal.Transform, "Consent");
        var consent = holder.Object.AddComponent<ConsentScript>();
        consent.PrivacyPolicyLink = PrivacyScript.MakersPrivacyPage;
        consent.WaitingBehind = tapLayer;

        // The dialog is the holder's first child.
        var dialog = Ui.Element(holder.Transform, "Consent Dialog");
        Ui.Backdrop(dialog.Transform, "Backdrop", 0.6f);
        var card = Ui.Panel(dialog.Transform, "Card", Ui.Center, new Vector2(0, 20), new Vector2(1240, 640), FrontPieces.Wood);
        var ribbon = Ui.Panel(card.Transform, "Title Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(860, 100), Theme.Primary);
        Ui.Label(ribbon.Transform, "Title", "YOUR PRIVACY", Theme.TitleFontSize, bold: true);
        Ui.Text(card.Transform, "Question",
            "Tigerlands is free because of ads. May we use data from this computer to show you ads that suit you " +
            "and to count how the game is played? You can play either way.",
            Ui.Top, new Vector2(0, 110), new Vector2(1120, 200), 38);
        var link = Ui.Button(card.Transform, "Privacy Link", "READ THE PRIVACY POLICY", Ui.Center, new Vector2(0, 70), new Vector2(640, 80), consent.openPrivacyPolicy, Key.P, Theme.Info);
        link.Object.GetComponentInChildren<Text>()!.FontSize = 32;
        var yes = Ui.Button(card.Transform, "Accept", "ACCEPT", Ui.Bottom, new Vector2(-230, -50), new Vector2(380, 120), consent.Yes, Key.Y, Theme.Accent);
        yes.AddListener(loading.StartDisclaimer);
        PadPress.On(yes, PadButton.A);
        var no = Ui.Button(card.Transform, "Refuse", "NO, THANKS", Ui.Bottom, new Vector2(230, -50), new Vector2(380, 120), consent.No, Key.N, Theme.Danger);
        no.AddListener(loading.StartDisclaimer);
        PadPress.On(no, PadButton.B);
        // Shown by the dialog's component when it starts, only while no acceptance is stored.
        dialog.Object.SetActive(false);
        return consent;
    }
}
