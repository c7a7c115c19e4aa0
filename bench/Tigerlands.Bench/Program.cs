namespace Tigerlands.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "render": return RenderBench.Run(args[1..]);
            case "art": return ArtBench.Run(args[1..]);
            default:
                Console.WriteLine("usage: Tigerlands.Bench <core|physics|navigation|render|gameplay>");
                return args.Length == 0 ? 0 : 2;
        }
    }
}
