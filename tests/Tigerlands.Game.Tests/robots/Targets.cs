using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game.Tests.Robots;

/// <summary>Small targets for shots: robots without art, solid walls, bodies with a projectile health, cars.</summary>
static class Targets
{
    /// <summary>A standing robot: a capsule tagged "PatrolAi" with its patrol (no waypoints, never fires).</summary>
    public static Patrol Robot(RobotArena a, Vector3 at, int health = 100)
    {
        var o = a.Scene.CreateObject("Robot");
        o.Tag = "PatrolAi";
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().IsKinematic = true;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 2.4f;
        c.Center = new Vector3(0, 1.2f, 0);
        o.AddComponent<NavigationAgent>().Enabled = false;
        o.AddComponent<Animator>();
        var p = o.AddComponent<Patrol>();
        p.health = health;
        // Parked: far from the player's body, nothing to chase.
        p.StartChaseDistance = 0;
        return p;
    }

    public static SceneObject Wall(RobotArena a, Vector3 at, string tag = "Untagged")
    {
        var o = a.Scene.CreateObject("Wall");
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 4, 4);
        return o;
    }

    public static PlayerHealth Body(RobotArena a, Vector3 at, float health = 100)
    {
        var o = a.Scene.CreateObject("Body");
        o.Tag = "Player";
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().IsKinematic = true;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 2;
        c.Center = new Vector3(0, 1, 0);
        var h = o.AddComponent<PlayerHealth>();
        h.healthRegen = 0;
        h.startingHealth = h.currentHealth = health;
        return h;
    }

    /// <summary>A car with a wreck template (a falling box) and a fire under it.</summary>
    public static EnemyCarHealth Car(RobotArena a, Vector3 at, string tag = "Traffic")
    {
        var wreck = a.Scene.CreateObject("Wreck Template");
        wreck.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        wreck.AddComponent<RigidBody>().Mass = 1;
        wreck.SetActive(false);
        var car = a.Scene.CreateObject("Car");
        car.Tag = tag;
        car.Transform.Position = at;
        var shell = a.Scene.CreateObject("Shell", car.Transform);
        shell.Tag = tag;
        shell.AddComponent<BoxCollider>().Size = new Vector3(2, 1.4f, 4);
        var fire = a.Scene.CreateObject("Fire", car.Transform);
        var h = car.AddComponent<EnemyCarHealth>();
        h.simpleTrafficCar = true;
        h.DestroyedCar = wreck;
        h.DieParticleEfect = fire;
        return h;
    }
}
