using System.Globalization;

namespace Tigerlands.Engine.Core;

/// <summary>
/// Times and allocations of a run's frames, summed up when it ends: the median frame, the worst frame after
/// the first second against it (a hitch), and the bytes the frame thread allocated per frame once the first
/// seconds are over (steady play should allocate nothing). The platform logs <see cref="Summary"/> at exit.
/// </summary>
public sealed class FrameStatistics
{
    readonly List<double> times = new(4096);
    long settledBytes;
    int settledFrames;
    int frame;
    int worstFrame;
    double worst;

    /// <summary>Frames of the first second, left out of the hitch figure (loading finishes in them).</summary>
    public int SettleFrames { get; init; } = 60;

    /// <summary>Frames before the allocation figure starts: caches and pools fill in the first seconds.</summary>
    public int SteadyFrames { get; init; } = 180;

    /// <summary>One frame: its time and the bytes allocated on the frame's thread during it.</summary>
    public void Add(double milliseconds, long bytes)
    {
        if (frame >= SettleFrames)
        {
            times.Add(milliseconds);
            if (milliseconds > worst)
            {
                worst = milliseconds;
                worstFrame = frame;
            }
        }
        if (frame >= SteadyFrames)
        {
            settledBytes += bytes;
            settledFrames++;
        }
        frame++;
    }

    public int Frames => frame;

    /// <summary>Median frame after the first second, in milliseconds (0 before there is one).</summary>
    public double Median
    {
        get
        {
            if (times.Count == 0) return 0;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }
    }

    /// <summary>Worst frame after the first second, in milliseconds.</summary>
    public double Worst => worst;

    /// <summary>The frame (counted from 0) that took <see cref="Worst"/>: where to look for a hitch.</summary>
    public int WorstFrame => worstFrame;

    /// <summary>Mean bytes allocated per frame after the first seconds (0 before there is one).</summary>
    public double MeanBytes => settledFrames == 0 ? 0 : settledBytes / (double)settledFrames;

    /// <summary>The line the platform logs: "Frame statistics: ..." with the figures above.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        double median = Median;
        var line = string.Create(c, $"Frame statistics: {frame} frames, median {median:0.00} ms, worst after the first second {Worst:0.00} ms " +
                                    $"({(median > 0 ? Worst / median : 0):0.0} times the median), {MeanBytes:0} bytes allocated per frame in steady play");
        return times.Count > 0 ? string.Create(c, $"{line}; the worst was frame {worstFrame}") : line;
    }
}
