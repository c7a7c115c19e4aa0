using System.Diagnostics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Bench;

/// <summary>
/// Frame cost of the game's animal animators on the built models: a tiger and four wolves (one fight), then
/// a hundred wolves; the tiger walks, runs and attacks, the wolves chase and bite. Usage: clips [count].
/// </summary>
public static class ClipsBench
{
    public static int Run(string[] args)
    {
        int stress = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 100;
        var sw = Stopwatch.StartNew();
        foreach (var s in Enum.GetValues<Species>()) AnimalAnimations.Clips(s);
        Console.WriteLine($"clips: all nine clip sets made in {sw.Elapsed.TotalMilliseconds:0} ms");
        Measure("tiger and 4 wolves", 4);
        Measure($"tiger and {stress} wolves", stress);
        return 0;
    }

    static void Measure(string label, int wolves)
    {
        using var host = new GameHost();
        var art = ArtLibrary.Of(host);
        var scene = host.Scenes.Active;
        var tiger = AnimalAnimations.Attach(AnimalArt.Tiger(scene, art));
        var pack = new List<Animator>();
        for (int i = 0; i < wolves; i++) pack.Add(AnimalAnimations.Attach(AnimalArt.Wolf(scene, art)));
        const float dt = 1 / 60f;
        const int warmup = 120, frames = 1200;
        var samples = new StepSamples(frames);
        for (int f = 0; f < warmup + frames; f++)
        {
            // The tiger cycles walk, run and attacks; each wolf chases, then bites, then chases again.
            tiger.SetFloat(AnimalParameters.Vertical, (f / 240) % 3 == 0 ? 0.5f : 2f, 0.3f, dt);
            if (f % 90 == 0) tiger.SetTrigger(f % 180 == 0 ? AnimalParameters.Attack1 : AnimalParameters.Attack2);
            for (int i = 0; i < pack.Count; i++)
            {
                bool close = ((f + i * 37) / 150) % 2 == 1;
                pack[i].SetBool(EnemyParameters.IsMove, !close);
                pack[i].SetBool(EnemyParameters.IsAttack, close);
            }
            samples.Step(host, dt, f >= warmup);
        }
        Console.WriteLine($"{label}: median {samples.MedianMs:0.000} ms per frame, 95th percentile {samples.P95Ms:0.000} ms, " +
                          $"median {samples.MedianBytes} bytes allocated per frame, mean {samples.MeanBytes:0}");
    }
}
