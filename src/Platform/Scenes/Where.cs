namespace Playcare.Platform;

/// <summary>Where a value sits, for messages: the object (by plan index and path), the component's name and the field.</summary>
internal readonly record struct Where(int Node, string Path, string Component, string Field)
{
    /// <summary>The same place with <paramref name="suffix"/> after the field: an item "[2]", a key ".arg".</summary>
    public Where Sub(string suffix) => this with { Field = Field + suffix };
}
