using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Dental;

/// <summary>
/// The drag script the three dental scenes share: the scene-data fields and the hand-off to the shared
/// <see cref="DragCore{TScene, TTool}"/>. Each scene's script names only its controller and its rows.
/// </summary>
/// <remarks>
/// The stage lock <see cref="DragTool{TScene, TTool}.isStop"/> blocks following and the release handling, not the press handling and
/// not a glide already running. The fields the rows never touch are kept for the scene data.
/// </remarks>
public abstract class DentalDragTool<TScene> : DragTool<TScene, StageTool>
    where TScene : Component
{
    public int order;
    public SceneObject? dragged;

    public SceneObject? temp;
    public SceneObject? TempParent;
    public int itemOrder;
    public SpriteAsset? tempSprite;

    /// <summary>The scene's controller registration.</summary>
    protected abstract Registration<TScene> Controller { get; }

    /// <summary>The scene's press and release rows.</summary>
    protected abstract DragScript<TScene, StageTool> Script { get; }

    protected override DragCore<TScene, StageTool> NewCore() => new(this, Controller, Script, DragRowTool.Parts);
}
