using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

/// <summary>Robots in the real gameplay scene, on level 6's ground.</summary>
public class OutpostFightTests
{
    [Fact]
    public void Robots_by_the_playing_tiger_hurt_it_and_the_robot_form_shoots_one_down()
    {
        using var session = new GameplaySession();
        Patrol? robot = null;
        SceneObject? form = null;
        session.StartStoryLevel(6, lm =>
        {
            var scene = lm.Object.Scene;
            form = RobotFactory.PlayerRobotBody(scene, lm.PlayerMain!.Transform);
            RobotFactory.PlayerForRobots(lm, form);
        });
        session.Play();
        // The level places the tiger at its spawn when it starts: the robot comes in beside it there.
        var tiger = session.Manager.Player!.Transform.Position;
        // On open ground: the outpost's containers and huts would take the shots.
        var eye = tiger + new Vector3(0, 1.5f, 0);
        var side = Enumerable.Range(0, 16).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 16), 0, MathF.Sin(i * MathF.Tau / 16)))
            .First(d => !Physics.Raycast(eye, d, 11f));
        robot = RobotFactory.PatrolRobot(session.Manager.Object.Scene, null, tiger + side * 8);
        var tigerHealth = session.Manager.LionHealth!;
        float before = tigerHealth.CurrentHealth;
        session.Host.RunFor(4f, GameplaySession.Frame);
        Assert.True(tigerHealth.CurrentHealth < before, $"the tiger kept {tigerHealth.CurrentHealth} of {before}; the robot {robot.AIState}, {robot.GetComponent<GunScript>()!.ShotCount} shots");

        var change = SceneObject.FindFirst<BodySwitch>(session.Host)!;
        Assert.True(change.TrySwitch());
        Assert.Same(form, Character.Instance!.currentController);
        // Facing the robot: without an aim on the screen the gun fires straight ahead.
        var toRobot = robot!.Transform.Position - form!.Transform.Position;
        form.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(toRobot.X, 0, toRobot.Z)), Vector3.UnitY);
        var trigger = form.GetComponent<WeaponScript>()!;
        trigger.IsCar = true;
        trigger.StartShooting(true);
        int objectives = session.Manager.Objectives;
        session.Host.RunFor(3f, GameplaySession.Frame);
        var gun = form.GetComponentInChildren<Weapons>()!;
        Assert.True(robot!.IsDead, $"the robot kept {robot.health}; the last shot hit {gun.LastHit.Collider?.Name}");
        Assert.Equal(objectives - 1, session.Manager.Objectives);
    }
}
