using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

// The placing stage of each half: one cutter on the rolled dough (baking), one topping on the cake
// (decorating). One model, two rows.
public sealed partial class level5
{
    /// <summary>Index of the item being placed (set by the drag script at a press, and by code).</summary>
    public int itemCount;

    /// <summary>Drops made in the running placing stage (set by code).</summary>
    public int itemDropCount;

    /// <summary>The cutters: tag "pot", named by their index.</summary>
    public SceneObject[] itemP = [];

    [Needed]
    public SceneObject dollCake = null!;
    [Needed]
    public SceneObject tray = null!;

    /// <summary>The toppings: tag "band", named by their index.</summary>
    public SceneObject[] itemP2 = [];

    public SceneObject[] itemsShadow2 = [];
    public SceneObject? stand;
    public SceneObject? bgDeco;

    private static readonly Vector3 SheetIn = new(1.45f, -4.12f, 0f);
    private static readonly Vector3 TrayIn = new(1.84f, -4.11f, 0f);
    private static readonly Vector3 TrayAway = new(2.02f, -11.23f, 0f);
    private static readonly Vector3 CakeOnStand = new(0.18f, -3f, 0f);
    private static readonly Vector3 CakeOnStandScale = new(1f, 1f, 0f);

    internal PlacingStage cutters = null!;
    internal PlacingStage toppings = null!;

    private void ResolvePlacing()
    {
        cutters = new PlacingStage(doughcake2, SheetIn, itemP, itemsShadow, cutShape) { DropSound = itemDropSound2 };
        toppings = new PlacingStage(tray, TrayIn, itemP2, itemsShadow2, tryGo) { DropSound = itemDropSound2, WhitensChildren = true };
    }

    /// <summary>The cutters' arrival, with the rolled dough.</summary>
    public IEnumerator itemsPlaceBlinkCome() => PlacingStep.Arrive(cutters, this);

    /// <summary>The toppings' arrival, on their tray.</summary>
    public IEnumerator itemsPlaceBlinkCome2() => PlacingStep.Arrive(toppings, this);

    /// <summary>A cutter ("pot") touched a drop place ("Finish"): the pressed cutter is placed, the others can no longer be.</summary>
    public void itemPlaceFun()
    {
        StartRoutine(itemPlace());
        PlacingStep.KeepOnly(cutters, itemCount);
    }

    /// <summary>A topping ("band") touched a drop place ("Finish").</summary>
    public void itemPlaceFun2()
    {
        StartRoutine(itemPlace2());
        PlacingStep.KeepOnly(toppings, itemCount);
    }

    /// <summary>The cutter's flight onto its place; the stage end (a coin) starts <see cref="cutShape"/>.</summary>
    public IEnumerator itemPlace() => PlacingStep.Place(kit, cutters, this);

    /// <summary>The topping's flight onto its place; the stage end (a coin) starts <see cref="tryGo"/>.</summary>
    public IEnumerator itemPlace2() => PlacingStep.Place(kit, toppings, this);

    /// <summary>The tray leaves, the cake goes onto its stand, and the decoration grid comes.</summary>
    public IEnumerator tryGo()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.SlideLocal(tray, TrayAway, 0.5f);
        var away = dollCake.LocalPosition - CakeOnStand;
        ToolMoves.SlideLocal(dollCake, CakeOnStand, 0.5f);
        // The stand comes in under the cake, so the cake is never seen beside it: it starts as far from its
        // place as the cake is from its own and slides with it.
        if (stand is not null)
        {
            var standAt = stand.LocalPosition;
            stand.LocalPosition = standAt + (away with { Z = 0f });
            ToolMoves.SlideLocal(stand, standAt, 0.5f);
            stand.SetActivation(true);
        }
        ToolMoves.ScaleLinear(dollCake, CakeOnStandScale, 0.5f);
        yield return Wait.Seconds(0.5f);
        bgDeco?.SetActivation(true);
        Voice(SoundManager23.instance?.doneSpeakSound);
        StartRoutine(decGridCome());
    }
}
