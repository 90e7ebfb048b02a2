using Playcare.Platform;

namespace Playcare.App.Tests.Cavity;

/// <summary>Whole stages played on a rig, for tests of what follows them.</summary>
internal static class CavitySteps
{
    /// <summary>
    /// Taps each hole in turn and rubs it full, one cream step per physics step as the dispatcher calls it;
    /// returns right after the fourth hole's end, with no frame run since.
    /// </summary>
    public static void FillHoles(CavityRig rig)
    {
        var cavity = rig.Find("/zoomInHole/cavity");
        for (var i = 0; i < 4; i++)
        {
            var hole = rig.Find($"/Holes/{i}");
            rig.FramesUntil(() => hole.Get<BoxTrigger>()!.Enabled);
            rig.Play.Tap(hole);
            rig.UntilArmed("/cream");
            var coins = rig.Coins;
            while (rig.Coins == coins)
            {
                rig.Frames(1);
                rig.Scene.creamRub(cavity);
            }
        }
    }

    /// <summary>Pulls tooth n with the armed pliers, drops it on the tray, picks the first choice and clicks the tick.</summary>
    public static void PullTooth(CavityRig rig, int n)
    {
        rig.UntilArmed("/plas");
        rig.Over("/plas", "/plas/plasCollider", $"/{n}");
        rig.FramesUntil(() => rig.Scene.isTrayTurn && !rig.Moving("/plas"));
        rig.Over("/plas", "/plas/plasCollider", "/tray");
        rig.FramesUntil(() => rig.Find("/StageCanvas/zoomInteeth").IsActiveSelf);
        rig.Play.Tap(rig.Find("/StageCanvas/zoomInteeth/choices/choice1"));
        rig.FramesUntil(() => rig.Find("/StageCanvas/zoomInteeth/tickBtn1").IsActiveInTree, 20);
        rig.Play.Driver.Click("/StageCanvas/zoomInteeth/tickBtn1");
    }
}
