using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Animation;

/// <summary>
/// Advances every active animator once per frame after the frame updates and routines, in game time
/// (a time scale of 0 freezes them, unless an animator runs on real time).
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<Animator> animators = [];
    readonly List<Animator> ticking = [];

    internal AnimationSystem() { }

    public FrameSlot Slot => FrameSlot.Animation;

    public IReadOnlyList<Animator> Animators => animators;

    /// <summary>The system of <paramref name="host"/>.</summary>
    public static AnimationSystem Of(GameHost host) => host.Get<AnimationSystem>();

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
