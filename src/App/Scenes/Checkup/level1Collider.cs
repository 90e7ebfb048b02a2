using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// The check-up scene's trigger dispatcher, on a tool or on a remover's, the tweezers' or the pliers' tip, beside its
/// trigger: its tables (<see cref="CheckupContactTables"/>) over the shared <see cref="ContactCore{TScene}"/>,
/// the contact-start table once when contact begins, the contact-step table on every physics step of
/// contact. Contact end does nothing.
/// </summary>
public sealed class level1Collider : Component, IContactHandler
{
    private readonly ContactCore<level1> core = new(level1.instance, CheckupContactTables.Rules);

    public void OnContactStart(Trigger2D other) => core.Start(Object, other.Object);

    public void OnContactStep(Trigger2D other) => core.Step(Object, other.Object);
}
