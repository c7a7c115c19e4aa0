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

    internal AnimationSystem() => poseBatch = PoseBatch;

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

    /// <summary>
    /// Pose a crowd's members (the animators with <see cref="Animator.PoseLevelOfDetail"/>) on the shared workers,
    /// from <see cref="ParallelPoseCount"/> of them in a frame. Each member's pose depends on its own states only,
    /// so the bones come out the same as on one thread.
    /// </summary>
    public bool ParallelPoses { get; set; } = true;

    /// <summary>Crowd members posing in one frame from which the workers take part (fewer pose faster alone).</summary>
    public int ParallelPoseCount { get; set; } = 24;

    // The frame in three passes: every animator's states and events in order; the poses, a crowd's on the
    // workers; then root motion and IK in order. Game code runs in the first and last only, on this thread.
    readonly List<Animator> crowdPoses = [];
    bool[] advanced = new bool[64];
    bool[] posed = new bool[64];
    readonly Action<Jitter2.Parallelization.Parallel.Batch> poseBatch;

    public void AfterUpdate(float deltaTime)
    {
        ticking.Clear();
        ticking.AddRange(animators);
        frame++;
        PlanPoses();
        if (advanced.Length < ticking.Count)
        {
            advanced = new bool[Math.Max(ticking.Count, advanced.Length * 2)];
            posed = new bool[advanced.Length];
        }
        for (int i = 0; i < ticking.Count; i++)
        {
            var a = ticking[i];
            advanced[i] = posed[i] = false;
            if (!a.IsActiveAndEnabled) continue;
            float dt = a.UseRealTime ? a.Time.UnscaledDeltaTime : deltaTime;
            int slot = crowdSlot[i];
            posed[i] = slot < 0 || PoseDetail.Due(crowdIntervals[slot], frame, a.posePhase);
            try
            {
                advanced[i] = a.AdvanceStates(dt);
            }
            catch (Exception e)
            {
                posed[i] = false;
                Log.Error($"Animator on '{a.Object.Name}' failed: {e}");
            }
        }
        crowdPoses.Clear();
        for (int i = 0; i < ticking.Count; i++)
        {
            if (!advanced[i] || !posed[i]) continue;
            var a = ticking[i];
            if (a.PoseLevelOfDetail) crowdPoses.Add(a);
            else a.PoseBones();
        }
        PoseCrowd();
        for (int i = 0; i < ticking.Count; i++)
        {
            if (!advanced[i]) continue;
            var a = ticking[i];
            try
            {
                a.FinishTick(posed[i]);
            }
            catch (Exception e)
            {
                Log.Error($"Animator on '{a.Object.Name}' failed: {e}");
            }
        }
    }

    /// <summary>Crowd members posed on the workers in the last frame (0 when they posed on this thread).</summary>
    public int PosedOnWorkers { get; private set; }

    void PoseCrowd()
    {
        int n = crowdPoses.Count;
        PosedOnWorkers = 0;
        if (n == 0) return;
        if (ParallelPoses && n >= ParallelPoseCount && SharedWorkers.TryTake())
        {
            try
            {
                // A member writes its own bones' local poses and marks what lies below them: nothing two members share.
                SharedWorkers.ForBatch(n, Math.Min(SharedWorkers.ThreadCount * 2, n / 4), poseBatch);
                PosedOnWorkers = n;
            }
            finally
            {
                SharedWorkers.Release();
            }
            return;
        }
        for (int i = 0; i < n; i++) crowdPoses[i].PoseBones();
    }

    void PoseBatch(Jitter2.Parallelization.Parallel.Batch batch)
    {
        for (int i = batch.Start; i < batch.End; i++) crowdPoses[i].PoseBones();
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
