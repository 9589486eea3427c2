namespace Veko.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Veko desktop: not wired yet.");
        return 0;
    }
}
