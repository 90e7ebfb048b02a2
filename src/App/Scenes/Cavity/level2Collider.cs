using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// The cavity scene's trigger dispatcher, on a tool or on a remover's or the pliers' tip, beside its trigger:
/// its tables (<see cref="CavityContactTables"/>) over the shared <see cref="ContactCore{TScene}"/>, the
/// contact-start table once when contact begins, the contact-step table on every physics step of contact.
/// Contact end does nothing.
/// </summary>
public sealed class level2Collider : Component, IContactHandler
{
    private readonly ContactCore<level2> core = new(level2.instance, CavityContactTables.Rules);

    public void OnContactStart(Trigger2D other) => core.Start(Object, other.Object);

    public void OnContactStep(Trigger2D other) => core.Step(Object, other.Object);
}
