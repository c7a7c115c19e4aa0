using System.Diagnostics;
using System.Text;

namespace Tigerlands.Engine.Core;

/// <summary>
/// Times the named phases of a long piece of work (a scene build) and logs them on one line, so a slow start
/// shows where it went: "Built NAME in T ms: phase a ms, phase b ms, ...".
/// </summary>
public sealed class PhaseTimer
{
    readonly string name;
    readonly long start = Stopwatch.GetTimestamp();
    readonly List<(string Phase, double Ms)> phases = [];
    long last;

    public PhaseTimer(string name)
    {
        this.name = name;
        last = start;
    }

    /// <summary>The phases measured so far, in order.</summary>
    public IReadOnlyList<(string Phase, double Ms)> Phases => phases;

    /// <summary>Ends the current phase (begun at the previous mark or at construction) under <paramref name="phase"/>.</summary>
    public void Mark(string phase)
    {
        long now = Stopwatch.GetTimestamp();
        phases.Add((phase, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds));
        last = now;
    }

    /// <summary>Logs the total and every phase.</summary>
    public void Log()
    {
        var sb = new StringBuilder();
        sb.Append("Built ").Append(name).Append(" in ").Append(Stopwatch.GetElapsedTime(start).TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms:");
        for (int i = 0; i < phases.Count; i++)
            sb.Append(i == 0 ? " " : ", ").Append(phases[i].Phase).Append(' ')
              .Append(phases[i].Ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        Tigerlands.Engine.Core.Log.Info(sb.ToString());
    }
}
