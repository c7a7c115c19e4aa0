using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// Build index 0: the outdoor backdrop under the loading screen, whose bar fills while three tips
/// take turns, then the main menu. Any key, click or tap goes to the menu at once.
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

        // The whole screen is the tap-to-play button; any key presses it too.
        var tap = loadingObj.AddComponent<TaptoPlayScript>();
        var button = Ui.Button(canvas.Transform, "Tap To Play", "", Ui.Center, Vector2.Zero, new Vector2(1920, 1080), tap.LoadMenuScene, color: new Color(0, 0, 0, 0));
        button.Object.GetComponent<UiImage>()!.Shadow = null;
        button.Object.AddComponent<AnyKeyClick>();
        Ui.Text(canvas.Transform, "Hint", "PRESS ANY KEY", Ui.Bottom, new Vector2(0, -80), new Vector2(800, 50), 30, bold: true, color: Theme.Gold);

        // Until the consent dialog exists, the loading screen starts on its own even without a stored answer.
        if (StoredSettings.GetInt("ConsentAccepted", 0) <= 0) loading.StartDisclaimer();
    }
}
