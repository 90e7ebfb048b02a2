namespace Playcare.App.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run alone: process-wide work done once (compiled calls,
/// shared tables, a late tier-up) and other tests' collections must not land in a measured stretch because
/// another test is running at the same time on another thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "measured alone";
}
