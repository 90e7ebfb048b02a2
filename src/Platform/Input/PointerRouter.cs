using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// Pointer, touch and back-key input. Hosts queue events at any time on the main thread; they are handled
/// in phase 4 of the next frame, in arrival order.
/// </summary>
public sealed class PointerRouter
{
    private readonly Engine engine;

    internal PointerRouter(Engine engine) => this.engine = engine;

    /// <summary>The pointer's screen position in pixels, origin bottom-left.</summary>
    public Vector2 Position { get; private set; }

    public bool IsHeld { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    /// <summary>True only in the frame in which the back key went down.</summary>
    public bool BackPressed { get; private set; }

    public int TouchCount { get; private set; }

    public TouchInfo GetTouch(int index) => default;

    /// <summary>The UI object selected at the last pointer-down on a button; null once destroyed.</summary>
    public SceneObject? Selected => null;

    /// <summary>Screen pixels the pointer may move between press and release before a click becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public void Down(Vector2 screen) => throw new NotImplementedException();

    public void Move(Vector2 screen) => throw new NotImplementedException();

    public void Up(Vector2 screen) => throw new NotImplementedException();

    public void Cancel() => throw new NotImplementedException();

    public void Back() => throw new NotImplementedException();

    internal void ProcessFrame()
    {
        _ = engine;
    }

    internal void OnSubtreeDeactivated(SceneObject root)
    {
    }
}
