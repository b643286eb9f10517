namespace SaucerHop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("SaucerHop: the command line is not wired up yet.");
        return 1;
    }
}
