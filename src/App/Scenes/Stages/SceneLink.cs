using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// A drag script's or dispatcher's hold on its scene controller: read from the controller's registration
/// the first time it is asked for and kept while that controller lives. Once the controller is destroyed
/// (its scene is gone) the registration is read again, so the link reads absent, as the registration does,
/// until another controller registers.
/// </summary>
public sealed class SceneLink<TScene>(Registration<TScene> registration)
    where TScene : Component
{
    private TScene? cached;

    /// <summary>The live controller, or null while none is registered. Allocates nothing.</summary>
    public TScene? Value
    {
        get
        {
            var c = cached;
            if (c is not null && c.IsAlive)
            {
                return c;
            }
            cached = registration.Value;
            return cached;
        }
    }
}
