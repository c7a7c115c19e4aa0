using System.Numerics;
using Raylib_cs;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Keyboard, mouse, the first gamepad and touches from raylib, polled once per frame. Key and mouse
/// button presses and releases come as events from the window library when it can be reached, else the
/// keys from raylib's queue of presses; the gamepad is polled by raylib itself, so what its poll saw is
/// what there is.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly HashSet<int> KnownKeys = [.. Keys.Select(k => (int)k)];

    readonly HashSet<Key> keysBefore = [];
    readonly List<Key> pressedKeys = [];
    bool recentre;

    static readonly (PadButton Ours, GamepadButton Theirs)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    public void SetCursorLocked(bool locked)
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return;
        if (locked) Raylib_cs.Raylib.DisableCursor();
        else
        {
            Raylib_cs.Raylib.EnableCursor();
            recentre = true;
        }
    }

    public void Poll(InputState s)
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return;
        if (recentre)
        {
            // On unlocking, the window library puts the pointer back where it was locked and raylib then in
            // the middle; the first move's event arrives a frame late and raylib takes it for the mouse's
            // position, so the next real move would jump. Put raylib back in the middle, where the pointer is.
            recentre = false;
            Raylib_cs.Raylib.SetMousePosition(Raylib_cs.Raylib.GetScreenWidth() / 2, Raylib_cs.Raylib.GetScreenHeight() / 2);
        }
        keysBefore.Clear();
        // A loop over the set itself: the union through the interface boxes an enumerator every frame.
        foreach (var k in s.Keys) keysBefore.Add(k);
        s.Keys.Clear();
        foreach (var k in Keys)
            if (Raylib_cs.Raylib.IsKeyDown((KeyboardKey)(int)k)) s.Keys.Add(k);
        bool events = GlfwEvents.Attach();
        if (events) GlfwEvents.Drain(s.Events);
        else KeyEventsFromPresses(s);
        s.MouseButtons[0] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        s.MouseButtons[1] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        s.MouseButtons[2] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle);
        s.MousePosition = Raylib_cs.Raylib.GetMousePosition();
        s.Wheel = events ? GlfwEvents.TakeWheel() : Raylib_cs.Raylib.GetMouseWheelMove();
        s.ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        s.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();

        s.GamepadConnected = Raylib_cs.Raylib.IsGamepadAvailable(0);
        s.GamepadButtons.Clear();
        Array.Clear(s.GamepadAxes);
        if (s.GamepadConnected)
        {
            foreach (var (ours, theirs) in Buttons)
                if (Raylib_cs.Raylib.IsGamepadButtonDown(0, theirs)) s.GamepadButtons.Add(ours);
            s.GamepadAxes[(int)PadAxis.LeftX] = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            s.GamepadAxes[(int)PadAxis.LeftY] = -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            s.GamepadAxes[(int)PadAxis.RightX] = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            s.GamepadAxes[(int)PadAxis.RightY] = -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
            // Triggers report -1 released to 1 pulled.
            s.GamepadAxes[(int)PadAxis.LeftTrigger] = (Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) * 0.5f;
            s.GamepadAxes[(int)PadAxis.RightTrigger] = (Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) * 0.5f;
        }

        s.Touches.Clear();
        int n = Raylib_cs.Raylib.GetTouchPointCount();
        // On the desktop raylib mirrors the mouse as touch 0; the mouse pointer already covers it.
        if (n == 1 && Vector2.Distance(Raylib_cs.Raylib.GetTouchPosition(0), s.MousePosition) < 0.5f) n = 0;
        for (int i = 0; i < n; i++)
            s.Touches.Add(new TouchPoint(Raylib_cs.Raylib.GetTouchPointId(i) + 1000, Raylib_cs.Raylib.GetTouchPosition(i)));
    }

    /// <summary>
    /// Without the window library's events: raylib queues the frame's key presses in order, which with the
    /// state before and after tells every press and release of a key. Releases of keys not pressed again
    /// are left to the input system, which reads them from the state.
    /// </summary>
    void KeyEventsFromPresses(InputState s)
    {
        pressedKeys.Clear();
        for (int code; (code = (int)Raylib_cs.Raylib.GetKeyPressed()) != 0;)
            if (KnownKeys.Contains(code)) pressedKeys.Add((Key)code);
        AddKeyEvents(keysBefore, pressedKeys, s.Keys, s.Events);
    }

    internal static void AddKeyEvents(IReadOnlySet<Key> before, IReadOnlyList<Key> presses, IReadOnlySet<Key> now, List<InputEvent> into)
    {
        var down = new HashSet<Key>(before);
        for (int i = 0; i < presses.Count; i++)
        {
            var k = presses[i];
            if (down.Contains(k)) into.Add(InputEvent.OfKey(k, false)); // let go before this press
            into.Add(InputEvent.OfKey(k, true));
            down.Add(k);
            bool again = false;
            for (int j = i + 1; j < presses.Count && !again; j++) again = presses[j] == k;
            if (again || !now.Contains(k))
            {
                into.Add(InputEvent.OfKey(k, false));
                down.Remove(k);
            }
        }
    }
}

/// <summary>Connects the input system of a windowed host to raylib's devices.</summary>
public static class RaylibInput
{
    public static InputSystem Install(GameHost host)
    {
        var input = InputSystem.Of(host);
        if (!host.Options.Headless) input.Backend = new RaylibInputBackend();
        return input;
    }
}
