/*
 * Checks the health bar of the enemy last shot: it comes up at a hit with that enemy's maximum and
 * health, follows later damage, and goes when the enemy is shot dead, killed by Die or removed.
 * Each test builds a Range, which holds the arena, an enemy of 50 health, a hidden bar given to
 * the Character and a gun of power 20. Shoot fires and then runs a frame, so the assertions read
 * the bar after it has updated. Disposing the Range disposes the arena it owns.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class LastHitEnemyBarTests
{
    public enum Kind { Tower, Robot }
    public enum Death { Shots, PowerAttack, Removed }

    sealed class Range : IDisposable
    {
        public readonly RobotArena A = new();
        public readonly Slider Bar;
        public readonly Weapons Gun;
        public readonly IDamageable Enemy;

        public Range(Kind kind)
        {
            // Far from the player's body, so the tower does not fire back.
            var at = new Vector3(80, 0, 80);
            if (kind == Kind.Tower)
            {
                var tower = RobotFactory.Tower(A.Scene, null, at);
                tower.health = 50;
                Enemy = tower;
            }
            else Enemy = Targets.Robot(A, at, health: 50);
            Bar = A.Scene.CreateObject("Enemy Bar").AddComponent<Slider>();
            // Hidden from the start, so that finding it active later proves the hit raised it.
            Bar.Object.SetActive(false);
            A.Character.enemyHealthSlider = Bar;
            var gun = A.Scene.CreateObject("Gun");
            // Six units short of the enemy on X and 1.2 up, so that a shot along +X meets it.
            gun.Transform.Position = at + new Vector3(-6, 1.2f, 0);
            Gun = gun.AddComponent<Weapons>();
            Gun.power = 20;
            A.Frames(1);
        }

        public void Shoot()
        {
            Gun.Shoot(Vector3.UnitX);
            A.Frames(1);
        }

        public void Dispose() => A.Dispose();
    }

    public static TheoryData<Kind, Death> Deaths => new()
    {
        { Kind.Tower, Death.Shots },
        { Kind.Tower, Death.PowerAttack },
        { Kind.Tower, Death.Removed },
        { Kind.Robot, Death.Shots },
        { Kind.Robot, Death.PowerAttack },
        { Kind.Robot, Death.Removed },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void The_bar_shows_the_enemy_hit_while_it_lives_and_goes_when_it_dies(Kind kind, Death death)
    {
        using var r = new Range(kind);
        r.Shoot();
        Assert.True(r.Bar.Object.ActiveSelf, "the bar did not come up at the hit");
        Assert.Equal(50, r.Bar.Max);
        Assert.Equal(30, r.Bar.Value);
        r.A.Seconds(0.5f);
        Assert.True(r.Bar.Object.ActiveSelf, "the bar went while its enemy lives");

        switch (death)
        {
            // 30 health is left, so it takes two more shots of 20: the first leaves 10, the second
            // kills.
            case Death.Shots:
                r.Shoot();
                r.Shoot();
                break;
            case Death.PowerAttack:
                ((IKillable)r.Enemy).Die();
                // Checked before any frame runs, so Die itself has to hide the bar.
                Assert.False(r.Bar.Object.ActiveSelf, $"the bar outlived the {kind}'s death");
                break;
            case Death.Removed:
                // Die is not called here; the bar has the two frames below to go after its enemy's
                // object is destroyed.
                SceneObject.Destroy(((Behaviour)r.Enemy).Object);
                break;
        }
        r.A.Frames(2);
        Assert.False(r.Bar.Object.ActiveSelf, $"the bar stays up after the {kind} died");
    }

    [Fact]
    public void Damage_from_elsewhere_after_the_hit_shows_on_the_bar()
    {
        using var r = new Range(Kind.Tower);
        r.Shoot();
        // This damage does not come from the gun, so 50 - 20 - 15 = 15 shows only if the bar
        // follows its enemy's health between shots.
        r.Enemy.TakeDamage(15);
        r.A.Frames(1);
        Assert.Equal(15, r.Bar.Value);
    }

    [Theory]
    [InlineData(Kind.Tower)]
    [InlineData(Kind.Robot)]
    public void A_hit_on_a_second_enemy_takes_the_bar_and_the_first_ones_death_leaves_it_up(Kind first)
    {
        using var r = new Range(first);
        r.Shoot();
        var second = Targets.Robot(r.A, new Vector3(80, 0, 90), health: 100);
        r.A.Frames(1);
        // The same offset from the second robot as the gun had from the first: 6 back on X, 1.2
        // up.
        r.Gun.Transform.Position = new Vector3(74, 1.2f, 90);
        r.Shoot();
        Assert.Equal(100, r.Bar.Max);
        Assert.Equal(80, r.Bar.Value);
        ((IKillable)r.Enemy).Die();
        r.A.Frames(2);
        Assert.True(r.Bar.Object.ActiveSelf, "the bar went with an enemy it no longer shows");
        Assert.Equal(80, r.Bar.Value);
        Assert.False(second.IsDead);
    }
}
