/*
 * Passes the arguments and shipped setup to PlayerCommands; its result is the process's exit code.
 */
namespace Playcare.Player;

internal static class Program
{
    private static int Main(string[] args) => PlayerCommands.Run(args, PlayerSetup.Shipped());
}
