using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// What the first bite of a level would otherwise do in its own frame, done at the end of the scene's build:
/// the receivers of every animation event looked up, every animation state bound to its bones, blood copies
/// made ahead for every hit box and the solver shapes of colliders still switched off made, so that the first
/// bite neither looks anything up nor binds, copies or makes anything (nor runs that code for the first time).
/// </summary>
public static class FirstUseWarmup
{
    public static void Run(Scene scene) => Run(scene.Roots);

    public static void Run(SceneObject root) => Run([root]);

    public static void Run(IEnumerable<SceneObject> roots)
    {
        var all = roots.ToArray();
        if (all.Length == 0) return;
        var animators = new List<Animator>();
        var bites = new List<EnemyHitBox>();
        var hits = new List<HitBox>();
        var colliders = new List<PrimitiveCollider>();
        var enemies = new List<EnemyAIAgent>();
        // The scene is still being built, so it is walked from its roots (the host's searches see loaded scenes).
        foreach (var root in all)
        {
            root.CollectInChildren(animators, includeInactive: true);
            root.CollectInChildren(bites, includeInactive: true);
            root.CollectInChildren(hits, includeInactive: true);
            root.CollectInChildren(colliders, includeInactive: true);
            root.CollectInChildren(enemies, includeInactive: true);
        }
        foreach (var animator in animators)
        {
            animator.PrepareEvents();
            animator.PrepareStates();
        }
        foreach (var bite in bites) bite.PrepareBlood();
        foreach (var hit in hits) hit.PrepareBlood();
        // Bites and scenery out of reach are switched on first in play.
        int laterTriggers = 0;
        foreach (var c in colliders)
        {
            if (c.Enabled && c.Object.ActiveInHierarchy) continue;
            c.PrepareShapes();
            if (c.IsTrigger) laterTriggers++;
        }
        var host = all[0].Host;
        PhysicsWorld.Of(host).ReserveTriggers(laterTriggers);
        // The crowd's bites and timed calls (bites closing, blood, trigger checks) come in bursts as it closes
        // in: room in their tables is made now.
        host.Timers.Reserve(animators.Count * TimedCallsPerAnimal);
        foreach (var e in enemies) host.Timers.Prepare(e, nameof(EnemyAIAgent.ColliderFalse));
    }

    /// <summary>Timed calls an animal may have pending at once, for the room made ahead.</summary>
    const int TimedCallsPerAnimal = 4;
}
