/*
 * Fails when the assembly that holds AppInfo cannot be loaded.
 */
namespace Playcare.App.Tests;

public class SmokeTests
{
    [Fact]
    public void The_app_assembly_loads() => Assert.NotNull(typeof(Playcare.App.AppInfo).Assembly);
}
