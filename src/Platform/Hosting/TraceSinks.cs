using System.Text.Json;

namespace Playcare.Platform;

/// <summary>Counts engine events by kind and hands each on to another sink, if any.</summary>
public sealed class TraceCounter(ITraceSink? next = null) : ITraceSink
{
    private readonly long[] counts = new long[Enum.GetValues<TraceKind>().Length];

    /// <summary>Events of a kind seen so far.</summary>
    public long this[TraceKind kind] => counts[(int)kind];

    public void Record(in TraceEvent e)
    {
        counts[(int)e.Kind]++;
        next?.Record(e);
    }
}

/// <summary>
/// Writes one JSON object per engine event, one per line: <c>{"frame":12,"time":0.2,"kind":"storeWrite","key":"coins","value":"10"}</c>.
/// Fields by kind: sceneLoad scene; storeWrite key, value; log text, level; activation and colliderSwitch
/// path, on; contactStart a, b; audioPlay, particlePlay and animationPlay path and, when given, name.
/// </summary>
public sealed class JsonLinesTraceSink : ITraceSink, IDisposable
{
    private static readonly byte[] NewLine = [(byte)'\n'];
    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly Utf8JsonWriter writer;

    /// <summary>Writes to a stream; disposing the sink flushes it and closes the stream when it owns it.</summary>
    public JsonLinesTraceSink(Stream stream, bool ownsStream = true)
    {
        this.stream = stream;
        this.ownsStream = ownsStream;
        writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>Creates (or replaces) the file and writes to it.</summary>
    public static JsonLinesTraceSink ToFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }
        return new JsonLinesTraceSink(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), ownsStream: true);
    }

    /// <summary>Events written so far.</summary>
    public long Count { get; private set; }

    public void Record(in TraceEvent e)
    {
        writer.WriteStartObject();
        writer.WriteNumber("frame", e.Frame);
        writer.WriteNumber("time", Math.Round(e.GameTime, 6));
        writer.WriteString("kind", KindName(e.Kind));
        switch (e.Kind)
        {
            case TraceKind.SceneLoad:
                writer.WriteString("scene", e.A);
                break;
            case TraceKind.StoreWrite:
                writer.WriteString("key", e.A);
                writer.WriteString("value", e.B);
                break;
            case TraceKind.Log:
                writer.WriteString("text", e.A);
                writer.WriteString("level", e.B);
                break;
            case TraceKind.Activation:
            case TraceKind.ColliderSwitch:
                writer.WriteString("path", e.A);
                writer.WriteBoolean("on", e.On);
                break;
            case TraceKind.ContactStart:
                writer.WriteString("a", e.A);
                writer.WriteString("b", e.B);
                break;
            default:
                writer.WriteString("path", e.A);
                if (e.B is not null)
                {
                    writer.WriteString("name", e.B);
                }
                break;
        }
        writer.WriteEndObject();
        writer.Flush();
        stream.Write(NewLine);
        writer.Reset();
        Count++;
    }

    public void Dispose()
    {
        writer.Dispose();
        stream.Flush();
        if (ownsStream)
        {
            stream.Dispose();
        }
    }

    // Names are made once: a trace of a long run writes millions of events.
    private static readonly string[] KindNames = MakeKindNames();

    private static string KindName(TraceKind kind) => KindNames[(int)kind];

    private static string[] MakeKindNames()
    {
        var kinds = Enum.GetValues<TraceKind>();
        var names = new string[kinds.Length];
        foreach (var kind in kinds)
        {
            var name = kind.ToString();
            names[(int)kind] = char.ToLowerInvariant(name[0]) + name[1..];
        }
        return names;
    }
}
