using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.Spa;

/// <summary>
/// One counting stage of the spa: how many targets short of all it ends, whether a hit reveals the target's
/// mask (or hides it), whether its end locks the tool, and the state every target takes at the end.
/// </summary>
public readonly record struct SpaCounting(int Short, bool Reveals, bool LocksTool, MaskSpotState EndState)
{
    /// <summary>Where the spent tool goes once the finger lets it go; none leaves it to the stage's own end.</summary>
    public ToolReturn? Back { get; init; }

    /// <summary>Whether the tool is locked at the let-go (not at the end), so no release brings it back from where it goes.</summary>
    public bool LocksAtLetGo { get; init; }
}

/// <summary>The spa's stage constants: the counting stages, the tool sets' places, waits and move times.</summary>
public static class SpaStages
{
    /// <summary>Shown with the trigger on, mask off: the bubbles and drops a later tool touches again.</summary>
    private static readonly MaskSpotState Live = new(true, false, true);

    /// <summary>Shown, mask and trigger off: done with.</summary>
    private static readonly MaskSpotState Spent = new(true, false, false);

    // ---- hand care ----
    public static readonly Vector3 TowelRest = new(2.1f, -4.99f, 0f);
    public const float TowelRestSeconds = 1f;
    public const float HideToolWait = 1f;
    public static readonly Vector3 SoapAway = new(-2.1f, -15.07f, 0f);
    public static readonly Vector3 MaskSetIn = new(-2.16f, -5.02f, 0f);
    public const float SetSlideSeconds = 0.5f;
    public const float SecondShowerWait = 2f;
    public static readonly Vector3 ShowerRest = new(-0.06f, -5.24f, 0f);
    public const float StripComeWait = 1.4f;
    public static readonly Vector3 TowelAway = new(2.1f, -14.99f, 0f);
    public static readonly Vector3 ShowerAway = new(-0.06f, -15.24f, 0f);
    public static readonly Vector3 MaskSetAway = new(-14.16f, -5.02f, 0f);
    public const float WaxComeWait = 1f;
    public static readonly Vector3 MaskToolAway = new(-10f, -3.67f, 0f);
    public static readonly Vector3 ThirdSetIn = new(-1.2f, -5.07f, 0f);
    public const float ToolSetSeconds = 1.5f;

    /// <summary>Seconds each wax spot left at the wax stage's end takes to fill in, and the share of its size it starts from.</summary>
    public const float WaxFillSeconds = 0.22f, WaxFillFrom = 0.1f;

    // ---- strips ----
    public const int Strips = 6;

    /// <summary>How near (world units, for the hint kit's camera) the held strip tool shows the drop mark on the next strip.</summary>
    public const float StripDropNear = 3f;
    public static readonly Vector3 StripToolRest = new(7f, -1.5f, 0f);

    /// <summary>Where the spent wax jar slides, local to its tool set: off the screen's left edge.</summary>
    public static readonly Vector3 WaxJarAway = new(-10f, 0f, 0f);
    public const float StripToolSeconds = 0.2f;
    public const float NextStripWait = 0.5f;
    public const float HideSetWait = 1f;
    public static readonly Vector3 ThirdSetAway = new(-10f, -3.67f, 0f);
    public const float StripColliderWait = 1f;
    public static readonly Vector3 StripColliderStart = new(-100f, 0f, 0f);
    public const float StripRubStep = 0.01f;

    /// <summary>The hint hand's clip that rubs to and fro between the two places of <see cref="Level1Manager.rubPath"/>.</summary>
    public const string RubClip = "handRubStrip";
    public const float RubbedAbove = 0.98f;

    /// <summary>Local left end and full width of a strip's pressed band: the part between the strip's pink ends.</summary>
    public const float PressedLeft = -0.63f, PressedWidth = 1.26f;
    public static readonly Vector3 PeeledScale = new(1.1f, 1.1f, 1.1f);

    /// <summary>Drawing order of a peeled strip's back as it leaves: over the strips still on the hand (11 to 13).</summary>
    public const int PeeledOrder = 16;
    public const float PeelWait = 1f;

    /// <summary>Degrees a peeled strip turns up through its wait, its left end lifting off the skin first.</summary>
    public const float PeelTurn = -14f;
    public const float PeelAwayX = 10f;
    public const float PeelSeconds = 1.5f;
    public const float LoadEffectWait = 2f;
    public const float LoadWait = 0.5f;
    public const string PartTwoScene = "Level4Part2";

    /// <summary>The tag of a rubbed-down strip, ready to be peeled by a tap.</summary>
    public const string PeelTag = "apl";

    // ---- nails ----
    public static readonly Vector3 SetIn = new(-2f, -4f, 0f);
    public static readonly Vector3 SetAway = new(-10f, -4f, 0f);
    public const float NailPartWait = 1f;
    public const float HideWaxWait = 2f;
    public const float FiledShorter = 0.25f;
    public const float MassageStep = 0.005f;
    public const float MassageEndsAt = 0.98f;
    public static readonly Vector3 MassageHandAway = new(6.66f, -1f, 0f);
    public const float DonePanelFirstWait = 2f;
    public const float DonePanelWait = 3f;

    // ---- the counting stages (after the places their tools go to, which they read) ----
    public static readonly SpaCounting Soap = new(0, false, false, Live);
    public static readonly SpaCounting Shower = new(2, false, false, Live);
    public static readonly SpaCounting Towel = new(1, false, true, Spent) { Back = new ToolReturn(TowelRest, TowelRestSeconds) { World = true, Ease = Ease.Linear } };
    public static readonly SpaCounting FaceMask = new(1, true, false, MaskSpotState.ArmedToWipe);
    // The spent shower leaves only once let go: sent to its rest while held, it flew off from under the finger,
    // and the tools' leaving then pulled it away from under the finger too.
    public static readonly SpaCounting MaskWash = new(1, false, true, Spent) { Back = ToolReturn.Linear(ShowerAway, SetSlideSeconds) };
    // The spent jar leaves the tray: left in it through the strips and their rubbing it looked offered.
    public static readonly SpaCounting Wax = new(1, false, false, Spent) { Back = ToolReturn.Linear(WaxJarAway, ToolSetSeconds), LocksAtLetGo = true };
    public static readonly SpaCounting NailRemoval = new(0, false, false, Spent);
    public static readonly SpaCounting Oil = new(1, false, false, Spent);
}
