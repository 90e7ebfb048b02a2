using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Tiny;

/// <summary>The drag script on every tool: what a press and a release of each tool do, by its name.</summary>
public sealed class TinyDragTool : DragTool<Tiny, StageTool>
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

    protected override DragCore<Tiny, StageTool> NewCore() => new(this, Tiny.instance, Script, DragRowTool.Parts);
}
