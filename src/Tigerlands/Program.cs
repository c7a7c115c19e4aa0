namespace Tigerlands;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tigerlands");
        return 0;
    }
}
