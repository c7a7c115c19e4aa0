namespace Tigerlands.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "audio": return AudioBench.Run(args);
            case "animation": return AnimationBench.Run(args);
            case "navigation": return NavigationBench.Run(args);
        }
        Console.WriteLine("usage: Tigerlands.Bench <core|physics|navigation|render|gameplay|audio|animation>");
        return 0;
    }
}
