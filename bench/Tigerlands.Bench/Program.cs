namespace Tigerlands.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "interface": return InterfaceBench.Run(args);
        }
        Console.WriteLine("usage: Tigerlands.Bench <core|physics|navigation|render|gameplay|interface>");
        return 0;
    }
}
