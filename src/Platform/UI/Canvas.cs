namespace Playcare.Platform;

/// <summary>
/// The root of a UI tree. It lives in camera space: a canvas with no canvas above it follows the main
/// camera, its position taking the camera's x and y (its own z is kept) and its x/y scale set to
/// 2·size / <see cref="ReferenceHeight"/>, so <see cref="ReferenceHeight"/> canvas units span the screen's
/// height and the canvas always fills the screen.
/// </summary>
/// <remarks>
/// The placement is brought up to date when the canvas switches on, at the start of input handling
/// (phase 4), after the tweens (phase 9) and whenever a render list is built. UI objects are ordinary scene
/// objects with world transforms, so world-space tweens and particles placed at a UI object's world
/// position land where the UI shows. <see cref="SortingOrder"/> is the drawing and pointer order of every UI
/// element below it (the nearest canvas decides).
/// </remarks>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set { field = value; Redraw(); } }

    /// <summary>The reference height in canvas units that spans the screen's height.</summary>
    public float ReferenceHeight { get; set; } = 1080f;

    protected internal override void OnSwitchOn()
    {
        Engine.Ui.Register(this);
        Engine.Ui.Follow(this);
    }

    protected internal override void OnSwitchOff() => Engine.Ui.Unregister(this);
}
