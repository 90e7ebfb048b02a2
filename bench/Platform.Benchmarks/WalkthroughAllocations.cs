using System.Globalization;
using Playcare.Player.Web;

namespace Playcare.Platform.Benchmarks;

/// <summary>
/// <c>walkthrough-allocations [SCENE...] [--frames]</c>: plays each scene's walkthrough headless, as the page
/// plays it (the page's ads settings, seed 1, no trace), and prints the managed bytes the frame step allocates
/// on the main thread: the mean and most over the walkthrough and over frames 300 to 1500, and the mean of each
/// walkthrough stage. With <c>--frames</c> it also lists every allocating frame with its stage and bytes.
/// </summary>
/// <remarks>
/// The bytes are those of the ads' due callbacks and the engine's step, bracketed by the driver's frame events
/// exactly as the page brackets them; the walkthrough's own work between frames is left out.
/// Run it in Release with <c>DOTNET_JitObjectStackAllocation=0</c> and <c>DOTNET_TieredCompilation=0</c> so that
/// the figures are the page's: its runtime keeps no object on the stack.
/// </remarks>
internal static class WalkthroughAllocations
{
    public const string Verb = "walkthrough-allocations";

    private static readonly string[] AllScenes = ["level4", "level5", "level1", "level2", "level3", "Level1", "Level4", "Level4Part2", "level6", "DragKitDemo"];

    public static int Run(string[] args)
    {
        var listFrames = args.Contains("--frames");
        var scenes = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        Console.WriteLine("scene         frames   mean B   max B | 300-1500: mean B   max B");
        foreach (var scene in scenes.Length > 0 ? scenes : AllScenes)
        {
            Measure(scene, listFrames);
        }
        return 0;
    }

    private static void Measure(string scene, bool listFrames)
    {
        using var game = new PageHeadless(scene);
        var (host, walkthrough) = (game.Host, game.Walkthrough);
        var bytes = new List<long>(4096);
        var stages = new List<string>(4096);
        long before = 0;
        host.Driver.FrameStarting += _ => before = GC.GetAllocatedBytesForCurrentThread();
        host.Driver.FrameDone += d =>
        {
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            stages.Add(d.Stage);
        };
        var reached = walkthrough.Play(host.Driver);

        var steady = bytes.Take(1501).Skip(300).ToList();
        string B(double v) => v.ToString("0", CultureInfo.InvariantCulture).PadLeft(7);
        Console.WriteLine($"{scene,-12} {bytes.Count,7} {B(bytes.Average())} {B(bytes.Max())} |           {B(steady.DefaultIfEmpty().Average())} {B(steady.DefaultIfEmpty().Max())}{(reached ? "" : "  (the walkthrough did not reach its end)")}");
        var i = 0;
        while (i < bytes.Count)
        {
            var j = i;
            long sum = 0;
            var allocating = 0;
            while (j < bytes.Count && stages[j] == stages[i])
            {
                sum += bytes[j];
                allocating += bytes[j] > 0 ? 1 : 0;
                j++;
            }
            Console.WriteLine($"    {stages[i],-28} frames {i + 1,5}-{j,-5} mean {sum / (double)(j - i),8:0.0} B, {allocating} frames allocate");
            i = j;
        }
        if (listFrames)
        {
            for (var f = 0; f < bytes.Count; f++)
            {
                if (bytes[f] > 0)
                {
                    Console.WriteLine($"      frame {f + 1,5} {stages[f],-28} {bytes[f],7} B");
                }
            }
        }
    }
}
