using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// The braces scene's trigger dispatcher, on a tool, a piece or a tool's named tip, beside its trigger: its
/// tables (<see cref="BracesContactTables"/>) over the shared <see cref="ContactCore{TScene}"/>, the
/// contact-start table once when contact begins, the contact-step table on every physics step of contact.
/// Contact end does nothing.
/// </summary>
public sealed class level3Collider : Component, IContactHandler
{
    private readonly ContactCore<level3> core = new(level3.instance, BracesContactTables.Rules);

    public void OnContactStart(Trigger2D other) => core.Start(Object, other.Object);

    public void OnContactStep(Trigger2D other) => core.Step(Object, other.Object);
}
