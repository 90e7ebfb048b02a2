using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

/// <summary>
/// The make-up scene's trigger dispatcher, on the brush tips, the nail brush's tip, the cotton, the glow
/// remover and the accessory items: its rules (<see cref="MakeupContactTables"/>) over the shared
/// <see cref="ContactCore{TScene}"/>, on every physics step of contact. Contact start and end do nothing.
/// </summary>
public sealed class level4Collider : Component, IContactHandler
{
    private readonly ContactCore<level4> core = new(level4.instance, MakeupContactTables.Rules);

    public void OnContactStart(Trigger2D other) => core.Start(Object, other.Object);

    public void OnContactStep(Trigger2D other) => core.Step(Object, other.Object);
}
