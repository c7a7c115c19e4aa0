/*
 * Checks how stick and sprint input move the player's robot form, and which animator bools go with
 * it. A scripted backend replaces the arena's input devices; the test sets the axes or key, runs
 * three frames, and compares the form's ground velocity and its "Walk" and "Run" bools with the
 * row. Walking goes at 4 units a second and running at 7.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class RobotBodyMotorTests
{
    public enum Run { None, Shift, PadTrigger, TriggerTouched }

    public static TheoryData<float, float, Run, Vector3> Sticks => new()
    {
        // stick up, stick right, what asks to run, velocity along the ground (the form faces -Z)
        { 1, 0, Run.None, new Vector3(0, 0, -4) },
        { 0, 1, Run.None, new Vector3(4, 0, 0) },
        { 1, 0, Run.Shift, new Vector3(0, 0, -7) },
        { 1, 0, Run.PadTrigger, new Vector3(0, 0, -7) },
        { 1, 0, Run.TriggerTouched, new Vector3(0, 0, -4) },
        { 0, 0, Run.None, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_stick_walks_the_robot_form_and_the_sprint_axis_runs_it(float up, float right, Run run, Vector3 velocity)
    {
        using var a = new RobotArena();
        var devices = new ScriptedInputBackend();
        // Must be in place before the form's first frame, so that its input comes from the script
        // throughout.
        InputSystem.Of(a.Host).Backend = devices;
        var form = RobotFactory.PlayerRobotBody(a.Scene, null);
        form.Transform.Position = new Vector3(40, 0.1f, 40);
        form.SetActive(true);
        a.Frames(1);
        devices.SetAxis(PadAxis.LeftY, up).SetAxis(PadAxis.LeftX, right);
        if (run == Run.Shift) devices.Press(Key.LeftShift);
        if (run == Run.PadTrigger) devices.SetAxis(PadAxis.LeftTrigger, 0.8f);
        // 0.3 is too light a pull to run, while 0.8 is enough, so the threshold lies between them.
        if (run == Run.TriggerTouched) devices.SetAxis(PadAxis.LeftTrigger, 0.3f);
        a.Frames(3);
        var v = form.GetComponent<RigidBody>()!.Velocity;
        // Vertical speed is dropped, and 0.3 of slack is allowed in the ground velocity.
        Assert.True(Vector3.Distance(velocity, new Vector3(v.X, 0, v.Z)) < 0.3f, $"moving {v}");
        var anim = form.GetComponent<Animator>()!;
        bool moving = velocity != Vector3.Zero;
        // 5 lies between the walking speed of 4 and the running speed of 7, so the expected bools
        // follow from the row's velocity. At rest both must be false.
        bool running = velocity.Length() > 5;
        Assert.Equal(moving && !running, anim.GetBool("Walk"));
        Assert.Equal(moving && running, anim.GetBool("Run"));
        // Asking the input for a name it does not know is a fault in the reader, whatever moved.
        Assert.DoesNotContain(Log.Recent, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Input: no ", StringComparison.Ordinal));
    }
}
