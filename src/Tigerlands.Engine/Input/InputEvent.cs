using System.Numerics;

namespace Tigerlands.Engine.Input;

public enum InputEventType { KeyDown, KeyUp, MouseDown, MouseUp, PadDown, PadUp }

/// <summary>
/// One press or release as a device reported it. <see cref="Code"/> is the <see cref="Key"/>,
/// <see cref="Mouse"/> or <see cref="PadButton"/> value; <see cref="Position"/> is where the mouse was
/// (mouse events only), so a click lands where it was made even when it is shown a frame later.
/// </summary>
public readonly record struct InputEvent(InputEventType Type, int Code, Vector2 Position = default)
{
    public static InputEvent OfKey(Key key, bool down) => new(down ? InputEventType.KeyDown : InputEventType.KeyUp, (int)key);

    public static InputEvent OfMouse(Mouse button, bool down, Vector2 at) =>
        new(down ? InputEventType.MouseDown : InputEventType.MouseUp, (int)button, at);

    public static InputEvent OfPad(PadButton button, bool down) => new(down ? InputEventType.PadDown : InputEventType.PadUp, (int)button);

    public bool IsDown => Type is InputEventType.KeyDown or InputEventType.MouseDown or InputEventType.PadDown;

    public InputDevice Device => Type switch
    {
        InputEventType.KeyDown or InputEventType.KeyUp => InputDevice.Keyboard,
        InputEventType.MouseDown or InputEventType.MouseUp => InputDevice.Mouse,
        _ => InputDevice.Gamepad,
    };

    /// <summary>The control this event is about: presses and releases of one control pair up.</summary>
    internal (InputDevice Device, int Code) Control => (Device, Code);

    public override string ToString() => Type switch
    {
        InputEventType.KeyDown or InputEventType.KeyUp => $"{Type} {(Key)Code}",
        InputEventType.MouseDown or InputEventType.MouseUp => $"{Type} {(Mouse)Code} at {Position}",
        _ => $"{Type} {(PadButton)Code}",
    };
}
