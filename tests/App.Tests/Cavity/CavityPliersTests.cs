using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Cavity;

/// <summary>The cavity's pliers take the tooth their jaws rest on or are let go on, never one they pass over on the way.</summary>
public class CavityPliersTests
{
    /// <summary>The pliers armed, pressed and turned, and where the finger goes for their jaws to lie on a point.</summary>
    private static (CavityRig Rig, IDragState Drag, Func<System.Numerics.Vector3, System.Numerics.Vector3> Onto) PliersHeld()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.plasCome());
        rig.UntilArmed("/plas");
        var drag = rig.Play.Get<IDragState>("/plas");
        rig.FramesUntil(() => !drag.Gliding);
        rig.Play.Driver.PressOn("/plas");
        // The pliers turn at the press in 0.7 s; aimed once they have. Their jaws are under the finger.
        rig.Frames(40);
        var jaws = rig.Find("/plas/plasCollider");
        return (rig, drag, spot => PlayerDriver.AimFor(jaws, jaws, spot));
    }

    [Theory]
    [InlineData("/1", "/0", true)] // let go on the tooth
    [InlineData("/2", "/3", true)]
    [InlineData("/0", "/3", false)] // held still on it a moment
    [InlineData("/3", "/1", false)]
    public void A_drag_across_one_tooth_to_another_takes_the_one_aimed_at(string crossed, string aimed, bool letGo)
    {
        var (rig, drag, onto) = PliersHeld();
        rig.Play.DragTo(onto(rig.Find(crossed).WorldPosition), 10);
        rig.Play.DragTo(onto(rig.Find(aimed).WorldPosition), 10);
        Assert.True(rig.Find(crossed).IsActiveSelf, $"{crossed} was taken on the way");
        Assert.False(drag.StageLocked);
        if (letGo)
        {
            rig.Play.Release();
        }
        rig.FramesUntil(() => !rig.Find(aimed).IsActiveSelf, 400);

        Assert.True(rig.Find(crossed).IsActiveSelf);
        // Then the tray is the next place for the tooth.
        rig.FramesUntil(() => rig.Scene.isTrayTurn, 200);
    }

    [Fact]
    public void Pliers_let_go_away_from_every_tooth_take_none_and_glide_home_over_them()
    {
        var (rig, drag, onto) = PliersHeld();
        // Well above the teeth: the way home passes over the row.
        rig.Play.DragTo(onto(rig.Find("/1").WorldPosition + new System.Numerics.Vector3(0f, 4f, 0f)), 10);
        rig.Frames(2);
        rig.Play.Release();
        rig.FramesUntil(() => !drag.Gliding, 400);
        rig.Frames(60);

        foreach (var path in new[] { "/0", "/1", "/2", "/3" })
        {
            Assert.True(rig.Find(path).IsActiveSelf, $"{path} was taken");
        }
        Assert.False(rig.Scene.isTrayTurn);
    }
}
