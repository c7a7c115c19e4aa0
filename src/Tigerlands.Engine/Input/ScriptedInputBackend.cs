using System.Numerics;

namespace Tigerlands.Engine.Input;

/// <summary>
/// Devices driven by a test: keys, mouse, gamepad and fingers are set directly or scheduled for a frame
/// number, and are what the input system reads at the next poll. Presses and releases are reported as
/// events in the order they were made, like a windowed backend's, so several between two polls (a
/// <see cref="Tap(Key)"/>) all reach the game.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    readonly InputState state = new();
    readonly List<InputEvent> events = [];
    readonly List<(long Frame, Action<ScriptedInputBackend> Act)> schedule = [];
    long polls;

    /// <summary>Number of polls so far; the next poll is frame <c>PollCount + 1</c>.</summary>
    public long PollCount => polls;

    public ScriptedInputBackend Press(Key key)
    {
        if (state.Keys.Add(key)) events.Add(InputEvent.OfKey(key, true));
        return this;
    }

    public ScriptedInputBackend Release(Key key)
    {
        if (state.Keys.Remove(key)) events.Add(InputEvent.OfKey(key, false));
        return this;
    }

    /// <summary>Presses and releases <paramref name="key"/> before the next poll.</summary>
    public ScriptedInputBackend Tap(Key key) => Press(key).Release(key);

    public ScriptedInputBackend ReleaseAll()
    {
        foreach (var k in state.Keys.ToArray()) Release(k);
        for (int b = 0; b < state.MouseButtons.Length; b++) ReleaseMouse((Mouse)b);
        foreach (var b in state.GamepadButtons.ToArray()) ReleasePad(b);
        Array.Clear(state.GamepadAxes);
        state.Touches.Clear();
        return this;
    }

    public ScriptedInputBackend MoveMouse(float x, float y) { state.MousePosition = new Vector2(x, y); return this; }

    public ScriptedInputBackend PressMouse(Mouse b = Mouse.Left)
    {
        if (!state.MouseButtons[(int)b]) events.Add(InputEvent.OfMouse(b, true, state.MousePosition));
        state.MouseButtons[(int)b] = true;
        return this;
    }

    public ScriptedInputBackend ReleaseMouse(Mouse b = Mouse.Left)
    {
        if (state.MouseButtons[(int)b]) events.Add(InputEvent.OfMouse(b, false, state.MousePosition));
        state.MouseButtons[(int)b] = false;
        return this;
    }

    /// <summary>Clicks <paramref name="b"/> where the mouse is, before the next poll.</summary>
    public ScriptedInputBackend TapMouse(Mouse b = Mouse.Left) => PressMouse(b).ReleaseMouse(b);

    public ScriptedInputBackend Scroll(float wheel) { state.Wheel = wheel; return this; }

    public ScriptedInputBackend ConnectGamepad(bool connected = true) { state.GamepadConnected = connected; return this; }
    public ScriptedInputBackend SetAxis(PadAxis axis, float value) { state.GamepadConnected = true; state.GamepadAxes[(int)axis] = value; return this; }

    public ScriptedInputBackend PressPad(PadButton b)
    {
        state.GamepadConnected = true;
        if (state.GamepadButtons.Add(b)) events.Add(InputEvent.OfPad(b, true));
        return this;
    }

    public ScriptedInputBackend ReleasePad(PadButton b)
    {
        if (state.GamepadButtons.Remove(b)) events.Add(InputEvent.OfPad(b, false));
        return this;
    }

    /// <summary>Presses and releases a pad button before the next poll.</summary>
    public ScriptedInputBackend TapPad(PadButton b) => PressPad(b).ReleasePad(b);

    /// <summary>Puts finger <paramref name="id"/> down at, or moves it to, a point.</summary>
    public ScriptedInputBackend Touch(int id, float x, float y)
    {
        int i = state.Touches.FindIndex(t => t.Id == id);
        var t = new TouchPoint(id, new Vector2(x, y));
        if (i >= 0) state.Touches[i] = t;
        else state.Touches.Add(t);
        return this;
    }

    public ScriptedInputBackend Lift(int id)
    {
        state.Touches.RemoveAll(t => t.Id == id);
        return this;
    }

    public ScriptedInputBackend SetScreen(int width, int height)
    {
        state.ScreenWidth = width;
        state.ScreenHeight = height;
        return this;
    }

    /// <summary>Runs <paramref name="act"/> just before the poll of frame <paramref name="frame"/> (1 = the next poll after creation).</summary>
    public ScriptedInputBackend At(long frame, Action<ScriptedInputBackend> act)
    {
        schedule.Add((frame, act));
        return this;
    }

    public void Poll(InputState into)
    {
        polls++;
        for (int i = 0; i < schedule.Count; i++)
        {
            if (schedule[i].Frame != polls) continue;
            schedule[i].Act(this);
        }
        // By hand: a filter reading the poll count would be a new delegate every frame.
        int kept = 0;
        for (int i = 0; i < schedule.Count; i++)
            if (schedule[i].Frame > polls) schedule[kept++] = schedule[i];
        schedule.RemoveRange(kept, schedule.Count - kept);
        state.CopyTo(into);
        into.Events.AddRange(events);
        events.Clear();
        state.Wheel = 0; // a wheel turn lasts one frame
    }
}
