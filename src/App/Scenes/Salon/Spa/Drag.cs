using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.Spa;

/// <summary>
/// The spa scenes' drag script, on every tool, on the tool tips the contact rules name, on the draggable hand
/// "FrontHandMove" and on the six wax strips: its press and release rows (<see cref="SpaDragTables"/>) over the
/// shared <see cref="DragCore{TScene, TTool}"/>, and its own contact rules (<see cref="SpaContactTables"/>)
/// over the shared <see cref="ContactCore{TScene}"/>. A released tool glides back to where it was pressed at
/// 700 local units per second.
/// </summary>
/// <remarks>
/// The stage lock <see cref="DragTool{TScene, TTool}.isStop"/> stops following and the glide, not the press nor the release rows: a
/// locked tool still stops its water and sound when let go. "FrontHandMove" follows the finger only inside a
/// small box and never glides home.
/// </remarks>
public sealed class Drag : DragTool<Level1Manager, StageTool>, IContactHandler
{
    /// <summary>The hand that stays where it is let go.</summary>
    public const string FrontHand = "FrontHandMove";

    /// <summary>World box the hand may be dragged in.</summary>
    public const float HandMinX = -0.14f, HandMaxX = 0.9f, HandMinY = -3.43f, HandMaxY = -2.87f;

    /// <summary>Seconds after a release until a finished tool's motions are switched off.</summary>
    public const float AfterReleaseWait = 1f;

    /// <summary>The hand's clamped world position while it is dragged.</summary>
    public float x;

    /// <summary>The hand's clamped world position while it is dragged.</summary>
    public float y;

    private static readonly Wait ReleaseWait = Wait.Seconds(AfterReleaseWait);

    private readonly ContactCore<Level1Manager> contacts = new(Level1Manager.instance, SpaContactTables.Rules);
    private bool isHand;

    // The controller resolves its tools in its creation step, before this script's start.
    protected override DragCore<Level1Manager, StageTool> NewCore() => new(this, Level1Manager.instance, SpaDragTables.Script, DragRowTool.Parts);

    protected override void OnStart()
    {
        isHand = Object.Name == FrontHand;
        Core.Start();
    }

    /// <summary>The return glide, except for the hand, which stays where it is let go.</summary>
    protected override void OnFrame()
    {
        if (!isHand)
        {
            Core.Frame();
        }
    }

    public override void OnPointerDrag()
    {
        Core.Drag();
        if (isHand && !isStop)
        {
            KeepHandInBox();
        }
    }

    /// <summary>The release rows run even when locked; then, 1 s later, a finished tool's motions are switched off.</summary>
    public override void OnPointerRelease()
    {
        Core.Release();
        StartRoutine(wait());
    }

    public void OnContactStart(Trigger2D other) => contacts.Start(Object, other.Object);

    public void OnContactStep(Trigger2D other) => contacts.Step(Object, other.Object);

    /// <summary>1 s after a release: a tool whose stage is over (tagged "done") has its idle pulse and turning switched off.</summary>
    public System.Collections.IEnumerator wait()
    {
        yield return ReleaseWait;
        if (Object.Tag == SpaDragTables.DoneTag)
        {
            var tool = Core.Tool;
            tool.SetPulse(false);
            tool.SetTurning(false);
        }
    }

    private void KeepHandInBox()
    {
        var p = Object.WorldPosition;
        x = FloatMath.Clamp(p.X, HandMinX, HandMaxX);
        y = FloatMath.Clamp(p.Y, HandMinY, HandMaxY);
        Object.WorldPosition = new Vector3(x, y, 0f);
    }
}
