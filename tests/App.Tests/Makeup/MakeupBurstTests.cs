using System.Numerics;
using Playcare.App.Scenes.Makeup;
using Playcare.Platform;

namespace Playcare.App.Tests.Makeup;

/// <summary>Every make-up burst plays on what it praises: a stage's or a wipe's on the spot worked last, the finish's on her face.</summary>
public class MakeupBurstTests
{
    private const string Burst = "/Effects/burstStars";

    /// <summary>Where the burst stood when it last played (the trace names the play, not the place).</summary>
    private static Func<Vector3?> PlayedAt(MakeupRig rig)
    {
        Vector3? at = null;
        rig.Probe = e =>
        {
            if (e.Kind == TraceKind.ParticlePlay && e.A == Burst)
            {
                at = rig.Find(Burst).WorldPosition;
            }
        };
        return () => at;
    }

    /// <summary>Category, mask set, the stage's step, and for a wipe the tool's step (the stage baked first).</summary>
    public static TheoryData<int, int, bool> Ends => new()
    {
        { 6, 6, false },
        { 7, 1, true },
        { 8, 3, true },
    };

    private static Action<level4, SceneObject> StepOf(int category) => category switch
    {
        1 => static (s, o) => s.BlushOnApply(o),
        2 => static (s, o) => s.shadowApply(o),
        5 => static (s, o) => s.lashApply(o),
        6 => static (s, o) => s.eyeBrowApply(o),
        7 => static (s, o) => s.BlushOnApply2(o),
        _ => static (s, o) => s.LipsTickApply2(o),
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_stage_or_wipe_end_bursts_on_the_spot_worked_last(int category, int set, bool wipe)
    {
        var rig = MakeupRig.Ready();
        var played = PlayedAt(rig);
        rig.Girl(1);
        rig.Item(category, 1);
        rig.Frames(10);
        var spots = rig.Scene.MaskSet(set).Select(o => o!).ToArray();
        var step = StepOf(category);
        if (wipe)
        {
            foreach (var spot in spots.Skip(1))
            {
                step(rig.Scene, spot);
            }
            rig.Frames(150); // the bake's burst over: a burst still playing is not played again
            rig.Play.Press(rig.Find(MakeupRig.Tools + (category == 7 ? "/cotton" : "/gRemover")));
            step = category == 7 ? static (s, o) => s.glitterremove(o) : static (s, o) => s.glowRemove(o);
        }
        // The last spot but one ends it: worked from the far end, it is the set's second.
        for (var i = spots.Length - 1; i >= 1; i--)
        {
            step(rig.Scene, spots[i]);
        }
        Assert.Equal(spots[1].WorldPosition, played());
    }

    /// <summary>Category and mask set of layers whose last spot lies on the other eye or cheek from the first ones.</summary>
    public static TheoryData<int, int> Fills => new()
    {
        { 1, 1 },
        { 2, 2 },
        { 5, 5 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_spot_a_layer_fills_in_untouched_flashes_a_twinkle_that_then_fades(int category, int set)
    {
        var rig = MakeupRig.Ready();
        rig.Choose(category, 1);
        rig.Frames(10);
        var twinkle = rig.Get<SpriteRenderer>("/fillTwinkle");
        var spots = rig.Scene.MaskSet(set).Select(o => o!).ToArray();
        var paint = StepOf(category);
        for (var i = spots.Length - 1; i >= 2; i--)
        {
            paint(rig.Scene, spots[i]);
        }
        Assert.Equal(0f, twinkle.Alpha); // nothing flashes before the layer is done
        paint(rig.Scene, spots[1]);
        // The first spot was never touched: it is the one that fills in, on the far side of the face.
        Assert.Equal(spots[0].WorldPosition, twinkle.Object.WorldPosition);
        Assert.Equal(1f, twinkle.Alpha);
        rig.Frames(60);
        Assert.Equal(0f, twinkle.Alpha);
    }

    [Fact]
    public void The_finishing_tick_bursts_on_her_face()
    {
        var rig = MakeupRig.Ready();
        var played = PlayedAt(rig);
        // A glitter stage ended first leaves the burst on her cheek.
        rig.Choose(7, 0);
        rig.Frames(10);
        foreach (var spot in rig.Scene.MaskSet(1).Skip(1))
        {
            rig.Scene.BlushOnApply2(spot!);
        }
        rig.Frames(150); // the bake's burst over: a burst still playing is not played again
        rig.Find($"{MakeupRig.Grids}/tickBtnDec").SetActivation(true); // as the first stage end does
        rig.Click($"{MakeupRig.Grids}/tickBtnDec");
        rig.Frames(20);
        Assert.Equal(rig.Find("/Face").WorldPosition, played());
    }
}
