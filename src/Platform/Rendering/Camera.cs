using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// An orthographic camera. The one marked main is the scene's main camera; the canvas follows it.
/// Position (its object's) and orthographic size can be set at any time, through tweens and callbacks too.
/// Drawing does not clip on z: whatever its z, an object in view is drawn.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    private bool isMain;

    /// <summary>Marks the scene's main camera (the first enabled one on an active object, in scene order).</summary>
    public bool IsMain
    {
        get => isMain;
        set
        {
            if (isMain != value)
            {
                isMain = value;
                Object?.Engine.Lifecycle.Touch(); // who is main is cached against the tree's version
            }
        }
    }

    public Rgba Background { get; set; } = new(0.55f, 0.8f, 0.95f, 1f);

    /// <summary>Screen pixels per world unit at the current size and screen height.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var h = Object.Engine.Screen.Height;
            return OrthographicSize != 0f && h > 0 ? h / (2f * OrthographicSize) : 0f;
        }
    }

    /// <summary>
    /// Screen point (x, y in pixels, origin bottom-left; z a depth) to world:
    /// x = cam.x + (x − W/2)·2s/H, y = cam.y + (y − H/2)·2s/H, z = cam.z + depth.
    /// </summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var scr = Engine.Screen;
        var cam = Object.WorldPosition;
        var k = scr.Height > 0 ? 2f * OrthographicSize / scr.Height : 0f;
        return new Vector3(cam.X + ((screen.X - (scr.Width / 2f)) * k), cam.Y + ((screen.Y - (scr.Height / 2f)) * k), cam.Z + screen.Z);
    }

    /// <summary>World point to screen pixels (the inverse of <see cref="ScreenToWorld"/> in x and y).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var scr = Engine.Screen;
        var cam = Object.WorldPosition;
        var k = PixelsPerUnit;
        return new Vector2(((world.X - cam.X) * k) + (scr.Width / 2f), ((world.Y - cam.Y) * k) + (scr.Height / 2f));
    }
}
