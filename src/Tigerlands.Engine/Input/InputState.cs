using System.Numerics;

namespace Tigerlands.Engine.Input;

/// <summary>Keyboard keys; the numbers are the usual desktop key codes so a backend can pass them through.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum Mouse { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons by position (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Gamepad axes; sticks run -1..1 with up and right positive, triggers 0..1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>A kind of device, for <see cref="InputSystem.LastDevice"/>; <see cref="None"/> until the first input.</summary>
public enum InputDevice { None, Keyboard, Mouse, Touch, Gamepad }

/// <summary>One finger on the screen, in pixels from the top left.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>What the devices report at one frame; a backend fills it, the input system reads it.</summary>
public sealed class InputState
{
    /// <summary>
    /// Presses and releases since the last poll, oldest first (keys, mouse and pad buttons). A backend
    /// that sees the device events adds them here, so a tap between two polls is not lost; one that only
    /// reads the device state leaves it empty. Not copied by <see cref="CopyTo"/>.
    /// </summary>
    public readonly List<InputEvent> Events = [];
    public readonly HashSet<Key> Keys = [];
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MousePosition;
    /// <summary>Wheel turn this frame (positive away from the user).</summary>
    public float Wheel;
    public bool GamepadConnected;
    public readonly HashSet<PadButton> GamepadButtons = [];
    public readonly float[] GamepadAxes = new float[6];
    public readonly List<TouchPoint> Touches = [];
    public int ScreenWidth = 1920;
    public int ScreenHeight = 1080;

    public void CopyTo(InputState other)
    {
        other.Keys.Clear();
        // A loop over the set itself: the union through the interface boxes an enumerator every frame.
        foreach (var k in Keys) other.Keys.Add(k);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        other.MousePosition = MousePosition;
        other.Wheel = Wheel;
        other.GamepadConnected = GamepadConnected;
        other.GamepadButtons.Clear();
        other.GamepadButtons.UnionWith(GamepadButtons);
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
    }
}

/// <summary>The devices: keyboard, mouse, gamepad and touch screen. Polled once at the start of every frame.</summary>
public interface IInputBackend
{
    /// <summary>
    /// Writes the current device state into <paramref name="state"/> (which holds the last poll's state,
    /// with an empty <see cref="InputState.Events"/>), and the presses and releases since then into its events.
    /// </summary>
    void Poll(InputState state);

    /// <summary>Locks and hides the pointer (true) or frees and shows it.</summary>
    void SetCursorLocked(bool locked) { }
}

/// <summary>Work that runs after the devices were polled and before the virtual controls are resolved (the interface's pointer pass).</summary>
public interface IInputStage
{
    int Order => 0;
    void Run(InputSystem input);
}

/// <summary>No devices: nothing is ever pressed.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Poll(InputState state) { }
}
