using Batches = Jitter2.Parallelization.Parallel;
using WorkerPool = Jitter2.Parallelization.ThreadPool;

namespace Tigerlands.Engine.Core;

/// <summary>
/// The process's worker threads (the physics library's pool, which its solver uses too), lent to one thread at
/// a time: hosts stepping side by side in one process (tests) would otherwise queue work on the same pool at
/// once. A caller that finds them taken does its work on its own thread.
/// </summary>
internal static class SharedWorkers
{
    static readonly Lock gate = new();

    /// <summary>Takes the workers for this thread; false when another thread has them.</summary>
    public static bool TryTake() => gate.TryEnter();

    /// <summary>Gives the workers back; they sleep until the next batch instead of spinning between frames.</summary>
    public static void Release()
    {
        if (WorkerPool.InstanceInitialized) WorkerPool.Instance.PauseWorkers();
        gate.Exit();
    }

    /// <summary>Threads that share a batch of work, the caller's included.</summary>
    public static int ThreadCount => WorkerPool.Instance.ThreadCount;

    /// <summary>
    /// Runs <paramref name="action"/> over [0, <paramref name="count"/>) cut into <paramref name="batches"/>, on the
    /// workers and this thread, and waits for all of it. The caller holds the workers (<see cref="TryTake"/>).
    /// </summary>
    public static void ForBatch(int count, int batches, Action<Batches.Batch> action) =>
        Batches.ForBatch(0, count, Math.Clamp(batches, 1, Math.Max(1, count)), action, true);
}
