using Playcare.Platform;

namespace Playcare.App.Tests.Frame;

/// <summary>Steady stretches of the shipped walkthroughs, played through the player's input only, allocate nothing per frame.</summary>
public class WalkthroughAllocationTests
{
    /// <summary>
    /// Scene, walkthrough stage, frames of the stage left out first (its start, and warm-up of first calls), and
    /// frames then measured: stretches where a tool is held and worked over many frames, between the presses
    /// and releases, arrivals and rewards that may allocate once each.
    /// </summary>
    [Theory]
    [InlineData("level1", "brushing", 60, 400)] // the toothbrush rubbed over the teeth
    [InlineData("level5", "stirring", 300, 550)] // the spoon stirred round the bowl
    public void A_held_tool_worked_over_many_frames_allocates_nothing(string scene, string stage, int skip, int measured)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = scene, Assemblies = [AppInfo.Assembly] });
        host.Engine.Trace.Sink = null;
        var inStage = 0;
        var frames = 0;
        long before = 0, allocated = 0;
        host.Driver.StageStarted += (_, s) => inStage = s == stage ? 0 : -1;
        host.Driver.FrameStarting += _ => before = GC.GetAllocatedBytesForCurrentThread();
        host.Driver.FrameDone += _ =>
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (inStage >= 0 && inStage++ >= skip && frames < measured)
            {
                allocated += bytes;
                frames++;
            }
        };
        Assert.True(WalkthroughRegistry.Discover(AppInfo.Assembly).Find(scene)!.Play(host.Driver), string.Join("\n", host.Engine.Log.Lines));
        Assert.Equal(measured, frames);
        Assert.Equal(0, allocated);
    }
}
