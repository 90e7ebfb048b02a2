using Playcare.Platform;

namespace Playcare.App.Tests;

/// <summary>Steady stretches of the shipped walkthroughs, played through the player's input only, allocate nothing per frame.</summary>
[Collection(MeasuredAlone.Name)]
public class WalkthroughAllocationTests
{
    /// <summary>
    /// Scene, walkthrough stage, frames of the stage left out first (its start, and warm-up of first calls), and
    /// frames then measured: stretches where a tool is held and worked over many frames, between the presses
    /// and releases, arrivals and rewards that may allocate once each.
    /// </summary>
    [Theory]
    [InlineData("level1", "brushing", 60, 400)] // the toothbrush rubbed over the teeth
    [InlineData("level1", "stethoscope", 180, 650)] // the stethoscope held on the chest, its heart beating
    [InlineData("level2", "green spots", 70, 700)] // the spots wiped, tooth after tooth
    [InlineData("level2", "hard dust", 70, 340)] // the tartar scraped, piece by piece
    [InlineData("level3", "brackets off", 50, 760)] // the brackets pulled off one by one
    [InlineData("level4", "nail mode", 60, 210)] // the nail polish brushed on
    [InlineData("level5", "stirring", 300, 550)] // the spoon stirred round the bowl
    [InlineData("level5", "rolling", 200, 400)] // the rolling pin worked over the dough, its clip playing
    [InlineData("Level1", "wax", 62, 165)] // the wax spread on the arm
    [InlineData("Level4", "tattoo spray", 200, 170)] // the tattoo sprayed on
    [InlineData("Level4Part2", "massage", 25, 200)] // the hand massaged
    [InlineData("level6", "lipstick", 40, 30)] // the lipstick dragged onto the friend
    [InlineData("DragKitDemo", "well done", 10, 270)] // the demo's end panel, waiting
    public void A_held_tool_worked_over_many_frames_allocates_nothing(string scene, string stage, int skip, int measured)
    {
        // A first play makes what a process makes once, whatever order the tests run in (the compiled calls
        // of the scene's bindings); the second, in an engine of its own, is measured. The runtime's own late
        // work (a method compiled again once called often, on a loaded machine seconds later) may land in it
        // once: then a third must allocate nothing, as an allocation in the frames' own code would in each.
        Play(scene, stage, skip, measured);
        var second = Play(scene, stage, skip, measured);
        Assert.Equal(0, second == 0 ? 0 : Play(scene, stage, skip, measured));
    }

    private static long Play(string scene, string stage, int skip, int measured)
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
        return allocated;
    }
}
