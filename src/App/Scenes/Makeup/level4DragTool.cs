using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Makeup;

/// <summary>
/// The make-up scene's drag script, on the eight brushes, the nail brush, the cotton, the glow remover and
/// the accessory items: its rows (<see cref="MakeupDragTables"/>) over the shared <see cref="DragCore{TScene, TTool}"/>.
/// A press sets up the hint and the tool's tip by the tool's name or tag, a drag makes it follow the pointer,
/// a release cleans up and starts the return glide to where it was pressed, 0.2 world units per frame.
/// </summary>
/// <remarks>
/// The stage lock <see cref="DragTool{TScene, TTool}.isStop"/> blocks following, the release handling and the glide, never the
/// press handling: a locked tool still plays the click, moves the sparkle and runs its press rows.
/// </remarks>
public sealed class level4DragTool : DragTool<level4, StageTool>
{
    protected override DragCore<level4, StageTool> NewCore() => new(this, level4.instance, MakeupDragTables.Script, DragRowTool.Parts);
}
