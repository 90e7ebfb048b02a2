using Playcare.App.Scenes.Stages;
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

    /// <summary>
    /// What the child works on at each place, by index (none: every place is pointed at): a place whose work is
    /// finished (tagged "Lock") is passed over for the next place whose work is of its kind (under the same
    /// parent) and not finished, so the hand never points at a spot already clean.
    /// </summary>
    public SceneObject[] works = [];

    /// <summary>
    /// Moves the hint to the world position of place <paramref name="index"/>, or past it to the next of its
    /// kind still to do; an index without a place is logged; with all of its kind done the hint stays.
    /// </summary>
    public void GoTo(int index)
    {
        if (index < 0 || index >= places.Length || places[index] is not { IsAlive: true } place)
        {
            Engine.Log.Warn($"{Object.Path}: the hint has no place {index}; it stays where it is");
            return;
        }
        if (Done(index))
        {
            var next = NextToDo(index);
            if (next < 0)
            {
                return;
            }
            place = places[next];
        }
        Object.WorldPosition = place.WorldPosition;
    }

    private bool Done(int index) => index < works.Length && works[index] is { } work && work.Tag == SpotStep.FinishedTag;

    private int NextToDo(int index)
    {
        for (var k = 1; k < places.Length; k++)
        {
            var j = (index + k) % places.Length;
            if (j < works.Length && works[j]?.Parent == works[index].Parent && !Done(j) && places[j] is { IsAlive: true })
            {
                return j;
            }
        }
        return -1;
    }

    /// <summary>Scene-data duty: every place is set (a scene whose clips name no place lists none).</summary>
    public void CheckSceneData(SceneDataCheck check) =>
        FrameChecks.NeedsEntries(check, nameof(places), places, 0, "the hint's clips move it to these places");
}
