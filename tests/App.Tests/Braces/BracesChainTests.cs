using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>The chains that no code of the scene starts, through the fixture that binds each head to a button.</summary>
public class BracesChainTests
{
    private static BracesRig WithChains()
    {
        var rig = BracesRig.Open(extra: BracesChainFixture.Add);
        rig.Frames(1);
        return rig;
    }

    [Fact]
    public void No_chain_head_runs_until_its_button_is_pressed()
    {
        var rig = WithChains();
        rig.UntilArmed("/glue");
        rig.Frames(100);
        foreach (var tool in new[] { "/ice", "/dotremover", "/plas", "/xRay", "/gel" })
        {
            Assert.False(rig.Moving(tool) || rig.Collider(tool).Enabled, $"{tool} came without its head");
        }
        rig.Play.Driver.Click("/Canvas/Heads/iceCome");
        rig.UntilArmed("/ice");
        Assert.Equal(new Vector3(0f, -5.26f, 0f), rig.Find("/ice").LocalPosition);
    }

    [Fact]
    public void A_germ_tapped_twice_counts_once_and_the_fifth_brings_the_gel()
    {
        var rig = WithChains();
        rig.Play.Driver.Click("/Canvas/Heads/iceCome");
        rig.UntilArmed("/ice");
        var coins = rig.Coins;
        var swelling = rig.Find("/swelling");
        while (rig.Coins == coins)
        {
            rig.Frames(1);
            rig.Scene.iceRub(swelling);
        }
        Assert.Equal(0f, rig.Alpha("/swelling"));
        rig.UntilArmed("/magnifierM");
        rig.Scene.magnifierMoveFun();
        Assert.False(rig.Find("/magnifierM").IsActiveSelf);
        Assert.True(rig.Find("/View/magnifier2").IsActiveSelf);
        rig.FramesUntil(() => rig.Find("/Germs/germ0").IsActiveSelf && rig.Collider("/Germs/germ0").Enabled);
        rig.Play.Tap(rig.Find("/Germs/germ0"));
        rig.Play.Tap(rig.Find("/Germs/germ0"));
        Assert.Equal(1, rig.Scene.germCount);
        for (var i = 1; i <= 3; i++)
        {
            rig.Play.Tap(rig.Find($"/Germs/germ{i}"));
        }
        rig.Frames(40);
        Assert.False(rig.Moving("/gel"));
        rig.Play.Tap(rig.Find("/Germs/germ4"));
        Assert.Equal(5, rig.Scene.germCount);
        Assert.Equal(coins + 1, rig.Coins);
        rig.UntilArmed("/gel");
        Assert.True(rig.Collider("/Germs/germ5").Enabled);
        Assert.Equal(new Vector3(0f, -5.42f, 0f), rig.Find("/gel").LocalPosition);
    }

    [Fact]
    public void The_first_tick_reruns_the_tooth_arrival_once_and_the_second_brings_the_x_ray()
    {
        var rig = WithChains();
        rig.Play.Driver.Click("/Canvas/Heads/dotRemoverCome");
        rig.UntilArmed("/dotremover");
        foreach (var dot in rig.Find("/DustBlack").Children.ToList())
        {
            while (dot.Tag != "Lock")
            {
                rig.Frames(1);
                rig.Scene.blackDustRub(dot);
            }
        }
        Assert.True(rig.Tool("/dotremover").isStop);
        Assert.Equal(0, rig.Scene.toolCount);
        foreach (var (tooth, set) in new[] { ("0", "white0"), ("1", "gold0") })
        {
            rig.UntilArmed("/plas");
            Assert.Equal(new Vector3(1.77f, -5.41f, 0f), rig.Find("/plas").LocalPosition);
            rig.Over("/plas", "/plas/plasCollider", $"/TeethPick/{tooth}");
            rig.FramesUntil(() => rig.Scene.isTrayTurn && !rig.Moving("/plas"));
            rig.Over("/plas", "/plas/plasCollider", "/tray");
            rig.FramesUntil(() => rig.Find("/Canvas/zoomInteeth").IsActiveSelf);
            Assert.Equal(set, rig.Find("/Canvas/zoomInteeth/pictures/row/picture0").Get<Image>()!.Sprite!.Name);
            rig.Play.Driver.Tap("/Canvas/zoomInteeth/choices/choice1");
            rig.FramesUntil(() => rig.Find("/Canvas/tickBtn1").IsActiveSelf, 20);
            rig.Play.Driver.Click("/Canvas/tickBtn1");
            Assert.False(rig.Find("/Canvas/tickBtn1").IsActiveSelf);
            rig.Frames(1);
            if (tooth == "0")
            {
                // The whole arrival again: two 0.5 s waits and the 0.4 s slides before the pliers are armed.
                Assert.False(rig.Collider("/plas").Enabled);
                rig.Frames(24);
                Assert.True(rig.Moving("/plas") && rig.Moving("/tray"));
            }
        }
        Assert.Equal(0, rig.Scene.toolCount);
        rig.UntilArmed("/xRay");
        Assert.Equal(new Vector3(0.06f, -5f, 0f), rig.Find("/xRay").LocalPosition);
        Assert.Equal(new Vector3(1.77f, -15.41f, 0f), rig.Find("/plas").LocalPosition);
        Assert.True(rig.Find("/xRayImage").IsActiveSelf);
        Assert.False(rig.Collider("/plas").Enabled);
    }
}
