using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// An area power-up: when its effect is shown it destroys the patrol robots and towers and wrecks the traffic
/// cars within <see cref="explosionredius"/>, at once or <see cref="time"/> seconds of real time later.
/// </summary>
public class PowerupDamage : Behaviour
{
    public Collider[] cols = [];
    public float explosionredius = 14;
    public bool isTimebase;
    public float time;

    /// <summary>Robots, towers and cars struck by the last blast, each once.</summary>
    public int LastStruck { get; private set; }

    protected override void OnEnable()
    {
        if (isTimebase) StartRoutine(AfterDelay());
        else DamageAround(Transform.Position);
    }

    IEnumerator<Wait> AfterDelay()
    {
        yield return Wait.RealSeconds(time);
        DamageAround(Transform.Position);
    }

    /// <summary>
    /// Strikes everything within the radius of <paramref name="point"/>. A target with several colliders in the
    /// sphere is struck once: the robot or car behind the first of its colliders takes the blast, the others pass.
    /// </summary>
    public void DamageAround(Vector3 point)
    {
        cols = Physics.OverlapSphere(point, explosionredius, Physics.DefaultRaycastLayers);
        var bodies = new List<RigidBody>();
        foreach (var c in cols)
        {
            var body = c.AttachedRigidBody;
            if (body == null || bodies.Contains(body)) continue;
            bodies.Add(body);
            Log.Info(c.Name);
        }
        var struck = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var c in cols)
        {
            var o = c.Object;
            if (o.CompareTag("PatrolAi"))
            {
                if (o.GetComponentInParent<Patrol>() is { } robot)
                {
                    if (!struck.Add(robot) || robot.IsDead) continue;
                    robot.health = 0;
                    robot.OnHit();
                }
                else if (o.GetComponentInParent<Tower>() is { } tower && struck.Add(tower) && !tower.IsDead)
                {
                    tower.Die();
                }
            }
            else if (o.CompareTag("Traffic") && o.GetComponentInParent<EnemyCarHealth>() is { } car && struck.Add(car))
            {
                car.OnHit(1000);
            }
        }
        LastStruck = struck.Count;
        CameraShake.Explosion(point, 4f);
    }
}
