using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// Stage 8: four teeth pulled by the pliers, dropped on the tray and replaced from the choice panel.
public sealed partial class level2
{
    [Needed]
    public SceneObject plas = null!;
    public SceneObject? plasOpen;
    [Needed]
    public SceneObject tray = null!;
    public SceneObject[] teethPick = [];

    /// <summary>The number in the name of the tooth pulled last; picks the panel's picture set (set by code).</summary>
    public int teethPicked;

    /// <summary>The tooth pulled last, whose socket takes the chosen picture (set by code).</summary>
    public SceneObject? newTeeth;

    [Needed]
    public SceneObject zoomInteeth = null!;
    public SpriteAsset[] teethSprites1 = [];
    public SpriteAsset[] teethSprites2 = [];
    public SpriteAsset[] teethSprites3 = [];
    public SpriteAsset[] teethSprites4 = [];
    public SceneObject? tickBtn1;

    /// <summary>
    /// The picture that carries a chosen tooth from its card into the gap once the panel goes; it has no
    /// collider, so nothing the pliers do meets it (none: the new tooth is just there).
    /// </summary>
    public SceneObject? carriedTooth;
    public AudioSource? pickSound;
    public AudioSource? dragSound;

    /// <summary>The teeth the stage pulls before the level-up panel.</summary>
    private const int TeethCount = 4;

    /// <summary>How far apart the pulled teeth lie on the tray, one place per tooth, so each pulled tooth shows whole.</summary>
    private const float TraySpacing = 0.52f;

    /// <summary>How far above the tray's middle a pulled tooth lands: low enough that it lies in the bowl, under the rim.</summary>
    private const float TrayLandY = -0.1f;

    /// <summary>How long the chosen tooth takes from its card into the gap once the panel goes.</summary>
    private const float NewToothCarrySeconds = 0.6f;

    private static readonly Vector3 ToothLift = new(0f, 0.2f, 0f);
    private static readonly Vector3 PliersRest = new(0f, 0f, -100f);
    private static readonly Vector3 PliersRestScale = new(0.6f, 0.6f, 0f);

    internal StageTool plasTool = null!;
    internal TargetSet toothSet = null!;
    internal ToothChoice choice = null!;
    private PickStage toothPicks = null!;
    private Trigger2D? plasJaws;

    /// <summary>How long, and within how far, the held jaws stay on a tooth for it to be taken.</summary>
    private const float JawsRestSeconds = 0.1f;
    private const float JawsRestSlack = 0.15f;

    private SceneObject? restingOn;
    private Vector3 restAt;
    private float restSince;

    private void ResolveTeeth()
    {
        plasTool = StageTool.Of(plas)!;
        plasJaws = plas.FindChild("plasCollider")?.Get<Trigger2D>();
        toothSet = new TargetSet(teethPick);
        // While held, the pliers' mark is on the tooth still to pull nearest to them: any of the four may go next.
        plasTool.Hint = NextHint.OnTargets(toothSet);
        trayTarget = new Target(tray);
        choice = new ToothChoice(zoomInteeth, [teethSprites1, teethSprites2, teethSprites3, teethSprites4]);
        // Every drop ends the row: the choice panel follows, and its tick arms the pliers for the next tooth.
        toothPicks = new PickStage(
            new ToolStage(plasTool) { Celebration = CelebrationOrder.None, PaysCoin = false, AtEnd = () => choice.Offer(teethPicked) },
            toothSet, plasOpen?.Get<SpriteRenderer>(), CavityTray.Plas, ToothLift, -10f, TrayLandY, PliersRest, PliersRestScale, 1)
        { PickSound = pickSound, DropSound = dragSound, Pull = PullTooth, ReturnSeconds = 0.8f, LandSpread = TraySpacing, LandPlaces = TeethCount, DropsAtTip = true, LandsUpright = true };
    }

    /// <summary>Stage 8 arrival: the scraper parks, tray and pliers come; the pliers and the teeth are armed.</summary>
    public IEnumerator plasCome()
    {
        yield return Wait.Seconds(1.2f);
        ToolMoves.Change(0.8f, [(dustRemover, CavityTray.DustRemover)], [(tray, CavityTray.Tray), (plas, CavityTray.Plas)]);
        yield return Wait.Seconds(0.5f);
        ArmForTooth();
    }

    /// <summary>Starts <see cref="pickTeeth"/>: the dispatcher's contact of "plasCollider" with a tooth tagged "Respawn".</summary>
    public void plaserMove(SceneObject collision) => StartRoutine(pickTeeth(collision));

    /// <summary>Starts <see cref="teethDrop"/>: the dispatcher's contact of "plasCollider" with "tray".</summary>
    public void plasMove2(SceneObject collision) => StartRoutine(teethDrop(collision));

    /// <summary>Starts <see cref="replaceNewTeeth"/>: the drag script's press of a choice tagged "dummy1".</summary>
    public void replaceNewTeethFun(SceneObject teethColored) => StartRoutine(replaceNewTeeth(teethColored));

    /// <summary>
    /// The pick: the pliers grip the tooth, shake it loose and take it (the tooth itself goes away); 2.9 s
    /// later the tray is offered. Every collider is off from the first step, so one contact picks once.
    /// </summary>
    public IEnumerator pickTeeth(SceneObject collision) => PickAndDrop.Pick(kit, toothPicks, this, collision);

    /// <summary>The drop: the tooth lands on the tray, the pliers go back in 0.8 s, and 1.4 s later the choice panel comes. No burst, no coin.</summary>
    public IEnumerator teethDrop(SceneObject collision) => PickAndDrop.Drop(kit, toothPicks, this, collision);

    /// <summary>
    /// The pull of the picked tooth: it becomes the socket of the replacement (its number picks the panel's
    /// pictures; an unreadable name takes the last set), the pliers grip it and both shake for 1.8 s; then it
    /// is back in its place and goes away. The x-ray's mark on it goes as the pliers take it.
    /// </summary>
    private IEnumerator PullTooth(Target pulled)
    {
        var pull = ToothChoice.Pull(this, plas, pulled, ref teethPicked, out newTeeth);
        FoundDealtWith(teethPicked);
        return pull;
    }

    /// <summary>A press on a choice: it is marked and fills the socket; 0.2 s later the burst on the new tooth and the tick button. No coin.</summary>
    public IEnumerator replaceNewTeeth(SceneObject teethColored) => ToothChoice.Replace(kit, choice, clickSound, teethColored, newTeeth, tickBtn1, burstOnSocket: true);

    /// <summary>
    /// The tick after a choice: the panel goes; the pliers and the teeth are armed for the next tooth, or after
    /// the fourth the tray and pliers settle and the level-up panel follows 1.5 s later. The button hides
    /// itself, so each showing ends one tooth.
    /// </summary>
    public void tick1Press()
    {
        var open = zoomInteeth.IsActiveSelf;
        ToothChoice.Tick(tickBtn1, zoomInteeth, this, TeethCount, ArmForTooth, LastTooth);
        if (open && !zoomInteeth.IsActiveSelf)
        {
            // The panel hid the socket while the tooth was chosen: now the chosen tooth is seen going in.
            StartRoutine(CarryNewTooth());
        }
    }

    /// <summary>
    /// What the pliers let go at once land on, as their contact would: the tray while they hold a tooth, so a
    /// quick flick onto it drops the tooth; anything else nothing.
    /// </summary>
    internal Trigger2D? LetGoOnto(StageTool tool)
    {
        if (tool != plasTool)
        {
            return null;
        }
        if (isTrayTurn)
        {
            return trayTarget.Collider;
        }
        // The tooth is the one the jaws are let go on, not one they passed over on the way: the let-go is the pick.
        if (ToothUnderJaws() is { } tooth)
        {
            Hint.Hide();
            plaserMove(tooth);
        }
        return null;
    }

    /// <summary>Whether the pliers' jaws may take a tooth at the start of their contact: only at rest, never held or gliding over it.</summary>
    internal bool JawsAtRest => !plasTool.Held && !plasTool.Gliding;

    /// <summary>
    /// Each physics step the held pliers' jaws touch a tooth: the tooth is taken once the jaws have stayed on
    /// it, nearly still, for <see cref="JawsRestSeconds"/>; a tooth they only pass over on the way is left.
    /// </summary>
    internal void JawsOnTooth(SceneObject tooth)
    {
        if (plasJaws is not { } jaws || !plasTool.Held || ToothUnderJaws() != tooth)
        {
            return;
        }
        var at = jaws.Object.WorldPosition;
        var now = Engine.Clock.Time;
        if (tooth != restingOn || Vector3.DistanceSquared(at, restAt) > JawsRestSlack * JawsRestSlack)
        {
            (restingOn, restAt, restSince) = (tooth, at, now);
            return;
        }
        if (now - restSince >= JawsRestSeconds)
        {
            restingOn = null;
            Hint.Hide();
            plaserMove(tooth);
        }
    }

    private SceneObject? ToothUnderJaws()
    {
        if (plasJaws is not { } jaws)
        {
            return null;
        }
        // The jaws are wider than the gap between teeth: of those they touch, the one nearest their middle.
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        var at = jaws.Object.LocalToWorld(new Vector3(jaws.Offset, 0f));
        for (var i = 0; i < toothSet.Count; i++)
        {
            var tooth = toothSet[i];
            if (tooth.Collider is { Enabled: true } && tooth.Trigger is { } t && Engine.Physics.OverlapsNow(jaws, t))
            {
                var distance = Vector3.DistanceSquared(at, tooth.Object.LocalToWorld(new Vector3(t.Offset, 0f)));
                if (distance < bestDistance)
                {
                    (best, bestDistance) = (tooth.Object, distance);
                }
            }
        }
        return best;
    }

    private void ArmForTooth()
    {
        plasTool.Arm();
        toothSet.SetColliders(true);
    }

    private void LastTooth()
    {
        ToolMoves.ToSlot(tray, CavityTray.Tray, 0.8f);
        ToolMoves.ToSlot(plas, CavityTray.Plas, 0.8f);
        StartRoutine(levelUpCal());
    }

    /// <summary>
    /// The chosen tooth's way in: the socket stays unseen while the carried picture, showing the same tooth at
    /// its size, glides from the chosen card to the socket; there the socket shows again and the carrier hides.
    /// </summary>
    private IEnumerator CarryNewTooth()
    {
        if (carriedTooth?.Get<SpriteRenderer>() is not { } carried || choice.Chosen is not { } card || newTeeth?.Get<SpriteRenderer>() is not { } socket)
        {
            yield break;
        }
        var place = newTeeth.WorldPosition;
        var from = card.WorldPosition;
        carried.Sprite = socket.Sprite;
        carriedTooth.LocalScale = newTeeth.LocalScale;
        carriedTooth.WorldPosition = new Vector3(from.X, from.Y, place.Z);
        Pictures.SetAlpha(socket, 0f);
        Pictures.SetAlpha(carried, 1f);
        ToolMoves.MoveWorld(carriedTooth, place, NewToothCarrySeconds);
        yield return Wait.Seconds(NewToothCarrySeconds);
        Pictures.SetAlpha(carried, 0f);
        Pictures.SetAlpha(socket, 1f);
    }
}
