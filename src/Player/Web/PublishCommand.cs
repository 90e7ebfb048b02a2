using System.CommandLine;

namespace Playcare.Player.Web;

/// <summary>
/// <c>playcare publish DIR</c>: writes the game as a static site (the page, its engine, the scene files, the
/// ads settings, a web app manifest, icons and a service worker) that any static file host serves; the game
/// then runs in each visitor's browser and, after the first visit, with no network.
/// </summary>
public static class PublishCommand
{
    public static Command Create(PlayerSetup setup, Func<ParseResult, string> scenesFolder)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(scenesFolder);
        var dir = new Argument<string>("DIR") { Description = "The folder to write the site into (made if missing; the site's files there are replaced)" };
        var publish = new Command("publish", "Write the game as a static web site into a folder, for any static file host")
        {
            dir,
        };
        publish.SetAction(p => Run(setup, scenesFolder(p), Path.GetFullPath(p.GetValue(dir)!)));
        return publish;
    }

    public static int Run(PlayerSetup setup, string scenesFolder, string target)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var err = setup.Error;
        if (!Directory.Exists(WebBundle.DefaultFramework))
        {
            err.WriteLine($"The page's engine is missing beside the program (no \"{WebBundle.DefaultFramework}\"): build the player again.");
            return PlayerCommands.Failed;
        }
        var list = Platform.SceneList.Load(scenesFolder);
        foreach (var p in list.Problems)
        {
            err.WriteLine(p);
        }
        if (list.Entries.Count == 0)
        {
            err.WriteLine($"Nothing to publish: the scene list in \"{scenesFolder}\" has no scene.");
            return PlayerCommands.Failed;
        }
        var ads = PlayerSettings.LoadAds(PlayerSettings.DefaultPath, report: err.WriteLine);
        var bundle = WebBundle.Build(WebBundle.DefaultWebRoot, WebBundle.DefaultFramework, scenesFolder, ads);
        try
        {
            bundle.WriteTo(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            err.WriteLine($"Cannot write the site into \"{target}\": {ex.Message}");
            return PlayerCommands.Failed;
        }
        setup.Out.WriteLine($"Wrote {bundle.Entries.Count} files into {target}; serve that folder with any static file server.");
        return PlayerCommands.Ok;
    }
}
