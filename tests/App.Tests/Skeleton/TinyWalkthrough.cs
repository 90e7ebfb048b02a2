using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Tiny;

/// <summary>Plays "Tiny" through the player's input only: the straw over the water, then the level-up panel.</summary>
public sealed class TinyWalkthrough : IWalkthrough
{
    public string Scene => "Tiny";

    public float ExpectedSeconds => 10f;

    public bool Play(PlayerDriver driver)
    {
        var run = new StageWalk(driver);
        driver.Mark("straw");
        run.RubStage("/straw", "/water");
        driver.Mark("level up");
        return driver.RunUntil(() => driver.Find("/Canvas/levelUp").IsActiveInTree, StageWalk.WaitCap);
    }
}
