using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>The player's on-screen controls, as built by <see cref="OnScreenControls.Build"/>.</summary>
public sealed record PlayerControls(
    OnScreenStick Stick, Button Run, Button Attack1, Button Attack2, Button Creep, Button Jump, Button Eat, Button Fly,
    Button Power1, Button Power2, Button Power3, Button Leap, Button LookLeft, Button LookRight, Button LookMain)
{
    /// <summary>
    /// The buttons locked for a second after an attack: the body's own moves, which would cut into it. The
    /// power attacks and the leap stay free.
    /// </summary>
    public Button[] ActionButtons => [Attack1, Attack2, Creep, Jump, Eat];
}

/// <summary>
/// Builds the stick and the round action buttons of the player animal, each with its key on it, wired to the
/// controller and the follow camera. The power-attack and leap buttons come without actions: the attack
/// component of the body binds them.
/// </summary>
public static class OnScreenControls
{
    static UiTheme Theme => UiTheme.Default;

    /// <param name="parent">The element the controls fill (a controls canvas or a container on it).</param>
    /// <param name="player">The controller the buttons drive; its locked buttons are extended with these.</param>
    /// <param name="camera">The follow camera of the look buttons; without it they do nothing.</param>
    /// <param name="icon">Button icons by their <see cref="Icons"/> name (the art's atlas: <c>n => art.Icons[n]</c>); labels only when null.</param>
    public static PlayerControls Build(Transform parent, DeerControllers player, CameraManager? camera, Func<string, Sprite?>? icon = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(player);
        var root = Ui.Element(parent, "Player Controls");
        // Out of the way of keyboard and gamepad play; the stored setting can keep them on or off.
        var visibility = root.Object.AddComponent<OnScreenControlsVisibility>();
        visibility.ModeSource = StoredMode;

        var stick = Ui.Stick(root.Transform, "Stick", Ui.BottomLeft, new Vector2(90, -90), 320);

        // The right thumb's arc: the two attacks big, the rest around them.
        var right = root.Transform;
        // Their keys click them as shortcuts; the mouse and the pad reach them through ControlKeys.
        var attack1 = Action(right, "Attack 1", "Bite", Icons.Bite, new Vector2(-90, -90), 200, player.Attack1, Key.LeftControl, Theme.Danger, icon);
        var attack2 = Action(right, "Attack 2", "Paw", Icons.Paw, new Vector2(-320, -70), 170, player.Attack2, Key.Z, Theme.Danger, icon);
        var jump = Action(right, "Jump", "Jump", Icons.Jump, new Vector2(-110, -320), 150, player.Jump, Key.Space, Theme.Primary, icon);
        // The keys a player chose for these actions move their shortcuts (and the labels on them).
        attack1.Object.AddComponent<BoundShortcut>().Action = "Bite";
        attack2.Object.AddComponent<BoundShortcut>().Action = "Paw";
        jump.Object.AddComponent<BoundShortcut>().Action = "Jump";
        var creep = Action(right, "Creep", "Creep", Icons.Creep, new Vector2(-510, -60), 130, player.Creep, Key.C, Theme.Primary, icon);
        var eat = Action(right, "Eat", "Eat", Icons.Eat, new Vector2(-300, -280), 130, player.Eat, Key.E, Theme.Accent, icon);
        var run = Action(right, "Run", "Run", Icons.Run, new Vector2(-110, -500), 130, player.RunBtn, Key.R, Theme.Info, icon);
        var fly = Action(right, "Fly", "Fly", Icons.Fly, new Vector2(-290, -470), 120, player.FlyBtnPress, Key.F, Theme.Info, icon);

        // Power attacks in a row inside the arc, the leap above them; the top right stays free for the map.
        var power1 = Action(right, "Power 1", "Power 1", Icons.Power1, new Vector2(-470, -250), 110, null, Key.D1, Theme.Accent, icon);
        var power2 = Action(right, "Power 2", "Power 2", Icons.Power2, new Vector2(-600, -250), 110, null, Key.D2, Theme.Accent, icon);
        var power3 = Action(right, "Power 3", "Power 3", Icons.Power3, new Vector2(-730, -250), 110, null, Key.D3, Theme.Accent, icon);
        var leap = Action(right, "Leap", "Leap", Icons.Leap, new Vector2(-560, -380), 110, null, Key.Q, Theme.Accent, icon);

        // One look button shows at a time; each moves the view on: main, left, right, main.
        var lookLeft = Look(root.Transform, "Look Left", Icons.LookLeft, camera == null ? null : camera.LeftCameraON, icon);
        var lookRight = Look(root.Transform, "Look Right", Icons.LookRight, camera == null ? null : camera.RightCameraON, icon);
        var lookMain = Look(root.Transform, "Look Main", Icons.Look, camera == null ? null : camera.MainCameraON, icon);
        lookRight.Object.SetActive(false);
        lookMain.Object.SetActive(false);
        if (camera != null)
        {
            camera.l_CamButton = lookLeft.Object;
            camera.r_CamButton = lookRight.Object;
            camera.m_CamButton = lookMain.Object;
        }

        var controls = new PlayerControls(stick, run, attack1, attack2, creep, jump, eat, fly, power1, power2, power3, leap, lookLeft, lookRight, lookMain);
        player.lionsButton = [.. player.lionsButton, .. controls.ActionButtons.Select(b => b.Object)];

        var ahead = root.Object.AddComponent<PressAhead>();
        ahead.buttons = controls.ActionButtons;
        ahead.player = player;
        var keys = root.Object.AddComponent<ControlKeys>();
        keys.Attack1 = attack1;
        keys.Attack2 = attack2;
        keys.Jump = jump;
        keys.Ahead = ahead;
        return controls;
    }

    /// <summary>The stored setting that forces the controls: 0 shows them by the device in use, 1 always, 2 never.</summary>
    public const string ModeSetting = "TouchControls";

    static OnScreenControlsMode StoredMode() =>
        GameHost.Current is { } host && SettingsStore.Of(host).GetInt(ModeSetting) is var m && Enum.IsDefined((OnScreenControlsMode)m)
            ? (OnScreenControlsMode)m
            : OnScreenControlsMode.Auto;

    static Button Action(Transform parent, string name, string label, string iconName, Vector2 position, float diameter, Action? onClick,
        Key key, Color color, Func<string, Sprite?>? icon)
    {
        var sprite = icon?.Invoke(iconName);
        var b = Ui.RoundButton(parent, name, sprite == null ? label : "", Ui.BottomRight, position, diameter, onClick, key, color.WithAlpha(0.9f));
        if (sprite != null)
        {
            var img = Ui.Image(b.Transform, "Icon", sprite, Ui.Center, Vector2.Zero, new Vector2(diameter * 0.62f, diameter * 0.62f));
            img.RaycastTarget = false;
            img.PreserveAspect = true;
        }
        return b;
    }

    static Button Look(Transform parent, string name, string iconName, Action? onClick, Func<string, Sprite?>? icon)
    {
        var sprite = icon?.Invoke(iconName);
        var b = Ui.RoundButton(parent, name, sprite == null ? "View" : "", Ui.Left, new Vector2(60, -40), 120, onClick, Key.V, Theme.Info.WithAlpha(0.85f));
        if (sprite != null)
        {
            var img = Ui.Image(b.Transform, "Icon", sprite, Ui.Center, Vector2.Zero, new Vector2(80, 80));
            img.RaycastTarget = false;
            img.PreserveAspect = true;
        }
        return b;
    }
}
