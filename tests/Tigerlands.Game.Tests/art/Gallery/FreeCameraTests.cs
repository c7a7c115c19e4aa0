/*
 * Drives a FreeCamera with scripted keys and mouse and checks how its position and angles answer.
 * Fixture installs the scripted input, places the camera at a known view and takes one step; each
 * test then presses or moves something, steps the host and compares with the view before.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Gallery;

public class FreeCameraTests
{
    const float Dt = 1 / 60f;

    static (GameHost host, ScriptedInputBackend dev, FreeCamera cam) Fixture()
    {
        var host = new GameHost();
        var dev = new ScriptedInputBackend();
        InputSystem.Of(host).Backend = dev;
        var obj = host.Scenes.Active.CreateObject("Camera");
        obj.Transform.Position = new Vector3(0, 5, 10);
        obj.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-20, 30, 0));
        var cam = obj.AddComponent<FreeCamera>();
        // The first step lets the camera take over the angles it was placed with. No key is down,
        // so the position must stay as it was.
        host.Step(Dt);
        return (host, dev, cam);
    }

    [Fact]
    public void Starts_from_the_view_it_was_given()
    {
        var (host, _, cam) = Fixture();
        using var _h = host;
        Assert.Equal(-20f, cam.Pitch, 2);
        Assert.Equal(30f, cam.Yaw, 2);
        Assert.Equal(new Vector3(0, 5, 10), cam.Transform.Position);
    }

    [Theory]
    [InlineData(Key.W, false, 1f)]
    [InlineData(Key.Up, false, 1f)]
    [InlineData(Key.W, true, 4f)]
    public void Moving_forward_follows_the_view_and_shift_speeds_it_up(Key key, bool shift, float factor)
    {
        var (host, dev, cam) = Fixture();
        using var _ = host;
        var start = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        dev.Press(key);
        if (shift) dev.Press(Key.LeftShift);
        host.RunFor(0.5f, Dt);
        var moved = cam.Transform.Position - start;
        // Expects speed times factor times half a second; the 10% either way absorbs a frame more
        // or less.
        Assert.InRange(Vector3.Dot(moved, forward), cam.Speed * factor * 0.5f * 0.9f, cam.Speed * factor * 0.5f * 1.1f);
        // The view is pitched 20 degrees down, so this also proves that moving forward loses
        // height and does not stay level.
        Assert.True(Vector3.Distance(Vector3.Normalize(moved), forward) < 1e-3f, "moved off the view direction");
    }

    [Fact]
    public void Q_and_E_go_straight_down_and_up()
    {
        var (host, dev, cam) = Fixture();
        using var _ = host;
        dev.Press(Key.E);
        host.RunFor(0.5f, Dt);
        var up = cam.Transform.Position;
        // The camera is both pitched and turned, yet x and z must not change: up is the world's
        // up, not the view's.
        Assert.True(up.Y > 5.5f && MathF.Abs(up.X) < 1e-4f && MathF.Abs(up.Z - 10) < 1e-4f, $"E moved to {up}");
        dev.Release(Key.E).Press(Key.Q);
        // Twice as long down as up, so the camera ends below its starting height of 5.
        host.RunFor(1f, Dt);
        Assert.True(cam.Transform.Position.Y < 5f);
    }

    [Fact]
    public void A_right_drag_turns_the_view_and_a_plain_mouse_move_does_not()
    {
        var (host, dev, cam) = Fixture();
        using var _ = host;
        var before = cam.Transform.Forward;
        // The first move only brings the pointer to a known place; the second is the 100 pixel
        // move that must have no effect.
        dev.MoveMouse(400, 300);
        host.Step(Dt);
        dev.MoveMouse(500, 300);
        host.Step(Dt);
        Assert.True(Vector3.Distance(before, cam.Transform.Forward) < 1e-5f, "turned without the right button");

        dev.PressMouse(Mouse.Right);
        // A step with the pointer at rest starts the drag at (500, 300), so the next move counts
        // as exactly 100 and 50 pixels.
        host.Step(Dt);
        dev.MoveMouse(600, 250); // 100 px right, 50 px up
        host.Step(Dt);
        // Dragging right lowers the yaw and dragging up raises the pitch, each by the pixels times
        // the sensitivity.
        Assert.Equal(30f - 100 * cam.LookSensitivity, cam.Yaw, 2);
        Assert.Equal(-20f + 50 * cam.LookSensitivity, cam.Pitch, 2);
        // turned to the right: the forward swung toward the old right side
        var right = Vector3.Cross(before, Vector3.UnitY);
        // Forward cross up points to the right: for -Z it gives +X. This checks the sense of the
        // turn without relying on the sign of the yaw.
        Assert.True(Vector3.Dot(cam.Transform.Forward - before, right) > 0);
        Assert.True(cam.Transform.Forward.Y > before.Y);
    }
}
