using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

// Stages 6 to 8: the clock, then the fitted brackets and wires taken off onto the tray (the take-off step).
public sealed partial class level3
{
    [Needed]
    public SceneObject tray2 = null!;
    public AudioSource? clockSound;

    /// <summary>
    /// A fitted bracket drawn with its hole and its pin: the spots are hidden when the take-off begins, and
    /// each bracket carries its own picture of them off to the tray.
    /// </summary>
    public SpriteAsset? bracketPinned;

    /// <summary>
    /// The hint's place that its take-off clip shows first, before the tray: kept on the piece still to take
    /// off that the hint kit marks, so the hand points at a piece on the teeth, not at one already gone.
    /// </summary>
    public SceneObject? trayHintFrom;

    /// <summary>
    /// A fitted wire's pictures once a bracket under it is taken off, its end there stuck in the glue left on
    /// the tooth instead of tied to a bracket that is gone: the left end, the right end, both ends.
    /// </summary>
    public SpriteAsset[] wireGlued = [];

    /// <summary>
    /// The picture of a wire's tail, the short end past a row's last bracket, once that bracket is taken off:
    /// its tied end stuck in the glue.
    /// </summary>
    public SpriteAsset? wireTailGlued;

    /// <summary>The clock on the table, on which the hint kit's ring fills while the braces set.</summary>
    public SceneObject? clock;

    /// <summary>
    /// The clock's hand: it stands on the green mark at the top and runs once round to it again while the glue
    /// sets, so the child sees what the wait is for and when it ends.
    /// </summary>
    public SceneObject? clockHand;

    /// <summary>The glue's tint once set: duller than the wet glue's, which it turns to over the clock's wait.</summary>
    private static readonly Rgba SetGlue = new(0.88f, 0.82f, 0.7f, 1f);

    private SpriteRenderer? glueLayer;

    /// <summary>The seconds the clock stage waits with its sound, the braces setting.</summary>
    private const float ClockSeconds = 13f;

    /// <summary>Seconds of the clock's wait gone, or below 0 when it is not running (set by code).</summary>
    private float clockGone = -1f;

    /// <summary>The hint's clip while pieces are taken off.</summary>
    internal const string TrayHintClip = "handIndiTray";

    /// <summary>Sorting orders of a held bracket and a held wire: over the teeth and over what is on the tray.</summary>
    internal const int HeldBracketOrder = 33;

    internal const int HeldWireOrder = 34;

    /// <summary>Where the taken-off brackets rest on the tray: two rows of ten inside its rim.</summary>
    private static readonly TrayRows BracketsOnTray = new(new Vector3(-2.0f, 0.14f, 0f), new Vector2(0.44f, 0.28f), 10);

    /// <summary>Where the taken-off wires rest: two rows over the brackets, between them.</summary>
    private static readonly TrayRows WiresOnTray = new(new Vector3(-1.78f, 0.14f, 0f), new Vector2(0.44f, 0.28f), 10);

    internal Target tray2Target = null!;
    private TakeOffStage bracesOff = null!;
    private TakeOffStage wiresOff = null!;

    private void ResolveTakeOff()
    {
        tray2Target = new Target(tray2);
        glueLayer = glueTeeth.GetChild(0).Get<SpriteRenderer>();
        ResolveWireEnds();
        wiresOff = new TakeOffStage(Tools(wireT), "circle1", TrayHintClip)
        {
            DropSound = itemDropSound2,
            BurstsEach = true,
            Next = cottonCome,
            Tray = tray2,
            Landing = WiresOnTray,
            HandFrom = trayHintFrom,
        };
        bracesOff = new TakeOffStage(Tools(bracesTeeth), "circle2", TrayHintClip)
        {
            DropSound = itemDropSound2,
            Tray = tray2,
            Landing = BracketsOnTray,
            HandFrom = trayHintFrom,
            HintAtEnd = true,
            AtEnd = () => TakeOffStep.Arm(wiresOff),
        };
    }

    /// <summary>Stage 6, no player action: the nail tool parks, the clock clip and 13 s of clock sound, a burst without a coin.</summary>
    public IEnumerator clockCome()
    {
        yield return Wait.Seconds(1f);
        ToolMoves.ToPark(nailTool, BracesTray.Tools, 0.4f);
        Clips.Play(tableAnimation, "clockCome");
        yield return Wait.Seconds(0.5f);
        clockSound?.Play();
        clockGone = 0f;
        yield return Wait.Seconds(ClockSeconds);
        clockGone = -1f;
        ClockAt(1f);
        kit.Hints?.ClearHold();
        clockSound?.Stop();
        kit.Celebration.SoundThenBurst();
        yield return Wait.Seconds(0.5f);
        toolCount = 0;
        itemCount = 0;
        itemDropCount = 0;
        StartRoutine(bracesBlinkB());
    }

    /// <summary>For each fitted wire, the brackets (indices in <see cref="bracesTeeth"/>) under its left and right ends.</summary>
    private (int Left, int Right)[] wireEnds = [];

    /// <summary>For each fitted wire, which of its ends are stuck in the glue: 1 the left, 2 the right.</summary>
    private int[] wireLoose = [];

    /// <summary>Finds, once, the bracket nearest each end of each fitted wire.</summary>
    private void ResolveWireEnds()
    {
        wireEnds = new (int, int)[wireT.Length];
        wireLoose = new int[wireT.Length];
        for (var w = 0; w < wireT.Length; w++)
        {
            var wire = wireT[w];
            wireEnds[w] = (NearestBracket(wire.LocalToWorld(new Vector3(-0.5f, 0f, 0f))), NearestBracket(wire.LocalToWorld(new Vector3(0.5f, 0f, 0f))));
        }
    }

    private int NearestBracket(Vector3 at)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var b = 0; b < bracesTeeth.Length; b++)
        {
            var d = Vector2.DistanceSquared(new Vector2(at.X, at.Y), new Vector2(bracesTeeth[b].WorldPosition.X, bracesTeeth[b].WorldPosition.Y));
            if (d < bestDistance)
            {
                best = b;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>A bracket is taken off: each wire end it held is drawn stuck in the glue, so no wire is drawn tied to nothing.</summary>
    private void GlueWireEnds(SceneObject bracket)
    {
        var b = Array.IndexOf(bracesTeeth, bracket);
        if (b < 0 || wireGlued.Length < 3)
        {
            return;
        }
        for (var w = 0; w < wireEnds.Length; w++)
        {
            var loose = wireLoose[w] | (wireEnds[w].Left == b ? 1 : 0) | (wireEnds[w].Right == b ? 2 : 0);
            if (loose != wireLoose[w])
            {
                wireLoose[w] = loose;
                if (wireT[w].Get<SpriteRenderer>() is { } picture)
                {
                    // A tail has both its ends by the same bracket: one end tied, the other free.
                    picture.Sprite = wireEnds[w].Left == wireEnds[w].Right ? wireTailGlued ?? picture.Sprite : wireGlued[loose - 1];
                }
            }
        }
    }

    private void PinBrackets()
    {
        if (bracketPinned is null)
        {
            return;
        }
        foreach (var bracket in bracesTeeth)
        {
            if (bracket.Get<SpriteRenderer>() is { } picture)
            {
                picture.Sprite = bracketPinned;
            }
        }
    }

    /// <summary>A frame of the clock's wait: the ring on the clock fills with it, so the child sees what it waits for and how long.</summary>
    private void ClockFrame()
    {
        if (clockGone < 0f || clock is null)
        {
            return;
        }
        clockGone += Engine.Clock.Delta;
        var share = MathF.Min(clockGone / ClockSeconds, 1f);
        kit.Hints?.Hold(clock, share);
        ClockAt(share);
    }

    /// <summary>The hand <paramref name="share"/> of a turn round from the mark, and the glue as far set.</summary>
    private void ClockAt(float share)
    {
        if (clockHand is not null)
        {
            clockHand.LocalEuler = new Vector3(0f, 0f, -360f * share);
        }
        if (glueLayer is not null)
        {
            var a = glueLayer.Color.A;
            glueLayer.Color = new Rgba(FloatMath.Lerp(1f, SetGlue.R, share), FloatMath.Lerp(1f, SetGlue.G, share), FloatMath.Lerp(1f, SetGlue.B, share), a);
        }
    }

    /// <summary>Stage 7 arrival: the tray slides in, the spots go, the hint plays and every fitted bracket is armed to be taken off.</summary>
    public IEnumerator bracesBlinkB()
    {
        ToolMoves.ToSlot(tray2, BracesTray.Tray2, 0.5f);
        holeSpots.SetActive(false);
        nailSpots.SetActive(false);
        PinBrackets();
        yield return Wait.Seconds(0.5f);
        Hint.PlayClip(TrayHintClip);
        TakeOffStep.Arm(bracesOff);
    }

    /// <summary>Stage 7 take-off step, at the contact start of a bracket tagged "circle2" with "tray2"; the twentieth arms the wires.</summary>
    public void putOffBracesFun(SceneObject currentBrace, SceneObject collision)
    {
        TakeOffStep.Step(kit, bracesOff, currentBrace, collision, ref toolCount);
        GlueWireEnds(currentBrace);
    }

    /// <summary>Stage 8 take-off step, at the contact start of a wire tagged "circle1" with "tray2"; the nineteenth brings the cotton.</summary>
    public void putOffWireFun(SceneObject currentBrace, SceneObject collision) =>
        TakeOffStep.Step(kit, wiresOff, currentBrace, collision, ref toolCount);
}
