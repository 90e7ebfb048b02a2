using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon;

/// <summary>
/// The spa and nail-art home menu "SelectioN": the nail-art card stores "Level4" under "levelSelected" and
/// opens the character menu a second later, which then leads to it.
/// </summary>
public sealed class SalonMenuWalkthrough : IWalkthrough
{
    /// <summary>The menu's scene, as the salon scenes' home buttons load it.</summary>
    public const string MenuScene = "SelectioN";

    public string Scene => MenuScene;

    public float ExpectedSeconds => 1.5f;

    public bool Play(PlayerDriver driver)
    {
        var e = driver.Engine;
        driver.Mark("nail-art card");
        driver.RunSeconds(0.3f);
        var mark = e.Log.Count;
        driver.Click("/Canvas/LevelList/Content/Level4");
        var ok = WalkthroughCheck.That(e, e.Store.GetString(selection2.LevelKey) == "Level4", "\"levelSelected\" to hold \"Level4\"");
        driver.RunSeconds(1.2f);
        return ok & WalkthroughCheck.LoadRequested(e, selection2.NextScene, mark);
    }
}
