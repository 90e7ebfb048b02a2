/*
 * Runs the allocation walkthrough or BenchmarkDotNet, depending on the first argument.
 */
using BenchmarkDotNet.Running;

namespace Playcare.Platform.Benchmarks;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is [WalkthroughAllocations.Verb, ..])
        {
            // Drops the verb, which Run would take for a scene name.
            return WalkthroughAllocations.Run(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
