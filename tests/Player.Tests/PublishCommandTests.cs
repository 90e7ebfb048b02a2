/*
 * Runs the publish command inside the test process against a table of cases. For each name,
 * Publish copies the app's scenes into a fresh folder, lets the case prepare the target and the
 * scenes, runs the command, and then checks exit code, error text and the files left. The cases
 * pin down one promise: a failed run leaves what was in the target as it was, and a successful one
 * replaces it whole. They rely on Linux behaviour, such as symbolic links and the limit on path
 * length.
 */
using Playcare.App;
using Playcare.Platform;

namespace Playcare.Player.Tests;

/// <summary>
/// <c>playcare publish</c> on the edges a new user meets: scenes with a problem, a folder that holds other
/// files, an earlier site, a write that fails half way. The site itself plays in the published site's page tests.
/// </summary>
public sealed class PublishCommandTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("playcare-publish-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>The folder published into, its scene folder, and what the run wrote.</summary>
    private sealed record Run(string Target, string Scenes, int Exit, string Errors);

    /// <summary>A case: what is there before (in the target and the scene folder), whether it overwrites, and what must hold after.</summary>
    private sealed record Case(Action<string, string> Before, bool Overwrite, int Exit, string Says, Action<Run> After);

    private const string OldPage = "<!doctype html><p>the earlier site";

    /// <summary>
    /// The keys are the test names. The actions keep no state and get their folders passed in, so
    /// the table can be static while each test has its own root.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a scene that fails check publishes nothing and prints its problems"] = new(
            (_, scenes) => File.WriteAllText(Path.Combine(scenes, FirstSceneFile(scenes)), "{ \"objects\": "),
            false, PlayerCommands.Failed, "Nothing was published",
            r =>
            {
                Assert.Contains(FirstSceneFile(r.Scenes), r.Errors, StringComparison.Ordinal);
                // The target did not exist before, so a refused run must not even create it.
                Assert.False(Directory.Exists(r.Target));
            }),
        ["a folder with other files is refused, naming one"] = new(
            (target, _) => Write(target, "notes.txt", "mine"),
            false, PlayerCommands.Failed, "holds \"notes.txt\", which is no file of a published site",
            r => Assert.Equal(["notes.txt"], Files(r.Target))),
        ["a folder with other files is replaced when asked to overwrite"] = new(
            (target, _) => Write(target, "notes.txt", "mine"),
            true, PlayerCommands.Ok, "",
            r =>
            {
                Assert.DoesNotContain("notes.txt", Files(r.Target));
                Assert.Contains("<canvas", File.ReadAllText(Path.Combine(r.Target, "index.html")), StringComparison.Ordinal);
            }),
        ["an earlier site is replaced whole"] = new(
            (target, _) => EarlierSite(target),
            false, PlayerCommands.Ok, "",
            r =>
            {
                Assert.Contains("<canvas", File.ReadAllText(Path.Combine(r.Target, "index.html")), StringComparison.Ordinal);
                Assert.DoesNotContain("old.js", Files(r.Target));
            }),
        ["a link to an earlier site is kept, the site written where it points"] = new(
            (target, _) =>
            {
                // The real folder lies beside the link, under the same root, so it is removed with
                // the rest.
                var served = Path.Combine(Path.GetDirectoryName(target)!, "served");
                EarlierSite(served);
                Directory.CreateSymbolicLink(target, served);
            },
            false, PlayerCommands.Ok, "",
            r =>
            {
                // LinkTarget is null for a real folder, so this fails if the link was replaced by
                // one.
                Assert.NotNull(new DirectoryInfo(r.Target).LinkTarget);
                Assert.Contains("<canvas", File.ReadAllText(Path.Combine(Path.GetDirectoryName(r.Target)!, "served", "index.html")), StringComparison.Ordinal);
            }),
        ["a file of the scene folder that cannot be read publishes nothing"] = new(
            (target, scenes) =>
            {
                EarlierSite(target);
                // The link is listed like a file, but opening it fails because nothing is there.
                File.CreateSymbolicLink(Path.Combine(scenes, "gone.txt"), Path.Combine(scenes, "no-such-file"));
            },
            false, PlayerCommands.Failed, "nothing was published",
            r => Assert.Equal(OldPage, File.ReadAllText(Path.Combine(r.Target, "index.html")))),
        ["a write that fails half way leaves the earlier site as it was and nothing beside it"] = new(
            (target, scenes) =>
            {
                EarlierSite(target);
                // A path that fits in the scene folder and not in the new site's folder beside the target: the
                // copy fails after most of the site's files are written.
                var deep = scenes;
                // Each pass adds 201 characters, the separator included, so the path ends between
                // 3840 and 4040 long.
                while (deep.Length < 3840)
                {
                    deep = Path.Combine(deep, new string('z', 200));
                }
                Directory.CreateDirectory(deep);
                // The name fills the path up to 4085: after a folder of 3900 it has 184
                // characters, and 3900 + 1 + 184 = 4085. It stays between 44 and 244, under the
                // 255 a file name may have, while Linux allows 4095 for a path. A folder name some
                // 11 characters longer is enough to break the copy.
                File.WriteAllText(Path.Combine(deep, new string('z', 4085 - deep.Length - 1)), "");
            },
            false, PlayerCommands.Failed, "nothing there was changed",
            r =>
            {
                Assert.Equal(["bundle.json", "index.html", "old.js"], Files(r.Target));
                Assert.Equal(OldPage, File.ReadAllText(Path.Combine(r.Target, "index.html")));
                // Only the scene folder and the target may remain under the root, so a
                // half-written folder left beside the target fails here.
                Assert.Equal([Path.GetFileName(r.Scenes), Path.GetFileName(r.Target)], Directory.GetDirectories(Path.GetDirectoryName(r.Target)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            }),
    };

    /// <summary>
    /// Hands out only the names, which the test runner can show and store; the actions behind them
    /// are looked up in the test.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Publish(string name)
    {
        var c = Cases[name];
        var scenes = Path.Combine(root, "scenes");
        TestScenes.Copy(AppInfo.ScenesFolder, scenes);
        var target = Path.Combine(root, "site");
        // Runs after the scenes are copied, so a case can damage a scene file or add to the
        // folder.
        c.Before(target, scenes);
        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args = c.Overwrite ? ["--scenes", scenes, "publish", target, "--overwrite"] : ["--scenes", scenes, "publish", target];
        var exit = PlayerCommands.Run(args, new PlayerSetup { ScenesFolder = scenes, Assemblies = [AppInfo.Assembly], Out = output, Error = errors });
        Assert.True(exit == c.Exit, $"exit {exit}: {output}{errors}");
        // An empty text is contained in any output, so for the successful cases the checks that
        // count are the exit code and After.
        Assert.Contains(c.Says, errors.ToString(), StringComparison.Ordinal);
        c.After(new Run(target, scenes, exit, errors.ToString()));
    }

    /// <summary>
    /// Reads the scene list and not the scene, so it still answers after a case has broken that
    /// scene's file.
    /// </summary>
    private static string FirstSceneFile(string scenes) => SceneList.Load(scenes).Entries[0].File;

    /// <summary>
    /// The list in bundle.json names all three files, itself included. Cases with this folder
    /// expect it to be replaced without --overwrite, unlike the one holding notes.txt.
    /// </summary>
    private static void EarlierSite(string target)
    {
        Write(target, "index.html", OldPage);
        Write(target, "old.js", "// a file only the earlier site had");
        Write(target, "bundle.json", """["bundle.json", "index.html", "old.js"]""");
    }

    private static void Write(string folder, string path, string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, path), text);
    }

    /// <summary>
    /// Relative paths in ordinal order, so a comparison depends neither on the root nor on the
    /// order the file system lists them in.
    /// </summary>
    private static string[] Files(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal)];
}
