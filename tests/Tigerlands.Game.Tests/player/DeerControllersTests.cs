/*
 * Runs a player animal in a small simulated scene and checks how stick, buttons, ground, death,
 * hover and attacks change its velocity, mode, animation and hit boxes. Every test builds its own
 * PlayerScene, sets input or state, lets simulated time pass with Run, and then reads the body,
 * rigid body, animator or controller. Calls made on the controller act at once, while movement,
 * timers and clips need Run to advance them. Timed behaviour is therefore read just before and
 * just after the moment it should change.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Player;

public class DeerControllersTests
{
    // Without a follow camera the stick only sets the speed: |v| + |h|, capped at 1, always along the facing.
    [Theory]
    [InlineData(1f, 0f, 3f)]
    [InlineData(0f, 1f, 3f)]
    [InlineData(-1f, 0f, 3f)]
    [InlineData(0f, -0.6f, 1.8f)]
    [InlineData(0.3f, -0.3f, 1.8f)]
    [InlineData(0.8f, 0.8f, 3f)]
    public void Without_a_follow_camera_the_animal_walks_along_its_facing(float v, float h, float speed)
    {
        using var s = new PlayerScene(withCamera: false, yawRightDegrees: 30);
        // The facing is read before the run and flattened to the ground plane, so the later checks
        // compare against the starting direction and not one the stick may have turned.
        var facing = Vector3.Normalize(PlayerScene.Flat(s.Body.Forward));
        var start = s.Body.Position;
        s.Stick(v, h);
        s.Run(1f);

        var velocity = PlayerScene.Flat(s.Player.Rigid.Velocity);
        // Sticks of 0.3 and -0.3 add up to 0.6 of the walking speed 3, giving 1.8; 0.8 and 0.8 add
        // up to 1.6, are capped at 1 and give 3.
        Assert.Equal(speed, velocity.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), facing) > 0.999f, $"moving {velocity}, facing {facing}");
        Assert.True(Vector3.Dot(Vector3.Normalize(PlayerScene.Flat(s.Body.Forward)), facing) > 0.999f, "the facing stays");
        var moved = PlayerScene.Flat(s.Body.Position - start);
        // One second at speed 3 must cover between 2.55 and 3.06 along the facing; the wider lower
        // margin leaves room for getting up to speed.
        Assert.InRange(Vector3.Dot(moved, facing), speed * 0.85f, speed * 1.02f);
        Assert.Equal(0f, s.Body.Position.Y, 3);
    }

    // Shift held runs at the run button's speed while it is held, and walking resumes when it is let go;
    // with the run button on, Shift changes nothing.
    [Theory]
    [InlineData(false, true, 8f)]
    [InlineData(false, false, 3f)]
    [InlineData(true, true, 8f)]
    [InlineData(true, false, 8f)]
    public void Holding_shift_runs_while_held(bool runButton, bool shift, float speed)
    {
        using var s = new PlayerScene(withCamera: false);
        if (runButton) s.Deer.RunBtn();
        if (shift) s.Devices.Press(Key.LeftShift);
        s.Stick(1f, 0f);
        s.Run(1f);
        Assert.Equal(speed, PlayerScene.Flat(s.Player.Rigid.Velocity).Length(), 2);
        // The stick stays pushed after Shift is released, so the last check sees the speed fall
        // back to 3 and not to a stop. With the run button on it must still be 8.
        s.Devices.Release(Key.LeftShift);
        s.Run(0.5f);
        Assert.Equal(runButton ? 8f : 3f, PlayerScene.Flat(s.Player.Rigid.Velocity).Length(), 2);
    }

    // With the camera the stick steers: the body runs and turns toward the stick's direction in the camera's frame.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.7f, -0.7f)]
    public void With_the_follow_camera_the_stick_steers_in_the_cameras_frame(float v, float h)
    {
        using var s = new PlayerScene(configure: p => p.Controller.camHolder!.isSmoothFollow = false);
        var rig = s.Camera!.Root.Transform;
        // The wanted direction is worked out once, before the run, from the rig's axes: v goes
        // along its forward and h along its right, so 0.7 and -0.7 mean forward and left at 45
        // degrees. It only serves as a reference while the rig keeps its heading.
        var wanted = Vector3.Normalize(PlayerScene.Flat(rig.Forward * v + rig.Right * h));
        s.Stick(v, h);
        s.Run(2f);

        var velocity = PlayerScene.Flat(s.Player.Rigid.Velocity);
        Assert.Equal(3f, velocity.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), wanted) > 0.999f, $"moving {velocity}, wanted {wanted}");
        // The body may lag a little behind its travel: 0.99 allows about 8 degrees between facing
        // and wanted direction, while the velocity above is held to about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(PlayerScene.Flat(s.Body.Forward)), wanted) > 0.99f, "turned toward travel");
    }

    // The ground check stands the feet on the terrain wherever the walk goes: up, down and across slopes.
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(180f, 0.2f)]
    [InlineData(90f, 0.35f)]
    public void Walking_over_a_slope_keeps_the_feet_on_the_ground(float yawRight, float slope)
    {
        // The ground climbs along z by the given slope and ripples along x, so the walk turned by
        // 90 degrees crosses the ripples while the other two go along the slope.
        float Height(float x, float z) => slope * z + 0.3f * MathF.Sin(x * 0.3f);
        using var s = new PlayerScene(withCamera: false, yawRightDegrees: yawRight, ground: Height);
        s.Stick(1, 0);
        float worst = 0;
        // Time passes one frame at a time because the largest gap between feet and ground is
        // wanted; one long run would show only the gap at the end.
        for (int i = 0; i < 180; i++)
        {
            s.Run(PlayerScene.Frame);
            var p = s.Body.Position;
            worst = MathF.Max(worst, MathF.Abs(p.Y - Height(p.X, p.Z)));
        }
        Assert.True(worst < 0.08f, $"feet {worst} off the ground");
        // Without this distance check an animal that never moved would pass, since its feet would
        // stay on the ground too.
        Assert.True(PlayerScene.Flat(s.Body.Position).Length() > 7f, "it walked");
    }

    /// <summary>
    /// The test compares these names to choose what it expects, so a renamed row changes the
    /// expectation: only "standing" expects drag 4, and only "airborne" expects no ground contact.
    /// </summary>
    public static TheoryData<string, float, float> DragCases => new()
    {
        { "standing", 0f, 0f },
        { "moving", 1f, 0f },
        { "airborne", 0f, 6f },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void A_standing_animal_is_braked_and_a_moving_or_airborne_one_is_not(string situation, float stick, float lift)
    {
        using var s = new PlayerScene(withCamera: false);
        s.Stick(stick, 0);
        s.Run(0.5f);
        // The animal settles for half a second before it is lifted. The lift of 6 is more than the
        // 2.8 below the feet that the ground check reaches, and only 0.1 s passes before the state
        // is read.
        if (lift > 0) s.Body.Position += new Vector3(0, lift, 0);
        s.Run(0.1f);
        Assert.Equal(situation == "standing" ? 4f : 0f, s.Player.Rigid.Drag);
        Assert.Equal(situation != "airborne", s.Deer.states.onGround);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 2f)]
    public void The_vertical_blend_rises_to_half_walking_and_two_running(bool running, float top)
    {
        using var s = new PlayerScene(withCamera: false);
        if (running) s.Deer.RunBtn();
        s.Stick(1, 0);
        float highest = 0;
        for (int i = 0; i < 240; i++)
        {
            s.Run(PlayerScene.Frame);
            // The peak is kept for every frame, so a blend that shot past its target and came back
            // would still be caught, though its final value is right.
            highest = MathF.Max(highest, s.Player.Animator.GetFloat("vertical"));
        }
        Assert.Equal(top, s.Player.Animator.GetFloat("vertical"), 2);
        Assert.True(highest <= top + 1e-4f, $"overshot to {highest}");
        Assert.Equal(0f, s.Player.Animator.GetFloat("horizontal"));
        Assert.False(s.Player.Animator.GetBool("onAir"));
    }

    /// <summary>
    /// The toggle does not bring back the speed it found: starting from 12, the first press gives 8
    /// and the second gives 3, not 12.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    public void Run_toggle_sets_eight_then_three_whatever_the_scene_speed(float sceneSpeed)
    {
        using var s = new PlayerScene(withCamera: false);
        s.Deer.moveSpeed = sceneSpeed;
        s.Deer.RunBtn();
        Assert.True(s.Deer.runBtn);
        Assert.Equal(8f, s.Deer.moveSpeed);
        s.Deer.RunBtn();
        Assert.False(s.Deer.runBtn);
        Assert.Equal(3f, s.Deer.moveSpeed);
    }

    [Fact]
    public void Death_stops_the_animal_and_reports_the_lost_level_a_quarter_second_later()
    {
        using var s = new PlayerScene(withCamera: false);
        var failed = new SceneObject("Level Failed", s.Host.Scenes.Active);
        // The panel starts hidden, so finding it active at the end shows that the loss was carried
        // through to the level manager.
        failed.SetActive(false);
        var lm = new SceneObject("GameController", s.Host.Scenes.Active).AddComponent<LevelManager>();
        lm.Game_Elements.LevelFailed = failed;
        lm.Objectives = 1;
        s.Run(0.1f);

        s.Deer.Die();
        Assert.True(s.Deer.IsDead);
        Assert.Equal(0f, s.Deer.moveSpeed);
        // The death trigger may still be waiting or may already have moved the animator into its
        // state, so either counts.
        Assert.True(s.Player.Animator.GetTrigger("Died") || s.Player.Animator.GetCurrentState().Name == "Died");
        // The report is due 0.25 s after death: at 0.2 s there is no status yet, and at 0.3 s it
        // is the lost one. The panel is then looked for 3.4 s after death.
        s.Run(0.2f);
        Assert.Null(GameManager.Instance.GameStatus);
        s.Run(0.1f);
        Assert.Equal(GameManager.Loose, GameManager.Instance.GameStatus);
        s.Run(3.1f);
        Assert.True(failed.ActiveSelf, "the level manager shows the failed panel");
    }

    [Fact]
    public void Revive_gives_speed_thirty_three_and_nothing_else()
    {
        using var s = new PlayerScene(withCamera: false);
        // Hover is entered before death so that the mode differs from normal; finding it still
        // flying afterwards shows that revival leaves the mode alone.
        s.Deer.FlyBtnPress();
        s.Deer.Die();
        s.Run(0.5f);
        s.Deer.Revive();
        Assert.False(s.Deer.IsDead);
        Assert.Equal(33f, s.Deer.moveSpeed);
        Assert.Equal(DeerState.flying, s.Deer.curState);
    }

    // The check casts from 0.5 above the feet, 3.3 long: ground up to 2.8 below counts, and is stood on.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.7f, true)]
    [InlineData(2.9f, false)]
    [InlineData(10f, false)]
    public void Hover_starts_only_within_reach_of_the_ground(float height, bool starts)
    {
        using var s = new PlayerScene(withCamera: false);
        // Held in place by a mode in which the controller does nothing, so only the button's own check snaps.
        s.Deer.curState = DeerState.vualting;
        s.Player.Rigid.IsKinematic = true;
        s.Body.Position = new Vector3(0, height, 0);
        s.Run(PlayerScene.Frame);
        // This confirms that nothing moved the body before the press, so a height of 0 afterwards
        // can only come from the button's own check.
        Assert.Equal(height, s.Body.Position.Y, 4);
        // Normal mode is restored directly before the press with no frame between, which gives the
        // controller's own ground handling no chance to run.
        s.Deer.curState = DeerState.normal;
        s.Deer.FlyBtnPress();
        Assert.Equal(starts, s.Deer.IsFlying);
        Assert.Equal(starts ? DeerState.flying : DeerState.normal, s.Deer.curState);
        // From 2.7 the cast starts at 3.2 and ends at -0.1, so it meets the ground; from 2.9 it
        // ends at 0.1 and misses, leaving mode and height unchanged.
        Assert.Equal(starts ? 0f : height, s.Body.Position.Y, 4);
    }

    [Fact]
    public void Hover_lifts_the_animal_toward_twenty_and_can_be_left_anywhere()
    {
        using var s = new PlayerScene(withCamera: false);
        s.Deer.FlyBtnPress();
        s.Run(6f);
        float y = s.Body.Position.Y;
        Assert.InRange(y, 15f, 20f);
        // Leaving needs no ground within reach, unlike starting: the second press works here at 15
        // or higher.
        s.Deer.FlyBtnPress();
        Assert.False(s.Deer.IsFlying);
        Assert.Equal(DeerState.normal, s.Deer.curState);
    }

    [Fact]
    public void Airborne_mode_counts_air_time_and_lands_in_ground_mode()
    {
        using var s = new PlayerScene(withCamera: false);
        s.Body.Position = new Vector3(0, 8, 0);
        // The mode is set by hand together with the height, so the test begins in the air without
        // a jump. Landing must both restore ground mode and clear the air time.
        s.Deer.curState = DeerState.onAir;
        s.Run(0.3f);
        Assert.Equal(DeerState.onAir, s.Deer.curState);
        Assert.True(s.Deer.AirTime > 0.25f);
        s.Run(3f);
        Assert.Equal(DeerState.normal, s.Deer.curState);
        Assert.Equal(0f, s.Deer.AirTime);
        Assert.Equal(0f, s.Body.Position.Y, 2);
    }

    // Head and leg windows are 0.35 s, both together 0.5 s; a missing collider skips the window.
    [Theory]
    [InlineData("Head", true, true, true, false, 0.35f)]
    [InlineData("Leg", true, true, false, true, 0.35f)]
    [InlineData("Both", true, true, true, true, 0.5f)]
    [InlineData("Both", true, false, false, false, 0.5f)]
    [InlineData("Head", false, true, false, false, 0.35f)]
    [InlineData("Tail", true, true, false, false, 0.35f)]
    public void Hit_box_windows_open_the_named_boxes_for_their_time(string part, bool headBox, bool legBox, bool headOpens, bool legOpens, float window)
    {
        using var s = new PlayerScene(withCamera: false);
        if (!headBox) SceneObject.DestroyImmediate(s.Player.Head.GetComponent<BoxCollider>()!);
        if (!legBox) SceneObject.DestroyImmediate(s.Player.Leg.GetComponent<BoxCollider>()!);
        // A missing collider and a disabled one both count as closed, so the same checks serve the
        // rows in which a box was removed.
        bool Open(SceneObject o) => o.GetComponent<BoxCollider>() is { Enabled: true };

        s.Deer.ColliderEnable(part);
        // The boxes are read 0.05 s before and after the window ends, for example at 0.30 and 0.40
        // s for a window of 0.35. "Both" with one box missing opens neither, and an unknown name
        // opens nothing.
        s.Run(window - 0.05f);
        Assert.Equal(headOpens, Open(s.Player.Head));
        Assert.Equal(legOpens, Open(s.Player.Leg));
        s.Run(0.1f);
        Assert.False(Open(s.Player.Head));
        Assert.False(Open(s.Player.Leg));
    }

    [Theory]
    [InlineData("Attack1", "Head")]
    [InlineData("Attack2", "Leg")]
    [InlineData("Jump", "Both")]
    public void The_attack_clips_open_their_hit_boxes(string action, string part)
    {
        using var s = new PlayerScene(withCamera: false);
        var opened = new HashSet<string>();
        // The action is looked up by name at run time, so renaming one of these methods on the
        // controller breaks this test when it runs and not when it compiles.
        typeof(DeerControllers).GetMethod(action)!.Invoke(s.Deer, null);
        for (int i = 0; i < 60; i++)
        {
            s.Run(PlayerScene.Frame);
            // A box may open and close again within the second half of a clip or its first, so
            // each frame is sampled and the set remembers which boxes were ever open.
            if (s.Player.Head.GetComponent<BoxCollider>()!.Enabled) opened.Add("Head");
            if (s.Player.Leg.GetComponent<BoxCollider>()!.Enabled) opened.Add("Leg");
        }
        var expected = part == "Both" ? new HashSet<string> { "Head", "Leg" } : [part];
        Assert.Equal(expected, opened);
    }

    [Fact]
    public void An_attack_locks_the_buttons_for_a_second_from_the_first_press()
    {
        using var s = new PlayerScene(withCamera: false);
        var scene = s.Host.Scenes.Active;
        var buttons = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject($"Button {i}", scene);
            o.AddComponent<RectLayout>();
            return o.AddComponent<Button>();
        }).ToArray();
        s.Deer.lionsButton = [.. buttons.Select(b => b.Object)];

        s.Deer.Attack1();
        Assert.All(buttons, b => Assert.False(b.Interactable));
        s.Run(0.5f);
        // The second press comes 0.5 s into the lock and the check at 1.05 s. A lock restarted by
        // that press would still hold until 1.5 s, so free buttons show that it was not extended.
        s.Deer.Creep();
        s.Run(0.55f);
        Assert.All(buttons, b => Assert.True(b.Interactable));
        s.Deer.Eat();
        Assert.All(buttons, b => Assert.True(b.Interactable));
    }
}
