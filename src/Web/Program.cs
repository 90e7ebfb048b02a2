using System.Runtime.Versioning;

[assembly: SupportedOSPlatform("browser")]

namespace Playcare.Web;

/// <summary>The page starts the runtime; the game starts when the page calls <see cref="PageGame.Start"/>.</summary>
internal static class Program
{
    private static void Main()
    {
    }
}
