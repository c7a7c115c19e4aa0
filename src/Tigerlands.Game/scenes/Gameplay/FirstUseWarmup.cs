using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// What the first bite of a level would otherwise do in its own frame, done at the end of the scene's build:
/// the receivers of every animation event looked up, and a blood copy made ahead for every hit box, so that
/// the first bite neither looks anything up nor copies anything (nor runs that code for the first time).
/// </summary>
public static class FirstUseWarmup
{
    public static void Run(Scene scene)
    {
        var host = scene.Host;
        foreach (var animator in SceneObject.FindAll<Animator>(host, includeInactive: true)) animator.PrepareEvents();
        foreach (var bite in SceneObject.FindAll<EnemyHitBox>(host, includeInactive: true)) bite.PrepareBlood();
        foreach (var hit in SceneObject.FindAll<HitBox>(host, includeInactive: true)) hit.PrepareBlood();
    }
}
