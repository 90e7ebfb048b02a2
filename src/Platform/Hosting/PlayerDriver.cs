using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// Drives an engine the way a player would: pointer presses, moves and releases at screen or world points
/// or on objects, held for frames; button clicks by path; the back key; and running frames on a fixed
/// simulated frame time (1/60 s by default).
/// </summary>
public sealed class PlayerDriver
{
    public PlayerDriver(Engine engine, double frameSeconds = 1 / 60.0)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    public double FrameSeconds { get; set; }

    /// <summary>Runs n frames.</summary>
    public void RunFrames(int n) => throw new NotImplementedException();

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    public void RunSeconds(float seconds) => throw new NotImplementedException();

    /// <summary>Runs frames until the condition holds (checked after each frame) or the cap passes; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => throw new NotImplementedException();

    /// <summary>Screen pixels of a world point, through the main camera.</summary>
    public Vector2 ToScreen(Vector3 world) => throw new NotImplementedException();

    /// <summary>Pointer down at a screen point; the press is handled in the next frame, which this runs.</summary>
    public void PressAt(Vector2 screen) => throw new NotImplementedException();

    /// <summary>Pointer down on an object's world position.</summary>
    public void PressOn(SceneObject obj) => throw new NotImplementedException();

    /// <summary>Pointer down on the object at a scene path.</summary>
    public void PressOn(string path) => throw new NotImplementedException();

    /// <summary>Moves the held pointer to a world point in even steps over the given frames.</summary>
    public void DragTo(Vector3 world, int frames) => throw new NotImplementedException();

    /// <summary>Moves the held pointer to a screen point in even steps over the given frames.</summary>
    public void DragToScreen(Vector2 screen, int frames) => throw new NotImplementedException();

    /// <summary>Keeps the pointer held where it is for n frames.</summary>
    public void Hold(int frames) => throw new NotImplementedException();

    /// <summary>Pointer up where the pointer is; runs the frame that handles it.</summary>
    public void Release() => throw new NotImplementedException();

    /// <summary>Presses and releases on the UI button at a scene path (a click), running the frames.</summary>
    public void Click(string buttonPath) => throw new NotImplementedException();

    /// <summary>Presses the back key; runs the frame that handles it.</summary>
    public void Back() => throw new NotImplementedException();
}
