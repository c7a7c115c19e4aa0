using System.Diagnostics;
using Tigerlands.Engine;

namespace Tigerlands.Bench;

/// <summary>Wall time and managed bytes of the host steps a bench measures, and the figures its line prints.</summary>
sealed class StepSamples(int capacity)
{
    readonly List<double> times = new(capacity);
    readonly List<long> bytes = new(capacity);
    bool sorted;

    /// <summary>Steps <paramref name="host"/> once; the step is kept for the figures when <paramref name="measured"/>.</summary>
    public void Step(GameHost host, float dt, bool measured)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Step(dt);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        if (!measured) return;
        times.Add(ms);
        bytes.Add(b1 - b0);
        sorted = false;
    }

    public double MedianMs => Sorted().times[times.Count / 2];
    public double P95Ms => Sorted().times[(int)(times.Count * 0.95)];
    public long MedianBytes => Sorted().bytes[bytes.Count / 2];
    public long P95Bytes => Sorted().bytes[(int)(bytes.Count * 0.95)];
    public double MeanBytes => bytes.Average();

    StepSamples Sorted()
    {
        if (!sorted) { times.Sort(); bytes.Sort(); sorted = true; }
        return this;
    }
}
