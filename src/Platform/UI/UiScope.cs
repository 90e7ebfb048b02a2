namespace Playcare.Platform;

/// <summary>
/// What drawing and the pointer carry down the tree to an object: the widget groups above it and the
/// sorting order of the nearest enabled canvas, if any. Both walks (the render list and the hit test)
/// start at <see cref="Root"/> and step down with <see cref="On(SceneObject, out int)"/>, so they rank objects alike.
/// </summary>
internal readonly record struct UiScope(GroupState Groups, int CanvasOrder, bool UnderCanvas)
{
    public static readonly UiScope Root = new(GroupState.Open, 0, false);

    /// <summary>
    /// The scope on an object: its own live, enabled widget groups and canvas applied in component order.
    /// <paramref name="sortingOrder"/> is the object's order for drawing and the pointer: its first live
    /// sprite renderer's (enabled or not), else the nearest canvas's, else 0.
    /// </summary>
    public UiScope On(SceneObject obj, out int sortingOrder) =>
        On(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(obj.components), out sortingOrder);

    /// <summary>
    /// The scope on an object from its components, or from any part of them in their order that holds every
    /// widget group, canvas and sprite renderer among them (the others play no part here).
    /// </summary>
    public UiScope On(ReadOnlySpan<Component> comps, out int sortingOrder)
    {
        var groups = Groups;
        var canvasOrder = CanvasOrder;
        var underCanvas = UnderCanvas;
        SpriteRenderer? renderer = null;
        for (var i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            if (!c.IsAlive)
            {
                continue;
            }
            switch (c)
            {
                case WidgetGroup g when g.Enabled:
                    groups = groups.Under(g);
                    break;
                case Canvas canvas when canvas.Enabled:
                    canvasOrder = canvas.SortingOrder;
                    underCanvas = true;
                    break;
                case SpriteRenderer sr:
                    renderer ??= sr;
                    break;
            }
        }
        sortingOrder = renderer is not null ? renderer.SortingOrder : underCanvas ? canvasOrder : 0;
        return new UiScope(groups, canvasOrder, underCanvas);
    }
}
