using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;

namespace Tigerlands.Engine.Physics;

/// <summary>
/// Runs the solver's contact code on a little world of its own: a box, a ball and a capsule dropped onto a
/// slab, then lifted off it again. The code that first contacts need, and that their end needs (much of it
/// compiled only when first used), and the code of our own event tables, is then ready before a level's first
/// bite, landing or parting. Safe on any thread: the world is nobody else's.
/// </summary>
public static class SolverWarmup
{
    public static void Run()
    {
        PhysicsWorld.WarmEventTables();
        var world = new World();
        try
        {
            world.Gravity = new JVector(0f, -9.81f, 0f);
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(10f, 1f, 10f));
            ground.MotionType = MotionType.Static;
            Jitter2.Dynamics.RigidBody[] dropped =
            [
                Drop(world, new BoxShape(1f), new JVector(0f, 1.2f, 0f)),
                Drop(world, new SphereShape(0.5f), new JVector(2f, 1.2f, 0f)),
                Drop(world, new CapsuleShape(0.3f, 1f), new JVector(-2f, 1.2f, 0f)),
            ];
            for (int i = 0; i < 40; i++) world.Step(1f / 60f, false);
            // parted from the slab, the contacts end: that code too runs here rather than in play
            foreach (var body in dropped)
            {
                body.Position += new JVector(0f, 20f, 0f);
                body.AffectedByGravity = false;
                body.Velocity = JVector.Zero;
            }
            for (int i = 0; i < 10; i++) world.Step(1f / 60f, false);
        }
        finally
        {
            world.Dispose();
        }
    }

    static Jitter2.Dynamics.RigidBody Drop(World world, RigidBodyShape shape, JVector at)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
        return body;
    }
}
