using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Tiny;

/// <summary>The drag script on every tool: what a press and a release of each tool do, by its name.</summary>
public sealed class TinyDragTool : Component, IPointerHandler, IDragState
{
    private static readonly DragScript<Tiny, StageTool> Script = new(
        [new("straw", static (s, t) => { s.Hint.At(s.water, 0f, 0.8f); s.WaterTarget.SetCollider(true); t.SetPulse(false); })],
        [new("straw", static (s, t) => { s.Hint.Hide(); s.WaterTarget.SetCollider(false); t.SetPulse(true); })])
    {
        OnPress = static (s, t, pointer) =>
        {
            s.clickSound?.Play();
            DragModel.PlaceShine(s.magicShine, pointer);
        },
    };

    /// <summary>The stage lock.</summary>
    public bool isStop;

    /// <summary>True while the return glide runs.</summary>
    public bool isDone;

    /// <summary>Where the return glide goes.</summary>
    public Vector3 startPos;

    private DragCore<Tiny, StageTool>? core;

    bool IStageLock.StageLocked
    {
        get => isStop;
        set => isStop = value;
    }

    bool IDragState.Gliding
    {
        get => isDone;
        set => isDone = value;
    }

    Vector3 IDragState.ReturnPoint
    {
        get => startPos;
        set => startPos = value;
    }

    StageTool IDragState.Tool => Core.Tool;

    private DragCore<Tiny, StageTool> Core => core ??= new(this, Tiny.instance, Script, DragRowTool.Parts);

    protected override void OnStart() => Core.Start();

    protected override void OnFrame() => Core.Frame();

    public void OnPointerPress() => Core.Press();

    public void OnPointerDrag() => Core.Drag();

    public void OnPointerRelease() => Core.Release();
}
