/*
 * Covers the headless host, the walkthrough registry and the JSON lines trace. Host tests build an
 * engine from code scenes or from the sample folder, advance it through host.Driver and look at
 * scenes, objects and the clock. The registry test passes small walkthrough classes, some of them
 * unusable, and checks which are found and which are reported as problems. The trace test writes
 * events into a memory stream and compares the text.
 */
namespace Playcare.Platform.Tests.Hosting;

public class HostingTests
{
    [Fact]
    public void The_host_opens_the_start_scene_directly_and_now_follows_the_simulated_clock()
    {
        var start = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var host = new HeadlessHost(
            [new CodeScene("first", e => e.CreateObject("one")), new CodeScene("second", e => e.CreateObject("two"))],
            new HostOptions { StartScene = "second", UtcStart = start });
        Assert.Equal("second", host.Engine.Scenes.ActiveName);
        Assert.Equal(["first", "second"], host.Engine.Scenes.Names);
        Assert.NotNull(host.Engine.FindPath("/two"));
        // The first scene's object is missing, so that scene was not opened on the way to the
        // second.
        Assert.Null(host.Engine.FindPath("/one"));
        Assert.Equal(start, host.Engine.UtcNow());
        host.Driver.RunSeconds(2);
        // One DateTime tick is 100 ns, so the factor 10 means that RealTicks counts microseconds.
        Assert.Equal(start.AddTicks(host.Engine.Clock.RealTicks * 10), host.Engine.UtcNow());
        // Scene names are case-sensitive: "A" does not name scene "a", and the constructor throws.
        Assert.Throws<ArgumentException>(() => new HeadlessHost([new CodeScene("a", _ => { })], new HostOptions { StartScene = "A" }));
    }

    [Fact]
    public void A_host_from_the_sample_folder_builds_the_scene_file_with_test_components()
    {
        var events = new TraceCounter();
        var host = HeadlessHost.FromFolder(Path.Combine(AppContext.BaseDirectory, "Samples"), new HostOptions
        {
            Assemblies = [typeof(SampleGreeter).Assembly],
            Trace = events,
        });
        var greeter = host.Driver.Get<SampleGreeter>("/Greeter");
        // The component reference in the scene file must resolve to the very AudioSource on
        // /Sound, not to another instance.
        Assert.Same(host.Engine.FindPath("/Sound")!.Get<AudioSource>(), greeter.sound);
        Assert.True(new SampleWalkthrough().Play(host.Driver));
        // The total covers both opening the scene and playing the walkthrough.
        Assert.Equal(2, events[TraceKind.SceneLoad]);
    }

    /// <summary>
    /// Shares its scene name with Second to provoke the duplicate case.
    /// </summary>
    private sealed class First : IWalkthrough
    {
        public string Scene => "Dup";

        public bool Play(PlayerDriver driver) => true;
    }

    private sealed class Second : IWalkthrough
    {
        public string Scene => "Dup";

        public bool Play(PlayerDriver driver) => true;
    }

    /// <summary>
    /// The constructor needs an argument, so the registry cannot create an instance and reports the
    /// type instead.
    /// </summary>
    private sealed class NoDefaultCtor(int n) : IWalkthrough
    {
        public string Scene => "X" + n;

        public bool Play(PlayerDriver driver) => true;
    }

    [Fact]
    public void Walkthroughs_are_found_by_scene_and_two_for_one_scene_are_an_error()
    {
        // string is not a walkthrough; it is passed over without adding a problem.
        var registry = WalkthroughRegistry.From([typeof(First), typeof(Second), typeof(NoDefaultCtor), typeof(SampleWalkthrough), typeof(string)]);
        // With two candidates neither is chosen, so the scene has no walkthrough at all.
        Assert.Null(registry.Find("Dup"));
        Assert.IsType<SampleWalkthrough>(registry.Find("Sample"));
        Assert.Equal(["Sample"], registry.Scenes);
        Assert.Equal(
            [
                $"walkthrough {typeof(NoDefaultCtor).FullName} has no public parameterless constructor",
                $"scene \"Dup\" has 2 walkthroughs: {typeof(First).FullName}, {typeof(Second).FullName}",
            ],
            registry.Problems);

        var discovered = WalkthroughRegistry.Discover(typeof(SampleWalkthrough).Assembly);
        Assert.Equal(["Sample", "Stuck"], discovered.Scenes);
        Assert.Empty(discovered.Problems);
    }

    [Fact]
    public void The_json_lines_trace_writes_one_object_per_event_with_frame_and_time()
    {
        using var stream = new MemoryStream();
        // The sink is disposed before the bytes are read, so what it buffered is written out;
        // ownsStream: false leaves the stream to the test.
        using (var sink = new JsonLinesTraceSink(stream, ownsStream: false))
        {
            sink.Record(new TraceEvent(TraceKind.StoreWrite, 3, 0.05, "coins", "10"));
            sink.Record(new TraceEvent(TraceKind.ContactStart, 4, 0.06, "/tool", "/tooth"));
            sink.Record(new TraceEvent(TraceKind.Activation, 5, 0.07, "/Panel", null, On: true));
        }
        var lines = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The same two event fields get names that depend on the kind: key and value for a store
        // write, a and b for a contact, path for an activation, where the null second field is
        // left out.
        Assert.Equal(
            [
                """{"frame":3,"time":0.05,"kind":"storeWrite","key":"coins","value":"10"}""",
                """{"frame":4,"time":0.06,"kind":"contactStart","a":"/tool","b":"/tooth"}""",
                """{"frame":5,"time":0.07,"kind":"activation","path":"/Panel","on":true}""",
            ],
            lines);
    }
}
