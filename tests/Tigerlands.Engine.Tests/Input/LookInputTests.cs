/*
 * Plays mouse, finger and pad input into an InputSystem and checks what comes out on "Mouse X" and
 * "Mouse Y". The scripted device only records changes; a frame of the host makes the input system
 * take them in, so a test changes the device, runs a frame, then reads. Setup leaves the host
 * open, and the test that receives it disposes it.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Input;

/// <summary>The look axes from the mouse (locked or dragged), a finger and the right stick.</summary>
public class LookInputTests
{
    static (GameHost host, ScriptedInputBackend dev, InputSystem input) Setup()
    {
        var host = new GameHost();
        var dev = new ScriptedInputBackend().SetScreen(1920, 1080).MoveMouse(300, 200);
        var input = InputSystem.Of(host);
        input.Backend = dev;
        // This frame takes in the pointer at (300, 200), so later moves are measured from there:
        // going to (340, 180) reads as (40, -20).
        host.Step(1f / 60f);
        return (host, dev, input);
    }

    static void Frame(GameHost host) => host.Step(1f / 60f);

    [Fact]
    public void A_locked_cursor_turns_the_view_without_a_button_and_its_lock_and_unlock_are_no_motion()
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            float s = input.PointerLookSensitivity;
            // unlocked: moving the mouse alone does not look
            dev.MoveMouse(340, 180);
            Frame(host);
            Assert.Equal(new Vector2(40, -20), input.MouseDelta);
            Assert.Equal(0f, input.GetAxis("Mouse X"));

            input.SetCursorLocked(true);
            // The jump from (340, 180) to the middle is 620 by 360 pixels. It has to be swallowed,
            // or locking the cursor would swing the view.
            dev.MoveMouse(960, 540); // the device puts the hidden pointer in the middle
            Frame(host);
            Assert.Equal(Vector2.Zero, input.MouseDelta);
            Assert.Equal(0f, input.GetAxis("Mouse X"));
            Assert.Equal(new Vector2(960, 540), input.MousePosition);

            // 30 to the right and 20 up from the middle. Screen y grows downward while "Mouse Y"
            // grows upward, so the -20 comes out positive.
            dev.MoveMouse(990, 520);
            Frame(host);
            Assert.Equal(30 * s, input.GetAxis("Mouse X"), 4);
            Assert.Equal(20 * s, input.GetAxis("Mouse Y"), 4);   // up on the screen looks up
            Assert.Equal(new Vector2(960, 540), input.MousePosition); // the interface sees the middle
            Assert.Equal(Vector2.Zero, input.Pointers[0].Delta);

            // The pointer stays where it is, so this frame holds the press alone and the next one
            // measures a clean 10 pixels.
            dev.MoveMouse(990, 520).PressMouse(Mouse.Right);
            Frame(host);
            dev.MoveMouse(1000, 520);
            Frame(host);
            Assert.Equal(10 * s, input.GetAxis("Mouse X"), 4); // a right drag is not counted twice

            dev.ReleaseMouse(Mouse.Right);
            Frame(host);
            input.SetCursorLocked(false);
            dev.MoveMouse(100, 900); // where unlocking leaves the pointer
            Frame(host);
            Assert.Equal(Vector2.Zero, input.MouseDelta);
            Assert.Equal(new Vector2(100, 900), input.MousePosition);
            // A move with neither lock nor button must read zero again, which shows that the lock
            // has really ended.
            dev.MoveMouse(110, 900);
            Frame(host);
            Assert.Equal(0f, input.GetAxis("Mouse X"));
        }
    }

    public enum LookSource { LockedMouse, RightDrag, Finger, RightStick }

    [Theory]
    [InlineData(LookSource.LockedMouse, false)]
    [InlineData(LookSource.LockedMouse, true)]
    [InlineData(LookSource.RightDrag, false)]
    [InlineData(LookSource.RightDrag, true)]
    [InlineData(LookSource.Finger, false)]
    [InlineData(LookSource.Finger, true)]
    [InlineData(LookSource.RightStick, false)]
    [InlineData(LookSource.RightStick, true)]
    public void Inverted_look_turns_up_what_would_turn_down_and_leaves_the_sideways_turn(LookSource source, bool invert)
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            input.InvertLookY = invert;
            float s = input.PointerLookSensitivity;
            // every source turns right by 0.5 and up by 0.8 when not inverted
            switch (source)
            {
                case LookSource.LockedMouse:
                    input.SetCursorLocked(true);
                    // The frame in which the lock begins discards pointer motion, so the move has
                    // to come one frame later.
                    Frame(host);
                    // Dividing by the sensitivity cancels it: 0.5 / s pixels times s is 0.5. The
                    // minus sign is there because up is a smaller y.
                    dev.MoveMouse(300 + 0.5f / s, 200 - 0.8f / s);
                    break;
                case LookSource.RightDrag:
                    dev.PressMouse(Mouse.Right);
                    Frame(host);
                    dev.MoveMouse(300 + 0.5f / s, 200 - 0.8f / s);
                    break;
                case LookSource.Finger:
                    dev.Touch(4, 800, 500);
                    Frame(host);
                    dev.Touch(4, 800 + 0.5f / s, 500 - 0.8f / s);
                    break;
                default:
                    // A stick is a held position, so no earlier frame is needed. At speed 1 the
                    // axes read the deflection itself, and up is already positive on the pad.
                    input.StickLookSpeed = 1;
                    dev.SetAxis(PadAxis.RightX, 0.5f).SetAxis(PadAxis.RightY, 0.8f);
                    break;
            }
            Frame(host);
            Assert.Equal(0.5f, input.GetAxis("Mouse X"), 3);
            Assert.Equal(invert ? -0.8f : 0.8f, input.GetAxis("Mouse Y"), 3);
        }
    }
}
