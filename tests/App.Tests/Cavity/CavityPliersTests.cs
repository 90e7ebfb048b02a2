using Playcare.App.Scenes.Cavity;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Cavity;

/// <summary>The cavity's pliers take the tooth their jaws are let go on, never one they pass over on the way.</summary>
public class CavityPliersTests
{
    private sealed class NoTrace : ITraceSink
    {
        public void Record(in TraceEvent e)
        {
        }
    }

    [Theory]
    [InlineData("/1", "/0", true)] // let go on the tooth
    [InlineData("/2", "/3", true)]
    [InlineData("/0", "/3", false)] // held still on it a moment
    [InlineData("/3", "/1", false)]
    public void A_drag_across_one_tooth_to_another_takes_the_one_aimed_at(string crossed, string aimed, bool letGo)
    {
        var rig = new SceneRig(ShippedScene.Open<level2>("level2", new KeyValueStore(), false, new NoTrace(), static (_, _) => { }));
        rig.Frames(1);
        var scene = level2.Instance!;
        scene.StartRoutine(scene.plasCome());
        var plas = rig.Find("/plas");
        var jaws = rig.Find("/plas/plasCollider");
        var drag = rig.Get<IDragState>("/plas");
        rig.FramesUntil(() => plas.Get<BoxTrigger>()!.Enabled && !drag.StageLocked && !drag.Gliding && !rig.Engine.Tweens.Has(plas, TweenChannel.Position), 2000);

        rig.Driver.PressOn("/plas");
        // The pliers turn at the press in 0.7 s; aimed once they have.
        rig.Frames(40);
        // The jaws come under the finger at the press: where the finger goes for them to lie on a tooth.
        var onto = (string path) => PlayerDriver.AimFor(jaws, jaws, rig.Find(path).WorldPosition);
        rig.DragTo(onto(crossed), 10);
        rig.DragTo(onto(aimed), 10);
        Assert.True(rig.Find(crossed).IsActiveSelf, $"{crossed} was taken on the way");
        Assert.False(drag.StageLocked);
        if (letGo)
        {
            rig.Release();
        }
        rig.FramesUntil(() => !rig.Find(aimed).IsActiveSelf, 400);

        Assert.True(rig.Find(crossed).IsActiveSelf);
        // Then the tray is the next place for the tooth.
        rig.FramesUntil(() => scene.isTrayTurn, 200);
    }

    [Fact]
    public void Pliers_let_go_away_from_every_tooth_take_none_and_glide_home_over_them()
    {
        var rig = new SceneRig(ShippedScene.Open<level2>("level2", new KeyValueStore(), false, new NoTrace(), static (_, _) => { }));
        rig.Frames(1);
        var scene = level2.Instance!;
        scene.StartRoutine(scene.plasCome());
        var plas = rig.Find("/plas");
        var jaws = rig.Find("/plas/plasCollider");
        var drag = rig.Get<IDragState>("/plas");
        rig.FramesUntil(() => plas.Get<BoxTrigger>()!.Enabled && !drag.StageLocked && !drag.Gliding && !rig.Engine.Tweens.Has(plas, TweenChannel.Position), 2000);

        rig.Driver.PressOn("/plas");
        rig.Frames(40);
        var tooth = rig.Find("/1").WorldPosition;
        // Well above the teeth: the way home passes over the row.
        rig.DragTo(PlayerDriver.AimFor(jaws, jaws, tooth + new System.Numerics.Vector3(0f, 4f, 0f)), 10);
        rig.Frames(2);
        rig.Release();
        rig.FramesUntil(() => !drag.Gliding, 400);
        rig.Frames(60);

        foreach (var path in new[] { "/0", "/1", "/2", "/3" })
        {
            Assert.True(rig.Find(path).IsActiveSelf, $"{path} was taken");
        }
        Assert.False(scene.isTrayTurn);
    }
}
