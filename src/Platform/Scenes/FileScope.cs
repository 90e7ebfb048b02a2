namespace Playcare.Platform;

/// <summary>
/// A file's place in the plan being compiled: the name its problems carry, and how the paths it writes are
/// placed. The scene file's own scope places nothing. A part's paths are written relative to where it is
/// placed (<see cref="Prefix"/>), and reach only the objects it brought (<see cref="First"/> to
/// <see cref="End"/>) and, as "/", the object that includes it.
/// </summary>
internal sealed class FileScope(string file, string prefix, int includer, FileScope? outer)
{
    /// <summary>The file as messages name it: the scene file, or a part with its includers.</summary>
    public string File { get; } = file;

    /// <summary>The path of the place the part is put, before each path it writes; empty for the scene file.</summary>
    public string Prefix { get; } = prefix;

    /// <summary>The plan index of the object that includes the part; -1 when it takes an entry's place, or for the scene file.</summary>
    public int Includer { get; } = includer;

    /// <summary>The scope of the file that includes this one; null for the scene file.</summary>
    public FileScope? Outer { get; } = outer;

    /// <summary>Whether this is a part's scope rather than the scene file's.</summary>
    public bool IsPart => Outer is not null;

    /// <summary>The plan index of the first object the part brought.</summary>
    public int First { get; init; }

    /// <summary>One past the plan index of the last object the part brought, once it is read; till then every later index.</summary>
    public int End { get; set; } = int.MaxValue;

    /// <summary>The scope of a scene file itself, named <paramref name="file"/> in messages.</summary>
    public static FileScope Of(string file) => new(file, "", -1, null);

    /// <summary>Whether the object at a plan index is one the part brought.</summary>
    public bool Holds(int node) => node >= First && node < End;
}
