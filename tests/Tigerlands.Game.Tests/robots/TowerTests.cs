/*
 * Tests towers and a tiger's bite in a RobotArena. Towers are built by RobotFactory, then checked
 * for what their death takes from the level's objectives, for how near a body must be before their
 * gun fires, and for being listed among a new character's enemies. The bite test switches on the
 * box on the tiger's head over a robot and reads the health lost.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class TowerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tower_shot_down_counts_whatever_its_objective_flag_and_only_once(bool isObjective)
    {
        using var a = new RobotArena();
        var tower = RobotFactory.Tower(a.Scene, null, new Vector3(50, 0, 50));
        tower.isObjective = isObjective;
        a.Frames(1);
        int objectives = a.Level.Objectives;
        tower.TakeDamage(tower.health);
        // The damage above equals the full health and already kills; a second death must not take
        // another objective.
        tower.Die();
        Assert.True(tower.IsDead);
        Assert.Equal(objectives - 1, a.Level.Objectives);
        a.Frames(1);
        Assert.False(tower.toweModel.Exists());
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(40, false)]
    public void A_tower_fires_on_the_body_within_its_range(float distance, bool fires)
    {
        using var a = new RobotArena();
        var tower = RobotFactory.Tower(a.Scene, null, new Vector3(distance, 0, 0));
        a.Seconds(1.5f);
        Assert.Equal(fires, tower.GetComponent<GunScript>()!.ShotCount > 0);
    }

    [Fact]
    public void The_character_knows_the_robots_of_its_scene_from_its_start()
    {
        using var a = new RobotArena();
        // The arena's character started before these: a fresh one collects them.
        var robot = RobotFactory.PatrolRobot(a.Scene, null, new Vector3(40, 0, 40));
        var tower = RobotFactory.Tower(a.Scene, null, new Vector3(-40, 0, 40));
        var other = a.Scene.CreateObject("Other Player").AddComponent<Character>();
        a.Frames(1);
        Assert.Equal(new AIRobotCharacter[] { robot, tower }.ToHashSet(), other.Enemies.ToHashSet());
    }
}

public class TigerAgainstRobotsTests
{
    [Theory]
    [InlineData(100, true)]
    [InlineData(250, false)]
    public void An_open_bite_that_reaches_a_robot_is_one_heavy_hit(int health, bool dies)
    {
        using var a = new RobotArena();
        var tiger = Tigerlands.Game.Scenes.PlayerRig.Build(a.Scene, null, Tigerlands.Game.Scenes.PlayerRig.StandInModel(a.Scene));
        tiger.Body.Transform.Position = new Vector3(40, 0, 40);
        a.Frames(1);
        // The robot's root goes 1 below the head, so its capsule, 0 to 2.4 above the root,
        // encloses the head.
        var robot = Targets.Robot(a, tiger.Head.Transform.Position - new Vector3(0, 1, 0), health);
        a.Frames(2);
        Assert.Equal(health, robot.health);
        tiger.Head.GetComponent<BoxCollider>()!.Enabled = true;
        // Two frames of contact still cost a single 100: 100 falls to 0 and dies, 250 falls to 150
        // and lives.
        a.Frames(2);
        Assert.Equal(health - 100, robot.health);
        Assert.Equal(dies, robot.IsDead);
    }
}
