namespace Playcare.Platform;

/// <summary>
/// Marks a component member that holds a duration in seconds. The scene loader refuses a negative value,
/// naming the file, object and field: a negative duration would make a motion finish before it starts.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DurationAttribute : Attribute;
