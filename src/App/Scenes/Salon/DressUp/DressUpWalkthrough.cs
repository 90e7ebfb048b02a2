using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.DressUp;

/// <summary>
/// Plays "level6" through the driver's input only: every category tab in turn, an item of its grid dragged
/// onto the character until its slot is dressed; then a lip colour and the lipstick rubbed over the lips until
/// they are painted; then the next-scene button.
/// </summary>
public sealed class DressUpWalkthrough : IWalkthrough
{
    public string Scene => "level6";

    public bool Play(PlayerDriver driver)
    {
        var run = new StageWalk(driver) { AimsByTip = true };
        var engine = driver.Engine;
        var mark = engine.Log.Entries.Count;
        var ok = true;

        for (var k = 0; k < DressUpManager.Slots.Length; k++)
        {
            var slotName = DressUpManager.Slots[k];
            driver.Mark(slotName);
            var grid = driver.Find($"/frontCanvas/Grids/grid{k}");
            var home = driver.Find("/frontCanvas/pos");
            driver.Click($"/frontCanvas/Tabs/{k}");
            run.Until(() => !run.Moving(grid) && FloatMath.NearlyEqual(grid.LocalPosition, home.LocalPosition));
            var slot = driver.Find($"/Character/{slotName}");
            var picture = slot.Get<SpriteRenderer>()!;
            driver.PressOn($"/frontCanvas/Grids/grid{k}/{slotName}/1");
            driver.DragTo(slot.WorldPosition, 20);
            if (!driver.WiggleAt(slot.WorldPosition, new Vector3(0.1f, 0.05f, 0f), 120, () => picture.Enabled))
            {
                throw new DriverException($"the {slotName} did not dress its slot");
            }
            driver.Release();
            driver.RunFrames(10);
        }

        driver.Mark("lipstick");
        driver.Click("/frontCanvas/LipColors/1");
        run.TouchEach("/lipstick", "/lipstick/lipCollider", "/Character/lipMask", () => run.Locked("/lipstick"));
        ok &= WalkthroughCheck.That(engine, !driver.Find("/Character/lipFront").IsActiveSelf, "the lip colour to be set");

        driver.Mark("next");
        driver.Click("/frontCanvas/nextBtn");
        driver.RunFrames(2);
        return ok && WalkthroughCheck.LoadRequested(engine, "level5", mark);
    }
}
