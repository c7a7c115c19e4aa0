/*
 * Checks what the animal factory puts together: role flags, colliders, minimap icon, health bar,
 * overhead marker and the hint that reacts to enemies near the player. Each test builds a combat
 * scene, creates the animals through EnemyAnimals, and runs frames before reading what the
 * components work out, such as the target, the distance text or the marker's place. The hint has a
 * test class of its own, with a small listener on the player.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game.Tests.Enemies;

public class EnemyAnimalsTests
{
    [Theory]
    [InlineData(EnemyRole.Horse, true, false, false, false)]
    [InlineData(EnemyRole.RaceStag, false, true, false, false)]
    [InlineData(EnemyRole.Wolf, false, false, true, false)]
    [InlineData(EnemyRole.ShyDeer, false, false, false, true)]
    public void Each_role_gets_its_flags_and_a_complete_body(EnemyRole role, bool horse, bool race, bool attack, bool beware)
    {
        using var s = new CombatScene();
        var e = EnemyAnimals.Animal(s.Scene, null, new Vector3(30, 0, 0), role);
        // The flags are compared as one tuple, so a role that turns on a second behaviour by
        // mistake fails too.
        Assert.Equal((horse, race, attack, beware), (e.EnemyHorse, e.IsRace, e.EnemyAttack, e.Beware));
        Assert.Equal("Enemy", e.Object.Tag);
        Assert.NotNull(e.GetComponent<NavigationAgent>());
        var bite = e.headCollider!.GetComponent<CapsuleCollider>()!;
        Assert.True(bite.IsTrigger);
        // The bite collider is off until a bite opens it; left on, mere contact with the head
        // could hurt.
        Assert.False(bite.Enabled);
        Assert.NotNull(e.headCollider.GetComponent<EnemyHitBox>());
        // The head and neck, above and ahead of the trunk, are part of the body to be hit; they push nothing.
        var head = Assert.Single(e.bodyColliders);
        Assert.True(head.IsTrigger);
        // A hit lands on a collider, so the head must lead back to the agent that takes the
        // damage.
        Assert.Same(e, EnemyAIAgent.OwnerOf(head));
        var trunk = e.GetComponent<CapsuleCollider>()!;
        Assert.False(trunk.IsTrigger);
        var forward = Vector3.Normalize(e.Transform.Forward with { Y = 0 });
        Assert.True(head.WorldBounds.Center.Y > trunk.WorldBounds.Center.Y, "the head hangs below the back");
        Assert.True(Vector3.Dot(head.WorldBounds.Center - trunk.WorldBounds.Center, forward) > 0, "the head is behind the body");
        // The player's ground ray passes through the animals.
        Assert.Equal(EnemyAnimals.AnimalLayer, e.Object.Layer);
        Assert.NotNull(e.Object.MinimapIcon());
        Assert.NotNull(e.death);
        s.Frames(1);
        Assert.Equal(1f, e.healthSlider!.Value);
        // The target is set without a goal being passed, and even the race stag falls back to the
        // player.
        Assert.Same(s.PlayerMain.Transform, e.targret);

        // Opens the bite for about 2 seconds: it is still on after 1.9 and off by 2.1.
        e.ColliderEnable();
        Assert.True(bite.Enabled);
        s.Seconds(1.9f);
        Assert.True(bite.Enabled);
        s.Seconds(0.2f);
        Assert.False(bite.Enabled);
    }

    [Fact]
    public void The_badge_shows_the_whole_distance_and_the_marker_follows_the_head_on_screen()
    {
        using var s = new CombatScene();
        var cam = s.Scene.CreateObject("Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, 10);
        var wolf = EnemyAnimals.Wolf(s.Scene, null, new Vector3(0, 0, -17.6f));
        // A wolf that attacked would run at the player and change the distance being read.
        wolf.EnemyAttack = false;
        s.Frames(2);
        // The distance of 17.6 is cut, not rounded, which would give 18. It is measured from the
        // player at the origin, not from the camera at Z = 10.
        Assert.Equal("17", wolf.distText!.Value);
        var holder = wolf.GetComponent<OverheadMarker>()!.holder!;
        Assert.True(holder.Object.ActiveSelf);
        var screen = ScreenInfo.Of(s.Host);
        var expected = cam.GetComponent<Camera>()!.WorldToScreen(wolf.GetComponent<OverheadMarker>()!.anchor!.Position, screen.Width, screen.Height);
        // The projected point is in pixels, but anchored positions are in canvas units, so it is
        // divided by the canvas scale: pixel 960 at scale 2 is 480. A missing canvas or a scale of
        // 0 falls back to 1.
        float scale = holder.Canvas?.ScaleFactor is > 0 and var f ? f : 1;
        Assert.Equal(expected.X / scale, holder.AnchoredPosition.X, 2);
        Assert.Equal(expected.Y / scale, holder.AnchoredPosition.Y, 2);

        // Turned away, and with the animal hidden, the marker goes.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        s.Frames(1);
        Assert.False(holder.Object.ActiveSelf);
        cam.Transform.Rotation = Quaternion.Identity;
        s.Frames(1);
        Assert.True(holder.Object.ActiveSelf);
        wolf.Object.SetActive(false);
        s.Frames(1);
        Assert.False(holder.Object.ActiveSelf);
    }
}

/// <summary>
/// Covers the trigger volume carried by the player that switches on the attack animator when an
/// enemy comes within its radius.
/// </summary>
public class EnemyHintTests
{
    /// <summary>Counts what the player root hears, as a power volume on it would.</summary>
    sealed class Ears : Behaviour
    {
        public int Heard;
        protected override void OnTriggerEnter(Collider other) => Heard++;
    }

    [Fact]
    public void The_hint_follows_the_player_and_the_player_root_does_not_hear_what_it_touches()
    {
        using var s = new CombatScene();
        var body = s.PlayerMain.AddComponent<RigidBody>();
        // A kinematic body stays where the test puts it, with no fall or push, while still taking
        // part in trigger contacts.
        body.IsKinematic = true;
        var ears = s.PlayerMain.AddComponent<Ears>();
        var attack = s.Scene.CreateObject("Attack").AddComponent<Animator>();
        // Starts off, so that finding it on later can only come from the hint.
        attack.Enabled = false;
        var hint = EnemyAnimals.EnemyHint(s.PlayerMain.Transform, attack, null, radius: 10);
        var wolf = EnemyAnimals.Wolf(s.Scene, null, new Vector3(0, 0, -30));
        wolf.EnemyAttack = false;
        s.Frames(2);
        Assert.False(attack.Enabled);

        // The wolf at -30 is 30 away at first, outside the radius of 10, and 8 away after this
        // move. Three frames leave time for the contact to be noticed.
        s.PlayerMain.Transform.Position = new Vector3(0, 0, -22);
        s.Frames(3);
        Assert.True(attack.Enabled);
        // The hint has fired by now, yet the listener on the root counted nothing; otherwise each
        // enemy near the player would also set off what listens there.
        Assert.Equal(0, ears.Heard);
        Assert.Same(s.PlayerMain.Transform, hint.Transform.Parent);
    }
}
