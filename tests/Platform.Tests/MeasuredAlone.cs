namespace Playcare.Platform.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run alone: process-wide work done once (compiled calls,
/// shared tables) must not land in a measured stretch because another test is doing it at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "measured alone";
}
