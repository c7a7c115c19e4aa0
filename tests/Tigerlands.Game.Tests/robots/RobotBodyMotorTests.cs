using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class RobotBodyMotorTests
{
    public static TheoryData<float, float, bool, Vector3> Sticks => new()
    {
        // stick up, stick right, sprint held, velocity along the ground (the form faces -Z)
        { 1, 0, false, new Vector3(0, 0, -4) },
        { 0, 1, false, new Vector3(4, 0, 0) },
        { 1, 0, true, new Vector3(0, 0, -7) },
        { 0, 0, false, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_stick_walks_the_robot_form_and_sprint_runs_it(float up, float right, bool sprint, Vector3 velocity)
    {
        using var a = new RobotArena();
        var devices = new ScriptedInputBackend();
        InputSystem.Of(a.Host).Backend = devices;
        var form = RobotFactory.PlayerRobotBody(a.Scene, null);
        form.Transform.Position = new Vector3(40, 0.1f, 40);
        form.SetActive(true);
        a.Frames(1);
        devices.SetAxis(PadAxis.LeftY, up).SetAxis(PadAxis.LeftX, right);
        if (sprint) devices.Press(Key.LeftShift);
        a.Frames(3);
        var v = form.GetComponent<RigidBody>()!.Velocity;
        Assert.True(Vector3.Distance(velocity, new Vector3(v.X, 0, v.Z)) < 0.3f, $"moving {v}");
        var anim = form.GetComponent<Animator>()!;
        bool moving = velocity != Vector3.Zero;
        Assert.Equal(moving && !sprint, anim.GetBool("Walk"));
        Assert.Equal(moving && sprint, anim.GetBool("Run"));
    }
}
