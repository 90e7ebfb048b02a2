using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

/// <summary>
/// One spray of the nail art: the tool and its tip's collider, where the stage end sends the tool (in 0.5 s,
/// evenly, in local space) and whether the end also switches the tool's own collider off. The tattoo spray
/// and the layer spray differ only in these and in their routines.
/// </summary>
internal sealed record SprayTool(StageTool Tool, BoxTrigger? Tip, Vector3 SendTo, bool ToolColliderOff)
{
    private readonly ToolReturn back = ToolReturn.Linear(SendTo, 0.5f);

    /// <summary>
    /// The end of a spray stage after its scene's own fixing: tip off, the lock (and the tool's collider); the
    /// move waits for the let-go (<see cref="SendWhenLetGo"/>, which the scene calls).
    /// </summary>
    public void Close()
    {
        Pictures.SetCollider(Tip, false);
        if (ToolColliderOff)
        {
            Tool.SetCollider(false);
        }
        Tool.SetLocked(true);
    }

    /// <summary>
    /// The stage end's move, once the finger lets the spray go (<see cref="StageEnd.SendWhenLetGo"/>): sent
    /// while held, the can slid away from under a finger still spraying. <paramref name="atLetGo"/>, when
    /// given, runs at the let-go either way.
    /// </summary>
    public void SendWhenLetGo(Component owner, Action? atLetGo = null) => StageEnd.SendWhenLetGo(owner, Tool, back, atLetGo);

    /// <summary>Armed again where it stands: its collider on, its lock cleared, its tip on.</summary>
    public void ReArm()
    {
        Tool.SetCollider(true);
        Tool.SetLocked(false);
        Pictures.SetCollider(Tip, true);
    }

    /// <summary>Brought back into reach by a design choice: to <paramref name="at"/>, colliders on, lock cleared.</summary>
    public void Bring(Vector3 at)
    {
        ToolMoves.SlideLocal(Tool.Object, at, 0.5f);
        Tool.SetCollider(true);
        Pictures.SetCollider(Tip, true);
        Tool.SetLocked(false);
    }
}
