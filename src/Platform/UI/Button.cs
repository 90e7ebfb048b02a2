namespace Playcare.Platform;

/// <summary>
/// A button: pressed by pointer-down over its graphics (or a child's) when it is the front-most hit,
/// enabled, interactable and not under a non-interactable widget group. It becomes the selected UI object
/// at that moment, before any handler of the press. <see cref="Click"/> is raised at release over the same
/// button, unless the pointer moved more than the drag threshold in between.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Off: presses pass it by (no selection, no click); its graphics still catch the pointer.</summary>
    public bool Interactable { get; set { field = value; Redraw(); } } = true;

    /// <summary>
    /// On: a move past the drag threshold that starts on this button clicks it at once, as a tap would, and
    /// the drag goes on as any other; for a bar a child drags from as often as taps. Off (the default): that
    /// move cancels the click.
    /// </summary>
    public bool ClickOnDrag { get; set; }

    /// <summary>The click: scene-data bindings in binding order, then code listeners.</summary>
    public SceneEvent Click { get; } = new();
}
