/*
 * Steps two components in a RobotArena and reads back what they wrote. RunEffect turns a scripted
 * left trigger into a running speed, a look sensitivity, a visible effect and an enabled box
 * collider, with Runner and Look taking its writes in place of an animator and a camera.
 * SetCrossHair colours an image by the tag of what lies ahead of its object.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class RunEffectTests
{
    sealed class Runner : IRunningSpeed
    {
        public float RunningSpeed { get; set; } = 4;
    }

    sealed class Look : ILookSensitivity
    {
        /// <summary>
        /// Starts at 3, which no row expects, so a result of 2 shows that an empty axis writes the
        /// value rather than leaving it alone.
        /// </summary>
        public float HorizontalSensitivity { get; set; } = 3;
    }

    public static TheoryData<float[], float, float, bool> Axes => new()
    {
        // sprint axis frame by frame, running speed, look sensitivity, effect shown
        { [1f], 14f, 5f, true },
        { [0f], 4f, 2f, false },
        { [1f, 0.5f], 14f, 5f, true },  // a half-pressed trigger keeps the sprint
        { [1f, 0f], 4f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Only_a_full_or_an_empty_sprint_axis_changes_the_run(float[] axis, float speed, float sensitivity, bool shown)
    {
        using var a = new RobotArena();
        var devices = new ScriptedInputBackend();
        InputSystem.Of(a.Host).Backend = devices;
        var body = a.Scene.CreateObject("Ranger");
        var box = body.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var effect = a.Scene.CreateObject("Speed Lines");
        effect.SetActive(false);
        var run = body.AddComponent<RunEffect>();
        var runner = new Runner();
        var look = new Look();
        run.m_Animator = runner;
        run.cameraState = look;
        run.effect = effect;
        a.Frames(1);
        // One frame per value, so [1, 0.5] is a full press followed by a half release: 14 and 5
        // are set in the first frame and must survive the second.
        foreach (var v in axis)
        {
            devices.SetAxis(PadAxis.LeftTrigger, v);
            a.Frames(1);
        }
        Assert.Equal(speed, runner.RunningSpeed, 0.001f);
        Assert.Equal(sensitivity, look.HorizontalSensitivity);
        Assert.Equal(shown, effect.ActiveSelf);
        Assert.Equal(shown, box.Enabled);
    }
}

public class SetCrossHairTests
{
    [Theory]
    [InlineData("PatrolAi", true)]
    [InlineData("Untagged", false)]
    public void The_crosshair_takes_the_enemy_colour_while_the_view_points_at_a_robot(string tag, bool enemy)
    {
        using var a = new RobotArena();
        // Only the tag differs between the rows; the wall itself carries no robot component.
        Targets.Wall(a, new Vector3(40, 2, 40), tag);
        var view = a.Scene.CreateObject("View");
        view.Transform.Position = new Vector3(30, 2, 40);
        view.Transform.Forward = Vector3.UnitX;
        var image = a.Scene.CreateObject("Cross Hair").AddComponent<UiImage>();
        var colour = view.AddComponent<SetCrossHair>();
        colour.Crosshair = image;
        colour.simplecolor = Color.White;
        colour.onEnemycolor = new Color(1, 0, 0);
        a.Frames(1);
        Assert.Equal(enemy ? colour.onEnemycolor : colour.simplecolor, image.Color);
        // Turned away from the wall, the enemy row has to fall back to the plain colour.
        view.Transform.Forward = -Vector3.UnitX;
        a.Frames(1);
        Assert.Equal(colour.simplecolor, image.Color);
    }
}
