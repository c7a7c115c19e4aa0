using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Player;

public class PlayerRigTests
{
    // Every parameter the controller writes is declared with the kind it is written as.
    [Theory]
    [InlineData("vertical", ParameterKind.Float)]
    [InlineData("horizontal", ParameterKind.Float)]
    [InlineData("onAir", ParameterKind.Bool)]
    [InlineData("Attack1", ParameterKind.Trigger)]
    [InlineData("Attack2", ParameterKind.Trigger)]
    [InlineData("Creep", ParameterKind.Trigger)]
    [InlineData("Jump", ParameterKind.Trigger)]
    [InlineData("Died", ParameterKind.Trigger)]
    [InlineData("Eat", ParameterKind.Trigger)]
    public void The_stand_in_controller_declares_the_parameters_the_animal_controller_drives(string name, ParameterKind kind)
    {
        var c = StandInTiger.Controller();
        Assert.Single(c.Parameters, p => p.Name == name && p.Kind == kind);
        if (kind == ParameterKind.Trigger)
            Assert.NotNull(c.BaseLayer.FindState(name));
    }

    [Fact]
    public void A_model_that_is_not_an_animal_of_the_art_needs_a_controller()
    {
        using var host = new GameHost();
        var scene = host.Scenes.Active;
        var e = Assert.Throws<ArgumentException>(() => PlayerRig.Build(scene, null, StandInTiger.Model(scene)));
        Assert.Equal("controller", e.ParamName);
        // The model is called Given while the controller is called Tiger, so the name read back
        // can only come from the controller passed in.
        var body = PlayerRig.Build(scene, null, StandInTiger.Model(scene, "Given"), controller: StandInTiger.Controller());
        Assert.Equal("Tiger", body.Animator.Controller!.Name);
    }

    [Fact]
    public void The_body_is_a_tagged_upright_player_with_closed_hit_boxes_on_its_bones()
    {
        using var s = new PlayerScene();
        var p = s.Player;
        Assert.Equal("Player", p.Body.Tag);
        Assert.Equal(PlayerRig.PlayerLayer, p.Body.Layer);
        Assert.True(p.Rigid.FreezeRotation);
        Assert.Equal("Mouth", p.Head.Transform.Parent!.Object.Name);
        Assert.Equal("FrontRightPaw", p.Leg.Transform.Parent!.Object.Name);
        foreach (var box in new[] { p.Head, p.Leg }.Select(o => o.GetComponent<BoxCollider>()!))
        {
            Assert.True(box.IsTrigger);
            // The scene has already stepped one frame, so the boxes are closed in a running body
            // too and not just at the moment of building.
            Assert.False(box.Enabled);
        }
        Assert.Equal(2, p.FrontLegs.Length);
        Assert.Equal(2, p.BackLegs.Length);
        Assert.All(p.FrontLegs.Concat(p.BackLegs), c => Assert.False(c.Enabled));
        Assert.Same(s.Camera!.Manager, p.Controller.camHolder);
        Assert.Same(p.MainTarget, s.Camera.Manager.target);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ground_ray_passes_through_the_bodys_own_capsule(bool artTiger)
    {
        using var s = new PlayerScene(withCamera: false, artTiger: artTiger);
        // Standing and walking on the floor: a ray meeting the capsule would lift the body onto itself.
        s.Run(1f);
        s.Stick(1, 0);
        s.Run(1f);
        Assert.Equal(0f, s.Body.Position.Y, 3);
        Assert.True(s.Deer.states.onGround);
        // The point tested lies 0.5 above the body's origin. Starting inside the capsule is what
        // lets the ray miss it, so a capsule moved or shrunk away from this point would break
        // standing on the ground.
        var start = s.Body.Position + new Vector3(0, 0.5f, 0);
        var bounds = s.Player.Capsule.WorldBounds;
        Assert.True(bounds.Contains(start), $"ray start {start} outside the capsule {bounds}");
    }

    [Fact]
    public void The_camera_rig_starts_behind_and_above_the_tiger()
    {
        using var s = new PlayerScene();
        s.Run(2f);
        var cam = s.Camera!.MainCamera.Transform.Position;
        var body = s.Body.Position;
        // Forward is a unit vector, so a dot product below -4 puts the camera more than 4 units
        // behind the tiger, whichever way it faces.
        Assert.True(Vector3.Dot(cam - body, s.Body.Forward) < -4, $"camera at {cam}");
        Assert.InRange(cam.Y - body.Y, 2f, 3.5f);
        Assert.Equal("Normal", s.Camera.Manager.activeStateID);
    }

    // The art's clips call the controller's hit-box windows: the bite the head, the paw the leg, the hind kick both.
    [Theory]
    [InlineData("Attack1", "Head")]
    [InlineData("Attack2", "Leg")]
    [InlineData("attack3", "Both")]
    [InlineData("Jump", "")]
    public void The_art_tigers_clips_open_the_hit_boxes(string trigger, string part)
    {
        using var s = new PlayerScene(withCamera: false, artTiger: true);
        Assert.Equal("Tiger.Player", s.Player.Animator.Controller!.Name);
        var opened = new HashSet<string>();
        s.Player.Animator.SetTrigger(trigger);
        // A hundred frames are about 1.67 s. The boxes are looked at after each frame because a
        // window closes again before the clip is over, and a single look at the end would miss it.
        for (int i = 0; i < 100; i++)
        {
            s.Run(PlayerScene.Frame);
            if (s.Player.Head.GetComponent<BoxCollider>()!.Enabled) opened.Add("Head");
            if (s.Player.Leg.GetComponent<BoxCollider>()!.Enabled) opened.Add("Leg");
        }
        // Sets are compared without regard to order, so it does not matter which box opened first.
        // The empty set for the jump also fails the test if a box opens that should not.
        HashSet<string> expected = part switch { "Both" => ["Head", "Leg"], "" => [], _ => [part] };
        Assert.Equal(expected, opened);
    }

    /// <summary>
    /// Records the name of each collider that enters the enemy's trigger contact, so a test can
    /// tell the head box from the body's other colliders.
    /// </summary>
    sealed class Touches : Behaviour
    {
        public readonly List<string> Entered = [];
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.Name);
    }

    // An enemy standing at the tiger's mouth is touched by the head box only while a bite holds it open.
    [Fact]
    public void A_bite_reaches_an_enemy_at_the_mouth_only_while_the_head_box_is_open()
    {
        using var s = new PlayerScene(withCamera: false);
        var mouth = s.Player.Head.Transform.Position;
        var enemy = new SceneObject("Wolf", s.Host.Scenes.Active);
        enemy.Tag = "Enemy";
        // The box is 0.6 wide and its centre is 0.3 ahead of the mouth, so its near face passes
        // through the mouth. The enemy is therefore in reach from the start, and only the closed
        // box keeps it from being touched.
        enemy.Transform.Position = mouth + s.Body.Forward * 0.3f;
        enemy.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var rb = enemy.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var touches = enemy.AddComponent<Touches>();
        // Half a second of overlap with the box closed must leave no touch; without this step the
        // later one would not prove that the bite caused it.
        s.Run(0.5f);
        Assert.DoesNotContain("Head Hit Box", touches.Entered);

        s.Deer.Attack1();
        s.Run(1f);
        Assert.Contains("Head Hit Box", touches.Entered);
    }
}
