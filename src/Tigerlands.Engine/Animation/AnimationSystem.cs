namespace Tigerlands.Engine;

/// <summary>
/// Advances every active animator once per frame after the frame updates and routines, in game time
/// (a time scale of 0 freezes them, unless an animator runs on real time).
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<Animator> animators = [];
    readonly List<Animator> ticking = [];

    public int Order => 100;

    public IReadOnlyList<Animator> Animators => animators;

    /// <summary>The system of <paramref name="host"/>, added on first use.</summary>
    public static AnimationSystem Of(GameHost host)
    {
        if (host.TryGet<AnimationSystem>() is { } existing) return existing;
        // Both frame systems join together, at the first animator or tween (normally while a scene is
        // built), so that neither is first added while the host walks its systems.
        var system = host.AddSystem(new AnimationSystem());
        TweenSystem.Of(host);
        return system;
    }

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    public void AfterUpdate(float deltaTime)
    {
        ticking.Clear();
        ticking.AddRange(animators);
        foreach (var a in ticking)
        {
            if (!a.IsActiveAndEnabled) continue;
            float dt = a.UseRealTime ? a.Time.UnscaledDeltaTime : deltaTime;
            try
            {
                a.Tick(dt);
            }
            catch (Exception e)
            {
                Log.Error($"Animator on '{a.Object.Name}' failed: {e}");
            }
        }
    }

    public void SceneUnloaded(Scene scene) => animators.RemoveAll(a => a.IsDestroyed || a.Object.Scene == scene);
}
