using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// One tap stage: its tool stage (the tapped object), the sound and the clip of one pump, where the hint
/// points from the object (or from its <see cref="TapStage.HintAnchor"/>), the scale the object rests at after a pulse, and the pumps before the end.
/// </summary>
public sealed record TapStage(ToolStage Stage, AudioSource? PumpSound, ClipAnimator? ClipPlayer, string Clip, Vector3 HintOffset, Vector3 RestScale)
{
    public int Pumps { get; init; } = TapStep.Pumps;

    /// <summary>What the hint's offset is measured from, read at each pointing; the tapped object unless set.</summary>
    public SceneObject? HintAnchor { get; init; }

    private TapStep.Pulse? pulse;

    /// <summary>The rest of a pump, kept so that pumping allocates nothing; made at the first pump.</summary>
    internal TapStep.Pulse Pulse => pulse ??= new();
}

/// <summary>
/// The tap step: a stage that counts presses on one object. Each of the first eight presses pumps (a sound,
/// a clip and a 1 s pulse during which the object takes no press); the ninth ends the stage.
/// </summary>
public static class TapStep
{
    /// <summary>The presses that pump; the next one ends the stage.</summary>
    public const int Pumps = 8;

    /// <summary>How long one pump pulses the object, with its collider off.</summary>
    public const float PulseSeconds = 1f;

    private static readonly Wait PumpPulse = Wait.Seconds(PulseSeconds);

    /// <summary>
    /// Counts one press: true for presses one to eight (the count goes up), false for the ninth (the count
    /// stays at eight and the stage ends).
    /// </summary>
    public static bool Pump(ref int presses, int pumps = Pumps)
    {
        if (presses < pumps)
        {
            presses++;
            return true;
        }
        return false;
    }

    /// <summary>The object can be tapped: the hint points at it, its collider is on, the count starts at 0.</summary>
    public static void Offer(StageKit kit, TapStage row, ref int presses)
    {
        PointAt(kit, row);
        row.Stage.Tool.SetCollider(true);
        presses = 0;
        MarkReady(kit, row);
    }

    /// <summary>
    /// One press, at once: the hint hides, the object's collider goes off and its lock on; a pump plays its
    /// sound and clip and starts the object's pulse. Returns the rest of the pump (its 1 s pulse, after which
    /// the object can be tapped again) as a routine, or null at the press that ends the stage.
    /// </summary>
    public static IEnumerator? Tap(StageKit kit, TapStage row, ref int presses)
    {
        var tool = row.Stage.Tool;
        kit.Hint.Hide();
        tool.SetCollider(false);
        tool.SetLocked(true);
        if (!Pump(ref presses, row.Pumps))
        {
            return null;
        }
        row.PumpSound?.Play();
        if (row.ClipPlayer is not null)
        {
            row.ClipPlayer.SetClip(row.Clip);
            row.ClipPlayer.PlayCurrent();
        }
        tool.SetPulse(true);
        Rest(tool, false);
        return row.Pulse.Again(kit, row);
    }

    /// <summary>How dark the object is drawn while a pump pulses it (its colour's red, green and blue times this).</summary>
    public const float BusyShade = 0.6f;

    /// <summary>
    /// Draws the object as it takes a press (its own colour) or not (darker, as a button that takes no press):
    /// a child who taps fast sees that a tap in a pump's pulse lands on nothing, and when the next one counts.
    /// </summary>
    private static void Rest(StageTool tool, bool ready)
    {
        if (tool.Sprite is not { } sprite)
        {
            return;
        }
        var c = sprite.Color;
        var shade = ready ? 1f / BusyShade : BusyShade;
        sprite.Color = new Rgba(Math.Min(1f, c.R * shade), Math.Min(1f, c.G * shade), Math.Min(1f, c.B * shade), c.A);
    }

    /// <summary>The rest of a pump: the 1 s pulse, then the object rests, can be tapped again and is pointed at.</summary>
    internal sealed class Pulse : KeptRoutine
    {
        private StageKit kit = null!;
        private TapStage row = null!;

        public Pulse Again(StageKit kit, TapStage row)
        {
            var body = Take<Pulse>();
            body.kit = kit;
            body.row = row;
            return body;
        }

        protected override KeptRoutine Twin() => new Pulse();

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                Current = PumpPulse;
                return true;
            }
            if (Step == 1)
            {
                Step = 2;
                var tool = row.Stage.Tool;
                tool.SetPulse(false);
                tool.Object.LocalScale = row.RestScale;
                Rest(tool, true);
                tool.SetCollider(true);
                PointAt(kit, row);
                MarkReady(kit, row);
                row.PumpSound?.Stop();
            }
            return false;
        }
    }

    /// <summary>
    /// The kit's mark on the object while it takes a press: a tap in a pump's pulse lands on nothing, so the
    /// mark goes with the collider (the kit clears a step whose collider is off) and is back when it can be
    /// tapped again. It acts out taps at the pace a tap counts: a child who taps with its arrow, not as fast
    /// as a finger can, wastes no tap.
    /// </summary>
    private static void MarkReady(StageKit kit, TapStage row) => kit.Hints?.Point(row.Stage.Tool.Object, tapsEvery: PulseSeconds);

    private static void PointAt(StageKit kit, TapStage row) =>
        kit.Hint.At(row.HintAnchor ?? row.Stage.Tool.Object, row.HintOffset.X, row.HintOffset.Y);
}
