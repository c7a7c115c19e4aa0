/*
 * Picks one benchmark by the first command-line word and returns its exit code to the shell;
 * without a word, or with an unknown one, Usage prints the names and returns 2.
 */
namespace Tigerlands.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // One line per benchmark.
        return (args.Length > 0 ? args[0] : "") switch
        {
            "core" => CoreBench.Run(args),
            "physics" => PhysicsBench.Run(args),
            "audio" => AudioBench.Run(args),
            "animation" => AnimationBench.Run(args),
            "clips" => ClipsBench.Run(args),
            "navigation" => NavigationBench.Run(args),
            "interface" => InterfaceBench.Run(args),
            "render" => RenderBench.Run(args[1..]),
            "art" => ArtBench.Run(args[1..]),
            "gameplay" => GameplayBench.Run(args),
            "startup" => StartupBench.Run(args),
            _ => Usage(),
        };
    }

    static int Usage()
    {
        Console.WriteLine("usage: dotnet run -c Release --project bench/Tigerlands.Bench -- <name>");
        Console.WriteLine("benchmarks: core, physics, navigation, render, art, clips, audio, animation, interface, gameplay, startup");
        return 2;
    }
}
