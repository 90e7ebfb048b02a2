using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// The cavity scene's trigger dispatcher, on a tool or on a remover's or the pliers' tip, beside its trigger.
/// It compares its own object's name and the touched object's name or tag with its tables and calls the
/// controller: the contact-start table once when contact begins, the contact-step table on every physics
/// step of contact. Contact end does nothing.
/// </summary>
public sealed class level2Collider : Component, IContactHandler
{
    public void OnContactStart(Trigger2D other)
    {
        var scene = level2.instance.Value;
        if (scene is not null)
        {
            ContactTable.Dispatch(CavityContactTables.OnStart, scene, scene.Hint, Object, other.Object);
        }
    }

    public void OnContactStep(Trigger2D other)
    {
        var scene = level2.instance.Value;
        if (scene is not null)
        {
            ContactTable.Dispatch(CavityContactTables.EveryStep, scene, scene.Hint, Object, other.Object);
        }
    }
}
