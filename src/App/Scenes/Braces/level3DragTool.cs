using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// The braces scene's drag script, on every tool, bracket, wire and drop place (and on the chains' press-only
/// objects): its rows (<see cref="BracesDragTables"/>) over the shared <see cref="DragCore{TScene, TTool}"/>.
/// A press sets up the hint for the object by its name or tag, a drag makes it follow the pointer, a release
/// cleans up and starts the return glide to where it was pressed, 0.2 world units per frame.
/// </summary>
public sealed class level3DragTool : DentalDragTool<level3>
{
    protected override Registration<level3> Controller => level3.instance;

    protected override DragScript<level3, StageTool> Script => BracesDragTables.Script;
}
