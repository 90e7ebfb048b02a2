/*
 * Runs the player's command line in-process through PlayerCommands.Run and checks its exit code,
 * its two text outputs and the files it leaves. Run plays the small scenes of the Samples folder
 * with this assembly's components and walkthroughs, while RunShipped plays the shipped scenes;
 * both write to the same output and errors writers. Exit code 0 stands for success, 1 for a run or
 * check that failed, an unknown scene included, and 2 for a command line that is refused. Text
 * from several runs in one test piles up in the writers, so a test that needs only the last run's
 * text clears them first or uses a writer of its own.
 */
using System.Text.Json;
using Playcare.Platform.Testing;
using Playcare.Player;
using Playcare.Store.Sqlite;

namespace Playcare.Platform.Tests.Hosting;

public sealed class PlayerCommandTests : IDisposable
{
    private static readonly string Samples = Path.Combine(AppContext.BaseDirectory, "Samples");
    /// <summary>
    /// Unique for each instance, and xUnit makes a new instance for each test case, so cases cannot
    /// meet in one folder. Only the path is made here: a test that writes files itself must create
    /// the folder first.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "playcare-cli-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public void Dispose()
    {
        // A test that never wrote to the folder leaves none behind, and Directory.Delete throws on
        // a missing path.
        if (Directory.Exists(temp))
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// The assembly that holds SampleGreeter also holds SampleWalkthrough and StuckWalkthrough, so
    /// it brings the walkthroughs for "Sample" and "Stuck" into whatever folder is passed. That is
    /// why a folder without those scenes gets two walkthrough problems from check.
    /// </summary>
    private int Run(string folder, params string[] args) => PlayerCommands.Run(args, new PlayerSetup
    {
        ScenesFolder = folder,
        Assemblies = [typeof(SampleGreeter).Assembly],
        Out = output,
        Error = errors,
    });

    [Fact]
    public void Autoplay_of_the_sample_reaches_its_end_and_prints_the_summary()
    {
        Assert.Equal(0, Run(Samples, "autoplay", "Sample", "--in-memory"));
        var text = output.ToString();
        Assert.Contains("autoplay Sample: reached the end", text, StringComparison.Ordinal);
        // Two loads: "Sample" as the run opens, then "Second" when the greeter asks for it.
        Assert.Contains("scene loads     2 (now in \"Second\")", text, StringComparison.Ordinal);
        // SampleWalkthrough marks "greeting" before it runs its first frame, hence 0.00 s.
        Assert.Contains("Sample     0.00 s  stage: greeting", text, StringComparison.Ordinal);
        Assert.Matches(@"physics steps   \d+", text);
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// The "sample" case pins that scene names are matched by case. "Second" is in the list but no
    /// walkthrough names it, so it gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("Nope", "Unknown scene \"Nope\": the scene list has Sample, Second, Stuck.")]
    [InlineData("sample", "Unknown scene \"sample\": the scene list has Sample, Second, Stuck.")]
    [InlineData("Second", "Scene \"Second\" has no walkthrough.")]
    public void Autoplay_of_an_unknown_scene_or_one_without_walkthrough_says_so_and_exits_1(string scene, string message)
    {
        Assert.Equal(1, Run(Samples, "autoplay", scene));
        Assert.Equal(message, errors.ToString().Trim());
    }

    [Fact]
    public void Autoplay_of_a_walkthrough_that_does_not_reach_its_end_exits_1()
    {
        // StuckWalkthrough waits up to 0.5 s for a condition that stays false, so RunUntil returns
        // false and Play passes that on as the failure.
        Assert.Equal(1, Run(Samples, "autoplay", "Stuck", "--in-memory"));
        Assert.Contains("autoplay Stuck: did not reach the end", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_with_a_trace_writes_one_json_object_per_event()
    {
        // Neither the temp folder nor "out" exists yet, so this also needs the command to make the
        // missing parents of the trace file.
        var trace = Path.Combine(temp, "out", "trace.jsonl");
        Assert.Equal(0, Run(Samples, "autoplay", "Sample", "--seed", "7", "--trace", trace));
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(events, e => Assert.True(e.TryGetProperty("frame", out _) && e.TryGetProperty("time", out _)));
        // The sequence is compared in file order, so a swapped, missing or repeated scene load
        // fails.
        Assert.Equal(["Sample", "Second"], events.Where(e => e.GetProperty("kind").GetString() == "sceneLoad").Select(e => e.GetProperty("scene").GetString()));
        // Single throws unless exactly one event matches, so a greeting logged twice fails here as
        // well.
        var hello = events.Single(e => e.GetProperty("kind").GetString() == "log" && e.GetProperty("text").GetString() == "Hello from Sample");
        // The greeting is logged in OnStart, which falls in frame 1, the first frame of the run.
        Assert.Equal(1, hello.GetProperty("frame").GetInt64());
        // The count in the summary must equal the number of lines read back from the file.
        Assert.Contains($"trace           {trace} ({events.Count} events)", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_that_reaches_its_end_with_an_error_line_on_the_way_exits_1()
    {
        // Rebuilds the sample folder with the same relative paths, since scenes.json names its
        // files relative to itself, "More/Second.scene.json" among them.
        Directory.CreateDirectory(Path.Combine(temp, "More"));
        File.Copy(Path.Combine(Samples, "scenes.json"), Path.Combine(temp, "scenes.json"));
        File.Copy(Path.Combine(Samples, "More", "Second.scene.json"), Path.Combine(temp, "More", "Second.scene.json"));
        File.Copy(Path.Combine(Samples, "Stuck.scene.json"), Path.Combine(temp, "Stuck.scene.json"));
        // Sets the greeter's fault field, which makes OnStart log an error while the scene still
        // leads on to "Second". Replace leaves the text as it is when the pattern is missing, so
        // the spacing in Sample.scene.json must match; otherwise no fault is set and the run exits
        // 0.
        File.WriteAllText(Path.Combine(temp, "Sample.scene.json"), File.ReadAllText(Path.Combine(Samples, "Sample.scene.json"))
            .Replace("\"framesBeforeNext\": 10", "\"framesBeforeNext\": 10, \"fault\": \"the greeter broke\"", StringComparison.Ordinal));

        // The walkthrough itself succeeds here; the one logged error line alone turns the exit
        // code to 1.
        Assert.Equal(1, Run(temp, "autoplay", "Sample"));
        var text = output.ToString();
        Assert.Contains("autoplay Sample: reached the end, but the game logged 1 error line", text, StringComparison.Ordinal);
        Assert.Contains("error at frame 1: the greeter broke", text, StringComparison.Ordinal);
    }

    /// <summary>The shipped build, writing to this test's writers and data folder.</summary>
    private int RunShipped(params string[] args)
    {
        // Only the scenes folder and the assemblies are taken over; the writers are replaced so
        // that the test can read what is printed.
        var shipped = PlayerSetup.Shipped();
        return PlayerCommands.Run(args, new PlayerSetup
        {
            ScenesFolder = shipped.ScenesFolder,
            Assemblies = shipped.Assemblies,
            Out = output,
            Error = errors,
        });
    }

    /// <summary>
    /// The parsed documents are left undisposed because a JsonElement reads from its document and
    /// throws once that is disposed.
    /// </summary>
    private static List<JsonElement> Events(string trace) => [.. File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];

    /// <summary>
    /// Filters by kind before it reads "text", since GetProperty throws when a property is missing.
    /// The order of the events is kept, so positions in the result can be compared as order in
    /// time.
    /// </summary>
    private static List<string> LogTexts(List<JsonElement> events) =>
        [.. events.Where(e => e.GetProperty("kind").GetString() == "log").Select(e => e.GetProperty("text").GetString()!)];

    [Fact]
    public void Autoplay_of_the_title_runs_the_players_ads_and_two_runs_trace_the_same_game()
    {
        var first = Path.Combine(temp, "first.jsonl");
        var second = Path.Combine(temp, "second.jsonl");
        Assert.Equal(0, RunShipped("autoplay", "MainScene", "--trace", first));
        Assert.Equal(0, RunShipped("autoplay", "MainScene", "--trace", second));
        // Covers both runs, as they share the errors writer.
        Assert.Equal("", errors.ToString());

        var log = LogTexts(Events(first));
        Assert.DoesNotContain("No ads SDK is available; ads are off.", log);
        var banner = log.IndexOf("Requesting Banner ad.");
        // IndexOf gives -1 for a missing line, so the first half is needed: with no request
        // logged, a load at index 5 would still be greater than -1 and pass. The joined log is the
        // failure message.
        Assert.True(banner >= 0 && log.IndexOf("Banner ad loaded.") > banner, string.Join("\n", log));
        // Compares the traces line by line, so a difference in any event's frame, time, text or
        // place fails.
        Assert.Equal(File.ReadAllLines(first), File.ReadAllLines(second));

        var off = Path.Combine(temp, "off.jsonl");
        // The counterpart of the DoesNotContain check above: it shows that the line is really
        // logged, in these words, when ads are off.
        Assert.Equal(0, RunShipped("autoplay", "MainScene", "--no-ads", "--trace", off));
        Assert.Contains("No ads SDK is available; ads are off.", LogTexts(Events(off)));
    }

    [Fact]
    public void Each_autoplay_starts_from_a_fresh_store_unless_a_data_folder_is_given()
    {
        // The character menu opens the game the level menu stored; on a fresh store nothing is stored, and it
        // says so before it opens the first game.
        const string NoneStored = "Nothing is stored under \"levelSelected\" yet: \"level1\" opens";
        // Stores a selection in a run without a data folder; the next run must not find it.
        Assert.Equal(0, RunShipped("autoplay", "Selection2"));
        var fresh = Path.Combine(temp, "fresh.jsonl");
        Assert.Equal(0, RunShipped("autoplay", "Selection1", "--trace", fresh));
        Assert.Contains(NoneStored, LogTexts(Events(fresh)));
        Assert.False(Directory.Exists(Path.Combine(temp, "data")), "nothing is written to the default data folder");

        // The same two scenes again, now sharing one data folder, so the second run must find what
        // the first one stored.
        var data = Path.Combine(temp, "kept");
        Assert.Equal(0, RunShipped("autoplay", "Selection2", "--data-dir", data));
        // The earlier run of Selection1 on a fresh store opened "level1" too, so its summary has
        // to go before the output is searched for that scene.
        output.GetStringBuilder().Clear();
        var kept = Path.Combine(temp, "kept.jsonl");
        Assert.Equal(0, RunShipped("autoplay", "Selection1", "--data-dir", data, "--trace", kept));
        Assert.Contains("scene loads     2 (now in \"level1\")", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(NoneStored, LogTexts(Events(kept)));
        // A data folder and an in-memory store exclude each other, so giving both is refused as a
        // wrong command line.
        Assert.Equal(2, RunShipped("autoplay", "Selection1", "--data-dir", data, "--in-memory"));
    }

    [Fact]
    public void Autoplay_on_a_folder_where_another_run_counts_coins_says_what_this_run_earned_and_the_total()
    {
        var data = Path.Combine(temp, "shared");
        // The other run adds its 30 coins while this one plays, after it read the store's start.
        var shared = new OnFirstStage(() =>
        {
            // Opens the same folder a second time while the player has it open, and closes it
            // again as the action ends.
            using var other = StoreFile.OpenFolder(data);
            other.AddInt("TotalCoins", 30);
        });
        var shipped = PlayerSetup.Shipped();
        // Calls PlayerCommands directly because RunShipped would write to output, and the stage
        // line must reach the shared writer to set off the other run.
        Assert.Equal(0, PlayerCommands.Run(["autoplay", "level1", "--data-dir", data, "--no-ads"], new PlayerSetup
        {
            ScenesFolder = shipped.ScenesFolder,
            Assemblies = shipped.Assemblies,
            Out = shared,
            Error = errors,
        }));
        // This run's 10 and the other's 30 make 40. "Absent at the start" holds because the start
        // was read before the first stage was printed; a total taken from start plus earnings
        // would say 10.
        Assert.Contains("TotalCoins     +10 by this run; 40 in all (absent at the start)", shared.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Output that does something once, as the walkthrough's first stage is printed.</summary>
    private sealed class OnFirstStage(Action action) : StringWriter
    {
        /// <summary>
        /// Holds the action until it has run; null means done.
        /// </summary>
        private Action? pending = action;

        /// <summary>
        /// Only this overload is watched, so the action depends on stage lines being printed as one
        /// whole string through it.
        /// </summary>
        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            if (pending is { } run && value?.Contains(" stage: ", StringComparison.Ordinal) == true)
            {
                // Cleared before the call, so that the action runs once even if it were to print a
                // stage line here itself.
                pending = null;
                run();
            }
        }
    }

    [Fact]
    public void Autoplay_on_a_store_it_cannot_write_says_so_names_what_was_not_saved_and_fails()
    {
        var data = Path.Combine(temp, "kept");
        // Makes the folder and its store while it can still be written; the run under test then
        // meets an existing store.
        Assert.Equal(0, RunShipped("autoplay", "Selection2", "--data-dir", data));
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // Disposed when the method returns, which is before xUnit calls Dispose and the temp
        // folder is deleted.
        using var readOnly = new ReadOnlyFolder(data);
        if (readOnly.Path is not { } path)
        {
            return; // neither permissions nor a read-only mount can hold this user back here
        }
        // Passes the path that the helper hands back, not data, as the two need not be the same.
        Assert.Equal(1, RunShipped("autoplay", "level1", "--data-dir", path, "--no-ads"));
        var said = errors.ToString();
        Assert.Contains("changes will not be kept", said, StringComparison.Ordinal);
        Assert.Contains("1 stored value was not saved to", said, StringComparison.Ordinal);
        Assert.Contains("TotalCoins", said, StringComparison.Ordinal);
        // The summary claims no total for coins the store does not hold.
        Assert.Contains("TotalCoins     +10 by this run, not saved (absent at the start)", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Paths and numbers the run cannot use are refused before it plays, in the program's own words.</summary>
    [Theory]
    [InlineData("--seed abc", "--seed must be a whole number from -2147483648 to 2147483647, such as 1")]
    [InlineData("--data-dir {file}", "--data-dir \"{file}\" is a file; it must name a folder (made when missing)")]
    [InlineData("--data-dir {file}/sub", "--data-dir \"{file}/sub\" cannot be a folder: \"{file}\" is a file")]
    [InlineData("--trace {temp}", "--trace \"{temp}\" is a folder; it must name the file to write")]
    [InlineData("--trace {file}/trace.jsonl", "--trace \"{file}/trace.jsonl\" cannot be written: \"{file}\" is a file, not a folder")]
    public void Autoplay_refuses_a_path_or_number_it_cannot_use_before_playing(string options, string message)
    {
        // Must exist first: it receives the file below, and the "--trace {temp}" case needs a real
        // folder.
        Directory.CreateDirectory(temp);
        var file = Path.Combine(temp, "a-file");
        File.WriteAllText(file, "");
        // Fills the same paths into the options and the expected message, because attribute
        // arguments must be constants and the temp path is new for each case.
        string Fill(string text) => text.Replace("{file}", file, StringComparison.Ordinal).Replace("{temp}", temp, StringComparison.Ordinal);
        // Each space separates two arguments, so the temp path must not contain one.
        Assert.Equal(2, Run(Samples, ["autoplay", "Sample", .. Fill(options).Split(' ')]));
        // Only the first line is compared; what is printed after it is left open.
        Assert.Equal(Fill(message), errors.ToString().Split(Environment.NewLine)[0]);
        // Empty output shows that the refusal came before any stage or summary was printed.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Check_is_clean_on_the_sample_and_on_the_shipped_scene_list()
    {
        Assert.Equal(0, Run(Samples, "check"));
        Assert.Equal("3 scenes, no problems", output.ToString().Trim());

        // A fresh writer, since output already holds the sample's "no problems". It takes errors
        // as well, so an error printed last would break the EndsWith check. The number of shipped
        // scenes is left open.
        var shipped = new StringWriter();
        var setup = PlayerSetup.Shipped();
        Assert.Equal(0, PlayerCommands.Run(["check"], new PlayerSetup { ScenesFolder = setup.ScenesFolder, Assemblies = setup.Assemblies, Out = shipped, Error = shipped }));
        Assert.EndsWith("no problems", shipped.ToString().Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void Check_prints_every_problem_of_every_file_and_exits_1()
    {
        Directory.CreateDirectory(temp);
        // B's path leaves the folder and is refused, so it is not counted as a scene: the tally
        // says 2 scenes for a list of three.
        File.WriteAllText(Path.Combine(temp, "scenes.json"), """
            { "scenes": [ { "name": "A", "file": "A.scene.json" }, { "name": "B", "file": "../B.scene.json" }, { "name": "C", "file": "C.scene.json" } ] }
            """);
        File.WriteAllText(Path.Combine(temp, "A.scene.json"), """{ "name": "A", "objects": [ { "name": "x", "components": [ { "type": "Nope" }, { "type": "Kinds", "f": true } ] } ] }""");
        File.WriteAllText(Path.Combine(temp, "C.scene.json"), """{ "name": "C", "objects": [] }""");
        Assert.Equal(1, Run(temp, "check"));
        // Exact text and order. The six problems are one in scenes.json, two in A, one in C and
        // two walkthroughs without a scene; the walkthroughs belong to no file, which leaves 3
        // files.
        Assert.Equal(
            [
                "scenes.json: scenes[1] \"B\": file \"../B.scene.json\" must stay inside the scenes folder (no \"..\", \".\" or empty parts)",
                "A.scene.json: /x: Nope: unknown component type \"Nope\"",
                "A.scene.json: /x: Kinds.f: expected a number, got true",
                "C.scene.json: objects: the list of objects is empty: the scene would open empty",
                "walkthrough for scene \"Sample\", which is not in the scene list",
                "walkthrough for scene \"Stuck\", which is not in the scene list",
                "2 scenes, 6 problems (3 files with problems)",
            ],
            output.ToString().TrimEnd().Split(Environment.NewLine));
    }

    /// <summary>
    /// Damage whose cause check must show: every file with a problem is in the tally (a picture's too), and
    /// what follows from a cause (a list or a part that cannot be read) is counted under it, not listed.
    /// </summary>
    [Theory]
    [InlineData("picture", new[]
    {
        "A.scene.json: assets.sprites.dot.picture: \"a.svg\" is unreadable (Data at the root level is invalid. Line 1, position 1.) (in scene \"A\")",
        "walkthrough for scene \"Sample\", which is not in the scene list",
        "walkthrough for scene \"Stuck\", which is not in the scene list",
        "2 scenes, 3 problems (1 file with problems)",
    })]
    [InlineData("list", new[]
    {
        "scenes.json: not valid JSON (line 1)",
        "  and 2 that follow from it, not listed",
        "0 scenes, 3 problems (1 file with problems)",
    })]
    [InlineData("part", new[]
    {
        "p.part.json, included by A.scene.json, B.scene.json: not valid JSON (line 1, position 2): 'b' is an invalid start of a property name. Expected a '\"'",
        "  and 2 that follow from it, not listed",
        "walkthrough for scene \"Sample\", which is not in the scene list",
        "walkthrough for scene \"Stuck\", which is not in the scene list",
        "2 scenes, 5 problems (3 files with problems)",
    })]
    public void Check_counts_every_file_with_a_problem_and_what_follows_from_a_cause_under_it(string damage, string[] lines)
    {
        // The tally adds listed and unlisted problems. For "part" that is 1 cause, 2 that follow
        // and 2 walkthroughs, so 5; its 3 files are the part and both scenes that include it,
        // although neither scene has a line of its own.
        Directory.CreateDirectory(temp);
        File.WriteAllText(Path.Combine(temp, "scenes.json"), damage == "list" ? "{ broken" : """
            { "scenes": [ { "name": "A", "file": "A.scene.json" }, { "name": "B", "file": "B.scene.json" } ] }
            """);
        var picture = damage == "picture" ? """, "assets": { "sprites": { "dot": { "size": [8, 8], "picture": "a.svg" } } }""" : "";
        // Written in each case but referred to only by the "picture" case, so the broken picture
        // adds no problem to the others.
        File.WriteAllText(Path.Combine(temp, "a.svg"), "broken");
        // The sound part supplies "tip", which both scenes refer to as "/tool/tip". Breaking the
        // part therefore also breaks a reference in A and in B.
        File.WriteAllText(Path.Combine(temp, "p.part.json"), damage == "part" ? "{broken" : """{ "objects": [ { "name": "tip" } ] }""");
        foreach (var name in new[] { "A", "B" })
        {
            // With two dollar signs only double braces are filled in, so the single braces of the
            // JSON stand as they are.
            File.WriteAllText(Path.Combine(temp, $"{name}.scene.json"), $$"""
                { "name": "{{name}}"{{(name == "A" ? picture : "")}}, "objects": [
                  { "name": "tool", "include": "p.part.json" },
                  { "name": "x", "components": [ { "type": "Kinds", "obj": "/tool/tip" } ] } ] }
                """);
        }
        Assert.Equal(1, Run(temp, "check"));
        Assert.Equal(lines, output.ToString().TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void Scenes_lists_the_scene_list_in_order()
    {
        Assert.Equal(0, Run(Samples, "scenes"));
        // Leading spaces and column widths are part of the check, which is why only the end of the
        // output is trimmed.
        Assert.Equal(
            [
                "  1  Sample  Sample.scene.json  (opens first, walkthrough)",
                "  2  Second  More/Second.scene.json",
                "  3  Stuck   Stuck.scene.json  (walkthrough)",
            ],
            output.ToString().TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void Help_lists_the_commands_and_a_wrong_command_line_exits_2()
    {
        Assert.Equal(0, Run(Samples, "--help"));
        Assert.Contains("autoplay <SCENE>", output.ToString(), StringComparison.Ordinal);
        // Three ways to get 2: the scene name is missing, the seed is not a number, the command is
        // unknown.
        Assert.Equal(2, Run(Samples, "autoplay"));
        Assert.Equal(2, Run(Samples, "autoplay", "Sample", "--seed", "many"));
        Assert.Equal(2, Run(Samples, "fly"));
    }
}
