using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>The counters of a scene's placing stage: the item being placed and the drops made.</summary>
public interface IPlacingCounts
{
    /// <summary>Index of the item being placed; the press of an item sets it.</summary>
    int ItemCount { get; set; }

    /// <summary>Drops made in the running placing stage.</summary>
    int DropCount { get; set; }
}

/// <summary>
/// One placing stage: the object that slides in with the items and where it goes (local), the items and
/// their drop places (item i belongs to place i), the drop sound, whether a drop place's child pictures are
/// whitened with it, and the step that follows the drop.
/// </summary>
public sealed class PlacingStage
{
    public PlacingStage(SceneObject carrier, Vector3 carrierTo, SceneObject?[] items, SceneObject?[] places, Func<IEnumerator> next)
    {
        Carrier = carrier;
        CarrierTo = carrierTo;
        Items = Array.ConvertAll(items, static o => StageTool.Of(o));
        Places = Array.ConvertAll(places, static o => o is null ? null : new Target(o));
        Next = next;
    }

    public SceneObject Carrier { get; }

    public Vector3 CarrierTo { get; }

    /// <summary>The items by index; an unset entry stays unset, so item i still belongs to place i.</summary>
    public StageTool?[] Items { get; }

    public Target?[] Places { get; }

    public Func<IEnumerator> Next { get; }

    public AudioSource? DropSound { get; init; }

    /// <summary>Whether the drop place's direct children turn white with it.</summary>
    public bool WhitensChildren { get; init; }
}

/// <summary>
/// The placing step: a set of items is offered; the pressed item's drop place shows; at the item's first
/// contact with a drop place the item flies onto its own place in 0.6 s (ease-in cubic) and turns straight,
/// and is then hidden while its place, tinted white, shows it for good. The stage ends with that first drop:
/// every item's collider off, the counters 0, a coin and the next step.
/// </summary>
public static class PlacingStep
{
    /// <summary>Seconds of the arrival's two waits and of the carrier's slide.</summary>
    public const float ArrivalStep = 0.5f;

    /// <summary>Seconds of the item's flight onto its place.</summary>
    public const float Flight = 0.6f;

    /// <summary>The drops that end the stage.</summary>
    public const int DropsToEnd = 1;

    private static readonly Wait ArrivalWait = Wait.Seconds(ArrivalStep);
    private static readonly Wait FlightWait = Wait.Seconds(Flight);
    private static readonly TweenOptions FlightOptions = new() { Ease = Ease.CubicIn };

    /// <summary>
    /// The arrival: 0.5 s; the carrier slides to its place in 0.5 s (linear); 0.5 s; every item is shown
    /// with its collider and idle pulse on, in index order; both counters go to 0; the first item is marked.
    /// </summary>
    public static IEnumerator Arrive(PlacingStage row, IPlacingCounts counts)
    {
        yield return ArrivalWait;
        ToolMoves.SlideLocal(row.Carrier, row.CarrierTo, ArrivalStep);
        yield return ArrivalWait;
        foreach (var item in row.Items)
        {
            if (item is not null)
            {
                item.Object.SetActivation(true);
                item.SetCollider(true);
                item.SetPulse(true);
            }
        }
        counts.ItemCount = 0;
        counts.DropCount = 0;
        var first = Array.FindIndex(row.Items, static i => i is not null);
        if (first >= 0)
        {
            Mark(row, first);
        }
    }

    /// <summary>
    /// The "next" mark on item <paramref name="index"/>, then on its own drop place while it is held: shown on
    /// the first item at the arrival and moved to whichever item is pressed. It clears itself when the item's
    /// collider goes off (placed, or left out when another is placed).
    /// </summary>
    public static void Mark(PlacingStage row, int index)
    {
        if (row.Items[index] is { } item)
        {
            HintKit.Current?.Step(item.Object, row.Places[index]?.Object);
        }
    }

    /// <summary>Alpha of the items left out once one is placed: they stay where they are, faded, out of play.</summary>
    public const float LeftOutAlpha = 0.35f;

    /// <summary>
    /// At the drop's contact, after its routine started: every item but the one being placed can no longer be
    /// dropped, stops its idle pulse so that it no longer invites a press, and fades, so it looks out of play.
    /// </summary>
    public static void KeepOnly(PlacingStage row, int index)
    {
        for (var i = 0; i < row.Items.Length; i++)
        {
            if (i != index && row.Items[i] is { } left)
            {
                left.SetCollider(false);
                left.SetPulse(false);
                Pictures.SetAlpha(left.Sprite, LeftOutAlpha);
            }
        }
    }

    /// <summary>
    /// The drop of item <see cref="IPlacingCounts.ItemCount"/> as a routine: its first step (both colliders
    /// off, the item locked and drawn, the flight asked for) runs at once. An index outside the set is
    /// logged and drops nothing.
    /// </summary>
    public static IEnumerator Place(StageKit kit, PlacingStage row, IPlacingCounts counts)
    {
        var c = counts.ItemCount;
        var item = c >= 0 && c < row.Items.Length ? row.Items[c] : null;
        var place = c >= 0 && c < row.Places.Length ? row.Places[c] : null;
        if (item is null || place is null)
        {
            kit.Engine.Log.Error($"{kit.Owner.Object.Path}: item {c} has no item and drop place to be placed on; nothing placed");
            yield break;
        }
        place.SetCollider(false);
        item.SetCollider(false);
        item.SetLocked(true);
        Pictures.Show(item.Sprite, true);
        Launch(kit.Engine, item, place);
        yield return FlightWait;
        Land(row, item, place);
        kit.Celebration.Burst();
        row.DropSound?.Play();
        counts.DropCount++;
        if (counts.DropCount < DropsToEnd)
        {
            yield break;
        }
        foreach (var each in row.Items)
        {
            each?.SetCollider(false);
        }
        counts.ItemCount = 0;
        counts.DropCount = 0;
        kit.Coin();
        kit.Start(row.Next);
    }

    /// <summary>The item's 0.6 s flight onto its drop place, turning upright on the way.</summary>
    private static void Launch(Engine engine, StageTool item, Target place)
    {
        engine.Tweens.MoveTo(item.Object, place.Object.WorldPosition, Flight, FlightOptions);
        engine.Tweens.RotateTo(item.Object, Vector3.Zero, Flight, FlightOptions);
    }

    /// <summary>The flight is over: the item goes and its drop place, whitened, shows it.</summary>
    private static void Land(PlacingStage row, StageTool item, Target place)
    {
        item.Object.SetActivation(false);
        place.Object.SetActivation(true);
        Whiten(place.Sprite);
        if (row.WhitensChildren)
        {
            for (var i = 0; i < place.Object.ChildCount; i++)
            {
                Whiten(place.Object.GetChild(i).Get<SpriteRenderer>());
            }
        }
    }

    /// <summary>
    /// Once the step is over, the items left out (those still shown) fly onto their own drop places too, each
    /// drawn whole again, as a routine of one flight: for a set whose next stage works every drop place (the
    /// cutters all cut the dough), so the picture shows every place in use, not only the one the child filled.
    /// </summary>
    public static IEnumerator PlaceTheRest(Engine engine, PlacingStage row)
    {
        var n = Math.Min(row.Items.Length, row.Places.Length);
        var left = new bool[n];
        for (var i = 0; i < n; i++)
        {
            if (row.Items[i] is { Object.IsActiveSelf: true } item && row.Places[i] is { } place)
            {
                left[i] = true;
                Pictures.SetAlpha(item.Sprite, 1f);
                Launch(engine, item, place);
            }
        }
        yield return FlightWait;
        for (var i = 0; i < n; i++)
        {
            if (left[i])
            {
                Land(row, row.Items[i]!, row.Places[i]!);
            }
        }
    }

    /// <summary>Full red, green and blue, the picture's own alpha kept.</summary>
    private static void Whiten(SpriteRenderer? sprite)
    {
        if (sprite is not null)
        {
            sprite.Color = Rgba.White.WithAlpha(sprite.Color.A);
        }
    }
}
