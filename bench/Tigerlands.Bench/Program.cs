namespace Tigerlands.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "animation") return AnimationBench.Run(args);
        Console.WriteLine("usage: Tigerlands.Bench <core|physics|navigation|render|gameplay>");
        return 0;
    }
}
