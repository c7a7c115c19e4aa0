using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Player;

public class CameraManagerTests
{
    /// <summary>A host with physics and scripted devices, the follow camera rig and a bare target at the origin.</summary>
    sealed class CameraScene : IDisposable
    {
        public readonly GameHost Host;
        public readonly ScriptedInputBackend Devices = new();
        public readonly CameraRig Rig;
        public readonly Transform Target;
        readonly string folder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N"));

        /// <param name="settings">Stored settings written before the rig first runs (it reads them then).</param>
        public CameraScene(Action<CameraManager>? configure = null, Action? settings = null)
        {
            Host = new GameHost(new HostOptions { DataFolder = folder });
            // The pointer rests mid-window before the rig runs: a captured pointer turns the view by every move.
            Devices.MoveMouse(400, 300);
            InputSystem.Of(Host).Backend = Devices;
            PhysicsWorld.Of(Host);
            settings?.Invoke();
            Target = new SceneObject("Target", Host.Scenes.Active).Transform;
            Rig = PlayerRig.BuildCamera(Host.Scenes.Active);
            Rig.Manager.target = Target;
            configure?.Invoke(Rig.Manager);
        }

        public CameraManager Manager => Rig.Manager;

        /// <summary>The holder's offset along the pivot's forward (negative: behind).</summary>
        public float CameraZ => -Rig.Holder.LocalPosition.Z;

        /// <summary>Degrees the pivot looks below the horizontal.</summary>
        public float Tilt => MathF.Asin(Math.Clamp(-Rig.Pivot.Forward.Y, -1, 1)) * MathUtil.Rad2Deg;

        public void Run(float seconds) => Host.RunFor(seconds, 1f / 60f);

        /// <summary>The view's yaw: degrees to the right of world forward.</summary>
        public float Yaw
        {
            get
            {
                var f = Rig.Root.Transform.Forward;
                return MathF.Atan2(f.X, -f.Z) * MathUtil.Rad2Deg;
            }
        }

        /// <summary>A box of scenery (on the layer the camera's rays meet).</summary>
        public BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
        {
            var o = new SceneObject(name, Host.Scenes.Active);
            o.Layer = GameplayWorld.SceneryLayer;
            o.Transform.Position = position;
            o.Transform.Rotation = rotation ?? Quaternion.Identity;
            var b = o.AddComponent<BoxCollider>();
            b.Size = size;
            return b;
        }

        /// <summary>Where the pivot looks back from, and the way it looks back, once the rig has settled.</summary>
        public (Vector3 origin, Vector3 back) Sightline()
        {
            Run(1f);
            return (Rig.Pivot.Position, -Rig.Pivot.Forward);
        }

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static CameraState State(string id, float fov = 60, float z = -6, float min = -5, float max = 60) =>
        new() { id = id, minAngle = min, maxAngle = max, cameraFov = fov, cameraZ = z, pivotPosition = new Vector3(0, 1.6f, 0) };

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(45f, 45f)]
    public void The_field_of_view_follows_the_state_with_a_floor_of_two_below_one(float stateFov, float reached)
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", fov: stateFov)]);
        s.Run(4f);
        Assert.Equal(reached, s.Rig.MainCamera.FieldOfView, 2);
    }

    // A wall square to the line of sight: every ray meets it at the same distance, and the camera stops its
    // own width (0.3) in front of it; a wall beyond the camera's distance changes nothing.
    [Theory]
    [InlineData(3f, -2.7f)]
    [InlineData(4.5f, -4.2f)]
    [InlineData(8f, -6f)]
    public void Scenery_behind_the_pivot_brings_the_camera_in_front_of_it(float hitDistance, float cameraZ)
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", z: -6)]);
        var (origin, back) = s.Sightline();
        s.Box("Wall", origin + back * (hitDistance + 0.5f), new Vector3(20, 20, 1), s.Rig.Pivot.Rotation);
        s.Run(0.05f);
        // In at once, not over a few frames: the camera never shows the inside of the wall.
        Assert.Equal(cameraZ, s.CameraZ, 2);
        s.Run(3f);
        Assert.Equal(cameraZ, s.CameraZ, 2);
    }

    [Fact]
    public void The_camera_eases_back_out_once_the_scenery_is_gone()
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", z: -6)]);
        var (origin, back) = s.Sightline();
        var wall = s.Box("Wall", origin + back * 3.5f, new Vector3(20, 20, 1), s.Rig.Pivot.Rotation);
        s.Run(0.5f);
        Assert.Equal(-2.7f, s.CameraZ, 2);
        SceneObject.DestroyImmediate(wall.Object);
        s.Run(0.1f);
        Assert.InRange(s.CameraZ, -5.5f, -2.9f);
        s.Run(3f);
        Assert.Equal(-6f, s.CameraZ, 2);
    }

    // The camera is as wide as its radius: a trunk whose side comes within 0.3 of the line of sight pulls it
    // in front of the trunk; one further aside lets it keep its distance.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(1.0f, false)]
    public void A_trunk_beside_the_line_of_sight_pulls_the_camera_in_only_within_its_width(float aside, bool pulled)
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", z: -6)]);
        var (origin, back) = s.Sightline();
        Assert.Equal(-6f, s.CameraZ, 2);
        var trunk = new SceneObject("Trunk", s.Host.Scenes.Active) { Layer = GameplayWorld.SceneryLayer };
        trunk.Transform.Position = origin + back * 4.5f + s.Rig.Holder.Right * aside;
        var capsule = trunk.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 8f;
        s.Run(3f);
        if (pulled) Assert.InRange(s.CameraZ, -4.2f, -3.5f);
        else Assert.Equal(-6f, s.CameraZ, 2);
    }

    // Only the ground and the scenery pull the camera in: not the tiger's own body, not an animal passing behind.
    [Theory]
    [InlineData(PlayerRig.PlayerLayer, -6f)]
    [InlineData(Layers.Default, -6f)]
    [InlineData(GameplayWorld.SceneryLayer, -2.7f)]
    public void Only_scenery_pulls_the_camera_in(int layer, float cameraZ)
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", z: -6)]);
        var (origin, back) = s.Sightline();
        var wall = s.Box("Wall", origin + back * 3.5f, new Vector3(20, 20, 1), s.Rig.Pivot.Rotation);
        wall.Object.Layer = layer;
        s.Run(3f);
        Assert.Equal(cameraZ, s.CameraZ, 2);
    }

    // The game's own rock, its collider made as the world makes it, between the tiger and where the camera
    // wants to be: the camera comes in before the rock's near side; without it the camera keeps its distance.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rock_between_the_tiger_and_the_camera_brings_the_camera_in_front_of_it(bool withRock)
    {
        using var s = new CameraScene();
        var (origin, back) = s.Sightline();
        var rock = ScenerySolids.Rock(SceneryMeshes.Rock(1, 1.3f))[0];
        float radius = rock.Size.X;
        var at = origin + back * 4f;
        // Its centre below that point, its top over the line of sight.
        var placed = rock.Placed(Matrix4x4.CreateTranslation(at - rock.Center - new Vector3(0, radius * 0.5f, 0)));
        if (withRock) GameplayWorld.AddSolids(s.Host.Scenes.Active, [placed]);
        s.Run(3f);

        if (!withRock)
        {
            Assert.Equal(-PlayerRig.CameraDistance, s.CameraZ, 2);
            return;
        }
        var camera = s.Rig.MainCamera.Transform.Position;
        Assert.True(Vector3.Distance(camera, placed.Center) > radius + 0.25f, $"camera at {camera} in the rock at {placed.Center} (radius {radius})");
        float nearSide = Vector3.Distance(origin, at) - radius * MathF.Sqrt(0.75f);
        Assert.True(Vector3.Distance(origin, camera) < nearSide, $"camera {Vector3.Distance(origin, camera):0.00} from the pivot, the rock's side {nearSide:0.00}");
    }

    // Free mode: a long swipe down tilts to the state's largest angle, a long swipe up to minus its smallest.
    [Theory]
    [InlineData(false, -1f, 60f)]
    [InlineData(false, 1f, 5f)]
    [InlineData(true, -1f, 40f)]
    [InlineData(true, 1f, -10f)]
    public void Swiping_tilts_the_view_only_within_the_states_angles(bool aiming, float swipeY, float tilt)
    {
        using var s = new CameraScene(m =>
        {
            m.isSmoothFollow = false;
            m.cameraStates = aiming ? [State("Normal", min: 10, max: 40)] : [];
        });
        s.Devices.SetAxis(PadAxis.RightY, swipeY);
        s.Run(3f);
        Assert.Equal(tilt, s.Tilt, 1);
    }

    [Fact]
    public void Swiping_right_turns_the_view_right()
    {
        using var s = new CameraScene(m => m.isSmoothFollow = false);
        var before = s.Rig.Root.Transform.Forward;
        s.Devices.SetAxis(PadAxis.RightX, 1f);
        s.Run(0.3f);
        var after = s.Rig.Root.Transform.Forward;
        Assert.True(Vector3.Cross(before, after).Y < -0.1f, $"turned from {before} to {after}");
    }

    // The set-up wants "Normal": the default state joins as "Normal" only when asked; an earlier scene state
    // of that name then loses, because the active state already carries the id.
    [Theory]
    [InlineData(false, false, "defualt", 60f)]
    [InlineData(false, true, "Normal", 30f)]
    [InlineData(true, false, "Normal", 60f)]
    [InlineData(true, true, "Normal", 60f)]
    public void The_set_up_starts_in_the_normal_state_when_there_is_one(bool addDefault, bool sceneNormal, string active, float fov)
    {
        using var s = new CameraScene(m =>
        {
            m.addDefualtAsNormal = addDefault;
            m.cameraStates = sceneNormal ? [State("Normal", fov: 30)] : [State("Aiming", fov: 40)];
        });
        s.Run(4f);
        Assert.Equal(active, s.Manager.activeStateID);
        Assert.Equal(active, s.Manager.ActiveState.id);
        Assert.Equal(fov, s.Rig.MainCamera.FieldOfView, 1);
        Assert.Equal(-PlayerRig.CameraDistance, s.Manager.DefaultState.cameraZ, 4);
        Assert.Equal(-5f, s.Manager.DefaultState.minAngle);
        Assert.Equal(60f, s.Manager.DefaultState.maxAngle);
    }

    [Theory]
    [InlineData("Normal", "Normal", 30f)]
    [InlineData("Missing", "Normal", 30f)]
    [InlineData("Aiming", "Aiming", 40f)]
    public void ChangeState_to_the_active_id_or_an_unknown_id_changes_nothing(string id, string active, float fov)
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", fov: 30), State("Aiming", fov: 40)]);
        s.Run(0.1f);
        var before = s.Manager.ActiveState;
        s.Manager.ChangeState(id, doSmoothCam: true, iscontroller: false);
        Assert.Equal(active, s.Manager.activeStateID);
        Assert.Equal(id == "Aiming", !ReferenceEquals(before, s.Manager.ActiveState));
        Assert.False(s.Manager.isController);
        s.Run(4f);
        Assert.Equal(fov, s.Rig.MainCamera.FieldOfView, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chase_ignores_the_offset_and_the_glide_uses_it(bool smooth)
    {
        using var s = new CameraScene(m =>
        {
            m.isSmoothFollow = smooth;
            m.targetPosOffset = new Vector3(0, 2, 0);
        });
        s.Target.Position = new Vector3(4, 0, -3);
        s.Run(3f);
        var expected = smooth ? s.Target.Position : s.Target.Position + new Vector3(0, 2, 0);
        Assert.True(Vector3.Distance(expected, s.Rig.Root.Transform.Position) < 0.01f, $"rig at {s.Rig.Root.Transform.Position}");
        if (smooth) Assert.Equal(s.Manager.chaseTilt, s.Tilt, 2);
    }

    [Fact]
    public void The_chase_turns_the_rig_to_the_targets_heading()
    {
        using var s = new CameraScene();
        s.Target.Rotation = MathUtil.FromEulerDegrees(20, -90, 0);
        s.Run(3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, s.Rig.Root.Transform.Forward) < 0.01f, $"facing {s.Rig.Root.Transform.Forward}");
        // Behind the target and above it.
        var cam = s.Rig.MainCamera.Transform.Position;
        Assert.True(cam.X < -4 && cam.Y > 1.6f, $"camera at {cam}");
    }

    [Fact]
    public void Without_a_main_camera_the_rig_says_so_and_still_follows()
    {
        using var s = new CameraScene();
        SceneObject.DestroyImmediate(s.Rig.MainCamera);
        Log.ClearRecent();
        s.Target.Position = new Vector3(2, 0, 2);
        s.Run(0.5f);
        Assert.Contains(Log.Recent, m => m.Message == "There is No Camera Taged as Main Camera" && m.Level == LogLevel.Error);
        Assert.True(Vector3.Distance(s.Target.Position, s.Rig.Root.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Without_a_target_the_chase_holds_the_rig_and_the_state_still_applies()
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", fov: 40)]);
        s.Manager.target = null;
        s.Rig.Root.Transform.Position = new Vector3(1, 2, 3);
        s.Run(3f);
        Assert.Equal(new Vector3(1, 2, 3), s.Rig.Root.Transform.Position);
        Assert.Equal(40f, s.Rig.MainCamera.FieldOfView, 1);
    }

    // The look axes turn the view by the rig's rate (2.5 degrees per unit) times the stored sensitivity, in
    // the chase as in free mode: half a stick for 30 frames is 37.5 degrees; 100 px of mouse, 10 units, is 25.
    [Theory]
    [InlineData(true, "stick", 1f, 37.5f)]
    [InlineData(false, "stick", 1f, 37.5f)]
    [InlineData(true, "stick", 2f, 75f)]
    [InlineData(true, "mouse", 1f, 25f)]
    [InlineData(true, "mouse", 0.5f, 12.5f)]
    public void Look_input_turns_the_view_by_the_rate_times_the_stored_sensitivity(bool chase, string device, float sensitivity, float degrees)
    {
        using var s = new CameraScene(m => m.isSmoothFollow = chase, () => LookSettings.Sensitivity = sensitivity);
        s.Run(0.5f);
        Assert.Equal(0f, s.Yaw, 2);
        if (device == "stick")
        {
            s.Devices.SetAxis(PadAxis.RightX, 0.5f);
            s.Host.StepFrames(30);
            s.Devices.SetAxis(PadAxis.RightX, 0f);
        }
        else
        {
            s.Devices.MoveMouse(400, 300).PressMouse(Mouse.Right);
            s.Host.StepFrames(1);
            s.Devices.MoveMouse(500, 300);
            s.Host.StepFrames(1);
            s.Devices.ReleaseMouse(Mouse.Right);
        }
        s.Run(0.5f);
        Assert.Equal(degrees, s.Yaw, 1);
        Assert.Equal(degrees, s.Manager.LookAngle, 1);
        // The body moves relative to the turned view.
        Assert.Equal(degrees, MathF.Atan2(s.Rig.Root.Transform.Right.Z, s.Rig.Root.Transform.Right.X) * MathUtil.Rad2Deg, 1);
    }

    // Pushing up looks up (a smaller tilt), down to 15 degrees above the horizon; the stored invert swaps the two.
    [Theory]
    [InlineData(false, 1f, -15f)]
    [InlineData(false, -1f, 60f)]
    [InlineData(true, 1f, 60f)]
    [InlineData(true, -1f, -15f)]
    public void Look_input_tilts_the_view_within_the_normal_states_range_and_the_invert_setting_flips_it(bool invert, float stickY, float tilt)
    {
        using var s = new CameraScene(settings: () => LookSettings.InvertY = invert);
        s.Run(0.5f);
        s.Devices.SetAxis(PadAxis.RightY, stickY * 0.4f);
        s.Host.StepFrames(1);
        // One frame of four tenths of the stick: one degree.
        Assert.Equal(PlayerRig.ChaseTilt - Math.Sign(stickY) * (invert ? -1 : 1), s.Manager.TiltAngle, 2);
        s.Devices.SetAxis(PadAxis.RightY, stickY);
        s.Run(2f);
        Assert.Equal(tilt, s.Manager.TiltAngle, 2);
        Assert.Equal(tilt, s.Tilt, 1);
    }

    // Each notch away from the player brings the camera a tenth nearer, between 0.45 and 1.6 of the distance.
    [Theory]
    [InlineData(1, 1, -5.4f)]
    [InlineData(1, 30, -2.7f)]
    [InlineData(-1, 1, -6f / 0.9f)]
    [InlineData(-1, 30, -9.6f)]
    public void The_wheel_sets_the_distance_within_its_range(int notches, int turns, float cameraZ)
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", z: -6)]);
        s.Run(0.5f);
        for (int i = 0; i < turns; i++)
        {
            s.Devices.Scroll(notches);
            s.Host.StepFrames(1);
        }
        s.Run(3f);
        Assert.Equal(cameraZ, s.CameraZ, 2);
    }

    // Behind a panel the game is frozen: the pointer and the wheel belong to the panel, not the view.
    [Fact]
    public void A_frozen_game_leaves_the_view_alone()
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", z: -6)]);
        s.Run(0.5f);
        s.Host.Time.Scale = 0;
        s.Devices.SetAxis(PadAxis.RightX, 1f).SetAxis(PadAxis.RightY, 1f);
        for (int i = 0; i < 10; i++)
        {
            s.Devices.Scroll(1);
            s.Host.StepFrames(1);
        }
        s.Host.Time.Scale = 1;
        s.Devices.SetAxis(PadAxis.RightX, 0f).SetAxis(PadAxis.RightY, 0f);
        s.Run(1f);
        Assert.Equal(0f, s.Yaw, 2);
        Assert.Equal(PlayerRig.ChaseTilt, s.Manager.TiltAngle, 2);
        Assert.Equal(-6f, s.CameraZ, 2);
    }

    // The chase leaves a view the player has turned where it is; once the player has let the view be for the
    // delay and runs straight on, it swings back behind the tiger, but not while the tiger is steered aside.
    [Theory]
    [InlineData(Key.W, 1.0f, false)]
    [InlineData(Key.W, 3f, true)]
    [InlineData(Key.D, 3f, false)]
    [InlineData(Key.S, 3f, false)]
    public void The_chase_swings_back_behind_the_tiger_only_when_it_runs_straight_on_after_the_delay(Key held, float seconds, bool behind)
    {
        using var s = new CameraScene();
        s.Run(0.5f);
        s.Devices.SetAxis(PadAxis.RightX, 1f);
        s.Host.StepFrames(18);
        s.Devices.SetAxis(PadAxis.RightX, 0f);
        Assert.Equal(45f, s.Yaw, 1);
        s.Devices.Press(held);
        s.Run(seconds);
        if (behind) Assert.Equal(0f, s.Yaw, 1);
        else Assert.Equal(45f, s.Yaw, 1);
    }

    [Fact]
    public void A_new_look_target_swings_the_chase_round_to_it()
    {
        using var s = new CameraScene();
        s.Devices.SetAxis(PadAxis.RightX, 1f);
        s.Host.StepFrames(18);
        s.Devices.SetAxis(PadAxis.RightX, 0f);
        s.Run(1f);
        var side = new SceneObject("Side", s.Host.Scenes.Active).Transform;
        side.Rotation = MathUtil.FromEulerDegrees(0, -90, 0);
        s.Manager.target = side;
        s.Run(2f);
        Assert.Equal(90f, s.Yaw, 1);
    }

    // Steered aside from the start, the real tiger turns and runs where it is sent while the view holds still;
    // were the chase to follow it round, it would be steered round with it, in circles.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0f)]
    public void Steering_the_tiger_aside_or_back_turns_the_tiger_and_not_the_view(float vertical, float horizontal)
    {
        using var s = new PlayerScene();
        var rig = s.Camera!.Root.Transform;
        var wanted = Vector3.Normalize(rig.Forward * vertical + rig.Right * horizontal);
        s.Stick(vertical, horizontal);
        s.Run(3f);
        Assert.True(Vector3.Dot(rig.Forward, -Vector3.UnitZ) > 0.9998f, $"the view turned to {rig.Forward}");
        Assert.True(Vector3.Dot(Vector3.Normalize(PlayerScene.Flat(s.Player.Rigid.Velocity)), wanted) > 0.999f, $"moving {s.Player.Rigid.Velocity}");
    }
}
