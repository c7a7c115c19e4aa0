/*
 * Checks how named axes and buttons are worked out from keys, mouse and pad. A test scripts raw
 * device changes, steps the host so the input system takes them in, and reads the names a game
 * would ask for. Edges last one frame, so the number of steps between a change and a check is part
 * of what is tested.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Input;

public class VirtualInputTests
{
    static (GameHost host, ScriptedInputBackend dev, InputSystem input) Setup()
    {
        var host = new GameHost();
        var dev = new ScriptedInputBackend();
        var input = InputSystem.Of(host);
        input.Backend = dev;
        // No frame is run here, so the first step a test makes is frame 1 and the numbers given to
        // At agree with it.
        return (host, dev, input);
    }

    // Space held during frames 2 and 3: down in 2, held 2..3, up in 4.
    [Theory]
    [InlineData(1, false, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, false, false)]
    [InlineData(4, false, false, true)]
    [InlineData(5, false, false, false)]
    public void Button_edges_follow_the_key_frame_by_frame(int frame, bool held, bool down, bool up)
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            // Both changes are scheduled first, then the host runs up to the frame in question and
            // just that one is read. For frame 3 the press edge of frame 2 has passed and the key
            // is held.
            dev.At(2, d => d.Press(Key.Space)).At(4, d => d.Release(Key.Space));
            host.StepFrames(frame);
            Assert.Equal(held, input.GetButton("Jump"));
            Assert.Equal(down, input.GetButtonDown("Jump"));
            Assert.Equal(up, input.GetButtonUp("Jump"));
        }
    }

    [Theory]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.W }, 0f, 0f, -1f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f, 0f)]
    [InlineData(new Key[0], 0.5f, -0.7f, 0.5f, -0.7f)]  // left stick, up positive
    [InlineData(new Key[0], 0.1f, 0.15f, 0f, 0f)]       // inside the dead zone
    [InlineData(new[] { Key.Right }, -0.6f, 0f, 1f, 0f)] // the stronger source wins
    public void Movement_axes_come_from_keys_and_the_left_stick(Key[] keys, float padX, float padY, float h, float v)
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            foreach (var k in keys) dev.Press(k);
            // Keys and stick are not added up: Right gives 1 and the stick -0.6, and the result is
            // 1, not 0.4. A and D cancel to 0. The deflection (0.1, 0.15), about 0.18 long, counts
            // as rest.
            dev.SetAxis(PadAxis.LeftX, padX).SetAxis(PadAxis.LeftY, padY);
            host.Step(1f / 60f);
            Assert.Equal(h, input.GetAxis("Horizontal"), 4);
            Assert.Equal(v, input.GetAxis("Vertical"), 4);
        }
    }

    [Fact]
    public void Sprint_and_fire_buttons_come_from_keys_triggers_and_the_pad()
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            // One key feeds two names, the axis "Sprint" and the button "Fire3".
            dev.Press(Key.LeftShift);
            host.Step(0.02f);
            Assert.Equal(1f, input.GetAxis("Sprint"));
            Assert.True(input.GetButton("Fire3"));
            // The three changes concern different inputs, so one frame shows them together. The
            // trigger is analogue, and at 0.9 it counts as a pressed "Fire1".
            dev.Release(Key.LeftShift).SetAxis(PadAxis.RightTrigger, 0.9f).PressPad(PadButton.Y);
            host.Step(0.02f);
            Assert.Equal(0f, input.GetAxis("Sprint"));
            Assert.True(input.GetButton("Fire1"));
            Assert.True(input.GetButtonDown("Switch"));
            dev.PressPad(PadButton.Start);
            host.Step(0.02f);
            Assert.True(input.BackKeyDown);
        }
    }

    [Theory]
    [InlineData(0f, true)]    // a click
    [InlineData(40f, false)]  // a drag turns the view instead
    public void Fire2_is_a_right_click_without_drag(float drag, bool fires)
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            dev.MoveMouse(500, 500);
            // The move to the starting point gets its own frame before the press, or it could be
            // taken for a drag.
            host.Step(0.02f);
            dev.PressMouse(Mouse.Right);
            host.Step(0.02f);
            dev.MoveMouse(500 + drag, 500);
            host.Step(0.02f);
            if (drag > 0) Assert.Equal(drag * input.PointerLookSensitivity, input.GetAxis("Mouse X"), 4);
            // Whether it was a click or a drag is known once the button comes up, so "Fire2" fires
            // on the release and is gone one frame later.
            dev.ReleaseMouse(Mouse.Right);
            host.Step(0.02f);
            Assert.Equal(fires, input.GetButtonDown("Fire2"));
            host.Step(0.02f);
            Assert.False(input.GetButton("Fire2"));
        }
    }

    [Fact]
    public void Unknown_names_read_nothing_and_are_reported_once()
    {
        var (host, _, input) = Setup();
        using (host)
        {
            // The log is shared by the whole process, so earlier messages are cleared before
            // counting.
            Log.ClearRecent();
            host.Step(0.02f);
            Assert.Equal(0, input.GetAxis("Nope"));
            Assert.False(input.GetButton("Nope"));
            Assert.False(input.GetButton("Nope"));
            // Two reads of the button must leave one message. The filter on "button" leaves aside
            // any report about the axis of the same name.
            Assert.Single(Log.Messages, m => m.Contains("\"Nope\"") && m.Contains("button"));
        }
    }

    [Fact]
    public void A_button_released_by_name_stays_up_until_its_key_is_pressed_again()
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            dev.Press(Key.LeftShift);
            host.Step(0.02f);
            Assert.True(input.GetButton("Fire3"));
            // Shift is still down on the device. The release by name wins over it and gives a
            // normal up edge in the next frame.
            input.ReleaseButton("Fire3");
            host.Step(0.02f);
            Assert.False(input.GetButton("Fire3"));
            Assert.True(input.GetButtonUp("Fire3"));
            // One more frame with the key held, to show that it does not press the button again by
            // itself.
            host.Step(0.02f);
            Assert.False(input.GetButton("Fire3"));
            dev.Release(Key.LeftShift);
            // The input system has to see the key up before a new press counts, so release and
            // press are split by a frame.
            host.Step(0.02f);
            dev.Press(Key.LeftShift);
            host.Step(0.02f);
            Assert.True(input.GetButtonDown("Fire3"));
        }
    }
}
