/*
 * Checks the switch that moves the player between the bodies of a Character, and the blast that
 * destroys robots and cars around it. The switch tests run the arena to either side of a
 * three-second wait and then switch by a direct call or by the Tab key. The blast tests place
 * targets around a point and let PowerupDamage strike in its first frame or, with isTimebase, when
 * its time is up. Both parts listen to static events, which outlive an arena, so the listeners are
 * taken off in finally blocks.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class BodySwitchTests
{
    public static TheoryData<float, bool> Times => new() { { 0.5f, false }, { 2.9f, false }, { 3.1f, true } };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_switch_moves_to_the_next_body_only_after_three_seconds(float after, bool switches)
    {
        using var a = new RobotArena();
        var robot = RobotFactory.PlayerRobotBody(a.Scene, a.Combat.PlayerMain.Transform);
        a.Character.controllers = [a.Body, robot];
        var change = a.Scene.CreateObject("Body Switch").AddComponent<BodySwitch>();
        string? told = null;
        Action<string> listen = s => told = s;
        Character.OnTransformed += listen;
        try
        {
            // The first body is moved away from the origin so that the robot's X of 12 proves it
            // took over that place.
            a.Body.Transform.Position = new Vector3(12, 0, -7);
            // Stops 0.05 seconds short of the named time, so the calls come at about 0.45, 2.85
            // and 3.05 seconds.
            a.Seconds(after - 0.05f);
            Assert.Equal(switches, change.TrySwitch());
            Assert.Equal(switches ? robot : a.Body, a.Character.currentController);
            Assert.Equal(switches ? 1 : 0, a.Character.ActiveControllerIndex);
            // A refused switch must raise no event, which leaves the string null.
            Assert.Equal(switches ? robot.Name : null, told);
            Assert.Equal(!switches, a.Body.ActiveSelf);
            Assert.Equal(switches, robot.ActiveSelf);
            if (switches) Assert.Equal(12, robot.Transform.Position.X, 0.01f);
        }
        finally
        {
            Character.OnTransformed -= listen;
        }
    }

    [Fact]
    public void The_tab_key_switches_and_a_second_press_comes_back_to_the_first_body()
    {
        using var a = new RobotArena();
        var devices = new ScriptedInputBackend();
        InputSystem.Of(a.Host).Backend = devices;
        var robot = RobotFactory.PlayerRobotBody(a.Scene, a.Combat.PlayerMain.Transform);
        a.Character.controllers = [a.Body, robot];
        a.Scene.CreateObject("Body Switch").AddComponent<BodySwitch>();
        a.Seconds(3.2f);
        foreach (var expected in new[] { robot, a.Body })
        {
            devices.Press(Key.Tab);
            a.Frames(1);
            // The key has to come up for a frame, so that the second round is a new press and not
            // the same one still held.
            devices.Release(Key.Tab);
            a.Frames(1);
            Assert.Equal(expected, a.Character.currentController);
        }
    }
}

public class PowerupDamageTests
{
    [Fact]
    public void A_blast_strikes_each_robot_and_car_in_its_radius_once_whatever_their_colliders()
    {
        using var a = new RobotArena();
        var centre = new Vector3(40, 0, 40);
        var robot = Targets.Robot(a, centre + new Vector3(3, 0, 0), health: 300);
        // Two more colliders carry the robot's tag, at heights 0.5 and 1.5. A blast that counted
        // colliders would strike this robot several times.
        for (int i = 0; i < 2; i++)
        {
            var part = a.Scene.CreateObject("Armour", robot.Transform);
            part.Tag = "PatrolAi";
            part.Transform.LocalPosition = new Vector3(0, 0.5f + i, 0);
            part.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        var far = Targets.Robot(a, centre + new Vector3(30, 0, 0));
        var car = Targets.Car(a, centre + new Vector3(-4, 0.7f, 0));
        // The targets get a frame of their own before the blast exists.
        a.Frames(1);
        int objectives = a.Level.Objectives;
        int deaths = 0;
        Patrol.EnemyDeath counter = () => deaths++;
        Patrol.OnEnemyDeath += counter;
        try
        {
            var blast = a.Scene.CreateObject("Blast");
            blast.Transform.Position = centre;
            var power = blast.AddComponent<PowerupDamage>();
            a.Frames(1);
            Assert.True(robot.IsDead);
            Assert.False(far.IsDead);
            Assert.True(car.isDead);
            // The robot and the car make 2, whatever the number of colliders hit. Only the robot's
            // death lowers the level's count, so that falls by one.
            Assert.Equal(2, power.LastStruck);
            Assert.Equal(objectives - 1, a.Level.Objectives);
            Assert.Equal(1, deaths);
        }
        finally
        {
            Patrol.OnEnemyDeath -= counter;
        }
    }

    [Fact]
    public void A_timed_blast_strikes_around_where_its_object_is_when_the_time_is_up()
    {
        using var a = new RobotArena();
        var robot = Targets.Robot(a, new Vector3(60, 0, 60));
        var blast = a.Scene.CreateObject("Blast");
        // Kept inactive while isTimebase and time are set, because an active blast would strike in
        // its first frame.
        blast.SetActive(false);
        blast.Transform.Position = new Vector3(20, 0, 20);
        var power = blast.AddComponent<PowerupDamage>();
        power.isTimebase = true;
        power.time = 2;
        blast.SetActive(true);
        a.Seconds(1f);
        // The move brings the blast from about 57 units away to under 3. The robot can then only
        // die if the place is read at the moment of the strike, two seconds in.
        blast.Transform.Position = new Vector3(58, 0, 58);
        Assert.False(robot.IsDead);
        a.Seconds(1.1f);
        Assert.True(robot.IsDead);
    }
}
