using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using R = Raylib_cs.Raylib;

namespace Tigerlands.Window.Tests.Input;

/// <summary>
/// Real key and mouse events from the X server (sent with xdotool) into a raylib window. Every burst is
/// sent while no frame runs, so that all of it arrives between two frames, as at a low frame rate.
/// </summary>
public class RaylibInputTests
{
    const int W = 400, H = 300;

    sealed class Window : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly InputSystem Input;

        public Window()
        {
            WindowEnvironment.RequireDisplay();
            Assert.True(WindowEnvironment.HasXdotool, "CI=true without xdotool: install xdotool to send real key and mouse events");
            NativeLog.Install();
            R.InitWindow(W, H, "input test");
            // The window library keeps its window flags for the process: a hidden window of an earlier test
            // would leave this one hidden too, and a hidden window gets no events.
            R.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
            R.SetWindowPosition(0, 0);
            R.SetExitKey(Raylib_cs.KeyboardKey.Null);
            Input = InputSystem.Of(Host);
            Input.Backend = new RaylibInputBackend();
            // without a window manager the keyboard goes to the window under the pointer
            Xdo("mousemove", "200", "150");
            for (int i = 0; i < 5; i++)
            {
                Thread.Sleep(30);
                Frame();
            }

        }

        /// <summary>The end of a frame (raylib takes the window's events), then the next frame.</summary>
        public void Frame()
        {
            R.BeginDrawing();
            R.ClearBackground(Raylib_cs.Color.Black);
            R.EndDrawing();
            Host.Step(1f / 60f);
        }

        public void Dispose()
        {
            Host.Dispose();
            R.CloseWindow();
        }
    }

    static void Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
        Assert.Equal(0, p.ExitCode);
        // let everything reach the window before the next frame takes it
        Thread.Sleep(150);
    }

    static string Keys(InputSystem input, params Key[] keys) =>
        string.Join(" ", keys.Select(k => $"{k}:{(input.GetKeyDown(k) ? "down" : input.GetKeyUp(k) ? "up" : input.GetKey(k) ? "held" : "-")}"));

    [XEventsFact]
    public void Taps_between_two_frames_are_each_shown_held_then_released_in_order()
    {
        using var w = new Window();
        Xdo("keydown", "Return", "keyup", "Return");
        w.Frame();
        Assert.True(w.Input.GetKeyDown(Key.Enter) && w.Input.GetKey(Key.Enter), "the tap's press is lost");
        w.Frame();
        Assert.True(w.Input.GetKeyUp(Key.Enter), "the tap's release is lost");

        Xdo("keydown", "space", "keyup", "space");
        w.Frame();
        Assert.True(w.Input.GetButtonDown("Jump"));
        w.Frame();
        Assert.True(w.Input.GetButtonUp("Jump"));

        // press, release, press of one key, then another key's tap: one change per key and frame, in order
        Xdo("keydown", "a", "keyup", "a", "keydown", "a", "keydown", "b", "keyup", "b");
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            w.Frame();
            seen.Add(Keys(w.Input, Key.A, Key.B));
        }
        Xdo("keyup", "a");
        w.Frame();
        seen.Add(Keys(w.Input, Key.A, Key.B));
        Assert.Equal(["A:down B:-", "A:up B:-", "A:down B:down", "A:held B:up", "A:up B:-"], seen);
    }

    [XEventsFact]
    public void A_click_between_two_frames_clicks_an_interface_button()
    {
        using var w = new Window();
        InterfaceSystem.Of(w.Host);
        var canvas = Ui.Canvas(w.Host.Scenes.Active, "hud");
        int clicks = 0;
        Ui.Button(canvas.Transform, "everywhere", "", Ui.TopLeft, Vector2.Zero, new Vector2(5000, 5000), () => clicks++);
        w.Frame();
        Xdo("click", "1");
        w.Frame();
        Assert.True(w.Input.GetMouseButtonDown(Mouse.Left), "the click's press is lost");
        Assert.False(w.Input.GetButton("Fire"), "a press on the interface is not an attack");
        w.Frame();
        Assert.True(w.Input.GetMouseButtonUp(Mouse.Left), "the click's release is lost");
        Assert.Equal(1, clicks);
    }

    [XEventsFact]
    public void The_locked_cursor_turns_the_view_by_its_motion_with_no_jump_on_lock_or_unlock()
    {
        using var w = new Window();
        Xdo("mousemove", "50", "40"); // away from the middle, where locking puts the pointer
        w.Frame();
        w.Input.SetCursorLocked(true);
        w.Frame();
        Assert.Equal(Vector2.Zero, w.Input.MouseDelta);
        Assert.Equal(new Vector2(W / 2, H / 2), w.Input.MousePosition);

        Xdo("mousemove_relative", "--", "30", "-10");
        w.Frame();
        Assert.Equal(new Vector2(30, -10), w.Input.MouseDelta);
        Assert.Equal(30 * w.Input.PointerLookSensitivity, w.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(10 * w.Input.PointerLookSensitivity, w.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(new Vector2(W / 2, H / 2), w.Input.MousePosition);
        w.Frame();
        Assert.Equal(Vector2.Zero, w.Input.MouseDelta);

        w.Input.SetCursorLocked(false);
        for (int i = 0; i < 3; i++)
        {
            w.Frame();
            Assert.Equal(Vector2.Zero, w.Input.MouseDelta);
        }
        Xdo("mousemove_relative", "--", "-20", "15");
        w.Frame();
        Assert.Equal(new Vector2(-20, 15), w.Input.MouseDelta);
        Assert.Equal(0f, w.Input.GetAxis("Mouse X")); // unlocked: no look without the right button
        Assert.Equal(new Vector2(W / 2 - 20, H / 2 + 15), w.Input.MousePosition);
    }
}
