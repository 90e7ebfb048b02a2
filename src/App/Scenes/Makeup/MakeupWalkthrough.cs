using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

/// <summary>
/// Plays "level4" the way a player would, through the driver's input only: once the grids are up it picks
/// girl "1", paints the glitter and wipes it off with the cotton, paints and wipes the glow, paints the
/// eyebrow, puts a flower on, colours every nail in nail mode, presses the nail tick and the finishing tick,
/// and at the level-up panel asks for the next scene. Five coins: one per stage and one per wipe.
/// </summary>
public sealed class MakeupWalkthrough : IWalkthrough
{
    private const string Grids = "/MakeupCanvas/gridParent";
    private const string Tools = "/MakeupCanvas/toolGrid/content";

    /// <summary>Coins the walkthrough earns: glitter, its wipe, glow, its wipe, eyebrow.</summary>
    public const int Coins = 5;

    public string Scene => "level4";

    public bool Play(PlayerDriver driver)
    {
        var e = driver.Engine;
        var run = new StageWalk(driver);
        var coinsBefore = e.Store.GetInt(CoinReward.TotalKey);

        driver.Mark("grids");
        run.Until(() => driver.Find(Grids).IsActiveInTree);

        driver.Mark("girl");
        driver.Click("/MakeupCanvas/girlBtns/1");
        Settle(driver);

        PaintAndWipe(driver, run, "glitter", 7, "brushBlush2", "cheekSpots", "cotton");
        PaintAndWipe(driver, run, "glow", 8, "brushLip2", "lipSpots", "gRemover");

        driver.Mark("eyebrow");
        Choose(driver, 5, "grid6", "2");
        Paint(run, "brushEyebrow", "browSpots");

        driver.Mark("flower");
        Choose(driver, 8, "grid9", "1");

        driver.Mark("nail mode");
        driver.Click(Grids + "/gridBtns/10");
        Settle(driver);
        driver.Click(Grids + "/nailGrid/items/2");
        run.WaitArmed("/NailBrushTray/brush");
        var ok = true;
        foreach (var hand in new[] { "/polishHands/nailHand1", "/polishHands/nailhand2" })
        {
            var fingers = driver.Find(hand);
            for (var i = 0; i < fingers.ChildCount; i++)
            {
                if (fingers.GetChild(i).ChildCount == 2)
                {
                    ok &= Polish(run, fingers.GetChild(i));
                }
            }
        }
        driver.Mark("nail tick");
        driver.Click(Grids + "/tickBtnPolish");
        Settle(driver);

        driver.Mark("finishing tick");
        driver.Click(Grids + "/tickBtnDec");
        ok &= driver.RunUntil(() => driver.Find("/Canvas/levelUp").IsActiveInTree, StageWalk.WaitCap);
        ok &= WalkthroughCheck.That(e, e.Store.GetInt(CoinReward.TotalKey) == coinsBefore + Coins, $"{Coins} more coins");

        driver.Mark("next scene");
        driver.RunSeconds(1f);
        var mark = e.Log.Count;
        driver.Click("/Canvas/levelUp/nextBtn");
        driver.RunFrames(2);
        return ok & WalkthroughCheck.LoadRequested(e, "level6", mark);
    }

    /// <summary>Lets the grids' 0.5 s slide end, so a button is pressed where it rests.</summary>
    private static void Settle(PlayerDriver driver) => driver.RunSeconds(0.6f);

    /// <summary>Opens a category's grid from the tab bar and presses one of its items.</summary>
    private static void Choose(PlayerDriver driver, int tab, string grid, string item)
    {
        driver.Click($"{Grids}/gridBtns/{tab}");
        Settle(driver);
        driver.Click($"{Grids}/{grid}/items/{item}");
    }

    /// <summary>A stage whose layer can be wiped: its item, the painting, then its wipe tool over the same spots.</summary>
    private static void PaintAndWipe(PlayerDriver driver, StageWalk run, string stage, int category, string brush, string spots, string tool)
    {
        driver.Mark(stage);
        Choose(driver, category - 1, $"grid{category}", "0");
        Paint(run, brush, spots);
        driver.Mark(stage + " wipe");
        run.WaitArmed($"{Tools}/{tool}");
        run.MaskStage($"{Tools}/{tool}", $"{Tools}/{tool}", "/Face/" + spots);
    }

    /// <summary>A make-up stage: the arrived brush's tip rubs every spot of its set until the stage ends.</summary>
    private static void Paint(StageWalk run, string brush, string spots)
    {
        run.WaitArmed("/Brushes/" + brush);
        // Held by its tip, the brush paints where the finger is.
        run.MaskStage("/Brushes/" + brush, "/Brushes/" + brush, "/Face/" + spots);
    }

    /// <summary>One nail: the nail brush's tip rubs its spots until each has counted; true when the nail took the colour.</summary>
    private static bool Polish(StageWalk run, SceneObject nail)
    {
        var group = nail.GetChild(1);
        var spots = new List<Trigger2D>();
        for (var i = 0; i < group.ChildCount; i++)
        {
            spots.Add(group.GetChild(i).Get<Trigger2D>()!);
        }
        run.MaskStage("/NailBrushTray/brush", "/NailBrushTray/brush", group.Path, () => spots.TrueForAll(t => !t.Enabled));
        var colour = nail.GetChild(0).Get<SpriteRenderer>()?.Sprite;
        return WalkthroughCheck.That(run.Driver.Engine, nail.Get<SpriteRenderer>()?.Sprite == colour, $"{nail.Path} to show its colour");
    }
}
