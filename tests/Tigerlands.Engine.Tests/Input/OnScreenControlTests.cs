/*
 * Lays sticks and buttons on the fixture's canvas, works them with fingers or the mouse, and
 * checks the named axes and buttons they feed in the input system. A press must be taken in by one
 * frame before the next can drag it, so a touch and its move are separated by a frame. The
 * finger's number ties its touch, moves and lift together.
 */
using System.Numerics;
using Tigerlands.Engine.Tests.Interface;

namespace Tigerlands.Engine.Tests.Input;

public class OnScreenControlTests
{
    // The stick is 300 across with its centre at (300, 700); its radius is 150.
    [Theory]
    [InlineData(150, 0, 1, 0)]
    [InlineData(0, -150, 0, 1)]       // dragged up: vertical +1
    [InlineData(75, 0, 0.5f, 0)]
    [InlineData(600, 0, 1, 0)]        // past the rim: clamped
    [InlineData(-300, 300, -0.7071f, -0.7071f)]
    public void The_stick_turns_a_drag_into_the_movement_axes(float dx, float dy, float h, float v)
    {
        using var f = new UiFixture();
        var stick = Ui.Stick(f.Root, "stick", Ui.TopLeft, new Vector2(150, 550), 300);
        f.Devices.Touch(3, 300, 700);
        f.Frame();
        // The offset is divided by the radius and cut to length 1. For (-300, 300) the length is
        // about 424, past the rim, so the direction alone remains: 0.7071 left and 0.7071 down,
        // which is vertical -0.7071.
        f.Devices.Touch(3, 300 + dx, 700 + dy);
        f.Frame();
        Assert.Equal(h, f.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(v, f.Input.GetAxis("Vertical"), 3);
        // The knob is placed with y downward, so the vertical axis is negated back: dragged up by
        // 150, v is 1 and the knob sits at (0, -150).
        Assert.Equal(new Vector2(h, -v) * 150, stick.Knob!.AnchoredPosition, new Vec2Near(0.1f));
        f.Devices.Lift(3);
        f.Frame();
        Assert.Equal(0, f.Input.GetAxis("Horizontal"));
        Assert.Equal(0, f.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void The_stick_works_with_the_mouse_and_a_drag_on_free_screen_turns_the_view()
    {
        using var f = new UiFixture();
        Ui.Stick(f.Root, "stick", Ui.TopLeft, new Vector2(150, 550), 300);
        f.Devices.MoveMouse(300, 700).PressMouse();
        f.Frame();
        // The stick spans x from 150 to 450, so this is its right rim and full deflection.
        f.Devices.MoveMouse(450, 700);
        f.Frame();
        Assert.Equal(1f, f.Input.GetAxis("Horizontal"), 3);
        Assert.False(f.Input.GetButton("Fire1")); // the press landed on the stick
        Assert.Equal(0f, f.Input.GetAxis("Mouse X"));

        // This point is off the stick, so the finger turns the view while the mouse goes on
        // holding the stick.
        f.Devices.Touch(7, 1400, 500);
        f.Frame();
        f.Devices.Touch(7, 1430, 480);
        f.Frame();
        Assert.Equal(30 * f.Input.PointerLookSensitivity, f.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(20 * f.Input.PointerLookSensitivity, f.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(1f, f.Input.GetAxis("Horizontal"), 3); // two fingers at once
    }

    [Fact]
    public void Releasing_the_run_button_by_name_lets_go_of_it_until_the_finger_lifts()
    {
        using var f = new UiFixture();
        var run = Ui.InputButton(f.Root, "run", "RUN", "Fire3", Ui.TopLeft, new Vector2(1500, 700), 200, axisName: "Sprint");
        var handler = Ui.InputButton(f.Root, "jump", "JUMP", "Jump", Ui.TopLeft, new Vector2(1200, 700), 200);
        // The button covers 1500 to 1700 by 700 to 900, so this is its middle. One press drives
        // both the button "Fire3" and the axis "Sprint".
        f.Devices.Touch(1, 1600, 800);
        f.Frame();
        Assert.True(f.Input.GetButtonDown("Fire3"));
        Assert.Equal(1f, f.Input.GetAxis("Sprint"));

        // What the level's stop-run control does: point the handler at "Fire3" and release it.
        handler.ButtonName = "Fire3";
        // The release goes by name: the jump control was not pressed, yet the hold of the run
        // control is dropped, along with its axis.
        handler.Release();
        f.Frame();
        Assert.False(f.Input.GetButton("Fire3"));
        Assert.True(f.Input.GetButtonUp("Fire3"));
        Assert.Equal(0f, f.Input.GetAxis("Sprint"));
        Assert.False(run.IsHeld);
        f.Frame();
        Assert.False(f.Input.GetButton("Fire3")); // the finger is still down but the press is gone

        f.Devices.Lift(1);
        // The lift needs a frame of its own, so that the next touch with the same number counts as
        // a new press.
        f.Frame();
        f.Devices.Touch(1, 1600, 800);
        f.Frame();
        Assert.True(f.Input.GetButtonDown("Fire3"));
    }

    [Fact]
    public void A_hidden_control_lets_go_and_an_invisible_one_still_works()
    {
        using var f = new UiFixture();
        var jump = Ui.InputButton(f.Root, "jump", "", "Jump", Ui.TopLeft, new Vector2(1200, 700), 200);
        var group = f.Canvas.Object.GetComponent<CanvasGroup>()!;
        group.Alpha = 0; // hidden for a cut scene, still usable
        f.Devices.Touch(2, 1300, 800);
        f.Frame();
        Assert.True(f.Input.GetButton("Jump"));
        // Finger 2 is still down here. Switching the object off must end the hold by itself, or
        // "Jump" would stay pressed with no control left to release it.
        jump.Object.SetActive(false);
        f.Frame();
        Assert.False(f.Input.GetButton("Jump"));
    }

    [Fact]
    public void A_stick_on_axes_of_its_own_reads_zero_again_once_let_go()
    {
        using var f = new UiFixture();
        var stick = Ui.Stick(f.Root, "steer", Ui.TopLeft, new Vector2(150, 550), 300);
        // The vertical axis keeps its name. The renamed one must feed "Steer" and leave
        // "Horizontal" at zero.
        stick.HorizontalAxis = "Steer";
        f.Devices.Touch(1, 300, 700);
        f.Frame();
        // 75 of the radius of 150 gives 0.5.
        f.Devices.Touch(1, 375, 700);
        f.Frame();
        Assert.Equal(0.5f, f.Input.GetAxis("Steer"), 3);
        Assert.Equal(0f, f.Input.GetAxis("Horizontal"));
        f.Devices.Lift(1);
        f.Frame();
        // A second frame after the lift, so a value left over from the drag would still show in
        // the check below.
        f.Frame();
        Assert.Equal(0f, f.Input.GetAxis("Steer"));
    }

    /// <summary>
    /// Nearness can chain from one vector to another, so a constant hash is what keeps vectors that
    /// compare equal from having different hashes.
    /// </summary>
    sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
