using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.Spa;

/// <summary>
/// The press and release rows of <see cref="Drag"/>, by the pressed object's name or tag; every row is tested
/// on every press and release, in order.
/// </summary>
internal static class SpaDragTables
{
    /// <summary>The tag a stage end gives its tool.</summary>
    public const string DoneTag = "done";

    /// <summary>The oil bottle's tilt while held, in degrees about z, and the time of each tilt.</summary>
    public const float OilTilt = -45f;

    public const float OilTiltSeconds = 0.5f;

    public static readonly DragRow<Level1Manager, StageTool>[] Press =
    [
        new("tool", static (s, t) =>
        {
            s.pingpongHand?.SetActivation(true);
            s.PetalHand?.SetActivation(false);
        }, By: MatchBy.Tag),
        new(Drag.FrontHand, static (s, t) =>
        {
            s.handIndication?.SetActivation(false);
            s.DoneButton?.SetActivation(true);
        }),
        new("shower", static (s, t) =>
        {
            Level1Manager.Spray(t.Object, true);
            SoundsManagerr.instance?.ShowerSound?.Play();
        }),
        new("towel", static (s, t) =>
        {
            Pictures.Show(t.Sprite, false);
            t.Object.GetChild(0).SetActivation(true);
        }),
        new("stripTool", static (s, t) => NextStrip(s)?.SetActivation(true)),
        new("apl", static (s, t) => s.StripClick(t.Object), By: MatchBy.Tag),
        new("DamageNailTool", static (s, t) => s.DamagedNailShadow?.SetActivation(true)),
        new("OilBottle", static (s, t) => t.Object.Engine.Tweens.RotateTo(t.Object, new Vector3(0f, 0f, OilTilt), OilTiltSeconds)),
    ];

    public static readonly DragRow<Level1Manager, StageTool>[] Release =
    [
        new("stripTool", static (s, t) =>
        {
            // Let go over another free place: the strip goes there (the marked one is only the suggestion).
            if (!t.Locked && s.FreeStripUnder(t.Object) is { } place)
            {
                place.SetActivation(true);
                place.Tag = "strip2";
                s.StripCollider(t.Object, place);
            }
            if (NextStrip(s) is { Tag: "strip" } unlaid)
            {
                unlaid.SetActivation(false);
            }
        }),
        new("tool", static (s, t) => s.pingpongHand?.SetActivation(false), By: MatchBy.Tag),
        new("shower", static (s, t) =>
        {
            Level1Manager.Spray(t.Object, false);
            SoundsManagerr.instance?.ShowerSound?.Stop();
        }),
        new("towel", static (s, t) =>
        {
            Pictures.Show(t.Sprite, true);
            t.Object.GetChild(0).SetActivation(false);
        }),
        new("DamageNailTool", static (s, t) => s.DamagedNailShadow?.SetActivation(false)),
        new("OilBottle", static (s, t) => t.Object.Engine.Tweens.RotateTo(t.Object, Vector3.Zero, OilTiltSeconds)),
    ];

    /// <summary>
    /// The script (after its tables: static fields initialise in text order): the sparkle moved to the finger
    /// and played, and the pick sound, before every press; the sparkle follows an unlocked drag; every release
    /// first brings back the motions of a tool still in play; a locked tool's release still runs its rows; the
    /// turning motion is quieted with the pulse; the glide is 700 local units per second.
    /// </summary>
    public static readonly DragScript<Level1Manager, StageTool> Script = new(Press, Release)
    {
        Glide = ReturnGlide.Local,
        OnPress = static (s, t, pointer) =>
        {
            DragModel.PlaceShine(s.magicShine, pointer, play: true);
            SoundsManagerr.instance?.PickSound?.Play();
        },
        OnDrag = static (s, t, pointer) => DragModel.PlaceShine(s.magicShine, pointer),
        OnRelease = static (s, t) =>
        {
            if (t.Object.Tag != DoneTag)
            {
                t.SetPulse(true);
                t.SetTurning(true);
            }
        },
        QuietsTurning = true,
        LockedReleaseRuns = true,
        // The mask brush paints with its bristles ("maskToolCollider"), the wax pot spreads with its stick
        // ("waxToolCollider"), the nail mender lifts a broken nail with its brush ("nailToolCollider"), the
        // clipper cuts with its jaws ("blade") and the shower washes with its spray's end ("showerCollider", its
        // second child: the first is the water): each is held with that point under the finger, not a tool's
        // half-length below it.
        WorkAtTip = ["faceMask", "waxTool", "DamageNailTool", "NailCutter", "shower"],
        TipChild = [("shower", 1)],
    };

    /// <summary>
    /// The strip the strip tool lays next, while fewer than six are laid: the first place still free (the
    /// same as child <c>stripCouner</c> while they are laid in order; one laid out of order is skipped).
    /// </summary>
    private static SceneObject? NextStrip(Level1Manager s)
    {
        if (s.stripCouner > SpaStages.Strips - 1 || s.stParent is not { } strips)
        {
            return null;
        }
        var n = Math.Min(strips.ChildCount, SpaStages.Strips);
        for (var i = 0; i < n; i++)
        {
            if (strips.GetChild(i) is { Tag: "strip" } free)
            {
                return free;
            }
        }
        return null;
    }
}
