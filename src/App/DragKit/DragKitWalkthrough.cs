using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.DragKit;

/// <summary>
/// Plays "DragKitDemo" the way a player would, through the driver's input only: a toy let go far from its
/// place, which shows again; the five toys put away, which ends the hint at the first drag and completes
/// the tidy-up step; then a wrong food given to the bunny, which it refuses, and the carrot, which it eats
/// for 5 s before the feeding step completes and the "well done" banner shows. It waits by watching the
/// scene (activity, widget-group alpha, the shrinking food), never by calling the scene.
/// </summary>
public sealed class DragKitWalkthrough : IWalkthrough
{
    private const string Toys = "/Canvas/Tidy/Shelf/Toys/";
    private const string Foods = "/Canvas/Feed/Basket/Foods/";

    /// <summary>The cap on any single wait, in seconds.</summary>
    private const float WaitCap = 10f;

    /// <summary>Frames of one drag from the item to where it is let go.</summary>
    private const int DragFrames = 20;

    /// <summary>Where the far drop lets go: the bottom-right corner, away from every place.</summary>
    private static readonly Vector3 FarCorner = new(8f, -4.2f, 0f);

    private static readonly (string Item, string Place)[] PutAway =
    [
        ("0", "/Canvas/Tidy/StarSpot"),
        ("1", "/Canvas/Tidy/HeartSpot"),
        ("2", "/Canvas/Tidy/MoonSpot"),
        ("0-0", "/Canvas/Tidy/ToyBox"),
        ("1-0", "/Canvas/Tidy/ToyBox"),
    ];

    public string Scene => "DragKitDemo";

    public float ExpectedSeconds => 12f;

    public bool Play(PlayerDriver driver)
    {
        var run = new Run(driver);
        driver.RunFrames(2);

        driver.Mark("far drop");
        run.Expect(() => driver.Find("/Overlay/Hand").IsActiveInTree, "the hint to show");
        run.DragTo(Toys + "0", FarCorner);
        run.Expect(() => run.Shown(Toys + "0") && !driver.Find("/Overlay/Hand").IsActiveSelf, "the star back on the shelf and the hint gone");

        foreach (var (item, place) in PutAway)
        {
            driver.Mark("put away " + item);
            run.DragTo(Toys + item, driver.Find(place).WorldPosition);
            run.Expect(() => !driver.Find(Toys + item).IsActiveSelf, $"toy {item} put away");
        }
        run.Expect(() => run.Alpha("/Canvas/Feed") == 1f, "the feeding step to show after the tidy-up completed");

        driver.Mark("wrong food");
        var bunny = driver.Find("/Canvas/Feed/Bunny").WorldPosition;
        run.DragTo(Foods + "0", bunny);
        run.Expect(() => run.Shown(Foods + "0") && !driver.Find("/Canvas/Feed/Eaten").IsActiveSelf, "the fish refused");

        driver.Mark("carrot");
        run.DragTo(Foods + "1", bunny);
        run.Expect(() => driver.Find("/Canvas/Feed/Eaten").IsActiveSelf, "the carrot eaten");
        var eatenAt = driver.Engine.Clock.Time;

        driver.Mark("well done");
        run.Expect(() => run.Alpha("/Canvas/Done") == 1f, "the banner once the carrot is eaten");
        var eating = driver.Engine.Clock.Time - eatenAt;
        if (eating is < 4.9f or > 5.1f || driver.Find("/Canvas/Feed/Eaten").IsActiveSelf)
        {
            throw new DriverException($"the carrot took {eating:0.00} s to eat, not 5 s");
        }
        return true;
    }

    /// <summary>The player's hand over one run of the scene.</summary>
    private sealed class Run(PlayerDriver driver)
    {
        /// <summary>Presses an item, drags it to a world point in even steps and lets go there.</summary>
        public void DragTo(string item, Vector3 world)
        {
            driver.PressOn(item);
            driver.DragToScreen(driver.ToScreen(world), DragFrames);
            driver.Release();
            driver.RunFrames(2);
        }

        public void Expect(Func<bool> condition, string what)
        {
            if (!driver.RunUntil(condition, WaitCap))
            {
                throw new DriverException($"waited {WaitCap} s in stage \"{driver.Stage}\" for {what}");
            }
        }

        /// <summary>Whether an item is on and drawn (its widget group opaque).</summary>
        public bool Shown(string path) => driver.Find(path).IsActiveInTree && Alpha(path) == 1f;

        public float Alpha(string path) => driver.Find(path).Get<WidgetGroup>()?.Alpha ?? 1f;
    }
}
