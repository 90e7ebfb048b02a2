using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// The cavity scene's drag script, on every tool, on the holes, on the tooth choices and on the press-only
/// objects "oxyBtn" and "bp2": its rows (<see cref="CavityDragTables"/>) over the shared
/// <see cref="DragCore{TScene, TTool}"/>. A press sets up the hint for the tool by its object name or tag (for
/// a hole or a choice the press is the step itself), a drag makes it follow the pointer, a release cleans up
/// and starts the return glide to where the tool was pressed, 0.2 world units per frame.
/// </summary>
/// <remarks>
/// The stage lock <see cref="DragTool{TScene, TTool}.isStop"/> blocks following and the release handling, not the press handling and
/// not a glide already running; the holes and choices are locked by scene data, so they stay in place.
/// </remarks>
public sealed class level2DragTool : DentalDragTool<level2>
{
    protected override Registration<level2> Controller => level2.instance;

    protected override DragScript<level2, StageTool> Script => CavityDragTables.Script;
}
