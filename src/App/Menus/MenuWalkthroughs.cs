using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The title: the back key brings up the exit dialog and No parks it; the player stays on the title while
/// the ads come in; then Play asks for "level1" 1 s later, and an interstitial it shows is closed.
/// </summary>
public sealed class MainSceneWalkthrough : IWalkthrough
{
    public string Scene => "MainScene";

    public float ExpectedSeconds => 4f;

    public bool Play(PlayerDriver driver)
    {
        var e = driver.Engine;
        driver.Mark("play button slides in");
        driver.RunSeconds(1.2f);
        var dialog = ExitPanel.Instance?.Object.GetChild(0);
        if (!WalkthroughCheck.That(e, dialog is not null, "the exit dialog object"))
        {
            return false;
        }
        driver.Mark("back key, then No");
        driver.Back();
        var ok = WalkthroughCheck.That(e, dialog!.IsActiveInTree && dialog.LocalPosition == Vector3.Zero, "the exit dialog shown after the back key");
        driver.Click("/ExitPanel/Dialog/NoButton");
        ok &= WalkthroughCheck.That(e, dialog.LocalPosition == ExitPanel.ParkedPosition, "the exit dialog parked after No");
        ok &= WalkthroughCheck.That(e, !e.App.QuitRequested, "no quit");

        driver.Mark("ads come in");
        driver.RunSeconds(1.5f);

        driver.Mark("Play");
        var mark = e.Log.Count;
        driver.Click("/Canvas/PlayButton");
        driver.RunSeconds(1.2f);
        ok &= WalkthroughCheck.LoadRequested(e, MainController.FirstGameScene, mark);
        if (driver.AdOnScreen)
        {
            driver.Mark("close the interstitial");
            driver.CloseAd();
        }
        return ok;
    }
}

/// <summary>The level menu: a level button stores its scene under "levelSelected" and opens "Selection1".</summary>
public sealed class Selection2Walkthrough : IWalkthrough
{
    public string Scene => "Selection2";

    public float ExpectedSeconds => 1.5f;

    public bool Play(PlayerDriver driver)
    {
        var e = driver.Engine;
        driver.Mark("level button");
        driver.RunSeconds(0.3f);
        var mark = e.Log.Count;
        driver.Click("/Canvas/LevelList/Content/level1");
        var ok = WalkthroughCheck.That(e, e.Store.GetString(selection2.LevelKey) == "level1", "\"levelSelected\" to hold \"level1\"");
        driver.RunSeconds(1.2f);
        return ok & WalkthroughCheck.LoadRequested(e, selection2.NextScene, mark);
    }
}

/// <summary>
/// The character menu: once the list has glided in, the ad backdrop is closed and character 2 is chosen;
/// "characterSelected" then holds 2 and the scene stored under "levelSelected" (the first game when none is) is asked for.
/// </summary>
public sealed class Selection1Walkthrough : IWalkthrough
{
    public string Scene => "Selection1";

    public float ExpectedSeconds => 3.8f;

    public bool Play(PlayerDriver driver)
    {
        var e = driver.Engine;
        driver.Mark("character list glides in");
        driver.RunSeconds(2.5f);
        driver.Mark("close the ad backdrop");
        var ok = WalkthroughCheck.CloseAdOverlay(driver, "/Canvas/AdBackdrop");

        driver.Mark("character 2");
        var stored = e.Store.GetString(selection2.LevelKey);
        var asked = stored.Length == 0 ? selection1.FirstGame : stored;
        var mark = e.Log.Count;
        driver.Click("/Canvas/CharacterList/Content/2");
        ok &= WalkthroughCheck.That(e, e.Store.GetInt(selection1.CharacterKey) == 2, "\"characterSelected\" to hold 2");
        driver.RunSeconds(1.2f);
        return ok & WalkthroughCheck.LoadRequested(e, asked, mark);
    }
}
