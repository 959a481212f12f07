namespace Stuntway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Stuntway: the desktop host is not built yet.");
        return 0;
    }
}
