namespace Tigerlands.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: Tigerlands.Bench <core|physics|navigation|render|gameplay>");
        return 0;
    }
}
