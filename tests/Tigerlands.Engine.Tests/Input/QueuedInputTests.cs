/*
 * Sends device changes faster than the frames and checks what InputSystem shows from frame to
 * frame. Changes wait in order; a frame takes those it can show without giving one key two
 * changes, and the rest come in later frames. The tests therefore run several frames after the
 * last device call and read the edges between them. The last test uses a backend that fills in
 * nothing but the current state, where edges have to come from the difference between two frames.
 */
using System.Numerics;
using Tigerlands.Engine.Tests.Interface;

namespace Tigerlands.Engine.Tests.Input;

/// <summary>Presses and releases that come faster than the frames: none is lost, none is reordered.</summary>
public class QueuedInputTests
{
    static (GameHost host, ScriptedInputBackend dev, InputSystem input) Setup()
    {
        var host = new GameHost();
        var dev = new ScriptedInputBackend();
        var input = InputSystem.Of(host);
        input.Backend = dev;
        // A frame with the devices at rest, so a press made by the test is a change from a known
        // state.
        host.Step(1f / 60f);
        return (host, dev, input);
    }

    static void Frame(GameHost host) => host.Step(1f / 60f);

    public enum Tapped { Key, KeyForButton, MouseOutsideInterface, PadButton, PadForButton }

    // A tap made and let go between two frames: held (and down) in the first, up in the second.
    [Theory]
    [InlineData(Tapped.Key)]
    [InlineData(Tapped.KeyForButton)]
    [InlineData(Tapped.MouseOutsideInterface)]
    [InlineData(Tapped.PadButton)]
    [InlineData(Tapped.PadForButton)]
    public void A_tap_inside_one_frame_is_held_in_that_frame_and_released_in_the_next(Tapped what)
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            (bool Held, bool Down, bool Up) Read() => what switch
            {
                Tapped.Key => (input.GetKey(Key.Enter), input.GetKeyDown(Key.Enter), input.GetKeyUp(Key.Enter)),
                Tapped.KeyForButton => (input.GetButton("Jump"), input.GetButtonDown("Jump"), input.GetButtonUp("Jump")),
                Tapped.MouseOutsideInterface => (input.GetButton("Fire"), input.GetButtonDown("Fire"), input.GetButtonUp("Fire")),
                Tapped.PadButton => (input.GetGamepadButton(PadButton.B), input.GetGamepadButtonDown(PadButton.B), input.GetGamepadButtonUp(PadButton.B)),
                _ => (input.GetButton("Switch"), input.GetButtonDown("Switch"), input.GetButtonUp("Switch")),
            };
            switch (what)
            {
                case Tapped.Key: dev.Tap(Key.Enter); break;
                case Tapped.KeyForButton: dev.Tap(Key.Space); break;
                // No interface is built in this test, so the press falls through to the game. On a
                // control it would not read as "Fire".
                case Tapped.MouseOutsideInterface: dev.MoveMouse(600, 400).TapMouse(); break;
                case Tapped.PadButton: dev.TapPad(PadButton.B); break;
                default: dev.TapPad(PadButton.Y); break;
            }
            Frame(host);
            // By now the device has already let go, yet the frame reports the key as held;
            // otherwise a quick tap would be lost to code that asks just once per frame.
            Assert.Equal((true, true, false), Read());
            Frame(host);
            Assert.Equal((false, false, true), Read());
            // The release edge lasts a single frame, so a third frame must read as rest.
            Frame(host);
            Assert.Equal((false, false, false), Read());
        }
    }

    /// <summary>
    /// The edges are tested before the held state, because a key that has just gone down is held as
    /// well and would otherwise show as "held".
    /// </summary>
    static string Show(InputSystem input, params Key[] keys) =>
        string.Join(" ", keys.Select(k => $"{k}:{(input.GetKeyDown(k) ? "down" : input.GetKeyUp(k) ? "up" : input.GetKey(k) ? "held" : "-")}"));

    [Fact]
    public void Several_changes_of_one_key_in_a_frame_come_one_per_frame_in_order_while_others_stay_held()
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            dev.Press(Key.W);
            Frame(host);
            var seen = new List<string> { Show(input, Key.W, Key.A, Key.B) };
            // press, release, press of A, then a tap of B, all before the next frame
            dev.Press(Key.A).Release(Key.A).Press(Key.A).Tap(Key.B);
            // Four frames are what the queue needs: A down, A up, A down together with B down,
            // then B up. B is free from the start but waits, because its tap was made after A's
            // second press.
            for (int i = 0; i < 4; i++)
            {
                Frame(host);
                seen.Add(Show(input, Key.W, Key.A, Key.B));
            }
            // The two releases belong to different keys, so they fit into one frame.
            dev.Release(Key.A).Release(Key.W);
            Frame(host);
            seen.Add(Show(input, Key.W, Key.A, Key.B));
            Assert.Equal(
            [
                "W:down A:- B:-",
                "W:held A:down B:-",
                "W:held A:up B:-",
                "W:held A:down B:down",   // B came after A's second press: not before it
                "W:held A:held B:up",
                "W:up A:up B:-",
            ], seen);
        }
    }

    [Fact]
    public void A_key_hammered_faster_than_the_frames_shows_some_taps_and_then_catches_up()
    {
        var (host, dev, input) = Setup();
        using (host)
        {
            // Twenty taps are forty changes of one key. Shown one per frame, they would lag well
            // behind the player's hand.
            for (int i = 0; i < 20; i++) dev.Tap(Key.Space);
            dev.Tap(Key.Enter); // made after all of them
            int downs = 0, frames = 0;
            // Enter was tapped last, so its press marks the point where the queue has caught up.
            // The limit of 40 ends the loop should it not arrive.
            while (!input.GetKeyDown(Key.Enter) && frames < 40)
            {
                Frame(host);
                frames++;
                if (input.GetButtonDown("Jump")) downs++;
            }
            // The count is a range because some taps may be given up to catch up; what matters is
            // that several still show.
            Assert.InRange(downs, 2, 20);
            Assert.InRange(frames, 2, InputEventQueue.MaxWaiting + 2); // the lag stays bounded
            // Enter comes up in the frame after its press. After that neither key may be stuck,
            // even when taps of Space were skipped.
            Frame(host);
            Frame(host);
            Assert.False(input.GetKey(Key.Space));
            Assert.False(input.GetKey(Key.Enter));
        }
    }

    [Fact]
    public void A_click_inside_one_frame_clicks_the_button_where_it_was_made()
    {
        using var f = new UiFixture();
        int clicks = 0;
        Ui.Button(f.Root, "ok", "OK", Ui.TopLeft, new Vector2(100, 100), new Vector2(200, 100), () => clicks++);
        f.Frame();
        // clicked on the button, and the mouse already elsewhere when the frame comes
        f.Devices.MoveMouse(200, 150).TapMouse().MoveMouse(1500, 900);
        // This frame shows the press at (200, 150). The release follows in the next one, still at
        // that point, and the move to (1500, 900) comes last, so the click belongs to the button.
        f.Frame();
        Assert.Equal(0, clicks);
        Assert.True(f.Input.Pointers[0].PressedThisFrame);
        Assert.False(f.Input.GetButton("Fire"), "a press on the interface is not an attack");
        f.Frame();
        Assert.Equal(1, clicks);
        f.Frame();
        Assert.Equal(new Vector2(1500, 900), f.Input.MousePosition);

        // pressed on the button but let go away from it: no click
        f.Devices.MoveMouse(200, 150).PressMouse().MoveMouse(1500, 900).ReleaseMouse();
        // Here the move lies between press and release, so the release happens at (1500, 900).
        // Three frames give the waiting changes time to come through before the count is checked.
        f.Frame();
        f.Frame();
        f.Frame();
        Assert.Equal(1, clicks);
    }

    /// <summary>A device that reports only its state, as a backend without events does.</summary>
    sealed class StateOnlyBackend : IInputBackend
    {
        public readonly InputState State = new();
        /// <summary>
        /// Copies the whole state on each poll, so a key stays down until the test removes it from
        /// State.
        /// </summary>
        public void Poll(InputState state) => State.CopyTo(state);
    }

    [Fact]
    public void A_backend_that_reports_only_state_gives_the_same_edges()
    {
        using var host = new GameHost();
        var dev = new StateOnlyBackend();
        var input = InputSystem.Of(host);
        input.Backend = dev;
        dev.State.Keys.Add(Key.Space);
        dev.State.MouseButtons[(int)Mouse.Right] = true;
        dev.State.GamepadButtons.Add(PadButton.Start);
        Frame(host);
        Assert.True(input.GetKeyDown(Key.Space) && input.GetButtonDown("Jump"));
        Assert.True(input.GetMouseButtonDown(Mouse.Right));
        Assert.True(input.BackKeyDown);
        // The state has not changed since the last frame, so the key is held but no longer an
        // edge.
        Frame(host);
        Assert.True(input.GetKey(Key.Space) && !input.GetKeyDown(Key.Space));
        dev.State.Keys.Clear();
        dev.State.MouseButtons[(int)Mouse.Right] = false;
        dev.State.GamepadButtons.Clear();
        Frame(host);
        Assert.True(input.GetKeyUp(Key.Space) && input.GetButtonUp("Jump"));
        Assert.True(input.GetMouseButtonUp(Mouse.Right));
        Assert.True(input.GetGamepadButtonUp(PadButton.Start));
        // "Fire2" is decided when the right button comes up, as a drag would have turned the view
        // instead. Its down edge therefore falls in the same frame as the mouse button's up edge.
        Assert.True(input.GetButtonDown("Fire2"), "a right click without drag");
    }
}
