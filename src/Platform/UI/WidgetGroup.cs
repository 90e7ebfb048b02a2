namespace Playcare.Platform;

/// <summary>
/// A group of widgets. <see cref="Alpha"/> multiplies the drawn alpha of the subtree; when
/// <see cref="Interactable"/> is off, buttons below ignore presses; when <see cref="BlocksPointer"/> is off,
/// graphics below cannot be hit and presses fall through to what lies behind. A group with
/// <see cref="IgnoreGroupsAbove"/> set is not affected by the groups above it. Only enabled groups count.
/// </summary>
public sealed class WidgetGroup : Component
{
    public float Alpha { get; set { field = value; Redraw(); } } = 1f;

    public bool Interactable { get; set { field = value; Redraw(); } } = true;

    public bool BlocksPointer { get; set; } = true;

    public bool IgnoreGroupsAbove { get; set { field = value; Redraw(); } }
}
