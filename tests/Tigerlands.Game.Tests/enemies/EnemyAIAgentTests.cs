/*
 * Runs enemy animals in a small combat scene and checks how they engage, chase, bite, take hits,
 * die and flee. Each test makes its own scene, places an animal, and runs at least one frame
 * before it judges or hits it, because distance and engagement are worked out frame by frame. The
 * agent's fields, its animator flags and the level's objective count are then read between further
 * frames. Kills reach the count by two paths, the agent's own death and the leap finish, and the
 * tests hold that one enemy counts once.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game.Tests.Enemies;

public class EnemyAIAgentTests
{
    static bool Flag(EnemyAIAgent e, string name) => e.GetComponent<Animator>()!.GetBool(name);

    [Theory]
    // aggressive, scene distance, real distance, engaged after frame 1, after frame 2
    [InlineData(true, 0f, 100f, true, true)]
    [InlineData(true, 50f, 100f, false, false)]
    [InlineData(true, 50f, 20f, false, true)]
    [InlineData(false, 0f, 5f, false, false)]
    public void Engagement_uses_the_distance_of_the_frame_before(bool aggressive, float sceneDistance, float realDistance, bool afterOne, bool afterTwo)
    {
        using var s = new CombatScene();
        // The player is at the origin, so X is the true distance. The preset distancce stands for
        // the value saved in the scene, which the first frame judges before measuring anew. With
        // 50 saved and 20 real, frame 1 sees 50 and stays calm, and frame 2 sees 20 and engages.
        // With 0 saved and 100 real it engages at once and does not let go when 100 is measured.
        var e = s.Bare(new Vector3(realDistance, 0, 0), x => { x.EnemyAttack = aggressive; x.distancce = sceneDistance; });
        s.Frames(1);
        Assert.Equal(afterOne, e.Attacking);
        Assert.Equal(realDistance, e.distancce, 3);
        s.Frames(1);
        Assert.Equal(afterTwo, e.Attacking);
    }

    /// <summary>
    /// Health starts at 1 and each hit takes damageVal. At 0.34 three hits add up to 1.02, so the
    /// third kills; at 0.25 it takes four. A value of 0 also needs four hits, so it acts as 0.25
    /// rather than making the animal immortal.
    /// </summary>
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(0.5f, 2)]
    [InlineData(0.25f, 4)]
    [InlineData(0.34f, 3)]
    public void Hits_kill_by_damage_value_and_the_killing_hit_shows_no_hit_reaction(float damageVal, int hitsToKill)
    {
        using var s = new CombatScene();
        var wolf = EnemyAnimals.Wolf(s.Scene, null, new Vector3(40, 0, 0));
        wolf.damageVal = damageVal;
        s.Frames(1);
        Assert.Contains(wolf, s.Level.enemyslit);
        Assert.Equal(1f, wolf.healthSlider!.Value);

        // Starts at 1 so that one hit fewer than needed is dealt here; the killing one follows on
        // its own.
        for (int i = 1; i < hitsToKill; i++)
        {
            wolf.TakeDamage();
            Assert.True(Flag(wolf, "IsHit"));
            Assert.True(wolf.bloodPartical!.ActiveSelf);
            Assert.False(wolf.Dead);
            // The hit flag and the blood switch off by themselves within this time; waiting also
            // keeps one reaction from hiding the next.
            s.Seconds(1.1f);
            Assert.False(Flag(wolf, "IsHit"));
            Assert.False(wolf.bloodPartical.ActiveSelf);
        }
        wolf.TakeDamage();
        Assert.True(wolf.Dead);
        Assert.False(Flag(wolf, "IsHit"));
        Assert.True(wolf.GetComponent<Animator>()!.GetTrigger("IsDie"));
        // From the moment of death the body must no longer be found by its enemy tag, steer, or
        // show a bar or map icon, although it stays in the scene until it is hidden.
        Assert.Equal("Untagged", wolf.Object.Tag);
        Assert.False(wolf.GetComponent<NavigationAgent>()!.Enabled);
        Assert.False(wolf.healthSlider.Object.ActiveSelf);
        Assert.True(wolf.Object.MinimapIcon()!.IsRemoved);
        Assert.Same(s.PlayerMain.Transform, wolf.Transform.Parent);

        // Another hit while dying changes nothing; the kill is counted once, 2 s later, and the body hidden.
        wolf.TakeDamage();
        s.Seconds(1.5f);
        // The level already reports done while the count still stands at 4; the count follows only
        // when the death routine ends, between 1.5 and 2.2 seconds after the hit.
        Assert.Equal(4, s.Level.Objectives);
        Assert.True(s.Level.IsDone);
        s.Seconds(0.7f);
        Assert.Equal(3, s.Level.Objectives);
        Assert.False(wolf.Object.ActiveSelf);
        Assert.Contains(Log.Recent, l => l.Message == "waitForDestroy");
    }

    /// <summary>
    /// Both comparisons with 11 are strict: farther sets the move flag and clears the attack flag,
    /// nearer does the reverse, and exactly 11 writes neither. That is why the two rows at 11 start
    /// from opposite flags and must both come out unchanged.
    /// </summary>
    [Theory]
    // distance, IsMove and IsAttack before, after
    [InlineData(11f, true, false, true, false)]
    [InlineData(11f, false, true, false, true)]
    [InlineData(10.9f, true, false, false, true)]
    [InlineData(11.1f, false, true, true, false)]
    public void At_exactly_11_the_animation_flags_keep_their_values(float distance, bool moveBefore, bool attackBefore, bool moveAfter, bool attackAfter)
    {
        using var s = new CombatScene();
        var e = s.Bare(new Vector3(distance, 0, 0), x => x.EnemyAttack = true);
        var anim = e.GetComponent<Animator>()!;
        s.Frames(1);
        Assert.True(e.Attacking);
        // The flags are set by hand only after the first frame, which has engaged the animal and
        // measured the distance that the next frame compares.
        anim.SetBool("IsMove", moveBefore);
        anim.SetBool("IsAttack", attackBefore);
        s.Frames(1);
        Assert.Equal(distance, e.distancce, 4);
        Assert.Equal(moveAfter, anim.GetBool("IsMove"));
        Assert.Equal(attackAfter, anim.GetBool("IsAttack"));
    }

    [Fact]
    public void The_racer_stops_its_run_near_the_goal_but_keeps_the_goal_as_destination()
    {
        using var s = new CombatScene();
        var goal = s.Scene.CreateObject("Goal").Transform;
        // The stag starts 40 from its goal, well outside the limit of 11, so the early frames must
        // leave its flags alone.
        goal.Position = new Vector3(0, 0, -30);
        var stag = EnemyAnimals.RaceStag(s.Scene, null, new Vector3(0, 0, 10), goal);
        s.Frames(1);
        Assert.False(stag.Attacking);
        // The race start engages it; the bite flag shows that reaching the goal clears it.
        stag.Attacking = true;
        stag.EnemyAttack = true;
        s.Frames(5);
        Assert.True(Flag(stag, "IsMove"));
        Assert.True(stag.EnemyAttack);

        Assert.True(s.Host.RunUntil(() => stag.distancce <= 11, 20, CombatScene.Dt), "the racer never neared its goal");
        // The flags follow the distance of the frame before, so one more frame is needed after the
        // stag has come within 11.
        s.Frames(1);
        Assert.False(Flag(stag, "IsMove"));
        Assert.False(stag.EnemyAttack);
        var nav = stag.GetComponent<NavigationAgent>()!;
        // Height is dropped on both sides because the navigation point may lie on the ground at
        // another level than the goal.
        Assert.Equal(0f, Vector3.Distance(nav.Destination with { Y = 0 }, goal.Position with { Y = 0 }), 1);
    }

    [Fact]
    public void A_wolf_engages_chases_and_bites_the_player_through_its_bite_collider()
    {
        using var s = new CombatScene();
        var body = s.PlayerMain.AddComponent<RigidBody>();
        // Nothing holds the player up here, so gravity would make it fall away from the wolf. The
        // sphere gives the bite something to touch.
        body.UseGravity = false;
        var hull = s.PlayerMain.AddComponent<SphereCollider>();
        hull.Radius = 0.8f;
        hull.Center = new Vector3(0, 0.8f, 0);
        var health = s.PlayerMain.AddComponent<Health>();
        var wolf = EnemyAnimals.Wolf(s.Scene, null, new Vector3(0, 0, -25));
        s.Frames(1);
        Assert.True(wolf.Attacking);

        Assert.True(s.Host.RunUntil(() => health.CurrentHealth < 400, 20, CombatScene.Dt), "the wolf never bit");
        // The run stops on the first frame with health below 400, so 397 means that a single bite
        // took 3.
        Assert.Equal(397f, health.CurrentHealth);
        Assert.True(Flag(wolf, "IsAttack"));
        Assert.True(wolf.distancce < 11);
    }

    /// <summary>
    /// A wolf turns to face the player it chases, from any start, and once it faces it does not turn again:
    /// its transform is left alone (its rig is not marked as moved) while the player stands where it is.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void A_wolf_turns_to_face_its_prey_and_then_leaves_its_turn_alone(float startYaw)
    {
        using var s = new CombatScene();
        var wolf = EnemyAnimals.Wolf(s.Scene, null, new Vector3(0, 0, -25));
        wolf.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, startYaw);
        wolf.GetComponent<NavigationAgent>()!.Enabled = false; // it stands where it is: only its turn is watched
        s.Frames(30);
        var toPrey = Vector3.Normalize((s.PlayerMain.Transform.Position - wolf.Transform.Position) with { Y = 0 });
        // A dot product above 0.9999 allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(wolf.Transform.Forward, toPrey) > 0.9999f, $"facing {wolf.Transform.Forward}, prey toward {toPrey}");
        var turned = wolf.Transform.Rotation;
        s.Frames(10);
        // Compared exactly: even a tiny correction each frame would count as another turn.
        Assert.Equal(turned, wolf.Transform.Rotation);
    }

    [Fact]
    public void The_leap_finish_counts_a_live_enemy_once_and_marks_it_dead()
    {
        using var s = new CombatScene();
        var agent = s.PlayerMain.AddComponent<NavigationAgent>();
        var run = s.PlayerMain.AddComponent<AnimalAIControl>();
        var wolf = EnemyAnimals.Wolf(s.Scene, null, new Vector3(50, 0, 0));
        // Keeps the wolf from engaging and coming closer, so only the leap finish can change it.
        wolf.EnemyAttack = false;
        s.Frames(1);

        // The routine belongs to the wolf but runs on the player's control component, which it
        // switches off along with the player's navigation.
        run.StartRoutine(wolf.Auto());
        s.Seconds(1.05f);
        Assert.True(wolf.Dead);
        // Unlike a death by hits, the leap counts the kill before the body goes: at 1.05 seconds
        // the count is down to 3 and the wolf still shows, and a second later it is hidden.
        Assert.Equal(3, s.Level.Objectives);
        Assert.False(agent.Enabled);
        Assert.False(run.Enabled);
        Assert.True(wolf.Object.ActiveSelf);
        s.Seconds(1);
        Assert.False(wolf.Object.ActiveSelf);
    }

    [Fact]
    public void A_hit_flashes_the_bars_fill_and_hits_in_a_row_end_on_its_own_colour()
    {
        using var s = new CombatScene();
        var wolf = EnemyAnimals.Wolf(s.Scene, null, new Vector3(40, 0, 0));
        wolf.EnemyAttack = false;
        s.Frames(1);
        var fill = wolf.healthSlider!.Fill!.GetComponent<UiImage>()!;
        var colour = fill.Color;
        // Before any hit the time is minus infinity, so the time since the last hit comes out as
        // infinite and no recent hit is seen.
        Assert.Equal(float.NegativeInfinity, wolf.LastHitTime);

        wolf.TakeDamage();
        Assert.Equal(s.Host.Time.Now, wolf.LastHitTime);
        Assert.Equal(Color.White, fill.Color);
        s.Seconds(0.1f);
        // This hit lands while the bar is still white. If white were remembered as the bar's own
        // colour, the fill would stay white after the flash, which the last check would catch.
        wolf.TakeDamage();
        s.Seconds(0.1f);
        Assert.Equal(Color.White, fill.Color);
        s.Seconds(EnemyAIAgent.HitFlashSeconds);
        Assert.Equal(colour, fill.Color);
    }

    [Fact]
    public void The_leap_finish_does_not_count_an_enemy_that_already_died()
    {
        using var s = new CombatScene();
        var run = s.PlayerMain.AddComponent<AnimalAIControl>();
        var wolf = EnemyAnimals.Wolf(s.Scene, null, new Vector3(50, 0, 0));
        wolf.EnemyAttack = false;
        s.Frames(1);
        for (int i = 0; i < 4; i++) wolf.TakeDamage();
        Assert.True(wolf.Dead);

        run.StartRoutine(wolf.Auto());
        // Long enough for the death's own count after 2 seconds and for the leap routine, so a
        // second count would bring the objectives to 2.
        s.Seconds(3);
        Assert.Equal(3, s.Level.Objectives);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(20f, false)]
    public void A_shy_deer_flees_toward_the_origin_when_hit_near_the_player_and_stands_otherwise(float playerDistance, bool flees)
    {
        using var s = new CombatScene();
        // The deer stands at X = 30, so a distance of 10 puts the player at 20, and a distance of
        // 20 puts it at 10.
        s.PlayerMain.Transform.Position = new Vector3(30 - playerDistance, 0, 0);
        var deer = EnemyAnimals.ShyDeer(s.Scene, null, new Vector3(30, 0, 0));
        s.Frames(2);
        Assert.False(Flag(deer, "IsMove"));

        deer.TakeDamage();
        Assert.True(deer.AttackDone);
        s.Frames(1);
        Assert.Equal(flees, Flag(deer, "IsMove"));
        // The hit raises AttackDone in both cases. Fleeing uses it up, while a deer that stays
        // keeps it raised.
        Assert.Equal(flees, deer.AttackDone);
        var nav = deer.GetComponent<NavigationAgent>()!;
        // A fleeing deer heads for a point within 2.5 of the origin; otherwise its destination
        // stays where it stands.
        if (flees) Assert.True(new Vector2(nav.Destination.X, nav.Destination.Z).Length() <= 2.5f);
        else Assert.True(Vector3.Distance(nav.Destination, deer.Transform.Position) < 0.5f);
    }
}
