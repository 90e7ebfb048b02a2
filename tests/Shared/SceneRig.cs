using System.Numerics;

namespace Playcare.Platform.Testing;

/// <summary>
/// Steps, presses, drags and reads one engine through the player driver, on the simulated clock: the
/// stepping and input helpers every test rig shares. A scene test builds its objects, opens a rig on its
/// engine and then works the scene the way a player would.
/// </summary>
/// <remarks>
/// Every frame the rig runs is the driver's fixed frame (<see cref="PlayerDriver.FrameSeconds"/>); with the
/// default 0.02 s each frame is exactly one physics step. Pointer actions go through the engine's input path
/// and run the frame that handles them, as in <see cref="PlayerDriver"/>.
/// </remarks>
public sealed class SceneRig
{
    /// <summary>One physics step: the frame length of the scene and contact tests.</summary>
    public const double PhysicsFrame = 0.02;

    /// <summary>A rig on an engine (started or not: its first frame starts it).</summary>
    public SceneRig(Engine engine, double frameSeconds = PhysicsFrame)
    {
        Engine = engine;
        Driver = new PlayerDriver(engine, frameSeconds);
    }

    public Engine Engine { get; }

    public PlayerDriver Driver { get; }

    /// <summary>Runs n frames of the driver's length.</summary>
    public void Frames(int n) => Driver.RunFrames(n);

    /// <summary>Runs n frames of the given length; later frames are of the rig's own length again.</summary>
    public void Frames(int n, double seconds)
    {
        var keep = Driver.FrameSeconds;
        Driver.FrameSeconds = seconds;
        try
        {
            Driver.RunFrames(n);
        }
        finally
        {
            Driver.FrameSeconds = keep;
        }
    }

    /// <summary>Runs frames until the condition holds (checked after each); returns the frames run, or fails past the cap.</summary>
    public int FramesUntil(Func<bool> condition, int cap = 5000)
    {
        for (var i = 1; i <= cap; i++)
        {
            Driver.RunFrames(1);
            if (condition())
            {
                return i;
            }
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {cap} frames");
    }

    /// <summary>A press and release at an object's world position, two frames.</summary>
    public void Tap(SceneObject obj)
    {
        Press(obj);
        Driver.Release();
    }

    /// <summary>Pointer down at an object's world position; runs the frame that handles it.</summary>
    public void Press(SceneObject obj) => Driver.PressAtWorld(obj.WorldPosition);

    /// <summary>Moves the held pointer to a world point in even steps over the given frames.</summary>
    public void DragTo(Vector3 world, int frames = 1) => Driver.DragTo(world, frames);

    /// <summary>Pointer up where it is; runs the frame that handles it.</summary>
    public void Release() => Driver.Release();

    /// <summary>The object at a path (active or not); fails when there is none.</summary>
    public SceneObject Find(string path) => Engine.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at {path}");

    /// <summary>The first component of kind T on the object at a path; fails when there is none.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).Get<T>() ?? throw new Xunit.Sdk.XunitException($"{path} has no {typeof(T).Name}");
}
