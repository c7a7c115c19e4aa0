using System.Numerics;

namespace Tigerlands.Engine;

/// <summary>
/// Devices driven by a test: keys, mouse, gamepad and fingers are set directly or scheduled for a frame
/// number, and are what the input system reads at the next poll.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    readonly InputState state = new();
    readonly List<(long Frame, Action<ScriptedInputBackend> Act)> schedule = [];
    long polls;

    /// <summary>Number of polls so far; the next poll is frame <c>PollCount + 1</c>.</summary>
    public long PollCount => polls;

    public ScriptedInputBackend Press(Key key) { state.Keys.Add(key); return this; }
    public ScriptedInputBackend Release(Key key) { state.Keys.Remove(key); return this; }
    public ScriptedInputBackend ReleaseAll()
    {
        state.Keys.Clear();
        Array.Clear(state.MouseButtons);
        state.GamepadButtons.Clear();
        Array.Clear(state.GamepadAxes);
        state.Touches.Clear();
        return this;
    }

    public ScriptedInputBackend MoveMouse(float x, float y) { state.MousePosition = new Vector2(x, y); return this; }
    public ScriptedInputBackend PressMouse(Mouse b = Mouse.Left) { state.MouseButtons[(int)b] = true; return this; }
    public ScriptedInputBackend ReleaseMouse(Mouse b = Mouse.Left) { state.MouseButtons[(int)b] = false; return this; }
    public ScriptedInputBackend Scroll(float wheel) { state.Wheel = wheel; return this; }

    public ScriptedInputBackend ConnectGamepad(bool connected = true) { state.GamepadConnected = connected; return this; }
    public ScriptedInputBackend SetAxis(PadAxis axis, float value) { state.GamepadConnected = true; state.GamepadAxes[(int)axis] = value; return this; }
    public ScriptedInputBackend PressPad(PadButton b) { state.GamepadConnected = true; state.GamepadButtons.Add(b); return this; }
    public ScriptedInputBackend ReleasePad(PadButton b) { state.GamepadButtons.Remove(b); return this; }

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
        schedule.RemoveAll(s => s.Frame <= polls);
        state.CopyTo(into);
        state.Wheel = 0; // a wheel turn lasts one frame
    }
}
