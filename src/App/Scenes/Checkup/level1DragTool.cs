using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// The check-up scene's drag script, on every tool and on the press-only objects "oxyBtn" and "bp2": its
/// rows (<see cref="CheckupDragTables"/>) over the shared <see cref="DragCore{TScene, TTool}"/>. A press sets
/// up the hint for the tool by its object name, a drag makes it follow the pointer, a release cleans up and
/// starts the return glide to where the tool was pressed, 0.2 world units per frame.
/// </summary>
/// <remarks>
/// The stage lock <see cref="DragTool{TScene, TTool}.isStop"/> blocks following and the release handling, not the press handling (a
/// locked tool's collider is off, so a press cannot reach it) and not a glide already running.
/// </remarks>
public sealed class level1DragTool : DentalDragTool<level1>
{
    protected override Registration<level1> Controller => level1.instance;

    protected override DragScript<level1, StageTool> Script => CheckupDragTables.Script;
}
