/*
 * Follows a patrol robot's health bar through two hits: hidden before any damage, then filled to
 * the share of health left with a short flash, and hidden again once nothing is left.
 */
using System.Numerics;

namespace Tigerlands.Game.Tests.Robots;

public class RobotHealthBarTests
{
    [Fact]
    public void The_bar_waits_for_the_first_hit_then_shows_what_is_left_and_flashes()
    {
        using var a = new RobotArena();
        var robot = RobotFactory.PatrolRobot(a.Scene, null, new Vector3(40, 0, 40));
        robot.health = 200;
        var shown = robot.GetComponent<RobotHealthBar>()!;
        a.Frames(2);
        Assert.False(shown.bar!.Object.ActiveSelf);
        robot.TakeDamage(50);
        a.Frames(1);
        Assert.True(shown.bar.Object.ActiveSelf);
        // 150 of 200 health left is 0.75.
        Assert.Equal(0.75f, shown.bar.Value, 0.001f);
        Assert.True(shown.Flashing);
        a.Seconds(0.3f);
        Assert.False(shown.Flashing);
        robot.TakeDamage(150);
        a.Frames(1);
        Assert.False(shown.bar.Object.ActiveSelf);
    }
}
