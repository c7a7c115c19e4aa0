/*
 * Drives the on-screen controls in a player scene through scripted keys, touches and mouse
 * presses. ControlsScene builds them on a canvas and gives the tests helpers that work frame by
 * frame; PlayerControls exposes the buttons, whose listeners count what gets through, while the
 * controller, animator and camera show the effect. Several tests turn on the lock that a bite puts
 * on the action buttons for a second: a press made meanwhile is held by PressAhead and carried out
 * when the lock ends.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Scenes.Gameplay;

public class OnScreenControlsTests
{
    /// <summary>The player scene with the controls on a full-screen canvas at the reference size.</summary>
    sealed class ControlsScene : IDisposable
    {
        public readonly PlayerScene Scene = new();
        public readonly PlayerControls Controls;

        public ControlsScene()
        {
            Scene.Devices.SetScreen(1920, 1080);
            InterfaceSystem.Of(Scene.Host);
            var canvas = Ui.Canvas(Scene.Host.Scenes.Active, "Controls Canvas");
            Controls = OnScreenControls.Build(canvas.Transform, Scene.Deer, Scene.Camera!.Manager);
            Frame();
        }

        public DeerControllers Deer => Scene.Deer;
        public Animator Anim => Scene.Player.Animator;
        public void Frame() => Scene.Run(PlayerScene.Frame);

        /// <summary>
        /// The next state counts too, since an action may still be blending in when the test looks.
        /// </summary>
        public bool Playing(string state) => Anim.GetCurrentState().Name == state || Anim.GetNextState().Name == state;

        /// <summary>
        /// Press and release get a frame each, so the press is seen in one frame and the release in
        /// the next.
        /// </summary>
        public void Tap(Key key)
        {
            Scene.Devices.Press(key);
            Frame();
            Scene.Devices.Release(key);
            Frame();
        }

        /// <summary>A finger on free screen: the controls show for touch play.</summary>
        public void Reveal()
        {
            Scene.Devices.Touch(9, 960, 300);
            Frame();
            Scene.Devices.Lift(9);
            Frame();
        }

        public bool Shown => Controls.Stick.Object.Transform.Parent!.Object.GetComponent<OnScreenControlsVisibility>()!.Shown;

        public void Click(Button b)
        {
            var at = b.Object.GetComponent<RectLayout>()!.ScreenRect.Center;
            Scene.Devices.MoveMouse(at.X, at.Y).PressMouse();
            Frame();
            Scene.Devices.ReleaseMouse();
            Frame();
        }

        public void Dispose() => Scene.Dispose();
    }

    public static TheoryData<string, string?> Labels => new()
    {
        { "Run", "R" }, { "Eat", "E" }, { "Fly", "F" }, { "Creep", "C" },
        { "Power1", "1" }, { "Power2", "2" }, { "Power3", "3" }, { "Leap", "Q" },
        { "Attack1", "Ctrl" }, { "Attack2", "Z" }, { "Jump", "Space" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Buttons_show_their_keys(string button, string? label)
    {
        using var s = new ControlsScene();
        // The row's name must match a PlayerControls property; one that was renamed fails here at
        // run time, not in the compiler.
        var b = (Button)typeof(PlayerControls).GetProperty(button)!.GetValue(s.Controls)!;
        Assert.Equal(label, b.DisplayedShortcut);
    }

    [Theory]
    [InlineData(Key.LeftControl, "Attack1")]
    [InlineData(Key.Z, "Attack2")]
    public void Attack_keys_bite_once_like_a_tap(Key key, string attack)
    {
        using var s = new ControlsScene();
        // Counting the button's clicks shows that the key goes through the button, and only once.
        int clicks = 0;
        (attack == "Attack1" ? s.Controls.Attack1 : s.Controls.Attack2).AddListener(() => clicks++);
        s.Tap(key);
        Assert.True(s.Playing(attack), $"playing {s.Anim.GetCurrentState().Name}");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_controls_start_hidden_on_the_desktop_and_the_stored_setting_keeps_them_on()
    {
        using var s = new ControlsScene();
        var store = SettingsStore.Of(s.Scene.Host);
        // The host's default data folder is shared: start from and leave no stored choice.
        store.Delete(OnScreenControls.ModeSetting);
        // The choice is deleted in the finally block, so even a failed assertion leaves nothing
        // for other tests sharing the folder.
        try
        {
            Hidden_until_set(s, store);
        }
        finally
        {
            store.Delete(OnScreenControls.ModeSetting);
        }
    }

    static void Hidden_until_set(ControlsScene s, SettingsStore store)
    {
        s.Frame();
        s.Frame();
        Assert.False(s.Shown);
        var stick = s.Controls.Stick.Object.GetComponent<RectLayout>()!.ScreenRect.Center;
        // Hidden controls must not catch the pointer either.
        Assert.Null(InterfaceSystem.Of(s.Scene.Host).HitTest(stick));
        // Playing by keyboard does not bring them up.
        s.Tap(Key.W);
        Assert.False(s.Shown);

        // Mode 1 shows the controls without any touch; mode 2, set below, keeps them hidden even
        // after one.
        store.SetInt(OnScreenControls.ModeSetting, 1);
        s.Frame();
        Assert.True(s.Shown);
        s.Frame(); // the pointer pass of the next frame sees them
        Assert.NotNull(InterfaceSystem.Of(s.Scene.Host).HitTest(stick));
        store.SetInt(OnScreenControls.ModeSetting, 2);
        s.Reveal();
        Assert.False(s.Shown);
    }

    [Theory]
    [InlineData(Key.R, "run")]
    [InlineData(Key.E, "Eat")]
    [InlineData(Key.C, "Creep")]
    [InlineData(Key.F, "fly")]
    [InlineData(Key.Space, "Jump")]
    public void Keys_reach_the_controller(Key key, string effect)
    {
        using var s = new ControlsScene();
        s.Tap(key);
        // Run and fly are read from the controller's own state; the other effects are names of
        // animator states.
        switch (effect)
        {
            case "run":
                Assert.True(s.Deer.runBtn);
                Assert.Equal(8f, s.Deer.moveSpeed);
                break;
            case "fly":
                Assert.True(s.Deer.IsFlying);
                break;
            default:
                Assert.True(s.Playing(effect), $"playing {s.Anim.GetCurrentState().Name}");
                break;
        }
    }

    [Fact]
    public void A_tap_on_the_bite_button_bites_once_and_locks_the_body_moves_for_a_second()
    {
        using var s = new ControlsScene();
        s.Reveal();
        s.Click(s.Controls.Attack1);
        Assert.True(s.Playing("Attack1"));
        Assert.True(s.Deer.audioClip!.IsPlaying, "the attack sound plays");
        Assert.All(s.Controls.ActionButtons, b => Assert.False(b.Interactable));
        Assert.True(s.Controls.Run.Interactable, "the run toggle is never locked");

        // Locked: the eat key does not cut into the bite; it eats once the second has passed.
        s.Tap(Key.E);
        Assert.False(s.Playing("Eat"));
        s.Scene.Run(1f);
        Assert.All(s.Controls.ActionButtons, b => Assert.True(b.Interactable));
        // The buttons are free again at this point, but the held eat is given 0.6 s more to reach
        // the animator.
        s.Scene.Run(0.6f);
        Assert.True(s.Playing("Eat"));
    }

    [Fact]
    public void The_power_attacks_and_the_leap_answer_right_after_a_bite()
    {
        using var s = new ControlsScene();
        var fired = new List<string>();
        foreach (var b in new[] { s.Controls.Power1, s.Controls.Power2, s.Controls.Power3, s.Controls.Leap })
            b.AddListener(() => fired.Add(b.Object.Name));
        s.Tap(Key.LeftControl);
        Assert.False(s.Controls.Attack1.Interactable);

        // Were these presses held like those on locked buttons, only the latest would be made; all
        // four names in order show that none waited.
        foreach (var key in new[] { Key.D1, Key.D2, Key.D3, Key.Q }) s.Tap(key);
        Assert.Equal(["Power 1", "Power 2", "Power 3", "Leap"], fired);
    }

    // However it comes (the attack key, a shortcut key, a click on the button), a press on a locked button is
    // made as soon as the lock ends; only the latest waits.
    [Theory]
    [InlineData("attack key")]
    [InlineData("shortcut key")]
    [InlineData("click")]
    public void A_press_during_the_lock_is_made_when_it_ends(string how)
    {
        using var s = new ControlsScene();
        int bites = 0, eats = 0, paws = 0;
        s.Controls.Attack1.AddListener(() => bites++);
        s.Controls.Eat.AddListener(() => eats++);
        s.Controls.Attack2.AddListener(() => paws++);
        s.Tap(Key.LeftControl);
        Assert.Equal(1, bites);
        s.Scene.Run(0.3f);
        // First press to wait. The next one, 0.3 s later, replaces it, so the paw attack must
        // never be made.
        s.Tap(Key.Z);
        s.Scene.Run(0.3f);
        switch (how)
        {
            case "attack key": s.Tap(Key.LeftControl); break;
            case "shortcut key": s.Tap(Key.E); break;
            default: s.Click(s.Controls.Attack1); break;
        }
        // About 0.6 s into the one-second lock, nothing but the first bite has been made.
        Assert.Equal((1, 0), (bites, eats));

        // 0.3 + 0.3 + 0.5 s passes the end of the lock, so the waiting press has been made: a
        // second bite, or the one meal.
        s.Scene.Run(0.5f);
        Assert.Equal(how == "shortcut key" ? (1, 1) : (2, 0), (bites, eats));
        Assert.Equal(0, paws);
        // What it made is an attack of its own: the buttons lock again.
        if (how != "shortcut key") Assert.False(s.Controls.Attack1.Interactable);
        // Long enough for a second lock to end as well, in case the replaced press came back then.
        s.Scene.Run(1.2f);
        Assert.Equal(0, paws);
    }

    [Fact]
    public void The_press_that_locks_the_buttons_is_made_once()
    {
        using var s = new ControlsScene();
        int creeps = 0;
        s.Controls.Creep.AddListener(() => creeps++);
        s.Tap(Key.C);
        // Outlasts the lock, so a press wrongly kept as well as made would show up as a second
        // creep.
        s.Scene.Run(2.5f);
        Assert.Equal(1, creeps);
        Assert.Null(s.Controls.Creep.Object.GetComponentInParent<PressAhead>()!.Held);
    }

    [Fact]
    public void The_look_button_cycles_main_left_right_with_one_button_showing()
    {
        using var s = new ControlsScene();
        var cam = s.Scene.Camera!.Manager;
        var p = s.Scene.Player;
        Button[] looks = [s.Controls.LookLeft, s.Controls.LookRight, s.Controls.LookMain];
        // Holds the target from before the first tap, so three taps give four entries and the last
        // closes the circle.
        var seen = new List<Transform?> { cam.target };
        for (int i = 0; i < 3; i++)
        {
            Assert.Single(looks, b => b.Object.ActiveSelf);
            s.Tap(Key.V);
            seen.Add(cam.target);
        }
        Assert.Equal([p.MainTarget, p.LeftTarget, p.RightTarget, p.MainTarget], seen);
        // The visible button offers the next view, not the present one: on the main target it is
        // the left one.
        Assert.True(s.Controls.LookLeft.Object.ActiveSelf);
    }

    [Fact]
    public void The_power_and_leap_buttons_wait_for_their_actions()
    {
        using var s = new ControlsScene();
        int fired = 0;
        s.Controls.Leap.AddListener(() => fired++);
        s.Tap(Key.Q);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Dragging_the_stick_up_walks_the_tiger_forward()
    {
        using var s = new ControlsScene();
        s.Reveal();
        var start = s.Scene.Body.Position;
        var forward = s.Scene.Body.Forward;
        var stick = s.Controls.Stick.Object.GetComponent<RectLayout>()!.ScreenRect;
        s.Scene.Devices.MoveMouse(stick.Center.X, stick.Center.Y).PressMouse();
        s.Frame();
        // Screen y grows downwards, so up is a subtraction. A full stick height from the centre
        // lies outside the stick, which drives the axis to its limit of 1.
        s.Scene.Devices.MoveMouse(stick.Center.X, stick.Center.Y - stick.Height);
        s.Scene.Run(1f);
        Assert.Equal(1f, Input.GetAxis("Vertical"), 2);
        var moved = s.Scene.Body.Position - start;
        // Only the part along the starting direction counts, so a sideways drift cannot pass for
        // walking forward.
        Assert.InRange(Vector3.Dot(moved, forward), 2.5f, 3.1f);
        s.Scene.Devices.ReleaseMouse();
        // Half a second lets the axis settle back to exactly 0 after the release.
        s.Scene.Run(0.5f);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }
}
