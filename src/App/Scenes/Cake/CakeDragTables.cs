using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// The press and release tables of <see cref="level5DragTool"/>, by the pressed object's name or tag. Every
/// row is tested on every press or release, in order; "pulse" is the pressed object's idle pulse unless a row
/// names another object; a turn is the object's world rotation about z.
/// </summary>
/// <remarks>
/// A few release rows look like slips and are kept as they are: "knife2" repeats its press, "cone" leaves its
/// pulse off, "glue" switches its target on.
/// </remarks>
internal static class CakeDragTables
{
    private static readonly Action<level5, level5DragTool> ToBowl = static (s, d) =>
    {
        s.Hint.PlayClip("handIndiBowl");
        s.bowlTarget.SetCollider(true);
        d.Tool.SetPulse(false);
    };

    private static readonly Action<level5, level5DragTool> AwayFromBowl = static (s, d) =>
    {
        s.Hint.Hide();
        s.bowlTarget.SetCollider(false);
        d.Tool.SetPulse(true);
    };

    private static readonly Action<level5, level5DragTool> ToMix = static (s, d) =>
    {
        s.arrow?.SetActivation(true);
        s.Hint.PlayClip("handIndiBowl");
        s.bowlColliderTarget.SetCollider(true);
        d.Tool.SetPulse(false);
        Turn(d, 36f);
    };

    public static readonly DragRow<level5, level5DragTool>[] Press =
    [
        new("choclate", static (s, d) => { s.Hint.PlayClip("handIndiMachine"); s.machineTarget.SetCollider(true); d.Tool.SetPulse(false); }),
        new("handle", static (s, d) => { s.Hint.Hide(); s.machineAqkingFun(); }),
        new("stove", static (s, d) => { s.Hint.Hide(); s.stoveAqkingFun(); }),
        new("doughBtn", static (s, d) => { s.Hint.Hide(); s.doughAqkingFun(); }),
        new("powder", ToBowl),
        new("powder2", ToBowl),
        new("jug", ToBowl),
        new("milk", ToBowl),
        new("egg", ToBowl),
        new("sugar", ToBowl),
        new("spoon", ToMix),
        new("grander", ToMix),
        new("bowl", static (s, d) => { s.Hint.PlayClip("handIndiStove2"); s.stoveTool.SetCollider(true); d.Tool.SetPulse(false); }),
        new("roller", static (s, d) => { s.Hint.Hide(); s.doughTarget.SetCollider(true); d.Tool.SetPulse(false); }),
        new("pot", static (s, d) => PickItem(s, d, s.cutters, "pot"), By: MatchBy.Tag),
        new("glue", static (s, d) =>
        {
            if (GlueTarget(s) is { } shape)
            {
                s.Hint.ShowAt(shape, 0f, 0.9f);
                Pictures.SetCollider(shape.Get<BoxTrigger>(), true);
            }
            d.Tool.SetPulse(false);
        }),
        new("glitter", static (s, d) =>
        {
            var shape = s.shapes[0];
            shape.GetChild(0).SetActivation(true);
            shape.GetChild(s.colorTurn + 4).SetActivation(true);
            Pictures.SetCollider(s.glitterTip, true);
            d.Tool.SetPulse(false);
            Turn(d, 90f);
        }),
        new("knife", static (s, d) =>
        {
            s.dollCake.GetChild(s.knifeCount + 2).SetActivation(true);
            Pictures.SetCollider(s.dollCake.GetChild(s.knifeCount).Get<BoxTrigger>(), true);
            d.Tool.SetPulse(false);
        }),
        new("knife2", static (s, d) => KnifeOverCake(s, d)),
        new("band", static (s, d) => PickItem(s, d, s.toppings, "band"), By: MatchBy.Tag),
        new("cone", static (s, d) =>
        {
            ConePreview(s)?.SetActivation(true);
            Pictures.SetCollider(s.coneTip, true);
            d.Tool.SetPulse(false);
        }),
        new("dummy", static (s, d) => s.StartRoutine(s.eatCake()), By: MatchBy.Tag),
    ];

    public static readonly DragRow<level5, level5DragTool>[] Release =
    [
        new("choclate", static (s, d) => { s.Hint.Hide(); s.machineTarget.SetCollider(false); d.Tool.SetPulse(true); }),
        new("handle", static (s, d) => { s.Hint.Show(); s.machine2WorkingStopFun(); }),
        new("stove", static (s, d) => { s.Hint.Show(); s.StoveWorkingStopFun(); }),
        new("bowl", static (s, d) => { s.Hint.Hide(); s.stoveTool.SetCollider(false); d.Tool.SetPulse(true); }),
        new("doughBtn", static (s, d) => { s.Hint.Show(); s.doughWorkingStopFun(); }),
        new("powder", AwayFromBowl),
        new("jug", AwayFromBowl),
        new("powder2", AwayFromBowl),
        new("milk", AwayFromBowl),
        new("egg", AwayFromBowl),
        new("sugar", AwayFromBowl),
        new("spoon", static (s, d) =>
        {
            StopItems(s, 0, 3);
            if (s.sugarIn is { } sugar)
            {
                s.Engine.Tweens.Stop(sugar);
            }
            LeaveBowl(s, d, -36f);
            s.mixParticle?.Stop();
            s.mixSound?.Stop();
        }),
        new("grander", static (s, d) =>
        {
            StopItems(s, 3, 4);
            LeaveBowl(s, d, 0f);
            s.mixParticle?.Stop();
            s.StopTableClip();
            s.granderSOund?.Stop();
        }),
        new("roller", static (s, d) =>
        {
            s.Engine.Tweens.Stop(s.doughcake);
            s.Hint.Hide();
            s.doughTarget.SetCollider(false);
            d.Tool.SetPulse(true);
            s.StopTableClip();
            s.rollerSound?.Stop();
            s.dougParticle?.Stop();
        }),
        new("pot", static (s, d) => PutBack(s, d, s.cutters), By: MatchBy.Tag),
        new("glue", static (s, d) =>
        {
            s.Hint.Hide();
            Pictures.SetCollider(GlueTarget(s)?.Get<BoxTrigger>(), true);
            d.Tool.SetPulse(true);
        }),
        new("glitter", static (s, d) =>
        {
            s.Hint.Hide();
            var shape = s.shapes[0];
            shape.GetChild(s.colorTurn + 4).SetActivation(false);
            shape.GetChild(0).SetActivation(true);
            Pictures.SetCollider(s.glitterTip, false);
            d.Tool.SetPulse(true);
            s.glitter.GetOnChild<ParticleEmitter>(s.colorTurn + 1)?.Stop();
            Turn(d, 0f);
            s.dropSound?.Stop();
        }),
        new("knife", static (s, d) =>
        {
            s.dollCake.GetChild(s.knifeCount + 2).SetActivation(false);
            Pictures.SetCollider(s.dollCake.GetChild(s.knifeCount).Get<BoxTrigger>(), false);
            d.Tool.SetPulse(true);
        }),
        new("knife2", static (s, d) => KnifeOverCake(s, d)),
        new("band", static (s, d) => PutBack(s, d, s.toppings), By: MatchBy.Tag),
        new("cone", static (s, d) =>
        {
            ConePreview(s)?.SetActivation(false);
            Pictures.SetCollider(s.coneTip, false);
            d.Tool.SetPulse(false);
        }),
    ];

    /// <summary>
    /// The script (declared after its tables: static fields initialise in text order): the sparkle moved to the
    /// pointer and played, and the click, before the press rows; the sparkle following every drag; the three
    /// hold buttons kept in place; the 0.3-unit world glide.
    /// </summary>
    public static readonly DragScript<level5, level5DragTool> Script = new(Press, Release)
    {
        OnPress = static (s, d, pointer) =>
        {
            d.grab = d.Object.Tag == ToppingTag ? (d.Object.WorldPosition - pointer) with { Z = 0f } : Vector3.Zero;
            DragModel.PlaceShine(s.magicShine, pointer, play: true);
            s.clickSound?.Play();
        },
        OnDrag = static (s, d, pointer) => DragModel.PlaceShine(s.magicShine, pointer),
        // A topping is held by the point pressed, not jumped to by its middle at the first move.
        HoldOffset = static (s, d) => d.grab,
        // The glitter jar, tilted on its side, pours from its mouth, the piping bag's icing leaves its nozzle and
        // the cream spatula spreads with its blade ("knifeCollider"); the cutting knife cuts with its whole body.
        WorkAtTip = ["glitter", "cone", "knife2"],
        // The spatula and the piping bag are held by their working end from the press on, where it spreads or
        // pipes, not first where they were touched and then a blade's length away at the first move.
        TipUnderFingerAtPress = ["cone", "knife2"],
        StayInPlace = ["handle", "stove", "doughBtn"],
        Glide = ReturnGlide.Quick,
    };

    private const string ToppingTag = "band";

    private static void Turn(level5DragTool d, float z) => d.Object.WorldEuler = new Vector3(0f, 0f, z);

    /// <summary>
    /// A placed item pressed: its index from its name, its drop place shown with its collider on, its pulse
    /// off, its sorting order kept and raised to 80. A name that is not an index of the set is logged.
    /// </summary>
    private static void PickItem(level5 s, level5DragTool d, PlacingStage set, string log)
    {
        s.Engine.Log.Info(log);
        if (!FloatMath.TryParseName(d.Object.Name, out var index) || index < 0 || index >= set.Items.Length || index >= set.Places.Length)
        {
            s.Engine.Log.Error($"{d.Object.Path}: a placed item's name must be its index in its set");
            return;
        }
        s.itemCount = index;
        PlacingStep.Mark(set, index);
        set.Places[index]?.Object.SetActivation(true);
        set.Items[index]?.SetPulse(false);
        set.Places[index]?.SetCollider(true);
        if (d.Tool.Sprite is { } sprite)
        {
            d.itemOrder = sprite.SortingOrder;
            sprite.SortingOrder = PlacingOrder;
        }
    }

    /// <summary>The sorting order of a placed item while it is held.</summary>
    private const int PlacingOrder = 80;

    private static void PutBack(level5 s, level5DragTool d, PlacingStage set)
    {
        var index = s.itemCount;
        if (index < 0 || index >= set.Items.Length || index >= set.Places.Length)
        {
            return;
        }
        set.Places[index]?.Object.SetActivation(false);
        set.Items[index]?.SetPulse(true);
        set.Places[index]?.SetCollider(false);
        if (d.Tool.Sprite is { } sprite)
        {
            sprite.SortingOrder = d.itemOrder;
        }
    }

    /// <summary>
    /// Where the cream knife's hint stands from the cake: the hand's fingertip then rests on a spot of the
    /// cream's upper row, where the knife's tip works (higher, it pointed at the air above the cake).
    /// </summary>
    private const float CreamHintLeft = -0.17f, CreamHintAbove = 0.56f;

    private static void KnifeOverCake(level5 s, level5DragTool d)
    {
        s.Hint.ShowAt(s.dollCake, CreamHintLeft, CreamHintAbove);
        Pictures.SetCollider(s.knife2Tip, true);
        d.Tool.SetPulse(false);
    }

    private static void LeaveBowl(level5 s, level5DragTool d, float turn)
    {
        s.arrow?.SetActivation(false);
        s.Hint.Hide();
        s.bowlColliderTarget.SetCollider(false);
        d.Tool.SetPulse(true);
        Turn(d, turn);
        level5.SetOrder(d.Tool, level5.RestOrder);
    }

    private static void StopItems(level5 s, int from, int to)
    {
        for (var i = from; i <= to && i < s.bowlItems.Length; i++)
        {
            s.Engine.Tweens.Stop(s.bowlItems[i]);
        }
    }

    private static SceneObject? GlueTarget(level5 s) => s.glueCount >= 0 && s.glueCount < s.shapes.Length ? s.shapes[s.glueCount] : null;

    private static SceneObject? ConePreview(level5 s) => s.decConeTurn >= 0 && s.decConeTurn < s.shadowDec.Length ? s.shadowDec[s.decConeTurn] : null;
}
