using System.Globalization;
using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Behaviours;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Input;
using Tigerlands.Engine.Interface;
using static Tigerlands.Engine.Services.Ads.AdArtPieces;

namespace Tigerlands.Engine.Services.Ads;

public enum FullScreenAdKind { Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>What a full-screen ad shows and how long it holds the player.</summary>
public sealed record FullScreenAdSpec(FullScreenAdKind Kind, AdCreative Creative, bool Test)
{
    /// <summary>Seconds before the close button appears (interstitials and app-open ads).</summary>
    public float CloseAfter { get; init; }

    /// <summary>Seconds to watch to earn the reward (rewarded kinds).</summary>
    public float RewardAfter { get; init; }

    public bool Rewarded => Kind is FullScreenAdKind.Rewarded or FullScreenAdKind.RewardedInterstitial;

    /// <summary>The network that shows it.</summary>
    public string Network { get; init; } = "";
}

/// <summary>
/// A full-screen ad on the ad layer. Its clock is real time, so it runs while the game is frozen. An
/// interstitial shows its close button after a countdown; a rewarded ad earns its reward only when watched to
/// the end, and closing it earlier asks first and earns nothing; an app-open ad offers to go back to the game.
/// </summary>
public sealed class FullScreenAdView : Behaviour
{
    double shownAt;
    bool earned, closed;
    Text? countdown;
    Slider? progress;
    SceneObject? closeButton, confirm, earnedBadge, caption;
    Transform? picture;

    public FullScreenAdSpec Spec { get; private set; } = null!;

    /// <summary>The reward was earned (rewarded kinds).</summary>
    public bool Earned => earned;

    public bool IsClosed => closed;

    /// <summary>Seconds of real time since it appeared.</summary>
    public float Watched => (float)(Time.RealSeconds - shownAt);

    /// <summary>The close button can be pressed.</summary>
    public bool CanClose => closeButton != null && closeButton.ActiveSelf;

    internal event Action<FullScreenAdView>? RewardEarned;
    internal event Action<FullScreenAdView>? Closing;
    internal event Action<FullScreenAdView>? Clicked;

    /// <summary>Presses the close button, as the player would (nothing happens while it is hidden).</summary>
    public void PressClose()
    {
        if (!CanClose || closed) return;
        if (Spec.Rewarded && !earned)
        {
            confirm?.SetActive(true);
            return;
        }
        Close();
    }

    /// <summary>Closes at once, earned or not (the confirmation's "close" button).</summary>
    public void CloseWithoutReward() => Close();

    /// <summary>Back to the ad from the confirmation.</summary>
    public void KeepWatching() => confirm?.SetActive(false);

    void Close()
    {
        if (closed) return;
        closed = true;
        Closing?.Invoke(this);
    }

    protected override void OnUpdate()
    {
        if (closed) return;
        float t = Watched;
        if (Spec.Rewarded)
        {
            float total = Math.Max(0.01f, Spec.RewardAfter);
            if (progress != null) progress.Value = Math.Clamp(t / total, 0, 1);
            if (!earned && t >= total)
            {
                earned = true;
                confirm?.SetActive(false);
                earnedBadge?.SetActive(true);
                caption?.SetActive(false);
                RewardEarned?.Invoke(this);
            }
            if (countdown != null)
                countdown.Value = earned ? "Reward earned" : "Reward in " + Seconds(total - t);
        }
        else
        {
            bool open = t >= Spec.CloseAfter;
            closeButton?.SetActive(open);
            countdown?.Object.Transform.Parent!.Object.SetActive(!open);
            if (countdown != null && !open) countdown.Value = (Spec.Kind == FullScreenAdKind.AppOpen ? "Continue in " : "Close in ") + Seconds(Spec.CloseAfter - t);
        }
        // The picture drifts closer while the ad plays, as a film would.
        if (picture != null)
        {
            float s = 1f + 0.06f * Math.Clamp(t / 12f, 0, 1);
            picture.LocalScale = new Vector3(s, s, 1);
        }
    }

    static string Seconds(float s) => ((int)MathF.Ceiling(Math.Max(0, s))).ToString(CultureInfo.InvariantCulture);

    internal void Build(FullScreenAdSpec spec, string appName)
    {
        Spec = spec;
        shownAt = Time.RealSeconds;
        var c = spec.Creative;
        var root = Transform;
        var backdrop = Object.AddComponent<UiImage>();
        backdrop.Sprite = UiTheme.Default.White;
        backdrop.Color = c.Background;
        backdrop.GradientBottom = c.BackgroundBottom;

        float top = 0;
        if (spec.Kind == FullScreenAdKind.AppOpen)
        {
            // The app-open ad sits under a bar that leads back to the game.
            var bar = Area(root, "Return Bar", 0, 0, 1, 0.13f);
            var barImg = bar.Object.AddComponent<UiImage>();
            barImg.Sprite = UiTheme.Default.White;
            barImg.Color = Color.FromHex(0x101820, 0.92f);
            Line(bar.Transform, "Welcome", "Welcome to " + appName, Color.White, 46, true, TextAlignment.MiddleLeft, 0.03f, 0.1f, 0.6f, 0.9f);
            top = 0.13f;
        }

        // Picture on the left, words and button on the right.
        // A 16:9 frame, so the wide picture shows whole.
        var frameSize = new Vector2(1060, 596);
        var frame = Ui.Element(root, "Picture Frame", Ui.Left, new Vector2(70, top > 0 ? 60 : 10), frameSize);
        var frameImg = frame.Object.AddComponent<UiImage>();
        frameImg.Sprite = UiTheme.Default.RoundedLarge;
        frameImg.Type = ImageType.Sliced;
        frameImg.Color = Color.Lerp(c.BackgroundBottom, Color.Black, 0.3f);
        frameImg.Shadow = UiShadow.Soft;
        frameImg.RaycastTarget = false;
        if (c.Picture != null)
        {
            var clip = Area(frame.Transform, "Picture Clip", 0.015f, 0.02f, 0.985f, 0.98f);
            clip.Object.AddComponent<RectMask>();
            float aspect = 0.97f * frameSize.X / (0.96f * frameSize.Y);
            picture = Cover(clip.Transform, "Picture", c.Picture, aspect, 0, 0, 1, 1).Transform;
        }

        float x0 = 0.64f, x1 = 0.96f;
        if (c.Icon != null) Icon(root, "Icon", c.Icon, x0, top + 0.12f, x0 + 0.1f, top + 0.3f);
        Line(root, "Advertiser", c.Advertiser, c.Ink.WithAlpha(0.8f), 40, true, TextAlignment.MiddleLeft, x0 + 0.11f, top + 0.14f, x1, top + 0.28f);
        Line(root, "Headline", c.Headline, c.Ink, 72, true, TextAlignment.UpperLeft, x0, top + 0.33f, x1, top + 0.5f);
        Line(root, "Body", c.Body, c.Ink.WithAlpha(0.88f), 40, false, TextAlignment.UpperLeft, x0, top + 0.5f, x1, 0.7f);
        if (c.Rating > 0) Stars(root, c.Rating, 44, x0, 0.7f, x1, 0.77f);
        CallToAction(root, c, 50, x0, 0.8f, x1, 0.9f, () => Clicked?.Invoke(this));

        Badge(root, spec.Test, 48, new Vector2(30, 24 + top * 1080));

        if (spec.Rewarded)
        {
            progress = Ui.Bar(root, "Watch Progress", Ui.Top, new Vector2(0, 30 + top * 1080), new Vector2(900, 22), BadgeColor, 0);
            var earnedArea = Ui.Element(root, "Earned Badge", Ui.Top, new Vector2(0, 62), new Vector2(480, 70));
            var eimg = earnedArea.Object.AddComponent<UiImage>();
            eimg.Sprite = UiTheme.Default.RoundedLarge;
            eimg.Type = ImageType.Sliced;
            eimg.Color = UiTheme.Default.Accent;
            eimg.RaycastTarget = false;
            Ui.Label(earnedArea.Transform, "Text", "\u2713 Reward earned", 40, bold: true);
            earnedArea.Object.SetActive(false);
            earnedBadge = earnedArea.Object;
            var what = spec.Kind == FullScreenAdKind.RewardedInterstitial ? "A bonus for watching this ad to the end" : "Watch the video to the end to earn your reward";
            caption = Ui.Text(root, "Reward Caption", what, Ui.Top, new Vector2(0, 62), new Vector2(900, 50), 32, color: BadgeColor).Object;
        }

        // The countdown pill where the close button will be (rewarded kinds keep it beside the button).
        var pill = Ui.Element(root, "Countdown", Ui.TopRight, new Vector2(spec.Rewarded ? -170 : -30, 24 + top * 1080), new Vector2(spec.Rewarded ? 330 : 300, 76));
        var pillImg = pill.Object.AddComponent<UiImage>();
        pillImg.Sprite = UiTheme.Default.RoundedLarge;
        pillImg.Type = ImageType.Sliced;
        pillImg.Color = new Color(0, 0, 0, 0.55f);
        pillImg.RaycastTarget = false;
        countdown = Ui.Label(pill.Transform, "Text", "", 36, bold: true);

        var close = Ui.RoundButton(root, "Close Button", spec.Kind == FullScreenAdKind.AppOpen ? "\u2192" : "\u00D7", Ui.TopRight,
            new Vector2(-30, 18 + top * 1080), 110, PressClose, Key.X, new Color(0.08f, 0.08f, 0.1f, 0.85f));
        closeButton = close.Object;
        closeButton.SetActive(spec.Rewarded);

        if (spec.Rewarded) BuildConfirm(root);
        OnUpdate();
    }

    void BuildConfirm(Transform root)
    {
        var veil = Ui.Backdrop(root, "Close Confirm", 0.7f);
        var card = Ui.Panel(veil.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(980, 420));
        Ui.Text(card.Transform, "Question", "Close the ad?", Ui.Top, new Vector2(0, 40), new Vector2(900, 80), 56, bold: true);
        Ui.Text(card.Transform, "Warning", "Watch to the end to earn your reward.", Ui.Top, new Vector2(0, 130), new Vector2(900, 70), 38);
        Ui.Button(card.Transform, "Keep Watching", "Keep watching", Ui.Bottom, new Vector2(-230, -40), new Vector2(420, 110), KeepWatching, color: UiTheme.Default.Accent);
        Ui.Button(card.Transform, "Close Anyway", "Close ad", Ui.Bottom, new Vector2(230, -40), new Vector2(420, 110), CloseWithoutReward, Key.X, UiTheme.Default.Danger);
        confirm = veil.Object;
        confirm.SetActive(false);
    }
}
