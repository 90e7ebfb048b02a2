using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// UI work of the frame: canvases follow the main camera (before the pointer's hit tests in phase 4, after
/// the tweens in phase 9, and before a render list is built), and real-time image fades advance in phase 9,
/// after the tweens.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<Image> fades = [];
    private Camera? camera;
    private int cameraVersion = -1;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Image fades now running.</summary>
    public int RunningFades
    {
        get
        {
            var n = 0;
            foreach (var img in fades)
            {
                if (img.fading && img.IsAlive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>
    /// The main camera (or none), looked up again only when the tree changed or the camera it found stopped
    /// being the main one.
    /// </summary>
    internal Camera? MainCamera()
    {
        if (cameraVersion != engine.StructureVersion || (camera is not null && (!camera.IsMain || !camera.IsActiveAndEnabled)))
        {
            camera = engine.MainCamera;
            cameraVersion = engine.StructureVersion;
        }
        return camera;
    }

    /// <summary>Screen pixels to a world point through the main camera (depth 0).</summary>
    internal Vector2 ScreenToWorld(Vector2 screen)
    {
        var cam = MainCamera();
        var w = cam is not null ? cam.ScreenToWorld(new Vector3(screen, 0f)) : engine.ScreenToWorld(screen);
        return new Vector2(w.X, w.Y);
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Brings every switched-on top canvas to the main camera's position and size.</summary>
    internal void UpdateCanvases()
    {
        if (canvases.Count == 0)
        {
            return;
        }
        var cam = MainCamera();
        if (cam is null)
        {
            return;
        }
        for (var i = 0; i < canvases.Count; i++)
        {
            Place(canvases[i], cam);
        }
    }

    internal void Follow(Canvas canvas)
    {
        var cam = MainCamera();
        if (cam is not null)
        {
            Place(canvas, cam);
        }
    }

    private static void Place(Canvas canvas, Camera cam)
    {
        if (!canvas.IsActiveAndEnabled || canvas.ReferenceHeight <= 0f)
        {
            return;
        }
        var obj = canvas.Object;
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p.Get<Canvas>() is { Enabled: true })
            {
                return; // a nested canvas moves with the one above it
            }
        }
        var k = 2f * cam.OrthographicSize / canvas.ReferenceHeight;
        var ps = obj.Parent?.WorldScale ?? Vector3.One;
        var ls = obj.LocalScale;
        obj.LocalScale = new Vector3(ps.X == 0f ? ls.X : k / ps.X, ps.Y == 0f ? ls.Y : k / ps.Y, ls.Z);
        var cp = cam.Object.WorldPosition;
        obj.WorldPosition = new Vector3(cp.X, cp.Y, obj.WorldPosition.Z);
    }

    internal void TrackFade(Image img)
    {
        if (!img.fadeListed)
        {
            img.fadeListed = true;
            fades.Add(img);
        }
    }

    /// <summary>Phase 9, after the tweens: fades advance by this frame's real delta; then canvases follow the camera.</summary>
    internal void AdvanceFades()
    {
        var frame = engine.Clock.Frame;
        var dt = engine.Clock.RealDeltaTicks;
        var kept = 0;
        for (var i = 0; i < fades.Count; i++)
        {
            var img = fades[i];
            if (!img.IsAlive || !img.fading)
            {
                img.fadeListed = false;
                continue;
            }
            if (img.fadeStartFrame != frame)
            {
                img.fadeElapsed += dt;
                if (img.fadeElapsed >= img.fadeTicks)
                {
                    img.DrawnAlpha = img.fadeTo;
                    img.fading = false;
                    img.fadeListed = false;
                    continue;
                }
                img.DrawnAlpha = FloatMath.Lerp(img.fadeFrom, img.fadeTo, img.fadeElapsed / (float)img.fadeTicks);
            }
            fades[kept++] = img;
        }
        fades.RemoveRange(kept, fades.Count - kept);
        UpdateCanvases();
    }
}
