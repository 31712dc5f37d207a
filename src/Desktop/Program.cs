namespace HerdRun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("HerdRun: the window is not built yet.");
        return 0;
    }
}
