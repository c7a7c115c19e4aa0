using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Player;

public class CameraManagerTests
{
    /// <summary>A host with physics and scripted devices, the follow camera rig and a bare target at the origin.</summary>
    sealed class CameraScene : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly ScriptedInputBackend Devices = new();
        public readonly CameraRig Rig;
        public readonly Transform Target;

        public CameraScene(Action<CameraManager>? configure = null)
        {
            InputSystem.Of(Host).Backend = Devices;
            PhysicsWorld.Of(Host);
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

        public BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
        {
            var o = new SceneObject(name, Host.Scenes.Active);
            o.Transform.Position = position;
            o.Transform.Rotation = rotation ?? Quaternion.Identity;
            var b = o.AddComponent<BoxCollider>();
            b.Size = size;
            return b;
        }

        public void Dispose() => Host.Dispose();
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

    // The chase tilts the pivot 10 degrees down, so the ray behind it climbs at 10 degrees: a wall at
    // 3 cos 10 behind the target is met 3 from the pivot.
    [Theory]
    [InlineData(3f, -2f)]
    [InlineData(4.5f, -3f)]
    [InlineData(8f, -6f)]
    public void Scenery_behind_the_pivot_pulls_the_camera_in_to_two_thirds_of_the_hit_distance(float hitDistance, float cameraZ)
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", z: -6)]);
        float along = hitDistance * MathF.Cos(10 * MathUtil.Deg2Rad);
        s.Box("Wall", new Vector3(0, 1.6f, along + 0.5f), new Vector3(20, 20, 1));
        s.Run(4f);
        Assert.Equal(cameraZ, s.CameraZ, 2);
    }

    [Fact]
    public void A_post_beside_the_line_of_sight_pulls_the_camera_to_the_sample_it_touches()
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", z: -6)]);
        s.Run(2f);
        Assert.Equal(-6f, s.CameraZ, 2);
        // Three quarters of the way back (4.5 from the pivot), half a unit to the camera's right.
        var pivot = s.Rig.Pivot;
        var sample = pivot.Position - pivot.Forward * 4.5f;
        s.Box("Post", sample + s.Rig.Holder.Right * 0.5f, new Vector3(0.2f, 0.2f, 0.2f), s.Rig.Holder.Rotation);
        s.Run(4f);
        Assert.Equal(-3f, s.CameraZ, 2);
    }

    [Fact]
    public void The_players_own_layer_does_not_pull_the_camera_in()
    {
        using var s = new CameraScene(m => m.cameraStates = [State("Normal", z: -6)]);
        var wall = s.Box("Tiger", new Vector3(0, 1.6f, 3f), new Vector3(20, 20, 1));
        wall.Object.Layer = PlayerRig.PlayerLayer;
        s.Run(4f);
        Assert.Equal(-6f, s.CameraZ, 2);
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
        Assert.Equal(-5.5f, s.Manager.DefaultState.cameraZ, 4);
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
        if (smooth) Assert.Equal(10f, s.Tilt, 2);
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
}
