/*
 * Plays short device sequences and checks whether OnScreenControlsVisibility shows or hides a
 * group of controls. A sequence is a list of words split at commas; Controls.Play turns a word
 * into device changes and frames, and the result is read from Visibility.Shown after the last.
 * Controls owns the fixture and puts the component on the parent of its button, so the rule covers
 * what lies below it. The final test also checks what hiding means for drawing, the pointer and
 * shortcut keys.
 */
using System.Numerics;
using Tigerlands.Engine.Tests.Interface;

namespace Tigerlands.Engine.Tests.Input;

public class OnScreenControlsVisibilityTests
{
    /// <summary>A group of controls (one button at 1500,700 with the key J) under the visibility rule.</summary>
    sealed class Controls : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly OnScreenControlsVisibility Visibility;
        public readonly Button Button;
        /// <summary>
        /// Raised by the button's own callback, so clicks by pointer and by shortcut key are
        /// counted together.
        /// </summary>
        public int Clicks;

        public Controls(OnScreenControlsMode mode = OnScreenControlsMode.Auto)
        {
            var root = Ui.Element(F.Root, "controls");
            Visibility = root.Object.AddComponent<OnScreenControlsVisibility>();
            // Set before the first frame below, so a test starts with the rule already applied.
            Visibility.Mode = mode;
            Button = Ui.RoundButton(root.Transform, "jump", "JUMP", Ui.TopLeft, new Vector2(1500, 700), 200, () => Clicks++, Key.J);
            F.Frame();
        }

        /// <summary>
        /// Taken from the laid-out rectangle, so it relies on the frame run in the constructor.
        /// With a size of 200 from (1500, 700) it is (1600, 800).
        /// </summary>
        public Vector2 ButtonCentre => Button.Object.GetComponent<RectLayout>()!.ScreenRect.Center;

        /// <summary>Plays one step of a device sequence.</summary>
        public void Play(string step)
        {
            var d = F.Devices;
            switch (step)
            {
                // The touch lands away from the button, so it counts as use of the touch screen
                // without adding a click.
                case "touch": d.Touch(5, 200, 200); F.Frame(); d.Lift(5); F.Frame(); break;
                case "key": d.Press(Key.W); F.Frame(); d.Release(Key.W); F.Frame(); break;
                // W is not released, so the keyboard stays in use through the steps that follow.
                case "hold-key": d.Press(Key.W); F.Frame(); break;
                case "pad": d.PressPad(PadButton.A); F.Frame(); d.ReleasePad(PadButton.A); F.Frame(); break;
                case "stick": d.SetAxis(PadAxis.LeftX, 0.8f); F.Frame(); d.SetAxis(PadAxis.LeftX, 0); F.Frame(); break;
                // Moves on from the current position, so with a free pointer a second "mouse" step
                // is again a real movement.
                case "mouse": d.MoveMouse(F.Input.MousePosition.X + 40, 300); F.Frame(); break;
                case "click": d.MoveMouse(900, 300).PressMouse(); F.Frame(); d.ReleaseMouse(); F.Frame(); break;
                // 3.5 seconds in frames of a sixtieth, long enough for the rule to take mouse use
                // after it as play without a keyboard.
                case "wait": F.Host.RunFor(3.5f, 1f / 60f); break;
                case "capture": F.Input.SetCursorLocked(true); F.Frame(); break;
                // A misspelt step fails the test instead of being skipped.
                default: throw new ArgumentException(step);
            }
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData("", false)]                        // a desktop starts without them
    [InlineData("touch", true)]
    [InlineData("touch,wait", true)]
    [InlineData("touch,key", false)]
    [InlineData("touch,pad", false)]
    [InlineData("touch,stick", false)]
    [InlineData("key,touch", true)]
    [InlineData("touch,mouse", true)]              // the mouse keeps what a touch showed
    [InlineData("mouse", false)]                   // a keyboard player's mouse: not yet
    [InlineData("click,wait", false)]              // a panel closed with a click, then nothing
    [InlineData("mouse,wait,mouse", true)]         // mouse-only play shows them
    [InlineData("click,wait,click", true)]
    [InlineData("key,mouse,wait,mouse", true)]
    [InlineData("hold-key,mouse,wait,mouse", false)] // walking with the keys while the mouse turns the view
    [InlineData("mouse,wait,mouse,key", false)]
    [InlineData("mouse,wait,mouse,stick", false)]
    [InlineData("capture,click,wait,click", false)]   // biting and looking with a captured pointer
    [InlineData("capture,mouse,wait,mouse", false)]
    [InlineData("capture,touch", true)]
    [InlineData("touch,capture,click,wait,click", true)]
    public void The_device_used_last_shows_or_hides_the_controls(string sequence, bool shown)
    {
        using var c = new Controls();
        // An empty sequence gives no steps, leaving just the frame from the constructor. In
        // "mouse,wait,mouse" the first move shows nothing and the one after the pause does; with W
        // held from before, the same moves leave the controls hidden.
        foreach (var step in sequence.Split(',', StringSplitOptions.RemoveEmptyEntries)) c.Play(step);
        Assert.Equal(shown, c.Visibility.Shown);
    }

    [Theory]
    [InlineData(OnScreenControlsMode.Always, "", true)]
    [InlineData(OnScreenControlsMode.Always, "touch,key,pad", true)]
    [InlineData(OnScreenControlsMode.Never, "touch", false)]
    [InlineData(OnScreenControlsMode.Never, "mouse,wait,mouse", false)]
    public void The_setting_forces_them_on_or_off(OnScreenControlsMode mode, string sequence, bool shown)
    {
        using var c = new Controls(mode);
        foreach (var step in sequence.Split(',', StringSplitOptions.RemoveEmptyEntries)) c.Play(step);
        Assert.Equal(shown, c.Visibility.Shown);
    }

    [Fact]
    public void The_mode_source_is_read_every_frame()
    {
        using var c = new Controls();
        var mode = OnScreenControlsMode.Always;
        // The lambda reads the local variable at the time of the call, so assigning it below is
        // enough to change the answer. Visibility.Mode itself stays Auto.
        c.Visibility.ModeSource = () => mode;
        c.F.Frame();
        Assert.True(c.Visibility.Shown);
        mode = OnScreenControlsMode.Auto;
        c.F.Frame();
        // Back in Auto no device has been used yet, so the controls hide as they do at the start.
        Assert.False(c.Visibility.Shown);
    }

    [Fact]
    public void Hidden_controls_neither_draw_nor_take_the_pointer_but_their_keys_still_click_them()
    {
        using var c = new Controls();
        Assert.False(c.Visibility.Shown);
        Assert.Null(c.F.Ui.HitTest(c.ButtonCentre));
        Assert.Empty(c.F.Ui.BuildDrawList(1920, 1080).Items);
        // Pressed exactly where the hidden button lies. If it still took the pointer, the game
        // would lose the "Fire1" checked below.
        c.F.Devices.MoveMouse(c.ButtonCentre.X, c.ButtonCentre.Y).PressMouse();
        c.F.Frame();
        Assert.False(c.F.Input.PointerOverInterface);
        Assert.True(c.F.Input.GetButton("Fire1"), "the press went to the game");
        c.F.Devices.ReleaseMouse();
        c.F.Frame();
        Assert.Equal(0, c.Clicks);

        // The shortcut has to work without the controls being shown, since a keyboard player is
        // the one they are hidden from.
        c.F.Devices.Press(Key.J);
        c.F.Frame();
        c.F.Devices.Release(Key.J);
        c.F.Frame();
        Assert.Equal(1, c.Clicks);

        c.Play("touch");
        Assert.True(c.Visibility.Shown);
        Assert.NotNull(c.F.Ui.HitTest(c.ButtonCentre));
        Assert.NotEmpty(c.F.Ui.BuildDrawList(1920, 1080).Items);
        // A different finger, now on the button itself. The touch that showed the controls did not
        // click, so the total goes from 1 to 2.
        c.F.Devices.Touch(6, c.ButtonCentre.X, c.ButtonCentre.Y);
        c.F.Frame();
        c.F.Devices.Lift(6);
        c.F.Frame();
        Assert.Equal(2, c.Clicks);
    }
}
