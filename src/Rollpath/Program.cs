namespace Rollpath;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Rollpath: the desktop window is not wired up in this build.");
        return 0;
    }
}
