/*
 * Turns a command line into one action and its exit code. Run has Build make the command tree,
 * parses the arguments against it, and either prints the parse errors or invokes the chosen
 * command's action, whose result becomes the exit code. The validators and the seed parser work
 * while parsing, so what they refuse ends in Run's error branch before an action starts. The
 * scenes folder is worked out from the parse result inside each action by one shared local
 * function, so that the commands agree on it.
 */
using System.CommandLine;
using System.Globalization;
using Playcare.Player.Web;

namespace Playcare.Player;

/// <summary>
/// The program's commands: <c>play</c>, <c>publish</c>, <c>scenes</c>, <c>check</c> and <c>autoplay</c>. With no command it plays.
/// </summary>
/// <remarks>
/// Exit codes: 0 success; 1 the command ran and found a failure (problems in scene data, an unknown scene,
/// no walkthrough, a walkthrough that did not reach its end); 2 the command line itself is wrong.
/// </remarks>
public static class PlayerCommands
{
    public const int Ok = 0;
    public const int Failed = 1;
    /// <summary>
    /// Run returns this for any parse error, including those added by the seed parser and the
    /// autoplay validator.
    /// </summary>
    public const int Usage = 2;

    /// <summary>Parses and runs a command line; returns the exit code.</summary>
    public static int Run(string[] args, PlayerSetup setup)
    {
        var root = Build(setup);
        // Parsing runs the validators but no action, so nothing has been opened or played when the
        // errors are looked at.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                setup.Error.WriteLine(e.Message);
            }
            setup.Error.WriteLine("Run 'playcare --help' for the commands.");
            return Usage;
        }
        // Passing the setup's writers here sends the library's own output, such as help, to the
        // same place as the commands' output, which lets a test capture both.
        return parsed.Invoke(new InvocationConfiguration { Output = setup.Out, Error = setup.Error });
    }

    /// <summary>The command tree, writing to the setup's writers.</summary>
    public static RootCommand Build(PlayerSetup setup)
    {
        // Recursive makes the option valid after a subcommand too: "playcare check --scenes DIR"
        // works as well as "playcare --scenes DIR check".
        var scenesDir = new Option<string?>("--scenes")
        {
            Description = "Use the scene list and scene files of this folder instead of the shipped ones",
            HelpName = "DIR",
            Recursive = true,
        };
        var root = new RootCommand("Playcare: the children's care-and-craft mini-games. The browser player, and headless commands for checking and playing scenes.");
        root.Options.Add(scenesDir);

        // A relative DIR is resolved against the current directory; without the option the setup's
        // folder is used as it stands. It needs a finished parse result, so it is handed to the
        // commands as a function and called from their actions.
        string Folder(ParseResult p) => p.GetValue(scenesDir) is { } dir ? Path.GetFullPath(dir) : setup.ScenesFolder;

        root.SetAction(p => PlayCommand.Run(setup, PlayCommand.Defaults(Folder(p))));
        root.Subcommands.Add(PlayCommand.Create(setup, Folder));
        root.Subcommands.Add(PublishCommand.Create(setup, Folder));

        var scenes = new Command("scenes", "List the scene list in order; the first scene opens at start");
        scenes.SetAction(p => SceneCommands.List(setup, Folder(p)));
        root.Subcommands.Add(scenes);

        var check = new Command("check", "Load every scene file of the scene list and print every problem (exit 1 if any)");
        check.SetAction(p => SceneCommands.Check(setup, Folder(p)));
        root.Subcommands.Add(check);

        var scene = new Argument<string>("SCENE") { Description = "The scene to play, by its exact name in the scene list" };
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the game's random source",
            DefaultValueFactory = _ => 1,
            CustomParser = r =>
            {
                // AllowLeadingSign alone takes "-5" and "+5" but refuses spaces, thousands
                // separators and exponents. A number outside int, such as 2147483648, fails here
                // too and gets the same message.
                if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    return n;
                }
                r.AddError($"--seed must be a whole number from {int.MinValue} to {int.MaxValue}, such as 1");
                // The value is not used: the error just added makes Run return before the action
                // could read it.
                return 0;
            },
            HelpName = "N",
        };
        var trace = new Option<string?>("--trace") { Description = "Write every engine event to this file, one JSON object per line", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Run on the store in this folder, and keep what the run stores (default: a fresh store in memory)", HelpName = "DIR" };
        var memory = new Option<bool>("--in-memory") { Description = "Run on a fresh store kept in memory; nothing is saved (the default)" };
        var noAds = new Option<bool>("--no-ads") { Description = "Run without the simulated ads SDK (ads off)" };
        var autoplay = new Command("autoplay", "Play a scene's walkthrough headless at full speed, then print a summary (exit 0 only if it reached its end with no error)")
        {
            scene, seed, trace, dataDir, memory, noAds,
        };
        // These checks look at the disk as well as the options, so a path that cannot work is
        // reported as a usage error (exit 2) before a scene is loaded or a trace file is opened.
        autoplay.Validators.Add(r =>
        {
            // This is the one place --in-memory is read. The action ignores it, because leaving
            // out --data-dir already gives the in-memory store.
            if (r.GetValue(memory) && r.GetValue(dataDir) is not null)
            {
                r.AddError("--in-memory and --data-dir cannot be used together");
            }
            // Refused before the run, which would otherwise play to its end and then lose what it stored.
            if (r.GetValue(dataDir) is { } dir && FileInTheWay(dir) is { } file)
            {
                // FileInTheWay starts at the full path of the folder, so equality means the named
                // path itself is the file. With --data-dir a/b where "a" is a file, the result is
                // "a" and the second message is used.
                r.AddError(file == Path.GetFullPath(dir)
                    ? $"--data-dir \"{dir}\" is a file; it must name a folder (made when missing)"
                    : $"--data-dir \"{dir}\" cannot be a folder: \"{file}\" is a file");
            }
            if (r.GetValue(trace) is { } path)
            {
                if (Directory.Exists(path))
                {
                    // The parent folder is tested only when the path is not itself a folder. A
                    // parent that does not exist passes; only a file standing where a folder is
                    // needed is refused.
                    r.AddError($"--trace \"{path}\" is a folder; it must name the file to write");
                }
                else if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder && FileInTheWay(folder) is { } blocking)
                {
                    r.AddError($"--trace \"{path}\" cannot be written: \"{blocking}\" is a file, not a folder");
                }
            }
        });
        // The store folder is made absolute, while the trace path is passed on as typed and
        // appears that way in the summary. The option says "no ads" and the request says "ads",
        // hence the negation.
        autoplay.SetAction(p => Autoplay.Run(setup, new AutoplayRequest(
            Folder(p),
            p.GetValue(scene)!,
            p.GetValue(seed),
            p.GetValue(trace),
            p.GetValue(dataDir) is { } dir ? Path.GetFullPath(dir) : null,
            Ads: !p.GetValue(noAds))));
        root.Subcommands.Add(autoplay);
        return root;
    }

    /// <summary>The file at <paramref name="folder"/> or at the nearest of its parents that exists; null when that is a folder.</summary>
    private static string? FileInTheWay(string folder)
    {
        // Climbs from the folder towards the root and stops at the first path that exists. For
        // /x/a/b with only /x present it tries b, then a, then finds the folder /x and returns
        // null. GetDirectoryName gives null at the root, which ends the loop.
        for (var at = Path.GetFullPath(folder); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
            {
                return at;
            }
            if (Directory.Exists(at))
            {
                return null;
            }
        }
        // Nothing on the way exists, not even the root. Null therefore means "no file blocks
        // this", not "the folder exists".
        return null;
    }
}
