/*
 * Loads the DragKitDemo scene headlessly, finds its walkthrough by the same name and plays it
 * through the host's driver. The result is then judged from the engine's log and the final state
 * of two scene objects.
 */
using Playcare.App.DragKit;
using Playcare.Platform;

namespace Playcare.App.Tests.DragKit;

/// <summary>The shipped demo scene, played through the player's input path only.</summary>
public class DragKitDemoTests
{
    [Fact]
    public void The_walkthrough_completes_both_steps_logging_each_good_drop_and_one_finish()
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            StartScene = "DragKitDemo",
            Assemblies = [typeof(SimpleDragManager).Assembly],
        });
        var walkthrough = WalkthroughRegistry.Discover([typeof(SimpleDragManager).Assembly]).Find("DragKitDemo")!;

        // On failure the whole engine log becomes the assertion message.
        Assert.True(walkthrough.Play(host.Driver), string.Join("\n", host.Engine.Log.Lines));

        var lines = host.Engine.Log.Entries;
        // A single warning or error fails the test, even when the walkthrough itself completes.
        Assert.DoesNotContain(lines, l => l.Level != LogLevel.Info);
        Assert.Equal(5, lines.Count(l => l.Text == "5"));
        Assert.Equal(1, lines.Count(l => l.Text == "Finnn"));
        Assert.True(host.Engine.FindPath("/Overlay/Confetti")!.Get<ParticleEmitter>()!.HasEmitted);
        Assert.False(host.Engine.FindPath("/Canvas/Tidy/Shelf")!.Get<WidgetGroup>()!.BlocksPointer);
    }
}
