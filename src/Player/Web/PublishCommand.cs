using System.CommandLine;

namespace Playcare.Player.Web;

/// <summary>
/// <c>playcare publish DIR</c>: writes the game as a static site (the page, its engine, the scene files, the
/// ads settings, a web app manifest, icons and a service worker) that any static file host serves; the game
/// then runs in each visitor's browser and, after the first visit, with no network.
/// </summary>
/// <remarks>
/// The scenes are checked first, as <c>playcare check</c> does, and a scene with a problem publishes nothing:
/// the page would only say the game cannot be opened. The site is written into a folder beside the target
/// and moved into its place once whole, so a publish that fails leaves the target as it was. A target that
/// holds anything but an earlier published site is refused unless the user asks to overwrite it.
/// </remarks>
public static class PublishCommand
{
    public static Command Create(PlayerSetup setup, Func<ParseResult, string> scenesFolder)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(scenesFolder);
        var dir = new Argument<string>("DIR") { Description = "The folder to write the site into (made if missing; an earlier published site there is replaced)" };
        var overwrite = new Option<bool>("--overwrite") { Description = "Replace the folder even when it holds files other than an earlier published site (they are deleted)" };
        var publish = new Command("publish", "Check the scenes, then write the game as a static web site into a folder, for any static file host")
        {
            dir, overwrite,
        };
        publish.SetAction(p => Run(setup, scenesFolder(p), Path.GetFullPath(p.GetValue(dir)!), p.GetValue(overwrite)));
        return publish;
    }

    public static int Run(PlayerSetup setup, string scenesFolder, string target, bool overwrite = false)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var err = setup.Error;
        if (!Directory.Exists(WebBundle.DefaultFramework))
        {
            err.WriteLine($"The page's engine is missing beside the program (no \"{WebBundle.DefaultFramework}\"): build the player again.");
            return PlayerCommands.Failed;
        }
        // A link to the host's folder: the site goes where it points, and the link stays.
        if (Directory.Exists(target) && Directory.ResolveLinkTarget(target, returnFinalTarget: true) is { } linked)
        {
            target = linked.FullName;
        }
        if (File.Exists(target))
        {
            err.WriteLine($"Cannot publish into \"{target}\": it is a file, not a folder.");
            return PlayerCommands.Failed;
        }
        if (!overwrite && WebBundle.NotOfASite(target) is { } stranger)
        {
            err.WriteLine($"Cannot publish into \"{target}\": it holds \"{stranger}\", which is no file of a published site. Choose an empty or new folder, or add --overwrite to replace everything in it.");
            return PlayerCommands.Failed;
        }
        var list = Platform.SceneList.Load(scenesFolder);
        if (list.Entries.Count == 0 && list.Problems.Count == 0)
        {
            err.WriteLine($"Nothing to publish: the scene list in \"{scenesFolder}\" has no scene.");
            return PlayerCommands.Failed;
        }
        var checkLines = new StringWriter();
        if (SceneCommands.Check(new PlayerSetup { ScenesFolder = scenesFolder, Assemblies = setup.Assemblies, Out = checkLines, Error = checkLines }, scenesFolder) != PlayerCommands.Ok)
        {
            err.Write(checkLines.ToString());
            err.WriteLine($"Nothing was published: the game would not open with these problems. Mend them (playcare check lists them again) and publish again.");
            return PlayerCommands.Failed;
        }
        var ads = PlayerSettings.LoadAds(PlayerSettings.DefaultPath, report: err.WriteLine);
        WebBundle bundle;
        try
        {
            bundle = WebBundle.Build(WebBundle.DefaultWebRoot, WebBundle.DefaultFramework, scenesFolder, ads);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            err.WriteLine($"Cannot read the site's files ({ex.Message}); nothing was published.");
            return PlayerCommands.Failed;
        }
        try
        {
            PutInPlace(bundle, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            err.WriteLine($"Cannot write the site into \"{target}\" ({ex.Message}); nothing there was changed.");
            return PlayerCommands.Failed;
        }
        setup.Out.WriteLine($"Wrote {bundle.Entries.Count} files into {target}; serve that folder with any static file server.");
        return PlayerCommands.Ok;
    }

    /// <summary>
    /// Writes the site into a new folder beside the target, then swaps it in: the target is either its old
    /// self or the whole new site, and the new folder is removed when the writing fails.
    /// </summary>
    private static void PutInPlace(WebBundle bundle, string target)
    {
        var parent = Path.GetDirectoryName(target) ?? throw new IOException("the root of the file system cannot be a site");
        Directory.CreateDirectory(parent);
        var name = Path.GetFileName(target);
        var tag = Guid.NewGuid().ToString("N")[..8];
        var fresh = Path.Combine(parent, $".{name}.new-{tag}");
        var old = Path.Combine(parent, $".{name}.old-{tag}");
        try
        {
            bundle.WriteTo(fresh);
            if (Directory.Exists(target))
            {
                Directory.Move(target, old);
                try
                {
                    Directory.Move(fresh, target);
                }
                catch
                {
                    Directory.Move(old, target);
                    throw;
                }
                try
                {
                    Directory.Delete(old, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The new site is in place; the old one is left hidden beside it, harmless.
                }
            }
            else
            {
                Directory.Move(fresh, target);
            }
        }
        finally
        {
            if (Directory.Exists(fresh))
            {
                Directory.Delete(fresh, recursive: true);
            }
        }
    }
}
