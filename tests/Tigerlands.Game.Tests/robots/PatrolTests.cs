/*
 * Checks the Patrol robot: its state changes by distance to the player's current body, its
 * waypoint order, and its damage and death. Bare builds a minimal robot in a RobotArena, whose
 * player body stands at the origin, so a robot at (-d, 0, 0) is d units from it. The state tests
 * then set AIState and run a single physics step. The death tests compare the level's Objectives
 * before and after, and some also count the static OnEnemyDeath event, which they must unsubscribe
 * from afterwards.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game.Tests.Robots;

public class PatrolTests
{
    // A robot without art: an agent, an animator without states (so it never fires) and the patrol.
    static Patrol Bare(RobotArena a, Vector3 at, Action<Patrol>? setup = null)
    {
        var o = a.Scene.CreateObject("Robot");
        o.Tag = "PatrolAi";
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<NavigationAgent>();
        o.AddComponent<Animator>();
        var p = o.AddComponent<Patrol>();
        p.StartChaseDistance = 20;
        p.LoseDistance = 35;
        p.AttackRange = 10;
        // Runs before the first frame, so the robot starts up with the test's health, waypoints
        // and state already in place.
        setup?.Invoke(p);
        a.Frames(1);
        return p;
    }

    public static TheoryData<Patrol.State, float, Patrol.State> Transitions => new()
    {
        { Patrol.State.Idle, 5, Patrol.State.Run },       // idle only starts the patrol, whatever the distance
        { Patrol.State.Run, 25, Patrol.State.Run },
        { Patrol.State.Run, 15, Patrol.State.Chase },
        { Patrol.State.Run, 5, Patrol.State.Attack },     // run, chase and attack in one step
        { Patrol.State.Chase, 30, Patrol.State.Chase },
        { Patrol.State.Chase, 36, Patrol.State.Run },
        { Patrol.State.Chase, 9, Patrol.State.Attack },
        { Patrol.State.Attack, 9, Patrol.State.Attack },
        { Patrol.State.Attack, 10.5f, Patrol.State.Attack }, // between the range and one beyond: stands
        { Patrol.State.Attack, 11.1f, Patrol.State.Chase },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void One_physics_step_moves_the_state_by_the_distance_to_the_body(Patrol.State from, float distance, Patrol.State to)
    {
        // With the distances from Bare, a chase starts within 20, is given up beyond 35, and turns
        // into an attack within 10.
        using var a = new RobotArena();
        var robot = Bare(a, new Vector3(-distance, 0, 0), p => p.AIState = from);
        var agent = robot.GetComponent<NavigationAgent>()!;
        // A chase that began in the run state has set its stopping distance to the attack range.
        if (from != Patrol.State.Run) agent.StoppingDistance = robot.AttackRange;
        // Bare has already run a frame, in which the robot may have changed state, so the starting
        // state is set again just before the measured step.
        robot.AIState = from;
        a.Step();
        Assert.Equal(to, robot.AIState);
        if (to == Patrol.State.Chase && from == Patrol.State.Run) Assert.Equal(robot.AttackRange, agent.StoppingDistance);
        // Giving up the chase must clear the stopping distance, or the robot would halt 10 units
        // short of its waypoints.
        if (from == Patrol.State.Chase && to == Patrol.State.Run) Assert.Equal(0, agent.StoppingDistance);
        var anim = robot.GetComponent<Animator>()!;
        // Rows that start in Attack are left out: they were put in that state by assignment and
        // not by the step under test.
        if (from != Patrol.State.Attack) Assert.Equal(to == Patrol.State.Attack, anim.GetBool("Shoot"));
    }

    [Fact]
    public void A_chase_after_a_body_whose_health_is_dead_never_attacks()
    {
        using var a = new RobotArena();
        // At 5 units the robot is well within its attack range of 10, so only the dead health can
        // hold it in Chase.
        var robot = Bare(a, new Vector3(-5, 0, 0), p => p.AIState = Patrol.State.Chase);
        robot.GetComponent<NavigationAgent>()!.StoppingDistance = robot.AttackRange;
        a.Character.myHealth!.isDead = true;
        a.Step();
        Assert.Equal(Patrol.State.Chase, robot.AIState);
    }

    [Fact]
    public void Without_a_current_body_the_robot_does_nothing()
    {
        using var a = new RobotArena();
        var robot = Bare(a, new Vector3(-5, 0, 0));
        a.Character.currentController = null;
        // At 5 units a robot in Run would go to Attack in one step if there were a current body,
        // as the transition rows show.
        robot.AIState = Patrol.State.Run;
        a.Step();
        Assert.Equal(Patrol.State.Run, robot.AIState);
    }

    public static TheoryData<int, int, int, int> Wraps => new()
    {
        // waypoints, calls, next index, index of the last destination (-1: none)
        { 3, 1, 1, 0 },
        { 3, 3, 0, 2 },
        { 3, 4, 1, 0 },
        { 1, 2, 0, 0 },
        { 0, 2, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Waypoints_are_taken_in_turn_and_wrap_round(int count, int calls, int next, int last)
    {
        using var a = new RobotArena();
        var points = RobotFactory.Waypoints(a.Scene, null, [.. Enumerable.Range(0, count).Select(i => new Vector3(-30 + i * 7, 0, 20))]);
        // The rows count from waypoint 0, so none may be taken during setup. The robot starts in
        // Attack because an idle one starts its patrol at its first step.
        var robot = Bare(a, new Vector3(-30, 0, 30), p => { p.points = points; p.AIState = Patrol.State.Attack; });
        var agent = robot.GetComponent<NavigationAgent>()!;
        // Kept for the row without waypoints, where GotoNextPoint must leave both the index and
        // the destination as they were.
        var before = agent.Destination;
        for (int i = 0; i < calls; i++) robot.GotoNextPoint();
        Assert.Equal(next, robot.destPoint);
        // The waypoints are 7 apart on X, so X alone tells which one was taken. With three of
        // them, the third call goes to index 2 and wraps the next index to 0.
        if (last < 0) Assert.Equal(before, agent.Destination);
        else Assert.Equal(points[last].Position.X, agent.Destination.X, 0.01f);
    }

    [Fact]
    public void A_robot_without_waypoints_still_chases()
    {
        using var a = new RobotArena();
        var robot = Bare(a, new Vector3(-15, 0, 0), p => p.AIState = Patrol.State.Run);
        a.Step();
        Assert.Equal(Patrol.State.Chase, robot.AIState);
        // The chase starts although the points list was never set, and the waypoint index stays at
        // 0.
        Assert.Equal(0, robot.destPoint);
    }

    /// <summary>
    /// OnHit takes 100 health, and the robot dies at zero or below: 150 goes to 50 and then dies,
    /// while 201 still has 1 left after two hits and needs a third.
    /// </summary>
    public static TheoryData<int, int> HitsToDie => new() { { 100, 1 }, { 150, 2 }, { 200, 2 }, { 201, 3 } };

    [Theory]
    [MemberData(nameof(HitsToDie))]
    public void Heavy_hits_kill_by_the_health_and_count_for_the_level(int health, int hits)
    {
        using var a = new RobotArena();
        var robot = Bare(a, new Vector3(-30, 0, 0), p => p.health = health);
        int objectives = a.Level.Objectives;
        // Gives all hits but the last, so that the robot is seen alive just before the one that
        // kills it. For a single hit the loop does not run.
        for (int i = 1; i < hits; i++) robot.OnHit();
        Assert.False(robot.IsDead);
        robot.OnHit();
        Assert.True(robot.IsDead);
        Assert.Equal(objectives - 1, a.Level.Objectives);
    }

    [Fact]
    public void A_robot_hit_again_in_the_frame_of_its_death_dies_and_counts_once()
    {
        using var a = new RobotArena();
        var robot = Bare(a, new Vector3(-30, 0, 0));
        int deaths = 0;
        Patrol.EnemyDeath counter = () => deaths++;
        // The event is static and outlives the arena, so the finally block takes the handler off
        // even when an assertion fails.
        Patrol.OnEnemyDeath += counter;
        try
        {
            int objectives = a.Level.Objectives;
            robot.OnHit();
            robot.OnHit();
            // No frame runs between these three calls, so the dead robot's object is still there
            // to take them; the death must guard itself against counting again.
            robot.TakeDamage(50);
            Assert.Equal(objectives - 1, a.Level.Objectives);
            Assert.Equal(1, deaths);
            // The dead robot's object stays for a while and must be gone after 5.1 seconds.
            a.Seconds(5.1f);
            Assert.False(robot.Object.Exists());
        }
        finally
        {
            Patrol.OnEnemyDeath -= counter;
        }
    }

    [Fact]
    public void A_robot_that_is_no_objective_dies_without_counting()
    {
        using var a = new RobotArena();
        var robot = Bare(a, new Vector3(-30, 0, 0), p => p.isObjective = false);
        int objectives = a.Level.Objectives;
        robot.OnHit();
        Assert.True(robot.IsDead);
        Assert.Equal(objectives, a.Level.Objectives);
    }

    [Fact]
    public void A_weapon_touching_the_robot_hits_it_unless_it_belongs_to_an_enemy_animal()
    {
        using var a = new RobotArena();
        var robot = Bare(a, new Vector3(-30, 0, 0), p => p.health = 300);
        robot.Object.AddComponent<CapsuleCollider>().IsTrigger = true;
        // Builds a weapon under an owner. Both claws carry the tag "Weapon" themselves, so only
        // the owner's tag tells them apart.
        SceneObject Claw(string ownerTag, float z)
        {
            var owner = a.Scene.CreateObject("Owner");
            owner.Tag = ownerTag;
            // 30 units from the robot, so that neither claw touches it until the test moves it
            // there.
            owner.Transform.Position = new Vector3(-60, 0, z);
            var claw = a.Scene.CreateObject("Claw", owner.Transform);
            claw.Tag = "Weapon";
            claw.Transform.LocalPosition = Vector3.Zero;
            claw.AddComponent<SphereCollider>().Radius = 0.3f;
            claw.AddComponent<RigidBody>().IsKinematic = true;
            return claw;
        }
        var enemyClaw = Claw("Enemy", 0);
        var playerClaw = Claw("Player", 5);
        a.Frames(2);
        enemyClaw.Transform.Position = robot.Transform.Position;
        a.Frames(3);
        Assert.Equal(300, robot.health);
        playerClaw.Transform.Position = robot.Transform.Position;
        a.Frames(3);
        // One touch is one heavy hit, 300 - 100 = 200, although the claw rests on the robot for
        // three frames. The enemy's claw is still there too and adds nothing.
        Assert.Equal(200, robot.health);
    }

    [Fact]
    public void Die_hides_the_bar_stops_the_robot_counts_once_and_detaches_it()
    {
        using var a = new RobotArena();
        var holder = a.Scene.CreateObject("Outpost");
        var robot = Bare(a, new Vector3(-30, 0, 0));
        // Given a parent so that the null parent checked below shows that Die detached it.
        robot.Transform.SetParent(holder.Transform);
        var bar = a.Scene.CreateObject("Enemy Bar").AddComponent<Slider>();
        a.Character.enemyHealthSlider = bar;
        int deaths = 0;
        Patrol.EnemyDeath counter = () => deaths++;
        Patrol.OnEnemyDeath += counter;
        try
        {
            int objectives = a.Level.Objectives;
            robot.Die();
            // The second call must change nothing: one objective and one event in total.
            robot.Die();
            Assert.False(bar.Object.ActiveSelf);
            Assert.False(robot.Enabled);
            Assert.Null(robot.Transform.Parent);
            Assert.Equal(objectives - 1, a.Level.Objectives);
            Assert.Equal(1, deaths);
        }
        finally
        {
            Patrol.OnEnemyDeath -= counter;
        }
    }
}
