namespace Playcare.Platform;

/// <summary>
/// Bindable UI drag events for an item: scene data binds methods to <see cref="BeginDrag"/>,
/// <see cref="Drag"/> and <see cref="EndDrag"/>; each is raised with the item object as argument, when the
/// pointer drags the item (see <see cref="IUiDragHandler"/> for the timing).
/// </summary>
public sealed class UiDragEvents : Component, IUiDragHandler
{
    public SceneEvent BeginDrag { get; } = new();

    public SceneEvent Drag { get; } = new();

    public SceneEvent EndDrag { get; } = new();

    void IUiDragHandler.OnBeginDrag() => BeginDrag.Raise(CallArg.Of(Object));

    void IUiDragHandler.OnDrag() => Drag.Raise(CallArg.Of(Object));

    void IUiDragHandler.OnEndDrag() => EndDrag.Raise(CallArg.Of(Object));
}
