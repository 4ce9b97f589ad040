namespace Orvane.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Orvane desktop client");
        return 0;
    }
}
