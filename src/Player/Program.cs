namespace Playcare.Player;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("playcare");
        return 0;
    }
}
