using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// The cake scene's trigger dispatcher, on the tools and on the tips "glitterCollider", "knifeCollider" and
/// "coneCollider": its tables (<see cref="CakeContactTables"/>) over the shared <see cref="ContactCore{TScene}"/>,
/// the contact-start table once when contact begins, the per-step table on every physics step of contact.
/// Contact end does nothing.
/// </summary>
public sealed class level5Collider : Component, IContactHandler
{
    private readonly ContactCore<level5> core = new(level5.instance, CakeContactTables.Rules);

    public void OnContactStart(Trigger2D other) => core.Start(Object, other.Object);

    public void OnContactStep(Trigger2D other) => core.Step(Object, other.Object);
}
