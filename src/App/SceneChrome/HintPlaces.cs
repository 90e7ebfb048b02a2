using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// Where the hand hint points from while one of its clips plays: an event of the clip calls
/// <see cref="GoTo"/> with the index of a place (an object of the scene, usually a child of the target that
/// moves with it), and the hint moves there, keeping its rotation. A stage that only names a clip thus gets
/// its hint where its target stands. The frame part puts one on every scene's hint, with no places.
/// </summary>
public sealed class HintPlaces : Component, ISceneDataCheck
{
    /// <summary>The places, by index, that the hint's clip events name.</summary>
    public SceneObject[] places = [];

    /// <summary>Moves the hint to the world position of place <paramref name="index"/>; an index without a place is logged.</summary>
    public void GoTo(int index)
    {
        if (index < 0 || index >= places.Length || places[index] is not { IsAlive: true } place)
        {
            Engine.Log.Warn($"{Object.Path}: the hint has no place {index}; it stays where it is");
            return;
        }
        Object.WorldPosition = place.WorldPosition;
    }

    /// <summary>Scene-data duty: every place is set (a scene whose clips name no place lists none).</summary>
    public void CheckSceneData(SceneDataCheck check) =>
        FrameChecks.NeedsEntries(check, nameof(places), places, 0, "the hint's clips move it to these places");
}
