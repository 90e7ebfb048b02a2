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
