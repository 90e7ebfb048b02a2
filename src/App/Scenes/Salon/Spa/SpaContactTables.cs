/*
 * Matches the tools and tool tips being dragged against what they touch, and hands each match to
 * the Level1Manager method for that stage. Start rows pair a tool's name with the target's tag;
 * several stages share the tag "mask", so the tool's name decides which one a touch belongs to.
 * Rules joins both tables into one set.
 */
using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Salon.Spa;

/// <summary>
/// The contact rules of <see cref="Drag"/>: own name against the touched object's tag, at contact start (all
/// thirteen rows tested, none stops the others) and on every physics step (the massage).
/// </summary>
internal static class SpaContactTables
{
    /// <summary>
    /// The shower tip serves two stages, told apart by isShowerTurn2: while false it hides bubbles
    /// and passes on drops, once true it works on mask spots instead.
    /// </summary>
    public static readonly ContactRow<Level1Manager>[] OnStart =
    [
        new("Soap", MatchBy.Tag, "soapbubble", false, static (s, own, other) => s.SoapCollider(own, other)),
        new("showerCollider", MatchBy.Tag, "soapbubble", false, static (s, other) => other.SetActivation(false), static s => !s.isShowerTurn2),
        new("showerCollider", MatchBy.Tag, "waterDrops", false, static (s, own, other) => s.ShowerCollider(own, other), static s => !s.isShowerTurn2),
        new("showerCollider", MatchBy.Tag, "mask", false, static (s, own, other) => s.MaskCollider2(own, other), static s => s.isShowerTurn2),
        new("towel", MatchBy.Tag, "waterDrops", false, static (s, own, other) => s.TowelCollider(own, other)),
        new("maskToolCollider", MatchBy.Tag, "mask", false, static (s, own, other) => s.MaskCollider(own, other)),
        new("cotton", MatchBy.Tag, "mask", false, static (s, own, other) => s.MaskCollider2(own, other)),
        new("waxToolCollider", MatchBy.Tag, "mask", false, static (s, own, other) => s.WaxMaskCollider(own, other)),
        new("stripTool", MatchBy.Tag, "strip", false, static (s, own, other) =>
        {
            // Retagged before the call, so this place no longer matches the row and NextStrip
            // passes over it; the strip tool's release row does the same.
            other.Tag = "strip2";
            s.StripCollider(own, other);
        }),
        new("nailToolCollider", MatchBy.Tag, "mask", false, static (s, own, other) => s.RemovingNail(own, other)),
        new("NailCutter", MatchBy.Tag, "mask", false, static (s, own, other) => s.FingerNailCollider(own, other)),
        new("nailfiler", MatchBy.Tag, "mask", false, static (s, own, other) => s.NailFilerCollider(own, other)),
        new("OilBottle", MatchBy.Tag, "OilDrops", false, static (s, own, other) => s.OilDropCollider(own, other)),
    ];

    public static readonly ContactRow<Level1Manager>[] EveryStep =
    [
        new("MassageHand", MatchBy.Name, "DummyCollider", false, static (s, own, other) => s.MassageHandCollider(own, other)),
    ];

    /// <summary>
    /// Must stay below both tables: static fields initialise in text order, so above them it would
    /// receive nulls.
    /// </summary>
    public static readonly ContactRules<Level1Manager> Rules = new(OnStart, EveryStep, static _ => null);
}
