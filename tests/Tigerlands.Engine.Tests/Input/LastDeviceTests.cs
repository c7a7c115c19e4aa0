/*
 * Checks which input device is reported as the last one used, by driving a scripted backend and
 * stepping the host. Setup connects the backend and runs one frame, tests then change the
 * backend's state, and a further frame makes the input system notice. New input must switch the
 * device, while keys, sticks and fingers that merely stay as they were must not.
 */
namespace Tigerlands.Engine.Tests.Input;

/// <summary>Which device gave the latest input, for showing or hiding the on-screen controls.</summary>
public class LastDeviceTests
{
    static (GameHost host, ScriptedInputBackend dev, InputSystem input) Setup()
    {
        var host = new GameHost();
        // The pointer is placed before the backend is connected, and the frame below takes that in
        // as its starting position. No device has been reported after it.
        var dev = new ScriptedInputBackend().MoveMouse(500, 500);
        var input = InputSystem.Of(host);
        input.Backend = dev;
        host.Step(1f / 60f);
        return (host, dev, input);
    }

    static void Frame(GameHost host) => host.Step(1f / 60f);

    public enum Act { KeyPress, KeyTap, MouseMove, MouseClick, Wheel, FingerDown, FingerMove, PadButton, StickOut, TriggerPull }

    /// <summary>
    /// This only changes the scripted state; the input system sees it on the next Frame. FingerMove
    /// needs finger 1 to be down already, while FingerDown uses finger 2 so that it is a new
    /// contact.
    /// </summary>
    static void Do(ScriptedInputBackend dev, Act act)
    {
        switch (act)
        {
            case Act.KeyPress: dev.Press(Key.W); break;
            case Act.KeyTap: dev.Tap(Key.Enter); break;
            case Act.MouseMove: dev.MoveMouse(520, 490); break;
            case Act.MouseClick: dev.TapMouse(); break;
            case Act.Wheel: dev.Scroll(1); break;
            case Act.FingerDown: dev.Touch(2, 100, 100); break;
            case Act.FingerMove: dev.Touch(1, 940, 600); break;
            case Act.PadButton: dev.PressPad(PadButton.A); break;
            case Act.StickOut: dev.SetAxis(PadAxis.LeftX, 0.7f); break;
            default: dev.SetAxis(PadAxis.RightTrigger, 0.9f); break;
        }
    }

    // Each starts from another device's input (a finger resting at 900, 600 for the finger move).
    [Theory]
    [InlineData(Act.KeyPress, InputDevice.Keyboard, Act.MouseMove)]
    [InlineData(Act.KeyTap, InputDevice.Keyboard, Act.PadButton)]
    [InlineData(Act.MouseMove, InputDevice.Mouse, Act.KeyPress)]
    [InlineData(Act.MouseClick, InputDevice.Mouse, Act.StickOut)]
    [InlineData(Act.Wheel, InputDevice.Mouse, Act.KeyPress)]
    [InlineData(Act.FingerDown, InputDevice.Touch, Act.KeyPress)]
    [InlineData(Act.FingerMove, InputDevice.Touch, Act.KeyPress)]
    [InlineData(Act.PadButton, InputDevice.Gamepad, Act.MouseMove)]
    [InlineData(Act.StickOut, InputDevice.Gamepad, Act.KeyPress)]
    [InlineData(Act.TriggerPull, InputDevice.Gamepad, Act.MouseClick)]
    public void The_last_device_is_the_one_that_gave_new_input(Act act, InputDevice expected, Act before)
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            Assert.Equal(InputDevice.None, input.LastDevice);
            // Finger 1 stays down for the rest of the test, so its resting contact must not win
            // over the later acts.
            dev.Touch(1, 900, 600);
            Frame(host);
            Do(dev, before);
            Frame(host);
            // Without this check a case could pass because the expected device was already the
            // last one before the act.
            Assert.NotEqual(expected, input.LastDevice);
            Do(dev, act);
            Frame(host);
            Assert.Equal(expected, input.LastDevice);
        }
    }

    // After the first device gave input, the second's continuing input must not take over.
    [Theory]
    [InlineData("key held", InputDevice.Mouse)]
    [InlineData("stick held still", InputDevice.Mouse)]
    [InlineData("stick in the dead zone", InputDevice.Mouse)]
    [InlineData("finger held still", InputDevice.Keyboard)]
    [InlineData("mouse still", InputDevice.Keyboard)]
    public void Input_that_goes_on_unchanged_does_not_count_again(string what, InputDevice first)
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            // Only the held inputs start here. The dead-zone case sets its stick further down, and
            // the still mouse needs nothing, as it already rests at its starting position.
            switch (what)
            {
                case "key held": dev.Press(Key.W); break;
                case "stick held still": dev.SetAxis(PadAxis.LeftY, -0.8f); break;
                case "stick in the dead zone": break;
                case "finger held still": dev.Touch(3, 400, 400); break;
                default: break;
            }
            Frame(host);
            if (first == InputDevice.Mouse) dev.MoveMouse(510, 500);
            else dev.Tap(Key.E);
            Frame(host);
            // This confirms that the second device took over, so the same check after the extra
            // frames can only fail if the continuing input takes it back.
            Assert.Equal(first, input.LastDevice);
            // The deflection is new but stays at 80% of the dead zone, so it must count as no
            // input at all.
            if (what == "stick in the dead zone") dev.SetAxis(PadAxis.RightX, input.GamepadDeadZone * 0.8f);
            for (int i = 0; i < 3; i++) Frame(host);
            Assert.Equal(first, input.LastDevice);
        }
    }
}
