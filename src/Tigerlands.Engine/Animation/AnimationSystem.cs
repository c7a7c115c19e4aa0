using System.Numerics;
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

    /// <summary>
    /// Where the scene is seen from (position and forward), for the animators that pose by distance; null when
    /// nothing views it, and then every animator poses every frame.
    /// </summary>
    public Func<(Vector3 Position, Vector3 Forward)?>? Viewer { get; set; }

    long frame;
    Vector3[] crowdPositions = new Vector3[64];
    int[] crowdIntervals = new int[64];
    float[] crowdScratch = new float[64];
    int[] crowdSlot = new int[64];

    public void AfterUpdate(float deltaTime)
    {
        ticking.Clear();
        ticking.AddRange(animators);
        frame++;
        PlanPoses();
        for (int i = 0; i < ticking.Count; i++)
        {
            var a = ticking[i];
            if (!a.IsActiveAndEnabled) continue;
            float dt = a.UseRealTime ? a.Time.UnscaledDeltaTime : deltaTime;
            int slot = crowdSlot[i];
            bool pose = slot < 0 || PoseDetail.Due(crowdIntervals[slot], frame, a.posePhase);
            try
            {
                a.Tick(dt, pose);
            }
            catch (Exception e)
            {
                Log.Error($"Animator on '{a.Object.Name}' failed: {e}");
            }
        }
    }

    // Which of this frame's animators pose by distance, and how often (slot -1: every frame).
    void PlanPoses()
    {
        if (crowdSlot.Length < ticking.Count) crowdSlot = new int[Math.Max(ticking.Count, crowdSlot.Length * 2)];
        var viewer = Viewer?.Invoke();
        int n = 0;
        for (int i = 0; i < ticking.Count; i++)
        {
            var a = ticking[i];
            crowdSlot[i] = -1;
            if (viewer == null || !a.PoseLevelOfDetail || !a.IsActiveAndEnabled) continue;
            if (n == crowdPositions.Length)
            {
                Array.Resize(ref crowdPositions, n * 2);
                Array.Resize(ref crowdIntervals, n * 2);
                Array.Resize(ref crowdScratch, n * 2);
            }
            crowdPositions[n] = a.Transform.Position;
            crowdSlot[i] = n++;
        }
        if (n == 0 || viewer is not { } v) return;
        PoseDetail.Intervals(crowdPositions.AsSpan(0, n), v.Position, v.Forward, crowdIntervals, crowdScratch);
    }

    public void SceneUnloaded(Scene scene) => animators.RemoveAll(a => a.IsDestroyed || a.Object.Scene == scene);
}
