using System.Numerics;

namespace Tigerlands.Engine.Input;

/// <summary>
/// Presses and releases on their way to the frames, oldest first. A frame takes them in order until one
/// would change a control that already changed in it; the rest wait for the next frame. So a tap shorter
/// than a frame is held in one frame and let go in the next, a second tap of the same key follows in the
/// frames after, and nothing is shown out of order.
/// </summary>
internal sealed class InputEventQueue
{
    /// <summary>
    /// More waiting than this and the oldest press-and-release pairs are dropped: a key hammered faster
    /// than the frames can show must not make the game lag ever further behind.
    /// </summary>
    public const int MaxWaiting = 8;

    readonly List<InputEvent> waiting = [];
    readonly List<InputEvent> taken = [];
    readonly HashSet<(InputDevice, int)> changed = [];
    readonly InputState expected = new();

    /// <summary>The events this frame took, in order.</summary>
    public IReadOnlyList<InputEvent> Taken => taken;

    public int Waiting => waiting.Count;

    /// <summary>Some mouse button event waits for a later frame.</summary>
    public bool MouseWaiting
    {
        get
        {
            foreach (var e in waiting)
                if (e.Device == InputDevice.Mouse) return true;
            return false;
        }
    }

    /// <summary>Where the mouse was at the last mouse button event this frame took, if it took one.</summary>
    public Vector2? LastMousePosition
    {
        get
        {
            for (int i = taken.Count - 1; i >= 0; i--)
                if (taken[i].Device == InputDevice.Mouse) return taken[i].Position;
            return null;
        }
    }

    /// <summary>
    /// Adds the devices' new events, then moves the buttons of <paramref name="frame"/> (last frame's)
    /// on by the events this frame may show.
    /// </summary>
    public void Step(InputState devices, InputState frame)
    {
        waiting.AddRange(devices.Events);
        AddMissing(devices, frame);
        Take(frame);
        Trim(frame);
    }

    public void Clear() => waiting.Clear();

    // A device state that the events do not lead to (a backend without events, a release lost while the
    // window was away) becomes an event of its own, after the others.
    void AddMissing(InputState devices, InputState frame)
    {
        expected.Keys.Clear();
        expected.Keys.UnionWith(frame.Keys);
        Array.Copy(frame.MouseButtons, expected.MouseButtons, expected.MouseButtons.Length);
        expected.GamepadButtons.Clear();
        expected.GamepadButtons.UnionWith(frame.GamepadButtons);
        foreach (var e in waiting) Apply(expected, e);

        foreach (var k in devices.Keys)
            if (!expected.Keys.Contains(k)) waiting.Add(InputEvent.OfKey(k, true));
        foreach (var k in expected.Keys)
            if (!devices.Keys.Contains(k)) waiting.Add(InputEvent.OfKey(k, false));
        for (int b = 0; b < expected.MouseButtons.Length; b++)
            if (expected.MouseButtons[b] != devices.MouseButtons[b])
                waiting.Add(InputEvent.OfMouse((Mouse)b, devices.MouseButtons[b], devices.MousePosition));
        foreach (var b in devices.GamepadButtons)
            if (!expected.GamepadButtons.Contains(b)) waiting.Add(InputEvent.OfPad(b, true));
        foreach (var b in expected.GamepadButtons)
            if (!devices.GamepadButtons.Contains(b)) waiting.Add(InputEvent.OfPad(b, false));
    }

    void Take(InputState frame)
    {
        taken.Clear();
        changed.Clear();
        int n = 0;
        for (; n < waiting.Count; n++)
        {
            var e = waiting[n];
            if (!Valid(e) || Held(frame, e) == e.IsDown) continue; // changes nothing
            if (!changed.Add(e.Control)) break;
            Apply(frame, e);
            taken.Add(e);
        }
        waiting.RemoveRange(0, n);
    }

    void Trim(InputState frame)
    {
        while (waiting.Count > MaxWaiting)
        {
            var first = waiting[0];
            int pair = waiting.FindIndex(1, e => e.Control == first.Control);
            if (pair > 0)
            {
                // a press and its release (or a release and the next press): the state is the same without both
                waiting.RemoveAt(pair);
                waiting.RemoveAt(0);
                continue;
            }
            if (!changed.Add(first.Control)) break;
            waiting.RemoveAt(0);
            if (!Valid(first) || Held(frame, first) == first.IsDown) continue;
            Apply(frame, first);
            taken.Add(first);
        }
    }

    static bool Valid(InputEvent e) => e.Device != InputDevice.Mouse || (uint)e.Code < 3;

    static bool Held(InputState s, InputEvent e) => e.Device switch
    {
        InputDevice.Keyboard => s.Keys.Contains((Key)e.Code),
        InputDevice.Mouse => s.MouseButtons[e.Code],
        _ => s.GamepadButtons.Contains((PadButton)e.Code),
    };

    static void Apply(InputState s, InputEvent e)
    {
        if (!Valid(e)) return;
        switch (e.Device)
        {
            case InputDevice.Keyboard:
                if (e.IsDown) s.Keys.Add((Key)e.Code);
                else s.Keys.Remove((Key)e.Code);
                break;
            case InputDevice.Mouse:
                s.MouseButtons[e.Code] = e.IsDown;
                break;
            default:
                if (e.IsDown) s.GamepadButtons.Add((PadButton)e.Code);
                else s.GamepadButtons.Remove((PadButton)e.Code);
                break;
        }
    }
}
