using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The hints every game scene shows the same way, from the frame's "HintKit" object: one mark that points at
/// what comes next (the tool to pick up, then, while it is held, the place it goes), one ring that fills on
/// the thing held during a timed hold, and one mark on a drop place while the held item is near it.
/// </summary>
/// <remarks>
/// <para>The kit only draws: it switches its own sprite renderers on and off and moves its own objects, and
/// it never activates an object, plays a sound or touches a collider, so no stage's rules or numbers change.
/// A scene calls <see cref="Step"/> when a step starts, <see cref="Hold"/> in each frame of a timed hold, and
/// <see cref="Clear"/> (or <see cref="ClearHold"/>) when they end; the kit follows the things it marks in its
/// own frame step. Nothing it does per frame allocates.</para>
/// <para>A stage model does most of it: an arrival row with a <see cref="ToolArrival.Hint"/> calls
/// <see cref="Step"/> when its tool is armed, every stage end clears its own tool's step, and the hold step
/// fills the ring on its button.</para>
/// <para>Sizes are set for a camera of orthographic size 3.4 and scaled to the scene's camera at start, so the
/// marks look the same in every scene.</para>
/// </remarks>
public sealed class HintKit : Component
{
    /// <summary>The camera size the kit's pictures are drawn for.</summary>
    private const float DrawnFor = 3.4f;

    /// <summary>
    /// How near the finger (world units, as drawn for a camera of size 3.4) a held tool's marked place may be
    /// before the mark leaves it: the tool is on it, working it, and a ring there would hide the work.
    /// </summary>
    public const float OnItWithin = 0.4f;

    /// <summary>Number of segments of the hold ring (its children, in clockwise order from the top).</summary>
    public const int RingSegments = 12;

    /// <summary>Seconds the acted-out hold keeps the arrow pressed down while the ring fills, then the seconds it stays lifted.</summary>
    public const float ActedHoldDown = 3f, ActedHoldUp = 0.8f;

    /// <summary>Seconds an acted-out tap keeps the arrow pressed down, at the start of each beat of its pace.</summary>
    public const float ActedTapDown = 0.25f;

    /// <summary>
    /// How much larger a marked place's mark is drawn while its piece is held, in a step that asks for it, and how
    /// deep its pulse then goes: the one place among many alike stands out while the child looks for it.
    /// </summary>
    public const float HeldPlaceGrow = 1.4f, HeldPlacePulse = 0.14f;

    /// <summary>Seconds a marked place flashes after its piece was let go elsewhere, and the flashes in that time.</summary>
    public const float MissedFlash = 0.9f;

    /// <summary>The flashes of a missed drop: the mark is drawn in the first half of each.</summary>
    public const int MissedFlashes = 3;

    /// <summary>The "next" mark: a ring with a bobbing arrow (its first child) above it.</summary>
    [Needed]
    public SceneObject nextMark = null!;

    /// <summary>The hold ring: its track on itself, its segments on its children.</summary>
    [Needed]
    public SceneObject holdRing = null!;

    /// <summary>The drop-place mark.</summary>
    [Needed]
    public SceneObject dropMark = null!;

    private SpriteRenderer? nextRing;
    private SpriteRenderer? nextArrow;
    private SceneObject? arrowObject;
    private SpriteRenderer? ringTrack;
    private readonly SpriteRenderer?[] segments = new SpriteRenderer?[RingSegments];
    private SpriteRenderer? dropRing;
    private float scale = 1f;
    private float phase;
    private Camera? camera;

    private SceneObject? tool;
    private Trigger2D? toolCollider;
    private SceneObject? target;
    private TargetSet? among;
    private float dropWithin;
    private bool placeMarked;
    private bool placeGrows;
    private float missed;
    private SceneObject? marked;
    private SceneObject? holdOn;
    private int litSegments = -1;
    private int heldLit;
    private bool actsHold;
    private float tapEvery;
    private float acted;
    private bool actedRing;
    private Vector3 lastAt;

    /// <summary>
    /// A world height above which the "next" mark's arrow sits under what it marks, pointing up, instead of over
    /// it: a scene whose top row lies right under the frame's buttons keeps the arrow off them. By default the
    /// arrow is always over the mark.
    /// </summary>
    public float ArrowUnderAbove { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Whether the marks follow what they mark at the end of each frame, after the tweens have moved it, in
    /// place of in the frame step, before them: a tool that slides in fast then has its ring on it in every
    /// frame, not one frame behind. By default they follow in the frame step.
    /// </summary>
    public bool FollowsAfterTweens { get; set; }

    /// <summary>
    /// Whether a timed hold's ring lights its first segment from the first held frame and each next one as soon
    /// as the hold enters it, never full before the hold is done: a long hold then shows at once that holding
    /// fills it. By default a segment lights once the hold has passed it.
    /// </summary>
    public bool LightsAtPress { get; set; }

    /// <summary>
    /// Whether the "next" mark waits, hidden, while the finger holds another thing than its step's tool, and
    /// while that tool is still moving (sliding in, gliding home): the mark then never shows on an empty place
    /// or beside a tool a child is already using. By default it shows whenever its step is on.
    /// </summary>
    public bool WaitsForRest { get; set; }

    /// <summary>Whether the arrow sits under the mark now, pointing up.</summary>
    public bool ArrowUnder { get; private set; }

    private static readonly Vector3 PointingUp = new(0f, 0f, 180f);

    /// <summary>What the "next" mark points at now (the tool, or its target while the tool is held); null when hidden.</summary>
    public SceneObject? Pointing => marked;

    /// <summary>Whether the drop-place mark is shown now.</summary>
    public bool DropShown => dropRing is { Enabled: true };

    /// <summary>The drop-place mark's scale now, over the kit's own scale for the scene's camera (1 when drawn as it is).</summary>
    public float DropScale => scale > 0f ? dropMark.LocalScale.X / scale : 1f;

    /// <summary>Whether the drop-place mark is flashing now, after a piece was let go away from its place.</summary>
    public bool Flashing => missed > 0f;

    /// <summary>How many of the hold ring's segments the hold has lit (0 when the ring is hidden); an acted-out hold lights none.</summary>
    public int HoldLit => holdOn is null ? 0 : heldLit;

    /// <summary>Whether the "next" mark is acting out a hold or a tap now, its arrow pressed down on what it marks.</summary>
    public bool ActsPress { get; private set; }

    /// <summary>The thing the hold ring sits on; null when hidden.</summary>
    public SceneObject? HoldingOn => holdOn;

    /// <summary>The kit's registration: the kit of the scene the engine plays, absent once the scene is replaced.</summary>
    public static readonly Registration<HintKit> instance = new();

    /// <summary>The kit of the scene the engine in effect plays, or null in a scene without it. No lookup: safe in any frame.</summary>
    public static HintKit? Current => instance.Value;

    /// <summary>Registers the kit at the scene's creation step, so controllers and stage models reach it from their first frame.</summary>
    protected override void OnCreate() => instance.Set(this);

    /// <summary>Resolves its pictures, scales itself to the scene's camera and hides everything.</summary>
    protected override void OnStart()
    {
        nextRing = nextMark.Get<SpriteRenderer>();
        arrowObject = nextMark.ChildCount > 0 ? nextMark.GetChild(0) : null;
        nextArrow = arrowObject?.Get<SpriteRenderer>();
        ringTrack = holdRing.Get<SpriteRenderer>();
        for (var i = 0; i < RingSegments && i < holdRing.ChildCount; i++)
        {
            segments[i] = holdRing.GetChild(i).Get<SpriteRenderer>();
        }
        dropRing = dropMark.Get<SpriteRenderer>();
        camera = Engine.MainCamera;
        if (camera is { OrthographicSize: > 0f } cam)
        {
            scale = cam.OrthographicSize / DrawnFor;
        }
        ShowNext(false);
        ShowRing(0, false);
        Show(dropRing, false);
        StartRoutine(FollowAtEndOfFrame());
    }

    /// <summary>Every frame's end: the marks follow, when they follow after the tweens.</summary>
    private IEnumerator FollowAtEndOfFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (FollowsAfterTweens)
            {
                Track();
            }
        }
    }

    /// <summary>
    /// A step starts: the mark points at <paramref name="pickUp"/> until it is held (pressed through its
    /// collider), then at <paramref name="place"/> while it is held, and again at the tool when it is let go.
    /// With <paramref name="place"/> null the mark stays on <paramref name="pickUp"/> (a button to tap or
    /// hold). With <paramref name="dropNear"/> above 0 the drop mark shows on the place while the held tool
    /// is within that many world units of it (as drawn for a camera of size 3.4). With <paramref name="places"/>
    /// the held tool's mark goes to the one of them nearest to it that is still to do (shown, its collider
    /// on), and to <paramref name="place"/> only when none is left. With <paramref name="markPlace"/> the drop
    /// mark shows on <paramref name="place"/> for the whole step, held or not, pulsing: for a step whose
    /// place is one of many alike and fixed by an order the child cannot guess; with <paramref name="placeGrows"/>
    /// as well, that mark is drawn larger and pulses deeper while the tool is held, and <see cref="Missed"/> flashes
    /// it when the tool is let go elsewhere. Replaces the step before. The
    /// step clears itself once the tool's collider is switched off (its step is over). With
    /// <paramref name="actsHold"/> the mark acts out a hold where the hold happens (on the place, or on the
    /// button when there is none): its arrow presses down and stays while the ring fills, then lifts, again
    /// and again, so that a child sees the thing is held, not tapped. With <paramref name="tapsEvery"/> above 0
    /// the mark on a thing to tap acts out taps at that pace: its arrow presses down briefly at once and again
    /// every that many seconds, so that a child who taps with it taps no faster than a tap can count.
    /// </summary>
    public void Step(SceneObject pickUp, SceneObject? place = null, float dropNear = 0f, TargetSet? places = null, bool markPlace = false, bool actsHold = false, float tapsEvery = 0f, bool placeGrows = false)
    {
        tool = pickUp;
        this.actsHold = actsHold;
        tapEvery = actsHold ? 0f : tapsEvery;
        acted = 0f;
        toolCollider = pickUp.Get<Trigger2D>();
        lastAt = pickUp.WorldPosition;
        target = place;
        among = places;
        placeMarked = markPlace;
        this.placeGrows = markPlace && placeGrows;
        missed = 0f;
        dropWithin = dropNear * scale;
        marked = null;
        Follow();
    }

    /// <summary>
    /// Points the mark at one thing to tap (acted out at the pace <paramref name="tapsEvery"/>, when above 0), or
    /// with <paramref name="actsHold"/> to hold (no pick-up): the same as <see cref="Step"/> without a place.
    /// </summary>
    public void Point(SceneObject at, bool actsHold = false, float tapsEvery = 0f) => Step(at, actsHold: actsHold, tapsEvery: tapsEvery);

    /// <summary>The step ended: the "next" mark and the drop mark hide, and the hold ring with them.</summary>
    public void Clear()
    {
        tool = null;
        target = null;
        among = null;
        placeMarked = false;
        placeGrows = false;
        missed = 0f;
        marked = null;
        actsHold = false;
        tapEvery = 0f;
        ActsPress = false;
        ShowNext(false);
        Show(dropRing, false);
        ClearHold();
    }

    /// <summary>The step of <paramref name="pickUp"/> ended: as <see cref="Clear"/> when the mark is on that step, else nothing.</summary>
    public void ClearFor(SceneObject pickUp)
    {
        if (tool == pickUp)
        {
            Clear();
        }
        if (holdOn == pickUp)
        {
            ClearHold();
        }
    }

    /// <summary>
    /// The piece of <paramref name="pickUp"/>'s step was let go away from its place: the place's mark flashes for
    /// <see cref="MissedFlash"/> s, so the child sees where it goes. Only in a step whose place grows; else nothing.
    /// </summary>
    public void Missed(SceneObject pickUp)
    {
        if (tool == pickUp && placeGrows)
        {
            missed = MissedFlash;
        }
    }

    /// <summary>
    /// A frame of a timed hold: the ring shows on <paramref name="on"/> with <paramref name="done"/> (0..1) of
    /// it lit, in twelfths, never full before the hold is done. The hold's own rules time it; this only shows it.
    /// </summary>
    public void Hold(SceneObject on, float done)
    {
        holdOn = on;
        var lit = (int)(FloatMath.Clamp01(done) * RingSegments);
        if (LightsAtPress && done > 0f && lit < RingSegments)
        {
            lit++;
        }
        if (done < 1f && lit >= RingSegments)
        {
            lit = RingSegments - 1;
        }
        heldLit = lit;
        if (lit != litSegments)
        {
            ShowRing(lit, true);
        }
        Place(holdRing, on, 1f);
    }

    /// <summary>The hold ended or was given up for good: the ring hides.</summary>
    public void ClearHold()
    {
        holdOn = null;
        heldLit = 0;
        ShowRing(0, false);
    }

    /// <summary>
    /// Each frame: the marks follow what they mark, and the "next" mark pulses, except while a dialog is open
    /// over the game: what lies under it stays still, as the game under it does.
    /// </summary>
    protected override void OnFrame()
    {
        if (Engine.Input.Dialog is null)
        {
            phase += Engine.Clock.Delta;
            acted += Engine.Clock.Delta;
            missed = MathF.Max(0f, missed - Engine.Clock.Delta);
        }
        var beat = tapEvery > 0f ? tapEvery : ActedHoldDown + ActedHoldUp;
        if (acted >= beat)
        {
            acted -= beat;
        }
        if (phase > 60f)
        {
            phase -= 60f;
        }
        if (!FollowsAfterTweens)
        {
            Track();
        }
    }

    /// <summary>The marks on what they mark, and the hold ring on what it fills on.</summary>
    private void Track()
    {
        Follow();
        if (holdOn is { IsAlive: true } on)
        {
            Place(holdRing, on, 1f);
        }
        else if (holdOn is not null)
        {
            ClearHold();
        }
    }

    private void Follow()
    {
        if (tool is not { IsAlive: true } pickUp)
        {
            if (marked is not null || tool is not null)
            {
                Clear();
            }
            return;
        }
        if (toolCollider is { Enabled: false })
        {
            // Switched off: its step is over (or paused while the stage works), whatever ended it.
            Clear();
            return;
        }
        var held = IsHeld(pickUp);
        var moved = pickUp.WorldPosition != lastAt;
        lastAt = pickUp.WorldPosition;
        if (WaitsForRest && !held && (moved || Engine.Input is { IsHeld: true, Captured: not null }))
        {
            marked = null;
            ActsPress = false;
            ShowNext(false);
            ActHold(null);
            Show(dropRing, false);
            return;
        }
        // Where the child works: under the finger (a tool held by its tip has its tip there).
        var finger = held ? DragModel.PointerWorld(Engine, camera) : pickUp.WorldPosition;
        var open = held ? among?.NearestOpen(finger) : null;
        var at = open ?? (held && target is { IsAlive: true } place ? place : pickUp);
        marked = at;
        // A held tool hides its own mark, and the mark of the place it is on: the finger is there.
        var shown = at.IsActiveInTree && !(held && (at == pickUp || IsUnder(at, finger)));
        ShowNext(shown);
        var pulse = 1f + (0.08f * MathF.Sin(phase * MathF.Tau * 1.2f));
        // The hold is acted out where it happens: on the place, or on the button itself when there is none.
        var acting = actsHold && shown && (target is null || at != pickUp);
        var tapping = tapEvery > 0f && shown && at == pickUp;
        ActsPress = (acting && acted < ActedHoldDown) || (tapping && acted < ActedTapDown);
        ActHold(acting ? at : null);
        if (shown)
        {
            Place(nextMark, at, pulse);
            if (arrowObject is not null)
            {
                var bob = ActsPress ? -0.55f : 0.08f * MathF.Abs(MathF.Sin(phase * MathF.Tau * 0.9f));
                var under = at.WorldPosition.Y > ArrowUnderAbove;
                arrowObject.LocalPosition = new Vector3(0f, under ? -0.85f - bob : 0.85f + bob, 0f);
                if (under != ArrowUnder)
                {
                    ArrowUnder = under;
                    arrowObject.LocalEuler = under ? PointingUp : Vector3.Zero;
                }
            }
        }
        var near = target is { IsAlive: true } t && (placeMarked
            || (held && dropWithin > 0f && Vector2.Distance(Flat(pickUp.WorldPosition), Flat(t.WorldPosition)) <= dropWithin));
        var grown = placeGrows && (held || missed > 0f);
        // A missed drop flashes the place: drawn in the first half of each flash, grown.
        var flashOff = missed > 0f && !held && (int)((MissedFlash - missed) / MissedFlash * MissedFlashes * 2f) % 2 == 1;
        Show(dropRing, near && !flashOff);
        if (near)
        {
            var size = !placeMarked ? 1f
                : grown ? HeldPlaceGrow * (1f + (HeldPlacePulse * MathF.Sin(phase * MathF.Tau * 1.6f)))
                : pulse;
            Place(dropMark, target!, size);
        }
    }

    /// <summary>
    /// The ring of an acted-out hold on <paramref name="at"/> (null: none): it fills while the arrow is pressed
    /// and empties when it lifts, never below what the hold itself has lit, and only where no other hold's
    /// ring is shown. Once the acting stops the ring shows the hold's own state again.
    /// </summary>
    private void ActHold(SceneObject? at)
    {
        if (at is not null && (holdOn is null || holdOn == at))
        {
            var lit = ActsPress ? Math.Min((int)(acted / ActedHoldDown * RingSegments), RingSegments - 1) : 0;
            lit = Math.Max(lit, holdOn is null ? 0 : heldLit);
            if (lit != litSegments)
            {
                ShowRing(lit, true);
            }
            Place(holdRing, at, 1f);
            actedRing = true;
            return;
        }
        if (actedRing)
        {
            actedRing = false;
            ShowRing(heldLit, holdOn is not null);
        }
    }

    private bool IsUnder(SceneObject at, Vector3 finger) =>
        Vector2.Distance(Flat(at.WorldPosition), Flat(finger)) <= OnItWithin * scale;

    private bool IsHeld(SceneObject pickUp) =>
        Engine.Input.IsHeld && Engine.Input.Captured is { } c && (c == pickUp || c.IsDescendantOf(pickUp));

    private void Place(SceneObject mark, SceneObject at, float pulse)
    {
        var p = at.WorldPosition;
        mark.WorldPosition = new Vector3(p.X, p.Y, mark.WorldPosition.Z);
        var s = scale * pulse;
        mark.LocalScale = new Vector3(s, s, 1f);
    }

    private void ShowNext(bool on)
    {
        Show(nextRing, on);
        Show(nextArrow, on);
    }

    private void ShowRing(int lit, bool on)
    {
        litSegments = on ? lit : -1;
        Show(ringTrack, on);
        for (var i = 0; i < RingSegments; i++)
        {
            Show(segments[i], on && i < lit);
        }
    }

    private static void Show(SpriteRenderer? r, bool on)
    {
        if (r is not null && r.Enabled != on)
        {
            r.Enabled = on;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
