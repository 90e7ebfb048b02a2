using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

/// <summary>
/// Screen-space marks that belong to things in the world (the rings round the hand's nails): while the main
/// camera is away from where they were laid out (a zoom, a glide back) they would stand off their nails, so
/// the widget group on the same object is see-through then, and fades back in once the camera is home again. Only the
/// drawn alpha changes: presses, activation and layout are left as they are.
/// </summary>
public sealed class ShownAtCameraRest : Component
{
    /// <summary>The camera position the marks were laid out for.</summary>
    public Vector3 Home = new(0f, 0f, -10f);

    /// <summary>The camera's orthographic size they were laid out for.</summary>
    public float Size = 6.4f;

    /// <summary>Seconds the marks take to fade back in once the camera is home.</summary>
    public float FadeSeconds = 0.25f;

    private Camera? camera;
    private WidgetGroup? group;

    protected override void OnStart()
    {
        camera = Engine.MainCamera;
        group = Object.Get<WidgetGroup>();
    }

    /// <summary>
    /// Switched on (the marks come back with the hand): see-through at once while the camera is away. They
    /// kept the alpha they had when they went, and were drawn with it for a frame before the next frame step,
    /// rings over an empty screen deep in the zoom.
    /// </summary>
    protected override void OnSwitchOn()
    {
        camera ??= Engine.MainCamera;
        group ??= Object.Get<WidgetGroup>();
        Fade(0f);
    }

    /// <summary>Every frame: see-through while the camera is away, fading in once it is home.</summary>
    protected override void OnFrame() => Fade(Engine.Clock.Delta);

    private void Fade(float delta)
    {
        if (camera is null || group is null)
        {
            return;
        }
        var home = camera.OrthographicSize == Size && camera.Object.WorldPosition == Home;
        var alpha = home ? MathF.Min(1f, group.Alpha + delta / MathF.Max(FadeSeconds, 1e-3f)) : 0f;
        if (alpha != group.Alpha)
        {
            group.Alpha = alpha;
        }
    }
}
